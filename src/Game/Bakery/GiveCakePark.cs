/*
 * Builds the park scene for a cake delivery out of generated meshes, materials and textures, under
 * the root the caller hands in. Build makes the camera and light, runs the private scenery
 * methods, then seats the receiver, prepares the mess emitter and returns camera, receiver and
 * emitter in Parts. The scenery methods share only the constants at the top, and their loops place
 * things by fixed arithmetic, so building again gives the same layout. Their meshes go through
 * Part, which puts them on the layer the camera draws.
 */
using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Particles;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>
/// The delivery's setting: a sunny corner of a park with a path along the front, a bench under two round
/// trees, bushes, flowers, a lamp and bunting, hills and clouds far behind. The ground is at
/// <see cref="Ground"/>; the customer comes in along the path from the left, the receiver sits on the bench.
/// </summary>
public static class GiveCakePark
{
    /// <summary>
    /// Lawn, path, trees, bench and props take their heights from this value. The camera, sky quad
    /// and clouds use plain numbers instead, so moving the ground means adjusting those by hand.
    /// </summary>
    public const float Ground = -8f;
    /// <summary>Where the customer appears (off screen to the left, facing right) and hands the cake over.</summary>
    public static readonly Vector3 ClientStart = new(-15f, Ground, 3f), ClientAngles = new(0, -90f, 0), HandOver = new(-2.5f, Ground, 3f);
    public static readonly Vector3 BenchAt = new(2.6f, Ground, 0.6f);
    /// <summary>Where the tipped cake comes to rest, and the mess with it.</summary>
    public static readonly Vector3 MessAt = new(0.9f, Ground + 0.05f, 2.9f);
    /// <summary>
    /// The yaw turns the bench itself; Build adds 180 to it for the seat. SeatHeight is measured up
    /// from the bench's origin, which lies on the ground.
    /// </summary>
    public const float BenchYaw = -34f, SeatHeight = 1.62f;
    /// <summary>
    /// The camera's culling mask is made from this and Part puts its meshes on it, so one change
    /// here moves both together.
    /// </summary>
    private const int Layer = 0;
    /// <summary>Over whatever the play leaves behind (its cameras sit below 0), under the result's stage.</summary>
    public const float CameraDepth = 10f;

    /// <summary>
    /// Handles into the built scene. The fields start as null! and Build fills them all before it
    /// returns.
    /// </summary>
    public sealed class Parts
    {
        public Camera Camera = null!;
        public Receiver Receiver = null!;
        public Engine.Particles.ParticleEmitter Dirty = null!;
    }

