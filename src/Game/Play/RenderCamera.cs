using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Pavo;

/// <summary>A fill option as the bar and the painter see it.</summary>
public interface IFillOption
{
    Sprite? Icon { get; }
    /// <summary>The paint pattern, or null for a plain colour.</summary>
    Texture? PaintTexture { get; }
    Color BlendColor { get; }
}

/// <summary>What the painter needs from the fill step that owns it.</summary>
public interface IFillPainterOwner
{
    /// <summary>Scale of the step's node; stamps are sized relative to it.</summary>
    float TransformScale { get; }
    /// <summary>Size of the paint pattern.</summary>
    float PatternScale { get; }
    /// <summary>The option the design expects (used for the target picture).</summary>
    IFillOption? CorrectOption { get; }
    /// <summary>Largest size a stamp grows to.</summary>
    float MaxBrushSize { get; }
}

/// <summary>
/// One brush stamp of the painter: a quad that grows from nothing while the finger stays and stops when told.
/// The fill step's own element derives from it; the default look is a soft round blob in the option's colour.
/// </summary>
public class PaintStamp : Behaviour
{
    public const float DefaultGrowSpeed = 2.5f;

    /// <summary>Started and not yet reset.</summary>
    public bool Active;
    /// <summary>Stops growing.</summary>
    public bool stop;
    /// <summary>The stamp of a target picture.</summary>
    public bool preview;
    public float size;
    public float growSpeed = DefaultGrowSpeed;
    public IFillOption? option;

    protected IFillPainterOwner? Owner { get; private set; }
    protected Material? StampMaterial { get; private set; }

    public virtual void Init(IFillPainterOwner? owner, Material material)
    {
        Owner = owner;
        StampMaterial = material;
        var r = GetComponent<MeshRenderer>();
        if (r != null) r.SharedMaterial = material;
    }

    /// <summary>Back to an unstarted, zero-sized stamp.</summary>
    public virtual void ResetStamp()
    {
        Active = false;
        stop = false;
        preview = false;
        size = 0;
        option = null;
        ApplySize();
    }

    public virtual void SetOption(IFillOption? fillOption)
    {
        option = fillOption;
        if (StampMaterial == null || fillOption == null) return;
        StampMaterial.Color = fillOption.BlendColor;
        if (fillOption.PaintTexture != null) StampMaterial.MainTexture = fillOption.PaintTexture;
    }

    public float MaxSize => Owner?.MaxBrushSize ?? 1f;

    /// <summary>Grows at once to the largest size (the stamp of a target picture).</summary>
    public virtual void SetMaxSize()
    {
        size = MaxSize;
        ApplySize();
    }

    /// <summary>Puts the stamp where it paints: painter-local (x, y); its depth is the painter's to set.</summary>
    public virtual void PlaceAt(Vector3 hitPos) => Transform.LocalPosition = hitPos;

    /// <summary>The painter's option changed: the stamp paints no more.</summary>
    public virtual void StopScale() => SetSize(0);

    public void SetSize(float value)
    {
        size = value;
        ApplySize();
    }

    protected override void Update()
    {
        if (!Active || stop || preview) return;
        if (size < MaxSize)
        {
            size = MathF.Min(MaxSize, size + growSpeed * Time.DeltaTime);
            ApplySize();
        }
    }

    protected virtual void ApplySize()
    {
        // The first child carries the look, so the stamp's own scale (the pattern scale) stays put.
        if (Transform.ChildCount > 0) Transform.GetChild(0).LocalScale = new Vector3(MathF.Max(size, 1e-4f));
    }

    /// <summary>The stand-in stamp template: a soft round blob on a quad.</summary>
    public static GameObject CreateDefault(Transform? parent)
    {
        var go = new GameObject("PaintStamp", parent);
        go.AddComponent<PaintStamp>();
        var look = MeshRenderer.Create("Blob", MeshFactory.Quad(1, 1), BlobMaterial(), go.Transform);
        look.CastShadows = false;
        return go;
    }

    private static Texture2D? _blob;

