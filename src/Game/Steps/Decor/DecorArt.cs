using System.Numerics;
using Engine;
using Engine.Rendering;
using PixelImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>Materials and small generated textures shared by the decoration models: glossy sugar, matte
/// sponge, wax with candy stripes, seeded strawberry skin. Made once per look and shared by every copy.</summary>
public static class DecorArt
{
    private static readonly Dictionary<(Color, float, float, float), Material> Plain = new();
    private static readonly Dictionary<(string, Color, Color), Material> Textured = new();

    /// <summary>A lit material of one colour; <paramref name="specular"/> and <paramref name="gloss"/> make sugar
    /// and chocolate shine, <paramref name="rim"/> softens the silhouette.</summary>
    public static Material Lit(Color color, float specular = 0.2f, float gloss = 16f, float rim = 0.3f)
    {
        var key = (color, specular, gloss, rim);
        if (Plain.TryGetValue(key, out var m)) return m;
        m = Material.Create("Lit", color);
        m.Name = "decor " + color.ToHex();
        m.SetFloat("_Specular", specular);
        m.SetFloat("_Gloss", gloss);
        m.SetFloat("_Rim", rim);
        Plain[key] = m;
        return m;
    }

    public static Material Lit(string hex, float specular = 0.2f, float gloss = 16f, float rim = 0.3f) =>
        Lit(Color.FromHex(hex), specular, gloss, rim);

    /// <summary>A glowing, unshaded colour (flames, sparks).</summary>
    public static Material Glow(Color color)
    {
        var key = ("glow", color, color);
        if (Textured.TryGetValue(key, out var m)) return m;
        m = Material.Create("Unlit", color);
        m.Name = "decor glow";
        Textured[key] = m;
        return m;
    }

    /// <summary>Candy stripes winding round a candle: <paramref name="count"/> diagonal bands.</summary>
    public static Material Striped(Color ground, Color stripe, int count = 4) => TexturedLit("stripes" + count, ground, stripe, (x, y) =>
    {
        float t = (x + y) * count;
        float f = t - MathF.Floor(t);
        return Smooth(MathF.Abs(f - 0.5f), 0.22f, 0.26f);
    });

    /// <summary>Little seeds in staggered rows (strawberries).</summary>
    public static Material Seeded(Color skin, Color seed) => TexturedLit("seeds", skin, seed, (x, y) =>
    {
        float gx = x * 10, gy = y * 8;
        float row = MathF.Floor(gy);
        float cx = gx + (row % 2) * 0.5f;
        float dx = cx - MathF.Floor(cx) - 0.5f, dy = gy - row - 0.5f;
        return 1 - Smooth(MathF.Sqrt(dx * dx * 4 + dy * dy), 0.14f, 0.2f);
    });

    /// <summary>Fine sprinkled dots (number candles, the castle).</summary>
    public static Material Dotted(Color ground, Color dot) => TexturedLit("dots", ground, dot, (x, y) =>
    {
        float gx = x * 6, gy = y * 6;
        float row = MathF.Floor(gy);
        float cx = gx + (row % 2) * 0.5f;
        float dx = cx - MathF.Floor(cx) - 0.5f, dy = gy - row - 0.5f;
        return 1 - Smooth(MathF.Sqrt(dx * dx + dy * dy), 0.16f, 0.2f);
    });

    private static float Smooth(float v, float a, float b) => Math.Clamp((v - a) / (b - a), 0, 1);

    /// <summary>A 128-pixel texture mixing two colours by <paramref name="accentAmount"/> (0 ground, 1 accent).</summary>
    private static Material TexturedLit(string pattern, Color ground, Color accent, Func<float, float, float> accentAmount)
    {
        var key = (pattern, ground, accent);
        if (Textured.TryGetValue(key, out var m)) return m;
        const int n = 128;
        var img = new PixelImage(n, n, ground);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float k = accentAmount((x + 0.5f) / n, (y + 0.5f) / n);
                img.SetPixel(x, y, Color.Lerp(ground, accent, k));
            }
        var tex = new Texture2D(img, FilterMode.Bilinear, WrapMode.Repeat) { Name = "decor " + pattern };
        m = Material.Create("Lit", Color.White, tex);
        m.Name = "decor " + pattern;
        m.SetFloat("_Specular", 0.25f);
        m.SetFloat("_Gloss", 20f);
        m.SetFloat("_Rim", 0.3f);
        Textured[key] = m;
        return m;
    }

    /// <summary>A drop-shaped flame outline revolved: round at the bottom, pointed at the top, base at y = 0.</summary>
    public static Mesh FlameMesh(float height)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < pts.Length; i++)
        {
            float t = i / (float)(pts.Length - 1);
            float r = MathF.Sin(MathF.PI * MathF.Pow(t, 0.6f)) * height * 0.28f * (1 - t * 0.35f);
            pts[i] = new Vector2(i == pts.Length - 1 ? 0 : r, t * height);
        }
        pts[0] = new Vector2(0, 0);
        return MeshFactory.Revolve(pts, 16);
    }
}
