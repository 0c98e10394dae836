using Engine.Rendering;

namespace Engine.UI;

/// <summary>One glyph at one raster size: metrics in raster pixels and where it sits in an atlas page.</summary>
public struct Glyph
{
    /// <summary>The code point (bitmap fonts) or glyph index (vector fonts) this glyph is for.</summary>
    public int Codepoint;
    /// <summary>The raster size these metrics are in (the caller scales by font size / PixelSize).</summary>
    public int PixelSize;
    public float Advance;
    /// <summary>Offset of the bitmap's top-left from the pen: x, and y downwards from the font's origin line
    /// (the baseline for vector fonts, the top of the line for bitmap fonts).</summary>
    public float OffsetX, OffsetY;
    public int Width, Height;
    public Texture? Texture;
    /// <summary>uv rectangle, bottom-left origin.</summary>
    public Rect Uv;
    public bool Found;
}

/// <summary>
/// A typeface. Vector fonts (<see cref="FromFace"/>) are shaped by glyph index and rasterize each glyph the
/// first time it is needed at a pixel size (so every size draws crisp, texel for pixel) into shared atlas
/// pages; bitmap fonts (raylib's built-in one) have one size that scales. Code points this font lacks are
/// drawn from <see cref="Fallback"/>, then from faces found for their script (<see cref="Fonts.FindFallback"/>).
/// The atlas pages of a font are bounded (<see cref="MaxPages"/>): when they are full every glyph of the font is
/// dropped and rasterized again on demand, and <see cref="AtlasGeneration"/> tells texts to lay out again.
/// Not thread-safe: the interface runs on the main thread.
/// </summary>
public sealed class Font
{
    public const int PageSize = 1024;
    /// <summary>Above this pixel size glyphs are rasterized at it and scaled.</summary>
    public const int MaxRasterSize = 144;
    private const int Padding = 2;

    /// <summary>Atlas pages one font may fill before its glyphs are dropped and made again (1 MB each).</summary>
    public static int MaxPages { get; set; } = 8;

    /// <summary>Changes whenever some font dropped its glyphs or its fallback faces; laid-out texts check it.</summary>
    public static int AtlasGeneration { get; private set; }

    private readonly int _bitmapSize;
    private readonly Dictionary<long, Glyph> _glyphs = new();
    private readonly HashSet<int> _sizesStarted = new();
    private readonly List<Page> _pages = new();
    private readonly Stack<Page> _spare = new();
    private readonly List<Font> _found = new();
    private FaceGlyphSink? _sink;
    private long _sinkKey;
    private int _sinkSize;
    private int _resetStamp = -1;
    private static int _layoutStamp;

    // One byte per texel: a page is 1 MB rather than 4 MB of RGBA, and uploads in a quarter of the time.
    private sealed class Page
    {
        public readonly AlphaTexture Texture;
        public int ShelfY, ShelfH, CursorX;
        public bool Dirty;
        public Page(string name) => Texture = new AlphaTexture(PageSize, PageSize) { Name = name };

        public void Clear()
        {
            Array.Clear(Texture.Pixels);
            ShelfY = ShelfH = CursorX = 0;
            Dirty = true;
        }
    }

    private Font(string name, FontFace? face, int bitmapSize)
    {
        Name = name; Face = face; _bitmapSize = bitmapSize;
        if (face != null)
        {
            float line = face.Ascender + face.Descender;
            EmScale = 1f / line;
            Baseline = face.Ascender / line;
        }
    }

    public string Name { get; }
    /// <summary>The vector face, or null for bitmap fonts and the stand-in.</summary>
    public FontFace? Face { get; }
    /// <summary>A font to try before the faces found for a script.</summary>
    public Font? Fallback { get; set; }
    public bool IsBitmap => _bitmapSize > 0;
    /// <summary>True for the stand-in with metrics and no pictures (no font found and no window).</summary>
    public bool IsPlaceholder { get; private init; }
    /// <summary>Line height as a fraction of the font size.</summary>
    public float LineHeight { get; init; } = 1.15f;
    /// <summary>The em size as a fraction of the font size: the font size is the face's ascender-to-descender height.</summary>
    public float EmScale { get; } = 1f;
    /// <summary>The baseline's distance below the top of the line as a fraction of the font size (0 for bitmap
    /// fonts, whose glyph offsets are from the top).</summary>
    public float Baseline { get; }

