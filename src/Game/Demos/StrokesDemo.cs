using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo.Demos;

/// <summary>
/// Piped cream from the geometry library on a round tier: a star-nozzle swirl and a twisted two-colour
/// rope on the top, a star line wrapped round the side. The strokes grow at piping speed with their fresh
/// ends settling, hold, and start over.
/// </summary>
[Demo("strokes", "piped cream strokes: star nozzle, twisted two colours, wrapped round a tier")]
public sealed class StrokesDemo : IDemo
{
    private const float TierRadius = 0.78f;
    private const float TierHeight = 0.6f;

    public void Build(Runtime runtime)
    {
        Plugin.Validate();
        var root = new GameObject("StrokesDemo");

        var cam = DemoStage.Camera(root.Transform, new Vector3(0, 2.9f, 3.9f), new Vector3(0, 0.32f, 0.05f), "F7E6EC", 40f);

        DemoStage.Sun(root.Transform, new Vector3(-55f, -30f, 0f), "FFF6EA", 0.7f, new Color(0.45f, 0.42f, 0.46f));
        Graphics.ShadowsEnabled = true;
        Graphics.ShadowPlaneHeight = 0f;
        DemoStage.TableAndTier(root.Transform, TierRadius, TierHeight, "8C5A3C");

        // The top: the library's surface frame (path in XY, outward -Z) turned so outward is +Y and the
        // path's y runs towards the viewer, as path data is drawn (y down).
        var top = new GameObject("TopSurface", root.Transform);
        top.Transform.LocalPosition = new Vector3(0, TierHeight, 0);
        top.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);

        // The front of the side: outward (-Z) faces the viewer, so the tier's axis lies a radius behind.
        var side = new GameObject("SideSurface", root.Transform);
        side.Transform.LocalPosition = new Vector3(0, TierHeight * 0.45f, TierRadius);
        side.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

        var cream = Material.Create("Lit", Color.FromHex("FFF4F7"));
        var twoColours = Material.Create("Lit", Color.White, BandTexture(Color.FromHex("F48FB1"), Color.FromHex("FFFDF8")));
        var blue = Material.Create("Lit", Color.FromHex("BFE3F5"));

