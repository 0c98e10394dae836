using HarfBuzzSharp;
using SkiaSharp;
using HbFont = HarfBuzzSharp.Font;

namespace Engine.UI;

/// <summary>
/// One face of a font file (a .ttf, .otf or one face of a .ttc collection): HarfBuzz shapes with it and Skia
/// rasterizes its glyphs by glyph index. Metrics are kept in em units so a shaped text lays out at any size.
/// Main thread only.
/// </summary>
public sealed class FontFace : IDisposable
{
    private readonly Blob _blob;
    private readonly Face _face;
    private readonly HbFont _hb;
    private readonly SKTypeface _typeface;
    private readonly Dictionary<int, SKFont> _sizes = new();
    private SKBitmap? _scratch;
    private readonly SKPaint _paint = new() { IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Fill };

    private FontFace(string path, int index, Blob blob, Face face, HbFont hb, SKTypeface typeface)
    {
        Path = path; Index = index; _blob = blob; _face = face; _hb = hb; _typeface = typeface;
        UnitsPerEm = Math.Max(1, face.UnitsPerEm);
        // Unscaled: positions come back in font units.
        hb.SetScale(UnitsPerEm, UnitsPerEm);
        hb.SetFunctionsOpenType();
        if (hb.TryGetHorizontalFontExtents(out var ext) && ext.Ascender - ext.Descender > 0)
        {
            Ascender = ext.Ascender / (float)UnitsPerEm;
            Descender = -ext.Descender / (float)UnitsPerEm;
        }
        else { Ascender = 0.8f; Descender = 0.2f; }
        Name = System.IO.Path.GetFileNameWithoutExtension(path) + (index > 0 ? "#" + index : "");
    }

    public string Path { get; }
    public int Index { get; }
    public string Name { get; }
    public int UnitsPerEm { get; }
    /// <summary>Above and below the baseline, in em.</summary>
    public float Ascender { get; }
    public float Descender { get; }

    internal HbFont Shaper => _hb;

    /// <summary>Opens face <paramref name="index"/> of a font file; null (with a log line) when it is not a font.</summary>
    public static FontFace? Open(string path, int index = 0)
    {
        Blob? blob = null;
        try
        {
            blob = Blob.FromFile(path);
            if (blob.Length < 12 || index < 0 || index >= Math.Max(1, blob.FaceCount)) { blob.Dispose(); return null; }
            var face = new Face(blob, index);
            if (face.GlyphCount <= 0) { face.Dispose(); blob.Dispose(); return null; }
            var typeface = SKTypeface.FromFile(path, index);
            if (typeface == null) { face.Dispose(); blob.Dispose(); return null; }
            return new FontFace(path, index, blob, face, new HbFont(face), typeface);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            blob?.Dispose();
            Log.Warning($"Font {path} could not be opened: {e.Message}");
            return null;
        }
    }

    /// <summary>The glyph index of a code point; false when the face has none.</summary>
    public bool TryGetGlyph(int codepoint, out uint glyph) => _hb.TryGetGlyph(codepoint, out glyph) && glyph != 0;

    /// <summary>Horizontal advance of a glyph in em.</summary>
    public float Advance(uint glyph) => _hb.GetHorizontalGlyphAdvance(glyph) / (float)UnitsPerEm;

    /// <summary>
    /// Rasterizes <paramref name="glyph"/> at an em size of <paramref name="emPixels"/>; calls
    /// <paramref name="sink"/> with its coverage (rows top first) and the offset of the bitmap's top-left from
    /// the pen on the baseline (y downwards). An empty glyph (a space) reports a 0 × 0 bitmap.
    /// </summary>
    public void Rasterize(uint glyph, int emPixels, FaceGlyphSink sink)
    {
        var font = SizeFont(emPixels);
        using var path = font.GetGlyphPath((ushort)glyph);
        float advance = Advance(glyph) * emPixels;
        if (path == null || path.IsEmpty) { sink(0, 0, 0, 0, advance, ReadOnlySpan<byte>.Empty); return; }
        var b = path.TightBounds;
        int left = (int)MathF.Floor(b.Left), top = (int)MathF.Floor(b.Top);
        int w = (int)MathF.Ceiling(b.Right) - left, h = (int)MathF.Ceiling(b.Bottom) - top;
        if (w <= 0 || h <= 0) { sink(0, 0, 0, 0, advance, ReadOnlySpan<byte>.Empty); return; }
        w = Math.Min(w, 2048); h = Math.Min(h, 2048);
        if (_scratch == null || _scratch.Width < w || _scratch.Height < h)
        {
            int sw = Math.Max(w, _scratch?.Width ?? 0), sh = Math.Max(h, _scratch?.Height ?? 0);
            _scratch?.Dispose();
            _scratch = new SKBitmap(new SKImageInfo(sw, sh, SKColorType.Alpha8, SKAlphaType.Premul));
        }
        using (var canvas = new SKCanvas(_scratch))
        {
            canvas.Clear(SKColors.Transparent);
            canvas.Translate(-left, -top);
            canvas.DrawPath(path, _paint);
        }
        var all = _scratch.GetPixelSpan();
        int stride = _scratch.RowBytes;
        if (stride == w) { sink(w, h, left, top, advance, all[..(w * h)]); return; }
        var rows = new byte[w * h];
        for (int y = 0; y < h; y++) all.Slice(y * stride, w).CopyTo(rows.AsSpan(y * w, w));
        sink(w, h, left, top, advance, rows);
    }

    private SKFont SizeFont(int emPixels)
    {
        if (_sizes.TryGetValue(emPixels, out var f)) return f;
        f = new SKFont(_typeface, emPixels) { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = false };
        _sizes[emPixels] = f;
        return f;
    }

    public void Dispose()
    {
        foreach (var f in _sizes.Values) f.Dispose();
        _sizes.Clear();
        _scratch?.Dispose();
        _paint.Dispose();
        _typeface.Dispose();
        _hb.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    public override string ToString() => $"FontFace '{Name}'";
}

/// <summary>A rasterized glyph: size, offset of its top-left from the pen on the baseline (y down), advance in pixels.</summary>
public delegate void FaceGlyphSink(int width, int height, int offsetX, int offsetY, float advance, ReadOnlySpan<byte> alpha);
