using Engine.Rendering;

namespace Engine.UI;

/// <summary>One glyph at one raster size: metrics in raster pixels and where it sits in an atlas page.</summary>
public struct Glyph
{
    public int Codepoint;
    /// <summary>The raster size these metrics are in (the caller scales by font size / PixelSize).</summary>
    public int PixelSize;
    public float Advance;
    /// <summary>Offset of the bitmap's top-left from the pen (x) and from the top of the line (y, downwards).</summary>
    public float OffsetX, OffsetY;
    public int Width, Height;
    public Texture? Texture;
    /// <summary>uv rectangle, bottom-left origin.</summary>
    public Rect Uv;
    public bool Found;
}

/// <summary>Turns TrueType data into glyph bitmaps. The raylib backend provides one (stb_truetype).</summary>
public interface IFontRasterizer
{
    /// <summary>Rasterizes <paramref name="codepoints"/> at a line height of <paramref name="pixelSize"/>; calls
    /// <paramref name="sink"/> for each code point the font has (alpha rows top first). False when the data is not a font.</summary>
    bool Rasterize(byte[] fontData, int pixelSize, ReadOnlySpan<int> codepoints, GlyphSink sink);
}

public delegate void GlyphSink(int codepoint, int width, int height, int offsetX, int offsetY, int advance, ReadOnlySpan<byte> alpha);

/// <summary>
/// A typeface. Vector fonts rasterize each glyph the first time it is needed at a pixel size (so every
/// size draws crisp, texel for pixel) into shared atlas pages; bitmap fonts (raylib's built-in one)
/// have one size that scales. Glyphs missing here are looked up in <see cref="Fallback"/> (a CJK or
/// symbol font can be chained in later). Not thread-safe: the interface runs on the main thread.
/// </summary>
public sealed class Font
{
    public const int PageSize = 1024;
    /// <summary>Above this pixel size glyphs are rasterized at it and scaled.</summary>
    public const int MaxRasterSize = 144;
    private const int Padding = 2;

    private readonly byte[]? _data;
    private readonly IFontRasterizer? _rasterizer;
    private readonly int _bitmapSize;
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private readonly HashSet<int> _sizesStarted = new();
    private readonly List<Page> _pages = new();
    private readonly List<int> _pending = new();
    private GlyphSink? _sink;
    private int _sinkSize;
    private bool _failed;

    // One byte per texel: a page is 1 MB rather than 4 MB of RGBA, and uploads in a quarter of the time.
    private sealed class Page
    {
        public readonly AlphaTexture Texture;
        public int ShelfY, ShelfH, CursorX;
        public bool Dirty;
        public Page(string name) => Texture = new AlphaTexture(PageSize, PageSize) { Name = name };
    }

    private Font(string name, byte[]? data, IFontRasterizer? rasterizer, int bitmapSize)
    {
        Name = name; _data = data; _rasterizer = rasterizer; _bitmapSize = bitmapSize;
    }

    public string Name { get; }
    public Font? Fallback { get; set; }
    public bool IsBitmap => _bitmapSize > 0;
    /// <summary>True for the stand-in with metrics and no pictures (no font found and no window).</summary>
    public bool IsPlaceholder { get; private init; }
    /// <summary>Line height as a fraction of the font size.</summary>
    public float LineHeight { get; init; } = 1.15f;

    /// <summary>A TrueType font from its file bytes.</summary>
    public static Font FromTrueType(string name, byte[] data, IFontRasterizer rasterizer) => new(name, data, rasterizer, 0);

    /// <summary>A fixed-size font from a ready atlas: glyph metrics are in pixels of <paramref name="baseSize"/>.</summary>
    public static Font FromBitmap(string name, int baseSize, Texture2D? atlas, IEnumerable<Glyph> glyphs, float lineHeight = 1.2f)
    {
        var f = new Font(name, null, null, Math.Max(1, baseSize)) { LineHeight = lineHeight };
        foreach (var g0 in glyphs)
        {
            var g = g0;
            g.PixelSize = f._bitmapSize;
            g.Texture = atlas;
            g.Found = true;
            f._glyphs[Key(g.Codepoint, f._bitmapSize)] = g;
        }
        return f;
    }

    /// <summary>Metrics only: every glyph is <paramref name="advance"/> em wide and draws nothing. Used when no
    /// font can be found headless, and by tests that need fixed metrics.</summary>
    public static Font Placeholder(string name = "placeholder", float advance = 0.5f)
    {
        var f = new Font(name, null, null, 100) { IsPlaceholder = true, LineHeight = 1.2f };
        for (int cp = 0x20; cp < 0x2000; cp++)
            f._glyphs[Key(cp, 100)] = new Glyph { Codepoint = cp, PixelSize = 100, Advance = advance * 100f, Found = true };
        return f;
    }

    private static long Key(int cp, int px) => ((long)px << 32) | (uint)cp;

    /// <summary>The raster size used for a font size on screen in pixels.</summary>
    public int RasterSize(float pixels) => IsBitmap ? _bitmapSize : Math.Clamp((int)MathF.Round(pixels), 4, MaxRasterSize);

