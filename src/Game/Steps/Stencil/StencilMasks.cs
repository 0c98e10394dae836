using System.Numerics;
using Engine;
using Engine.Rendering;
using EngineImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// Generated stencil patterns for the side of a round tier: a band of motifs once round the tier (u: the turn,
/// v: up the side). The mask's alpha is where icing goes through; the sheet's picture is its negative, a tinted
/// plastic sheet with the motifs cut out. Made once per name and kept for the run.
/// </summary>
public static class StencilMasks
{
    public const int Width = 512, Height = 128;
    /// <summary>Motifs round the tier.</summary>
    public const int Repeats = 8;
    public static readonly string[] Names = { "stars", "hearts", "lace", "letters", "flowers", "dots" };
    private static PerRuntime<TrimmedCache<string, (Texture2D Mask, Texture2D Sheet)>> _cache;

    public static bool IsMask(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    public static Texture2D Mask(string name) => Get(name).Mask;

    public static Texture2D Sheet(string name) => Get(name).Sheet;

    private static (Texture2D Mask, Texture2D Sheet) Get(string name)
    {
        var cache = _cache.Value ??= new();
        if (cache.TryGetValue(name, out var t) && !t.Mask.IsDisposed) return t;
        var (mask, sheet) = Drawn.GetOrAdd(name, Draw);
        t = (new Texture2D(mask, FilterMode.Bilinear, WrapMode.Repeat) { Name = "stencil " + name },
             new Texture2D(sheet, FilterMode.Bilinear, WrapMode.Repeat) { Name = "stencil sheet " + name });
        cache[name] = t;
        return t;
    }

    // Pictures drawn, from any thread; the textures made from them belong to the main thread.
    private static readonly TrimmedCache<string, (EngineImage Mask, EngineImage Sheet)> Drawn = new();

    /// <summary>Draws the pattern and its sheet ahead (the costly part), on any thread, so the textures only need
    /// making when the pattern is first shown.</summary>
    public static void Prepare(string name) => Drawn.GetOrAdd(name, Draw);

    private static (EngineImage Mask, EngineImage Sheet) Draw(string name)
    {
        var mask = new EngineImage(Width, Height);
        var sheet = new EngineImage(Width, Height);
        mask.Generate((x, y) => new Color(1, 1, 1, Coverage(name, (x + 0.5f) / Width, (y + 0.5f) / Height)));
        // The sheet is the mask's complement: read back rather than evaluating the pattern twice.
        sheet.Generate((x, y) => new Color(1, 1, 1, 0.6f * (1 - mask.GetPixel(x, y).A)));
        return (mask, sheet);
    }

    /// <summary>How much of the point (u round the tier, v up the side) the stencil lets through, 0 to 1.</summary>
    public static float Coverage(string name, float u, float v)
    {
        // u runs round the tier the other way from how a reader's eye moves over its side, so the word is laid
        // mirrored in u to read left to right (and each letter the right way round) on the cake.
        if (name == "letters") u = 1f - u;
        // Each motif cell is square on the side of a standard tier (circumference ≈ 3 × the band's height × repeats).
        float cu = u * Repeats, cell = MathF.Floor(cu);
        var p = new Vector2((cu - cell - 0.5f) * 2f, (v - 0.5f) * 2f);
        float d = name switch
        {
            "stars" => Star(p * 1.25f),
            "hearts" => Heart(p * 1.3f),
            "lace" => Lace(p, v),
            "letters" => Letter((int)cell % Word.Length, p),
            "flowers" => Flower(p * 1.2f),
            _ => p.Length() - 0.45f,
        };
        // A soft edge a pixel or so wide.
        return Math.Clamp(0.5f - d * 40f, 0, 1);
    }

    private static float Star(Vector2 p)
    {
        // Five points, one straight up: the edge radius runs from the notches (0.34) to the points (0.82).
        float a = MathF.Atan2(p.X, p.Y), r = p.Length();
        const float sector = MathF.Tau / 5;
        float m = ((a % sector) + sector) % sector;
        float t = MathF.Abs(m - sector / 2) / (sector / 2);
        return r - (0.34f + 0.48f * t * t);
    }

    private static float Heart(Vector2 p)
    {
        float x = p.X * 1.1f, y = p.Y * 1.1f + 0.15f;
        float q = x * x + y * y - 0.55f;
        float f = q * q * q - x * x * y * y * y;
        return f * 2f;
    }

    private static float Flower(Vector2 p)
    {
        float a = MathF.Atan2(p.Y, p.X), r = p.Length();
        float petals = 0.42f + 0.28f * MathF.Abs(MathF.Cos(a * 2.5f));
        float centre = r - 0.16f;
        // The centre is cut free of the petals by a thin ring.
        float ring = MathF.Abs(r - 0.22f) - 0.03f;
        return MathF.Max(MathF.Min(r - petals, centre), -ring);
    }

    private static float Lace(Vector2 p, float v)
    {
        // Scallops along the bottom, a row of dots above them, small holes in a line near the top.
        float scallop = (new Vector2(p.X, p.Y + 0.55f)).Length() - 0.45f;
        scallop = MathF.Max(scallop, -(p.Y + 0.75f));
        float dot = (new Vector2(p.X, p.Y - 0.15f)).Length() - 0.17f;
        float frac = p.X * 2f - MathF.Floor(p.X * 2f + 0.5f);
        float hole = (new Vector2(frac * 0.5f, p.Y - 0.62f)).Length() - 0.07f;
        return MathF.Min(MathF.Min(scallop, dot), hole);
    }

    // ---- letters: a 5 × 7 block font, one letter per motif ------------------------------------------------

    private const string Word = "SWEETCAK";
    private static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['S'] = new[] { " ### ", "#   #", "#    ", " ### ", "    #", "#   #", " ### " },
        ['W'] = new[] { "#   #", "#   #", "#   #", "# # #", "# # #", "## ##", "#   #" },
        ['E'] = new[] { "#####", "#    ", "#    ", "#### ", "#    ", "#    ", "#####" },
        ['T'] = new[] { "#####", "  #  ", "  #  ", "  #  ", "  #  ", "  #  ", "  #  " },
        ['C'] = new[] { " ### ", "#   #", "#    ", "#    ", "#    ", "#   #", " ### " },
        ['A'] = new[] { " ### ", "#   #", "#   #", "#####", "#   #", "#   #", "#   #" },
        ['K'] = new[] { "#   #", "#  # ", "# #  ", "##   ", "# #  ", "#  # ", "#   #" },
    };

    private static float Letter(int index, Vector2 p)
    {
        var g = Glyphs[Word[index]];
        // The glyph fills the middle of the cell: 5 columns over x ±0.5, 7 rows over y ±0.7 (row 0 at the top).
        float gx = (p.X + 0.5f) * 5f, gy = (0.7f - p.Y) / 1.4f * 7f;
        int cx = (int)MathF.Floor(gx), cy = (int)MathF.Floor(gy);
        if (cx < 0 || cx > 4 || cy < 0 || cy > 6) return 1f;
        if (g[cy][cx] != '#') return 1f;
        // Solid blocks that join their neighbours into whole strokes (a gap between them read as a mosaic).
        float fx = gx - cx - 0.5f, fy = gy - cy - 0.5f;
        return (MathF.Max(MathF.Abs(fx), MathF.Abs(fy)) - 0.52f) * 0.2f;
    }
}