    /// <summary>A vector font over a face.</summary>
    public static Font FromFace(FontFace face, string? name = null) => new(name ?? face.Name, face, 0);

    /// <summary>A fixed-size font from a ready atlas: glyph metrics are in pixels of <paramref name="baseSize"/>.</summary>
    public static Font FromBitmap(string name, int baseSize, Texture2D? atlas, IEnumerable<Glyph> glyphs, float lineHeight = 1.2f)
    {
        var f = new Font(name, null, Math.Max(1, baseSize)) { LineHeight = lineHeight };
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
        var f = new Font(name, null, 100) { IsPlaceholder = true, LineHeight = 1.2f };
        for (int cp = 0x20; cp < 0x2000; cp++)
            f._glyphs[Key(cp, 100)] = new Glyph { Codepoint = cp, PixelSize = 100, Advance = advance * 100f, Found = true };
        return f;
    }

    private static long Key(long id, int px) => ((long)px << 32) | (uint)id;

    /// <summary>The raster size for a font size of <paramref name="pixels"/> on screen: the em in pixels for
    /// vector fonts, the one size of bitmap fonts.</summary>
    public int RasterSize(float pixels) => IsBitmap ? _bitmapSize : Math.Clamp((int)MathF.Round(pixels * EmScale), 4, MaxRasterSize);

    // ---- code points ------------------------------------------------------------------------------------

    /// <summary>Does this font itself (not its fallbacks) draw <paramref name="cp"/>?</summary>
    public bool Covers(int cp)
    {
        if (Face != null) return Face.TryGetGlyph(cp, out _);
        return _glyphs.TryGetValue(Key(cp, _bitmapSize), out var g) && g.Found;
    }

    /// <summary>The first font of the chain that draws <paramref name="cp"/>; asks <see cref="Fonts"/> for a face
    /// of the code point's script once when none does. Null when no font has it.</summary>
    public Font? FontFor(int cp)
    {
        if (Covers(cp)) return this;
        for (var f = Fallback; f != null; f = f.Fallback) if (f.Covers(cp)) return f;
        foreach (var f in _found) if (f.Covers(cp)) return f;
        if (IsPlaceholder) return null;
        var more = Fonts.FindFallback(this, cp);
        if (more == null || !more.Covers(cp) || _found.Contains(more)) return null;
        _found.Add(more);
        return more;
    }

    /// <summary>Forgets the faces found for scripts (the preferred language changed).</summary>
    public void ForgetFoundFallbacks()
    {
        if (_found.Count == 0) return;
        _found.Clear();
        AtlasGeneration++;
    }

    /// <summary>Makes sure the glyphs of <paramref name="codepoints"/> exist at the raster size for a font size of
    /// <paramref name="px"/> pixels (for vector fonts; bitmap fonts have theirs).</summary>
    public void Ensure(ReadOnlySpan<int> codepoints, int px)
    {
        if (Face == null) return;
        int em = RasterSize(px);
        foreach (int cp in codepoints)
            if (cp >= 0x20 && Face.TryGetGlyph(cp, out var gid)) TryGetRaster(gid, em, out _);
        FlushPages();
    }

    /// <summary>The glyph of <paramref name="cp"/> for a font size of <paramref name="px"/> pixels, from this font or
    /// its fallbacks; false when none has it.</summary>
    public bool TryGetGlyph(int cp, int px, out Glyph glyph)
    {
        int em = RasterSize(px);
        for (var f = this; f != null; f = f.Fallback)
        {
            if (f.Face != null)
            {
                if (f.Face.TryGetGlyph(cp, out var gid) && f.TryGetRaster(gid, em, out glyph)) { f.FlushPages(); return true; }
            }
            else if (f._glyphs.TryGetValue(Key(cp, f._bitmapSize), out glyph) && glyph.Found) return true;
        }
        glyph = default;
        return false;
    }

    // ---- glyph indices ------------------------------------------------------------------------------------

    /// <summary>
    /// The raster of glyph <paramref name="id"/> (a glyph index for vector fonts, a code point for bitmap ones)
    /// at <paramref name="emPixels"/>; rasterized into an atlas page on first use. Call <see cref="FlushPages"/>
    /// once after a batch.
    /// </summary>
    public bool TryGetRaster(uint id, int emPixels, out Glyph glyph)
    {
        int size = IsBitmap ? _bitmapSize : emPixels;
        long key = Key(id, size);
        if (_glyphs.TryGetValue(key, out glyph)) return glyph.Found;
        if (Face == null) return false;
        // The first glyph at a size brings the printable ASCII ones with it, so counters that change every frame
        // (digits, signs) never rasterize mid-play.
        if (_sizesStarted.Add(size)) RasterizeAscii(size);
        if (_glyphs.TryGetValue(key, out glyph)) return glyph.Found;
        RasterizeOne(id, size);
        return _glyphs.TryGetValue(key, out glyph) && glyph.Found;
    }

