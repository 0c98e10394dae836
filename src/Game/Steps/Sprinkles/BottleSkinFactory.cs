/*
 * Turns the catalogue's bottle entries into resource templates and assembles the shaker object
 * behind them. Register ties Build to the paths that are still free, and Resolve turns a player's
 * choice into an id to load. Build makes a Palette of materials from the look, then BuildShape
 * calls the part methods of a Shaker, which add renderers under the model and record its top,
 * widest radius and fill volume as they go. Build reads those numbers afterwards to place the
 * model and set the Bottle's fields, so the shape must be complete before they are used.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Builds the twelve sprinkle-shaker skins of the catalogue from generated meshes, one template per entry under
/// "BottleSkins/" + id. A skin's origin is the top of its cap (where the sprinkles pour out), the body hanging
/// below along -y, so the rig's tilt swings the body round the pouring end. Glass shakers are see-through and
/// show the decorative pieces the option fills them with.
/// </summary>
public static class BottleSkinFactory
{
    public const string SkinFolder = AssetManager.BottleSkinsFolder;
    /// <summary>
    /// Resolve returns this id without looking it up, and Catalogue adds it only to an empty list,
    /// so a catalogue with entries needs its own entry under this id for Register to give it a
    /// template.
    /// </summary>
    public const string DefaultSkin = "jar_bottle";

    /// <summary>
    /// A marker: its presence among a runtime's services records that Register has already run for
    /// that runtime.
    /// </summary>
    private sealed class Registered { }

    /// <summary>
    /// Safe to call again on the same runtime, as the marker service ends the second call early.
    /// The marker belongs to the runtime and not to a static field, so a new runtime gets its own
    /// templates.
    /// </summary>
    public static void Register(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        foreach (var s in Catalogue())
        {
            var path = SkinFolder + s.id;
            var entry = s;
            // A resource that already exists at the path wins over the generated skin. The lambda
            // keeps the entry, so the look used is the one read from the catalogue at
            // registration.
            if (!runtime.Resources.Exists(path)) runtime.Resources.RegisterTemplate(path, parent => Build(entry.id, entry.look, parent));
        }
    }

    /// <summary>The catalogue's bottles; the jar alone when the catalogue is empty or missing.</summary>
    public static List<StorageSkin> Catalogue()
    {
        var list = CatalogueLoader.Load<StorageSkin>(ShopData.SprinkleBottlesFile);
        // The fallback's shape, "mason jar", has no case of its own in BuildShape and reaches the
        // jar through the default branch.
        if (list.Count == 0)
            list.Add(new StorageSkin { id = DefaultSkin, image = DefaultSkin, look = new SkinLook { shape = "mason jar", accent = Color.FromHex("F2B6C6") } });
        return list;
    }

    /// <summary>
    /// The skin to load for a player's choice: a catalogue id as it is, the jar for no choice, and the jar with a
    /// warning for anything else (a damaged save or an old name must not load an arbitrary resource).
    /// </summary>
    public static string Resolve(string? name, IReadOnlyList<StorageSkin> catalogue)
    {
        // Ids are compared exactly, including case. Null and empty count as no choice and give the
        // jar without a warning.
        if (string.IsNullOrEmpty(name)) return DefaultSkin;
        foreach (var s in catalogue) if (s.id == name) return name;
        Log.Warning($"Sprinkle bottle '{name}' is not in the catalogue; using '{DefaultSkin}'.");
        return DefaultSkin;
    }

    /// <summary>A shaker named <paramref name="id"/>; its origin is the top of the cap.</summary>
    public static GameObject Build(string id, SkinLook look, Transform? parent)
    {
        var root = new GameObject(id, parent);
        var bottle = root.AddComponent<Bottle>();
        var model = new GameObject("Model", root.Transform);
        var s = new Shaker(model.Transform, new Palette(look));
        // Must come before the lines below: Top, the fill numbers and BodyFilter hold only their
        // starting values until the parts are added.
        BuildShape(s, look.shape);
        // Lowers the model by its full height so that its highest recorded point lands on the
        // root's origin. The jar's cap ends at 0.62 + 0.09 + 0.025 = 0.735, so its model sits at y
        // = -0.735.
        model.Transform.LocalPosition = new Vector3(0, -s.Top, 0);
        var spawn = new GameObject("Spawn", model.Transform);
        // A child of the model, so the fill height stays in model space. For the jar, centre 0.3
        // ends up at 0.3 - 0.735 = -0.435 below the root.
        spawn.Transform.LocalPosition = new Vector3(0, s.FillCentre, 0);
        bottle.spawnTrans = spawn.Transform;
        bottle.meshFilter = s.BodyFilter;
        // The fill radius serves as the half width of a square box, whose corners reach about 1.41
        // times as far. The jar's 0.17 gives corners at 0.24, just within its 0.25 wall; keep that
        // margin when changing a fill or a profile.
        bottle.rangeX = bottle.rangeZ = s.FillRadius;
        bottle.rangeY = s.FillHalfHeight;
        // Larger than life, so the shaker reads at the play camera's distance.
        bottle.scale = new Vector3(1.5f);
        // Lying on its side on the table, its body's radius above it.
        bottle.restRoatation = new Vector3(0, 25f, 90f);
        // Reads the scale set above, so it must follow it. The jar gives 0.25 * 1.5 = 0.375, which
        // the Bottle adds to the table spot's position when it hops there.
        bottle.tableOffset = new Vector3(0, s.BodyRadius * bottle.scale.Y, 0);
        var fx = ParticlePresets.Sparkles(Vector3.Zero, root.Transform);
        // Kept off until Bottle's completion routine switches it on.
        fx.GameObject.SetActive(false);
        bottle.completeFX = fx.GameObject;
        return root;
    }

    /// <summary>
    /// Each case calls Body once and Fill once, then adds the trimmings. Heights are measured from
    /// the base up, and because Top keeps the maximum, the parts may be added in another order
    /// without moving the origin.
    /// </summary>
    private static void BuildShape(Shaker s, string shape)
    {
        switch (shape)
        {
            case "tall shaker":
                s.Body(P(0, 0, 0.17f, 0, 0.19f, 0.05f, 0.19f, 0.78f, 0.16f, 0.84f), glass: true);
                s.Fill(0.1f, 0.68f, 0.13f);
                s.Cap(0.165f, 0.84f, 0.16f, dome: 0.08f, holes: true, pattern: true);
                break;
            case "grinder":
                s.Body(P(0, 0, 0.2f, 0, 0.22f, 0.04f, 0.17f, 0.3f, 0.2f, 0.56f, 0.17f, 0.66f), glass: false, pattern: false);
                s.Fill(0.12f, 0.5f, 0.1f);
                s.Ring(0.2f, 0.3f, 0.025f, dark: true);
                s.Crown(0.19f, 0.66f, 0.22f);
                break;
            case "tube":
                s.Body(P(0, 0, 0.12f, 0, 0.14f, 0.03f, 0.14f, 0.86f), glass: true);
                s.Fill(0.08f, 0.78f, 0.09f);
                s.Cap(0.15f, 0.86f, 0.1f, dome: 0.03f, holes: true, pattern: true);
                break;
            case "tin can":
                s.Body(P(0, 0, 0.25f, 0, 0.26f, 0.02f, 0.26f, 0.62f, 0.25f, 0.64f), glass: false, pattern: true);
                s.Fill(0.08f, 0.54f, 0.18f);
                s.Ring(0.26f, 0.05f, 0.018f);
                s.Ring(0.26f, 0.58f, 0.018f);
                s.Cap(0.25f, 0.64f, 0.05f, dome: 0.02f, holes: true, pattern: false);
                break;
            case "paper cup":
                s.Body(P(0, 0, 0.17f, 0, 0.18f, 0.02f, 0.26f, 0.6f, 0.27f, 0.62f), glass: false, pattern: true);
                s.Fill(0.06f, 0.5f, 0.15f);
                s.Cap(0.28f, 0.62f, 0.05f, dome: 0.07f, holes: true, pattern: false);
                break;
            case "dome":
                s.Body(P(0, 0, 0.22f, 0, 0.3f, 0.06f, 0.34f, 0.2f, 0.32f, 0.36f, 0.22f, 0.5f, 0.1f, 0.56f), glass: true);
                s.Fill(0.06f, 0.44f, 0.2f);
                s.Foot(0.24f, 0.05f);
                s.Cap(0.11f, 0.56f, 0.08f, dome: 0.05f, holes: true, pattern: false);
                // Centred on the cap's peak, 0.56 + 0.08 + 0.05 = 0.69, so the lower half of the
                // ball is sunk in the cap and Top rises to 0.75.
                s.Knob(new Vector3(0, 0.69f, 0), 0.06f);
                break;
            case "owl":
                s.Body(P(0, 0, 0.2f, 0, 0.27f, 0.08f, 0.29f, 0.3f, 0.25f, 0.5f, 0.2f, 0.56f), glass: false, pattern: true);
                s.Fill(0.08f, 0.48f, 0.15f);
                // This tall cap in the plain body colour doubles as the owl's head: it spans 0.56
                // to 0.76 before the dome, and the eyes at 0.68 sit on it.
                s.Cap(0.21f, 0.56f, 0.2f, dome: 0.12f, holes: true, pattern: false, bodyColour: true);
                s.Eyes(0.68f, 0.2f, 0.075f);
                s.Beak(new Vector3(0, 0.6f, 0.21f));
                // Ears do not raise Top, so the owl's origin stays at the cap's peak, 0.56 + 0.2 +
                // 0.12 = 0.88.
                s.Ears(0.86f, 0.12f);
                s.Wings(0.3f, 0.26f);
                break;
            case "rocket":
                s.Body(P(0, 0, 0.14f, 0, 0.2f, 0.06f, 0.22f, 0.3f, 0.2f, 0.58f, 0.12f, 0.74f), glass: false, pattern: true);
                s.Fill(0.08f, 0.62f, 0.12f);
                // The rocket has no cap; the nose starts at the body's last radius and height, and
                // its tip sets Top to 0.94.
                s.Cone(0.12f, 0.74f, 0.2f);
                s.Fins(0.2f, 0.04f);
                s.Window(new Vector3(0, 0.44f, 0.2f), 0.07f);
                break;
            case "cactus":
                s.Pot(0.22f, 0.26f);
                // The body starts at 0.24, a little below the pot's rim at 0.26, so no gap shows
                // between them. The fill starts at 0.3, above the pot.
                s.Body(P(0, 0.24f, 0.16f, 0.24f, 0.17f, 0.3f, 0.17f, 0.8f, 0.12f, 0.88f), glass: false, pattern: false, ribs: 8);
                s.Fill(0.3f, 0.78f, 0.11f);
                s.Arm(new Vector3(0.17f, 0.5f, 0), 1);
                s.Arm(new Vector3(-0.17f, 0.6f, 0), -1);
                s.Flower(0.88f);
                break;
            case "bear":
                s.Body(P(0, 0, 0.2f, 0, 0.26f, 0.06f, 0.27f, 0.28f, 0.2f, 0.4f, 0.18f, 0.44f), glass: false, pattern: false, translucent: true);
                s.Fill(0.06f, 0.4f, 0.15f);
                s.Head(0.56f, 0.17f);
                // The head is squashed to 0.92 of its height, so its crown is at 0.56 + 0.17 *
                // 0.92 = 0.716, where the base of this cap meets it.
                s.Cap(0.08f, 0.72f, 0.1f, dome: 0.04f, holes: true, pattern: false);
                break;
            case "lantern":
                // The glass starts at 0.06 and the foot is 0.07 high, so the two overlap by 0.01.
                s.Body(P(0, 0.06f, 0.2f, 0.06f, 0.2f, 0.62f), glass: true);
                s.Fill(0.1f, 0.58f, 0.14f);
                s.Foot(0.25f, 0.07f);
                s.Bars(0.2f, 0.06f, 0.62f);
                s.Cap(0.25f, 0.62f, 0.07f, dome: 0.1f, holes: true, pattern: true);
                s.Loop(0.82f);
                break;
            // Also takes shape names that match no case, so an unknown shape still gives a
            // complete shaker.
            default:
                // The mason jar: a shouldered glass jar with a screw lid.
                s.Body(P(0, 0, 0.22f, 0, 0.25f, 0.04f, 0.25f, 0.5f, 0.21f, 0.58f, 0.2f, 0.62f), glass: true);
                s.Fill(0.08f, 0.52f, 0.17f);
                s.Ring(0.2f, 0.6f, 0.018f, glassRing: true);
                s.Cap(0.215f, 0.62f, 0.09f, dome: 0.025f, holes: true, pattern: false);
                break;
        }
    }

    /// <summary>
    /// Reads the numbers as radius, height pairs: P(0, 0, 0.22f, 0) gives (0, 0) and (0.22, 0). The
    /// length is halved by integer division, so an odd last number is dropped.
    /// </summary>
    private static Vector2[] P(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    /// <summary>
    /// Built anew for each Build call and shared by the parts of that one shaker, so changing a
    /// material here recolours every part that uses it.
    /// </summary>
    private sealed class Palette
    {
        public readonly Material Glass, Body, BodyPlain, Accent, Dark, White, Black, Green;

        public Palette(SkinLook look)
        {
            // Halfway from the body colour to a pale blue: a body of (1, 0.5, 0.5) gives (0.925,
            // 0.725, 0.75). The blended alpha is not used; the glass has its own, 0.3.
            var tint = Color.Lerp(look.body, new Color(0.85f, 0.95f, 1f, 1f), 0.5f);
            Glass = Glossy("shaker glass", new Color(tint.R, tint.G, tint.B, 0.3f), null, 0.9f, 70f);
            Glass.Blend = BlendMode.Alpha;
            // With depth writes on, the near wall could hide the far wall and the pieces inside
            // when it is drawn first.
            Glass.ZWrite = false;
            Glass.RenderQueue = RenderQueues.Transparent;
            // The look's two colours go into the pattern texture, so the base colour stays white
            // and adds no tint of its own.
            Body = Glossy("shaker body", Color.White, PastrySkinFactory.PatternTexture(look.pattern, look.body, look.accent), 0.4f, 36f);
            BodyPlain = Glossy("shaker body plain", look.body, null, 0.4f, 36f);
            Accent = Glossy("shaker accent", look.accent, null, 0.55f, 44f);
            // Halfway from the accent to a dark brown, so it follows the look: a white accent
            // gives (0.6, 0.57, 0.56).
            Dark = Glossy("shaker dark", Color.Lerp(look.accent, new Color(0.2f, 0.14f, 0.12f, 1), 0.5f), null, 0.3f, 30f);
            White = Glossy("shaker white", new Color(0.98f, 0.97f, 0.95f, 1), null, 0.5f, 50f);
            Black = Glossy("shaker black", new Color(0.12f, 0.1f, 0.12f, 1), null, 0.8f, 60f);
            Green = Glossy("shaker green", Color.FromHex("6FBF73"), null, 0.3f, 24f);
        }

        public static Material Glossy(string name, Color color, Texture? texture, float specular, float gloss)
        {
            var m = Material.Create("Cream", color, texture);
            m.Name = name;
            m.SetFloat("_Specular", specular);
            m.SetFloat("_Gloss", gloss);
            m.SetFloat("_Wrap", 0.45f);
            // Revolved parts are open at their ends: draw both faces.
            m.Cull = CullMode.Off;
            return m;
        }
    }

    /// <summary>The parts a shaker is made of, in model space (base at y = 0 on the y axis).</summary>
    private sealed class Shaker
    {
        private readonly Transform _root;
        private readonly Palette _m;

        /// <summary>
        /// Model-space results for Build. Top and BodyRadius only grow, the latter from 0.2, so the
        /// tube, at most 0.14 wide from its axis, still reports 0.2. The fill values are plain
        /// assignments made by Fill.
        /// </summary>
        public float Top, FillCentre, FillHalfHeight, FillRadius = 0.15f, BodyRadius = 0.2f;
        public MeshFilter? BodyFilter;

        public Shaker(Transform root, Palette m)
        {
            _root = root;
            _m = m;
        }

        /// <summary>
        /// The position is local to the given holder, or to the model when there is none. The
        /// renderer is returned so that callers can turn, squash or stop shadows on the part.
        /// </summary>
        private MeshRenderer Add(string name, Mesh mesh, Material material, Vector3 at, Transform? under = null)
        {
            var r = MeshRenderer.Create(name, mesh, material, under ?? _root);
            r.Transform.LocalPosition = at;
            return r;
        }

        /// <summary>
        /// The turn of -90 degrees about x takes local +z to +y. The lathed parts (body, cap, crown
        /// and pot) hang under such a holder and carry their heights in the profile, so they are
        /// added at zero.
        /// </summary>
        private Transform Upright(string name)
        {
            var up = new GameObject(name, _root);
            up.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            return up.Transform;
        }

        /// <summary>The vessel, revolved from (radius, height) points, bottom first. Its mesh is the volume the
        /// decorative pieces fill.</summary>
        public void Body(Vector2[] profile, bool glass, bool pattern = true, bool translucent = false, int ribs = 0)
        {
            var mesh = PastrySkinFactory.Lathe(profile, ribs, ribs > 0 ? 0.12f : 0f, 1, pattern ? 2 : 1);
            // Glass wins over pattern, and the translucent branch below replaces whichever was
            // picked.
            var material = glass ? _m.Glass : pattern ? _m.Body : _m.BodyPlain;
            if (translucent)
            {
                // A separate copy, because the bear's head and ears use BodyPlain too and must
                // stay opaque when the body turns see-through.
                material = new Material(_m.BodyPlain) { Name = "shaker honey", Blend = BlendMode.Alpha, ZWrite = false, RenderQueue = RenderQueues.Transparent };
                var c = material.Color;
                material.Color = new Color(c.R, c.G, c.B, 0.72f);
            }
            var r = Add("Body", mesh, material, Vector3.Zero, Upright("BodyAxis"));
            // Gives the Bottle a handle on the vessel's mesh, apart from the renderer that draws
            // it.
            BodyFilter = r.GameObject.AddComponent<MeshFilter>();
            BodyFilter.Mesh = mesh;
            foreach (var p in profile) BodyRadius = MathF.Max(BodyRadius, p.X);
            // Takes the last point as the highest, so a profile must run from bottom to top and
            // must not be empty.
            Top = MathF.Max(Top, profile[^1].Y);
            // Glass needs a bottom disc, or the jar looks like a tube.
            if (glass)
            {
                var floor = Add("Floor", MeshFactory.Disk(profile[0].X + 0.01f, 40), _m.Glass, new Vector3(0, profile[0].Y + 0.003f, 0));
                floor.CastShadows = false;
            }
        }

        /// <summary>
        /// Takes the lowest and highest fill heights, with from below to, or the half height turns
        /// negative. The jar's 0.08 to 0.52 gives centre 0.3 and half height 0.22.
        /// </summary>
        public void Fill(float from, float to, float radius)
        {
            FillCentre = (from + to) * 0.5f;
            FillHalfHeight = (to - from) * 0.5f;
            FillRadius = radius;
        }

        /// <summary>The lid the sprinkles pour through, with a ring of holes on top.</summary>
        public void Cap(float radius, float at, float height, float dome, bool holes, bool pattern, bool bodyColour = false)
        {
            // The body colour wins over the pattern, and the accent is used when neither is asked
            // for.
            var mat = bodyColour ? _m.BodyPlain : pattern ? _m.Body : _m.Accent;
            // Starts 0.005 below the given height to overlap the vessel's rim, bulges by 2 percent
            // and closes on the axis at height plus dome.
            var prof = new[]
            {
                new Vector2(radius, at - 0.005f), new Vector2(radius * 1.02f, at + height * 0.15f), new Vector2(radius * 1.02f, at + height * 0.85f),
                new Vector2(radius * 0.92f, at + height), new Vector2(radius * 0.55f, at + height + dome * 0.8f), new Vector2(0, at + height + dome),
            };
            Add("Cap", PastrySkinFactory.Lathe(prof, bodyColour ? 0 : 24, bodyColour ? 0 : 0.03f, 1, 1), mat, Vector3.Zero, Upright("CapAxis"));
            Top = MathF.Max(Top, at + height + dome);
            // Top is raised before this return, so a cap without holes still counts towards the
            // origin.
            if (!holes) return;
            // One small disc mesh serves the ring of six holes and the one in the middle.
            var hole = MeshFactory.Disk(radius * 0.09f, 12);
            float y = at + height + dome * 0.55f;
            for (int i = 0; i < 6; i++)
            {
                float a = i * MathF.Tau / 6;
                float rr = radius * 0.45f;
                var h = Add("Hole", hole, _m.Dark, new Vector3(MathF.Cos(a) * rr, y + 0.004f, MathF.Sin(a) * rr));
                h.Transform.LocalEulerAngles = new Vector3(-12f * MathF.Cos(a), 0, 12f * MathF.Sin(a));
                h.CastShadows = false;
            }
            // Lifted 0.003 above the peak so that the disc is not buried in the cap's surface.
            Add("Hole", hole, _m.Dark, new Vector3(0, at + height + dome + 0.003f, 0)).CastShadows = false;
        }

        /// <summary>
        /// Glass wins over dark, and dark over accent. A ring leaves Top alone, so one placed above
        /// the other parts would stand above the origin.
        /// </summary>
        public void Ring(float radius, float at, float thickness, bool dark = false, bool glassRing = false)
        {
            var r = Add("Ring", MeshFactory.Torus(radius, thickness, 48, 10), glassRing ? _m.Glass : dark ? _m.Dark : _m.Accent, new Vector3(0, at, 0));
            r.CastShadows = !glassRing;
        }

        /// <summary>
        /// Raised by half its height so that it stands on y = 0.
        /// </summary>
        public void Foot(float radius, float height) => Add("Foot", MeshFactory.Cylinder(radius, height, 40), _m.Accent, new Vector3(0, height / 2, 0));

        public void Knob(Vector3 at, float radius)
        {
            Add("Knob", MeshFactory.Sphere(radius, 20, 10), _m.Accent, at);
            Top = MathF.Max(Top, at.Y + radius);
        }

        /// <summary>A grinder's crown: a fluted knob on a collar.</summary>
        public void Crown(float radius, float at, float height)
        {
            var prof = new[]
            {
                new Vector2(radius, at), new Vector2(radius * 1.08f, at + height * 0.3f), new Vector2(radius * 0.95f, at + height * 0.7f),
                new Vector2(radius * 0.6f, at + height * 0.95f), new Vector2(0, at + height),
            };
            Add("Crown", PastrySkinFactory.Lathe(prof, 10, 0.1f, 1, 1), _m.Dark, Vector3.Zero, Upright("CrownAxis"));
            Add("Top", MeshFactory.Sphere(0.045f, 16, 8), _m.Accent, new Vector3(0, at + height + 0.02f, 0));
            // The ball's centre is 0.02 above the crown and its radius is 0.045, hence 0.065. The
            // grinder's Top is 0.66 + 0.22 + 0.065 = 0.945.
            Top = MathF.Max(Top, at + height + 0.065f);
        }

        public void Cone(float radius, float at, float height)
        {
            Add("Nose", MeshFactory.Cone(radius, height, 32), _m.Accent, new Vector3(0, at + height / 2, 0));
            Top = MathF.Max(Top, at + height);
        }

        public void Fins(float radius, float at)
        {
            for (int i = 0; i < 3; i++)
            {
                // Three fins 120 degrees apart, the first turned 0.3 radians off the x axis.
                float a = i * MathF.Tau / 3 + 0.3f;
                var f = Add("Fin", MeshFactory.RoundedBox(new Vector3(0.16f, 0.24f, 0.03f), 0.012f), _m.Accent,
                    new Vector3(MathF.Cos(a) * (radius + 0.04f), at + 0.1f, MathF.Sin(a) * (radius + 0.04f)));
                // Converts the angle to degrees and negates it, because a positive turn about y
                // takes +x towards -z. The fin's 0.16 length then points straight out from the
                // axis.
                f.Transform.LocalEulerAngles = new Vector3(0, -a * 57.29578f, 0);
            }
        }

        /// <summary>
        /// Rings and discs lie flat as made; the 90 degree turns about x stand both up to face +z,
        /// the side the eyes and beak are on in other skins.
        /// </summary>
        public void Window(Vector3 at, float radius)
        {
            Add("WindowRim", MeshFactory.Torus(radius, 0.018f, 32, 8), _m.Accent, at).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            Add("Window", MeshFactory.Disk(radius, 24), _m.Black, at + new Vector3(0, 0, 0.002f)).Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        }

        public void Eyes(float y, float z, float radius)
        {
            foreach (int side in new[] { -1, 1 })
            {
                // The centres are 2.3 radii apart, which leaves a gap of 0.3 radii between the
                // eyes.
                var at = new Vector3(side * radius * 1.15f, y, z);
                Add("Eye", MeshFactory.Sphere(radius, 16, 10), _m.White, at).Transform.LocalScale = new Vector3(1, 1, 0.5f);
                // Added beside the white and not under it, so the squash does not flatten it. With
                // radius 0.075 the white reaches 0.0375 forward and the pupil 0.03 + 0.0375 =
                // 0.0675, so it stands out.
                Add("Pupil", MeshFactory.Sphere(radius * 0.5f, 12, 8), _m.Black, at + new Vector3(0, 0, radius * 0.4f));
            }
        }

        public void Beak(Vector3 at)
        {
            var b = Add("Beak", MeshFactory.Cone(0.03f, 0.07f, 12), _m.Accent, at);
            // Turns the cone over so that the beak points down.
            b.Transform.LocalEulerAngles = new Vector3(180, 0, 0);
        }

        public void Ears(float y, float spread)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var e = Add("Ear", MeshFactory.Cone(0.05f, 0.1f, 12), _m.BodyPlain, new Vector3(side * spread, y, 0));
                // The sign makes both ears lean outwards by 20 degrees, away from the middle.
                e.Transform.LocalEulerAngles = new Vector3(0, 0, -side * 20f);
            }
        }

        public void Wings(float y, float radius)
        {
            foreach (int side in new[] { -1, 1 })
            {
                var w = Add("Wing", MeshFactory.Sphere(0.1f, 16, 10), _m.Dark, new Vector3(side * radius, y, 0));
                // Squashes the 0.1 ball to half sizes of 0.035, 0.13 and 0.09: a flat, upright
                // oval against the body's side.
                w.Transform.LocalScale = new Vector3(0.35f, 1.3f, 0.9f);
            }
        }

        /// <summary>A terracotta pot the cactus stands in.</summary>
        public void Pot(float radius, float height)
        {
            // The last point steps back inwards at full height, which gives the rim a flat lip.
            // For the cactus it ends at 0.9 * 0.22 = 0.198, clear of the body's 0.16 base.
            var prof = new[] { new Vector2(radius * 0.75f, 0), new Vector2(radius * 0.8f, 0.02f), new Vector2(radius, height * 0.8f), new Vector2(radius * 1.08f, height * 0.82f), new Vector2(radius * 1.08f, height), new Vector2(radius * 0.9f, height) };
            Add("Pot", PastrySkinFactory.Lathe(prof, 0, 0, 1, 1), _m.Accent, Vector3.Zero, Upright("PotAxis"));
        }

        /// <summary>
        /// The side is 1 or -1 and must match the sign of the x position, or the arm grows into the
        /// body. For the arm at x = 0.17 the level piece is centred at 0.24 and the upright one at
        /// 0.32, 0.08 higher.
        /// </summary>
        public void Arm(Vector3 at, int side)
        {
            var a = Add("Arm", MeshFactory.Capsule(0.055f, 0.16f, 16, 4), _m.BodyPlain, at + new Vector3(side * 0.07f, 0, 0));
            a.Transform.LocalEulerAngles = new Vector3(0, 0, side * 90f);
            Add("ArmUp", MeshFactory.Capsule(0.05f, 0.2f, 16, 4), _m.BodyPlain, at + new Vector3(side * 0.15f, 0.08f, 0));
        }

        public void Flower(float at)
        {
            for (int i = 0; i < 5; i++)
            {
                float a = i * MathF.Tau / 5;
                var p = Add("Petal", MeshFactory.Sphere(0.05f, 12, 8), _m.Accent, new Vector3(MathF.Cos(a) * 0.06f, at + 0.02f, MathF.Sin(a) * 0.06f));
                p.Transform.LocalScale = new Vector3(1.2f, 0.5f, 1.2f);
            }
            Add("Heart", MeshFactory.Sphere(0.035f, 12, 8), _m.White, new Vector3(0, at + 0.04f, 0));
            // Covers the heart, the flower's highest part, which ends at 0.04 + 0.035 = 0.075
            // above the given height. The cactus gets 0.88 + 0.08 = 0.96.
            Top = MathF.Max(Top, at + 0.08f);
        }

        /// <summary>A bear's head with round ears and a muzzle.</summary>
        public void Head(float at, float radius)
        {
            var h = Add("Head", MeshFactory.Sphere(radius, 24, 14), _m.BodyPlain, new Vector3(0, at, 0));
            h.Transform.LocalScale = new Vector3(1, 0.92f, 1);
            foreach (int side in new[] { -1, 1 })
            {
                Add("Ear", MeshFactory.Sphere(radius * 0.35f, 14, 8), _m.BodyPlain, new Vector3(side * radius * 0.75f, at + radius * 0.7f, 0));
                Add("Eye", MeshFactory.Sphere(radius * 0.1f, 10, 6), _m.Black, new Vector3(side * radius * 0.35f, at + radius * 0.15f, radius * 0.9f));
            }
            Add("Muzzle", MeshFactory.Sphere(radius * 0.38f, 14, 8), _m.Accent, new Vector3(0, at - radius * 0.2f, radius * 0.8f)).Transform.LocalScale = new Vector3(1, 0.75f, 0.7f);
            Add("Nose", MeshFactory.Sphere(radius * 0.12f, 10, 6), _m.Black, new Vector3(0, at - radius * 0.08f, radius * 1.05f));
            // Uses the radius before the squash, 0.73 for the bear; the cap on its head then
            // raises Top to 0.72 + 0.1 + 0.04 = 0.86.
            Top = MathF.Max(Top, at + radius);
        }

        public void Bars(float radius, float from, float to)
        {
            for (int i = 0; i < 4; i++)
            {
                // The 45 degree offset puts the four bars between the x and z axes, so none stands
                // in the middle of the front.
                float a = i * MathF.Tau / 4 + MathF.PI / 4;
                var bar = Add("Bar", MeshFactory.Cylinder(0.018f, to - from, 10), _m.Accent, new Vector3(MathF.Cos(a) * radius, (from + to) / 2, MathF.Sin(a) * radius));
                bar.CastShadows = true;
            }
        }

        public void Loop(float at)
        {
            var l = Add("Loop", MeshFactory.Torus(0.08f, 0.016f, 24, 8), _m.Accent, new Vector3(0, at, 0));
            // Stands the flat ring on edge. The lantern's is centred at 0.82 with radius 0.08, so
            // its lower part sinks into the cap, whose peak is at 0.79.
            l.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
            Top = MathF.Max(Top, at + 0.09f);
        }
    }
}
