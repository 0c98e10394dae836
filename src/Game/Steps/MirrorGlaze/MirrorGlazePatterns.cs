using System.Numerics;
using Engine;
using Engine.Rendering;
using EngineImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// Generated mirror-glaze patterns, drawn over the tier's polar uv (the top's centre in the middle, the side's
/// bottom at the rim of the uv disc), in two colours. Made once per name and colours and kept for the run.
/// </summary>
public static class MirrorGlazePatterns
{
    public const int Size = 256;
    public static readonly string[] Names = { "marble", "galaxy", "stripes", "hearts", "gradient", "swirl" };
    private static PerRuntime<TrimmedCache<(string, Color, Color), Texture2D>> _cache;

    public static bool IsPattern(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    /// <summary>The pattern texture; an unknown name draws the gradient.</summary>
    public static Texture2D Get(string name, Color main, Color accent)
    {
        var cache = _cache.Value ??= new();
        var key = (name, main, accent);
        if (cache.TryGetValue(key, out var t) && !t.IsDisposed) return t;
        t = new Texture2D(Drawn.GetOrAdd(key, DrawKey), FilterMode.Bilinear, WrapMode.Clamp) { Name = "glaze " + name };
        cache[key] = t;
        return t;
    }

    // Pictures drawn, from any thread; the textures made from them belong to the main thread.
    private static readonly TrimmedCache<(string, Color, Color), EngineImage> Drawn = new();
    private static readonly Func<(string, Color, Color), EngineImage> DrawKey = k => Draw(k.Item1, k.Item2, k.Item3);

    /// <summary>Draws the pattern ahead (the costly part, pixel by pixel), on any thread, so <see cref="Get"/> only
    /// makes the texture.</summary>
    public static void Prepare(string name, Color main, Color accent) => Drawn.GetOrAdd((name, main, accent), DrawKey);

    /// <summary>The pattern as an image (rows with v growing).</summary>
    public static EngineImage Draw(string name, Color main, Color accent)
    {
        var img = new EngineImage(Size, Size);
        Func<Vector2, Color> shade = name switch
        {
            "marble" => uv => Marble(uv, main, accent),
            "galaxy" => uv => Galaxy(uv, main, accent),
            "stripes" => uv => Stripes(uv, main, accent),
            "hearts" => uv => Hearts(uv, main, accent),
            "swirl" => uv => Swirl(uv, main, accent),
            _ => uv => Gradient(uv, main, accent),
        };
        img.Generate((x, y) => shade(new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size)));
        return img;
    }

    // ---- the patterns -----------------------------------------------------------------------------------

    private static Color Marble(Vector2 uv, Color a, Color b)
    {
        var p = uv * 5f;
        float warp = Fbm(p * 0.8f + new Vector2(3.1f, 1.7f));
        float veins = MathF.Abs(MathF.Sin((p.X + p.Y * 0.6f + warp * 3.5f) * 2.2f));
        float vein = 1f - MathF.Pow(veins, 0.22f);
        float cloud = Fbm(p * 1.7f) * 0.35f;
        var c = Color.Lerp(a, Color.Lerp(a, b, 0.5f), cloud);
        return Color.Lerp(c, b, Math.Clamp(vein * 1.6f, 0, 1));
    }

    private static Color Galaxy(Vector2 uv, Color a, Color b)
    {
        var p = uv * 4f;
        float n = Fbm(p + new Vector2(Fbm(p * 1.3f) * 1.5f, 0));
        var deep = Color.Lerp(a, Color.Black, 0.35f);
        var c = Color.Lerp(deep, b, Smooth(0.45f, 0.85f, n));
        c = Color.Lerp(c, Color.Lerp(a, Color.White, 0.3f), Smooth(0.62f, 0.95f, Fbm(p * 2.1f + new Vector2(7, 2))) * 0.5f);
        // Stars: a few cells of a fine grid light up.
        var cell = new Vector2(MathF.Floor(uv.X * 90), MathF.Floor(uv.Y * 90));
        float h = Hash(cell);
        if (h > 0.965f)
        {
            var f = new Vector2(uv.X * 90 - cell.X, uv.Y * 90 - cell.Y) - new Vector2(0.5f);
            float star = Math.Clamp(1f - f.Length() * 2.6f, 0, 1);
            c = Color.Lerp(c, Color.White, star * (h - 0.965f) / 0.035f * 0.9f + star * 0.1f);
        }
        return c;
    }

    private static Color Stripes(Vector2 uv, Color a, Color b)
    {
        // Rings round the centre: bands round the top and round the side.
        float r = (uv - new Vector2(0.5f)).Length();
        float s = 0.5f + 0.5f * MathF.Sin(r * 60f);
        return Color.Lerp(a, b, Smooth(0.35f, 0.65f, s));
    }

    private static Color Hearts(Vector2 uv, Color a, Color b)
    {
        const float cells = 11f;
        var p = uv * cells;
        var cell = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        // Every other row shifted half a cell.
        if ((int)cell.Y % 2 == 1) { p.X += 0.5f; cell.X = MathF.Floor(p.X); }
        var f = new Vector2(p.X - cell.X, p.Y - cell.Y) - new Vector2(0.5f, 0.45f);
        f *= 2.6f;
        // Heart curve (x² + y² − 1)³ − x² y³ ≤ 0, point up in v.
        float x = f.X, y = f.Y;
        float q = x * x + y * y - 1;
        float inside = q * q * q - x * x * y * y * y;
        float heart = Smooth(0.02f, -0.02f, inside);
        return Color.Lerp(a, b, heart);
    }

    private static Color Gradient(Vector2 uv, Color a, Color b)
    {
        float r = (uv - new Vector2(0.5f)).Length() / 0.5f;
        return Color.Lerp(a, b, Smooth(0.15f, 0.95f, r));
    }

    private static Color Swirl(Vector2 uv, Color a, Color b)
    {
        var d = uv - new Vector2(0.5f);
        float ang = MathF.Atan2(d.Y, d.X), r = d.Length();
        float s = 0.5f + 0.5f * MathF.Sin(ang * 5f + r * 28f + Fbm(uv * 6f) * 2f);
        return Color.Lerp(a, b, Smooth(0.3f, 0.7f, s));
    }

    // ---- noise ------------------------------------------------------------------------------------------

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    private static float Hash(Vector2 p)
    {
        float h = MathF.Sin(p.X * 127.1f + p.Y * 311.7f) * 43758.5453f;
        return h - MathF.Floor(h);
    }

    private static float Noise(Vector2 p)
    {
        var i = new Vector2(MathF.Floor(p.X), MathF.Floor(p.Y));
        var f = p - i;
        var u = f * f * (new Vector2(3) - 2 * f);
        float a = Hash(i), b = Hash(i + Vector2.UnitX), c = Hash(i + Vector2.UnitY), d = Hash(i + Vector2.One);
        return a + (b - a) * u.X + (c - a) * u.Y + (a - b - c + d) * u.X * u.Y;
    }

    private static float Fbm(Vector2 p)
    {
        float sum = 0, amp = 0.5f;
        for (int o = 0; o < 4; o++) { sum += Noise(p) * amp; p = p * 2.03f + new Vector2(1.7f, 9.2f); amp *= 0.5f; }
        return sum / 0.9375f;
    }
}