    /// <summary>A white disc on clear, its alpha easing out over the last 1/<paramref name="edge"/> of the radius.</summary>
    public static Texture2D SoftDisc(int n, float edge)
    {
        var px = new Color[n * n];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float dx = (x + 0.5f) / n * 2 - 1, dy = (y + 0.5f) / n * 2 - 1;
                float a = Math.Clamp((1f - MathF.Sqrt(dx * dx + dy * dy)) * edge, 0, 1);
                px[x + y * n] = new Color(1, 1, 1, a * a * (3 - 2 * a));
            }
        return Texture2D.FromColors(n, n, px, FilterMode.Bilinear, WrapMode.Clamp);
    }

    public static Material BlobMaterial()
    {
        if (_blob is not { IsDisposed: false }) _blob = SoftDisc(64, 4f);
        var m = Material.Create("UnlitTransparent", Color.White, _blob);
        m.Cull = CullMode.Off;
        m.Name = "paint stamp";
        return m;
    }
}

/// <summary>
/// Paints fill strokes into a 1024 × 1024 texture: a camera that clears only depth looks at a ring of 15 brush
/// stamps, so what they draw accumulates and history is never redrawn. Undo can therefore only clear everything.
/// The camera sits at the painter's origin looking along +Z; a stamp at local z nearer 1 is nearer the camera
/// (seen from the camera, local +x is on the texture's left).
/// </summary>
public class RenderCamera : Behaviour
{
    public const int DrawElementMax = 15;
    public const int TextureSize = 1024;
    public const float PreviewLayer = 14;
    /// <summary>Surface units the texture spans (1024 mask pixels onto 3.735 units).</summary>
    public const float AreaSize = 3.735f;

    /// <summary>Template of one stamp; the stand-in blob when empty.</summary>
    public Func<Transform?, GameObject>? fillElementPrefab;
    public Camera? renderCamera;
    public readonly List<PaintStamp> elements = new(DrawElementMax);
    private int _drawCount;
    private IFillPainterOwner? _fillManual;
    private RenderTexture? _texture;

    public RenderTexture? RenderTexture => renderCamera?.TargetTexture ?? _texture;
    public Camera? Camera => renderCamera;
    public int DrawCount => _drawCount;

    public int ElementActiveNumber
    {
        get
        {
            int n = 0;
            for (int i = 0; i < elements.Count; i++) if (elements[i].Active) n++;
            return n;
        }
    }

    public void Init(IFillPainterOwner? fillManual)
    {
        if (renderCamera == null) renderCamera = CreateCamera(Transform);
        _texture = new RenderTexture(TextureSize, TextureSize, TextureFormat.Rgba8, depth: false, FilterMode.Bilinear, WrapMode.Repeat)
        {
            Name = "paint",
        };
        renderCamera.TargetTexture = _texture;
        _fillManual = fillManual;
        MakeElementPooling();
    }

    /// <summary>The painter's camera: orthographic over the fill area, depth-only clearing, looking along +Z.</summary>
    public static Camera CreateCamera(Transform parent)
    {
        var go = new GameObject("PaintCamera", parent);
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var cam = go.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = AreaSize * 0.5f;
        cam.NearClip = 0.05f;
        cam.FarClip = 10f;
        cam.ClearMode = CameraClear.DepthOnly;
        cam.BackgroundColor = new Color(0, 0, 0, 1);
        cam.DrawShadows = false;
        return cam;
    }

