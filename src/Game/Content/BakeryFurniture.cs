/*
 * Assembles pastel furniture models out of rounded boxes, cylinders, balls and a few special
 * shapes. Build picks a builder by name; the builder makes a root object, then hangs parts on it
 * through Box, Cyl and Ball, which fetch a mesh by key and pass it to ModelParts.Part to be
 * placed. Meshes and materials come from one cache held by the current runtime, so a runtime must
 * exist before a model is built. Because they are shared, a change to a returned mesh or material
 * shows on every part that uses it; parts are varied through their own transform and shadow flag
 * instead.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Pavo.ModelParts;

namespace Pavo;

/// <summary>
/// The bakery's buyable furniture and decorations, soft pastel and rounded: a retro oven, a glass display case of
/// cakes, a potted plant, a chandelier, a coffee machine on its cart and a tiered cake stand. Each model stands on
/// y = 0 at its own origin (the chandelier hangs from it) and is about one to two units across. Meshes and
/// materials are made once per runtime and shared.
/// </summary>
public static class BakeryFurniture
{
    /// <summary>
    /// These must match the cases in Build exactly, including capitals; a name listed here without
    /// a case there would build null.
    /// </summary>
    public static readonly string[] Names = { "Oven", "DisplayCase", "Plant", "Chandelier", "CoffeeMachine", "CakeStand" };

    /// <summary>Builds the named model under <paramref name="parent"/>; null for an unknown name.</summary>
    public static GameObject? Build(string name, Transform parent, int layer) => name switch
    {
        "Oven" => Oven(parent, layer),
        "DisplayCase" => DisplayCase(parent, layer),
        "Plant" => Plant(parent, layer),
        "Chandelier" => Chandelier(parent, layer),
        "CoffeeMachine" => CoffeeMachine(parent, layer),
        "CakeStand" => CakeStand(parent, layer),
        _ => null,
    };

    private sealed class Cache
    {
        public readonly Dictionary<string, Mesh> Meshes = new();
        /// <summary>
        /// Keyed by shader name joined to the rim value, plus the colour, so "Lit" at rim 0.2 and
        /// at 0.3 are separate materials.
        /// </summary>
        public readonly Dictionary<(string, Color), Material> Materials = new();
    }

    /// <summary>
    /// Looked up on each access instead of being kept in a field, so the entries belong to
    /// whichever runtime is current; the first access creates the cache.
    /// </summary>
    private static Cache Shared => Runtime.Current.GetOrAddService(_ => new Cache());

    internal static Mesh M(string key, Func<Mesh> make)
    {
        // The make function runs only when the key is missing. The key must therefore hold
        // everything that shapes the mesh: a second caller with the same key gets the first mesh,
        // whatever its own function would have built.
        var c = Shared.Meshes;
        if (!c.TryGetValue(key, out var m)) c[key] = m = make();
        return m;
    }

    /// <summary>A shared lit material; <paramref name="rim"/> adds a soft edge light, glossier for glaze and glass.</summary>
    internal static Material Mat(string hex, float rim = 0.18f, string shader = "Lit")
    {
        // The colour is parsed before the lookup and serves as part of the key, so the name below
        // keeps the hex text of the first request only.
        var color = Color.FromHex(hex);
        var c = Shared.Materials;
        if (c.TryGetValue((shader + rim, color), out var m)) return m;
        m = Material.Create(shader, color);
        m.Name = "bakery " + hex;
        // Only the "Lit" shader is given the rim value; for others it merely takes part in the
        // key.
        if (shader == "Lit") m.SetFloat("_Rim", rim);
        c[(shader + rim, color)] = m;
        return m;
    }

    /// <summary>See-through glass: pale, faintly blue.</summary>
    private static Material Glass()
    {
        var c = Shared.Materials;
        // White only fills the key's colour slot and is not the glass colour. "glass" cannot meet
        // a key made by Mat, since those end in the rim's number.
        var key = ("glass", Color.White);
        if (c.TryGetValue(key, out var m)) return m;
        m = Material.Create("UnlitTransparent", Color.FromHex("E8F6FF").WithAlpha(0.28f));
        m.Name = "bakery glass";
        c[key] = m;
        return m;
    }

    private static GameObject Root(string name, Transform parent, int layer) => new(name, parent) { Layer = layer };

    /// <summary>
    /// Size and radius are the whole key because they alone shape the mesh; name, material,
    /// position and layer may differ between parts that share it.
    /// </summary>
    private static MeshRenderer Box(Transform p, string name, Vector3 size, float radius, Material m, Vector3 at, int layer) =>
        Part(p, name, M($"box{size}{radius}", () => MeshFactory.RoundedBox(size, radius)), m, at, layer);

    /// <summary>
    /// The slashes keep the numbers apart in the key, and the segment count is included because it
    /// changes the mesh. Thin parts pass a low count, since their facets hardly show.
    /// </summary>
    private static MeshRenderer Cyl(Transform p, string name, float r, float h, Material m, Vector3 at, int layer, int seg = 40) =>
        Part(p, name, M($"cyl{r}/{h}/{seg}", () => MeshFactory.Cylinder(r, h, seg)), m, at, layer);

    /// <summary>
    /// The segment counts are fixed, so the radius is enough as a key. Ovals are made by scaling
    /// the part, not with another mesh.
    /// </summary>
    private static MeshRenderer Ball(Transform p, string name, float r, Material m, Vector3 at, int layer) =>
        Part(p, name, M($"ball{r}", () => MeshFactory.Sphere(r, 24, 12)), m, at, layer);

    /// <summary>A little iced cake: sponge, a cream cap with a bead border and a cherry.</summary>
    private static void LittleCake(Transform p, string name, float r, float h, string sponge, string cream, Vector3 at, int layer)
    {
        // The cake gets its own object at its foot, so the parts below are placed in proportion to
        // r and h and the position passed in is where the cake stands.
        var cake = new GameObject(name, p) { Layer = layer };
        cake.Transform.LocalPosition = at;
        Cyl(cake.Transform, "Sponge", r, h, Mat(sponge, 0.22f), new Vector3(0, h * 0.5f, 0), layer);
        // The icing runs from 0.84h to 1.06h and is 3% wider than the sponge, so it wraps the top
        // edge without sharing a surface with it.
        Cyl(cake.Transform, "Icing", r * 1.03f, h * 0.22f, Mat(cream, 0.3f), new Vector3(0, h * 0.95f, 0), layer);
        // The bead count grows with the radius and is cut to a whole number: 0.5 gives 20, 0.22
        // gives 8, and 0.16 gives 6. The floor of 6 keeps a ring on smaller cakes.
        int beads = Math.Max(6, (int)(r * 40));
        for (int i = 0; i < beads; i++)
        {
            float a = i * MathF.Tau / beads;
            Ball(cake.Transform, "Bead", r * 0.14f, Mat(cream, 0.3f), new Vector3(MathF.Cos(a) * r * 0.86f, h * 1.07f, MathF.Sin(a) * r * 0.86f), layer);
        }
        Ball(cake.Transform, "Cherry", r * 0.2f, Mat("E8506E", 0.45f), new Vector3(0, h * 1.2f, 0), layer);
    }

    /// <summary>A rounded retro oven in mint with a glowing window, chrome handle, dials and a little chimney.</summary>
    public static GameObject Oven(Transform parent, int layer)
    {
        var root = Root("Oven", parent, layer);
        var t = root.Transform;
        var body = Mat("9FD9C5", 0.22f);
        var trim = Mat("FFF6EC", 0.25f);
        var chrome = Mat("E4E8EE", 0.55f);
        Box(t, "Body", new Vector3(1.5f, 1.45f, 1.0f), 0.16f, body, new Vector3(0, 0.85f, 0), layer);
        Box(t, "Top", new Vector3(1.6f, 0.12f, 1.08f), 0.05f, trim, new Vector3(0, 1.62f, 0), layer);
        Box(t, "DoorFrame", new Vector3(1.16f, 0.78f, 0.08f), 0.08f, trim, new Vector3(0, 0.72f, 0.5f), layer);
        // The front is layered in small depth steps so no faces coincide: the body ends at z 0.5,
        // the frame at 0.54, the window at 0.56 and the rack at 0.575. The fixed mesh key holds
        // only while this one size uses it.
        var window = Part(t, "Window", M("ovenWindow", () => MeshFactory.RoundedBox(new Vector3(0.9f, 0.52f, 0.04f), 0.06f)),
            Mat("FFB870", 0, "Unlit"), new Vector3(0, 0.72f, 0.54f), layer);
        window.CastShadows = false;
        Box(t, "Rack", new Vector3(0.86f, 0.025f, 0.02f), 0.01f, Mat("E58E4E", 0.1f), new Vector3(0, 0.66f, 0.565f), layer);
        // The cake shows because its front reaches about z 0.63, past the window's face at 0.56;
        // moved further back it would sink behind the pane.
        LittleCake(t, "BakingCake", 0.16f, 0.14f, "F3C98B", "FFF4E6", new Vector3(0, 0.5f, 0.47f), layer);
        var handle = Cyl(t, "Handle", 0.035f, 0.9f, chrome, new Vector3(0, 1.17f, 0.6f), layer, 16);
        // Cylinders are made upright along y; a quarter turn about z lays the handle across the
        // door.
        handle.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        for (int i = 0; i < 4; i++)
        {
            // The dials sit at x -0.48, -0.16, 0.16 and 0.48, pink and cream in turn, and the
            // quarter turn about x points their round faces forward.
            var knob = Cyl(t, "Dial", 0.075f, 0.07f, i % 2 == 0 ? Mat("F4B6C8", 0.3f) : Mat("FFF6EC", 0.3f), new Vector3(-0.48f + i * 0.32f, 1.39f, 0.52f), layer, 20);
            knob.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        }
        // Stepping by 2 visits -1 and 1 only, giving left and right. The feet rise from y 0 to
        // 0.16 and so reach into the body, whose underside is at 0.125.
        for (int side = -1; side <= 1; side += 2)
            Cyl(t, "Foot", 0.07f, 0.16f, chrome, new Vector3(side * 0.6f, 0.08f, 0.3f), layer, 16);
        for (int side = -1; side <= 1; side += 2)
            Cyl(t, "Foot", 0.07f, 0.16f, chrome, new Vector3(side * 0.6f, 0.08f, -0.3f), layer, 16);
        Cyl(t, "Chimney", 0.13f, 0.45f, chrome, new Vector3(0.45f, 1.88f, -0.25f), layer, 24);
        Cyl(t, "ChimneyCap", 0.17f, 0.06f, chrome, new Vector3(0.45f, 2.12f, -0.25f), layer, 24);
        return root;
    }

    /// <summary>A pink cabinet with a glass case on top and two shelves of little cakes.</summary>
    public static GameObject DisplayCase(Transform parent, int layer)
    {
        var root = Root("DisplayCase", parent, layer);
        var t = root.Transform;
        var wood = Mat("F4B6C8", 0.2f);
        var cream = Mat("FFF6EC", 0.25f);
        Box(t, "Cabinet", new Vector3(2.0f, 0.9f, 0.9f), 0.1f, wood, new Vector3(0, 0.45f, 0), layer);
        for (int i = -1; i <= 1; i += 2)
            Box(t, "Panel", new Vector3(0.8f, 0.55f, 0.04f), 0.06f, Mat("F9D3DE", 0.2f), new Vector3(i * 0.47f, 0.45f, 0.45f), layer);
        // Shelf tops at 0.96 and 1.44 are the heights the cakes below stand on; move a shelf and
        // its row of cakes together.
        Box(t, "Shelf0", new Vector3(2.06f, 0.06f, 0.96f), 0.03f, cream, new Vector3(0, 0.93f, 0), layer);
        Box(t, "Shelf1", new Vector3(1.9f, 0.04f, 0.8f), 0.02f, cream, new Vector3(0, 1.42f, 0), layer);
        Box(t, "Roof", new Vector3(2.06f, 0.08f, 0.96f), 0.04f, cream, new Vector3(0, 1.94f, 0), layer);
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                Cyl(t, "Post", 0.03f, 1.0f, cream, new Vector3(x * 0.99f, 1.44f, z * 0.44f), layer, 12);
        string[] sponge = { "F7DE9A", "F4B6C8", "CDBDF0", "B9DDF2", "F9C9A8", "A8DCCB" };
        string[] icing = { "FFFFFF", "FFE3EC", "FFF1DA", "FFFFFF", "FFE3EC", "FFF1DA" };
        // Each pass places one cake per shelf: entries 0 to 2 of the colour lists go below and 3
        // to 5 above, so both lists need six entries.
        for (int i = 0; i < 3; i++)
        {
            LittleCake(t, "Cake" + i, 0.22f, 0.2f, sponge[i], icing[i], new Vector3(-0.62f + i * 0.62f, 0.96f, 0.02f), layer);
            LittleCake(t, "Cake" + (i + 3), 0.17f, 0.16f, sponge[i + 3], icing[i + 3], new Vector3(-0.6f + i * 0.6f, 1.44f, 0), layer);
        }
        // The pane runs from y 0.95 to 1.93, so its edges are buried in the lower shelf and the
        // roof. Its shadow is switched off below, so that clear glass does not darken the cakes.
        var glass = Part(t, "Glass", M("caseGlass", () => MeshFactory.RoundedBox(new Vector3(2.0f, 0.98f, 0.9f), 0.04f)), Glass(), new Vector3(0, 1.44f, 0), layer);
        glass.CastShadows = false;
        return root;
    }

    /// <summary>A bushy plant in a striped terracotta pot.</summary>
    public static GameObject Plant(Transform parent, int layer)
    {
        var root = Root("Plant", parent, layer);
        var t = root.Transform;
        // Points are radius and height, going from the middle of the base out, up the wall and
        // back to the axis; starting and ending at radius 0 closes the pot.
        var potProfile = new[] { new Vector2(0f, 0f), new Vector2(0.3f, 0f), new Vector2(0.34f, 0.05f), new Vector2(0.4f, 0.55f), new Vector2(0.46f, 0.58f), new Vector2(0.46f, 0.68f), new Vector2(0.38f, 0.7f), new Vector2(0f, 0.7f) };
        Part(t, "Pot", M("plantPot", () => MeshFactory.Revolve(potProfile, 36)), Mat("F2A98A", 0.22f), Vector3.Zero, layer);
        // The wall is about 0.38 wide at this height, so the band's 0.425 makes it stand out.
        Cyl(t, "Band", 0.425f, 0.06f, Mat("FFF1E6", 0.2f), new Vector3(0, 0.36f, 0), layer);
        Cyl(t, "Soil", 0.37f, 0.04f, Mat("8B6A5A", 0.05f), new Vector3(0, 0.68f, 0), layer);
        // The fixed seed gives each plant the same leaf sizes.
        var rng = new Random(5);
        string[] greens = { "7FC8A0", "92D4AE", "6BB893", "A6DDB9" };
        for (int i = 0; i < 14; i++)
        {
            // A turn of 2.4 radians, about 137.5 degrees, keeps leaves from lining up. Heights
            // repeat every 5 and radii every 3, so no two of the 14 share both; the first sits on
            // the axis.
            float a = i * 2.4f, h = 0.95f + (i % 5) * 0.18f, rad = i == 0 ? 0 : 0.22f + (i % 3) * 0.1f;
            var leaf = Ball(t, "Leaf", 0.28f, Mat(greens[i % greens.Length], 0.25f), new Vector3(MathF.Cos(a) * rad, h, MathF.Sin(a) * rad), layer);
            float s = 0.8f + rng.NextSingle() * 0.5f;
            leaf.Transform.LocalScale = new Vector3(s, s * 0.75f, s);
        }
        Cyl(t, "Stem", 0.04f, 0.5f, Mat("6BA883", 0.1f), new Vector3(0, 0.9f, 0), layer, 12);
        return root;
    }

    /// <summary>How far the chandelier reaches below the end of its chain.</summary>
    public const float ChandelierHeight = 0.42f;

    /// <summary>A golden chandelier hanging from its origin: a chain of <paramref name="chain"/> units, a ring of
    /// arms with candle bulbs and glass drops.</summary>
    public static GameObject Chandelier(Transform parent, int layer, float chain = 0.7f)
    {
        var root = Root("Chandelier", parent, layer);
        var t = root.Transform;
        var gold = Mat("F2CC7A", 0.55f);
        var bulb = Mat("FFF6D8", 0, "Unlit");
        // The shortest chain is 0.1, so zero or a negative length still gives a cylinder of
        // positive height.
        chain = MathF.Max(0.1f, chain);
        Cyl(t, "Rose", 0.2f, 0.06f, gold, new Vector3(0, -0.03f, 0), layer, 24);
        Cyl(t, "Chain", 0.025f, chain, gold, new Vector3(0, -chain * 0.5f - 0.05f, 0), layer, 10);
        // Everything below hangs from the chain's end.
        var body = new GameObject("Body", t) { Layer = layer };
        // This offset puts the hub, at -0.8 inside the body, exactly on the chain's end: with a
        // chain of 0.7 the body sits at 0.05 and the hub at -0.75.
        body.Transform.LocalPosition = new Vector3(0, 0.8f - 0.05f - chain, 0);
        t = body.Transform;
        Ball(t, "Hub", 0.13f, gold, new Vector3(0, -0.8f, 0), layer);
        var ring = Part(t, "Ring", M("chandRing", () => MeshFactory.Torus(0.55f, 0.035f, 48, 10)), gold, new Vector3(0, -0.95f, 0), layer);
        ring.Transform.LocalRotation = Quaternion.Identity;
        const int arms = 6;
        for (int i = 0; i < arms; i++)
        {
            float a = i * MathF.Tau / arms;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var arm = Cyl(t, "Arm", 0.02f, 0.55f, gold, new Vector3(0, -0.88f, 0) + dir * 0.28f, layer, 8);
            // The 90 lays the arm flat along x, and the yaw is negative because a positive turn
            // about y carries +x towards -z. For the second arm, a is 60 degrees and the yaw -60.
            arm.Transform.LocalRotation = MathX.Euler(0, -a * 180f / MathF.PI, 90) ;
            Cyl(t, "Cup", 0.07f, 0.06f, gold, new Vector3(0, -0.92f, 0) + dir * 0.55f, layer, 16);
            Cyl(t, "Candle", 0.04f, 0.16f, Mat("FFFDF7", 0.2f), new Vector3(0, -0.82f, 0) + dir * 0.55f, layer, 12);
            var flame = Ball(t, "Bulb", 0.06f, bulb, new Vector3(0, -0.69f, 0) + dir * 0.55f, layer);
            flame.Transform.LocalScale = new Vector3(0.8f, 1.3f, 0.8f);
            flame.CastShadows = false;
            // The added 0.52 radians is about half the 60 degree step between arms, so each drop
            // hangs between two candles.
            var drop = Ball(t, "Drop", 0.045f, Mat("E6F4FF", 0.7f), new Vector3(0, -1.08f, 0) + new Vector3(MathF.Cos(a + 0.52f), 0, MathF.Sin(a + 0.52f)) * 0.52f, layer);
            drop.Transform.LocalScale = new Vector3(0.8f, 1.5f, 0.8f);
        }
        // Its underside, at -1.21, is the lowest point, 0.41 below the chain's end;
        // ChandelierHeight must grow if anything goes lower.
        Ball(t, "Finial", 0.09f, gold, new Vector3(0, -1.12f, 0), layer);
        return root;
    }

    /// <summary>A cream espresso machine with a steam wand and two cups, on a little mint cart.</summary>
    public static GameObject CoffeeMachine(Transform parent, int layer)
    {
        var root = Root("CoffeeMachine", parent, layer);
        var t = root.Transform;
        var cart = Mat("A8DCCB", 0.2f);
        var cream = Mat("FFF1DA", 0.28f);
        var chrome = Mat("E4E8EE", 0.55f);
        var cocoa = Mat("B98C7A", 0.2f);
        Box(t, "CartTop", new Vector3(1.3f, 0.1f, 0.8f), 0.05f, cart, new Vector3(0, 0.95f, 0), layer);
        Box(t, "CartShelf", new Vector3(1.2f, 0.06f, 0.72f), 0.03f, cart, new Vector3(0, 0.3f, 0), layer);
        for (int x = -1; x <= 1; x += 2)
            for (int z = -1; z <= 1; z += 2)
                Cyl(t, "Leg", 0.04f, 0.9f, chrome, new Vector3(x * 0.56f, 0.47f, z * 0.32f), layer, 12);
        for (int i = 0; i < 3; i++)
            Cyl(t, "Jar", 0.1f, 0.22f, Mat(i == 1 ? "F4B6C8" : "F7DE9A", 0.3f), new Vector3(-0.35f + i * 0.35f, 0.44f, 0), layer, 20);
        Box(t, "Machine", new Vector3(0.8f, 0.62f, 0.55f), 0.12f, cream, new Vector3(-0.1f, 1.31f, -0.05f), layer);
        Box(t, "Crown", new Vector3(0.84f, 0.08f, 0.58f), 0.04f, chrome, new Vector3(-0.1f, 1.66f, -0.05f), layer);
        Box(t, "Drip", new Vector3(0.6f, 0.05f, 0.3f), 0.02f, chrome, new Vector3(-0.1f, 1.02f, 0.2f), layer);
        var group = Cyl(t, "Group", 0.09f, 0.1f, chrome, new Vector3(-0.1f, 1.28f, 0.25f), layer, 20);
        group.Transform.LocalScale = Vector3.One;
        var handle = Box(t, "Handle", new Vector3(0.05f, 0.05f, 0.3f), 0.02f, cocoa, new Vector3(-0.1f, 1.23f, 0.42f), layer);
        handle.Transform.LocalRotation = MathX.Euler(-10, 0, 0);
        var gauge = Cyl(t, "Gauge", 0.09f, 0.03f, Mat("FFFFFF", 0.3f), new Vector3(-0.1f, 1.48f, 0.23f), layer, 24);
        gauge.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        var wand = Cyl(t, "Wand", 0.02f, 0.35f, chrome, new Vector3(0.28f, 1.2f, 0.2f), layer, 8);
        wand.Transform.LocalRotation = MathX.Euler(0, 0, -15);
        for (int i = 0; i < 2; i++)
        {
            var cupAt = new Vector3(-0.02f + i * 0.5f, 1.0f, 0.22f + i * 0.05f);
            // The formula above counts only for the second cup, which lands by the saucer at x
            // 0.48. The first is set on the drip tray, whose top is at 1.045, under the group.
            if (i == 0) cupAt = new Vector3(-0.1f, 1.05f, 0.22f);
            Cyl(t, "Cup", 0.07f, 0.09f, Mat("FFFFFF", 0.3f), cupAt + new Vector3(0, 0.045f, 0), layer, 20);
            // The cup is a solid cylinder 0.09 high, so the coffee disc ends at 0.093 to show just
            // above it.
            Cyl(t, "Coffee", 0.062f, 0.01f, cocoa, cupAt + new Vector3(0, 0.088f, 0), layer, 20);
        }
        Cyl(t, "Saucer", 0.12f, 0.02f, Mat("FFFFFF", 0.3f), new Vector3(0.45f, 1.01f, 0.27f), layer, 24);
        return root;
    }

    /// <summary>A three-tier cake on a tall glass-white stand, pastel layers with piped borders.</summary>
    public static GameObject CakeStand(Transform parent, int layer)
    {
        var root = Root("CakeStand", parent, layer);
        var t = root.Transform;
        var white = Mat("FFFFFF", 0.35f);
        var stemProfile = new[] { new Vector2(0f, 0f), new Vector2(0.32f, 0f), new Vector2(0.34f, 0.04f), new Vector2(0.1f, 0.12f), new Vector2(0.06f, 0.5f), new Vector2(0.1f, 0.78f), new Vector2(0f, 0.8f) };
        Part(t, "Stem", M("standStem", () => MeshFactory.Revolve(stemProfile, 32)), white, Vector3.Zero, layer);
        Cyl(t, "Plate", 0.62f, 0.05f, white, new Vector3(0, 0.82f, 0), layer, 48);
        // Each tier starts just above the icing of the one below, and the lower cherries vanish
        // inside the next sponge. The beads of this tier reach in to radius 0.36, the next tier's
        // own, and so trim its foot. Changing a height means moving the tiers above.
        LittleCake(t, "Tier0", 0.5f, 0.36f, "F4B6C8", "FFFFFF", new Vector3(0, 0.85f, 0), layer);
        LittleCake(t, "Tier1", 0.36f, 0.3f, "FFF1DA", "F4B6C8", new Vector3(0, 1.25f, 0), layer);
        LittleCake(t, "Tier2", 0.22f, 0.26f, "CDBDF0", "FFFFFF", new Vector3(0, 1.6f, 0), layer);
        return root;
    }
}