    private void RasterizeAscii(int size)
    {
        for (int cp = 0x20; cp < 0x7F; cp++)
            if (Face!.TryGetGlyph(cp, out var gid)) RasterizeOne(gid, size);
    }

    private void RasterizeOne(uint id, int size)
    {
        long key = Key(id, size);
        if (_glyphs.ContainsKey(key)) return;
        _sink ??= AddGlyph;
        _sinkKey = key; _sinkSize = size;
        try { Face!.Rasterize(id, size, _sink); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Exception(e, $"Glyph {id} of font '{Name}' could not be rasterized");
        }
        if (!_glyphs.ContainsKey(key)) _glyphs[key] = new Glyph { Codepoint = (int)id, PixelSize = size, Found = false };
    }

    /// <summary>Marks the start of one text's layout: a font fills its pages at most once per layout before it
    /// grows past its budget, so one text needing more than the budget cannot drop its own glyphs in a loop.</summary>
    internal static void BeginLayout() => _layoutStamp++;

    private void AddGlyph(int w, int h, int offX, int offY, float advance, ReadOnlySpan<byte> alpha)
    {
        var g = new Glyph { Codepoint = (int)(uint)_sinkKey, PixelSize = _sinkSize, Advance = advance, OffsetX = offX, OffsetY = offY, Width = w, Height = h, Found = true };
        if (w > 0 && h > 0 && alpha.Length >= w * h && w + Padding <= PageSize && h + Padding <= PageSize)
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
        _glyphs[_sinkKey] = g;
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
            if (_pages.Count >= MaxPages && _resetStamp != _layoutStamp) DropGlyphs();
            else if (_pages.Count >= MaxPages) Log.Info($"Font '{Name}': one text needs more than {MaxPages} glyph pages; growing.");
            page = _spare.Count > 0 ? _spare.Pop() : new Page($"{Name} glyphs {_pages.Count}");
            _pages.Add(page);
        }
        x = page.CursorX + 1; y = page.ShelfY + 1;
        page.CursorX += pw;
        page.ShelfH = Math.Max(page.ShelfH, ph);
        return page;
    }

    // The budget is full: every glyph goes, the pages are wiped for reuse, and texts lay out again.
    private void DropGlyphs()
    {
        _resetStamp = _layoutStamp;
        _glyphs.Clear();
        _sizesStarted.Clear();
        for (int i = _pages.Count - 1; i >= 0; i--) { _pages[i].Clear(); _spare.Push(_pages[i]); }
        _pages.Clear();
        AtlasGeneration++;
    }

    /// <summary>Drops every glyph and frees the atlas pages' memory and textures (a face no text uses any more);
    /// glyphs asked for later are made again.</summary>
    public void ReleaseGlyphs()
    {
        if (Face == null) return;
        _glyphs.Clear();
        _sizesStarted.Clear();
        foreach (var p in _pages) p.Texture.Dispose();
        foreach (var p in _spare) p.Texture.Dispose();
        _pages.Clear();
        _spare.Clear();
        AtlasGeneration++;
    }

    /// <summary>
    /// Makes <paramref name="pages"/> atlas pages ahead of need and creates their GPU textures now (while loading),
    /// so a screen that brings many new glyphs only writes into existing pages instead of creating them mid-frame.
    /// </summary>
    public void PreparePages(int pages)
    {
        if (Face == null) return;
        pages = Math.Min(pages, MaxPages);
        while (_pages.Count + _spare.Count < pages) _spare.Push(new Page($"{Name} glyphs {_pages.Count + _spare.Count}"));
        foreach (var p in _pages) p.Texture.Upload();
        foreach (var p in _spare) p.Texture.Upload();
    }

    /// <summary>Pages made, in use or prepared (for diagnostics).</summary>
    public int PreparedPageCount => _pages.Count + _spare.Count;

    /// <summary>Sends changed pages to the GPU on their next use.</summary>
    public void FlushPages()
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
