using System.Numerics;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Shaping, bidirectional order and line breaking, on the system's fonts (test.sh installs the Noto
/// faces) and on the fixed-metrics stand-in.</summary>
public class ShapingTests : UiTestBase
{
    private Text Label(string value, Vector2 size, float fontSize = 48, Font? font = null, bool bold = false)
    {
        var canvas = NewCanvas();
        var t = UiBuilder.Label(canvas.Transform, "t", value, fontSize, Color.Black, bold, TextAnchor.MiddleCenter, size);
        if (font != null) t.Font = font;
        Step();
        return t;
    }

    private static Font System()
    {
        var f = Fonts.Regular;
        Assert.False(f.IsPlaceholder, "no system font: install fonts-dejavu-core");
        return f;
    }

    [Fact]
    public void Arabic_letters_take_their_joined_forms_and_run_right_to_left()
    {
        // m-r-h-b-a: meem initial, reh final (reh never joins forward), hah initial, beh medial, alef final.
        const string word = "مرحبا";
        var t = Label(word, new Vector2(800, 200));
        var shaped = t.Shaped;
        Assert.True(shaped.RightToLeft);
        Assert.Equal(5, shaped.Count);
        var face = shaped.Glyphs[0].Font!.Face!;
        for (int i = 0; i < 5; i++)
        {
            ref var g = ref shaped.Glyphs[i];
            Assert.Equal(i, g.Cluster); // logical order
            Assert.True(face.TryGetGlyph(word[i], out var isolated));
            Assert.NotEqual(isolated, g.Id); // every letter joins a neighbour here
        }
        // Drawn right to left: the first letter is the right-most.
        var quads = t.Quads().OrderBy(q => q.Rect.X).Select(q => q.Cluster).ToArray();
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, quads);
    }

    [Theory]
    [InlineData("لديك 250 عملة", new[] { 2, 5, 0 })]       // word, number, word: the number reads left to right in the middle
    [InlineData("Level 12 مستوى", new[] { 0, 1, 2 })]      // a left-to-right paragraph with an Arabic word at its end
    public void Numbers_inside_arabic_keep_their_digit_order(string text, int[] wordOrderLeftToRight)
    {
        var t = Label(text, new Vector2(1000, 200), font: System());
        var words = text.Split(' ');
        int[] starts = new int[words.Length];
        for (int w = 1; w < words.Length; w++) starts[w] = starts[w - 1] + words[w - 1].Length + 1;
        var quads = t.Quads();
        float Left(int w) => quads.Where(q => q.Cluster >= starts[w] && q.Cluster < starts[w] + words[w].Length).Min(q => q.Rect.X);
        var order = Enumerable.Range(0, words.Length).OrderBy(Left).ToArray();
        Assert.Equal(wordOrderLeftToRight.Select(i => i == 5 ? 1 : i), order);
        // Digits left to right inside the number.
        int digits = text.IndexOfAny("0123456789".ToCharArray());
        var digitX = quads.Where(q => q.Cluster >= digits && char.IsAsciiDigit(text[q.Cluster])).OrderBy(q => q.Cluster).Select(q => q.Rect.X).ToArray();
        Assert.Equal(digitX.Order(), digitX);
    }

    [Fact]
    public void Thai_marks_stack_on_their_consonant_without_taking_room()
    {
        // ko kai + sara ii (above) + mai ek (tone, above the vowel).
        var t = Label("กี่", new Vector2(600, 300), 96);
        var shaped = t.Shaped;
        Assert.False(shaped.HadMissing);
        Assert.Equal(3, shaped.Count);
        Assert.Contains("Thai", shaped.Glyphs[0].Font!.Name);
        Assert.True(shaped.Glyphs[0].Advance > 0.3f);
        Assert.Equal(0f, shaped.Glyphs[1].Advance);
        Assert.Equal(0f, shaped.Glyphs[2].Advance);
        // HarfBuzz gives the marks their letter's cluster; the quads come in glyph order.
        var q = t.Quads().Select(x => x.Rect).ToArray();
        Assert.Equal(3, q.Length);
        // Both marks sit over the consonant; the tone mark above the vowel.
        Assert.InRange(q[1].X, q[0].X - 5, q[0].XMax);
        Assert.True(q[1].Y >= q[0].YMax - 8, $"vowel {q[1]} over consonant {q[0]}");
        Assert.True(q[2].Y >= q[1].YMax - 4, $"tone {q[2]} over vowel {q[1]}");
    }

    [Theory]
    [InlineData("一二三四五六", 4, "一二三四|五六")]              // Chinese breaks between any two characters
    [InlineData("一二三。四", 3, "一二|三。四")]                  // a full stop never starts a line
    [InlineData("一二「三四", 3, "一二|「三四")]                  // an opening bracket never ends one
    [InlineData("あいーう", 2, "あ|いー|う")]                     // nor does the long-vowel mark start one
    [InlineData("ケーキとパイ", 4, "ケーキと|パイ")]               // a katakana word stays whole
    [InlineData("あプライ", 3, "あ|プライ")]                       // and moves to the next line whole
    [InlineData("aaaa bbbb", 6, "aaaa |bbbb")]                  // spaces
    [InlineData("ยินดี\u200Bต้อนรับ", 7, "ยินดี\u200B|ต้อนรับ")] // Thai breaks at the zero-width spaces it carries
    public void Lines_break_where_the_script_allows(string text, int glyphsPerLine, string expected)
    {
        // The stand-in draws every glyph 0.5 em wide: at size 40 a glyph is 20 units.
        var t = Label(text, new Vector2(glyphsPerLine * 20 + 1, 1000), 40, Font.Placeholder(advance: 0.5f));
        Assert.Equal(expected, string.Join("|", t.LineTexts()));
    }

    [Fact]
    public void A_chinese_line_breaks_between_characters_at_full_size_instead_of_shrinking()
    {
        var t = Label("欢迎来到你的蛋糕店装饰第一个蛋糕", new Vector2(400, 300), 60, System());
        t.BestFit = true; t.MinSize = 20; t.MaxSize = 60;
        Assert.True(t.LineCount >= 2);
        Assert.True(t.ResolvedFontSize >= 50, $"shrank to {t.ResolvedFontSize}");
        Assert.False(t.Shaped.HadMissing);
        Assert.True(t.PreferredSize.X <= 400.5f);
    }

    [Theory]
    [InlineData(150, 1, 33f)]   // one line at 33 costs less than a fifth of 40: taken
    [InlineData(100, 2, 40f)]   // one line would need 22: two lines at full size
    public void Best_fit_takes_one_line_when_it_costs_little(float width, int lines, float size)
    {
        var t = Label("aaaa bbbb", new Vector2(width, 200), 40, Font.Placeholder(advance: 0.5f));
        t.BestFit = true; t.MinSize = 10; t.MaxSize = 40;
        Assert.Equal(lines, t.LineCount);
        Assert.Equal(size, t.ResolvedFontSize);
    }

    [Fact]
    public void A_word_too_long_for_its_box_shrinks_rather_than_breaking()
    {
        var t = Label("Herzlichen Glückwunsch", new Vector2(300, 200), 60, System(), bold: true);
        t.BestFit = true; t.MinSize = 16; t.MaxSize = 60;
        _ = t.PreferredSize;
        Assert.True(t.ResolvedFontSize < 60);
        Assert.Equal(new[] { "Herzlichen ", "Glückwunsch" }, t.LineTexts());
        Assert.True(t.PreferredSize.X <= 300.5f && t.PreferredSize.Y <= 200.5f);
    }

    [Fact]
    public void Changing_a_shaped_text_allocates_nothing_once_its_glyphs_are_cached()
    {
        var t = Label("عملة 0", new Vector2(800, 200), 48, System());
        for (int i = 0; i < 10; i++) { t.SetNumber(i, "عملة "); Step(); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) { t.SetNumber(i % 10, "عملة "); Step(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Changing_the_preferred_language_frees_the_chinese_faces_pages()
    {
        string saved = Fonts.PreferredLanguage;
        try
        {
            Fonts.PreferredLanguage = "zh-Hans";
            var t = Label("蛋糕", new Vector2(600, 200), 60, System());
            var han = t.Shaped.Glyphs[0].Font!;
            Assert.NotSame(System(), han);
            Assert.True(han.PageCount > 0);
            Fonts.PreferredLanguage = "ja";
            Assert.Equal(0, han.PageCount);
            Assert.Equal(0, han.PreparedPageCount);
            Step();
            // Shaped again with the Japanese face.
            Assert.NotSame(han, t.Shaped.Glyphs[0].Font);
            Assert.False(t.Shaped.HadMissing);
        }
        finally { Fonts.PreferredLanguage = saved; }
    }

    [Fact]
    public void Glyph_pages_stay_within_their_budget_and_texts_lay_out_again_after_a_drop()
    {
        int saved = Font.MaxPages;
        try
        {
            Font.MaxPages = 1;
            var face = FontFace.Open(Fonts.Regular.Face?.Path ?? "")!;
            Assert.NotNull(face);
            var font = Font.FromFace(face);
            var t = Label("Budget", new Vector2(900, 300), 100, font);
            int generation = Font.AtlasGeneration;
            // Many sizes of many glyphs: far more than one 1024² page holds.
            var probe = Label("", new Vector2(900, 300), 100, font);
            for (int size = 60; size <= 140; size += 4)
            {
                probe.FontSize = size;
                probe.Value = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz" + size;
                Step();
                Assert.True(font.PageCount <= 1, $"{font.PageCount} pages at size {size}");
            }
            Assert.True(Font.AtlasGeneration > generation);
            Step();
            // The first text was placed again with glyphs that are in the atlas now.
            Assert.Equal(6, t.Quads().Length);
            foreach (var cp in "Budget")
                Assert.True(font.TryGetGlyph(cp, 100, out var g) && g.Texture != null);
        }
        finally { Font.MaxPages = saved; }
    }
}