        // A swirl across the top, a ring near its edge, and a wave round the side.
        AddGuide(top, "StarSwirlGuide", "M -0.5 0.1 C -0.35 -0.3 -0.05 -0.3 0 0.05 S 0.32 0.4 0.5 0.02");
        Add(top, "StarSwirl", "M -0.5 0.1 C -0.35 -0.3 -0.05 -0.3 0 0.05 S 0.32 0.4 0.5 0.02", TipProfile.Star(), 0.11f, twist: 0, cream, 0, delay: 0);
        Add(top, "TwistedRing", Circle(0.6f), TipProfile.Round(16), 0.09f, twist: 10f, twoColours, 0, delay: 0.6f);
        Add(side, "WrappedStar", "M -1.5 -0.06 C -1 0.1 -0.5 -0.1 0 0.04 S 1 0.1 1.5 -0.06", TipProfile.Star(8, 0.3f), 0.1f, twist: 3f, blue, TierRadius, delay: 0.3f);
        Log.Info("strokes demo: star swirl, twisted ring and wrapped star on a tier");
    }

    /// <summary>The dashed guide the player pipes along, lifted a hair off the cake, its dashes scrolling.</summary>
    private static void AddGuide(GameObject surface, string name, string pathData)
    {
        var points = Sample(pathData);
        int n = Plugin.makeGuidelineMesh(points, points.Length, 0, 0.1f, 0);
        var mesh = new Mesh(name);
        Plugin.FillMesh(mesh, n);
        var dashes = new Color[32];
        for (int i = 0; i < dashes.Length; i++)
            dashes[i] = i < 16 ? new Color(1, 1, 1, 0.85f) : new Color(1, 1, 1, 0);
        var material = Material.Create("UnlitTransparent", Color.FromHex("FFFFFF"), Texture2D.FromColors(32, 1, dashes, FilterMode.Bilinear, WrapMode.Repeat));
        material.MainTextureScale = new Vector2(12, 1);
        var go = new GameObject(name, surface.Transform);
        go.Transform.LocalPosition = new Vector3(0, 0, -0.003f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadows = false;
        go.AddComponent<ScrollDashes>().Material = material;
    }

    private static Vector2[] Sample(string pathData)
    {
        var path = SvgPathParser.Parse(pathData);
        if (!path.Ok)
            Log.Warning($"strokes demo: path '{pathData}': {path.Error}");
        Plugin.setSpacing(0.01);
        int n = Plugin.makePolyline(path.Points, path.Commands, path.Points.Length, 0, 0, 0, 1, 1);
        var points = new Vector2[n];
        Plugin.getPolyline(points);
        return points;
    }

    private sealed class ScrollDashes : Behaviour
    {
        public Material? Material;
        private float _t;

        protected override void Update()
        {
            _t -= Time.DeltaTime;
            if (Material != null)
                Material.MainTextureOffset = new Vector2(_t, 0);
        }
    }

    private static void Add(GameObject surface, string name, string pathData, TipProfile tip, float width, float twist, Material material, float radius, float delay)
    {
        var points = Sample(pathData);
        var go = new GameObject(name, surface.Transform);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        var grower = go.AddComponent<GrowingStroke>();
        grower.Setup(points, tip, width, twist, radius, renderer, delay);
    }

    private static string Circle(float r) => FormattableString.Invariant($"M {r} 0 A {r} {r} 0 1 1 {-r} 0 A {r} {r} 0 1 1 {r} 0 Z");

    /// <summary>Two equal horizontal bands, first colour at the bottom, repeating so twisted uvs wrap.</summary>
    private static Texture2D BandTexture(Color a, Color b)
    {
        var pixels = new Color[64 * 32];
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 64; x++)
                pixels[x + y * 64] = y < 16 ? a : b;
        return Texture2D.FromColors(64, 32, pixels, FilterMode.Bilinear, WrapMode.Repeat);
    }

    /// <summary>Grows one stroke at piping speed and rebuilds its mesh each frame while it grows or settles.</summary>
    private sealed class GrowingStroke : Behaviour
    {
        private const float Speed = 3f;
        private const float Cycle = 5f;

        private Vector2[] _points = [];
        private float _length;
        private TipProfile _tip = TipProfile.Round();
        private readonly float[] _widths = new float[256];
        private float _twist, _radius, _delay;
        private MeshRenderer? _renderer;
        private readonly Mesh _mesh = new("stroke") { IsDynamic = true };
        private float _clock, _current, _fall, _scale;

        public void Setup(Vector2[] points, TipProfile tip, float width, float twist, float radius, MeshRenderer renderer, float delay)
        {
            _points = points;
            for (int i = 1; i < points.Length; i++)
                _length += Vector2.Distance(points[i - 1], points[i]);
            _tip = tip;
            // A slight swell in the middle of the path, as a piping hand gives.
            for (int i = 0; i < _widths.Length; i++)
                _widths[i] = width * (0.9f + 0.2f * MathF.Sin(MathF.PI * i / 255f));
            _twist = twist;
            _radius = radius;
            _renderer = renderer;
            _delay = delay;
            renderer.Mesh = _mesh;
        }

        protected override void Update()
        {
            // One timeline for all strokes: pipe at 3 units a second after the delay, settle, hold, start over.
            _clock = (_clock + Time.DeltaTime) % Cycle;
            float piped = (_clock - _delay) * Speed;
            _current = Math.Clamp(piped, 0, _length);
            float sinceDone = (piped - _length) / Speed;
            _fall = _scale = piped < _length ? 0.3f : Math.Max(0, 0.3f - sinceDone);
            Rebuild();
        }

        private void Rebuild()
        {
            int n = Plugin.makeStrokeMesh(_points, _points.Length, _length, 0, 0, 0, _points[0].X, _points[0].Y, _radius,
                _widths, _widths.Length, _tip.Points, _tip.Normals, _tip.Uvs, _tip.Points.Length, _tip.Segments, _tip.SegmentCount,
                _tip.TipSize, _twist, _twist == 0 ? 2 : 0, _current, _fall, _scale);
            bool shown = Plugin.FillMesh(_mesh, n);
            if (_renderer != null)
                _renderer.Enabled = shown;
        }
    }
}
