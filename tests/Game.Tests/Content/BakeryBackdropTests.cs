using System.Numerics;
using Pavo;

namespace Game.Tests.Content;

public class BakeryBackdropTests
{
    [Fact]
    public void The_wall_faces_the_cake_from_behind_and_surrounds_the_cameras()
    {
        var mesh = BakeryBackdrop.WallMesh();
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
            // Counter-clockwise triangles are front faces: they must face the middle of the room.
            var face = Vector3.Cross(b - a, c - a);
            var toMiddle = -new Vector3(a.X + b.X + c.X, 0f, a.Z + b.Z + c.Z);
            Assert.True(Vector3.Dot(face, toMiddle) > 0f, $"triangle {i / 3} faces away from the cake");
        }
        // Nothing of it in front of the cake (where the cameras are), all of it behind.
        foreach (var v in p) Assert.True(v.Z < BakeryBackdrop.Radius * 0.6f);
        Assert.Contains(p.ToArray(), v => v.Z < -BakeryBackdrop.Radius * 0.99f);
    }

    [Fact]
    public void The_painting_repeats_along_the_wall_without_a_seam()
    {
        var img = BakeryBackdrop.Paint(256, 128);
        float seam = 0f, inside = 0f;
        for (int y = 0; y < img.Height; y++)
        {
            seam += Diff(img.GetPixel(img.Width - 1, y), img.GetPixel(0, y));
            inside += Diff(img.GetPixel(img.Width / 2, y), img.GetPixel(img.Width / 2 + 1, y));
        }
        // Across the seam the colours change no more than between two neighbours inside the picture.
        Assert.True(seam <= inside * 1.5f + 0.5f, $"seam {seam:0.00} against {inside:0.00} inside");
    }

    private static float Diff(Engine.Color a, Engine.Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B);
}
