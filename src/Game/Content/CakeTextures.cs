using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Small generated textures a level file can name for a layer's cake and topping, all seamless: "sponge" a soft
/// crumb of tiny pores, "cream" smooth icing with faint spatula swirls, "stripes" and "dots" for patterned
/// coatings, "plain" white. Grey values, tinted by the layer's colours.
/// </summary>
public static class CakeTextures
{
    public static readonly string[] Names = { "plain", "sponge", "stripes", "dots", "cream" };
    public const int Size = 128;

    public static bool IsName(string? name) => name != null && Array.IndexOf(Names, name) >= 0;

    private sealed class Cache { public readonly Dictionary<string, Texture2D> Items = new(); }

    public static Texture2D Get(string name)
    {
        var cache = Runtime.Current.GetOrAddService(_ => new Cache()).Items;
        if (cache.TryGetValue(name, out var t)) return t;
        t = new Texture2D(Make(name), FilterMode.Bilinear, WrapMode.Repeat) { Name = "cake " + name };
        cache[name] = t;
        return t;
    }

    /// <summary>The grey pattern of a named texture (white for an unknown name).</summary>
    public static Image Make(string name)
    {
        const int n = Size;
        var v = new float[n * n];
        Array.Fill(v, 1f);
        var rng = new Random(7);
        switch (name)
        {
            case "sponge":
            {
                var soft = new TilingNoise(8, rng);
                var fine = new TilingNoise(32, rng);
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++)
                        v[y * n + x] = 0.93f + 0.05f * soft.At(x / (float)n, y / (float)n) + 0.03f * fine.At(x / (float)n, y / (float)n);
                // Air pockets of the crumb: small round holes with a shaded lower rim, scattered evenly.
                for (int i = 0; i < 260; i++)
                {
                    float cx = rng.NextSingle() * n, cy = rng.NextSingle() * n;
                    float r = 0.8f + rng.NextSingle() * rng.NextSingle() * 3.2f;
                    Dab(v, n, cx, cy, r, -0.07f - 0.05f * rng.NextSingle());
                    Dab(v, n, cx + r * 0.3f, cy + r * 0.45f, r * 0.6f, 0.035f);
                }
                break;
            }
            case "cream":
            {
                var soft = new TilingNoise(4, rng);
                var mid = new TilingNoise(16, rng);
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++)
                    {
                        float u = x / (float)n, w = y / (float)n;
                        // Spatula swirls: gentle ridges that follow the slow noise.
                        float ridge = MathF.Sin((w + 0.3f * soft.At(u, w)) * MathF.Tau * 2f);
                        v[y * n + x] = 0.965f + 0.012f * ridge * ridge + 0.02f * mid.At(u, w);
                    }
                break;
            }
            case "stripes":
                for (int y = 0; y < n; y++)
                    for (int x = 0; x < n; x++)
                    {
                        float s = MathF.Sin(x / (float)n * MathF.Tau * 8f);
                        v[y * n + x] = 0.94f + 0.06f * Math.Clamp(s * 4f, -1f, 1f);
                    }
                break;
            case "dots":
                for (int gy = 0; gy < 8; gy++)
                    for (int gx = 0; gx < 8; gx++)
                        Dab(v, n, (gx + 0.5f + (gy % 2) * 0.5f) * n / 8f, (gy + 0.5f) * n / 8f, n / 40f, -0.2f);
                break;
        }
        var img = new Image(n, n);
        var px = img.Pixels;
        for (int i = 0; i < n * n; i++)
        {
            byte b = Color.ToByte(Math.Clamp(v[i], 0f, 1f));
            px[i * 4] = b; px[i * 4 + 1] = b; px[i * 4 + 2] = b; px[i * 4 + 3] = 255;
        }
        return img;
    }

    /// <summary>Adds <paramref name="amount"/> inside a soft disc, wrapping round the edges so the texture tiles.</summary>
    private static void Dab(float[] v, int n, float cx, float cy, float r, float amount)
    {
        int r0 = (int)MathF.Ceiling(r + 1f);
        for (int dy = -r0; dy <= r0; dy++)
            for (int dx = -r0; dx <= r0; dx++)
            {
                int x = (int)MathF.Floor(cx) + dx, y = (int)MathF.Floor(cy) + dy;
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                float cover = Math.Clamp(r + 0.5f - d, 0f, 1f);
                if (cover <= 0f) continue;
                int i = ((y % n + n) % n) * n + (x % n + n) % n;
                v[i] += amount * cover;
            }
    }

    /// <summary>Value noise on a g x g lattice that wraps, smoothly interpolated, in 0..1.</summary>
    private sealed class TilingNoise
    {
        private readonly int _g;
        private readonly float[] _grid;

        public TilingNoise(int g, Random rng)
        {
            _g = g;
            _grid = new float[g * g];
            for (int i = 0; i < _grid.Length; i++) _grid[i] = rng.NextSingle();
        }

        public float At(float u, float w)
        {
            float fx = u * _g, fy = w * _g;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3 - 2 * tx); ty = ty * ty * (3 - 2 * ty);
            float a = G(x0, y0), b = G(x0 + 1, y0), c = G(x0, y0 + 1), d = G(x0 + 1, y0 + 1);
            return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
        }

        private float G(int x, int y) => _grid[((y % _g + _g) % _g) * _g + (x % _g + _g) % _g];
    }
}
