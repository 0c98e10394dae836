/*
 * Checks that CakeFraming.Fit moves a camera so that a whole cake fills the free part of the
 * screen. The theory builds a ring-shaped cake, lets Fit choose a position for a given rotation
 * and field of view, and then projects the points through an engine Camera placed there. The
 * extremes of the projected points are compared with CakeFraming.PlayBand. Fit returns only a
 * position, so the rotation and field of view given to it must also go to the camera.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Tests.Framework;
using Pavo;

namespace Game.Tests.Play;

public sealed class CakeFramingTests : FrameworkTest
{
    /// <summary>A stand of radius 3.3 with a 5 wide bottom tier and a 3 wide top tier on it.</summary>
    private static Vector3[] TwoTierCake()
    {
        var pts = new List<Vector3>();
        // Puts 24 points at even angles, 15 degrees apart, on a level circle.
        void Ring(float r, float y)
        {
            for (int i = 0; i < 24; i++)
            {
                float a = i * MathF.Tau / 24f;
                pts.Add(new Vector3(r * MathF.Cos(a), y, r * MathF.Sin(a)));
            }
        }
        // Each line gives the lower and upper edge of one part: the stand, the bottom tier, then
        // the top tier.
        Ring(3.3f, 0.04f); Ring(3.3f, 0.2f);
        Ring(2.5f, 0.2f); Ring(2.5f, 1.7f);
        Ring(1.5f, 1.7f); Ring(1.5f, 2.9f);
        return pts.ToArray();
    }

    /// <summary>
    /// Columns are name, authored position, rotation in degrees as pitch and yaw, field of view,
    /// and window width and height in pixels.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, int> Poses => new()
    {
        { "top view authored too close", new Vector3(0, 6.6f, 6.4f), new Vector3(-48, 0, 0), 50f, 540, 960 },
        { "far away", new Vector3(0, 20, 24), new Vector3(-38, 0, 0), 50f, 540, 960 },
        { "off to one side and turned", new Vector3(3, 5, 9), new Vector3(-30, 15, 0), 60f, 540, 960 },
        { "low side view", new Vector3(0, 2.2f, 7), new Vector3(-8, 0, 0), 60f, 540, 960 },
        { "wide window", new Vector3(0, 6.6f, 6.4f), new Vector3(-48, 0, 0), 50f, 960, 540 },
        { "very narrow window", new Vector3(0, 6.6f, 6.4f), new Vector3(-48, 0, 0), 50f, 400, 1000 },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_whole_cake_lands_inside_the_free_band_centred_and_filling_it(string name, Vector3 position, Vector3 euler, float fov, int w, int h)
    {
        var points = TwoTierCake();
        // The library call takes yaw first and wants radians, so Y goes before X and both are
        // converted.
        var rotation = Quaternion.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180f, euler.X * MathF.PI / 180f, 0f);
        var band = CakeFraming.PlayBand;
        var fitted = CakeFraming.Fit(position, rotation, fov, w / (float)h, points, band, sideMargin: 0.5f);

        // Checked through the engine's own camera projection.
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.TargetTexture = new RenderTexture(w, h);
        cam.Transform.Position = fitted;
        cam.Transform.Rotation = rotation;
        // The side margin runs along the camera's own right axis, so each point is tested 0.5 to
        // either side of it, also when the camera is turned.
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        // Starts well outside the -1 to 1 screen range, so the first point replaces all four
        // values.
        float minX = 9, maxX = -9, minY = 9, maxY = -9;
        foreach (var p in points)
            foreach (var q in new[] { p - right * 0.5f, p + right * 0.5f })
            {
                var s = cam.WorldToScreenPoint(q);
                // A point behind the camera could still project into the band, so depth is checked
                // first.
                Assert.True(s.Z > 0, name);
                // Turns pixels into the band's units: 0 becomes -1, the middle 0 and the full
                // width or height 1.
                float nx = s.X / w * 2f - 1f, ny = s.Y / h * 2f - 1f;
                minX = MathF.Min(minX, nx); maxX = MathF.Max(maxX, nx);
                minY = MathF.Min(minY, ny); maxY = MathF.Max(maxY, ny);
            }
        const float eps = 0.01f;
        Assert.True(minX >= band.Left - eps && maxX <= band.Right + eps && minY >= band.Bottom - eps && maxY <= band.Top + eps,
            $"{name}: x {minX:0.00}..{maxX:0.00}, y {minY:0.00}..{maxY:0.00}");
        // Fills the band along one axis and sits in its middle along both.
        Assert.True(maxX - minX >= band.Right - band.Left - 0.03f || maxY - minY >= band.Top - band.Bottom - 0.03f, $"{name}: not fitted tight");
        Assert.InRange((minX + maxX) * 0.5f - (band.Left + band.Right) * 0.5f, -0.03f, 0.03f);
        Assert.InRange((minY + maxY) * 0.5f - (band.Bottom + band.Top) * 0.5f, -0.03f, 0.03f);
    }

    /// <summary>
    /// With nothing to frame, Fit must hand back the position exactly as given.
    /// </summary>
    [Fact]
    public void Without_points_the_authored_pose_stays()
    {
        var p = new Vector3(1, 2, 3);
        Assert.Equal(p, CakeFraming.Fit(p, Quaternion.Identity, 60f, 0.5625f, ReadOnlySpan<Vector3>.Empty, CakeFraming.PlayBand));
    }
}