    public void MakeElementPooling()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (renderCamera != null && child == renderCamera.GameObject) continue;
            GameObject.DestroyImmediate(child);
        }
        elements.Clear();
        for (int i = 0; i < DrawElementMax; i++)
        {
            var stamp = CreateAFillElement();
            stamp.GameObject.SetActive(false);
            var look = stamp.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            var material = look?.SharedMaterial != null ? new Material(look.SharedMaterial) : PaintStamp.BlobMaterial();
            if (look != null) look.SharedMaterial = material;
            stamp.Init(_fillManual, material);
            if (look != null) look.SharedMaterial = material;
            elements.Add(stamp);
        }
    }

    public PaintStamp CreateAFillElement()
    {
        var go = fillElementPrefab != null ? fillElementPrefab(Transform) : PaintStamp.CreateDefault(Transform);
        if (go.Transform.Parent != Transform) go.Transform.SetParent(Transform, false);
        go.Transform.LocalRotation = Quaternion.Identity;
        go.Transform.LocalPosition = Vector3.Zero;
        float scale = _fillManual != null && _fillManual.TransformScale != 0 ? _fillManual.PatternScale / _fillManual.TransformScale : 1f;
        go.Transform.LocalScale = new Vector3(scale);
        return go.GetComponent<PaintStamp>() ?? go.AddComponent<PaintStamp>();
    }

    /// <summary>Starts a stamp at <paramref name="hitPos"/> (painter-local x, y); the oldest is reused once 15 exist,
    /// and the newest is always drawn in front.</summary>
    public void CreateDrawElement(Vector3 hitPos, IFillOption? option)
    {
        if (elements.Count == 0) return;
        StopDraw();
        var stamp = elements[_drawCount % DrawElementMax];
        stamp.GameObject.SetActive(false);
        stamp.ResetStamp();
        stamp.PlaceAt(hitPos);
        StackRing(elements, _drawCount);
        stamp.SetOption(option);
        stamp.Active = true;
        stamp.GameObject.SetActive(true);
        _drawCount++;
    }

    /// <summary>Orders a ring of stamps in depth, the newest (<paramref name="newest"/>, counted from the ring's first
    /// use) nearest the camera at local z 1 and each older one 0.2 further; their x, y stay where they were placed.</summary>
    public static void StackRing<T>(IReadOnlyList<T> ring, int newest) where T : Component
    {
        int n = ring.Count;
        for (int i = 0; i < n && i <= newest; i++)
        {
            var t = ring[(newest - i) % n].Transform;
            var p = t.LocalPosition;
            t.LocalPosition = new Vector3(p.X, p.Y, 1 + 0.2f * i);
        }
    }

    /// <summary>The latest stamp stops growing.</summary>
    public void StopDraw()
    {
        if (_drawCount > 0 && elements.Count > 0) elements[(_drawCount - 1) % DrawElementMax].stop = true;
    }

    public void StopScale()
    {
        foreach (var e in elements) e.StopScale();
    }

    /// <summary>Clears the painting to opaque black and starts the ring again.</summary>
    public void Undo()
    {
        _drawCount = 0;
        foreach (var e in elements)
        {
            e.ResetStamp();
            // A hidden stamp paints nothing, whatever its reset left in its flag.
            e.Active = false;
            e.GameObject.SetActive(false);
        }
        if (renderCamera == null) return;
        renderCamera.BackgroundColor = new Color(0, 0, 0, 1);
        renderCamera.ClearMode = CameraClear.Color;
        renderCamera.Render();
        renderCamera.ClearMode = CameraClear.DepthOnly;
    }

    public void SetCullingMask(int layer)
    {
        if (renderCamera != null) renderCamera.CullingMask = layer;
    }

    /// <summary>Paints the target picture: one full-size stamp of the correct option, rendered once.</summary>
    public PaintStamp? MakePreview()
    {
        if (renderCamera == null) return null;
        var owner = _fillManual ?? GetComponentInParent<IFillPainterOwner>();
        var stamp = CreateAFillElement();
        var look = stamp.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        var material = look?.SharedMaterial != null ? new Material(look.SharedMaterial) : PaintStamp.BlobMaterial();
        // The look wears the stamp's own copy, which the option below colours.
        if (look != null) look.SharedMaterial = material;
        stamp.Init(owner, material);
        stamp.Active = true;
        stamp.SetOption(owner?.CorrectOption);
        stamp.SetMaxSize();
        stamp.preview = true;
        stamp.Transform.LocalPosition = new Vector3(0, 0, 5);
        stamp.GameObject.SetLayerRecursively((int)PreviewLayer);
        stamp.GameObject.SetActive(true);
        bool wasEnabled = renderCamera.Enabled;
        renderCamera.Enabled = true;
        renderCamera.Render();
        renderCamera.Enabled = wasEnabled;
        return stamp;
    }
}
