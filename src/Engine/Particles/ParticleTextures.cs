using Engine.Rendering;

namespace Engine.Particles;

/// <summary>Small procedural sprites for particles, white so the particle colour tints them. Made once on first use.</summary>
public static class ParticleTextures
{
    private const int Size = 64;
    private static Texture2D? _dot, _sparkle, _confetti, _smoke, _coin;

    /// <summary>A soft round dot (glows, glitter, generic puffs).</summary>
    public static Texture2D SoftDot => _dot ??= Make("particle dot", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = 1f - Smooth(0.15f, 1f, r);
        return (1f, a * a);
    });

    /// <summary>A four-pointed twinkle with a bright core.</summary>
    public static Texture2D Sparkle => _sparkle ??= Make("particle sparkle", (x, y) =>
    {
        float ax = MathF.Abs(x), ay = MathF.Abs(y), r = MathF.Sqrt(x * x + y * y);
        float rays = MathF.Max(MathF.Exp(-ax * 14f) * (1f - ay), MathF.Exp(-ay * 14f) * (1f - ax));
        float core = MathF.Exp(-r * r * 18f);
        float a = Math.Clamp(rays * 0.9f + core, 0f, 1f) * (1f - Smooth(0.8f, 1f, r));
        return (1f, a);
    });

    /// <summary>A rounded paper rectangle, lightly shaded so tumbling pieces catch the light.</summary>
    public static Texture2D Confetti => _confetti ??= Make("particle confetti", (x, y) =>
    {
        float dx = MathF.Max(0f, MathF.Abs(x) - 0.75f), dy = MathF.Max(0f, MathF.Abs(y) - 0.45f);
        float d = MathF.Sqrt(dx * dx + dy * dy);
        float a = 1f - Smooth(0.12f, 0.2f, d);
        return (0.85f + 0.15f * (y * 0.5f + 0.5f), a);
    });

    /// <summary>A lumpy soft cloud.</summary>
    public static Texture2D Smoke => _smoke ??= Make("particle smoke", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float lumps = 0.75f + 0.25f * MathF.Sin(x * 7f + 1.3f) * MathF.Sin(y * 6f + 0.4f);
        float a = (1f - Smooth(0.1f, 1f, r / lumps));
        return (1f, a * 0.8f);
    });

    /// <summary>A coin face with a rim and a highlight (tint it gold).</summary>
    public static Texture2D Coin => _coin ??= Make("particle coin", (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        float a = 1f - Smooth(0.88f, 0.96f, r);
        float shade = r > 0.72f ? 0.75f : 0.95f - 0.15f * r;
        shade += 0.25f * MathF.Exp(-((x + 0.35f) * (x + 0.35f) + (y - 0.35f) * (y - 0.35f)) * 12f);
        return (Math.Clamp(shade, 0f, 1f), a);
    });

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Fills a square texture from a function of (x, y) in -1..1 giving (brightness, alpha).</summary>
    private static Texture2D Make(string name, Func<float, float, (float Light, float Alpha)> shape)
    {
        var img = new Image(Size, Size);
        for (int j = 0; j < Size; j++)
            for (int i = 0; i < Size; i++)
            {
                float x = (i + 0.5f) / Size * 2f - 1f, y = (j + 0.5f) / Size * 2f - 1f;
                var (l, a) = shape(x, y);
                img.SetPixel(i, j, new Color(l, l, l, Math.Clamp(a, 0f, 1f)));
            }
        return new Texture2D(img, FilterMode.Bilinear, WrapMode.Clamp) { Name = name };
    }
}
