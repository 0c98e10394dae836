/*
 * Turns a topper id into a tree of mesh parts. Build makes a root named after the id, and its
 * switch passes the root's transform to one private method, which hangs parts on it through
 * ModelParts.Part. Positions are in the root's own units and the front faces +z, so eyes, doors
 * and windows sit at positive z. Parts are mostly siblings, not nested, so moving or resizing one
 * leaves those resting on it behind.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Pavo.ModelParts;

namespace Pavo;

/// <summary>
/// The big toppers, built from generated meshes: a heart and a star on a stick, a crown, a unicorn horn with
/// ears, a teddy-bear head, a castle, a rocket and a bunny figure on a stand. Each stands on its own y = 0 with
/// +y up, about 1 to 1.6 units tall and under 1.4 across, so it fits a tier of 5 across with room to slide.
/// </summary>
public static class BigDecorModels
{
    /// <summary>Every topper's id, the name level files use.</summary>
    public static readonly string[] Ids = { "heart", "star", "crown", "unicorn_horn", "teddy", "castle", "rocket", "bunny" };

    /// <summary>Builds topper <paramref name="id"/>; an unknown id builds the heart and says so.</summary>
    public static GameObject Build(string id, Transform? parent, int layer = 0)
    {
        var root = new GameObject(id, parent) { Layer = layer };
        var t = root.Transform;
        switch (id)
        {
            case "heart": Heart(t, layer); break;
            case "star": Star(t, layer); break;
            case "crown": Crown(t, layer); break;
            case "unicorn_horn": UnicornHorn(t, layer); break;
            case "teddy": Teddy(t, layer); break;
            case "castle": Castle(t, layer); break;
            case "rocket": Rocket(t, layer); break;
            case "bunny": Bunny(t, layer); break;
            // Ids does not drive the switch: a new topper needs an entry there and a case here.
            // With the entry alone, the id lands here and is warned about by a message that lists
            // it as known.
            default:
                Log.Warning($"Topper '{id}' is not one of {string.Join(", ", Ids)}; the heart is shown");
                Heart(t, layer);
                break;
        }
        return root;
    }

    /// <summary>
    /// One material instance serves the sticks, the crown, the castle's flags and the bunny's rim,
    /// so changing its properties at run time recolours them all.
    /// </summary>
    private static readonly Material Gold = DecorArt.Lit("FFD54F", 0.8f, 60f, 0.25f);

    /// <summary>
    /// The cylinder is centred on its own origin, so raising it by half its height puts its foot on
    /// y = 0: a height of 0.6 is centred at 0.3.
    /// </summary>
    private static void Stick(Transform t, float height, int layer) =>
        Part(t, "Stick", MeshFactory.Cylinder(0.03f, height, 12), Gold, new Vector3(0, height / 2, 0), layer);

    private static void Heart(Transform t, int layer)
    {
        Stick(t, 0.6f, layer);
        var heart = Part(t, "Heart", MeshFactory.HeartPrism(0.9f, 0.16f, 64), DecorArt.Lit("F06292", 0.5f, 30f), new Vector3(0, 1.0f, 0), layer);
        heart.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        // After the quarter turn the thickness runs along z. The paler heart is 0.01 thicker and
        // 0.004 further forward, so its front is at 0.089 against 0.08 and its back at -0.081
        // against -0.08; with no faces in the same plane, the two do not flicker.
        var inner = Part(t, "Shine", MeshFactory.HeartPrism(0.6f, 0.17f, 64), DecorArt.Lit("F8BBD0", 0.5f, 30f), new Vector3(0, 1.02f, 0.004f), layer);
        inner.Transform.LocalRotation = MathX.Euler(90, 0, 0);
    }

    private static void Star(Transform t, int layer)
    {
        Stick(t, 0.6f, layer);
        var star = Part(t, "Star", MeshFactory.Prism(MeshFactory.StarOutline(5, 0.5f, 0.24f, 0.35f), 0.16f), DecorArt.Lit("FFCA28", 0.7f, 50f), new Vector3(0, 1.05f, 0), layer);
        star.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            var small = Part(t, "Twinkle" + i, MeshFactory.Prism(MeshFactory.StarOutline(5, 0.11f, 0.05f, 0.35f), 0.05f), DecorArt.Lit("FFF59D", 0.5f), new Vector3(-0.45f + i * 0.45f, 0.45f + (i % 2) * 0.2f, 0.05f), layer);
            small.Transform.LocalRotation = MathX.Euler(90, 0, i * 20);
        }
    }

    private static void Crown(Transform t, int layer)
    {
        // Points are (radius, height). The last repeats the first, which closes the outline into a
        // solid ring, 0.38 inside and 0.45 outside; dropping it would leave a gap underneath.
        var band = new[] { new Vector2(0.42f, 0), new Vector2(0.45f, 0.05f), new Vector2(0.45f, 0.3f), new Vector2(0.42f, 0.34f), new Vector2(0.38f, 0.34f), new Vector2(0.38f, 0.02f), new Vector2(0.42f, 0) };
        Part(t, "Band", MeshFactory.Revolve(band, 48), Gold, Vector3.Zero, layer);
        var gems = new[] { "E91E63", "4FC3F7", "81C784" };
        for (int i = 0; i < 6; i++)
        {
            // The angle is in radians for Sin and Cos, and 6f keeps the division from truncating
            // to zero. For i = 1 it is 60 degrees and dir is (0.87, 0, 0.5).
            float a = i / 6f * MathF.Tau;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var spike = Part(t, "Point" + i, MeshFactory.Cone(0.11f, 0.36f, 16), Gold, dir * 0.41f + new Vector3(0, 0.5f, 0), layer);
            spike.Transform.LocalScale = new Vector3(1, 1, 0.45f);
            // Euler takes degrees, hence the 57.2958. The turn carries local z onto dir, so the
            // axis flattened by the scale points outward from the crown's centre.
            spike.Transform.LocalRotation = MathX.Euler(0, a * 57.2958f, 0);
            Part(t, "Pearl" + i, MeshFactory.Sphere(0.05f, 12, 6), DecorArt.Lit("FFFFFF", 0.7f, 50f), dir * 0.41f + new Vector3(0, 0.71f, 0), layer);
            var gem = Part(t, "Gem" + i, MeshFactory.Sphere(0.055f, 14, 7), DecorArt.Lit(gems[i % 3], 0.9f, 70f), dir * 0.455f + new Vector3(0, 0.17f, 0), layer);
            gem.Transform.LocalScale = new Vector3(1, 1, 0.5f);
            gem.Transform.LocalRotation = MathX.Euler(0, a * 57.2958f, 0);
        }
    }

    private static void UnicornHorn(Transform t, int layer)
    {
        var profile = new Vector2[12];
        for (int i = 0; i < profile.Length; i++)
        {
            float v = i / (float)(profile.Length - 1);
            // The radius shrinks from 0.215 at the base to about 0.033 at the second-last point.
            // The last is forced to 0, as the formula would give 0.015 and leave the tip open.
            profile[i] = new Vector2(i == profile.Length - 1 ? 0 : 0.2f * (1 - v) + 0.015f, v * 1.1f);
        }
        Part(t, "Horn", MeshFactory.Revolve(profile, 40, lobes: 2, lobeDepth: 0.18f, twistTurns: 3f), DecorArt.Lit("FFE082", 0.8f, 60f), new Vector3(0, 0.15f, 0), layer);
        var ring = new[] { "F8BBD0", "B39DDB", "80DEEA" };
        for (int i = 0; i < 3; i++)
            Part(t, "Flower" + i, MeshFactory.Sphere(0.11f, 16, 8), DecorArt.Lit(ring[i], 0.2f, 12f, 0.45f), new Vector3(-0.22f + i * 0.22f, 0.12f, 0.12f - MathF.Abs(i - 1) * 0.06f), layer);
        // side takes the values -1 and 1, mirroring the parts in x. The negated angle tips each
        // ear's top away from the centre.
        for (int side = -1; side <= 1; side += 2)
        {
            var ear = Part(t, side < 0 ? "EarL" : "EarR", MeshFactory.Cone(0.13f, 0.32f, 16), DecorArt.Lit("FFFFFF", 0.2f, 12f, 0.4f), new Vector3(side * 0.42f, 0.2f, -0.02f), layer);
            ear.Transform.LocalRotation = MathX.Euler(0, 0, -side * 22f);
            ear.Transform.LocalScale = new Vector3(1, 1, 0.45f);
            var inner = Part(t, side < 0 ? "EarInL" : "EarInR", MeshFactory.Cone(0.08f, 0.22f, 16), DecorArt.Lit("F8BBD0"), new Vector3(side * 0.41f, 0.18f, 0.04f), layer);
            inner.Transform.LocalRotation = MathX.Euler(0, 0, -side * 22f);
            inner.Transform.LocalScale = new Vector3(1, 1, 0.3f);
        }
    }

    private static void Teddy(Transform t, int layer)
    {
        var fur = DecorArt.Lit("C8A27C", 0.1f, 8f, 0.45f);
        var light = DecorArt.Lit("F3E0C7", 0.1f, 8f, 0.4f);
        var dark = DecorArt.Lit("3E2723", 0.8f, 60f);
        // The scale makes the head's half-sizes about 0.47, 0.43 and 0.41. The face parts are
        // placed to match: at an eye's x and y the surface is near z 0.37, and the eye is centred
        // at 0.38. Changing the scale means moving them too.
        Part(t, "Head", MeshFactory.Sphere(0.45f, 32, 16), fur, new Vector3(0, 0.48f, 0), layer).Transform.LocalScale = new Vector3(1.05f, 0.95f, 0.9f);
        for (int side = -1; side <= 1; side += 2)
        {
            Part(t, side < 0 ? "EarL" : "EarR", MeshFactory.Sphere(0.16f, 20, 10), fur, new Vector3(side * 0.36f, 0.86f, -0.05f), layer).Transform.LocalScale = new Vector3(1, 1, 0.6f);
            Part(t, side < 0 ? "EarInL" : "EarInR", MeshFactory.Sphere(0.1f, 16, 8), light, new Vector3(side * 0.36f, 0.86f, 0.02f), layer).Transform.LocalScale = new Vector3(1, 1, 0.4f);
            Part(t, side < 0 ? "EyeL" : "EyeR", MeshFactory.Sphere(0.05f, 12, 6), dark, new Vector3(side * 0.15f, 0.58f, 0.38f), layer);
            Part(t, side < 0 ? "CheekL" : "CheekR", MeshFactory.Sphere(0.06f, 12, 6), DecorArt.Lit("F48FB1", 0.1f, 8f, 0.5f), new Vector3(side * 0.26f, 0.4f, 0.33f), layer).Transform.LocalScale = new Vector3(1, 0.6f, 0.4f);
        }
        Part(t, "Muzzle", MeshFactory.Sphere(0.17f, 20, 10), light, new Vector3(0, 0.4f, 0.34f), layer).Transform.LocalScale = new Vector3(1.1f, 0.8f, 0.7f);
        Part(t, "Nose", MeshFactory.Sphere(0.06f, 12, 6), dark, new Vector3(0, 0.46f, 0.45f), layer).Transform.LocalScale = new Vector3(1.2f, 0.8f, 0.8f);
        var bow = DecorArt.Lit("F06292", 0.4f, 30f);
        // The turn about z lays each cone down with its point toward the middle; centred 0.09 out
        // with a height of 0.18, both points meet at x = 0, inside the knot.
        for (int side = -1; side <= 1; side += 2)
            Part(t, side < 0 ? "BowL" : "BowR", MeshFactory.Cone(0.1f, 0.18f, 12), bow, new Vector3(side * 0.09f, 0.08f, 0.3f), layer).Transform.LocalRotation = MathX.Euler(0, 0, side * 90);
        Part(t, "Knot", MeshFactory.Sphere(0.05f, 12, 6), bow, new Vector3(0, 0.08f, 0.3f), layer);
    }

    private static void Castle(Transform t, int layer)
    {
        var wall = DecorArt.Dotted(Color.FromHex("FCE4EC"), Color.FromHex("F8BBD0"));
        var roof = DecorArt.Lit("BA68C8", 0.4f, 30f);
        Part(t, "Keep", MeshFactory.RoundedBox(new Vector3(0.7f, 0.55f, 0.45f), 0.04f), wall, new Vector3(0, 0.275f, 0), layer);
        Part(t, "Door", MeshFactory.Capsule(0.1f, 0.3f, 16, 4), DecorArt.Lit("8D6E63"), new Vector3(0, 0.12f, 0.2f), layer).Transform.LocalScale = new Vector3(1, 1, 0.3f);
        (float X, float H, float R)[] towers = { (-0.4f, 0.85f, 0.14f), (0.4f, 0.85f, 0.14f), (0, 1.05f, 0.17f) };
        foreach (var (x, h, r) in towers)
        {
            float z = x == 0 ? -0.08f : 0;
            Part(t, "Tower", MeshFactory.Cylinder(r, h, 24), wall, new Vector3(x, h / 2, z), layer);
            Part(t, "Roof", MeshFactory.Cone(r + 0.05f, 0.38f, 24), roof, new Vector3(x, h + 0.19f, z), layer);
            Part(t, "Flag", MeshFactory.Sphere(0.035f, 10, 5), Gold, new Vector3(x, h + 0.4f, z), layer);
            // The window hangs 0.2 below the tower's top to clear the keep, which is 0.55 high:
            // the middle one is at y 0.85, and lower down its tower's front, at z 0.09, is inside
            // the keep.
            Part(t, "Window", MeshFactory.Capsule(0.035f, 0.12f, 10, 3), DecorArt.Lit("FFF59D", 0.4f), new Vector3(x, h - 0.2f, z + r - 0.01f), layer).Transform.LocalScale = new Vector3(1, 1, 0.4f);
        }
    }

    private static void Rocket(Transform t, int layer)
    {
        // Points are (radius, height) from the bottom up; the radius of 0 at both ends closes the
        // hull.
        var body = new[] { new Vector2(0, 0.2f), new Vector2(0.16f, 0.2f), new Vector2(0.22f, 0.35f), new Vector2(0.24f, 0.65f), new Vector2(0.2f, 0.95f), new Vector2(0.12f, 1.15f), new Vector2(0.04f, 1.27f), new Vector2(0, 1.3f) };
        Part(t, "Body", MeshFactory.Revolve(body, 40), DecorArt.Lit("ECEFF1", 0.5f, 40f), Vector3.Zero, layer);
        Part(t, "Tip", MeshFactory.Cone(0.13f, 0.22f, 24), DecorArt.Lit("EF5350", 0.5f, 40f), new Vector3(0, 1.2f, 0), layer);
        Part(t, "Window", MeshFactory.Torus(0.08f, 0.025f, 24, 8), DecorArt.Lit("90A4AE", 0.8f, 60f), new Vector3(0, 0.75f, 0.225f), layer).Transform.LocalRotation = MathX.Euler(90, 0, 0);
        Part(t, "Glass", MeshFactory.Sphere(0.075f, 16, 8), DecorArt.Lit("80DEEA", 0.9f, 80f), new Vector3(0, 0.75f, 0.215f), layer).Transform.LocalScale = new Vector3(1, 1, 0.4f);
        for (int i = 0; i < 3; i++)
        {
            float a = i / 3f * 360f;
            // The empty pivot on the rocket's axis carries the turn of 0, 120 or 240 degrees, so
            // one blade offset along local z serves all three fins.
            var fin = new GameObject("Fin" + i, t) { Layer = layer };
            fin.Transform.LocalRotation = MathX.Euler(0, a, 0);
            var f = Part(fin.Transform, "Blade", MeshFactory.RoundedBox(new Vector3(0.05f, 0.36f, 0.22f), 0.025f), DecorArt.Lit("EF5350", 0.5f, 40f), new Vector3(0, 0.3f, 0.26f), layer);
            f.Transform.LocalRotation = MathX.Euler(-18, 0, 0);
        }
        Part(t, "Nozzle", MeshFactory.Cone(0.14f, 0.2f, 24), DecorArt.Lit("78909C", 0.7f, 50f), new Vector3(0, 0.12f, 0), layer).Transform.LocalRotation = MathX.Euler(180, 0, 0);
    }

    private static void Bunny(Transform t, int layer)
    {
        Part(t, "Stand", MeshFactory.Cylinder(0.4f, 0.1f, 40), DecorArt.Lit("B2EBF2", 0.4f, 30f), new Vector3(0, 0.05f, 0), layer);
        Part(t, "Rim", MeshFactory.Torus(0.4f, 0.03f, 40, 10), Gold, new Vector3(0, 0.1f, 0), layer);
        var fur = DecorArt.Lit("FFFFFF", 0.1f, 8f, 0.45f);
        // The body's bottom is at 0.35 - 0.264 = 0.086, sunk slightly into the stand, whose top is
        // at 0.1; the head's lower edge at 0.55 likewise overlaps the body's top at 0.614.
        Part(t, "Body", MeshFactory.Sphere(0.24f, 24, 12), fur, new Vector3(0, 0.35f, 0), layer).Transform.LocalScale = new Vector3(1, 1.1f, 0.9f);
        Part(t, "Head", MeshFactory.Sphere(0.2f, 24, 12), fur, new Vector3(0, 0.75f, 0.02f), layer);
        for (int side = -1; side <= 1; side += 2)
        {
            var ear = Part(t, side < 0 ? "EarL" : "EarR", MeshFactory.Capsule(0.06f, 0.42f, 16, 4), fur, new Vector3(side * 0.09f, 1.08f, -0.02f), layer);
            ear.Transform.LocalRotation = MathX.Euler(0, 0, -side * 10);
            // The lining's front reaches z 0.044 against the ear's 0.04, so a small change to
            // either depth can hide it.
            var inner = Part(t, side < 0 ? "EarInL" : "EarInR", MeshFactory.Capsule(0.035f, 0.3f, 12, 3), DecorArt.Lit("F8BBD0"), new Vector3(side * 0.095f, 1.08f, 0.03f), layer);
            inner.Transform.LocalRotation = MathX.Euler(0, 0, -side * 10);
            inner.Transform.LocalScale = new Vector3(1, 1, 0.4f);
            Part(t, side < 0 ? "EyeL" : "EyeR", MeshFactory.Sphere(0.03f, 10, 5), DecorArt.Lit("3E2723", 0.8f, 60f), new Vector3(side * 0.08f, 0.8f, 0.19f), layer);
            Part(t, side < 0 ? "PawL" : "PawR", MeshFactory.Sphere(0.07f, 12, 6), fur, new Vector3(side * 0.14f, 0.16f, 0.15f), layer).Transform.LocalScale = new Vector3(1, 0.7f, 1.3f);
        }
        Part(t, "Nose", MeshFactory.Sphere(0.03f, 10, 5), DecorArt.Lit("F48FB1"), new Vector3(0, 0.74f, 0.2f), layer);
        // A turn of 100 degrees about x points the carrot's tip forward and slightly down.
        Part(t, "Carrot", MeshFactory.Cone(0.05f, 0.22f, 12), DecorArt.Lit("FFA726", 0.3f), new Vector3(0, 0.38f, 0.24f), layer).Transform.LocalRotation = MathX.Euler(100, 0, 0);
    }
}
