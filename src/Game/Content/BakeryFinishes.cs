using System.Numerics;
using Engine;
using Engine.Rendering;
using PixelImage = Engine.Rendering.Image;

namespace Pavo;

/// <summary>
/// The bakery's buyable wall and floor finishes as seamless generated textures in the bakery's pastel palette:
/// wallpapers (mint stripes, rose polka dots, a butter trellis with flowers, lavender scallops) and floors (honey
/// planks, a rose checkerboard, a mint harlequin, pastel terrazzo), each with the trim colour that goes with it.
/// </summary>
public static class BakeryFinishes
{
    public const int Size = 256;

    public static readonly string[] WallNames = { "MintStripes", "RoseDots", "ButterTrellis", "LavenderScallops" };
    public static readonly string[] FloorNames = { "HoneyPlanks", "RoseChecker", "MintHarlequin", "Terrazzo" };

    /// <summary>The wainscot and moulding colour that suits each wallpaper.</summary>
    public static readonly string[] WallTrims = { "FFF6EC", "FFFFFF", "FFF8EA", "FBF4FF" };
    public static readonly string[] WallPanels = { "8ACDB0", "EEA3B8", "EBC878", "BBA8E6" };
    /// <summary>The raised panels of the wainscot, a softer shade of its board.</summary>
    public static readonly string[] WallInsets = { "A9DCC5", "F4BFCE", "F3D898", "CFC1EF" };

    private sealed class Cache { public readonly Dictionary<string, Texture2D> Items = new(); }

    public static Texture2D Wall(int stage) => Get("wall " + WallNames[Math.Clamp(stage, 0, WallNames.Length - 1)], () => PaintWall(stage));
    public static Texture2D Floor(int stage) => Get("floor " + FloorNames[Math.Clamp(stage, 0, FloorNames.Length - 1)], () => PaintFloor(stage));

