/*
 * Builds each decoration as a small tree of scene objects under one root. Build makes the root,
 * picks one private builder by id, and that builder hangs its parts on the root's transform with
 * heights measured from y = 0. Pieces that burn also get a fire node, which MiniDecorObj later
 * looks up by name to hide the flames, show one and decide whether the piece can be lit. No state
 * is kept between calls, and the layer given to Build is handed on to the parts, so a model sits
 * on one layer.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using static Pavo.ModelParts;

namespace Pavo;

/// <summary>
/// The small decorations, built from generated meshes: candles (spiral, striped, slim, the ten number candles),
/// a sparkler, and sweets (macaron, strawberry, cherry, chocolate square and heart, flower, meringue). Each stands
/// on its own y = 0 with +y up, about 0.25 to 0.7 units tall for a tier of 5 across; a piece that burns carries
/// a node named <see cref="FireNode"/> at its wick, holding the four <see cref="CandlesFireType"/> variants.
/// </summary>
public static class MiniDecorModels
{
    /// <summary>
    /// Shared with MiniDecorObj, which searches for this name; a burning model whose node is named
    /// otherwise would count there as one that cannot be lit.
    /// </summary>
    public const string FireNode = "Fire";

    /// <summary>Every model's id, the name level files use.</summary>
    public static readonly string[] Ids =
    {
        "candle_spiral", "candle_striped", "candle_slim", "sparkler",
        "candle_number_0", "candle_number_1", "candle_number_2", "candle_number_3", "candle_number_4",
        "candle_number_5", "candle_number_6", "candle_number_7", "candle_number_8", "candle_number_9",
        "macaron", "strawberry", "cherry", "chocolate", "chocolate_heart", "flower", "meringue",
    };

    /// <summary>Whether the model burns (it has a wick or a sparkler head).</summary>
    public static bool Burns(string id) => id.StartsWith("candle", StringComparison.Ordinal) || id == "sparkler";

    /// <summary>Builds model <paramref name="id"/> under <paramref name="parent"/>; an unknown id builds a
    /// striped candle and says so.</summary>
    public static GameObject Build(string id, Transform? parent, int layer = 0)
    {
        // The root takes the requested id as its name even when the fallback candle is built under
        // it.
        var root = new GameObject(id, parent) { Layer = layer };
        var t = root.Transform;
        // Adding a model takes a case here as well as an entry in Ids: the array only feeds the
        // warning text, so an id listed there alone would still come out as a striped candle.
        switch (id)
        {
            case "candle_spiral": SpiralCandle(t, layer); break;
            case "candle_striped": StripedCandle(t, layer); break;
            case "candle_slim": SlimCandle(t, layer); break;
            case "sparkler": Sparkler(t, layer); break;
            case "macaron": Macaron(t, layer); break;
            case "strawberry": Strawberry(t, layer); break;
            case "cherry": Cherry(t, layer); break;
            case "chocolate": Chocolate(t, layer); break;
            case "chocolate_heart": ChocolateHeart(t, layer); break;
            case "flower": Flower(t, layer); break;
            case "meringue": Meringue(t, layer); break;
            default:
                // The length test comes before the index, so id[14] is read only when it exists.
                // The prefix is 14 characters long, so "candle_number_7" has its digit at index
                // 14, and '7' - '0' gives 7.
                if (id.StartsWith("candle_number_", StringComparison.Ordinal) && id.Length == 15 && char.IsDigit(id[14]))
                    NumberCandle(t, id[14] - '0', layer);
                else
                {
                    Log.Warning($"Mini decoration '{id}' is not one of {string.Join(", ", Ids)}; a striped candle is shown");
                    StripedCandle(t, layer);
                }
                break;
        }
        return root;
    }

    // ---- candles ----------------------------------------------------------------------------------------

    private static void Wick(Transform t, float top, int layer, float x = 0)
    {
        // The caller passes the height where the wax ends; the wick's centre is only 0.03 above
        // it, less than half its 0.07 length, so its foot sinks slightly into the wax and no gap
        // shows.
        Part(t, "Wick", MeshFactory.Capsule(0.012f, 0.07f, 8, 3), DecorArt.Lit("5D4037"), new Vector3(x, top + 0.03f, 0), layer);
        var fire = new GameObject(FireNode, t) { Layer = layer };
        // The flame's origin lies near the upper end of the wick, and follows x so that a number
        // candle with an off-centre wick burns in the right place.
        fire.Transform.LocalPosition = new Vector3(x, top + 0.055f, 0);
        CandlesFireType.BuildAll(fire.Transform, layer);
    }

    private static void SpiralCandle(Transform t, int layer)
    {
        // Points are (radius, height) from the bottom up. Starting and ending at radius 0 closes
        // the solid at both ends; the tip is at 0.545, so the wick is set at 0.54, just inside it.
        var profile = new[] { new Vector2(0, 0), new Vector2(0.06f, 0), new Vector2(0.065f, 0.02f), new Vector2(0.065f, 0.5f), new Vector2(0.055f, 0.54f), new Vector2(0, 0.545f) };
        Part(t, "Wax", MeshFactory.Revolve(profile, 40, lobes: 3, lobeDepth: 0.22f, twistTurns: 2.5f), DecorArt.Lit("F8A5C2", 0.35f, 24f), Vector3.Zero, layer);
        Wick(t, 0.54f, layer);
    }

    private static void StripedCandle(Transform t, int layer)
    {
        var wax = Part(t, "Wax", MeshFactory.Cylinder(0.055f, 0.5f, 28), DecorArt.Striped(Color.FromHex("FFFFFF"), Color.FromHex("7EC8E3"), 3), new Vector3(0, 0.25f, 0), layer);
        wax.Transform.LocalScale = Vector3.One;
        // A sphere squashed to 0.3 of its height becomes a cap of melted wax: slightly wider than
        // the candle (0.058 against 0.055) and rising about 0.017 above 0.5, which is why the wick
        // starts at 0.51.
        Part(t, "Drip", MeshFactory.Sphere(0.058f, 20, 8), DecorArt.Lit("FFFFFF", 0.3f), new Vector3(0, 0.5f, 0), layer).Transform.LocalScale = new Vector3(1, 0.3f, 1);
        Wick(t, 0.51f, layer);
    }

    private static void SlimCandle(Transform t, int layer)
    {
        // Centred at half its length, the capsule runs from 0 to 0.66, and the wick at 0.65 starts
        // just inside the rounded tip.
        Part(t, "Wax", MeshFactory.Capsule(0.035f, 0.66f, 20, 4), DecorArt.Lit("FFD54F", 0.55f, 40f), new Vector3(0, 0.33f, 0), layer);
        Part(t, "Ring", MeshFactory.Torus(0.037f, 0.012f, 20, 8), DecorArt.Lit("FFFFFF"), new Vector3(0, 0.2f, 0), layer);
        Part(t, "Ring2", MeshFactory.Torus(0.037f, 0.012f, 20, 8), DecorArt.Lit("FFFFFF"), new Vector3(0, 0.42f, 0), layer);
        Wick(t, 0.65f, layer);
    }

    private static void Sparkler(Transform t, int layer)
    {
        Part(t, "Stick", MeshFactory.Cylinder(0.012f, 0.7f, 10), DecorArt.Lit("B0BEC5", 0.6f, 50f), new Vector3(0, 0.35f, 0), layer);
        Part(t, "Coat", MeshFactory.Capsule(0.028f, 0.32f, 12, 3), DecorArt.Lit("78909C", 0.1f, 8f), new Vector3(0, 0.56f, 0), layer);
        // The head burns without a wick part, so the fire node is made here directly. The coat is
        // centred at 0.56 and 0.32 long, so it ends at 0.72, where the node sits.
        var fire = new GameObject(FireNode, t) { Layer = layer };
        fire.Transform.LocalPosition = new Vector3(0, 0.72f, 0);
        CandlesFireType.BuildAll(fire.Transform, layer);
    }

    /// <summary>Seven rounded bars per digit, like a clock's figures, iced with white dots.</summary>
    private static readonly byte[] Segments = { 0x3F, 0x06, 0x5B, 0x4F, 0x66, 0x6D, 0x7D, 0x07, 0x7F, 0x6F };

    private static void NumberCandle(Transform t, int digit, int layer)
    {
        // y0 equals the bar radius r, so the bottom bar, centred at y0, just touches y = 0.
        // Changing one without the other would sink or float the digit.
        const float w = 0.2f, h = 0.38f, r = 0.04f, y0 = 0.04f;
        var mat = DecorArt.Dotted(Color.FromHex(digit % 2 == 0 ? "F48FB1" : "B39DDB"), Color.White);
        var bar = MeshFactory.Capsule(r, w, 16, 4);
        // Each post covers half the height plus r, 0.19 + 0.04 = 0.23, so an upper and a lower
        // post overlap by 0.04 where they meet instead of leaving a notch.
        var post = MeshFactory.Capsule(r, h / 2 + r, 16, 4);
        byte s = Segments[digit];
        // (bit, centre, vertical)
        (int Bit, Vector2 At, bool Up)[] parts =
        {
            (0, new(0, h), false), (1, new(w / 2, h * 0.75f), true), (2, new(w / 2, h * 0.25f), true),
            (3, new(0, 0), false), (4, new(-w / 2, h * 0.25f), true), (5, new(-w / 2, h * 0.75f), true), (6, new(0, h / 2), false),
        };
        foreach (var (bit, at, up) in parts)
        {
            // The bit number in the parts list ties a bar to its place in the digit's mask;
            // reordering the list is harmless, renumbering it changes the figures.
            if ((s & (1 << bit)) == 0) continue;
            var p = Part(t, "Bar" + bit, up ? post : bar, mat, new Vector3(at.X, y0 + at.Y, 0), layer);
            // Capsules are built upright, so the horizontal bars are laid on their side.
            if (!up) p.Transform.LocalRotation = MathX.Euler(0, 0, 90);
        }
        // The wick stands on the top bar, or on the highest post for the digits without one.
        float wx = (s & 1) != 0 ? 0 : ((s & 2) != 0 ? w / 2 : -w / 2);
        // The top bar's upper edge is y0 + h + r = 0.46; the wick goes in 0.01 lower, at 0.45, to
        // stay joined to it.
        Wick(t, y0 + h + r - 0.01f, layer, wx);
    }

    // ---- sweets -----------------------------------------------------------------------------------------

    private static void Macaron(Transform t, int layer)
    {
        var shell = new[] { new Vector2(0, 0), new Vector2(0.13f, 0), new Vector2(0.15f, 0.02f), new Vector2(0.155f, 0.045f), new Vector2(0.13f, 0.075f), new Vector2(0.07f, 0.09f), new Vector2(0, 0.095f) };
        var mesh = MeshFactory.Revolve(shell, 32);
        var mat = DecorArt.Lit("F8BBD0", 0.15f, 10f, 0.4f);
        // The same shell is turned upside down for the lower half. Turning it about its flat face
        // would put it below y = 0, so it is raised by its own height, 0.095, and the dome then
        // touches the ground.
        Part(t, "Bottom", mesh, mat, new Vector3(0, 0.095f, 0), layer).Transform.LocalRotation = MathX.Euler(180, 0, 0);
        // The cream is 0.05 thick around 0.12, filling exactly 0.095 to 0.145, between the flat
        // faces of the two shells. A thicker filling means moving the top shell too.
        Part(t, "Cream", MeshFactory.Cylinder(0.13f, 0.05f, 32), DecorArt.Lit("FFF8E1", 0.1f), new Vector3(0, 0.12f, 0), layer);
        Part(t, "Top", mesh, mat, new Vector3(0, 0.145f, 0), layer);
    }

    private static void Strawberry(Transform t, int layer)
    {
        // Heights run from the narrow tip at 0 to the broad shoulder, so the berry stands on its
        // point, with leaves and stem placed at its top, 0.27.
        var body = new[] { new Vector2(0, 0), new Vector2(0.05f, 0.02f), new Vector2(0.1f, 0.08f), new Vector2(0.13f, 0.16f), new Vector2(0.125f, 0.22f), new Vector2(0.09f, 0.26f), new Vector2(0, 0.27f) };
        Part(t, "Berry", MeshFactory.Revolve(body, 28), DecorArt.Seeded(Color.FromHex("EF5350"), Color.FromHex("FFE082")), Vector3.Zero, layer);
        var leaf = Part(t, "Leaves", MeshFactory.Prism(MeshFactory.StarOutline(6, 0.12f, 0.04f, 0.4f), 0.02f), DecorArt.Lit("66BB6A", 0.1f), new Vector3(0, 0.27f, 0), layer);
        Part(t, "Stem", MeshFactory.Capsule(0.015f, 0.08f, 8, 3), DecorArt.Lit("558B2F"), new Vector3(0, 0.3f, 0), layer);
        leaf.Transform.LocalRotation = MathX.Euler(0, 15, 0);
    }

    private static void Cherry(Transform t, int layer)
    {
        // The profile dips at the axis at both ends: the fruit rests on a ring of radius 0.07, and
        // the hollow on top, 0.2 against a rim of 0.215, receives the stem.
        var body = new[] { new Vector2(0, 0.02f), new Vector2(0.07f, 0), new Vector2(0.12f, 0.05f), new Vector2(0.135f, 0.12f), new Vector2(0.11f, 0.19f), new Vector2(0.05f, 0.215f), new Vector2(0, 0.2f) };
        Part(t, "Cherry", MeshFactory.Revolve(body, 28), DecorArt.Lit("C62828", 0.8f, 60f, 0.2f), Vector3.Zero, layer);
        var stem = Part(t, "Stem", MeshFactory.Capsule(0.012f, 0.22f, 8, 3), DecorArt.Lit("6D4C41"), new Vector3(0.03f, 0.3f, 0), layer);
        // The stem turns about its middle, so its position is offset to match: with half-length
        // 0.11 at 20 degrees, the lower end lands near x = -0.008, y = 0.197, in the hollow.
        stem.Transform.LocalRotation = MathX.Euler(0, 0, -20);
        var leaf = Part(t, "Leaf", MeshFactory.Sphere(0.05f, 12, 6), DecorArt.Lit("7CB342"), new Vector3(0.1f, 0.38f, 0), layer);
        leaf.Transform.LocalScale = new Vector3(1.4f, 0.25f, 0.7f);
        leaf.Transform.LocalRotation = MathX.Euler(0, 0, 25);
    }

    private static void Chocolate(Transform t, int layer)
    {
        var dark = DecorArt.Lit("5D4037", 0.6f, 40f, 0.2f);
        // Stands up like a little sign leaning back into the cream.
        var slab = new GameObject("Slab", t) { Layer = layer };
        // The parts hang from this pivot so they lean as one. Leaning dips a bottom edge of the
        // 0.05 thick base by about 0.025 × sin 12° = 0.005, which the 0.02 lift more than covers.
        slab.Transform.LocalPosition = new Vector3(0, 0.02f, 0);
        slab.Transform.LocalRotation = MathX.Euler(-12, 0, 0);
        Part(slab.Transform, "Base", MeshFactory.RoundedBox(new Vector3(0.3f, 0.3f, 0.05f), 0.02f), dark, new Vector3(0, 0.15f, 0), layer);
        // The index gives a two by two grid: i % 2 picks the column, i < 2 the lower row, so 0 is
        // lower left and 3 upper right. Centres 0.136 apart leave grooves of 0.016 between squares
        // 0.12 wide.
        for (int i = 0; i < 4; i++)
            Part(slab.Transform, "Square" + i, MeshFactory.RoundedBox(new Vector3(0.12f, 0.12f, 0.03f), 0.02f), DecorArt.Lit("6D4C41", 0.6f, 40f, 0.2f),
                new Vector3(i % 2 == 0 ? -0.068f : 0.068f, i < 2 ? 0.082f : 0.218f, 0.03f), layer);
    }

    private static void ChocolateHeart(Transform t, int layer)
    {
        var heart = Part(t, "Heart", MeshFactory.HeartPrism(0.3f, 0.06f, 48), DecorArt.Lit("4E342E", 0.7f, 50f, 0.2f), new Vector3(0, 0.15f, 0), layer);
        heart.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        // Slightly deeper than the heart and shifted 0.003 forward, the smaller heart stands out
        // about 0.0055 in front while its back stays inside; equal front faces would flicker
        // against each other.
        var drizzle = Part(t, "Drizzle", MeshFactory.HeartPrism(0.2f, 0.065f, 48), DecorArt.Lit("F8BBD0", 0.4f), new Vector3(0, 0.155f, 0.003f), layer);
        drizzle.Transform.LocalRotation = MathX.Euler(90, 0, 0);
    }

    private static void Flower(Transform t, int layer)
    {
        var petal = MeshFactory.Sphere(0.07f, 16, 8);
        var mat = DecorArt.Lit("F48FB1", 0.15f, 10f, 0.45f);
        for (int i = 0; i < 5; i++)
        {
            // Division by 5f keeps the fraction; with integers every petal would land at angle 0.
            // Petal 1 gets 72 degrees, at about x = 0.025, z = 0.076.
            float a = i / 5f * MathF.Tau;
            var p = Part(t, "Petal" + i, petal, mat, new Vector3(MathF.Cos(a) * 0.08f, 0.05f, MathF.Sin(a) * 0.08f), layer);
            // The yaw is in degrees, hence the factor 57.2958, and negated because a positive yaw
            // turns +x towards -z; this keeps each petal's long axis pointing outwards, with the
            // 12 degree roll tilting it.
            p.Transform.LocalRotation = MathX.Euler(0, -a * 57.2958f, 12);
            p.Transform.LocalScale = new Vector3(1.3f, 0.45f, 0.9f);
        }
        Part(t, "Heart", MeshFactory.Sphere(0.045f, 16, 8), DecorArt.Lit("FFD54F", 0.3f), new Vector3(0, 0.075f, 0), layer).Transform.LocalScale = new Vector3(1, 0.7f, 1);
    }

    private static void Meringue(Transform t, int layer)
    {
        var profile = new[] { new Vector2(0, 0), new Vector2(0.13f, 0), new Vector2(0.14f, 0.04f), new Vector2(0.11f, 0.1f), new Vector2(0.07f, 0.17f), new Vector2(0.035f, 0.24f), new Vector2(0.01f, 0.3f), new Vector2(0, 0.31f) };
        // The whole piece is one mesh: the lobes form the piped ridges, the twist winds them by
        // 0.6 of a turn, and the profile narrows from a flat foot to a point at 0.31.
        Part(t, "Swirl", MeshFactory.Revolve(profile, 48, lobes: 6, lobeDepth: 0.16f, twistTurns: 0.6f), DecorArt.Lit("FFF3F8", 0.2f, 12f, 0.45f), Vector3.Zero, layer);
    }
}
