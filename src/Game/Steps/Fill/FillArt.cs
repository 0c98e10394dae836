using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using EngineImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// Generated art of the fill tool: the paste patterns, the option icons, the blob's soft round mask, and the
/// area masks (round, heart, star, crescent and letter shapes) that mark where to pour.
/// </summary>
public static class FillArt
{
    public const int PatternSize = 128;
    /// <summary>Pattern tiles across the paint texture at pattern scale 1.</summary>
    public const float PatternTiles = 6f;
    public const string MaskShapes = "round, heart, star, crescent, square, ring, letter-C, letter-L, letter-T, letter-U";

    private static Texture2D? _brushMask;
    private static Mesh? _quad;
    // Masks of the levels in play only: up to 4 MB each, and levels bring ever new shapes and sizes.
    private static readonly TrimmedCache<string, EngineImage> MaskCache = new();

    /// <summary>A repeating tile of the pattern in <paramref name="accent"/> on <paramref name="ground"/>, with a soft
    /// cream shading so the paste looks piped rather than printed.</summary>
    public static Texture2D PatternTexture(string pattern, Color ground, Color accent)
    {
        const int n = PatternSize;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n, v = (y + 0.5f) / n;
                float k = Math.Clamp(PastrySkinFactory.Coverage(pattern, u, v), 0, 1);
                px[x + y * n] = Color.Lerp(ground, accent, k).WithAlpha(1);
            }
        var t = Texture2D.FromColors(n, n, px, FilterMode.Bilinear, WrapMode.Repeat);
        t.Name = "fill pattern " + pattern;
        return t;
    }

    /// <summary>The option button's picture: a round dollop of the colour, or of the pattern.</summary>
    public static Sprite OptionIcon(FillManualOption option)
    {
        var tile = option.HasPattern ? null : (Color?)option.color;
        return GlossyDisc(uv => tile ?? Color.Lerp(option.color, option.accent,
            Math.Clamp(PastrySkinFactory.Coverage(option.pattern, uv.X * 1.5f % 1, uv.Y * 1.5f % 1), 0, 1)), "fill option", 0.12f, 0.55f);
    }

    /// <summary>A 128-pixel round icon like a drop of glaze: <paramref name="colourAt"/> (over uv 0-1) slightly
    /// darker towards the rim, a glossy highlight on the upper left, a soft edge.</summary>
    public static Sprite GlossyDisc(Func<System.Numerics.Vector2, Color> colourAt, string name, float rimShade, float shineStrength)
    {
        const int n = 128;
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((0.94f - d) * 40f, 0, 1);
                Color c = colourAt(new System.Numerics.Vector2((x + 0.5f) / n, (y + 0.5f) / n));
                float hx = dx + 0.35f, hy = dy - 0.4f;
                float shine = Math.Clamp(1 - MathF.Sqrt(hx * hx + hy * hy) * 3.2f, 0, 1) * shineStrength;
                float shade = 1 - rimShade * Math.Clamp(d, 0, 1);
                c = Color.Lerp(new Color(c.R * shade, c.G * shade, c.B * shade, 1), Color.White, shine);
                px[x + y * n] = c.WithAlpha(a);
            }
        return new Sprite(Texture2D.FromColors(n, n, px), name: name);
    }

    /// <summary>The blob's round mask: opaque inside, a soft rim.</summary>
    public static Texture2D BrushMask()
    {
        if (_brushMask is { IsDisposed: false }) return _brushMask;
        _brushMask = PaintStamp.SoftDisc(64, 10f);
        _brushMask.Name = "fill brush mask";
        return _brushMask;
    }

    /// <summary>A unit quad in the painter's plane; its uv spans the brush mask.</summary>
    public static Mesh BrushQuad() => _quad is { IsDisposed: false } ? _quad : _quad = MeshFactory.Quad(1, 1);

    /// <summary>
    /// An area mask of <paramref name="width"/> × <paramref name="height"/> pixels (1024 pixels span 3.735 units):
    /// opaque inside the shape. Unknown shapes give none (the caller reports it).
    /// </summary>
    public static EngineImage? Mask(string shape, int width, int height)
    {
        var key = $"{shape} {width} {height}";
        if (MaskCache.TryGetValue(key, out var cached)) return cached;
        Func<float, float, float>? sdf = Shape(shape);
        if (sdf == null || width <= 0 || height <= 0 || width > 1024 || height > 1024) return null;
        var img = new EngineImage(width, height);
        float s = MathF.Min(width, height) * 0.5f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Shape space: the shorter side spans -1..1, y up as the player sees the cake top: the glaze
                // grid puts the mask's first row at the far side, so rows count downwards.
                float u = (x + 0.5f - width * 0.5f) / s, v = (height * 0.5f - y - 0.5f) / s;
                float d = sdf(u, v);
                float a = Math.Clamp(0.5f - d * s, 0, 1);
                // Red at full marks the inside for the outline tracer; alpha is what the glaze and the score read.
                img.SetPixel(x, y, new Color(a, a, a, a));
            }
        MaskCache[key] = img;
        return img;
    }

    public static bool IsShape(string shape) => Shape(shape) != null;

    /// <summary>Signed distance (negative inside) in shape space, where the shape fills about -0.95..0.95.</summary>
    private static Func<float, float, float>? Shape(string shape) => shape switch
    {
        "round" => (u, v) => MathF.Sqrt(u * u + v * v) - 0.95f,
        "square" => (u, v) => RoundBox(u, v, 0.8f, 0.8f, 0.15f),
        "ring" => (u, v) => MathF.Abs(MathF.Sqrt(u * u + v * v) - 0.68f) - 0.27f,
        "heart" => Heart,
        "star" => Star,
        "crescent" => (u, v) => MathF.Max(MathF.Sqrt(u * u + v * v) - 0.95f, -(MathF.Sqrt((u - 0.42f) * (u - 0.42f) + (v - 0.18f) * (v - 0.18f)) - 0.72f)),
        "letter-C" => (u, v) => MathF.Max(MathF.Abs(MathF.Sqrt(u * u + v * v) - 0.66f) - 0.26f, -(u - 0.2f - MathF.Abs(v) * 0.2f) * (u > 0.2f ? 1 : -1) - 0.02f),
        "letter-L" => (u, v) => MathF.Min(RoundBox(u + 0.5f, v, 0.26f, 0.92f, 0.08f), RoundBox(u, v + 0.66f, 0.76f, 0.26f, 0.08f)),
        "letter-T" => (u, v) => MathF.Min(RoundBox(u, v + 0.1f, 0.26f, 0.84f, 0.08f), RoundBox(u, v - 0.66f, 0.9f, 0.26f, 0.08f)),
        "letter-U" => LetterU,
        _ => null,
    };

    private static float RoundBox(float u, float v, float hx, float hy, float r)
    {
        float qx = MathF.Abs(u) - hx + r, qy = MathF.Abs(v) - hy + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static float LetterU(float u, float v)
    {
        // Two uprights joined by a round bowl at the bottom.
        float bowl = v < -0.15f ? MathF.Abs(MathF.Sqrt(u * u + (v + 0.15f) * (v + 0.15f)) - 0.6f) - 0.26f : float.MaxValue;
        float left = RoundBox(u + 0.6f, v - 0.35f, 0.26f, 0.55f, 0.08f);
        float right = RoundBox(u - 0.6f, v - 0.35f, 0.26f, 0.55f, 0.08f);
        return MathF.Min(bowl, MathF.Min(left, right));
    }

    private static float Heart(float u, float v)
    {
        // A rounded heart, point down: two round lobes on a square turned 45°, in a frame where the point is
        // at the origin and the lobes reach about one unit up; scaled to fill the mask.
        const float k = 0.62f;
        float x = MathF.Abs(u) * k, y = (v + 0.9f) * k;
        float d;
        if (x + y > 1f) d = MathF.Sqrt((x - 0.25f) * (x - 0.25f) + (y - 0.75f) * (y - 0.75f)) - MathF.Sqrt(2f) / 4f;
        else
        {
            float m = MathF.Max(x + y, 0f) * 0.5f;
            float a = x * x + (y - 1f) * (y - 1f), b = (x - m) * (x - m) + (y - m) * (y - m);
            d = MathF.Sqrt(MathF.Min(a, b)) * MathF.Sign(x - y);
        }
        return d / k;
    }

    private static float Star(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        float a = MathF.Atan2(u, v);
        float sector = MathF.Tau / 5;
        float t = MathF.Abs(((a % sector) + sector) % sector - sector / 2) / (sector / 2);
        // t is 1 towards a tip (straight up first), 0 between two tips.
        float edge = 0.42f + 0.55f * t * t;
        return (r - edge) * 0.6f;
    }

    /// <summary>The mask's pixels in the library's pixel layout.</summary>
    public static ReadOnlySpan<Kestrova.Color32> Pixels(EngineImage mask) => System.Runtime.InteropServices.MemoryMarshal.Cast<byte, Kestrova.Color32>(mask.Pixels);
}
