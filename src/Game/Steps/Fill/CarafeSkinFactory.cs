/*
 * Turns each glaze entry of the catalogue into a jug object built from generated meshes. Register
 * stores one build callback per entry, and Build does the work when a template is made. Build
 * creates the materials and a Jug, and BuildShape adds the parts for the named shape. While parts
 * are added, the Jug records where the lip is and whether there is an open liquid surface. Build
 * reads those results afterwards to hang the model from its lip, add the liquid and work out the
 * pose on the table, so the shape must be complete first.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Builds the twelve glaze-jug skins of the catalogue from generated meshes, one template per entry under
/// "GlazeSkins/" + id. Each skin's node pivots about its pouring lip (the node's origin), so a tilt keeps the lip
/// over the aim; the model hangs below and to the +x side of it, pouring towards -x. The skin carries its
/// <see cref="CarafeRotate"/> (upright and pouring angles, how it stands on the table) and, for open vessels,
/// the liquid surface the <see cref="Wobble"/> keeps level.
/// </summary>
public static class CarafeSkinFactory
{
    public const string SkinFolder = "GlazeSkins/";
    /// <summary>Height of the lip above the moving node (the stream falls from there).</summary>
    public const float SpoutHeight = 1.85f;
    /// <summary>The jug faces the camera three-quarters on.</summary>
    public const float Yaw = -28f;

    /// <summary>
    /// Marker service: its presence in a runtime means the templates were already registered there.
    /// </summary>
    private sealed class Registered { }

    /// <summary>One jug: its catalogue id and look, and how it is built.</summary>
    public sealed record JugShape(string Id, SkinLook Look);

    public static void Register(Runtime runtime)
    {
        if (runtime.GetService<Registered>() != null) return;
        runtime.GetOrAddService(_ => new Registered());
        foreach (var g in Catalogue())
        {
            var path = SkinFolder + g.id;
            var entry = g;
            // A template already present at the path wins, so a skin supplied elsewhere under the
            // same name is not replaced. Only the callback is stored here; the meshes are made
            // when it runs.
            if (!runtime.Resources.Exists(path)) runtime.Resources.RegisterTemplate(path, parent => Build(entry.id, entry.look, parent));
        }
    }

    /// <summary>The catalogue's glaze tools; a built-in jug when the catalogue is empty or missing.</summary>
    public static List<GlazeData> Catalogue()
    {
        var list = CatalogueLoader.Load<GlazeData>(GlazeDataHolder.File);
        // "round jug" matches no case label in BuildShape, so this entry gets the default branch.
        if (list.Count == 0) list.Add(new GlazeData { id = "jug_classic", image = "jug_classic", look = new SkinLook { shape = "round jug", accent = Color.FromHex("90CAF9") } });
        return list;
    }

    /// <summary>A skin object named <paramref name="id"/>; its origin is the pouring lip.</summary>
    public static GameObject Build(string id, SkinLook look, Transform? parent)
    {
        var root = new GameObject(id, parent);
        var skin = root.AddComponent<CarafeSkin>();
        var rotate = root.AddComponent<CarafeRotate>();
        var model = new GameObject("Model", root.Transform);
        var m = new Materials(look);
        var jug = new Jug(model.Transform, m);
        // BuildShape also fills LipPoint and the liquid fields of the jug, so it has to run before
        // anything below reads them.
        float tilt = BuildShape(jug, look.shape);
        // The lip is the pivot: the model hangs from it.
        model.Transform.LocalPosition = -jug.LipPoint;
        // Shapes that never call Liquid leave the radius at 0. Their skin has a null wobble, which
        // users of the skin must allow for.
        if (jug.LiquidRadius > 0)
        {
            var liquidGo = new GameObject("Liquid", model.Transform);
            // LiquidCentre is a point on the ground plane, so its Y is the model's z.
            liquidGo.Transform.LocalPosition = new Vector3(jug.LiquidCentre.X, jug.LiquidLevel, jug.LiquidCentre.Y);
            var liquidMat = Material.Create("Cream", Color.White);
            liquidMat.Name = "jug liquid";
            liquidMat.SetFloat("_Specular", 0.5f);
            liquidMat.SetFloat("_Gloss", 40f);
            var liquid = MeshRenderer.Create("Surface", MeshFactory.Disk(jug.LiquidRadius, 40), liquidMat, liquidGo.Transform);
            liquid.CastShadows = false;
            var wobble = liquidGo.AddComponent<Wobble>();
            wobble.liquid = liquid;
            skin.wobble = wobble;
        }
        rotate.StartAngle = new Vector3(0, Yaw, 0);
        // A positive turn about z lowers the -x side, where the lip is, and raises the body
        // hanging on the +x side.
        rotate.EndAngle = new Vector3(0, Yaw, tilt);
        rotate.RestRotation = new Vector3(0, Yaw - 12f, 0);
        // Standing on the table: the base's centre over the park point.
        var baseCentre = new Vector3(-jug.LipPoint.X, -jug.LipPoint.Y, -jug.LipPoint.Z);
        // Negating baseCentre gives the lip point again, so this is the offset from base to lip
        // once the jug is turned to its rest angle.
        var turned = Vector3.Transform(-baseCentre, MathX.Euler(rotate.RestRotation));
        // Adding the turned x and z cancels the lip's sideways offset and leaves the base over the
        // park point. In height, the pitcher's lip is at 0.9948, so the moving node rests 0.8552
        // below the park node; the lip is 1.85 above that node, which puts the base level with the
        // park node.
        rotate.TableOffset = new Vector3(turned.X, -SpoutHeight + jug.LipPoint.Y, turned.Z);
        return root;
    }

    /// <summary>Builds the model for a catalogue shape; returns the pouring tilt in degrees.</summary>
    private static float BuildShape(Jug j, string shape)
    {
        // Shape names must match exactly; any other text gives the round jug. Each branch has to
        // set the lip through Spout, Rose, Nozzle, PinchedLip or RimLip, otherwise the jug would
        // pivot about its base. The returned tilt belongs to the shape: change the lip or the
        // profile and the angle may need retuning.
        switch (shape)
        {
            case "kettle":
                j.Body(P(0, 0, 0.42f, 0, 0.47f, 0.12f, 0.46f, 0.34f, 0.36f, 0.52f, 0.16f, 0.6f), pattern: true);
                // The lid's skirt is 0.02 wider than the radius given, so 0.17 covers the body's
                // 0.16 opening.
                j.Lid(0.17f, 0.6f, 0.05f);
                j.Knob(new Vector3(0, 0.72f, 0), 0.055f);
                j.Spout(new Vector3(-0.3f, 0.22f, 0), new Vector3(-0.66f, 0.62f, 0), 0.085f, 0.035f);
                j.Bail(new Vector3(0, 0.62f, 0), 0.3f, 0.032f, 0.8f);
                return 48f;
            case "teapot":
                j.Body(P(0, 0, 0.24f, 0, 0.42f, 0.1f, 0.48f, 0.28f, 0.42f, 0.46f, 0.24f, 0.56f), pattern: true);
                j.Lid(0.25f, 0.56f, 0.07f);
                j.Knob(new Vector3(0, 0.67f, 0), 0.06f);
                j.Spout(new Vector3(-0.32f, 0.2f, 0), new Vector3(-0.72f, 0.5f, 0), 0.1f, 0.04f);
                j.SideHandle(new Vector3(0.47f, 0.3f, 0), 0.19f, 0.04f, new Vector3(0.8f, 1.1f, 1));
                j.Ring(0.25f, 0.56f, 0.022f);
                return 46f;
            case "pitcher":
                j.Body(P(0, 0, 0.3f, 0, 0.33f, 0.05f, 0.31f, 0.45f, 0.28f, 0.8f, 0.31f, 0.95f), pattern: true);
                j.Ring(0.31f, 0.95f, 0.025f);
                j.PinchedLip(0.31f, 0.95f, 0.16f);
                j.SideHandle(new Vector3(0.32f, 0.56f, 0), 0.26f, 0.045f, new Vector3(0.75f, 1.2f, 1));
                j.Liquid(0.27f, 0.78f);
                return 62f;
            case "ladle":
                j.Body(P(0, 0.02f, 0.16f, 0.04f, 0.28f, 0.14f, 0.33f, 0.28f), pattern: true);
                j.Ring(0.33f, 0.28f, 0.022f);
                j.Stick(new Vector3(0.3f, 0.27f, 0), new Vector3(1.05f, 1.05f, 0), 0.035f);
                j.Knob(new Vector3(1.07f, 1.07f, 0), 0.06f);
                j.RimLip(0.33f, 0.28f);
                j.Liquid(0.3f, 0.23f);
                return 78f;
            case "gravy boat":
                // Must come before the other parts, because only parts added afterwards go under
                // the stretched node.
                j.Stretch(new Vector3(1.45f, 1, 0.85f));
                j.Body(P(0, 0.05f, 0.2f, 0.05f, 0.3f, 0.12f, 0.36f, 0.3f, 0.38f, 0.36f), pattern: true);
                j.Foot(0.18f, 0.06f);
                j.Ring(0.38f, 0.36f, 0.02f);
                // The lip hangs under the unstretched root, so the rim radius is scaled here by
                // hand: 0.38 * 1.45 = 0.551, which puts the tip at x = -0.691.
                j.PinchedLip(0.38f * 1.45f, 0.36f, 0.2f, flat: true);
                j.SideHandle(new Vector3(0.5f, 0.3f, 0), 0.15f, 0.035f, new Vector3(0.9f, 1.1f, 1));
                j.Liquid(0.33f, 0.3f);
                return 40f;
            case "watering can":
                j.Body(P(0, 0, 0.36f, 0, 0.38f, 0.05f, 0.38f, 0.56f, 0.33f, 0.64f, 0.16f, 0.68f), pattern: true);
                j.Knob(new Vector3(0, 0.7f, 0), 0.08f);
                j.Spout(new Vector3(-0.3f, 0.12f, 0), new Vector3(-0.9f, 0.78f, 0), 0.07f, 0.035f);
                // Has to follow Spout, since both set LipPoint and the stream should leave from
                // the sprinkler face.
                j.Rose(new Vector3(-0.9f, 0.78f, 0), new Vector3(-0.6f, 0.66f, 0));
                j.Bail(new Vector3(0.05f, 0.68f, 0), 0.28f, 0.032f, 0.9f);
                j.SideHandle(new Vector3(0.4f, 0.36f, 0), 0.17f, 0.035f, new Vector3(0.8f, 1.1f, 1));
                return 36f;
            case "measuring cup":
                j.Body(P(0, 0, 0.28f, 0, 0.3f, 0.04f, 0.33f, 0.62f), pattern: true, stripes: 0.62f);
                j.Ring(0.33f, 0.62f, 0.02f);
                j.PinchedLip(0.33f, 0.62f, 0.14f);
                j.SideHandle(new Vector3(0.34f, 0.36f, 0), 0.18f, 0.045f, new Vector3(0.8f, 1.1f, 1));
                j.Liquid(0.3f, 0.46f);
                return 66f;
            case "squeeze bottle":
                j.Body(P(0, 0, 0.24f, 0, 0.26f, 0.05f, 0.26f, 0.6f, 0.2f, 0.74f, 0.08f, 0.8f), pattern: true);
                // The cap fills heights 0.8 to 0.89, and the nozzle starts where it ends.
                j.Cap(0.1f, 0.8f, 0.09f);
                j.Nozzle(new Vector3(0, 0.89f, 0), 0.055f, 0.2f);
                // The nozzle points straight up, so the bottle must go past horizontal: at 128
                // degrees it points 38 degrees below it.
                return 128f;
            case "urn":
                j.Body(P(0, 0, 0.2f, 0, 0.2f, 0.06f, 0.1f, 0.1f, 0.1f, 0.18f, 0.34f, 0.36f, 0.38f, 0.56f, 0.26f, 0.76f, 0.3f, 0.86f), pattern: true);
                j.Ring(0.3f, 0.86f, 0.028f);
                j.RimLip(0.3f, 0.86f);
                j.SideHandle(new Vector3(0.34f, 0.6f, 0), 0.12f, 0.03f, new Vector3(1, 1, 1));
                j.SideHandle(new Vector3(-0.34f, 0.6f, 0), 0.12f, 0.03f, new Vector3(1, 1, 1));
                j.Liquid(0.27f, 0.76f);
                return 70f;
            case "mug":
                j.Body(P(0, 0, 0.3f, 0, 0.32f, 0.04f, 0.32f, 0.62f), pattern: true);
                j.Ring(0.32f, 0.62f, 0.03f);
                j.RimLip(0.32f, 0.62f);
                j.SideHandle(new Vector3(0.33f, 0.32f, 0), 0.19f, 0.06f, new Vector3(0.8f, 1f, 1));
                j.Liquid(0.29f, 0.5f);
                return 74f;
            case "bucket":
                j.Body(P(0, 0, 0.26f, 0, 0.27f, 0.03f, 0.36f, 0.62f), pattern: true);
                j.Ring(0.36f, 0.62f, 0.03f);
                j.Ring(0.3f, 0.24f, 0.018f);
                j.RimLip(0.36f, 0.62f);
                j.Bail(new Vector3(0, 0.62f, 0), 0.36f, 0.018f, 0.75f, accent: false);
                j.Liquid(0.33f, 0.5f);
                return 72f;
            default:
                // A round jug: a full belly, a pinched lip and a loop handle.
                j.Body(P(0, 0, 0.26f, 0, 0.33f, 0.08f, 0.4f, 0.3f, 0.36f, 0.56f, 0.28f, 0.74f, 0.3f, 0.84f), pattern: true);
                j.Ring(0.3f, 0.84f, 0.025f);
                j.PinchedLip(0.3f, 0.84f, 0.15f);
                j.SideHandle(new Vector3(0.36f, 0.5f, 0), 0.24f, 0.045f, new Vector3(0.75f, 1.15f, 1));
                j.Liquid(0.27f, 0.7f);
                return 58f;
        }
    }

    /// <summary>
    /// Packs a flat list of numbers into (radius, height) pairs, so 0.3f, 0.95f becomes one point.
    /// Give an even count: a leftover last number is dropped.
    /// </summary>
    private static Vector2[] P(params float[] xy)
    {
        var p = new Vector2[xy.Length / 2];
        for (int i = 0; i < p.Length; i++) p[i] = new Vector2(xy[2 * i], xy[2 * i + 1]);
        return p;
    }

    /// <summary>
    /// The four materials of one jug, shared by its parts. Each build creates its own set, so two
    /// skins never share these objects.
    /// </summary>
    private sealed class Materials
    {
        public readonly Material Body, BodyPlain, Accent, Dark;
        public readonly SkinLook Look;

        public Materials(SkinLook look)
        {
            Look = look;
            // The kettle and the ladle get a stronger highlight, 0.6 against 0.4, to read as
            // metal.
            bool metal = look.shape is "kettle" or "ladle";
            // White, because the pattern texture is already made from the body and accent colours;
            // a coloured material would tint it a second time.
            Body = Glossy("jug body", Color.White, PastrySkinFactory.PatternTexture(look.pattern, look.body, look.accent), metal ? 0.6f : 0.4f);
            BodyPlain = Glossy("jug body plain", look.body, null, metal ? 0.6f : 0.4f);
            Accent = Glossy("jug accent", look.accent, null, 0.35f);
            // The accent moved 35 percent towards a dark brown: a white accent becomes about
            // (0.72, 0.70, 0.70).
            Dark = Glossy("jug dark", Color.Lerp(look.accent, new Color(0.2f, 0.15f, 0.15f, 1), 0.35f), null, 0.3f);
        }

        private static Material Glossy(string name, Color color, Texture? texture, float specular)
        {
            var m = Material.Create("Cream", color, texture);
            m.Name = name;
            m.SetFloat("_Specular", specular);
            m.SetFloat("_Gloss", 36f);
            m.SetFloat("_Wrap", 0.45f);
            // Bodies are thin open shells, so both faces are drawn; with back faces culled, the
            // inside seen over the rim would vanish.
            m.Cull = CullMode.Off;
            return m;
        }
    }

    /// <summary>The parts a jug is made of, in model space (base at y = 0 on the y axis, pouring to -x).</summary>
    private sealed class Jug
    {
        private readonly Transform _root;
        private readonly Materials _m;
        /// <summary>
        /// The node new parts are added to: the root at first, the stretched node after Stretch.
        /// </summary>
        private Transform _node;
        /// <summary>
        /// Kept so that lip points given in the stretched node's space can be converted to model
        /// space.
        /// </summary>
        private Vector3 _stretch = Vector3.One;

        /// <summary>
        /// The pivot of the finished skin, in model space. The last part that sets it wins.
        /// </summary>
        public Vector3 LipPoint;
        /// <summary>
        /// A radius of 0 means no visible liquid.
        /// </summary>
        public float LiquidRadius, LiquidLevel;
        public Vector2 LiquidCentre;

        public Jug(Transform root, Materials m)
        {
            _root = root;
            _node = root;
            _m = m;
        }

        /// <summary>Everything built after this is stretched (a boat-shaped body).</summary>
        public void Stretch(Vector3 s)
        {
            // The new node hangs under the root, so a second call would replace the first stretch,
            // not multiply it. Parts already added stay where they are.
            var go = new GameObject("Stretched", _root);
            go.Transform.LocalScale = s;
            _node = go.Transform;
            _stretch = s;
        }

        private MeshRenderer Add(string name, Mesh mesh, Material material, Transform? under = null)
        {
            var r = MeshRenderer.Create(name, mesh, material, under ?? _node);
            return r;
        }

        /// <summary>A vessel revolved about y from (radius, height) points, bottom first.</summary>
        public void Body(Vector2[] profile, bool pattern, float stripes = 0)
        {
            var zProfile = new Vector2[profile.Length];
            for (int i = 0; i < profile.Length; i++) zProfile[i] = new Vector2(profile[i].X, profile[i].Y);
            var up = new GameObject("BodyAxis", _node);
            // Lathe revolves its profile about z; this turn brings z up to y, so profile heights
            // become model heights.
            up.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            var mesh = PastrySkinFactory.Lathe(zProfile, 0, 0, 1, pattern ? 2 : 1);
            Add("Body", mesh, pattern ? _m.Body : _m.BodyPlain, up.Transform);
            if (stripes > 0)
                for (int i = 1; i <= 4; i++)
                {
                    // Scale marks up the side facing the camera.
                    var mark = Add("Mark" + i, MeshFactory.RoundedBox(new Vector3(0.1f - (i % 2) * 0.04f, 0.016f, 0.02f), 0.006f), _m.Accent);
                    // Fifths of the given height, without the top one: for 0.62 the marks sit at
                    // 0.124, 0.248, 0.372 and 0.496.
                    float y = stripes * i / 5f;
                    // Follows the measuring cup's wall, which widens from 0.3 to 0.33; at mark 1
                    // it is 0.306. These radii are fixed, so stripes on a body with another
                    // profile would float or sink.
                    float r = 0.3f + (0.33f - 0.3f) * y / stripes;
                    mark.Transform.LocalPosition = new Vector3(0.05f, y, r + 0.005f);
                }
        }

        public void Ring(float radius, float height, float thickness, bool accent = true)
        {
            // The torus lies flat around y. Callers pass the wall's own radius at that height, so
            // the tube straddles the wall.
            var ring = Add("Ring", MeshFactory.Torus(radius, thickness, 48, 10), accent ? _m.Accent : _m.Dark);
            ring.Transform.LocalPosition = new Vector3(0, height, 0);
        }

        public void Foot(float radius, float height)
        {
            var foot = Add("Foot", MeshFactory.Cylinder(radius, height, 32), _m.Accent);
            // The cylinder is centred on its origin, so half its height brings it down to y = 0.
            // Under the gravy boat it reaches 0.06 and overlaps the body, which starts at 0.05.
            foot.Transform.LocalPosition = new Vector3(0, height / 2, 0);
        }

        /// <summary>A domed lid sitting on the opening.</summary>
        public void Lid(float radius, float height, float dome)
        {
            var up = new GameObject("LidAxis", _node);
            up.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
            // Runs from the skirt to the centre of the dome. The skirt starts 0.005 below the
            // opening, so no gap shows between lid and body.
            var prof = new[] { new Vector2(radius + 0.02f, height - 0.005f), new Vector2(radius, height + dome * 0.4f), new Vector2(radius * 0.6f, height + dome * 0.9f), new Vector2(0, height + dome) };
            Add("Lid", PastrySkinFactory.Lathe(prof, 0, 0, 1, 1), _m.Accent, up.Transform);
        }

        public void Knob(Vector3 at, float radius)
        {
            var k = Add("Knob", MeshFactory.Sphere(radius, 20, 10), _m.Accent);
            k.Transform.LocalPosition = at;
        }

        /// <summary>A screw cap on a bottle's neck.</summary>
        public void Cap(float radius, float height, float length)
        {
            var cap = Add("Cap", MeshFactory.Cylinder(radius, length, 32), _m.Accent);
            cap.Transform.LocalPosition = new Vector3(0, height + length / 2, 0);
        }

        /// <summary>A tapering nozzle pointing up; its tip is the lip.</summary>
        public void Nozzle(Vector3 at, float radius, float length)
        {
            var n = Add("Nozzle", MeshFactory.Cone(radius, length, 24), _m.Accent);
            n.Transform.LocalPosition = at + new Vector3(0, length / 2, 0);
            // The lip is 0.02 below the tip, so the stream starts inside the nozzle: for the
            // squeeze bottle at 1.07, with the tip at 1.09.
            LipPoint = at + new Vector3(0, length - 0.02f, 0);
        }

        /// <summary>A tapering tube from <paramref name="from"/> (inside the body) to its tip, the lip.</summary>
        public void Spout(Vector3 from, Vector3 tip, float r0, float r1)
        {
            Tube("Spout", from, tip, r0, r1, _m.BodyPlain);
            var lipRing = Add("SpoutLip", MeshFactory.Torus(r1, r1 * 0.28f, 24, 8), _m.Accent);
            lipRing.Transform.LocalPosition = tip;
            // The torus has its axis along y; this turns it to the spout's direction so the ring
            // encircles the opening.
            lipRing.Transform.LocalRotation = FromTo(Vector3.UnitY, Vector3.Normalize(tip - from));
            // The spout hangs under the current node, so its tip is scaled to get the model-space
            // point.
            LipPoint = tip * _stretch;
        }

        /// <summary>The sprinkler head of a watering can at the spout's tip.</summary>
        public void Rose(Vector3 tip, Vector3 towards)
        {
            // Points out of the sprinkler head, away from the second point. The watering can
            // passes a point lower than the tip but well to the side, so the head faces flatter
            // than its spout runs.
            var dir = Vector3.Normalize(tip - towards);
            var rose = Add("Rose", MeshFactory.Cone(0.11f, 0.12f, 24), _m.Accent);
            // Turns the cone's wide base outwards and its point back into the spout.
            rose.Transform.LocalRotation = FromTo(-Vector3.UnitY, dir);
            rose.Transform.LocalPosition = tip + dir * 0.02f;
            var face = Add("RoseFace", MeshFactory.Disk(0.108f, 24), _m.Dark);
            face.Transform.LocalRotation = FromTo(Vector3.UnitY, dir);
            // The cone is 0.12 long and centred 0.02 out, so its base lies at 0.08. The disk at
            // 0.081 is just in front, so the two surfaces do not flicker, and the lip at 0.09
            // clears both.
            face.Transform.LocalPosition = tip + dir * 0.081f;
            LipPoint = (tip + dir * 0.09f) * _stretch;
        }

        /// <summary>A pinched pouring lip at the rim's -x side.</summary>
        public void PinchedLip(float rimRadius, float height, float length, bool flat = false)
        {
            // Starts inside the vessel, at 55 percent of the rim radius and 0.06 below the rim, so
            // the tube grows out of the wall. For the pitcher it runs from (-0.1705, 0.89) to
            // (-0.422, 0.9948).
            var from = new Vector3(-rimRadius * 0.55f, height - 0.06f, 0);
            var tip = new Vector3(-rimRadius - length * 0.7f, height + length * 0.28f, 0);
            var holder = new GameObject("Lip", _root);
            // Flattened across the pouring plane so it reads as a pinched spout, not a pipe.
            holder.Transform.LocalScale = new Vector3(1, 1, flat ? 0.55f : 0.7f);
            Tube("Lip", from, tip, rimRadius * 0.55f, 0.05f, _m.Body, holder.Transform);
            // The tip has z = 0, so flattening the holder in z does not move it and no conversion
            // is needed.
            LipPoint = tip;
        }

        /// <summary>Pouring straight over the rim.</summary>
        public void RimLip(float rimRadius, float height) => LipPoint = new Vector3(-rimRadius * _stretch.X - 0.03f, height + 0.02f, 0);

        public void SideHandle(Vector3 centre, float radius, float thickness, Vector3 scale)
        {
            var h = Add("Handle", MeshFactory.Torus(radius, thickness, 36, 10), _m.Accent);
            h.Transform.LocalPosition = centre;
            // Stands the flat ring up in the x-y plane, the plane the jug pours in. It is a whole
            // ring centred near the wall, so part of it runs into the body and the rest forms the
            // loop.
            h.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            h.Transform.LocalScale = scale;
        }

        /// <summary>An arched handle over the top (a ring standing across the opening).</summary>
        public void Bail(Vector3 centre, float radius, float thickness, float squash, bool accent = true)
        {
            var h = Add("Bail", MeshFactory.Torus(radius, thickness, 48, 10), accent ? _m.Accent : _m.Dark);
            h.Transform.LocalPosition = centre;
            h.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            h.Transform.LocalScale = new Vector3(1, squash, 1);
        }

        public void Stick(Vector3 from, Vector3 to, float radius) => Tube("Handle", from, to, radius, radius * 0.8f, _m.BodyPlain);

        public void Liquid(float radius, float level)
        {
            // Only records the values; Build makes the surface. The radius should stay within the
            // wall at that level, as the pitcher's 0.27 does at 0.78.
            LiquidRadius = radius;
            LiquidLevel = level;
            LiquidCentre = Vector2.Zero;
        }

        private Transform Tube(string name, Vector3 from, Vector3 to, float r0, float r1, Material material, Transform? under = null)
        {
            var axis = to - from;
            // The two ends must differ: a zero length would make the direction below not a number.
            float len = axis.Length();
            var node = new GameObject(name + "Axis", under ?? _node);
            node.Transform.LocalPosition = from;
            node.Transform.LocalRotation = FromTo(Vector3.UnitZ, axis / len);
            // Tapers quickly at first and then runs almost straight. The kettle's spout goes from
            // 0.085 to about 0.068 at 40 percent of its length, 0.037 at 85 percent and 0.035 at
            // the tip.
            var prof = new[] { new Vector2(r0, 0), new Vector2((r0 * 2 + r1) / 3, len * 0.4f), new Vector2(r1 * 1.05f, len * 0.85f), new Vector2(r1, len) };
            MeshRenderer.Create(name, PastrySkinFactory.Lathe(prof, 0, 0, 1, 1), material, node.Transform);
            return node.Transform;
        }
    }

    /// <summary>
    /// The shortest rotation that takes a onto b; both must be unit vectors, since the dot product
    /// is used as a cosine.
    /// </summary>
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float d = Vector3.Dot(a, b);
        // Parallel vectors have no cross product to turn about. The same direction needs no turn;
        // the opposite one takes a half turn about X, or about Y when a lies along X. That axis is
        // perpendicular to a for the Y and Z axes the callers pass.
        if (axis.LengthSquared() < 1e-10f) return d > 0 ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Math.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, MathF.PI);
        // Rounding can push the dot product just past 1, where Acos would return not-a-number,
        // hence the clamp.
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1, 1)));
    }
}
