using System.Numerics;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The interface service of a runtime (created on first use): it knows the enabled canvases, routes the
/// touch to widgets (EarlyUpdate, order 100, so clicks land before behaviours update), lays out every
/// canvas (AfterLateUpdate, order 100) and draws them over the 3D scene (Draw, order 200), lowest sort
/// order first. It also answers the input's "is this point over the interface" question.
/// Every per-frame pass walks the hierarchy by index and allocates nothing.
/// </summary>
public sealed class UiSystem
{
    public const int EventOrder = 100;
    public const int LayoutOrder = 100;
    public const int DrawOrder = 200;

    private readonly Runtime _runtime;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _layers = new();
    private bool _orderDirty;
    private int _registrations;
    private readonly UiDrawContext _ctx = new();
    private readonly Rect[] _clips = new Rect[32];
    private int _clipDepth;

    private UiSystem(Runtime runtime)
    {
        _runtime = runtime;
        Events = new EventSystem(this);
        runtime.AddSystem(FramePhase.EarlyUpdate, EventOrder, new Pass(this, 0));
        runtime.AddSystem(FramePhase.AfterLateUpdate, LayoutOrder, new Pass(this, 1));
        runtime.AddSystem(FramePhase.Draw, DrawOrder, new Pass(this, 2));
        runtime.Input.PointerOverInterface = IsOverInterface;
    }

    public static UiSystem Get() => Get(Runtime.Current);
    public static UiSystem Get(Runtime runtime) => runtime.GetOrAddService(static rt => new UiSystem(rt));

    public EventSystem Events { get; }

    /// <summary>Where geometry goes (Draw2D by default).</summary>
    public IUiPainter Painter { get; set; } = new Draw2DPainter();

    /// <summary>Enabled canvases, in registration order.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Frames laid out (for tests and statistics).</summary>
    public int LayoutPasses { get; private set; }

    private sealed class Pass : IFrameSystem
    {
        private readonly UiSystem _ui;
        private readonly int _kind;
        public Pass(UiSystem ui, int kind) { _ui = ui; _kind = kind; }
        public void Tick(Runtime runtime)
        {
            switch (_kind)
            {
                case 0: _ui.Events.Process(runtime.Input); break;
                case 1: _ui.LayoutAll(); _ui.Events.UpdateHover(runtime.Input); break;
                default: _ui.DrawAll(); break;
            }
        }
    }

    internal void Register(Canvas c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.RegistrationOrder = _registrations++;
        _canvases.Add(c);
        _orderDirty = true;
    }

    internal void Unregister(Canvas c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        _canvases.Remove(c);
        _orderDirty = true;
    }

    internal void MarkCanvasOrderDirty() => _orderDirty = true;

