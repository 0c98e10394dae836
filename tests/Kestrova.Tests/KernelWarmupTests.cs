using System.Numerics;
using Kestrova;

namespace Kestrova.Tests;

public sealed class KernelWarmupTests : LibraryTest
{
    /// <summary>The warm-up runs while the game already holds a built mesh and a pouring liquid: it must
    /// leave both exactly as they were, and report no bad input of its own.</summary>
    [Fact]
    public void Warmup_leaves_the_library_state_untouched()
    {
        var pixels = new Color32[64 * 64];
        Native.initLiquid(64, 0.0002f, 6, 0.6f, 1000, 0.99f, 0.5f);
        Native.setLiquidPixels(pixels);
        Native.pourLiquid(32, 40);
        Native.updateLiquid(1f / 90f);
        var path = SvgPathParser.Parse("M 0 0 L 1 0 L 1 1");
        int n = Native.makePolyline(path.Points, path.Commands, path.Points.Length, 0, 0, 0, 1, 1);
        var points = new Vector2[n];
        Native.getPolyline(points);
        int vertices = Native.makeGuidelineMesh(points, n, 2f, 0.05f, 0f);
        var mesh = MeshCopy.Fetch(vertices);
        var liquid = Native.LiquidAmount.ToArray();
        var shown = (Color32[])pixels.Clone();

        KernelWarmup.Run();

        Assert.Empty(Messages);
        Assert.Equal(vertices, Native.getMeshVertexCount());
        Assert.Equal(mesh.Vertices, MeshCopy.Fetch(vertices).Vertices);
        Assert.Equal(n, Native.getPolyline(new Vector2[n + 10]));
        Assert.Equal(liquid, Native.LiquidAmount.ToArray());
        Assert.Equal(shown, pixels);
    }
}
