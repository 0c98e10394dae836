using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Turns text into the code points to draw. The default is NFC composition and one glyph per code point;
/// scripts that need shaping (Arabic joining, Thai clusters) plug a shaper in here.
/// </summary>
public interface ITextShaper
{
    /// <summary>Writes the code points of <paramref name="text"/> into <paramref name="buffer"/> (grown as needed); returns the count.</summary>
    int Shape(string text, ref int[] buffer);
}

public sealed class DefaultTextShaper : ITextShaper
{
    public int Shape(string text, ref int[] buffer)
    {
        text = TextNormalizer.Normalize(text);
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                cp = char.ConvertToUtf32(text[i], text[++i]);
            if (n == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            buffer[n++] = cp;
        }
        return n;
    }
}

/// <summary>
/// A text: font, size (canvas units), colour, alignment, word wrapping, best fit, outline or shadow.
/// The glyph layout is cached and rebuilt only when the text, size, rectangle or raster scale changes,
/// so drawing a static text allocates nothing. Numbers can be shown through <see cref="SetNumber"/>
/// without creating strings (coin counters that change every frame).
/// Glyphs are rasterized at the size they appear on screen (canvas scale x font size), texel for pixel;
/// scaling the object (a pop-in tween) scales the quads and keeps the raster.
/// </summary>
public sealed class Text : Graphic
{
    public static ITextShaper Shaper { get; set; } = new DefaultTextShaper();

    private string? _text = "";
    private int[] _cps = new int[16];
    private int _count;
    private int _version;

    private Font? _font;
    private float _fontSize = 48f;
    private TextAnchor _alignment = TextAnchor.MiddleCenter;
    private bool _wrap = true;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private float _minSize = 16f, _maxSize = 72f;

    private struct GlyphQuad { public Rect Local; public Rect Uv; public Texture? Texture; public int Cluster; }
    /// <summary>A line: glyphs [Start, End) in logical order; Width without its trailing spaces, in em.</summary>
    private struct Line { public int Start, End; public float Width; }

    private GlyphQuad[] _quads = new GlyphQuad[16];
    private int _quadCount;
    private Line[] _lines = new Line[4];
    private int _lineCount;
    private int _cacheVersion = -1, _cachePx, _cacheLayout = -1, _cacheAtlas = -1;
    private Font? _cacheFont;
    private int _shapedVersion = -1, _shapedAtlas = -1;
    private Font? _shapedFont;
    private ShapedText _shaped = new();
    private int[] _order = new int[16];
    private byte[] _lineLevels = new byte[16];
    private float _resolvedSize;
    private Vector2 _preferred;

    public Text() { RaycastTarget = false; }

