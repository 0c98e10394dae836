using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The bakery room behind the table: a curved wall round the back of the scene, painted soft and slightly out
/// of focus (striped wallpaper, an arched window with daylight, shelves of jars and cakes, a panelled counter),
/// so views from the side never end in an empty background. Drawn unlit, it holds its pastel colours under
/// any key light.
/// </summary>
public static class BakeryBackdrop
{
    public const float Radius = 24f;
    public const float Height = 17f;
    public const float Bottom = -0.3f;
    /// <summary>The wall spans this many degrees round the back, centred on -z.</summary>
    public const float Span = 240f;
    /// <summary>The painting repeats this many times along the wall.</summary>
    public const int Repeats = 3;
    public const int Segments = 96;
    /// <summary>Pixels across one panel: the wall is soft and far, so a small painting is sharp enough (and
    /// quick to paint while the first screen loads).</summary>
    public const int PaintingWidth = 512;

    private sealed class Cache { public Texture2D? Painting; public Mesh? Wall; }

    /// <summary>The wall under <paramref name="parent"/> on the given layer (the painting and mesh are made
    /// once per runtime).</summary>
    public static MeshRenderer Build(Transform parent, int layer)
    {
        var cache = Runtime.Current.GetOrAddService(_ => new Cache());
        cache.Painting ??= new Texture2D(Paint(PaintingWidth, PaintingWidth / 2), FilterMode.Bilinear, WrapMode.Repeat) { Name = "bakery wall" };
        cache.Wall ??= WallMesh();
        var m = Material.Create("Unlit", Color.White);
        m.Name = "bakery wall";
        m.MainTexture = cache.Painting;
        var r = MeshRenderer.Create("BakeryWall", cache.Wall, m, parent);
        r.CastShadows = false;
        r.GameObject.Layer = layer;
        return r;
    }

