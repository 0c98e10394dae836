using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The root of an interface drawn over the 3D scene. Its children are laid out in canvas units: the
/// reference resolution (1080 x 1920) scaled to the game view. The scale blends matching the width (0) and
/// matching the height (1) in log space, so with <see cref="MatchWidthOrHeight"/> = 0.5 a view that is too
/// wide or too tall shares the difference; the canvas's size in units follows the view's aspect.
/// Canvases draw by <see cref="SortOrder"/> (higher on top; ties in the order they were enabled).
/// A canvas under another canvas lays out inside its parent but draws and takes touches in its own sort
/// order when <see cref="OverrideSorting"/> is set (drop-down lists use this to open over everything).
/// <para>
/// The root canvas's Transform is placed at the view's centre and scaled by <see cref="ScaleFactor"/>, so
/// interface objects' world positions are screen pixels (origin bottom left, y up) like touch positions.
/// </para>
/// </summary>
public sealed class Canvas : Behaviour
{
    private int _sortOrder;
    private bool _overrideSorting;

    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 = match the width, 1 = match the height, between = log-space blend.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder != value) { _sortOrder = value; if (Registered) UiSystem.Get().MarkCanvasOrderDirty(); } }
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set { if (_overrideSorting != value) { _overrideSorting = value; if (Registered) UiSystem.Get().MarkCanvasOrderDirty(); } }
    }

    /// <summary>Screen pixels per canvas unit (of the root canvas).</summary>
    public float ScaleFactor { get; private set; } = 0.5f;
    /// <summary>The canvas's size in units.</summary>
    public Vector2 Size { get; private set; } = new(1080, 1920);

    public RectTransform RectTransform { get; private set; } = null!;
    internal bool Registered;
    internal int RegistrationOrder;

    /// <summary>False for a canvas nested under another canvas.</summary>
    public bool IsRoot => ParentCanvas == null;

    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.GameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = ParentCanvas; p != null; p = p.ParentCanvas) c = p;
            return c;
        }
    }

    /// <summary>Draws and hit-tests as its own layer (root canvases, and nested ones with override sorting).</summary>
    internal bool IsLayer => IsRoot || _overrideSorting;

    protected override void Awake()
    {
        RectTransform = RectTransform.Of(GameObject);
        RectTransform.OwnCanvas = this;
    }

    protected override void OnCloned(Component original) { Registered = false; }

    protected override void OnEnable() => UiSystem.Get().Register(this);
    protected override void OnDisable() => UiSystem.Get().Unregister(this);
    protected override void OnDestroy() { if (RectTransform != null && RectTransform.OwnCanvas == this) RectTransform.OwnCanvas = null; }

    /// <summary>Scale of the reference resolution onto a view of the given size in pixels.</summary>
    public static float ComputeScale(Vector2 reference, float match, float width, float height)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        float lw = MathF.Log2(width / reference.X), lh = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(match, 0f, 1f));
    }

    /// <summary>Sizes and places a root canvas for the current view.</summary>
    internal void LayoutRoot(int viewWidth, int viewHeight)
    {
        float s = ComputeScale(ReferenceResolution, MatchWidthOrHeight, viewWidth, viewHeight);
        ScaleFactor = s;
        Size = new Vector2(viewWidth / s, viewHeight / s);
        RectTransform.SetRect(new Rect(-Size.X * 0.5f, -Size.Y * 0.5f, Size.X, Size.Y));
        var pos = new Vector3(viewWidth * 0.5f, viewHeight * 0.5f, 0);
        var t = Transform;
        if (t.Position != pos) t.Position = pos;
        var scale = new Vector3(s, s, 1);
        if (t.LocalScale != scale) t.LocalScale = scale;
        if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
    }

    internal void InheritScale(Canvas root)
    {
        ScaleFactor = root.ScaleFactor;
        Size = RectTransform.Size;
    }

    /// <summary>A screen point (pixels, origin bottom left) in canvas units from the canvas's lower-left corner.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen)
    {
        var root = RootCanvas;
        return screen / root.ScaleFactor;
    }

    /// <summary>Canvas units from the lower-left corner to screen pixels (y up).</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => canvas * RootCanvas.ScaleFactor;

    /// <summary>
    /// Where a world point seen through <paramref name="camera"/> falls in <paramref name="space"/>'s local space,
    /// for placing a marker over a 3D object (assign it to a child's Transform.LocalPosition). False when the
    /// point is behind the camera.
    /// </summary>
    public static bool WorldToLocal(Camera camera, Vector3 world, RectTransform space, out Vector2 local)
    {
        local = default;
        var screen = camera.WorldToScreenPoint(world);
        return screen.Z > 0f && space.ScreenToLocal(new Vector2(screen.X, screen.Y), out local);
    }
}
