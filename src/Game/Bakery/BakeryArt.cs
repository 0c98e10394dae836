/*
 * Paints the bakery's textures in code and builds its small props from simple meshes, for
 * BakeryRoom to place. A texture method hands a name and a painting function to Painted, which
 * runs the function only when that name is not yet cached. Prop methods take opaque materials from
 * Lit, which shares one per colour, and make their own see-through glass. Both caches sit in one
 * Cache service on the current runtime, so a change to a shared material or texture shows wherever
 * else it is used.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Pavo;
using static Pavo.ModelParts;

namespace Kestrova;

/// <summary>
/// The painted surfaces and small props of the bakery room, in the play's bakery palette: tiles, wallpaper,
/// the view from the window, the awning, the counter's panels, a sign, and the jars, cakes, dome, cupcakes,
/// tip jar and till that dress the room. Textures are painted once per run.
/// </summary>
public static class BakeryArt
{
    /// <summary>
    /// Held as a service of Runtime.Current, not in static fields, so the textures and materials
    /// belong to the runtime that made them.
    /// </summary>
    private sealed class Cache
    {
        public readonly Dictionary<string, Texture2D> Textures = new();
        public readonly Dictionary<Color, Material> Lit = new();
    }

    /// <summary>One lit material per colour for the room's props (fewer material changes when drawing).</summary>
    private static Material Lit(Color c)
    {
        var cache = Runtime.Current.GetOrAddService(_ => new Cache());
        // The colour is the whole key: two props asking for the same hex get the same object, so a
        // property set on the result reaches both.
        if (!cache.Lit.TryGetValue(c, out var m)) cache.Lit[c] = m = Material.Create("Lit", c);
        return m;
    }

    /// <summary>A small prop against the wall: it takes the light but casts no shadow of its own.</summary>
    private static MeshRenderer Prop(Transform parent, string name, Mesh mesh, Material material, Vector3 at, int layer)
    {
        var r = Part(parent, name, mesh, material, at, layer);
        r.CastShadows = false;
        return r;
    }

    private static Color C(string hex) => Color.FromHex(hex);

    /// <summary>
    /// Shelf items pick from this list at random and the cupcakes by index, so reordering it or
    /// changing its length recolours both.
    /// </summary>
    private static readonly string[] Pastels = { "A8DCCB", "F4B6C8", "F7DE9A", "CDBDF0", "B9DDF2", "F9C9A8" };

    private static Texture2D Painted(string name, Func<Image> paint, WrapMode wrap = WrapMode.Repeat)
    {
        var cache = Runtime.Current.GetOrAddService(_ => new Cache());
        // Only the name is compared. A second painting under a used name would get the first
        // picture, and on a hit the wrap argument has no effect.
        if (cache.Textures.TryGetValue(name, out var t)) return t;
        t = new Texture2D(paint(), FilterMode.Bilinear, wrap) { Name = name };
        cache.Textures[name] = t;
        return t;
    }

    /// <summary>Cream and blush tiles laid diagonally, with soft grout.</summary>
    public static Texture2D FloorTiles() => Painted("bakery tiles", () =>
    {
        const int n = 512;
        var c = new SoftCanvas(n, n, C("F3E2D6"));
        // Eight cells of 64 pixels. The count is even, so the two colours still alternate where
        // the texture repeats.
        const int cells = 8;
        float cell = n / (float)cells;
        for (int y = 0; y < cells; y++)
            for (int x = 0; x < cells; x++)
            {
                var col = (x + y) % 2 == 0 ? C("FBF1EA") : C("F2CFCB");
                // RoundRect takes a centre and half sizes: 0.47 of 64 is about 30, which leaves
                // some 4 pixels of the base colour between tiles as grout.
                c.RoundRect((x + 0.5f) * cell, (y + 0.5f) * cell, cell * 0.47f, cell * 0.47f, cell * 0.08f, col, 2f);
            }
        return c.ToImage();
    });

    /// <summary>Soft pink wallpaper with pale stripes and little dots above a panelled wainscot.</summary>
    public static Texture2D Wallpaper() => Painted("bakery wallpaper", () =>
    {
        const int w = 1024, h = 512;
        var c = new SoftCanvas(w, h, C("F6DCD3"));
        c.VerticalGradient(0, h, C("F3D3C8"), C("FBE9E3"));
        // Each stripe covers x+3 to x+21. Its half height is the full h, so its ends fall outside
        // the canvas and no edge shows.
        for (int x = 0; x < w; x += 48)
            c.RoundRect(x + 12, h * 0.5f, 9, h, 0, C("FFF4EF"), 2f, 0.6f);
        // The integer division shifts alternate rows by half the 48 step: y=120 gives 3, odd, so
        // dots start at 60 on a stripe; y=160 gives 4, so they start at 36, midway between
        // stripes.
        for (int y = 120; y < h; y += 40)
            for (int x = 36 + (y / 40 % 2) * 24; x < w; x += 48)
                c.Ellipse(x, y, 3.2f, 3.2f, C("F4B6C8"), 1.2f, 0.7f);
        // Wainscot: the bottom fifth, mint panels with pale mouldings.
        float top = h * 0.19f;
        // Canvas y runs upward from the floor. Painted after the stripes to cover their lower
        // ends. With the picture spread once over the 8-unit wall, this edge is at 1.52, behind
        // the room's rail (1.505 to 1.595), so move the two together.
        c.RoundRect(w * 0.5f, top * 0.5f, w * 0.5f, top * 0.5f, 0, C("CFE9DE"), 1f);
        for (int x = 0; x < w; x += 128)
            c.RoundRect(x + 64, top * 0.5f, 48, top * 0.32f, 8, C("DDF1E8"), 2.5f);
        return c.ToImage();
    });

    /// <summary>The view through the window: sky, a cloud, a hedge and the street's houses, bright and soft.</summary>
    public static Texture2D WindowView() => Painted("bakery window view", () =>
    {
        const int w = 256, h = 320;
        var c = new SoftCanvas(w, h, C("CDEBF6"));
        c.VerticalGradient(0, h, C("EAF7FB"), C("A9DCF0"));
        c.Glow(70, 250, 120, C("FFFFFF"), 0.7f);
        c.Ellipse(170, 240, 46, 16, C("FFFFFF"), 8, 0.9f);
        c.Ellipse(140, 248, 30, 14, C("FFFFFF"), 8, 0.9f);
        c.RoundRect(60, 95, 40, 60, 6, C("F9D2C1"), 2f);
        c.RoundRect(60, 160, 46, 14, 4, C("E58E8E"), 2f);
        c.RoundRect(190, 105, 50, 70, 6, C("FCE9B8"), 2f);
        c.RoundRect(190, 180, 56, 14, 4, C("B9A4E0"), 2f);
        // Painted last so that the hedge hides the feet of the houses at y=35. Centres are 52
        // apart with a half width of 40, so the bushes overlap into one row.
        for (int i = 0; i < 6; i++) c.Ellipse(i * 52, 40, 40, 34, C("9ED3A4"), 6f);
        return c.ToImage();
    }, WrapMode.Clamp);

    /// <summary>Wide pink and white awning stripes.</summary>
    public static Texture2D AwningStripes() => Painted("bakery awning", () =>
    {
        const int n = 256;
        var c = new SoftCanvas(n, n, C("FFF3F6"));
        // Stripes 32 wide at a step of 64 give equal pink and white, and 256 holds exactly four
        // pairs, so the pattern repeats without a seam.
        for (int x = 0; x < n; x += 64) c.RoundRect(x + 16, n * 0.5f, 16, n, 0, C("F59AB4"), 1.5f);
        return c.ToImage();
    });

    /// <summary>The counter's front: butter-yellow boards with inset panels and a pale moulding.</summary>
    public static Texture2D CounterPanels() => Painted("bakery counter", () =>
    {
        const int w = 1024, h = 256;
        var c = new SoftCanvas(w, h, C("F8DFA8"));
        c.VerticalGradient(0, h, C("F2D094"), C("FBE8BE"));
        // Six panels fill 1020 of the 1024 pixels; the seventh step, at x=1020, starts its panel
        // at 1039, outside the canvas.
        for (int x = 0; x < w; x += 170)
            c.RoundRect(x + 85, h * 0.5f, 66, h * 0.32f, 14, C("FDEFD0"), 3f);
        c.RoundRect(w * 0.5f, h - 10, w * 0.5f, 8, 0, C("FFF6E4"), 2f);
        return c.ToImage();
    }, WrapMode.Clamp);

    /// <summary>A little framed sign: a pink layer cake on cream.</summary>
    public static Texture2D CakeSign() => Painted("bakery sign", () =>
    {
        const int w = 256, h = 144;
        var c = new SoftCanvas(w, h, C("FFF8F0"));
        c.RoundRect(w * 0.5f, h * 0.5f, w * 0.5f - 8, h * 0.5f - 8, 14, C("F4B6C8"), 2f);
        // Cream laid over the pink, 8 pixels further in on each side, leaves the pink showing as a
        // frame.
        c.RoundRect(w * 0.5f, h * 0.5f, w * 0.5f - 16, h * 0.5f - 16, 10, C("FFF8F0"), 2f);
        c.RoundRect(w * 0.5f, 52, 46, 18, 8, C("F59AB4"), 2f);
        c.RoundRect(w * 0.5f, 82, 34, 14, 7, C("FCE3EB"), 2f);
        c.Ellipse(w * 0.5f, 104, 8, 8, C("E8657E"), 2f);
        // The plate comes last, over the foot of the cake: it spans y 30 to 38 and the lower layer
        // starts at 34.
        c.RoundRect(w * 0.5f, 34, 60, 4, 2, C("E3BDA8"), 2f);
        return c.ToImage();
    }, WrapMode.Clamp);

    /// <summary>Puts one jar, small cake or cake stand on a shelf at <paramref name="at"/>; returns its width.</summary>
    public static float ShelfItem(Transform parent, Vector3 at, Random rng, int layer)
    {
        // The order of draws matters. The room passes a generator with a fixed seed, so the
        // shelves come out the same each time; one more draw here would change the items after it.
        var col = C(Pastels[rng.Next(Pastels.Length)]);
        switch (rng.Next(3))
        {
            case 0:
            {
                // Radius 0.13 to 0.18, height 0.34 to 0.54. Only jars take these two extra draws.
                float r = 0.13f + (float)rng.NextDouble() * 0.05f, hgt = 0.34f + (float)rng.NextDouble() * 0.2f;
                var glass = Lit(Color.LerpUnclamped(col, Color.White, 0.5f));
                // Set on the shared material, so it applies to jars of this pastel alike. Cake
                // tops blend by 0.45, not 0.5, and so have a different colour key and keep their
                // own rim.
                glass.SetFloat("_Rim", 0.45f);
                Prop(parent, "Jar", MeshFactory.Cylinder(r, hgt, 24), glass, at + new Vector3(r, hgt * 0.5f, 0f), layer);
                Prop(parent, "JarLid", MeshFactory.Cylinder(r * 0.9f, 0.07f, 24), Lit(C("E8C0AE")), at + new Vector3(r, hgt + 0.035f, 0f), layer);
                // The item stands with its left edge at the given point, hence the r added to each
                // x. The caller moves on by this width plus a gap, so it must stay above zero for
                // its loop to end.
                return r * 2f;
            }
            case 1:
            {
                float r = 0.22f;
                Prop(parent, "Cake", MeshFactory.Cylinder(r, 0.2f, 28), Lit(col), at + new Vector3(r, 0.1f, 0f), layer);
                // Stacked by centres: the lower layer ends at 0.2, this one spans 0.2 to 0.36, and
                // the cherry sinks 0.01 into it.
                Prop(parent, "CakeTop", MeshFactory.Cylinder(r * 0.72f, 0.16f, 28), Lit(Color.LerpUnclamped(col, Color.White, 0.45f)), at + new Vector3(r, 0.28f, 0f), layer);
                Prop(parent, "Cherry", MeshFactory.Sphere(0.05f, 12, 6), Lit(C("E8657E")), at + new Vector3(r, 0.4f, 0f), layer);
                return r * 2f;
            }
            default:
            {
                float r = 0.2f;
                var plate = Lit(C("FFFFFF"));
                Prop(parent, "StandFoot", MeshFactory.Cylinder(0.05f, 0.14f, 12), plate, at + new Vector3(r, 0.07f, 0f), layer);
                Prop(parent, "StandPlate", MeshFactory.Cylinder(r, 0.03f, 28), plate, at + new Vector3(r, 0.15f, 0f), layer);
                // Flattened to a half height of 0.084, the bun reaches down to 0.136 and so sits
                // in the plate, whose top is at 0.165, with no gap.
                Prop(parent, "Bun", MeshFactory.Sphere(0.14f, 16, 8), Lit(col), at + new Vector3(r, 0.22f, 0f), layer).Transform.LocalScale = new Vector3(1f, 0.6f, 1f);
                return r * 2f;
            }
        }
    }

    /// <summary>A layer cake under a glass dome on a stand.</summary>
    public static void CakeDome(Transform parent, Vector3 at, int layer)
    {
        var plate = Lit(C("FFFFFF"));
        Part(parent, "DomeFoot", MeshFactory.Cylinder(0.12f, 0.18f, 20), plate, at + new Vector3(0f, 0.09f, 0f), layer);
        Part(parent, "DomePlate", MeshFactory.Cylinder(0.5f, 0.05f, 40), plate, at + new Vector3(0f, 0.2f, 0f), layer);
        Part(parent, "DomeCake", MeshFactory.Cylinder(0.34f, 0.3f, 36), Lit(C("F7C6D4")), at + new Vector3(0f, 0.38f, 0f), layer);
        Part(parent, "DomeCream", MeshFactory.Torus(0.3f, 0.05f, 36, 8), Lit(C("FFFFFF")), at + new Vector3(0f, 0.53f, 0f), layer);
        Part(parent, "DomeBerry", MeshFactory.Sphere(0.06f, 12, 6), Lit(C("E8657E")), at + new Vector3(0f, 0.58f, 0f), layer);
        // Made fresh instead of through Lit, which only gives opaque lit materials shared by
        // colour; the name set next therefore touches no other prop.
        var glass = Material.Create("UnlitTransparent", new Color(1f, 1f, 1f, 0.22f));
        glass.Name = "glass dome";
        var dome = Part(parent, "Dome", MeshFactory.Sphere(0.46f, 32, 16), glass, at + new Vector3(0f, 0.4f, 0f), layer);
        // The stretch puts the top at about 0.93, inside the knob centred at 0.95. At the plate's
        // height the glass is about 0.43 in radius, within the plate's 0.5.
        dome.Transform.LocalScale = new Vector3(1f, 1.15f, 1f);
        // Keeps the glass shell from throwing a shadow over the cake inside it.
        dome.CastShadows = false;
        Part(parent, "DomeKnob", MeshFactory.Sphere(0.06f, 12, 6), plate, at + new Vector3(0f, 0.95f, 0f), layer);
    }

    /// <summary>A tray of three cupcakes with swirls of frosting.</summary>
    public static void CupcakeTray(Transform parent, Vector3 at, int layer)
    {
        Part(parent, "Tray", MeshFactory.RoundedBox(new Vector3(1.0f, 0.05f, 0.5f), 0.02f), Lit(C("FFFFFF")), at + new Vector3(0f, 0.025f, 0f), layer);
        for (int i = 0; i < 3; i++)
        {
            // The foot of cupcake i on the tray's top surface, at x offsets -0.32, 0 and 0.32; the
            // parts below are placed from it.
            var x = at + new Vector3(-0.32f + i * 0.32f, 0.05f, 0f);
            // Takes pastels 0, 2 and 4, so the three cases differ; the remainder keeps the index
            // in range if the list gets shorter.
            Part(parent, "Case" + i, MeshFactory.Cylinder(0.12f, 0.16f, 18), Lit(C(Pastels[i * 2 % Pastels.Length])), x + new Vector3(0f, 0.08f, 0f), layer);
            Part(parent, "Frosting" + i, MeshFactory.Cone(0.14f, 0.2f, 18), Lit(C("FFF4F7")), x + new Vector3(0f, 0.16f, 0f), layer);
            Part(parent, "Sprinkle" + i, MeshFactory.Sphere(0.035f, 10, 5), Lit(C("E8657E")), x + new Vector3(0f, 0.37f, 0f), layer);
        }
    }

    /// <summary>The tip jar: a glass jar with a ribbon and a few gold coins inside.</summary>
    public static GameObject TipJar(Transform parent, Vector3 at, int layer)
    {
        // The jar has its own root, which carries the position, so its parts use local offsets and
        // the returned object can be shown or hidden as a whole.
        var jar = new GameObject("tipJar", parent) { Layer = layer };
        jar.Transform.LocalPosition = at;
        var j = jar.Transform;
        var gold = Lit(C("F6C85A"));
        gold.SetFloat("_Rim", 0.4f);
        for (int i = 0; i < 5; i++)
        {
            // The remainders spread the coins over three x and two z places while each lies 0.028
            // higher. The farthest edge is about 0.16 from the middle, inside the glass radius of
            // 0.22.
            var coin = Part(j, "Coin" + i, MeshFactory.Cylinder(0.08f, 0.025f, 16), gold, new Vector3(-0.07f + (i % 3) * 0.07f, 0.03f + i * 0.028f, -0.03f + (i % 2) * 0.05f), layer);
            // Angles come from the index, not from chance, so the heap looks the same each time.
            coin.Transform.LocalRotation = MathX.Euler(i * 11f, i * 40f, i * 7f);
        }
        var glass = Material.Create("UnlitTransparent", new Color(0.92f, 0.97f, 1f, 0.3f));
        glass.Name = "tip jar glass";
        var body = Part(j, "Glass", MeshFactory.Cylinder(0.22f, 0.46f, 28), glass, new Vector3(0f, 0.23f, 0f), layer);
        body.CastShadows = false;
        Part(j, "Ribbon", MeshFactory.Torus(0.225f, 0.025f, 28, 6), Lit(C("F59AB4")), new Vector3(0f, 0.36f, 0f), layer);
        Part(j, "Lid", MeshFactory.Cylinder(0.2f, 0.06f, 28), Lit(C("E8C0AE")), new Vector3(0f, 0.49f, 0f), layer);
        return jar;
    }

    /// <summary>A small pastel till with a paper roll.</summary>
    public static void Register(Transform parent, Vector3 at, int layer)
    {
        // This colour is also in Pastels, so the till shares its material with shelf items and a
        // cupcake case; a property set here would alter them too.
        var body = Lit(C("B9DDF2"));
        Part(parent, "Till", MeshFactory.RoundedBox(new Vector3(0.7f, 0.34f, 0.5f), 0.08f), body, at + new Vector3(0f, 0.17f, 0f), layer);
        var screen = Part(parent, "TillScreen", MeshFactory.RoundedBox(new Vector3(0.5f, 0.26f, 0.06f), 0.04f), Lit(C("FFFFFF")), at + new Vector3(0f, 0.46f, -0.1f), layer);
        screen.Transform.LocalRotation = MathX.Euler(-15f, 0f, 0f);
        // Sunk 0.01 into the till's top at 0.34, and at positive z, the camera's side, so the keys
        // lie in front of the tilted screen.
        Part(parent, "TillKeys", MeshFactory.RoundedBox(new Vector3(0.5f, 0.04f, 0.24f), 0.02f), Lit(C("FCE3EB")), at + new Vector3(0f, 0.35f, 0.1f), layer);
    }
}
