using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using PixelImage = Engine.Rendering.Image;
using Screen = Engine.Screen;

namespace Pavo;

/// <summary>
/// The 3D stage of the gift and chest screens: its own camera, a soft glowing backdrop, slowly turning rays
/// behind the prize and a key light, everything on <see cref="Layer"/>. The camera draws into a picture the
/// size of the screen that the screen's own canvas shows at the back, so whatever screen lies underneath
/// (the play, the bakery) never covers the stage.
/// </summary>
public sealed class RewardStage : Behaviour
{
    public const int Layer = 13;
    public const float CameraDepth = 60f;

    public Camera? camera;
    public RenderTexture? picture;
    public Transform? rays;
    public float raysSpeed = 12f;

    public static RewardStage Build(Transform parent, Color glow, Color edge, Vector3 raysAt, float fieldOfView = 32f)
    {
        var go = new GameObject("Stage", parent) { Layer = Layer };
        var stage = go.AddComponent<RewardStage>();

        var camGo = new GameObject("StageCamera", go.Transform) { Layer = Layer };
        camGo.Transform.LocalPosition = new Vector3(0, 0, 10f);
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.CullingMask = 1 << Layer;
        cam.Depth = CameraDepth;
        cam.BackgroundColor = edge;
        cam.DrawShadows = false;
        stage.camera = cam;

        var sun = new GameObject("StageLight", go.Transform);
        sun.Transform.Rotation = MathX.Euler(-35f, -25f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.8f;
        light.Ambient = new Color(0.52f, 0.48f, 0.54f);

        var back = MeshRenderer.Create("Backdrop", MeshFactory.Quad(30f, 30f), Material.Create("Unlit", Color.White, RadialGlow(glow, edge)), go.Transform);
        back.Transform.LocalPosition = new Vector3(0, 0, -12f);
        back.GameObject.Layer = Layer;
        back.CastShadows = false;

        var raysMat = Material.Create("UnlitTransparent", Color.White.WithAlpha(0.55f), Rays());
        var r = MeshRenderer.Create("Rays", MeshFactory.Quad(12f, 12f), raysMat, go.Transform);
        r.Transform.LocalPosition = raysAt;
        r.GameObject.Layer = Layer;
        r.CastShadows = false;
        stage.rays = r.Transform;
        return stage;
    }

    protected override void Update()
    {
        if (rays != null) rays.LocalRotation = MathX.Euler(0, 0, Time.UnscaledTime * raysSpeed);
        FitPicture();
    }

    /// <summary>Shows the stage at the back of <paramref name="canvasRoot"/>, filling the screen.</summary>
    public RawImage ShowOn(Transform canvasRoot)
    {
        FitPicture();
        // An opaque ground under the picture: where the rays blended in, the picture's alpha is below one.
        var ground = Engine.UI.UiBuilder.Image(canvasRoot, "StageGround", null, camera?.BackgroundColor ?? Color.White);
        ground.RectTransform.Stretch();
        ground.RaycastTarget = false;
        ground.Transform.SetSiblingIndex(0);
        var node = Engine.UI.UiBuilder.Node(canvasRoot, "Stage").Stretch();
        node.Transform.SetSiblingIndex(1);
        var raw = node.GameObject.AddComponent<RawImage>();
        raw.Texture = picture;
        raw.RaycastTarget = false;
        _shownOn = raw;
        return raw;
    }

    private RawImage? _shownOn;

    // The picture follows the window's size (the game view in pixels).
    private void FitPicture()
    {
        if (camera == null) return;
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        if (picture != null && picture.Width == w && picture.Height == h) return;
        if (picture == null) picture = new RenderTexture(w, h, TextureFormat.Rgba8, depth: true, FilterMode.Bilinear) { Name = "reward stage" };
        else picture.Resize(w, h);
        camera.TargetTexture = picture;
        if (_shownOn != null) _shownOn.Texture = picture;
    }

    protected override void OnDestroy() => picture?.Dispose();

    private static readonly Dictionary<(Color, Color), Texture2D> Glows = new();
    private static Texture2D? s_rays;

    /// <summary>A radial glow: <paramref name="centre"/> in the middle fading smoothly to <paramref name="edge"/>.</summary>
    public static Texture2D RadialGlow(Color centre, Color edge)
    {
        if (Glows.TryGetValue((centre, edge), out var t)) return t;
        const int n = 128;
        var img = new PixelImage(n, n);
        var px = img.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n - 0.5f, dy = (y + 0.5f) / n - 0.5f;
                float k = Math.Clamp(MathF.Sqrt(dx * dx + dy * dy) * 2.2f, 0f, 1f);
                k = k * k * (3f - 2f * k);
                int o = (y * n + x) * 4;
                px[o] = Color.ToByte(centre.R + (edge.R - centre.R) * k);
                px[o + 1] = Color.ToByte(centre.G + (edge.G - centre.G) * k);
                px[o + 2] = Color.ToByte(centre.B + (edge.B - centre.B) * k);
                px[o + 3] = 255;
            }
        t = new Texture2D(img) { Name = "reward glow" };
        Glows[(centre, edge)] = t;
        return t;
    }

    /// <summary>Twelve soft white rays fading out from the centre.</summary>
    public static Texture2D Rays()
    {
        if (s_rays != null) return s_rays;
        const int n = 256;
        var img = new PixelImage(n, n);
        var px = img.Pixels;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n - 0.5f, dy = (y + 0.5f) / n - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) * 2f;
                float a = MathF.Atan2(dy, dx) * 6f / MathF.PI; // 12 rays around
                float ray = Math.Clamp((MathF.Cos(a * MathF.PI) - 0.35f) * 3f, 0f, 1f);
                float fade = Math.Clamp(1f - r, 0f, 1f) * Math.Clamp(r * 4f, 0f, 1f);
                int o = (y * n + x) * 4;
                px[o] = px[o + 1] = px[o + 2] = 255;
                px[o + 3] = Color.ToByte(ray * fade * fade);
            }
        s_rays = new Texture2D(img) { Name = "reward rays" };
        return s_rays;
    }
}