    public static Parts Build(Transform root)
    {
        var p = new Parts();
        var camGo = new GameObject("DeliveryCamera", root) { Layer = Layer };
        camGo.Transform.LocalPosition = new Vector3(0.4f, -1.8f, 25f);
        // The target is written in the root's space and turned into a world point, so the framing
        // holds wherever the root stands. The position has to be set first, because the direction
        // depends on it.
        camGo.Transform.LookAt(root.TransformPoint(new Vector3(0.2f, -3.6f, 0f)));
        p.Camera = camGo.AddComponent<Camera>();
        p.Camera.FieldOfView = 40f;
        p.Camera.CullingMask = 1 << Layer;
        p.Camera.BackgroundColor = Color.FromHex("BFE6F7");
        // The sky quad stands at z = -60 and the camera at z = 25, about 85 units apart, so the
        // far plane must stay well beyond that.
        p.Camera.FarClip = 200f;
        p.Camera.Depth = CameraDepth;

        var sun = new GameObject("Sun", root);
        sun.Transform.Rotation = MathX.Euler(-50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("FFF6E8");
        light.Intensity = 0.85f;
        light.Ambient = new Color(0.52f, 0.53f, 0.58f);

        Sky(root);
        GroundAndPath(root);
        Trees(root);
        Bench(root);
        Props(root);

        var seat = new GameObject("Seat", root).Transform;
        // Lowers the figure's origin by its scaled hip height, so the hips, not the feet, come to
        // rest at SeatHeight above the bench's origin.
        seat.LocalPosition = BenchAt + new Vector3(0, SeatHeight - CharacterBuilder.HipHeight * CharacterBuilder.FigureScale, 0);
        seat.LocalRotation = MathX.Euler(0, BenchYaw + 180f, 0); // the receiver faces out of the bench
        p.Receiver = ClientTemplates.BuildReceiver(seat);
        // The offset is in the seat's space, which is turned half round from the bench, so
        // negative z here points toward the bench's front.
        p.Receiver.Transform.LocalPosition = new Vector3(0, 0, -0.1f);
        p.Dirty = Mess(root);
        return p;
    }

    // ---- the setting ---------------------------------------------------------------------------------------

    private static void Sky(Transform root)
    {
        // The sky is a flat unlit quad behind everything else, so the sun does not shade its
        // gradient.
        var sky = Part(root, "Sky", MeshFactory.Quad(140f, 70f), Unlit(SkyTexture()), new Vector3(0, 12f, -60f));
        sky.CastShadows = false;
        // Soft hills in two bands of green, the far one paler.
        foreach (var (x, z, r, c) in new[] { (-30f, -45f, 26f, "CFE9B9"), (18f, -50f, 30f, "C5E4B0"), (-6f, -34f, 22f, "B5DB9D"), (32f, -36f, 20f, "ADD695") })
        {
            // The centre is sunk by 0.62 of the radius, leaving a cap 0.38 of the radius high. For
            // r = 26 the centre is at -24.12 and the top at 1.88, which is 9.88 above the ground.
            var hill = Part(root, "Hill", MeshFactory.Sphere(r, 40, 20), Lit(c), new Vector3(x, Ground - r * 0.62f, z), new Vector3(1.5f, 1f, 0.6f));
            hill.CastShadows = false;
        }
        var cloud = Unlit(null, "FFFFFF");
        foreach (var (x, y, z, s) in new[] { (-18f, 14f, -40f, 1.2f), (12f, 17f, -44f, 1.5f), (30f, 11f, -42f, 1f) })
            for (int i = 0; i < 4; i++)
            {
                // Four puffs sit at -1.5, -0.5, 0.5 and 1.5 steps around x; the second is 1.3
                // times larger and raised. With s = 1.2 the step is 3.12 and a normal puff is
                // about 3.17 wide to each side, so neighbours overlap into one cloud.
                var c = Part(root, "Cloud", MeshFactory.Sphere(2.2f * s * (i == 1 ? 1.3f : 1f), 20, 10), cloud, new Vector3(x + (i - 1.5f) * 2.6f * s, y + (i == 1 ? 1f * s : 0f), z), new Vector3(1.2f, 0.75f, 0.5f));
                c.CastShadows = false;
            }
    }

    private static void GroundAndPath(Transform root)
    {
        // Half the 0.6 thickness is taken off the height, which brings the lawn's upper face
        // exactly to Ground.
        Part(root, "Lawn", MeshFactory.Cylinder(40f, 0.6f, 96), Lit("A8D88A"), new Vector3(0, Ground - 0.3f, -10f)).CastShadows = false;
        var path = Part(root, "Path", MeshFactory.RoundedBox(new Vector3(60f, 0.12f, 4.2f), 0.05f), Lit("F3DDB3"), new Vector3(0, Ground + 0.01f, 3.4f));
        path.CastShadows = false;
        var stone = Lit("EAD3A8");
        for (int i = 0; i < 22; i++)
        {
            // The remainders break up the even spacing without random numbers. Stone 4 lands at x
            // = -26 + 10 + 0.4 = -15.6 and, as 4 % 4 is 0, at z = 2.2.
            float x = -26f + i * 2.5f + (i % 3) * 0.4f;
            Part(root, "PathStone", MeshFactory.Cylinder(0.35f + (i % 2) * 0.15f, 0.05f, 16), stone, new Vector3(x, Ground + 0.08f, 2.2f + (i % 4) * 0.7f)).CastShadows = false;
        }
        // A patterned picnic cloth in front of the bench.
        var cloth = Material.Create("Lit", Color.White, Checks());
        // Placed relative to MessAt, so the cloth follows if the landing spot is moved.
        Part(root, "Blanket", MeshFactory.RoundedBox(new Vector3(3.6f, 0.05f, 2.6f), 0.02f), cloth, MessAt + new Vector3(0.1f, -0.02f, -0.3f), null, MathX.Euler(0, 12f, 0)).CastShadows = false;
    }

    private static void Trees(Transform root)
    {
        var trunk = Lit("B58462");
        var leafs = new[] { Lit("8FCB7A"), Lit("A3D88C"), Lit("FFC1D6") };
        foreach (var (x, z, s, blossom) in new[] { (-4.5f, -8f, 1.25f, false), (7.5f, -5.5f, 1f, true), (-11f, -9f, 1.1f, true), (14f, -11f, 1.3f, false) })
        {
            var tree = new GameObject("Tree", root).Transform;
            tree.LocalPosition = new Vector3(x, Ground, z);
            // The scale sits on the tree's own transform, so the trunk and crown below are written
            // once at size 1 and grow together.
            tree.LocalScale = new Vector3(s);
            Part(tree, "Trunk", MeshFactory.Cylinder(0.4f, 4.4f, 16), trunk, new Vector3(0, 2.2f, 0));
            // Blossom trees use the pink for the whole crown. Green ones take the first green, and
            // the second for balls with lx above 0, which are those at 1.5 and 0.3; the ball at
            // exactly 0 keeps the first.
            var leaf = blossom ? leafs[2] : leafs[0];
            foreach (var (lx, ly, lz, lr) in new[] { (0f, 5.6f, 0f, 2.3f), (-1.5f, 4.7f, 0.4f, 1.6f), (1.5f, 4.9f, 0.2f, 1.7f), (0.3f, 6.9f, -0.2f, 1.5f) })
                Part(tree, "Leaves", MeshFactory.Sphere(lr, 24, 14), lx > 0 && !blossom ? leafs[1] : leaf, new Vector3(lx, ly, lz));
        }
        var bush = Lit("7DBE6A");
        var flowers = new[] { Lit("FF8FAB"), Lit("FFE082"), Lit("FFFFFF"), Lit("B39DDB") };
        foreach (var (x, z) in new[] { (-6f, -1.5f), (5.8f, -0.8f), (9.5f, 0.5f), (-11f, 0f) })
        {
            for (int i = 0; i < 3; i++)
                Part(root, "Bush", MeshFactory.Sphere(0.9f + i * 0.15f, 20, 12), bush, new Vector3(x + (i - 1) * 0.9f, Ground + 0.5f, z + (i % 2) * 0.3f), new Vector3(1f, 0.8f, 1f));
            // The mask & 3 keeps the colour index within 0 to 3 even for negative x, where % 4
            // could go below zero: x = -6 starts at -6 & 3 = 2, x = -11 at 1. It relies on the
            // flowers array having exactly four entries.
            for (int i = 0; i < 5; i++)
                Part(root, "Flower", MeshFactory.Sphere(0.16f, 10, 8), flowers[(i + (int)x) & 3], new Vector3(x - 1.2f + i * 0.6f, Ground + 1.05f + (i % 2) * 0.2f, z + 0.7f));
        }
        // Tufts and flowers in the grass before the path.
        var grass = Lit("93CC77");
        for (int i = 0; i < 14; i++)
        {
            // Multiplying before the remainder shuffles the offsets. For i = 1, x is -7.5 + 1.15 +
            // 0.6 = -5.75 and z is 6.4 + 1.65 = 8.05, nearer the camera than the path's front edge
            // at 5.5.
            float x = -7.5f + i * 1.15f + ((i * 5) % 3) * 0.3f, z = 6.4f + ((i * 3) % 4) * 0.55f;
            for (int b = 0; b < 3; b++)
                Part(root, "Tuft", MeshFactory.Cone(0.08f, 0.34f, 6), grass, new Vector3(x + (b - 1) * 0.1f, Ground + 0.15f, z), null, MathX.Euler(0, 0, (b - 1) * 18f)).CastShadows = false;
            // Every second tuft gets a bloom. The division binds before the mask, so i = 0, 2, 4,
            // 6 take colours 0 to 3 and i = 8 starts again at 0.
            if (i % 2 == 0)
                Part(root, "Bloom", MeshFactory.Sphere(0.17f, 10, 8), flowers[i / 2 & 3], new Vector3(x + 0.4f, Ground + 0.35f, z + 0.2f)).CastShadows = false;
        }
        for (int i = 0; i < 26; i++)
        {
            float x = -10f + i * 0.83f, z = 0.7f + ((i * 7) % 5) * 0.25f;
            // Leaves the strip in front of the bench bare, from x = 0.2 to 5.0. That drops i = 13
            // to 18 (x = 0.79 to 4.94) and keeps 12 and 19.
            if (MathF.Abs(x - BenchAt.X) < 2.4f) continue;
            Part(root, "Daisy", MeshFactory.Sphere(0.12f, 8, 6), flowers[i & 3], new Vector3(x, Ground + 0.1f, z), new Vector3(1f, 0.5f, 1f)).CastShadows = false;
        }
    }

    private static void Bench(Transform root)
    {
        // Parts of the bench are placed in its own space, with +z as the front, so BenchAt and
        // BenchYaw move and turn it as a whole.
        var bench = new GameObject("Bench", root).Transform;
        bench.LocalPosition = BenchAt;
        bench.LocalRotation = MathX.Euler(0, BenchYaw, 0);
        var wood = Lit("E9A77C");
        var iron = Lit("5E5A6B");
        for (int i = 0; i < 3; i++)
            Part(bench, "Slat", MeshFactory.RoundedBox(new Vector3(4.6f, 0.14f, 0.42f), 0.05f), wood, new Vector3(0, SeatHeight - 0.1f, -0.5f + i * 0.48f));
        for (int i = 0; i < 2; i++)
            Part(bench, "BackSlat", MeshFactory.RoundedBox(new Vector3(4.6f, 0.4f, 0.12f), 0.05f), wood, new Vector3(0, SeatHeight + 0.6f + i * 0.55f, -0.85f), null, MathX.Euler(-10f, 0, 0));
        // The sign mirrors each leg and arm to the other end of the bench.
        foreach (var s in new[] { -1f, 1f })
        {
            // The leg is as long as the seat is high but set 0.1 lower, so its foot goes into the
            // ground and its top ends at the middle of the slats.
            Part(bench, "Leg", MeshFactory.RoundedBox(new Vector3(0.16f, SeatHeight, 0.16f), 0.04f), iron, new Vector3(2f * s, SeatHeight / 2f - 0.1f, 0.35f));
            // The extra 1.6 of length carries this leg up behind the back slats, and it leans back
            // with them.
            Part(bench, "BackLeg", MeshFactory.RoundedBox(new Vector3(0.16f, SeatHeight + 1.6f, 0.16f), 0.04f), iron, new Vector3(2f * s, (SeatHeight + 1.6f) / 2f - 0.1f, -0.8f), null, MathX.Euler(-8f, 0, 0));
            Part(bench, "Arm", MeshFactory.RoundedBox(new Vector3(0.18f, 0.14f, 1.2f), 0.06f), iron, new Vector3(2.2f * s, SeatHeight + 0.55f, -0.2f));
        }
    }

    private static void Props(Transform root)
    {
        // A lamp post behind the bench and bunting strung between the trees.
        var iron = Lit("5E5A6B");
        Part(root, "LampPost", MeshFactory.Cylinder(0.14f, 7f, 12), iron, new Vector3(6f, Ground + 3.5f, -2.2f));
        Part(root, "Lamp", MeshFactory.Sphere(0.55f, 18, 10), Unlit(null, "FFF3C4"), new Vector3(6f, Ground + 7.3f, -2.2f));
        Part(root, "LampCap", MeshFactory.Cone(0.7f, 0.45f, 18), iron, new Vector3(6f, Ground + 7.9f, -2.2f));
        var flags = new[] { Lit("FF8FAB"), Lit("FFE082"), Lit("9AD0EC"), Lit("B9E4C9"), Lit("CE93D8") };
        var from = new Vector3(-3.6f, Ground + 6.6f, -7.2f);
        var to = new Vector3(7.3f, Ground + 6.4f, -5.2f);
        for (int i = 0; i < 11; i++)
        {
            // The half step centres the flags in eleven equal parts, so none hangs on an end
            // point: t runs from about 0.045 to 0.955.
            float t = (i + 0.5f) / 11f;
            // Half a sine wave makes the line sag, by nothing at the ends and 0.8 in the middle.
            // Flag 5 has t = 0.5, so its point on the line is at Ground + 6.5 - 0.8 = Ground +
            // 5.7.
            var at = Vector3.Lerp(from, to, t) - new Vector3(0, MathF.Sin(t * MathF.PI) * 0.8f, 0);
            // A three-sided cone flattened in z and turned upside down serves as a pennant; the
            // 0.3 drop is about half its height, so it hangs below the line.
            Part(root, "Flag", MeshFactory.Cone(0.32f, 0.62f, 3), flags[i % flags.Length], at - new Vector3(0, 0.3f, 0), new Vector3(1f, 1f, 0.25f), MathX.Euler(180f, 10f, 0)).CastShadows = false;
        }
    }

    /// <summary>The mess: cream and crumbs thrown up where the cake lands, hidden until then.</summary>
    private static Engine.Particles.ParticleEmitter Mess(Transform root)
    {
        var go = new GameObject("Dirty", root);
        // The object stays inactive while the emitter is being set up, so nothing is emitted with
        // half of the settings in place.
        go.SetActive(false);
        go.Transform.LocalPosition = MessAt;
        var e = go.AddComponent<Engine.Particles.ParticleEmitter>();
        e.Looping = false;
        e.Duration = 2f;
        e.RateOverTime = 6f;
        // The burst gives up to 90 particles and the steady rate about 6 x 2 = 12 more, so roughly
        // 102 at most, below the MaxParticles limit of 160.
        e.Bursts.Add(new ParticleBurst(0f, 70, 90));
        e.StartLifetime = new MinMaxCurve(1.4f, 2.2f);
        e.StartSpeed = new MinMaxCurve(4f, 8f);
        e.StartSize = new MinMaxCurve(0.3f, 0.7f);
        e.StartColor = ColorRange.Palette(new[] { Color.FromHex("FFF4E6"), Color.FromHex("FFD1DC"), Color.FromHex("FFE9A8"), Color.FromHex("C98B55"), Color.FromHex("FFFFFF") });
        e.Gravity = new Vector3(0, -9f, 0);
        e.Drag = 0.6f;
        e.Shape = new ParticleShape { Kind = ShapeKind.Cone, Angle = 62f, Radius = 1f };
        e.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.15f, 1f), new Keyframe(1f, 0.8f));
        // The colour key is plain white, so the palette colours show unchanged. Only the alpha
        // moves: full until three quarters of the life, then fading to nothing.
        e.ColorOverLifetime = new Gradient(new[] { new GradientColorKey(Color.White, 0f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(1f, 0.75f), new GradientAlphaKey(0f, 1f) });
        e.MaxParticles = 160;
        // Switched on just for the renderer lookup and off again at once, so the emitter is
        // returned inactive and its GameObject must be activated to play. The ! means a missing
        // renderer is not handled here.
        go.SetActive(true);
        e.GetComponent<ParticleRenderer>()!.Use(ParticleTextures.SoftDot, BlendMode.Alpha);
        go.SetActive(false);
        return e;
    }