    /// <summary>Makes sure the glyphs of <paramref name="codepoints"/> exist at raster size <paramref name="px"/>
    /// (one rasterizer call for all missing ones).</summary>
    public void Ensure(ReadOnlySpan<int> codepoints, int px)
    {
        if (IsBitmap || _data == null || _rasterizer == null || _failed) return;
        _pending.Clear();
        if (_sizesStarted.Add(px))
            for (int cp = 0x20; cp < 0x7F; cp++) _pending.Add(cp);
        foreach (int cp in codepoints)
            if (cp >= 0x20 && !_glyphs.ContainsKey(Key(cp, px)) && !_pending.Contains(cp)) _pending.Add(cp);
        if (_pending.Count == 0) return;
        _sink ??= AddGlyph;
        _sinkSize = px;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_pending);
        bool ok;
        try { ok = _rasterizer.Rasterize(_data, px, span, _sink); }
        catch (Exception e) { Log.Exception(e, $"Font '{Name}' could not be rasterized"); ok = false; }
        if (!ok)
        {
            _failed = true;
            Log.Warning($"Font '{Name}' is not a usable TrueType font; texts with it draw nothing.");
        }
        // Remember the misses so they are not asked for again.
        foreach (int cp in _pending)
            if (!_glyphs.ContainsKey(Key(cp, px))) _glyphs[Key(cp, px)] = new Glyph { Codepoint = cp, PixelSize = px, Found = false };
        FlushPages();
    }

    /// <summary>The glyph of <paramref name="cp"/> at raster size <paramref name="px"/>, from this font or its
    /// fallbacks; false when none has it (call <see cref="Ensure"/> first for vector fonts).</summary>
    public bool TryGetGlyph(int cp, int px, out Glyph glyph)
    {
        Span<int> one = stackalloc int[1];
        for (var f = this; f != null; f = f.Fallback)
        {
            int size = f.IsBitmap ? f._bitmapSize : px;
            if (f._glyphs.TryGetValue(Key(cp, size), out glyph) && glyph.Found) return true;
            if (f != this && !f.IsBitmap && !f._glyphs.ContainsKey(Key(cp, size)))
            {
                one[0] = cp;
                f.Ensure(one, size);
                if (f._glyphs.TryGetValue(Key(cp, size), out glyph) && glyph.Found) return true;
            }
        }
        glyph = default;
        return false;
    }

    private void AddGlyph(int cp, int w, int h, int offX, int offY, int advance, ReadOnlySpan<byte> alpha)
    {
        var g = new Glyph { Codepoint = cp, PixelSize = _sinkSize, Advance = advance, OffsetX = offX, OffsetY = offY, Width = w, Height = h, Found = true };
        if (w > 0 && h > 0 && alpha.Length >= w * h)
        {
            var page = Place(w, h, out int x, out int y);
            var px = page.Texture.Pixels;
            for (int r = 0; r < h; r++)
            {
                int row = PageSize - 1 - (y + r);
                alpha.Slice(r * w, w).CopyTo(px.AsSpan(row * PageSize + x, w));
            }
            page.Dirty = true;
            g.Texture = page.Texture;
            g.Uv = new Rect(x / (float)PageSize, 1f - (y + h) / (float)PageSize, w / (float)PageSize, h / (float)PageSize);
        }
        _glyphs[Key(cp, _sinkSize)] = g;
    }

    private Page Place(int w, int h, out int x, out int y)
    {
        int pw = w + Padding, ph = h + Padding;
        var page = _pages.Count > 0 ? _pages[^1] : null;
        if (page != null)
        {
            if (page.CursorX + pw > PageSize) { page.ShelfY += page.ShelfH; page.ShelfH = 0; page.CursorX = 0; }
            if (page.ShelfY + ph > PageSize) page = null;
        }
        if (page == null)
        {
            page = _spare.Count > 0 ? _spare.Pop() : new Page($"{Name} glyphs {_pages.Count}");
            _pages.Add(page);
        }
        x = page.CursorX + 1; y = page.ShelfY + 1;
        page.CursorX += pw;
        page.ShelfH = Math.Max(page.ShelfH, ph);
        return page;
    }

    private readonly Stack<Page> _spare = new();

    /// <summary>
    /// Makes <paramref name="pages"/> atlas pages ahead of need and creates their GPU textures now (while loading),
    /// so a screen that brings many new glyphs only writes into existing pages instead of creating them mid-frame.
    /// </summary>
    public void PreparePages(int pages)
    {
        if (IsBitmap || _data == null) return;
        while (_pages.Count + _spare.Count < pages) _spare.Push(new Page($"{Name} glyphs {_pages.Count + _spare.Count}"));
        foreach (var p in _pages) p.Texture.Upload();
        foreach (var p in _spare) p.Texture.Upload();
    }

    /// <summary>Pages made, in use or prepared (for diagnostics).</summary>
    public int PreparedPageCount => _pages.Count + _spare.Count;

    private void FlushPages()
    {
        foreach (var p in _pages)
            if (p.Dirty) { p.Dirty = false; p.Texture.Apply(); }
    }

    private readonly HashSet<int> _reported = new();

    /// <summary>Says once per code point that neither this font nor its fallbacks has it (it draws as '?').</summary>
    internal void ReportMissing(int cp)
    {
        if (IsPlaceholder || _reported.Count > 10 || !_reported.Add(cp)) return;
        // A whole unsupported script would otherwise flood the log: name the first few only.
        Log.Info(_reported.Count <= 10
            ? $"Font '{Name}' has no glyph for U+{cp:X4}; it draws as '?'."
            : $"Font '{Name}' lacks more glyphs; no further ones are reported.");
    }

    /// <summary>Atlas pages in use (for diagnostics).</summary>
    public int PageCount => _pages.Count;

    public override string ToString() => $"Font '{Name}'";
}
