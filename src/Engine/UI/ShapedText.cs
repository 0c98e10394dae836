using HarfBuzzSharp;
using HbBuffer = HarfBuzzSharp.Buffer;

namespace Engine.UI;

/// <summary>A glyph of a shaped text, in logical order. Advances and offsets are in em.</summary>
public struct ShapedGlyph
{
    /// <summary>The font that draws it (null for a line feed).</summary>
    public Font? Font;
    /// <summary>Glyph index for vector fonts, code point for bitmap ones.</summary>
    public uint Id;
    /// <summary>Index of the first code point of its cluster.</summary>
    public int Cluster;
    public float Advance, OffsetX, OffsetY;
    public bool LineFeed;
}

/// <summary>
/// A text turned into glyphs: each code point gets the first font of the chain that has it (combining marks
/// stay with their letter), runs of one font and one direction are shaped with HarfBuzz (joined Arabic
/// letters, Thai and Vietnamese marks placed on their letters, ligatures, kerning), and the result is kept in
/// logical order with each code point's bidirectional level and line-break opportunity. Code points no font
/// has are drawn as '?' and reported once. Reuses its arrays: shaping again allocates nothing once they are
/// large enough. Main thread only.
/// </summary>
public sealed class ShapedText
{
    private static readonly Feature[] NoFeatures = Array.Empty<Feature>();
    private static HbBuffer? _buffer;
    private static Font?[] _fonts = new Font?[64];

    public ShapedGlyph[] Glyphs = new ShapedGlyph[16];
    public int Count;
    /// <summary>Per code point: bidirectional level and whether a line may start there.</summary>
    public byte[] Levels = new byte[16];
    public bool[] BreakBefore = new bool[16];
    public int CodepointCount;
    /// <summary>The paragraph runs right to left (its first strong letter is Arabic or Hebrew).</summary>
    public bool RightToLeft;
    /// <summary>Some code point had no font.</summary>
    public bool HadMissing;

    public void Shape(Font primary, ReadOnlySpan<int> cps)
    {
        int n = cps.Length;
        CodepointCount = n;
        Count = 0;
        HadMissing = false;
        if (Levels.Length < n) { Levels = new byte[Math.Max(n, Levels.Length * 2)]; BreakBefore = new bool[Levels.Length]; }
        if (_fonts.Length < n) _fonts = new Font?[Math.Max(n, _fonts.Length * 2)];
        RightToLeft = Bidi.ResolveLevels(cps, Levels);
        LineBreaks.Find(cps, BreakBefore);

        // Fonts: the first of the chain with the glyph; marks and joiners stay with their letter.
        for (int i = 0; i < n; i++)
        {
            int cp = cps[i];
            Font? f;
            if (cp < 0x20) f = null;
            else if (i > 0 && Bidi.IsMark(cp) && _fonts[i - 1] is { } prev && prev.Covers(cp)) f = prev;
            else if (cp == LineBreaks.ZeroWidthSpace) f = i > 0 && _fonts[i - 1] != null ? _fonts[i - 1] : primary;
            else
            {
                f = primary.FontFor(cp);
                if (f == null) { primary.ReportMissing(cp); HadMissing = true; }
            }
            _fonts[i] = f;
        }

        for (int i = 0; i < n;)
        {
            int cp = cps[i];
            if (cp < 0x20)
            {
                if (cp == '\n') Add(new ShapedGlyph { LineFeed = true, Cluster = i });
                i++;
                continue;
            }
            var font = _fonts[i];
            if (font == null) { AddMissing(primary, i); i++; continue; }
            int j = i + 1;
            while (j < n && _fonts[j] == font && Levels[j] == Levels[i] && cps[j] >= 0x20) j++;
            if (font.Face != null) ShapeRun(font, cps, i, j - i, (Levels[i] & 1) == 1);
            else for (int m = i; m < j; m++) AddCodepoint(font, cps[m], m);
            i = j;
        }
    }

    private void ShapeRun(Font font, ReadOnlySpan<int> cps, int start, int length, bool rtl)
    {
        var face = font.Face!;
        var buffer = _buffer ??= new HbBuffer();
        buffer.ClearContents();
        buffer.AddCodepoints(cps, start, length);
        buffer.Direction = rtl ? Direction.RightToLeft : Direction.LeftToRight;
        buffer.GuessSegmentProperties();
        face.Shaper.Shape(buffer, NoFeatures);
        var infos = buffer.GetGlyphInfoSpan();
        var pos = buffer.GetGlyphPositionSpan();
        float unit = 1f / face.UnitsPerEm;
        int count = infos.Length;
        // Right-to-left runs come back in visual order; keep every glyph in logical order.
        for (int g = 0; g < count; g++)
        {
            int k = rtl ? count - 1 - g : g;
            ref readonly var info = ref infos[k];
            ref readonly var p = ref pos[k];
            Add(new ShapedGlyph
            {
                Font = font,
                Id = info.Codepoint,
                Cluster = (int)info.Cluster,
                Advance = p.XAdvance * unit,
                OffsetX = p.XOffset * unit,
                OffsetY = p.YOffset * unit,
            });
        }
    }

    private void AddCodepoint(Font font, int cp, int cluster)
    {
        if (!font.TryGetRaster((uint)cp, 0, out var g)) { AddMissing(font, cluster); return; }
        Add(new ShapedGlyph { Font = font, Id = (uint)cp, Cluster = cluster, Advance = g.Advance / g.PixelSize });
    }

    private void AddMissing(Font primary, int cluster)
    {
        if (primary.Face != null && primary.Face.TryGetGlyph('?', out var q))
            Add(new ShapedGlyph { Font = primary, Id = q, Cluster = cluster, Advance = primary.Face.Advance(q) });
        else if (primary.Face == null && primary.TryGetRaster('?', 0, out var g))
            Add(new ShapedGlyph { Font = primary, Id = '?', Cluster = cluster, Advance = g.Advance / g.PixelSize });
        else Add(new ShapedGlyph { Font = null, Id = 0, Cluster = cluster, Advance = 0.5f });
    }

    private void Add(in ShapedGlyph g)
    {
        if (Count == Glyphs.Length) Array.Resize(ref Glyphs, Glyphs.Length * 2);
        Glyphs[Count++] = g;
    }
}