    // ---- pictures and parts --------------------------------------------------------------------------------

    private static Texture2D SkyTexture()
    {
        // The colour changes only from row to row, so a few columns are enough for the whole sky.
        const int w = 4, h = 128;
        var px = new Color[w * h];
        var top = Color.FromHex("9ED6F2");
        var low = Color.FromHex("FFF1E4");
        for (int y = 0; y < h; y++)
        {
            // The float divisor avoids integer division and makes t reach exactly 0 and 1 at the
            // two ends.
            float t = y / (h - 1f);
            // The power below 1 brings in the upper colour early: halfway up, t = 0.5 becomes
            // about 0.62.
            var c = Color.Lerp(low, top, MathF.Pow(t, 0.7f));
            // Here y counts up from the horizon while rows are filled from the last to the first,
            // so the top colour ends in row 0.
            for (int x = 0; x < w; x++) px[x + (h - 1 - y) * w] = c;
        }
        return Texture2D.FromColors(w, h, px, FilterMode.Bilinear, WrapMode.Clamp);
    }

    private static Texture2D Checks()
    {
        const int n = 64;
        var px = new Color[n * n];
        var red = Color.FromHex("F48FA9");
        var white = Color.FromHex("FFF8F2");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Cells are 8 pixels wide and the pattern repeats every 16. As 64 is a multiple of
                // 16, the texture tiles without a seam.
                bool a = (x / 8) % 2 == 0, b = (y / 8) % 2 == 0;
                // Two even cells give red, one gives the mix, none gives white: (3, 3) is red,
                // (10, 3) mixed and (10, 10) white, like woven gingham.
                px[x + y * n] = a && b ? red : a || b ? Color.Lerp(red, white, 0.55f) : white;
            }
        return Texture2D.FromColors(n, n, px, FilterMode.Bilinear, WrapMode.Repeat);
    }

    private static Material Lit(string hex) => ModelParts.SoftLit(Color.FromHex(hex), name: "park");

    /// <summary>
    /// Makes a new material at each call, so Sky keeps one in a local for its cloud puffs. A null
    /// texture leaves just the colour.
    /// </summary>
    private static Material Unlit(Texture? tex, string hex = "FFFFFF")
    {
        var m = Material.Create("Unlit", Color.FromHex(hex), tex);
        m.Name = "park sky";
        return m;
    }

    /// <summary>
    /// Scale comes before rotation, so a caller that only wants to turn a piece passes null for the
    /// scale.
    /// </summary>
    private static MeshRenderer Part(Transform parent, string name, Mesh mesh, Material m, Vector3 at, Vector3? scale = null, Quaternion? rotation = null) =>
        ModelParts.Part(parent, name, mesh, m, at, Layer, scale, rotation);
}
