/*
 * Builds a table and a cake tier with colliders, rains small rigid bodies onto the tier and probes
 * its surface with the pointer. Build sets up the scene once, then hands over to two behaviours on
 * the root object. Shaker spawns the pieces over the first frames and logs counts and step times
 * about once a second. PointerProbe casts a ray on the cake layer while a touch is down. Both rely
 * on the tier standing at the world origin with its top at y = TierHeight.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>
/// Sprinkles rain onto a cake tier and settle: 500 pieces (0.05 × 0.02 × 0.02) dropped over the first
/// second from up to 0.5 above the top. The tier lands them on a cylinder collider; a query-only mesh
/// collider of the same tier answers the pointer's ray with a texture coordinate, shown by a marker.
/// Logs pieces resting, the physics step's median and 95th percentile, and a tapped uv.
/// </summary>
[Demo("physics", "500 sprinkles falling onto a cake tier, ray casts onto its mesh")]
public sealed class PhysicsDemo : IDemo
{
    private const float TierRadius = 2.5f, TierHeight = 1f;
    private const int PieceCount = 500, CakeLayer = 15, PieceLayer = 8;
    private static readonly string[] Palette = { "F48FB1", "CE93D8", "90CAF9", "A5D6A7", "FFF59D", "FFCC80", "FFFFFF", "80DEEA" };

    public void Build(Runtime runtime)
    {
        PhysicsWorld.WarmUp();
        var world = PhysicsWorld.Of(runtime);
        world.Layers.SetName(CakeLayer, "CakeSurface");
        world.Layers.SetName(PieceLayer, "SprinklePhysics");
        var root = new GameObject("PhysicsDemo");

        var camGo = new GameObject("Camera", root.Transform) { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 7.4f, 7.6f);
        camGo.Transform.LookAt(new Vector3(0, 0.6f, 0));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.BackgroundColor = Color.FromHex("F7E6EC");

        var sun = new GameObject("Light", root.Transform);
        sun.Transform.Rotation = MathX.Euler(-55f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.7f;
        light.Ambient = new Color(0.5f, 0.46f, 0.52f);

        var table = MeshRenderer.Create("Table", MeshFactory.RoundedBox(new Vector3(12, 0.4f, 12), 0.15f), Material.Create("Lit", Color.FromHex("F1E18E")), root.Transform);
        table.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        // The collider repeats the size of the render box, whose top lies at y = -0.2 + 0.2 = 0.
        // Change both sizes together, or pieces will rest above or below the visible table.
        table.GameObject.AddComponent<BoxCollider>().Size = new Vector3(12, 0.4f, 12);
        table.GameObject.Layer = 10;

        // The tier: its base on the table. The render mesh is centred, so it sits half its height up.
        var tierMesh = MeshFactory.Cylinder(TierRadius, TierHeight, 64);
        var tier = MeshRenderer.Create("Tier", tierMesh, Material.Create("Lit", Color.FromHex("FCE4EC")), root.Transform);
        tier.Transform.LocalPosition = new Vector3(0, TierHeight / 2, 0);
        tier.GameObject.Layer = CakeLayer;
        // The tier carries two colliders built from the same dimensions: the cylinder for pieces
        // to land on and the mesh for texture coordinates. They share one GameObject and so one
        // layer, the one the pointer's mask selects.
        var landing = tier.GameObject.AddComponent<CylinderCollider>();
        landing.Radius = TierRadius;
        landing.Height = TierHeight;
        landing.Material = new PhysicsMaterial(1f, 0f, "frosting");
        var aim = tier.GameObject.AddComponent<MeshCollider>();
        aim.Mesh = tierMesh.ToCollisionMesh();
        aim.QueryOnly = true;

        var marker = MeshRenderer.Create("Marker", MeshFactory.Sphere(0.06f, 16, 8), Material.Create("Lit", Color.FromHex("7E57C2")), root.Transform);
        marker.CastShadows = false;
        marker.GameObject.SetActive(false);

        var pieceMesh = MeshFactory.RoundedBox(new Vector3(0.05f, 0.02f, 0.02f), 0.008f, 2);
        var mats = Palette.Select(h => Material.Create("Lit", Color.FromHex(h))).ToArray();
        var shaker = root.AddComponent<Shaker>();
        // Setup has to run before the first Update, because Drop uses the parent, mesh, materials
        // and random source without null checks.
        shaker.Setup(root.Transform, pieceMesh, mats, runtime.Random);
        var pointer = root.AddComponent<PointerProbe>();
        pointer.Camera = cam;
        pointer.Marker = marker.GameObject;
        Log.Info($"physics demo: tier of diameter {TierRadius * 2}, {PieceCount} pieces to drop");
    }

    /// <summary>Drops ten pieces a frame until all are out, then reports how they settled.</summary>
    private sealed class Shaker : Behaviour
    {
        private Transform _parent = null!;
        private Mesh _mesh = null!;
        private Material[] _mats = null!;
        private GameRandom _rng = null!;
        private readonly List<Rigidbody> _pieces = new(PieceCount);
        /// <summary>
        /// Spawn points, not current positions: a piece that has already fallen still blocks the
        /// place where it started.
        /// </summary>
        private readonly List<Vector3> _placed = new(PieceCount);
        private double _lastLog;

        public void Setup(Transform parent, Mesh mesh, Material[] mats, GameRandom rng)
        {
            _parent = parent; _mesh = mesh; _mats = mats; _rng = rng;
        }

        protected override void Update()
        {
            // Both limits matter: ten per frame spreads the spawning over 50 frames, and the count
            // check ends it at 500, after which the loop does nothing.
            for (int k = 0; k < 10 && _pieces.Count < PieceCount; k++) Drop();
            if (Time.TimeSinceStart - _lastLog >= 1.0)
            {
                _lastLog = Time.TimeSinceStart;
                int asleep = 0, onTop = 0;
                foreach (var rb in _pieces)
                {
                    if (rb.IsSleeping) asleep++;
                    var p = rb.Transform.Position;
                    // Tests the piece's centre: above y = 1 and less than 2.5 from the axis.
                    // Pieces still falling over the tier count too, so the figure is only a
                    // settled count once they have come to rest.
                    if (p.Y > TierHeight && new Vector2(p.X, p.Z).Length() < TierRadius) onTop++;
                }
                var (median, p95) = PhysicsWorld.Of(Runtime.Current).StepTimeStats();
                Log.Info(FormattableString.Invariant(
                    $"physics demo: {_pieces.Count} pieces, {onTop} on the tier, {asleep} asleep; step median {median:0.00} ms, p95 {p95:0.00} ms"));
            }
        }

        private void Drop()
        {
            Vector3 pos;
            int tries = 0;
            do
            {
                // The square root spreads pieces evenly over the area instead of crowding the
                // middle. With a random value of 0.25 the radius is 2.2 × 0.5 = 1.1, and that
                // inner disc holds a quarter of the area. The 0.3 margin keeps spawn points away
                // from the rim.
                float r = (TierRadius - 0.3f) * MathF.Sqrt(_rng.Value), a = _rng.Value * MathF.Tau;
                pos = new Vector3(r * MathF.Cos(a), TierHeight + 0.03f + _rng.Value * 0.47f, r * MathF.Sin(a));
            } while (++tries < 20 && _placed.Exists(q => Vector3.DistanceSquared(q, pos) < 0.07f * 0.07f));
            // The point is accepted even if 20 tries found no free one, so the loop always ends.
            // The 0.07 spacing exceeds a piece's diagonal of about 0.057, so pieces at that
            // distance cannot overlap however they are turned.
            _placed.Add(pos);
            // Mesh and materials are shared by the pieces. The count before adding picks the
            // colour, so with eight colours piece 10 gets entry 2.
            var piece = MeshRenderer.Create("Sprinkle", _mesh, _mats[_pieces.Count % _mats.Length], _parent);
            piece.CastShadows = false;
            piece.GameObject.Layer = PieceLayer;
            piece.Transform.Position = pos;
            piece.Transform.Rotation = MathX.Euler(_rng.Value * 360, _rng.Value * 360, _rng.Value * 360);
            piece.GameObject.AddComponent<BoxCollider>().Size = new Vector3(0.05f, 0.02f, 0.02f);
            var rb = piece.GameObject.AddComponent<Rigidbody>();
            rb.Mass = 0.01f;
            rb.AngularDrag = 3f;
            _pieces.Add(rb);
        }
    }

    /// <summary>Follows the pointer with a marker on the tier's mesh and logs the uv where it is pressed.</summary>
    private sealed class PointerProbe : Behaviour
    {
        public Camera Camera = null!;
        public GameObject Marker = null!;

        protected override void Update()
        {
            // Without a touch the marker is left as it was, so it stays at the last hit after the
            // finger lifts. Only a ray that misses hides it.
            if (Input.TouchCount == 0) return;
            var touch = Input.GetTouch(0);
            var ray = Camera.ScreenPointToRay(touch.Position);
            // The mask 1 << 15 limits the ray to the cake layer, so sprinkles and the table do not
            // stop it.
            bool hit = Physics.Raycast(ray, out var h, 50f, 1 << CakeLayer);
            Marker.SetActive(hit);
            if (!hit) return;
            Marker.Transform.Position = h.Point;
            if (touch.Phase == TouchPhase.Began)
                Log.Info(FormattableString.Invariant($"physics demo: pointer on '{h.Name}' at uv ({h.TextureCoord.X:0.000}, {h.TextureCoord.Y:0.000}), triangle {h.TriangleIndex}"));
        }
    }
}
