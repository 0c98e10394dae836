using System.Numerics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

[Collection("GPU")]
public sealed class Draw2DTests : GpuTest
{
    public Draw2DTests(GpuFixture gpu) : base(gpu) { }

    // Image rows are bottom-up: top-left-origin pixel (x, y) of a HxW target is image (x, H-1-y).
    private static uint At(Image img, int x, int yFromTop) => img.GetPixel32(x, img.Height - 1 - yFromTop);

    [Fact]
    public void Rects_sprites_and_clips_land_on_the_expected_pixels()
    {
        using var rt = new RenderTexture(64, 32, depth: false, filter: FilterMode.Point);
        // A 2x2 texture, bottom row red/green, top row blue/white.
        var img = new Image(2, 2);
        img.SetPixel(0, 0, Color.Red); img.SetPixel(1, 0, Color.Green);
        img.SetPixel(0, 1, Color.Blue); img.SetPixel(1, 1, Color.White);
        using var tex = new Texture2D(img, FilterMode.Point);

        Draw2D.BeginTarget(rt, Color.Black);
        Draw2D.FillRect(new Rect(0, 0, 8, 8), Color.FromHex("F1E18E"));
        Draw2D.Sprite(tex, new Rect(16, 0, 16, 16), Color.White);
        // Source rect (top-left origin): the top-right texel is white.
        Draw2D.Sprite(tex, new Rect(40, 0, 4, 4), new Rect(1, 0, 1, 1), Color.White);
        Draw2D.PushClip(new Rect(0, 20, 4, 4));
        Draw2D.FillRect(new Rect(0, 16, 16, 16), Color.Red);
        Draw2D.PopClip();
        Draw2D.EndTarget();

        var px = rt.ReadPixels();
        if (Environment.GetEnvironmentVariable("CAKE_DUMP") is string d) px.SavePng(Path.Combine(d, "draw2d.png"));
        Assert.Equal("F1E18EFF", Hex(At(px, 3, 3)));
        Assert.Equal("000000FF", Hex(At(px, 9, 3)));
        Assert.Equal("0000FFFF", Hex(At(px, 18, 2)));   // top-left quarter of the sprite = top-left texel (blue)
        Assert.Equal("FF0000FF", Hex(At(px, 18, 13)));  // bottom-left = red
        Assert.Equal("00FF00FF", Hex(At(px, 29, 13)));  // bottom-right = green
        Assert.Equal("FFFFFFFF", Hex(At(px, 41, 1)));
        Assert.Equal("FF0000FF", Hex(At(px, 2, 22)));   // inside the clip
        Assert.Equal("000000FF", Hex(At(px, 8, 22)));   // clipped away
        Assert.Equal("000000FF", Hex(At(px, 2, 17)));
    }

    [Fact]
    public void An_alpha_texture_draws_as_its_tint_with_the_stored_coverage()
    {
        using var rt = new RenderTexture(32, 16, depth: false, filter: FilterMode.Point);
        // 2x1 texels: opaque on the left, half covered on the right.
        using var mask = new AlphaTexture(2, 1, FilterMode.Point);
        mask.Pixels[0] = 255;
        mask.Pixels[1] = 128;
        mask.Apply();

        Draw2D.BeginTarget(rt, Color.Black);
        Draw2D.Sprite(mask, new Rect(0, 0, 32, 16), Color.FromHex("FF7FA8"));
        Draw2D.EndTarget();
        var px = rt.ReadPixels();
        Assert.Equal("FF7FA8FF", Hex(At(px, 4, 8)));
        // Half of the tint over black.
        var half = Color.FromHex(Hex(At(px, 28, 8))[..6]);
        Assert.InRange(half.R, 0.48f, 0.53f);
        Assert.InRange(half.G, 0.5f * 0x7F / 255f - 0.02f, 0.5f * 0x7F / 255f + 0.02f);

        // Edits reach the GPU after Apply.
        mask.Pixels[0] = 0;
        mask.Apply();
        Draw2D.BeginTarget(rt, Color.Black);
        Draw2D.Sprite(mask, new Rect(0, 0, 32, 16), Color.White);
        Draw2D.EndTarget();
        Assert.Equal("000000FF", Hex(rt.ReadPixels().GetPixel32(4, 8)));
    }

    [Fact]
    public void Rotation_is_counter_clockwise_about_the_pivot()
    {
        using var rt = new RenderTexture(32, 32, depth: false, filter: FilterMode.Point);
        Draw2D.BeginTarget(rt, Color.Black);
        // A bar from (16,15) to (30,17); turned 90 degrees CCW about its left end it points up.
        Draw2D.FillRect(new Rect(16, 15, 14, 2), Color.White, 90f, new Vector2(0f, 0.5f));
        Draw2D.EndTarget();
        var px = rt.ReadPixels();
        Assert.Equal("FFFFFFFF", Hex(At(px, 16, 6)));
        Assert.Equal("000000FF", Hex(At(px, 25, 16)));
        Assert.Equal("000000FF", Hex(At(px, 16, 26)));
    }

    [Fact]
    public void Nested_clips_intersect_and_unbalanced_pops_are_harmless()
    {
        Draw2D.PushClip(new Rect(0, 0, 10, 10));
        Draw2D.PushClip(new Rect(5, 5, 10, 10));
        Assert.Equal(new Rect(5, 5, 5, 5), Draw2D.CurrentClip);
        Draw2D.PopClip();
        Draw2D.PopClip();
        Assert.Equal(0, Draw2D.ClipDepth);
    }
}
