/*
 * Draws a canvas on the GPU and reads pixels back to check box placement, masking, texture
 * orientation and text. A Capture system added to the Draw phase copies the game view into an
 * image on each tick; after two frames the test samples that image at canvas coordinates scaled to
 * pixels. The coordinates assume a canvas 1080 units wide with its origin at the lower left.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tests.Rendering;
using Engine.UI;
using Image = Engine.UI.Image;
using PixelImage = Engine.Rendering.Image;

namespace Engine.Tests.UI;

/// <summary>The interface drawn for real: where boxes, masks and texts land in the captured game view.</summary>
[Collection("GPU")]
public class UiWindowTests : GpuTest
{
    private sealed class Capture : IFrameSystem
    {
        public PixelImage? Image;
        public void Tick(Runtime runtime)
        {
            var v = runtime.Platform.Viewport;
            // Allocated on the first tick at the viewport's size and reused afterwards, so the
            // viewport must keep its size during the test.
            Image ??= new PixelImage(v.Width, v.Height);
            Graphics.CaptureGameView(Image);
        }
    }

    public UiWindowTests(GpuFixture gpu) : base(gpu) { }

    private static Image Box(Transform parent, string name, Vector2 center, Vector2 size, Color color)
    {
        var img = UiBuilder.Image(parent, name, null, color, size);
        img.RectTransform.Place(Vector2.Zero, size, center, new Vector2(0.5f, 0.5f));
        return img;
    }

    [Fact]
    public void Boxes_masks_and_text_land_where_the_layout_puts_them()
    {
        var capture = new Capture();
        Rt.AddSystem(FramePhase.Draw, 900, capture);
        var canvas = UiBuilder.Canvas("c");
        Box(canvas.Transform, "bg", new Vector2(540, 960), new Vector2(1080, 1920), Color.White);
        Box(canvas.Transform, "red", new Vector2(270, 480), new Vector2(200, 200), Color.Red);          // lower left quarter
        var mask = Box(canvas.Transform, "mask", new Vector2(810, 1440), new Vector2(200, 200), Color.White);
        mask.GameObject.AddComponent<Mask>();
        // Placed from the mask's lower left corner. The mask spans canvas x 710 to 910 and this
        // box 710 to 1110, so x 850 is inside both while x 960 is inside the box but outside the
        // mask.
        Box(mask.Transform, "blue", new Vector2(200, 100), new Vector2(400, 100), Color.Blue);           // half sticks out right
        var text = UiBuilder.Label(canvas.Transform, "text", "HELLO", 120, Color.Black, bold: true, rectSize: new Vector2(800, 200));
        text.RectTransform.Place(Vector2.Zero, new Vector2(800, 200), new Vector2(540, 1000), new Vector2(0.5f, 0.5f));
        // A picture red at the bottom and green at the top, drawn upright.
        var pic = UiBuilder.Node(canvas.Transform, "pic", new Vector2(200, 200));
        pic.Place(Vector2.Zero, new Vector2(200, 200), new Vector2(810, 480), new Vector2(0.5f, 0.5f));
        var raw = pic.GameObject.AddComponent<RawImage>();
        raw.Texture = Texture2D.FromColors(1, 2, new[] { Color.Red, Color.Green }, FilterMode.Point);
        Rt.StepFrames(2);

        var img = capture.Image!;
        float s = img.Width / 1080f; // pixels per canvas unit
        Color At(float x, float y) => img.GetPixel((int)(x * s), (int)(y * s)); // canvas units, y up

        Assert.True(At(270, 480).R > 0.9f && At(270, 480).G < 0.1f, At(270, 480).ToString());
        Assert.True(At(270, 700).G > 0.9f, "above the red box is the white background");
        Assert.True(At(850, 1440).B > 0.9f && At(850, 1440).R < 0.1f, "blue inside the mask");
        Assert.True(At(960, 1440).R > 0.9f, "blue clipped outside the mask");

        // The picture spans y 380 to 580, so 420 falls in the lower, red texel and 540 in the
        // upper, green one.
        Assert.True(At(810, 420).R > 0.9f && At(810, 420).G < 0.1f, "picture bottom");
        Assert.True(At(810, 540).G > 0.9f && At(810, 540).R < 0.1f, "picture top");

        // Counts dark pixels in a band around the label's centre instead of matching glyph shapes,
        // so the test does not hang on one exact rasterisation.
        int dark = 0;
        for (int y = (int)(920 * s); y < (int)(1080 * s); y++)
            for (int x = (int)(200 * s); x < (int)(880 * s); x++)
                if (img.GetPixel(x, y).R < 0.3f) dark++;
        Assert.True(dark > 200, $"text pixels: {dark}");
    }
}