    /// <summary>Drawing layers (root canvases and override-sorted nested ones) by sort order, lowest first.</summary>
    internal List<Canvas> Layers
    {
        get
        {
            if (_orderDirty)
            {
                _orderDirty = false;
                _layers.Clear();
                foreach (var c in _canvases) if (c.IsLayer) _layers.Add(c);
                _layers.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationOrder.CompareTo(b.RegistrationOrder));
            }
            return _layers;
        }
    }

    // ---- layout ---------------------------------------------------------------------------------------

    /// <summary>Lays out every root canvas now.</summary>
    public void LayoutAll()
    {
        LayoutPasses++;
        var list = _canvases;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsRoot && c.IsActiveAndEnabled) LayoutCanvas(c);
        }
    }

    internal void LayoutCanvas(Canvas root)
    {
        var p = _runtime.Platform;
        root.LayoutRoot(p.Width, p.Height);
        root.RectTransform.Layout?.Arrange(root.RectTransform);
        LayoutChildren(root.RectTransform, root);
    }

    private static void LayoutChildren(RectTransform parent, Canvas root)
    {
        var t = parent.Transform;
        var rect = parent.Rect;
        for (int i = 0; i < t.ChildCount; i++)
        {
            // Inactive objects are laid out too, so one shown late in the frame (an end-of-frame
            // coroutine) never draws once at a stale place.
            var go = t.GetChild(i).GameObject;
            var rt = go.GetComponent<RectTransform>();
            if (rt == null) continue;
            var group = rt.Layout;
            group?.FitSize(rt, rect.Width);
            rt.Compute(rect);
            group?.Arrange(rt);
            if (rt.OwnCanvas != null) rt.OwnCanvas.InheritScale(root);
            LayoutChildren(rt, root);
        }
    }

    // ---- drawing --------------------------------------------------------------------------------------

    /// <summary>Graphics drawn in the last frame (for tests and statistics).</summary>
    public int GraphicsDrawn { get; private set; }

    internal void DrawAll()
    {
        GraphicsDrawn = 0;
        _clipDepth = 0;
        var ctx = _ctx;
        ctx.Painter = Painter;
        ctx.ViewHeight = _runtime.Platform.Height;
        var layers = Layers;
        for (int i = 0; i < layers.Count; i++)
        {
            var c = layers[i];
            if (!c.IsActiveAndEnabled) continue;
            ctx.CanvasScale = c.RootCanvas.ScaleFactor;
            if (DrawProfile.Enabled) { Graphics.Device?.Flush2D(); DrawProfile.Begin(); }
            DrawNode(c.RectTransform, InheritedAlpha(c.RectTransform));
            if (DrawProfile.Enabled) { Graphics.Device?.Flush2D(); DrawProfile.End(c.GameObject.Name); }
        }
    }

    /// <summary>Inside a mask, graphics wholly outside it (rows of a long scroll list) are not sent at all.</summary>
    private bool ClippedAway(RectTransform rt)
    {
        if (_clipDepth == 0 || _clipDepth > _clips.Length) return false;
        var c = _clips[_clipDepth - 1];
        var b = rt.ScreenBounds;
        return b.XMax < c.X || b.X > c.XMax || b.YMax < c.Y || b.Y > c.YMax;
    }

    /// <summary>Alpha of the groups above <paramref name="rt"/> (not including its own).</summary>
    private static float InheritedAlpha(RectTransform rt)
    {
        float a = 1f;
        for (var t = rt.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<RectTransform>()?.Group;
            if (g == null || !g.IsActiveAndEnabled) continue;
            a *= g.Alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    private void DrawNode(RectTransform rt, float alpha)
    {
        var g = rt.Group;
        if (g != null && g.IsActiveAndEnabled) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha <= 0.001f) return;

        var mask = rt.Mask;
        bool clip = mask != null && mask.IsActiveAndEnabled;
        var graphic = rt.Graphic;
        if (graphic != null && graphic.IsActiveAndEnabled && (!clip || mask!.ShowMaskGraphic) && !ClippedAway(rt))
        {
            _ctx.Matrix = rt.Transform.LocalToWorldMatrix;
            _ctx.Alpha = alpha;
            graphic.Draw(_ctx);
            GraphicsDrawn++;
        }
        if (clip)
        {
            var b = rt.ScreenBounds;
            if (_clipDepth > 0) b = Rect.Intersect(b, _clips[_clipDepth - 1]);
            if (_clipDepth < _clips.Length) _clips[_clipDepth] = b;
            _clipDepth++;
            Painter.PushClip(new Rect(b.X, _ctx.ViewHeight - b.YMax, b.Width, b.Height));
        }
        var t = rt.Transform;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child == null) continue;
            if (child.OwnCanvas != null && child.OwnCanvas.IsActiveAndEnabled && child.OwnCanvas.OverrideSorting) continue;
            DrawNode(child, alpha);
        }
        if (clip) { Painter.PopClip(); _clipDepth--; }
    }

    // ---- hit testing ------------------------------------------------------------------------------------

    /// <summary>The topmost graphic that takes touches at <paramref name="screen"/> (pixels, y up), or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var layers = Layers;
        for (int i = layers.Count - 1; i >= 0; i--)
        {
            var c = layers[i];
            if (!c.IsActiveAndEnabled) continue;
            if (!GroupsAboveBlock(c.RectTransform)) continue;
            var hit = RaycastNode(c.RectTransform, screen);
            if (hit != null) return hit;
        }
        return null;
    }

    private static bool GroupsAboveBlock(RectTransform rt)
    {
        for (var t = rt.Transform.Parent; t != null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<RectTransform>()?.Group;
            if (g == null || !g.IsActiveAndEnabled) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    private static Graphic? RaycastNode(RectTransform rt, Vector2 screen)
    {
        var g = rt.Group;
        if (g != null && g.IsActiveAndEnabled && !g.BlocksRaycasts) return null;
        var mask = rt.Mask;
        bool inside = rt.ContainsScreenPoint(screen);
        if (mask != null && mask.IsActiveAndEnabled && !inside) return null;
        var t = rt.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var go = t.GetChild(i).GameObject;
            if (!go.ActiveInHierarchy) continue;
            var child = go.GetComponent<RectTransform>();
            if (child == null) continue;
            if (child.OwnCanvas != null && child.OwnCanvas.IsActiveAndEnabled && child.OwnCanvas.OverrideSorting) continue;
            var hit = RaycastNode(child, screen);
            if (hit != null) return hit;
        }
        var graphic = rt.Graphic;
        if (inside && graphic != null && graphic.RaycastTarget && graphic.IsActiveAndEnabled) return graphic;
        return null;
    }

    /// <summary>Whether a screen point (pixels, y up) is over an interface element that takes touches.</summary>
    public bool IsOverInterface(Vector2 screen) => Raycast(screen) != null;
}
