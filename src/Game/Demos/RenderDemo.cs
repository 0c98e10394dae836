/*
 * Fills a table with turning shapes and adds one example each of several drawing features: a
 * render texture, a transparent pane, a billboard, a scrolling line and 2D drawing. Build creates
 * everything once, and small behaviours then animate or measure it each frame. The heart camera
 * draws into a render texture that both the easel's material and CornerView show, so it has to
 * render before the main camera. Layer 7 keeps the heart out of the main view.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo.Demos;

/// <summary>
/// Fifty lit, turning shapes in pastel materials on a table with soft shadows, a render texture of a
/// spinning heart shown on an easel and in the corner, a scrolling dashed outline, a billboard marker and
/// a textured, transparent pane. Logs frames per second and bytes allocated per frame every two seconds.
/// </summary>
[Demo("render", "50 lit meshes, materials, shadows, a render texture, lines and sprites")]
public sealed class RenderDemo : IDemo
{
    private static readonly string[] Palette = { "F8BBD0", "E1BEE7", "C5CAE9", "B3E5FC", "C8E6C9", "FFF9C4", "FFE0B2", "F1E18E", "E2ACC7" };

    public void Build(Runtime runtime)
    {
        var root = new GameObject("RenderDemo");
        Graphics.ShadowsEnabled = true;
        Graphics.ShadowPlaneHeight = 0f;

        var camGo = new GameObject("Camera", root.Transform) { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0, 8.5f, 10.5f);
        camGo.Transform.LookAt(new Vector3(0, 0f, -0.8f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 45f;
        cam.BackgroundColor = Color.FromHex("F7E6EC");

        var sun = new GameObject("Light", root.Transform);
        sun.Transform.Rotation = MathX.Euler(-50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.65f;
        light.Ambient = new Color(0.5f, 0.46f, 0.52f);

        MeshRenderer.Create("Table", MeshFactory.RoundedBox(new Vector3(14, 0.4f, 14), 0.15f), Material.Create("Lit", Color.FromHex("F1E18E")), root.Transform)
            .Transform.LocalPosition = new Vector3(0, -0.2f, 0);

        // Fifty shapes, one material per colour (shared), each turning.
        var shapes = new[]
        {
            MeshFactory.Sphere(0.35f), MeshFactory.Cylinder(0.32f, 0.5f), MeshFactory.RoundedBox(new Vector3(0.6f), 0.12f),
            MeshFactory.HeartPrism(0.7f, 0.25f), MeshFactory.Cone(0.32f, 0.7f), MeshFactory.Capsule(0.2f, 0.75f), MeshFactory.Torus(0.28f, 0.1f),
        };
        var mats = Palette.Select(h => Material.Create("Lit", Color.FromHex(h))).ToArray();
        var stripes = StripeTexture();
        var striped = Material.Create("Lit", Color.White, stripes);
        striped.MainTextureScale = new Vector2(4, 1);
        for (int i = 0; i < 50; i++)
        {
            int col = i % 6, row = i / 6;
            // With nine palette colours, both remainders are taken by 9, so the striped material
            // stands in for palette entry 4. It falls on shapes 4, 13, 22, 31, 40 and 49.
            var mat = i % 9 == 4 ? striped : mats[i % mats.Length];
            var r = MeshRenderer.Create($"Shape{i}", shapes[i % shapes.Length], mat, root.Transform);
            // Six columns run from x -2.625 to 2.625 and nine rows from z -4.8 to 3.2. The last
            // row holds only shapes 48 and 49.
            r.Transform.LocalPosition = new Vector3((col - 2.5f) * 1.05f, 0.45f, (row - 4f) * 1.0f - 0.8f);
            r.GameObject.AddComponent<Turn>().Speed = 20f + 7f * (i % 5);
        }

        // A render texture: its own camera looks at a heart on a hidden layer.
        const int hiddenLayer = 7;
        // The two masks are complements: the main camera draws every layer but 7, the heart camera
        // only 7. Anything meant for the render texture must be put on that layer, as the heart is
        // below.
        cam.CullingMask = ~(1 << hiddenLayer);
        var rt = new RenderTexture(256, 256) { Name = "heart view", Antialiased = true };
        var rtCamGo = new GameObject("RT camera", root.Transform);
        rtCamGo.Transform.Position = new Vector3(0, 21f, 3f);
        rtCamGo.Transform.LookAt(new Vector3(0, 20f, 0));
        var rtCam = rtCamGo.AddComponent<Camera>();
        rtCam.TargetTexture = rt;
        rtCam.CullingMask = 1 << hiddenLayer;
        rtCam.BackgroundColor = Color.FromHex("FFF8E1");
        rtCam.Depth = -1; // before the main camera, which shows its picture
        rtCam.DrawShadows = false;
        var heart = MeshRenderer.Create("RT heart", MeshFactory.HeartPrism(1.4f, 0.4f), Material.Create("Lit", Color.FromHex("E8657E")), root.Transform);
        heart.Transform.LocalPosition = new Vector3(0, 20f, 0);
        heart.Transform.LocalRotation = MathX.Euler(90f, 0, 0);
        heart.GameObject.Layer = hiddenLayer;
        // Turn rotates in world space, so the heart spins about the vertical even though it has
        // been tipped by 90 degrees.
        heart.GameObject.AddComponent<Turn>().Speed = 60f;
        heart.GetComponent<Turn>()!.Axis = Vector3.UnitY;

        var easel = MeshRenderer.Create("Easel", MeshFactory.Quad(2.2f, 2.2f), Material.Create("Unlit", Color.White, rt), root.Transform);
        easel.Transform.LocalPosition = new Vector3(0, 1.4f, -7.2f);
        easel.CastShadows = false;

        // A transparent pane with a texture, and a billboard marker.
        var pane = MeshRenderer.Create("Pane", MeshFactory.Quad(1.6f, 1.0f), Material.Create("UnlitTransparent", new Color(1, 1, 1, 0.55f), stripes), root.Transform);
        pane.Transform.LocalPosition = new Vector3(1.3f, 1.9f, 3.6f);
        var marker = new GameObject("Marker", root.Transform).AddComponent<SpriteRenderer>();
        marker.Texture = DotTexture();
        marker.Color = Color.FromHex("7E57C2");
        marker.Billboard = true;
        marker.Size = new Vector2(0.55f, 0.55f);
        marker.Transform.LocalPosition = new Vector3(-1.4f, 1.9f, 3.6f);

        // A dashed outline around the middle row, scrolling.
        var line = new GameObject("Outline", root.Transform).AddComponent<LineRenderer>();
        var pts = new Vector3[64];
        for (int i = 0; i < pts.Length; i++)
        {
            // Dividing by the full count leaves the last point one step short of the first, and
            // Loop closes the gap without a doubled point. Point 16 is a quarter turn, at (0,
            // 0.01, 4.6). The height of 0.01 keeps the line off the table top at y = 0.
            float a = i / (float)pts.Length * MathF.Tau;
            pts[i] = new Vector3(MathF.Cos(a) * 3.7f, 0.01f, MathF.Sin(a) * 5.4f - 0.8f);
        }
        line.SetPositions(pts);
        line.Loop = true;
        line.Width = 0.09f;
        line.Color = Color.FromHex("8E6BBF");
        line.TextureTileLength = 0.5f;
        line.Material.MainTexture = DashTexture();
        line.GameObject.AddComponent<Scroll>().Target = line.Material;

        new GameObject("Corner view", root.Transform).AddComponent<CornerView>().Texture = rt;
        root.AddComponent<FrameMeter>();
        Log.Info("render demo: 50 lit meshes, a render texture, lines and sprites");
    }

    private static Texture2D StripeTexture()
    {
        var img = new Image(16, 16);
        // Four white columns, then four pink, twice over. The width holds whole periods, so the
        // pattern repeats without a seam.
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                img.SetPixel(x, y, (x / 4) % 2 == 0 ? Color.White : Color.FromHex("F8BBD0"));
        return new Texture2D(img, FilterMode.Bilinear, WrapMode.Repeat) { Name = "stripes" };
    }

    private static Texture2D DashTexture()
    {
        var img = new Image(8, 1);
        // Five opaque texels and three clear ones make each dash 62.5% of a repeat. Point
        // filtering keeps the ends hard instead of blending them into the gap.
        for (int x = 0; x < 8; x++) img.SetPixel(x, 0, x < 5 ? Color.White : Color.Clear);
        return new Texture2D(img, FilterMode.Point, WrapMode.Repeat) { Name = "dash" };
    }

    private static Texture2D DotTexture()
    {
        var img = new Image(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++)
            {
                // Distance from the centre, measured at pixel centres and scaled so that 1 is the
                // edge of the image. Alpha is full up to 0.75 and then fades: 0.9 gives (1 - 0.9)
                // × 4 = 0.4. The corners lie beyond 1 and clamp to zero.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(16, 16)) / 16f;
                img.SetPixel(x, y, new Color(1, 1, 1, Math.Clamp((1f - d) * 4f, 0, 1)));
            }
        return new Texture2D(img) { Name = "dot" };
    }

    private sealed class Turn : Behaviour
    {
        public float Speed = 30f;
        public Vector3 Axis = Vector3.UnitY;
        protected override void Update() => Transform.Rotate(Axis, Speed * Time.DeltaTime, Space.World);
    }

    private sealed class Scroll : Behaviour
    {
        public Material? Target;
        protected override void Update()
        {
            if (Target == null) return;
            var o = Target.MainTextureOffset;
            // The offset falls by 0.8 a second, so one full repeat takes 1.25 seconds. The
            // remainder keeps its sign in C#, holding the value between -1 and 0. Dropping a whole
            // repeat does not show on a repeating texture, and the number stays small enough to
            // remain precise.
            Target.MainTextureOffset = new Vector2((o.X - Time.DeltaTime * 0.8f) % 1f, 0);
        }
    }

    /// <summary>Shows the render texture in the top-right corner through the 2D layer.</summary>
    private sealed class CornerView : Behaviour, IFrameSystem
    {
        public Texture? Texture;
        /// <summary>
        /// Drawing happens through this registration rather than Update, so OnDestroy has to remove
        /// it or the runtime would go on calling a destroyed component.
        /// </summary>
        protected override void Awake() => Runtime.Current.AddSystem(FramePhase.Draw, 300, this);
        protected override void OnDestroy() => Runtime.Current.RemoveSystem(this);
        public void Tick(Runtime runtime)
        {
            // The registration lasts while the component is disabled, so the active state is
            // checked here. Texture is assigned only after the component has been added.
            if (Texture == null || !IsActiveAndEnabled) return;
            var size = Draw2D.Size;
            // A 124 pixel square, 16 from the top and, as 140 - 124 = 16, 16 from the right edge.
            // The frame, 4 larger on each side, is filled first so that the picture covers its
            // middle.
            var r = new Rect(size.X - 140, 16, 124, 124);
            Draw2D.FillRect(new Rect(r.X - 4, r.Y - 4, r.Width + 8, r.Height + 8), Color.FromHex("8E6BBF"));
            Draw2D.Sprite(Texture, r, Color.White);
        }
    }

    /// <summary>Logs the frame rate and the managed bytes allocated per frame every two seconds.</summary>
    private sealed class FrameMeter : Behaviour
    {
        private double _since;
        private int _frames;
        private long _allocStart;

        protected override void Update()
        {
            double now = Time.RealtimeSinceStartup;
            // The first Update of a window only sets the starting time and allocation count.
            // Resetting the frame count to zero below makes the next Update open a new window,
            // which leaves out the allocations of the log line itself.
            if (_frames == 0) { _since = now; _allocStart = GC.GetAllocatedBytesForCurrentThread(); }
            _frames++;
            if (now - _since >= 2.0)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - _allocStart;
                // The opening Update is not an interval, hence the minus one: 121 updates over 2.0
                // seconds give 120 / 2.0 = 60 fps. The byte figure covers only the thread that
                // runs Update.
                Log.Info(FormattableString.Invariant($"render demo: {(_frames - 1) / (now - _since):0.0} fps, {bytes / Math.Max(1, _frames - 1)} bytes allocated per frame, {Graphics.Stats.DrawCalls} draw calls"));
                _frames = 0;
            }
        }
    }
}
