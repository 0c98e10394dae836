using System.Numerics;
using Engine;
using Engine.Curves;
using Engine.Rendering;
using Kestrova;

namespace Pavo;

/// <summary>The cross-section of a piping nozzle, as outline pieces.</summary>
public class BrushTip : Component
{
    public TipShapeSegment[] segments = Array.Empty<TipShapeSegment>();

    /// <summary>A tip from the geometry library's profile (one segment per outline piece).</summary>
    public static TipShapeSegment[] FromProfile(TipProfile profile)
    {
        var result = new TipShapeSegment[profile.SegmentCount];
        for (int s = 0; s < profile.SegmentCount; s++)
        {
            int start = profile.Segments[2 * s];
            int n = Math.Clamp(profile.Segments[2 * s + 1], 0, Math.Max(0, profile.Points.Length - start));
            var seg = new TipShapeSegment { points = new Vector2[n], normals = new Vector2[n], uvs = new float[n] };
            for (int i = 0; i < n; i++)
            {
                seg.points[i] = profile.Points[start + i];
                seg.normals[i] = profile.Normals[start + i];
                seg.uvs[i] = profile.Uvs[start + i];
            }
            result[s] = seg;
        }
        return result;
    }
}

/// <summary>A piping nozzle: its tip, a width curve over the stroke (0 to 1) and a twist.</summary>
public class Brush : Component
{
    public const int WidthSamples = Plugin.CurveResolution + 1;

    public BrushTip? tip;
    public AnimationCurve size = new(new Keyframe(0, 0.1f), new Keyframe(1, 0.1f));
    public float twist;
    private float _tipSize;

    public BrushTip? Tip => tip;
    public float Twist => twist;
    public float TipSize => _tipSize;

    /// <summary>The width curve sampled into 256 values from its first to its last key.</summary>
    public float[] Widths => Plugin.Quantitize(size);

    public void SetTip(BrushTip? newTip) => tip = newTip;

    /// <summary>Measures the tip: half its tallest point (a tip without points gives -50).</summary>
    public void Init()
    {
        float max = -100f;
        if (tip != null)
            foreach (var seg in tip.segments)
                if (seg?.points != null)
                    foreach (var p in seg.points)
                        if (p.Y > max) max = p.Y;
        _tipSize = max * 0.5f;
    }
}

/// <summary>Data holders the piping assets carry; no logic reads them.</summary>
public class BrushColor : Component
{
    public Color color = Color.White;
}

public class BrushOptionSet : Component
{
    public Color[] options =
    {
        new(1, 0, 0, 1),
        new(1, 0.92156863f, 0.015686275f, 1),
        new(0, 1, 0, 1),
    };
}

public class BrushSectionSet : Component
{
    public StrokeSection[] sections = Array.Empty<StrokeSection>();
}

public class BoxData
{
    public Vector3[] boxes = Array.Empty<Vector3>();
}

/// <summary>
/// Bakes the colour bands of a piped stroke into a small texture: n equal horizontal bands, colour 0 at the
/// bottom. One hidden copy of the "BrushTexture" template lives far from the scene and is reused.
/// </summary>
public class BrushTexture : Behaviour
{
    public const string TemplatePath = AssetManager.BrushTexturePath;
    public const int Width = 64, Height = 32;
    public const int MaxBands = 8;

    public Camera? camera;
    public SpriteRenderer[] sprites = Array.Empty<SpriteRenderer>();

    private static PerRuntime<BrushTexture?> _brushTexture;

    public static BrushTexture? brushTexture => _brushTexture.Value.IsAlive() ? _brushTexture.Value : null;

    public static BrushTexture? Instance
    {
        get
        {
            if (brushTexture == null) LoadBrushTexture();
            return brushTexture;
        }
    }

    public static void LoadBrushTexture()
    {
        // The band template is built in code; register it on first use unless the game supplied its own.
        var res = Runtime.Current.Resources;
        if (!res.Exists(TemplatePath)) RegisterTemplate(Runtime.Current);
        var template = Resources.LoadTemplate(TemplatePath);
        if (template == null) return;
        var go = template.Instantiate();
        var bt = go.GetComponent<BrushTexture>();
        if (bt == null)
        {
            Log.Warning($"BrushTexture: template '{TemplatePath}' has no BrushTexture");
            GameObject.DestroyImmediate(go);
            return;
        }
        go.SetActive(false);
        go.Transform.LocalPosition = new Vector3(0, 1000, 0);
        GameObject.DontDestroyOnLoad(go);
        _brushTexture.Value = bt;
    }

    /// <summary>A new 64 × 32 texture of equal bands, one per colour (colour 0 at the bottom).</summary>
    public RenderTexture? Bake(IReadOnlyList<Color> colors)
    {
        if (camera == null) return null;
        int n = colors.Count;
        if (n == 0) return null;
        if (n > sprites.Length)
        {
            Log.Warning($"BrushTexture: {n} colours but only {sprites.Length} bands; the rest are left out");
            n = sprites.Length;
        }
        var rt = new RenderTexture(Width, Height, TextureFormat.Rgba8, depth: false, FilterMode.Bilinear, WrapMode.Repeat) { Name = "brush bands" };
        camera.TargetTexture = rt;
        GameObject.SetActive(true);
        for (int i = 0; i < sprites.Length; i++)
        {
            var s = sprites[i];
            bool shown = i < n;
            s.GameObject.SetActive(shown);
            if (!shown) continue;
            s.Color = colors[i];
            s.Transform.LocalScale = new Vector3(8, 1f / n, 1);
            s.Transform.LocalPosition = new Vector3(0, (i + 0.5f) / n - 0.5f, 1);
        }
        camera.Render();
        GameObject.SetActive(false);
        camera.TargetTexture = null;
        return rt;
    }

    /// <summary>The band template: an orthographic camera seeing a unit-high strip and one white sprite per band.</summary>
    public static GameObject CreateTemplate(Transform? parent)
    {
        var go = new GameObject("BrushTexture", parent);
        var bt = go.AddComponent<BrushTexture>();
        var camGo = new GameObject("BandCamera", go.Transform);
        camGo.Transform.LocalPosition = new Vector3(0, 0, 5);
        var cam = camGo.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 0.5f;
        cam.NearClip = 0.1f;
        cam.FarClip = 20f;
        cam.BackgroundColor = new Color(0, 0, 0, 0);
        cam.DrawShadows = false;
        cam.Enabled = false;
        bt.camera = cam;
        bt.sprites = new SpriteRenderer[MaxBands];
        for (int i = 0; i < MaxBands; i++)
        {
            var s = new GameObject("Band" + i, go.Transform).AddComponent<SpriteRenderer>();
            s.Texture = Texture2D.White;
            s.Size = Vector2.One;
            s.CastShadows = false;
            s.GameObject.SetActive(false);
            bt.sprites[i] = s;
        }
        // A copy switches itself off when it is made.
        go.SetActive(false);
        return go;
    }

    public static void RegisterTemplate(Runtime runtime) =>
        runtime.Resources.RegisterTemplate(TemplatePath, CreateTemplate);
}
