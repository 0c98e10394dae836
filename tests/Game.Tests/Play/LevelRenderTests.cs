using Engine;
using Engine.Rendering;
using Pavo;

namespace Game.Tests.Play;

/// <summary>The target picture rendered for real (a window under Xvfb). Set CAKE_TEST_SHOTS to a folder to keep
/// the pictures for a look.</summary>
[Collection("PaintingGPU")]
public sealed class LevelRenderTests : PaintingGpuTest
{
    public LevelRenderTests(PaintingGpuFixture gpu) : base(gpu, "cake-level-render")
    {
        GameOptions.Current.InstantAds = true;
    }

    private static bool Near(Color a, Color b, float tolerance) =>
        MathF.Abs(a.R - b.R) < tolerance && MathF.Abs(a.G - b.G) < tolerance && MathF.Abs(a.B - b.B) < tolerance;

    [Fact]
    public void TargetPicture_ShowsTheFinishedCakeOnTheStandColour()
    {
        Pavo.Demos.PlayHarness.OpenPlay(Rt, Pavo.Demos.LevelDemo.LevelPath);
        Rt.StepFrames(3);
        var rt = Gameplay.CorrectTexture;
        Assert.NotNull(rt);
        Assert.Equal((Gameplay.PreviewSize, Gameplay.PreviewSize), (rt!.Width, rt.Height));
        var img = rt.ReadPixels();
        var shots = Environment.GetEnvironmentVariable("CAKE_TEST_SHOTS");
        if (!string.IsNullOrEmpty(shots)) img.SavePng(Path.Combine(shots, "target.png"));

        // Corners: the table behind the cake takes the stand colour (lit, so a little lighter).
        var disk = img.GetPixel(4, 4);
        Assert.True(Near(disk, img.GetPixel(251, 4), 0.03f) && Near(disk, img.GetPixel(4, 251), 0.05f), "the backdrop is even");
        var want = Gameplay.Level!.diskColor;
        Assert.True(disk.R > disk.G && disk.B > disk.G && want.R > want.G, $"the backdrop is pink like the stand, got {disk}");
        // The middle is cake: not the background, and the piped dots of the preview add colour.
        int cake = 0, pink = 0;
        for (int y = 64; y < 192; y += 4)
            for (int x = 64; x < 192; x += 4)
            {
                var c = img.GetPixel(x, y);
                if (!Near(c, disk, 0.06f)) cake++;
                if (c.R > 0.85f && c.G < 0.65f && c.B > 0.5f) pink++;
            }
        Assert.True(cake > 32 * 32 / 2, $"only {cake} cake pixels");
        Assert.True(pink > 0, "the preview shows the finished decoration");
        // The play copy stays on the play layer; the preview copy is parked.
        Assert.False(Gameplay.PreviewLevel!.GameObject.ActiveSelf);
        Assert.Equal(Gameplay.LayerPlay, Gameplay.Level.GameObject.Layer);
    }
}
