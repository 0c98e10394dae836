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

    private struct GlyphQuad { public Rect Local; public Rect Uv; public Texture? Texture; }
    private struct Line { public int Start, End; public float Width; }

    private GlyphQuad[] _quads = new GlyphQuad[16];
    private int _quadCount;
    private Line[] _lines = new Line[4];
    private int _lineCount;
    private int _cacheVersion = -1, _cachePx, _cacheLayout = -1;
    private Font? _cacheFont;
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

    private void Layout(float canvasScale)
    {
        var font = Font;
        var rt = RectTransform;
        int px = font.RasterSize(_fontSize * canvasScale);
        if (_bestFit) px = font.RasterSize(_maxSize * canvasScale);
        if (_cacheVersion == _version && _cacheLayout == rt.LayoutVersion && _cacheFont == font && _cachePx == px) return;
        _cacheVersion = _version; _cacheLayout = rt.LayoutVersion; _cacheFont = font; _cachePx = px;

        var rect = rt.Rect;
        var cps = new ReadOnlySpan<int>(_cps, 0, _count);
        font.Ensure(cps, px);
        float size = _fontSize;
        if (_bestFit)
        {
            // Measure with the largest size's metrics scaled; glyph advances scale almost linearly.
            int lo = (int)MathF.Ceiling(_minSize), hi = (int)MathF.Floor(_maxSize), best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                float h = BreakLines(font, px, mid, rect.Width, out bool brokeWord, out float w);
                if (h <= rect.Height + 0.01f && !brokeWord && (_wrap || w <= rect.Width + 0.01f)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
            px = font.RasterSize(size * canvasScale);
            font.Ensure(cps, px);
        }
        _resolvedSize = size;
        float blockH = BreakLines(font, px, size, rect.Width, out _, out float maxW);
        _preferred = new Vector2(maxW, blockH);
        PlaceGlyphs(font, px, size, rect, blockH);
    }

    /// <summary>Splits the text into lines at <paramref name="size"/>; returns the block height.</summary>
    private float BreakLines(Font font, int px, float size, float width, out bool brokeWord, out float maxWidth)
    {
        brokeWord = false;
        maxWidth = 0f;
        _lineCount = 0;
        int lineStart = 0, lastSpace = -1;
        float lineW = 0f, widthAtSpace = 0f;
        bool wrap = _wrap && width > 0;
        for (int i = 0; i < _count; i++)
        {
            int cp = _cps[i];
            if (cp == '\n') { AddLine(lineStart, i, lineW, ref maxWidth); lineStart = i + 1; lineW = 0; lastSpace = -1; continue; }
            float adv = Advance(font, cp, px, size);
            if (cp == ' ') { lastSpace = i; widthAtSpace = lineW; }
            if (wrap && cp != ' ' && lineW + adv > width && i > lineStart)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace, widthAtSpace, ref maxWidth);
                    lineStart = lastSpace + 1;
                    lineW = 0;
                    for (int j = lineStart; j < i; j++) lineW += Advance(font, _cps[j], px, size);
                }
                else
                {
                    brokeWord = true;
                    AddLine(lineStart, i, lineW, ref maxWidth);
                    lineStart = i;
                    lineW = 0;
                }
                lastSpace = -1;
            }
            lineW += adv;
        }
        AddLine(lineStart, _count, lineW, ref maxWidth);
        float lineH = size * font.LineHeight * _lineSpacing;
        return _lineCount == 0 ? 0 : size + (_lineCount - 1) * lineH;
    }

    private void AddLine(int start, int end, float w, ref float maxWidth)
    {
        if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
        _lines[_lineCount++] = new Line { Start = start, End = end, Width = w };
        if (w > maxWidth) maxWidth = w;
    }

    private static float Advance(Font font, int cp, int px, float size)
    {
        if (cp < 0x20) return 0f; // carriage returns and other controls take no room
        if (font.TryGetGlyph(cp, px, out var g) || font.TryGetGlyph('?', px, out g)) return g.Advance * size / g.PixelSize;
        return size * 0.5f;
    }

    private void PlaceGlyphs(Font font, int px, float size, Rect rect, float blockH)
    {
        _quadCount = 0;
        float lineH = size * font.LineHeight * _lineSpacing;
        int col = (int)_alignment % 3, row = (int)_alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + rect.Height * 0.5f + blockH * 0.5f,
            _ => rect.Y + blockH,
        };
        for (int l = 0; l < _lineCount; l++)
        {
            var line = _lines[l];
            float w = line.Width;
            // Trailing spaces do not count for alignment.
            for (int j = line.End - 1; j >= line.Start && _cps[j] == ' '; j--) w -= Advance(font, ' ', px, size);
            float x = col switch { 0 => rect.X, 1 => rect.X + (rect.Width - w) * 0.5f, _ => rect.XMax - w };
            float lineTop = top - l * lineH;
            for (int i = line.Start; i < line.End; i++)
            {
                int cp = _cps[i];
                if (cp < 0x20) continue;
                if (!font.TryGetGlyph(cp, px, out var g))
                {
                    font.ReportMissing(cp);
                    if (!font.TryGetGlyph('?', px, out g)) { x += size * 0.5f; continue; }
                }
                float k = size / g.PixelSize;
                if (g.Width > 0 && g.Height > 0 && g.Texture != null)
                {
                    if (_quadCount == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
                    float gx = x + g.OffsetX * k, gyTop = lineTop - g.OffsetY * k;
                    _quads[_quadCount++] = new GlyphQuad
                    {
                        Local = new Rect(gx, gyTop - g.Height * k, g.Width * k, g.Height * k),
                        Uv = g.Uv,
                        Texture = g.Texture,
                    };
                }
                x += g.Advance * k;
            }
        }
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _cacheVersion = -1;
    }
}
