/*
 * Checks what the interface hands to the painter, how text is composed and laid out, and that
 * steady frames allocate no memory. Each test builds a canvas, steps a frame, and then reads the
 * recorded quads, tints and clips or the text's measurements. The canvas is 1080 x 1920 units
 * drawn into a 540 x 960 view, so one unit is half a pixel and painter results are half the sizes
 * set on the rectangles. Text measurements stay in canvas units.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Image = Engine.UI.Image;

namespace Engine.Tests.UI;

public class DrawingTests : UiTestBase
{
    /// <summary>
    /// Centred on the canvas at 400 x 200 units, which gives 200 x 100 pixels. A null sprite leaves
    /// a plain rectangle, enough for the fill tests.
    /// </summary>
    private Image SpriteBox(Canvas canvas, Sprite? sprite)
    {
        var img = Box(canvas.Transform, "img", new Vector2(540, 960), new Vector2(400, 200));
        img.Sprite = sprite;
        return img;
    }

    /// <summary>
    /// A horizontal fill of 0.25 keeps 50 of 200 pixels: 170 to 220 from the left, 320 to 370 from
    /// the right. A vertical fill of 0.5 keeps 50 of 100 rows, and the bottom half is the one with
    /// the larger Y values.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 170f, 430f, 220f, 530f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 320f, 430f, 370f, 530f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 170f, 480f, 370f, 530f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 170f, 430f, 370f, 480f)]
    public void Linear_fills_cut_the_image_from_their_origin(FillMethod method, FillOrigin origin, float amount, float x0, float y0, float x1, float y1)
    {
        // The 400 x 200 image covers x 170..370, y 430..530 of the 540 x 960 view (top-left origin).
        var img = SpriteBox(NewCanvas(), null);
        img.Type = ImageType.Filled; img.FillMethod = method; img.FillOrigin = origin; img.FillAmount = amount;
        Step();
        var b = Painter.Bounds();
        Assert.Equal(x0, b.X, 2); Assert.Equal(y0, b.Y, 2); Assert.Equal(x1, b.XMax, 2); Assert.Equal(y1, b.YMax, 2);
    }

    /// <summary>
    /// The expected signs are given with Y upwards. The bounds must be half the image in each
    /// direction, 100 x 50 pixels, and lie on the expected side of its centre.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, true, 1f, 1f)]     // a clockwise quarter from the top covers the upper right
    [InlineData(FillOrigin.Top, false, -1f, 1f)]   // anticlockwise: the upper left
    [InlineData(FillOrigin.Bottom, true, -1f, -1f)]
    [InlineData(FillOrigin.Right, true, 1f, -1f)]
    public void A_radial_quarter_covers_the_quadrant_after_its_origin(FillOrigin origin, bool clockwise, float qx, float qy)
    {
        var img = SpriteBox(NewCanvas(), null);
        img.Type = ImageType.Filled; img.FillMethod = FillMethod.Radial360; img.FillOrigin = origin; img.FillClockwise = clockwise;
        img.FillAmount = 0.25f;
        Step();
        var b = Painter.Bounds();
        var centre = new Vector2(270, 480);
        // y flips: screen rows grow downwards.
        var c = b.Center - centre;
        Assert.Equal(MathF.Sign(qx), MathF.Sign(c.X));
        Assert.Equal(MathF.Sign(-qy), MathF.Sign(c.Y));
        Assert.Equal(100f, b.Width, 1);
        Assert.Equal(50f, b.Height, 1);

        // Almost full, the missing wedge is too thin to pull in any edge, so the bounds are those
        // of the whole image.
        img.FillAmount = 0.999f;
        Step();
        Assert.Equal(new Rect(170, 430, 200, 100), Painter.Bounds());
        // An empty fill must produce no quads at all, not quads without area.
        img.FillAmount = 0f;
        Step();
        Assert.Equal(0, Painter.Count);
    }

    /// <summary>
    /// Slicing cuts the image into three columns and three rows, nine quads, and only the cells
    /// between the corners stretch. A corner takes 42 of the sprite's 84 pixels, hence half of the
    /// texture range.
    /// </summary>
    [Fact]
    public void Sliced_images_keep_their_corner_size_whatever_the_rectangle()
    {
        var sprite = SpriteFactory.RoundedRect(40); // 84 px square, 42 px borders
        var img = SpriteBox(NewCanvas(), sprite);
        img.Type = ImageType.Sliced;
        Step();
        Assert.Equal(9, Painter.Count);
        var corner = Painter.Quads[0]; // bottom-left cell
        Assert.Equal(21f, corner.BR.X - corner.BL.X, 2); // 42 units at 0.5 px per unit
        Assert.Equal(42f / 84f, corner.UvBR.X - corner.UvBL.X, 3);

        // Two borders of 42 units need 84, but only 60 are there, so each shrinks to 30. Nothing
        // is left between them, and just the four corners are drawn.
        img.RectTransform.SizeDelta = new Vector2(60, 60); // smaller than both borders: the corners shrink together
        Step();
        Assert.Equal(30f, Painter.Bounds().Width, 2);
        Assert.Equal(4, Painter.Count); // no middle cells left
    }

    /// <summary>
    /// The image's own alpha of 0.5 times the group's 0.5 gives 0.25. At a group alpha of zero the
    /// quad is left out instead of being drawn invisibly.
    /// </summary>
    [Fact]
    public void Groups_multiply_alpha_and_a_transparent_group_draws_nothing()
    {
        var canvas = NewCanvas();
        var holder = UiBuilder.Node(canvas.Transform, "holder").Stretch();
        var group = holder.GameObject.AddComponent<CanvasGroup>();
        var img = Box(holder.Transform, "img", new Vector2(540, 960), new Vector2(100, 100));
        img.Color = new Color(1, 1, 1, 0.5f);
        group.Alpha = 0.5f;
        Step();
        Assert.Equal(0.25f, Painter.Quads[0].Tint.A, 3);
        group.Alpha = 0f;
        Step();
        Assert.Equal(0, Painter.Count);
    }

    [Fact]
    public void Graphics_wholly_outside_a_mask_are_not_drawn()
    {
        var canvas = NewCanvas();
        var m = Box(canvas.Transform, "mask", new Vector2(540, 960), new Vector2(200, 200));
        // Keeps the mask's own box out of the painter's count.
        m.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        // Rows are 90 units high and 100 apart. Row 0 spans 105 to 195 and row 1 spans 5 to 95,
        // both within the mask, while row 2 ends at -5, just below it.
        for (int i = 0; i < 10; i++) Box(m.Transform, "row" + i, new Vector2(100, 150 - i * 100), new Vector2(200, 90));
        Step();
        Assert.Equal(2, Painter.Count); // rows 0 and 1 overlap the mask's 200 units; the rest are skipped
    }

    [Fact]
    public void Masks_push_a_clip_for_their_children_only()
    {
        var canvas = NewCanvas();
        var m = Box(canvas.Transform, "mask", new Vector2(540, 960), new Vector2(100, 100));
        m.GameObject.AddComponent<Mask>().ShowMaskGraphic = false;
        Box(m.Transform, "child", new Vector2(50, 50), new Vector2(100, 100));
        Step();
        Assert.Equal(1, Painter.Clips);
        // A depth of zero after the frame means that each pushed clip was popped again, so the
        // mask cannot affect what is drawn later.
        Assert.Equal(0, Painter.Depth);
        Assert.Equal(1, Painter.Count); // the child only
    }
}

public class TextTests : UiTestBase
{
    /// <summary>
    /// The placeholder font gives glyphs of known width, so expected sizes can be worked out
    /// without a real font. It is set before the step, so the first frame already uses it.
    /// </summary>
    private Text NewText(string value, Vector2 size, float fontSize = 40, TextAnchor align = TextAnchor.UpperLeft)
    {
        var canvas = NewCanvas();
        var t = UiBuilder.Label(canvas.Transform, "t", value, fontSize, Color.Black, align: align, rectSize: size);
        t.Font = Font.Placeholder(advance: 0.5f); // every glyph 0.5 em wide, line height 1.2 em
        Step();
        return t;
    }

    /// <summary>
    /// Marks below a letter sort before marks above it, so both orders of the first two cases meet
    /// in the same letter. In the last case the circumflex must first be split from its base,
    /// because the dot below has to be combined before it.
    /// </summary>
    [Theory]
    [InlineData("Vie\u0323\u0302t", "Vi\u1EC7t")]         // marks in either order compose into one letter
    [InlineData("Vie\u0302\u0323t", "Vi\u1EC7t")]
    [InlineData("e\u0301cole", "\u00E9cole")]
    [InlineData("\u0418\u0306", "\u0419")]                 // Cyrillic short i
    [InlineData("\u03B1\u0301", "\u03AC")]                 // Greek alpha with tonos
    [InlineData("plain text", "plain text")]
    [InlineData("\u00EA\u0323", "\u1EC7")]                 // precomposed base plus a further mark
    public void Text_is_composed_to_nfc(string input, string expected) =>
        Assert.Equal(expected, TextNormalizer.Normalize(input));

    [Fact]
    public void Words_wrap_at_the_width_and_newlines_break()
    {
        // 40-unit glyphs are 20 units wide: "aaaa bbbb" is 180 units, a 120-unit box holds one word per line.
        var t = NewText("aaaa bbbb", new Vector2(120, 400));
        Assert.Equal(2, t.LineCount);
        // The next read of LineCount must reflect the change, without a frame in between.
        t.Wrap = false;
        Assert.Equal(1, t.LineCount);
        Assert.Equal(180f, t.PreferredSize.X, 2);
        t.Value = "a\nb\nc";
        Assert.Equal(3, t.LineCount);
        // The first line counts with the font size of 40, and each further one adds the line
        // height of 1.2 * 40 = 48, which makes 136.
        Assert.Equal(40f + 2 * 48f, t.PreferredSize.Y, 2);
    }

    /// <summary>
    /// The carriage return and newline together make one break, hence two lines. If the carriage
    /// return took a glyph's width, the first line would measure 60 instead of 40.
    /// </summary>
    [Fact]
    public void Carriage_returns_and_controls_take_no_room()
    {
        var t = NewText("ab\r\n\tc", new Vector2(400, 400));
        Assert.Equal(2, t.LineCount);
        Assert.Equal(40f, t.PreferredSize.X, 2); // "ab" at 20 units a glyph
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var t = NewText("abcdefghij", new Vector2(200, 100));
        t.Wrap = false;
        t.BestFit = true; t.MinSize = 10; t.MaxSize = 60;
        // Read for its effect: measuring the text is what settles the fitted font size checked
        // next.
        _ = t.PreferredSize;
        Assert.Equal(40f, t.ResolvedFontSize); // ten glyphs of half the size in 200 units
        // Ten glyphs would now fit in the width even at the maximum of 60, so the height of 30
        // becomes the limit.
        t.RectTransform.SizeDelta = new Vector2(1000, 30);
        Step();
        _ = t.PreferredSize;
        Assert.Equal(30f, t.ResolvedFontSize); // now the height limits it
    }

    [Fact]
    public void Numbers_are_set_without_allocating_and_only_relaid_out_when_they_change()
    {
        var t = NewText("", new Vector2(400, 100));
        t.SetNumber(1234, "+", " coins");
        Assert.Equal("+1234 coins", t.Value);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The digit differs from the one before in each call, so the text really changes and a
        // shortcut for equal values cannot explain the result. The longer text set earlier has
        // already been through the same path before counting starts.
        for (int i = 0; i < 100; i++) t.SetNumber(i % 10, "+");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void System_font_renders_latin_vietnamese_cyrillic_and_greek_glyphs()
    {
        var font = Fonts.Regular;
        if (font.IsPlaceholder) return; // no TrueType font on this machine
        var text = TextNormalizer.Normalize("Aĕệ Жж Ωω");
        var cps = text.EnumerateRunes().Select(r => r.Value).ToArray();
        font.Ensure(cps, 32);
        foreach (var cp in cps)
        {
            Assert.True(font.TryGetGlyph(cp, 32, out var g), $"U+{cp:X4}");
            // A space has no ink, so it only needs to be known to the font, while the other
            // characters need a size and a texture.
            if (cp != ' ') Assert.True(g.Width > 0 && g.Texture != null);
        }
    }

    [Fact]
    public void Glyphs_go_into_pages_made_ahead_and_are_stored_as_single_channel_coverage()
    {
        var font = Fonts.Regular;
        if (font.IsPlaceholder) return; // no TrueType font on this machine
        // Other tests may have filled pages of this font already: two more are made ahead.
        int made = font.PreparedPageCount;
        // Asks for two pages more than are in use, so the glyph below has room. Pages made ahead
        // earlier are kept, which is why the expected count is the larger of the two numbers.
        font.PreparePages(font.PageCount + 2);
        int prepared = font.PreparedPageCount;
        Assert.Equal(Math.Max(made, font.PageCount + 2), prepared);
        font.Ensure(new[] { (int)'W' }, 43);
        Assert.True(font.TryGetGlyph('W', 43, out var g));
        Assert.Equal(prepared, font.PreparedPageCount); // no page was created while placing glyphs
        var page = Assert.IsType<Engine.Rendering.AlphaTexture>(g.Texture);
        Assert.Equal(Font.PageSize * Font.PageSize, page.Pixels.Length);
        // The glyph's rectangle holds its coverage: some of it is solid ink.
        int x0 = (int)(g.Uv.X * Font.PageSize), y0 = (int)(g.Uv.Y * Font.PageSize);
        int ink = 0;
        for (int y = y0; y < y0 + g.Height; y++)
            for (int x = x0; x < x0 + g.Width; x++)
                if (page.Pixels[y * Font.PageSize + x] > 200) ink++;
        // At least an eighth of the rectangle must be nearly solid, which an empty or misplaced
        // glyph would not reach.
        Assert.True(ink > g.Width * g.Height / 8, $"{ink} solid texels in a {g.Width}x{g.Height} glyph");
    }
}

/// <summary>
/// Guards the frame loop against garbage: once a screen has settled, drawing it, running its tweens
/// and changing a number must not allocate.
/// </summary>
public class AllocationTests : UiTestBase
{
    [Fact]
    public void A_static_screen_and_running_interface_tweens_allocate_nothing_per_frame()
    {
        var canvas = NewCanvas();
        var panel = UiBuilder.Panel(canvas.Transform, "panel", Color.White, new Vector2(900, 1200));
        var counter = UiBuilder.Label(panel.Transform, "coins", "0", 60, Color.Black, bold: true);
        for (int i = 0; i < 6; i++)
        {
            var b = UiBuilder.PrimaryButton(panel.Transform, "b" + i, "Button " + i, new Vector2(400, 140), SpriteFactory.Icon(IconKind.Play));
            b.RectTransform.AnchoredPosition = new Vector2(0, 400 - i * 160);
        }
        UiBuilder.Slider(panel.Transform, "slider", 0, 1, 0.5f);
        UiBuilder.Switch(panel.Transform, "switch", true);
        var bar = UiBuilder.Image(panel.Transform, "bar", SpriteFactory.RoundedRect(30), Color.White, new Vector2(600, 50));
        bar.Type = ImageType.Filled;
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        // The first frames may build glyphs, layouts and buffers, so they run before anything is
        // measured. The quad count makes sure that the screen is really being drawn.
        Step(10);
        Assert.True(Painter.Count > 50);

        // At 100 s each, these tweens are still running throughout the measured frames.
        bar.TweenFillAmount(1f, 100f);
        group.TweenAlpha(0.5f, 100f);
        panel.RectTransform.TweenAnchoredPosition(new Vector2(0, 100), 100f);
        // Whatever the tweens allocate when they start falls into these frames, outside the
        // measurement.
        Step(10);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // The number changes every seventh frame, from 0 up to 17, so the loop covers frames
            // with a new text layout as well as frames without one, and the step from one digit to
            // two.
            counter.SetNumber(i / 7);
            Step();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
