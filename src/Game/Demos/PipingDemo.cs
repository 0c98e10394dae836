using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Input;
using Kestrova;

namespace Pavo.Demos;

/// <summary>
/// The piping steps on a cake, played by a scripted finger: manual piping along a dashed guide (the colour
/// changes halfway), then automatic piping of a twisted two-colour rope round the top.
/// </summary>
[Demo("piping", "manual piping along a guide and an automatic twisted two-colour rope, with the pastry bag")]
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

        // The steps, as a level would hold them: manual piping along a wave, then an automatic twisted rope.
        var surfaceGo = new GameObject("Surface", top.Transform);
        var surface = surfaceGo.AddComponent<CakeSurface>();
        var manual = new GameObject("Wave", surfaceGo.Transform).AddComponent<StrokeManual>();
        manual.GameObject.AddComponent<BezierPath>().SetSvg("M -1.7 0.9 C -1.1 0.2 -0.6 1.5 0 0.9 S 1.1 0.2 1.7 0.9");
        manual.options = new[]
        {
            new ColorOption { colors = new[] { Color.FromHex("FF8FB1") } },
            new ColorOption { colors = new[] { Color.FromHex("FFD36E") } },
        };
        manual.sections = new[] { new StrokeSection { colors = new[] { 0 } }, new StrokeSection { colors = new[] { 1 } } };
        manual.nozzle = "star";
        manual.width = 0.26f;
        var auto = new GameObject("Rope", surfaceGo.Transform).AddComponent<StrokeAuto>();
        auto.GameObject.AddComponent<BezierPath>().SetSvg(Circle(1.1f, -0.3f));
        auto.options = new[] { Color.FromHex("FF8FB1"), Color.FromHex("FFD36E"), Color.FromHex("8FD3FF"), Color.FromHex("FFFDF8") };
        auto.sections = new[] { new StrokeSection { colors = new[] { 2, 3 } } };
        auto.nozzle = "round";
        auto.width = 0.24f;
        auto.twist = 14f;

        var bag = PipingContent.BuildBag(root.Transform);
        bag.Init(PastryBag.DefaultSkin);
        var bagHome = new GameObject("BagHome", root.Transform);
        bagHome.Transform.LocalPosition = new Vector3(1.7f, 2.2f, -1.6f);
        bagHome.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2) * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f);
        bag.homeParent = bagHome.Transform;
        if (Config.Instance is { } config) config.StepAdsEnable = false;
        // Between steps the surface reopens the in-game overlay; here it is an empty scene.
        var home = SceneNames.GetSceneName(SceneID.Home);
        if (!runtime.Scenes.IsRegistered(home)) runtime.Scenes.Register(home, _ => { });
        surface.Init(false, false);
        surface.Begin(bag.GameObject, null);
        // The step flow wakes the scene manager, whose start-up cover the sandbox does not need.
        SceneManager.Instance?.HideSplash();
        root.AddComponent<DemoPlayer>().Setup(surface, manual, auto, bag);
        Log.Info("piping demo: a manual wave in two colours, then an automatic twisted rope");
    }

    private static string Circle(float r, float cy) =>
        FormattableString.Invariant($"M 0 {cy + r} A {r} {r} 0 1 1 0 {cy - r} A {r} {r} 0 1 1 0 {cy + r} Z");

    /// <summary>
    /// Stands in for the player: drags a finger along the wave at an easy pace and picks the second colour
    /// halfway, lets go at the end, then holds the two rope colours through the automatic step.
    /// </summary>
    private sealed class DemoPlayer : Behaviour
    {
        private readonly ScriptedInput _input = new();
        private CakeSurface _surface = null!;
        private StrokeManual _manual = null!;
        private StrokeAuto _auto = null!;
        private PastryBag _bag = null!;
        private Vector2 _finger;
        private int _frame;
        private bool _pressed, _switched, _released, _holding;

        public void Setup(CakeSurface surface, StrokeManual manual, StrokeAuto auto, PastryBag bag)
        {
            _surface = surface;
            _manual = manual;
            _auto = auto;
            _bag = bag;
        }

        protected override void Start() => Runtime.Current.Input.Source = _input;

        protected override void Update()
        {
            _frame++;
            if (_surface.CurrentStep == _manual && !_manual.Finished)
            {
                if (!_pressed && _frame > 40)
                {
                    _finger = new Vector2(Screen.Width * 0.2f, Screen.Height * 0.45f);
                    _input.SetPointer(true, _finger);
                    _pressed = true;
                }
                else if (_pressed)
                {
                    // About 16 pixels a frame: a steady, unhurried drag.
                    _finger.X += Screen.Width * 0.03f;
                    if (_finger.X > Screen.Width * 0.8f) _finger.X = Screen.Width * 0.2f;
                    _input.SetPointer(true, _finger);
                }
                if (!_switched && _manual.CurrentPosition.Offset > _manual.Poly.Length * 0.5f)
                {
                    _manual.OptionOn(1);
                    _switched = true;
                }
            }
            else if (_pressed && !_released)
            {
                _input.SetPointer(false, _finger);
                _released = true;
            }
            if (_surface.CurrentStep == _auto && !_holding && !_bag.Moving && _bag.Ready)
            {
                _auto.OptionOn(2);
                _auto.OptionOn(3);
                _holding = true;
            }
            _surface.DoFrame();
        }
    }
}