    /// <summary>The text (NFC-normalised on the way in).</summary>
    public string Value
    {
        get => _text ??= BuildString();
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text) return;
            _text = value;
            _count = Shaper.Shape(value, ref _cps);
            _version++;
        }
    }

    /// <summary>Shows <paramref name="prefix"/> + the decimal number + <paramref name="suffix"/> without creating
    /// a string (coin counters); nothing changes when the result is the same.</summary>
    public void SetNumber(long number, string? prefix = null, string? suffix = null)
    {
        Span<char> digits = stackalloc char[24];
        number.TryFormat(digits, out int n, default, System.Globalization.CultureInfo.InvariantCulture);
        int total = (prefix?.Length ?? 0) + n + (suffix?.Length ?? 0);
        if (_scratch.Length < total) _scratch = new int[Math.Max(total, _scratch.Length * 2)];
        int k = 0;
        if (prefix != null) foreach (var ch in prefix) _scratch[k++] = ch;
        for (int i = 0; i < n; i++) _scratch[k++] = digits[i];
        if (suffix != null) foreach (var ch in suffix) _scratch[k++] = ch;
        if (k == _count && _scratch.AsSpan(0, k).SequenceEqual(_cps.AsSpan(0, k))) return;
        (_cps, _scratch) = (_scratch, _cps);
        _count = k;
        _text = null;
        _version++;
    }

    /// <summary>Shows the characters (no surrogate pairs) without creating a string (clocks, timers);
    /// nothing changes when they are the same as shown.</summary>
    public void SetChars(ReadOnlySpan<char> chars)
    {
        int k = chars.Length;
        if (_scratch.Length < k) _scratch = new int[Math.Max(k, _scratch.Length * 2)];
        for (int i = 0; i < k; i++) _scratch[i] = chars[i];
        if (k == _count && _scratch.AsSpan(0, k).SequenceEqual(_cps.AsSpan(0, k))) return;
        (_cps, _scratch) = (_scratch, _cps);
        _count = k;
        _text = null;
        _version++;
    }

    private int[] _scratch = new int[16];

    private string BuildString()
    {
        var sb = new System.Text.StringBuilder(_count);
        for (int i = 0; i < _count; i++) sb.Append(char.ConvertFromUtf32(_cps[i]));
        return sb.ToString();
    }

    public Font Font { get => _font ?? Fonts.Regular; set { if (_font != value) { _font = value; _version++; } } }
    public float FontSize { get => _fontSize; set { if (_fontSize != value) { _fontSize = value; _version++; } } }
    public TextAnchor Alignment { get => _alignment; set { if (_alignment != value) { _alignment = value; _version++; } } }
    /// <summary>Wrap words onto new lines at the rectangle's width (false: one line per '\n', may overflow).</summary>
    public bool Wrap { get => _wrap; set { if (_wrap != value) { _wrap = value; _version++; } } }
    public float LineSpacing { get => _lineSpacing; set { if (_lineSpacing != value) { _lineSpacing = value; _version++; } } }
    /// <summary>Shrink (or grow) the size between <see cref="MinSize"/> and <see cref="MaxSize"/> to fit the rectangle.</summary>
    public bool BestFit { get => _bestFit; set { if (_bestFit != value) { _bestFit = value; _version++; } } }
    public float MinSize { get => _minSize; set { if (_minSize != value) { _minSize = value; _version++; } } }
    public float MaxSize { get => _maxSize; set { if (_maxSize != value) { _maxSize = value; _version++; } } }

    /// <summary>Outline drawn around the glyphs (width in canvas units; 0 = none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.5f);
    /// <summary>Drop shadow offset in canvas units (zero = none); drawn under the outline.</summary>
    public Vector2 ShadowOffset { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.35f);

    /// <summary>The font size used after best fit (valid after the text was laid out).</summary>
    public float ResolvedFontSize => _resolvedSize;

    /// <summary>Width of the widest line and height of all lines at the resolved size, in canvas units.</summary>
    public Vector2 PreferredSize { get { Layout(RasterScale()); return _preferred; } }

    public int LineCount { get { Layout(RasterScale()); return _lineCount; } }

    private float RasterScale()
    {
        var canvas = RectTransform.Canvas;
        return canvas != null ? canvas.RootCanvas.ScaleFactor : 1f;
    }

    protected internal override void Draw(UiDrawContext ctx)
    {
        Layout(ctx.CanvasScale);
        if (_quadCount == 0) return;
        var color = DrawColor;
        if (ShadowOffset != Vector2.Zero) DrawQuads(ctx, ShadowOffset, ShadowColor * new Color(1, 1, 1, color.A));
        if (OutlineWidth > 0f)
        {
            var oc = OutlineColor * new Color(1, 1, 1, color.A);
            float w = OutlineWidth, d = OutlineWidth * 0.7071f;
            DrawQuads(ctx, new Vector2(w, 0), oc); DrawQuads(ctx, new Vector2(-w, 0), oc);
            DrawQuads(ctx, new Vector2(0, w), oc); DrawQuads(ctx, new Vector2(0, -w), oc);
            DrawQuads(ctx, new Vector2(d, d), oc); DrawQuads(ctx, new Vector2(-d, d), oc);
            DrawQuads(ctx, new Vector2(d, -d), oc); DrawQuads(ctx, new Vector2(-d, -d), oc);
        }
        DrawQuads(ctx, Vector2.Zero, color);
    }

    private void DrawQuads(UiDrawContext ctx, Vector2 offset, Color color)
    {
        var q = _quads;
        for (int i = 0; i < _quadCount; i++)
        {
            ref var g = ref q[i];
            var r = new Rect(g.Local.X + offset.X, g.Local.Y + offset.Y, g.Local.Width, g.Local.Height);
            ctx.RectSnapped(g.Texture, r, g.Uv, color);
        }
    }

    // ---- layout -------------------------------------------------------------------------------------------

    /// <summary>The paragraph runs right to left (its first strong letter is Arabic or Hebrew). Alignment stays as
    /// authored: the screens are not mirrored, so a label keeps its place beside its icon.</summary>
    public bool IsRightToLeft { get { Layout(RasterScale()); return _shaped.RightToLeft; } }

    private void Layout(float canvasScale)
    {
        var font = Font;
        var rt = RectTransform;
        float sizeForRaster = _bestFit ? _maxSize : _fontSize;
        int px = font.RasterSize(sizeForRaster * canvasScale);
        if (_cacheVersion == _version && _cacheLayout == rt.LayoutVersion && _cacheFont == font && _cachePx == px
            && _cacheAtlas == Font.AtlasGeneration) return;
        // A font may drop its glyphs while this text is placed (its atlas budget was full): place it again once.
        for (int attempt = 0; attempt < 2; attempt++)
        {
            Font.BeginLayout();
            int generation = Font.AtlasGeneration;
            LayoutNow(font, rt, canvasScale);
            if (generation == Font.AtlasGeneration) break;
        }
        _cacheVersion = _version; _cacheLayout = rt.LayoutVersion; _cacheFont = font; _cachePx = px; _cacheAtlas = Font.AtlasGeneration;
    }

    private void LayoutNow(Font font, RectTransform rt, float canvasScale)
    {
        if (_shapedVersion != _version || _shapedFont != font || _shapedAtlas != Font.AtlasGeneration)
        {
            _shaped.Shape(font, new ReadOnlySpan<int>(_cps, 0, _count));
            _shapedVersion = _version; _shapedFont = font; _shapedAtlas = Font.AtlasGeneration;
        }
        var rect = rt.Rect;
        float size = _fontSize;
        if (_bestFit)
        {
            size = FitSize(font, rect, _wrap);
            // A short label reads better on one line a little smaller than on two lines: take one line when it
            // costs at most a fifth of the size.
            if (_wrap && BreakLines(font, size, rect.Width, out _, out _) > 0 && _lineCount > 1 && !HasLineFeed())
            {
                float single = FitSize(font, rect, wrap: false);
                if (single >= size * 0.8f) { size = single; _singleLine = true; }
            }
        }
        _resolvedSize = size;
        bool wrapSaved = _wrap;
        if (_singleLine) _wrap = false;
        float blockH = BreakLines(font, size, rect.Width, out _, out float maxW);
        _wrap = wrapSaved;
        _singleLine = false;
        _preferred = new Vector2(maxW, blockH);
        PlaceGlyphs(font, font.RasterSize(size * canvasScale), size, rect, blockH);
    }

    private bool _singleLine;

    /// <summary>The largest whole size between the limits at which the text fits the rectangle without breaking
    /// a word (the smallest when none does).</summary>
    private float FitSize(Font font, Rect rect, bool wrap)
    {
        bool saved = _wrap;
        _wrap = wrap;
        int lo = (int)MathF.Ceiling(_minSize), hi = (int)MathF.Floor(_maxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            float h = BreakLines(font, mid, rect.Width, out bool brokeWord, out float w);
            if (h <= rect.Height + 0.01f && !brokeWord && (_wrap || w <= rect.Width + 0.01f)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        _wrap = saved;
        return best;
    }

    private bool HasLineFeed()
    {
        for (int i = 0; i < _count; i++) if (_cps[i] == '\n') return true;
        return false;
    }

    /// <summary>Splits the shaped glyphs into lines at <paramref name="size"/>; returns the block height.
    /// Breaks where the scripts allow (<see cref="LineBreaks"/>), else between two clusters (that sets
    /// <paramref name="brokeWord"/>, which best fit avoids).</summary>
    private float BreakLines(Font font, float size, float width, out bool brokeWord, out float maxWidth)
    {
        brokeWord = false;
        maxWidth = 0f;
        _lineCount = 0;
        var glyphs = _shaped.Glyphs;
        var breaks = _shaped.BreakBefore;
        int count = _shaped.Count;
        float em = size * font.EmScale;
        float limit = width / em;
        bool wrap = _wrap && width > 0;
        int lineStart = 0, lastBreak = -1;
        float lineW = 0f, widthAtBreak = 0f;
        for (int i = 0; i < count; i++)
        {
            ref var g = ref glyphs[i];
            if (g.LineFeed) { AddLine(lineStart, i, lineW, ref maxWidth); lineStart = i + 1; lineW = 0; lastBreak = -1; continue; }
            // A line may only end between clusters, and never before a combining mark.
            bool clusterStart = (i == 0 || glyphs[i - 1].Cluster != g.Cluster) && !IsMarkAt(g.Cluster);
            if (clusterStart && i > lineStart && breaks[g.Cluster]) { lastBreak = i; widthAtBreak = lineW; }
            if (wrap && clusterStart && i > lineStart && lineW + g.Advance > limit && !IsSpace(g.Cluster))
            {
                if (lastBreak > lineStart)
                {
                    AddLine(lineStart, lastBreak, widthAtBreak, ref maxWidth);
                    lineStart = lastBreak;
                    lineW -= widthAtBreak;
                }
                else
                {
                    brokeWord = true;
                    AddLine(lineStart, i, lineW, ref maxWidth);
                    lineStart = i;
                    lineW = 0;
                }
                lastBreak = -1;
            }
            lineW += g.Advance;
        }
        AddLine(lineStart, count, lineW, ref maxWidth);
        maxWidth *= em;
        float lineH = size * font.LineHeight * _lineSpacing;
        return _lineCount == 0 ? 0 : size + (_lineCount - 1) * lineH;
    }

    private bool IsMarkAt(int cluster) => cluster < _count && Bidi.IsMark(_cps[cluster]);

    private bool IsSpace(int cluster) => cluster < _count && (_cps[cluster] == ' ' || _cps[cluster] == LineBreaks.ZeroWidthSpace);

    private void AddLine(int start, int end, float w, ref float maxWidth)
    {
        // Trailing spaces take no room: not in the width, nor in alignment.
        var glyphs = _shaped.Glyphs;
        for (int j = end - 1; j >= start && IsSpace(glyphs[j].Cluster); j--) w -= glyphs[j].Advance;
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = w };
        if (w > maxWidth) maxWidth = w;
    }

    private void PlaceGlyphs(Font font, int px, float size, Rect rect, float blockH)
    {
        _quadCount = 0;
        float em = size * font.EmScale;
        float lineH = size * font.LineHeight * _lineSpacing;
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + blockH * 0.5f,
            _ => rect.Y + blockH,
        };
        var glyphs = _shaped.Glyphs;
        var levels = _shaped.Levels;
        for (int l = 0; l < _lineCount; l++)
        {
            var line = _lines[l];
            int n = line.End - line.Start;
            // Trailing spaces are left out of the visual order (they would sit at the wrong end in right-to-left lines).
            while (n > 0 && (glyphs[line.Start + n - 1].LineFeed || IsSpace(glyphs[line.Start + n - 1].Cluster))) n--;
            if (n == 0) continue;
            if (_order.Length < n) { _order = new int[Math.Max(n, _order.Length * 2)]; _lineLevels = new byte[_order.Length]; }
            for (int i = 0; i < n; i++) _lineLevels[i] = levels[glyphs[line.Start + i].Cluster];
            Bidi.Reorder(new ReadOnlySpan<byte>(_lineLevels, 0, n), new Span<int>(_order, 0, n));

            float w = line.Width * em;
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.XMax - w };
            float lineTop = top - l * lineH;
            float baseline = lineTop - font.Baseline * size;
            for (int v = 0; v < n; v++)
            {
                ref var sg = ref glyphs[line.Start + _order[v]];
                var gf = sg.Font;
                if (gf != null && !sg.LineFeed && gf.TryGetRaster(sg.Id, px, out var g) && g.Width > 0 && g.Height > 0 && g.Texture != null)
                {
                    float k = (gf.IsBitmap ? size : em) / g.PixelSize;
                    float gx = x + sg.OffsetX * em + g.OffsetX * k;
                    float gyTop = (gf.IsBitmap ? lineTop : baseline + sg.OffsetY * em) - g.OffsetY * k;
                    if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
                    _quads[_quadCount++] = new GlyphQuad
                    {
                        Local = new Rect(gx, gyTop - g.Height * k, g.Width * k, g.Height * k),
                        Uv = g.Uv,
                        Texture = g.Texture,
                        Cluster = sg.Cluster,
                    };
                }
                x += sg.Advance * em;
            }
        }
        FlushFonts(font);
    }

    /// <summary>The code points of each laid-out line (for tests and diagnostics; allocates).</summary>
    internal string[] LineTexts()
    {
        Layout(RasterScale());
        var lines = new string[_lineCount];
        for (int l = 0; l < _lineCount; l++)
        {
            var sb = new System.Text.StringBuilder();
            var line = _lines[l];
            int from = line.Start < _shaped.Count ? _shaped.Glyphs[line.Start].Cluster : _count;
            int to = line.End < _shaped.Count ? _shaped.Glyphs[line.End].Cluster : _count;
            for (int i = from; i < to; i++) if (_cps[i] != '\n') sb.Append(char.ConvertFromUtf32(_cps[i]));
            lines[l] = sb.ToString();
        }
        return lines;
    }

    /// <summary>The drawn glyph quads with the index of the code point each starts from (for tests).</summary>
    internal (Rect Rect, int Cluster)[] Quads()
    {
        Layout(RasterScale());
        var q = new (Rect, int)[_quadCount];
        for (int i = 0; i < _quadCount; i++) q[i] = (_quads[i].Local, _quads[i].Cluster);
        return q;
    }

    internal ShapedText Shaped { get { Layout(RasterScale()); return _shaped; } }

    // Changed atlas pages go to the GPU once per layout, for every font of the chain that drew.
    private void FlushFonts(Font font)
    {
        var glyphs = _shaped.Glyphs;
        Font? last = null;
        font.FlushPages();
        for (int i = 0; i < _shaped.Count; i++)
        {
            var f = glyphs[i].Font;
            if (f != null && f != font && f != last) { f.FlushPages(); last = f; }
        }
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _cacheVersion = -1;
        _shapedVersion = -1;
        _shaped = new ShapedText();
    }
}