    /// <summary>An arc of wall facing the middle: uv.x runs <see cref="Repeats"/> times along it, uv.y up.</summary>
    public static Mesh WallMesh()
    {
        int n = Segments + 1;
        var pos = new Vector3[n * 2];
        var nrm = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        float half = Span * 0.5f * MathF.PI / 180f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Segments, a = -half + t * 2f * half;
            var outward = new Vector3(MathF.Sin(a), 0f, -MathF.Cos(a));
            for (int row = 0; row < 2; row++)
            {
                int k = i * 2 + row;
                pos[k] = outward * Radius + new Vector3(0f, row == 0 ? Bottom : Bottom + Height, 0f);
                nrm[k] = -outward;
                uv[k] = new Vector2(t * Repeats, row);
            }
        }
        var idx = new int[Segments * 6];
        for (int i = 0; i < Segments; i++)
        {
            int a = i * 2, b = a + 2, c = a + 3, d = a + 1;
            idx[i * 6] = a; idx[i * 6 + 1] = b; idx[i * 6 + 2] = c;
            idx[i * 6 + 3] = a; idx[i * 6 + 4] = c; idx[i * 6 + 5] = d;
        }
        return Mesh.Create(pos, idx, nrm, uv, name: "bakery wall");
    }

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>One panel of the wall, seamless left to right.</summary>
    public static Image Paint(int w, int h)
    {
        var c = new SoftCanvas(w, h, C("F6E3D8"));
        float s = h / 512f;
        // Wall: warmer towards the counter, paler up high, with soft wallpaper stripes.
        c.VerticalGradient(0, h, C("F1D9CB"), C("FAEEE7"));
        for (int x = 0; x < w; x += (int)(64 * s))
            c.RoundRect(x + 16 * s, h * 0.5f, 13 * s, h, 0, C("FFF6F1"), 3 * s, 0.55f);

        // Daylight from the window spreads over the wall.
        float wx = w * 0.5f, wy = 330 * s, ww = 118 * s, wh = 110 * s;
        c.Glow(wx, wy, 330 * s, C("FFFDF8"), 0.55f);
        // Arched window: frame, then the glass with sky, then the glazing bars.
        c.RoundRect(wx, wy - 10 * s, ww + 16 * s, wh + 6 * s, 10 * s, C("FFF8F3"), 2f * s);
        c.Ellipse(wx, wy + wh - 14 * s, ww + 16 * s, ww * 0.62f + 16 * s, C("FFF8F3"), 2f * s);
        c.RoundRect(wx, wy - 10 * s, ww, wh, 4 * s, C("D7EEF7"), 2f * s);
        c.Ellipse(wx, wy + wh - 14 * s, ww, ww * 0.62f, C("D7EEF7"), 2f * s);
        c.Glow(wx - 30 * s, wy + 40 * s, 150 * s, C("FFFFFF"), 0.8f);
        c.Ellipse(wx + 40 * s, wy - 60 * s, 60 * s, 22 * s, C("FFFFFF"), 14 * s, 0.7f); // a soft cloud
        c.RoundRect(wx, wy + 10 * s, 6 * s, wh + ww * 0.5f, 3 * s, C("FFF8F3"), 1.5f * s);
        c.RoundRect(wx, wy + 20 * s, ww, 6 * s, 3 * s, C("FFF8F3"), 1.5f * s);
        c.RoundRect(wx, wy - wh - 18 * s, ww + 30 * s, 10 * s, 5 * s, C("F9ECE4"), 2f * s); // sill

        // Shelves either side of the window, with jars and cakes on them.
        foreach (float side in new[] { -1f, 1f })
        {
            float sx = wx + side * 330 * s;
            for (int shelf = 0; shelf < 2; shelf++)
            {
                float sy = (250 + shelf * 125) * s;
                c.RoundRect(sx, sy - 14 * s, 150 * s, 10 * s, 6 * s, C("B98C7A"), 10 * s, 0.18f); // shadow
                c.RoundRect(sx, sy, 160 * s, 8 * s, 4 * s, C("E3BDA8"), 1.5f * s);
                ShelfItems(c, sx, sy + 8 * s, s, shelf * 2 + (side > 0 ? 1 : 0));
            }
        }

        // Panelled counter along the bottom, with a pale moulding.
        float top = 118 * s;
        c.VerticalGradient(0, top, C("E2B9A6"), C("EBC7B6"));
        for (int x = 0; x < w; x += (int)(128 * s))
            c.RoundRect(x + 64 * s, top * 0.5f, 50 * s, top * 0.32f, 8 * s, C("F0D2C4"), 3 * s, 0.8f);
        c.RoundRect(w * 0.5f, top + 4 * s, w, 7 * s, 0, C("FBEFE8"), 2 * s);
        c.RoundRect(w * 0.5f, top - 6 * s, w, 4 * s, 0, C("D4A894"), 4 * s, 0.5f);

        // A little out of focus, as a room behind a close-up cake is.
        c.Blur(Math.Max(1, (int)(3 * s)));
        return c.ToImage();
    }

    private static readonly string[] Pastels = { "A8DCCB", "F4B6C8", "F7DE9A", "CDBDF0", "B9DDF2", "F9C9A8" };

    /// <summary>Jars with lids, a small layered cake and a cake stand, varied by <paramref name="seed"/>.</summary>
    private static void ShelfItems(SoftCanvas c, float cx, float y, float s, int seed)
    {
        var rng = new Random(11 + seed);
        float x = cx - 130 * s;
        while (x < cx + 120 * s)
        {
            var col = C(Pastels[rng.Next(Pastels.Length)]);
            switch (rng.Next(3))
            {
                case 0: // jar
                {
                    float jw = (16 + rng.Next(8)) * s, jh = (30 + rng.Next(20)) * s;
                    c.RoundRect(x + jw, y + jh, jw, jh, 7 * s, Color.LerpUnclamped(col, Color.White, 0.35f), 1.5f * s);
                    c.RoundRect(x + jw, y + jh * 0.7f, jw * 0.8f, jh * 0.5f, 5 * s, col, 1.5f * s);
                    c.RoundRect(x + jw, y + jh * 2f + 3 * s, jw * 0.85f, 5 * s, 3 * s, C("E8C0AE"), 1.5f * s);
                    x += jw * 2 + 12 * s;
                    break;
                }
                case 1: // layered cake
                {
                    float cw = (28 + rng.Next(10)) * s;
                    c.RoundRect(x + cw, y + 14 * s, cw, 14 * s, 6 * s, col, 1.5f * s);
                    c.RoundRect(x + cw, y + 38 * s, cw * 0.7f, 11 * s, 6 * s, Color.LerpUnclamped(col, Color.White, 0.4f), 1.5f * s);
                    c.Ellipse(x + cw, y + 54 * s, 6 * s, 6 * s, C("EE6F86"), 1.5f * s);
                    x += cw * 2 + 14 * s;
                    break;
                }
                default: // glass cake dome on a stand
                {
                    float dw = 30 * s;
                    c.RoundRect(x + dw, y + 3 * s, dw, 3 * s, 2 * s, C("FFFFFF"), 1.5f * s);
                    c.RoundRect(x + dw, y + 16 * s, dw * 0.7f, 10 * s, 5 * s, col, 1.5f * s);
                    c.Ellipse(x + dw, y + 14 * s, dw * 0.95f, 34 * s, C("FFFFFF"), 2 * s, 0.35f);
                    x += dw * 2 + 14 * s;
                    break;
                }
            }
        }
    }
}