    private static Texture2D Get(string name, Func<PixelImage> paint)
    {
        var cache = Runtime.Current.GetOrAddService(_ => new Cache()).Items;
        if (cache.TryGetValue(name, out var t)) return t;
        t = new Texture2D(paint(), FilterMode.Bilinear, WrapMode.Repeat) { Name = name };
        cache[name] = t;
        return t;
    }

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>Paints a seamless square: <paramref name="at"/> gets coordinates in 0..1 (wrapping) and is sampled
    /// four times per pixel so edges stay soft.</summary>
    private static PixelImage Paint(Func<float, float, Color> at)
    {
        const int n = Size;
        var img = new PixelImage(n, n);
        var px = img.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                Vector4 sum = Vector4.Zero;
                for (int s = 0; s < 4; s++)
                    sum += at((x + 0.25f + 0.5f * (s & 1)) / n, (y + 0.25f + 0.5f * (s >> 1)) / n).ToVector4();
                var c = Color.FromVector4(sum * 0.25f);
                int o = (y * n + x) * 4;
                px[o] = Color.ToByte(c.R); px[o + 1] = Color.ToByte(c.G); px[o + 2] = Color.ToByte(c.B); px[o + 3] = 255;
            }
        return img;
    }

    private static float Frac(float v) => v - MathF.Floor(v);

    /// <summary>Distance from (u, v) to the nearest point of a lattice of <paramref name="cells"/> per side,
    /// optionally with every other row shifted half a cell.</summary>
    private static float LatticeDistance(float u, float v, int cells, bool staggered)
    {
        float gy = v * cells, row = MathF.Floor(gy);
        float gx = u * cells + (staggered && ((int)row & 1) == 1 ? 0.5f : 0f);
        float dx = Frac(gx) - 0.5f, dy = Frac(gy) - 0.5f;
        return MathF.Sqrt(dx * dx + dy * dy) / cells;
    }

    private static Color Over(Color under, Color over, float a) => Color.LerpUnclamped(under, over, Math.Clamp(a, 0f, 1f));

    /// <summary>Soft coverage of a shape edge at signed distance <paramref name="d"/> (negative inside), in texture units.</summary>
    private static float Cover(float d) => Math.Clamp(0.5f - d * Size, 0f, 1f);

    public static PixelImage PaintWall(int stage) => stage switch
    {
        0 => Paint((u, v) =>
        {
            // Mint and cream stripes with a fine white pinstripe between them.
            float s = Frac(u * 8f);
            var c = s < 0.5f ? C("BFE6D6") : C("EAF7F0");
            float edge = MathF.Min(MathF.Abs(s - 0.5f), MathF.Min(s, 1f - s));
            return Over(c, C("FFFFFF"), Cover(edge / 8f - 0.004f));
        }),
        1 => Paint((u, v) =>
        {
            // Rose paper with white polka dots and small pale ones between.
            var c = C("F7CAD6");
            c = Over(c, C("FFFFFF"), Cover(LatticeDistance(u, v, 6, true) - 0.035f));
            float small = LatticeDistance(Frac(u + 1f / 12f), Frac(v + 1f / 12f), 6, true);
            return Over(c, C("FBE3EA"), Cover(small - 0.014f));
        }),
        2 => Paint((u, v) =>
        {
            // Butter yellow with a white diamond trellis and a five-petal flower at each crossing.
            var c = C("FBE7AE");
            float a = Frac((u + v) * 4f), b = Frac((u - v) * 4f);
            float line = MathF.Min(MathF.Min(a, 1f - a), MathF.Min(b, 1f - b)) / 4f * 0.7071f;
            c = Over(c, C("FFFBEF"), Cover(line - 0.004f));
            float gx = Frac(u * 4f) - 0.5f, gy = Frac(v * 4f) - 0.5f;
            float r = MathF.Sqrt(gx * gx + gy * gy), ang = MathF.Atan2(gy, gx);
            float petal = 0.19f + 0.07f * MathF.Cos(ang * 5f);
            c = Over(c, C("F4B6C8"), Cover((r - petal) / 4f));
            return Over(c, C("F2CC7A"), Cover((r - 0.07f) / 4f));
        }),
        _ => Paint((u, v) =>
        {
            // Lavender fish-scale scallops, each with a paler rim.
            const int cells = 6;
            float gy = v * cells, row = MathF.Floor(gy);
            float gx = u * cells + (((int)row & 1) == 1 ? 0.5f : 0f);
            float fx = Frac(gx) - 0.5f, fy = Frac(gy);
            float d = MathF.Sqrt(fx * fx + fy * fy);
            // The arc below from the next row up decides the look where scales overlap.
            float band = Frac(d * 2f);
            var c = Over(C("D9CDF4"), C("E9E1FA"), band < 0.25f ? 1f : 0f);
            return Over(c, C("FFFFFF"), Cover(MathF.Abs(d - 0.5f) / cells - 0.003f));
        }),
    };

    public static PixelImage PaintFloor(int stage)
    {
        switch (stage)
        {
            case 0:
            {
                // Honey planks: four boards across, staggered joints, a soft grain and a darker seam.
                var rng = new Random(3);
                var shade = new float[16];
                for (int i = 0; i < shade.Length; i++) shade[i] = 0.94f + 0.1f * rng.NextSingle();
                return Paint((u, v) =>
                {
                    float bx = u * 4f, board = MathF.Floor(bx), across = Frac(bx);
                    float along = Frac(v * 2f + board * 0.37f), piece = MathF.Floor(v * 2f + board * 0.37f);
                    float k = shade[(int)(board * 4 + ((int)piece & 3)) & 15];
                    float grain = 0.5f + 0.5f * MathF.Sin((across * 9f + MathF.Sin(v * MathF.Tau * 3f + board) * 0.6f) * MathF.Tau);
                    var wood = Color.LerpUnclamped(C("E9C49C"), C("F3D7B5"), grain * 0.5f);
                    wood = new Color(wood.R * k, wood.G * k, wood.B * k);
                    float seam = MathF.Min(MathF.Min(across, 1f - across) / 4f, MathF.Min(along, 1f - along) / 2f);
                    return Over(wood, C("C79A77"), Cover(seam - 0.002f));
                });
            }
            case 1:
                return Paint((u, v) =>
                {
                    // Rose and cream checkerboard with a faint grout line.
                    int cx = (int)MathF.Floor(u * 6f), cy = (int)MathF.Floor(v * 6f);
                    var c = ((cx + cy) & 1) == 0 ? C("F6C1CF") : C("FFF6EE");
                    float fx = Frac(u * 6f), fy = Frac(v * 6f);
                    float g = MathF.Min(MathF.Min(fx, 1f - fx), MathF.Min(fy, 1f - fy)) / 6f;
                    return Over(c, C("EBD6D2"), Cover(g - 0.0015f));
                });
            case 2:
                return Paint((u, v) =>
                {
                    // Mint and white harlequin diamonds.
                    float a = (u + v) * 4f, b = (u - v) * 4f;
                    int ia = (int)MathF.Floor(a), ib = (int)MathF.Floor(b);
                    var c = ((ia + ib) & 1) == 0 ? C("B7E3D0") : C("F7FCF9");
                    float fa = Frac(a), fb = Frac(b);
                    float g = MathF.Min(MathF.Min(fa, 1f - fa), MathF.Min(fb, 1f - fb)) / 4f * 0.7071f;
                    return Over(c, C("D8ECE3"), Cover(g - 0.0015f));
                });
            default:
            {
                // Terrazzo: warm cream with scattered pastel chips.
                var rng = new Random(9);
                const int chips = 70;
                var at = new Vector2[chips];
                var size = new float[chips];
                var col = new Color[chips];
                string[] pastels = { "F4B6C8", "A8DCCB", "F7DE9A", "CDBDF0", "B9DDF2", "F9C9A8" };
                for (int i = 0; i < chips; i++)
                {
                    at[i] = new Vector2(rng.NextSingle(), rng.NextSingle());
                    size[i] = 0.014f + 0.022f * rng.NextSingle();
                    col[i] = C(pastels[rng.Next(pastels.Length)]);
                }
                return Paint((u, v) =>
                {
                    var c = C("FBF1E6");
                    for (int i = 0; i < chips; i++)
                    {
                        float dx = MathF.Abs(u - at[i].X), dy = MathF.Abs(v - at[i].Y);
                        dx = MathF.Min(dx, 1f - dx); dy = MathF.Min(dy, 1f - dy);
                        if (dx > 0.05f || dy > 0.05f) continue;
                        // Chips are squashed diamonds for a chipped-stone look.
                        float d = (dx * (1.2f + (i % 3) * 0.3f) + dy) - size[i];
                        c = Over(c, col[i], Cover(d));
                    }
                    return c;
                });
            }
        }
    }
}
