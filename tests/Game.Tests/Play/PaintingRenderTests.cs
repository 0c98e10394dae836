/*
 * Renders the brush stamps and the colour bands on the graphics device and checks pixels read back
 * from the textures. The tests share one window through the PaintingGPU collection, and each
 * starts with a fresh runtime on it. Pixels are compared as hex text in the order red, green,
 * blue, alpha.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Pavo;

namespace Game.Tests.Play;

[Collection("PaintingGPU")]
public sealed class PaintingRenderTests : PaintingGpuTest
{
    public PaintingRenderTests(PaintingGpuFixture gpu) : base(gpu, "cake-paint-tests") { }

    private static uint At(Image img, int x, int y) => img.GetPixel32(x, y);

    /// <summary>
    /// Proves that the texture keeps what was painted: the first stamp's object is inactive during
    /// the second render, yet its white is still there. Undo must then bring the texture back to
    /// opaque black, sampled every 64 pixels.
    /// </summary>
    [Fact]
    public void Stamps_accumulate_and_undo_leaves_opaque_black()
    {
        var painter = new GameObject("Painter").AddComponent<RenderCamera>();
        painter.Init(new PaintOwner { MaxBrushSize = 1.5f });
        painter.Camera!.Enabled = false; // render on demand here
        painter.RenderTexture!.Clear(new Color(0, 0, 0, 1));
        painter.CreateDrawElement(new Vector3(0, 0, 0), new PlainFill(Color.White));
        // Skips the growth over time, so the stamp covers its centre in a single render.
        painter.elements[0].SetMaxSize();
        painter.Camera.Render();
        painter.CreateDrawElement(new Vector3(1.2f, 1.2f, 0), new PlainFill(Color.FromHex("FF0000")));
        painter.elements[1].SetMaxSize();
        painter.elements[0].GameObject.SetActive(false); // gone from the scene, kept in the texture
        painter.Camera.Render();
        var img = painter.RenderTexture.ReadPixels();
        Assert.Equal("FFFFFFFF", At(img, 512, 512).ToString("X8"));
        // Local +x is on the texture's left (the camera looks along +Z); +y is up.
        uint red = At(img, 512 - 329, 512 + 329);
        Assert.Equal("FF0000FF", red.ToString("X8"));

        painter.Undo();
        painter.RenderTexture.ReadPixels(img);
        for (int y = 0; y < img.Height; y += 64)
            for (int x = 0; x < img.Width; x += 64)
                Assert.Equal("000000FF", At(img, x, y).ToString("X8"));
    }

    [Fact]
    public void Bake_gives_equal_bands_with_colour_zero_at_the_bottom()
    {
        BrushTexture.RegisterTemplate(Rt);
        var bt = BrushTexture.Instance!;
        Color red = Color.FromHex("FF0000"), yellow = Color.FromHex("FFEB04"), green = Color.FromHex("00FF00");
        using var three = bt.Bake(new[] { red, yellow, green })!;
        Assert.Equal((64, 32), (three.Width, three.Height));
        Assert.NotSame(three, bt.Bake(new[] { red }));
        // Three bands share 32 rows, about 10.7 each, so rows 3, 16 and 28 lie well inside the
        // bottom, middle and top band.
        var img = three.ReadPixels(); // row 0 is the bottom
        foreach (int x in new[] { 0, 31, 63 })
        {
            Assert.Equal(red.ToHex(), img.GetPixel(x, 3).ToHex());
            Assert.Equal(yellow.ToHex(), img.GetPixel(x, 16).ToHex());
            Assert.Equal(green.ToHex(), img.GetPixel(x, 28).ToHex());
        }
        // After a bake the template is inactive and its camera holds no target, so it keeps no
        // hold on the texture it returned.
        Assert.False(bt.GameObject.ActiveSelf);
        Assert.Null(bt.camera!.TargetTexture);

        using var one = bt.Bake(new[] { green })!;
        var single = one.ReadPixels();
        for (int y = 0; y < 32; y += 3)
            for (int x = 0; x < 64; x += 7)
                Assert.Equal(green.ToHex(), single.GetPixel(x, y).ToHex());
    }
}
