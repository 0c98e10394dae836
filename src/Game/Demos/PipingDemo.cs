using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo.Demos;

/// <summary>
/// The pastry bag on a cake: it pipes a star-nozzle line along a dashed guide, lifts, changes colour with a
/// spin and pipes a twisted two-colour rope round the top, then a row of bags in every skin stands by.
/// </summary>
[Demo("piping", "pastry bag piping a guided line and a twisted two-colour rope; the twelve bag skins")]
public sealed class PipingDemo : IDemo
{
    private const float TierRadius = 2.5f;
    private const float TierHeight = 1.5f;

    public void Build(Runtime runtime)
    {
        Plugin.Validate();
        PipingContent.Ensure(runtime);
        var root = new GameObject("PipingDemo");

        var camGo = new GameObject("Camera", root.Transform) { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 7.4f, 6.6f);
        camGo.Transform.LookAt(new Vector3(0, 0.9f, 0.5f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        cam.BackgroundColor = Color.FromHex("F7E6EC");

        var sun = new GameObject("Light", root.Transform);
        sun.Transform.Rotation = MathX.Euler(-55f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromHex("FFF6EA");
        light.Intensity = 0.75f;
        light.Ambient = new Color(0.45f, 0.42f, 0.46f);
        Graphics.ShadowsEnabled = true;
        Graphics.ShadowPlaneHeight = 0f;

        var table = MeshRenderer.Create("Table", MeshFactory.RoundedBox(new Vector3(16f, 0.4f, 12f), 0.12f), Material.Create("Lit", Color.FromHex("F1E18E")), root.Transform);
        table.Transform.LocalPosition = new Vector3(0, -0.2f, 0);
        table.CastShadows = false;
        var disk = MeshRenderer.Create("Stand", MeshFactory.Cylinder(3.1f, 0.12f, 96), Material.Create("Lit", Color.FromHex("E2ACC7")), root.Transform);
        disk.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        var tier = MeshRenderer.Create("Tier", MeshFactory.Cylinder(TierRadius, TierHeight, 128), Material.Create("Lit", Color.FromHex("FFE3EC")), root.Transform);
        tier.Transform.LocalPosition = new Vector3(0, 0.12f + TierHeight / 2, 0);

        // The top surface: path in the node's xy plane, -z up from the cake, path y towards the viewer.
        var top = new GameObject("Top", root.Transform);
        top.Transform.LocalPosition = new Vector3(0, 0.12f + TierHeight, 0);
        top.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        var wave = Sample("M -1.7 0.9 C -1.1 0.2 -0.6 1.5 0 0.9 S 1.1 0.2 1.7 0.9");
        var ring = Sample(Circle(1.15f, -0.25f));
        AddGuide(top, wave);
        AddGuide(top, ring);

        var bag = PipingContent.BuildBag(top.Transform);
        bag.Init("Default");
        var driver = root.AddComponent<PipingScript>();
        driver.Setup(bag, top.Transform, wave, ring);

        // Every skin, standing in a row in front of the cake.
        var shelf = new GameObject("Shelf", root.Transform);
        shelf.Transform.LocalPosition = new Vector3(0, 0.02f, 3.55f);
        var looks = PastrySkinFactory.ReadCatalogue(runtime);
        for (int i = 0; i < looks.Count; i++)
        {
            var stand = new GameObject("Stand " + looks[i].Name, shelf.Transform);
            stand.Transform.LocalPosition = new Vector3((i - (looks.Count - 1) / 2f) * 0.4f, 0, (i % 2) * 0.3f);
            stand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.2f);
            stand.Transform.LocalScale = new Vector3(0.36f);
            var skin = Resources.LoadTemplate(PastryBag.SkinFolder + looks[i].Name)?.Instantiate(stand.Transform);
            skin?.Transform.SetParent(stand.Transform, false);
        }
        Log.Info($"piping demo: bag skins {looks.Count}, guide points {wave.Length} + {ring.Length}");
    }

    private static Vector2[] Sample(string pathData)
    {
        var path = SvgPathParser.Parse(pathData);
        Plugin.setSpacing(0.01);
        int n = Plugin.makePolyline(path.Points, path.Commands, path.Points.Length, 0, 0, 0, 1, 1);
        var points = new Vector2[n];
        Plugin.getPolyline(points);
        return points;
    }

    private static string Circle(float r, float cy) =>
        FormattableString.Invariant($"M 0 {cy + r} A {r} {r} 0 1 1 0 {cy - r} A {r} {r} 0 1 1 0 {cy + r} Z");

    private static void AddGuide(GameObject surface, Vector2[] points)
    {
        int n = Plugin.makeGuidelineMesh(points, points.Length, 0, 0.1f, 0);
        var mesh = new Mesh("guide");
        Plugin.FillMesh(mesh, n);
        var dashes = new Color[32];
        for (int i = 0; i < dashes.Length; i++) dashes[i] = i < 16 ? new Color(1, 1, 1, 0.9f) : new Color(1, 1, 1, 0);
        var material = Material.Create("UnlitTransparent", Color.FromHex("FF7FA8"), Texture2D.FromColors(32, 1, dashes, FilterMode.Bilinear, WrapMode.Repeat));
        material.MainTextureScale = new Vector2(4, 1);
        var go = new GameObject("Guide", surface.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, -0.003f);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        r.CastShadows = false;
    }

    /// <summary>Plays the bag like a player would: press, pipe, lift, colour change, pipe a twisted rope.</summary>
    private sealed class PipingScript : Behaviour
    {
        private PastryBag _bag = null!;
        private Transform _surface = null!;
        private Vector2[] _wave = [], _ring = [];
        private StrokeDisplay? _stroke;
        private Vector2[] _path = [];
        private float _length, _offset;
        private int _seg;
        private float _segOffset;
        private int _phase;
        private float _clock;
        private readonly float[] _widths = new float[StrokeDisplay.WidthCount];

        public void Setup(PastryBag bag, Transform surface, Vector2[] wave, Vector2[] ring)
        {
            _bag = bag;
            _surface = surface;
            _wave = wave;
            _ring = ring;
        }

        protected override void Start() => BeginPath(_wave, Color.FromHex("FF8FB1"), null, TipProfile.Star(), 0.24f, 0f);

        private void BeginPath(Vector2[] path, Color a, Color? b, TipProfile tip, float width, float twist)
        {
            _path = path;
            _length = Polylength(path);
            _offset = 0;
            _seg = 0;
            _segOffset = 0;
            _bag.Begin(_surface, path[0], a, 0, true);
            for (int i = 0; i < _widths.Length; i++) _widths[i] = width;
            _stroke = StrokeDisplay.Create(_surface);
            var colors = b is { } second ? new[] { a, second } : new[] { a };
            _stroke.Init(path, _length, 0, 0, 0, path[0], 0, StrokeTip.From(tip), _widths, twist, colors, null, null);
            _stroke.OverGuideline();
            _clock = 0;
        }

        protected override void Update()
        {
            _clock += Time.DeltaTime;
            switch (_phase)
            {
                case 0: // wait for the bag to arrive, then press and pipe
                    if (_clock > 0.6f && _bag.Ready && !_bag.Moving) { _bag.Press(); _phase = 1; }
                    break;
                case 1:
                    if (Pipe(Config.DrawSpeed)) { _stroke?.UnderGuideLine(); _bag.Release(true); _phase = 2; _clock = 0; }
                    break;
                case 2:
                    if (_clock > 0.7f)
                    {
                        BeginPath(_ring, Color.FromHex("8FD3FF"), Color.White, TipProfile.Round(16), 0.22f, 14f);
                        _phase = 3;
                    }
                    break;
                case 3:
                    if (_clock > 0.6f && _bag.Ready && !_bag.Moving) { _bag.Press(); _phase = 4; }
                    break;
                case 4:
                    if (Pipe(Config.DrawSpeed)) { _stroke?.UnderGuideLine(); _bag.Release(true); _phase = 5; }
                    break;
            }
        }

        private bool Pipe(float speed)
        {
            if (!_bag.Drawing) return false;
            float delta = speed * Time.DeltaTime;
            float target = MathF.Min(_length, _offset + delta);
            delta = target - _offset;
            // Walk the path as the steps do, segment by segment.
            float left = delta;
            var pos = Position(ref _seg, ref _segOffset, ref left);
            _offset = target;
            _stroke?.Advance(delta);
            _bag.Move(pos, 0);
            return _offset >= _length - 1e-4f;
        }

        private Vector2 Position(ref int seg, ref float segOffset, ref float delta)
        {
            while (seg < _path.Length - 1)
            {
                float s = Vector2.Distance(_path[seg], _path[seg + 1]);
                if (delta > s - segOffset) { delta -= s - segOffset; seg++; segOffset = 0; continue; }
                segOffset += delta;
                return s > 0 ? _path[seg] + (_path[seg + 1] - _path[seg]) / s * segOffset : _path[seg];
            }
            return _path[^1];
        }

        private static float Polylength(Vector2[] p)
        {
            float l = 0;
            for (int i = 1; i < p.Length; i++) l += Vector2.Distance(p[i - 1], p[i]);
            return l;
        }
    }
}
