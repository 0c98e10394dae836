/*
 * Turns pointer drags, wheel notches and leftover speed into changes of the content's anchored
 * position. A drag stores its starting points in OnBeginDrag, and OnDrag places the content from
 * them; LateUpdate samples the speed meanwhile, then uses it after release to glide or spring
 * back. Both paths, and the wheel, ask CalculateOffset how far an edge was passed and move through
 * SetContentPosition, which holds back disabled axes and reports changes. Sizes and anchor points
 * come from the last layout, so after resizing they are current only once layout has run.
 */
using System.Numerics;

namespace Engine.UI;

public enum MovementType { Unrestricted, Elastic, Clamped }

/// <summary>
/// A scroll area: dragging moves <see cref="Content"/> (a child of <see cref="Viewport"/>) vertically (and
/// horizontally when enabled); after the release it glides on with <see cref="Inertia"/>, and ends that
/// went past the edge spring back (<see cref="MovementType.Elastic"/>) or never pass it
/// (<see cref="MovementType.Clamped"/>). <see cref="VerticalNormalizedPosition"/> is 1 at the top and 0 at the
/// bottom. Put a <see cref="Mask"/> on the viewport to clip the content. Moves run in unscaled time.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Canvas units per second, y up; it survives the end of a drag so that LateUpdate can glide on
    /// with it.
    /// </summary>
    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// The pointer start is in the view's local space, the other two are anchored positions of the
    /// content.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _prevPosition;
    /// <summary>
    /// False until LateUpdate has stored a position, so the first speed sample is not measured from
    /// a meaningless zero.
    /// </summary>
    private bool _hasPrev;

    public RectTransform? Content { get; set; }
    /// <summary>The visible area (the scroll area's own rectangle when null); the content must be its child.</summary>
    public RectTransform? Viewport { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the elastic return takes (roughly).</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float DecelerationRate { get; set; } = 0.135f;
    /// <summary>Canvas units per mouse-wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public UiEvent<Vector2> OnValueChanged { get; private set; } = new();

    public Vector2 Velocity { get => _velocity; set => _velocity = value; }
    public bool IsDragging => _dragging;

    public RectTransform RectTransform => RectTransform.Of(GameObject);
    private RectTransform View => Viewport ?? RectTransform;

    protected override void Awake() { RectTransform.Of(GameObject); }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Stops a glide, but content beyond an edge still springs back, since LateUpdate also acts on
    /// a nonzero offset.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData e) => _velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content == null || !View.ScreenToLocal(e.Position, out _pointerStart)) return;
        _contentStart = Content.AnchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || Content == null || !View.ScreenToLocal(e.Position, out var local)) return;
        // Measured from the start of the drag rather than added up per event, so a pointer that
        // overshoots an edge and returns meets the content at the same spot.
        var pos = _contentStart + (local - _pointerStart);
        var offset = CalculateOffset(pos - Content.AnchoredPosition);
        // This puts the content exactly on the edge; elastic mode then subtracts a damped share of
        // the correction, leaving it partly past the edge on the side it was pulled to.
        pos += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = View.Rect;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Height);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e) => _dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content == null) return;
        // One positive notch moves the content down by 120 units at the default sensitivity,
        // towards its top. The wheel moves the horizontal axis only when Vertical is off.
        var delta = Vertical ? new Vector2(0, -e.ScrollDelta * ScrollSensitivity) : new Vector2(e.ScrollDelta * ScrollSensitivity, 0);
        var pos = Content.AnchoredPosition + delta;
        // Elastic mode gets no overshoot here: the wheel stops at the edge.
        if (MovementType != MovementType.Unrestricted) pos += CalculateOffset(pos - Content.AnchoredPosition);
        _velocity = Vector2.Zero;
        SetContentPosition(pos);
    }

    /// <summary>
    /// Resistance grows with the pull, and the result stays below the view size. With a view of
    /// 400, a pull of 200 gives (1 - 1 / 1.275) * 400, about 86 units.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / Math.Max(1f, viewSize) + 1f)) * viewSize * MathF.Sign(overStretching);

    protected override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        // A zero time step would divide by zero in the speed sample below.
        if (dt <= 0f) return;
        var offset = CalculateOffset(Vector2.Zero);
        var pos = Content.AnchoredPosition;
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float v = axis == 0 ? _velocity.X : _velocity.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float o = axis == 0 ? offset.X : offset.Y;
                // Past an edge the spring replaces the glide on that axis, starting from the
                // current speed.
                if (MovementType == MovementType.Elastic && o != 0f)
                {
                    p = MathX.SmoothDamp(p, p + o, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (Inertia)
                {
                    // The power makes the decay independent of frame rate: at 0.135, a speed of
                    // 1000 is about 967 after 1/60 s and 135 after one second.
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { _velocity.X = v; pos.X = p; } else { _velocity.Y = v; pos.Y = p; }
            }
            if (MovementType == MovementType.Clamped)
            {
                // CalculateOffset expects a displacement from the current position, which has not
                // been written yet. An axis that hit the edge loses its speed so it stops pushing.
                var o2 = CalculateOffset(pos - Content.AnchoredPosition);
                pos += o2;
                if (o2.X != 0) _velocity.X = 0;
                if (o2.Y != 0) _velocity.Y = 0;
            }
            SetContentPosition(pos);
        }
        if (_dragging && Inertia && _hasPrev)
        {
            var now = Content.AnchoredPosition;
            var v = (now - _prevPosition) / dt;
            // Blends in the content's real movement, about a sixth per frame at 60 fps, so holding
            // still before release lets the speed fade instead of causing a fling.
            _velocity = Vector2.Lerp(_velocity, v, MathF.Min(1f, dt * 10f));
        }
        _prevPosition = Content.AnchoredPosition;
        _hasPrev = true;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (Content == null) return;
        var cur = Content.AnchoredPosition;
        if (!Horizontal) pos.X = cur.X;
        if (!Vertical) pos.Y = cur.Y;
        // No change means no event, so listeners hear only of real moves.
        if (pos == cur) return;
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>Content bounds in the viewport's space when moved by <paramref name="delta"/>.</summary>
    private void ContentBounds(Vector2 delta, out Vector2 min, out Vector2 max)
    {
        var c = Content!;
        // The anchor reference is in the parent's space, which matches the view only while the
        // content is its direct child. The content's own scale and rotation are not counted.
        var pivot = c.AnchorReference + c.AnchoredPosition + delta;
        var r = c.Rect;
        min = pivot + new Vector2(r.X, r.Y);
        max = pivot + new Vector2(r.XMax, r.YMax);
    }

    /// <summary>How far the content must move (after moving by <paramref name="delta"/>) to sit inside the view.</summary>
    internal Vector2 CalculateOffset(Vector2 delta)
    {
        if (Content == null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        ContentBounds(delta, out var min, out var max);
        var v = View.Rect;
        var vmin = new Vector2(v.X, v.Y); var vmax = new Vector2(v.XMax, v.YMax);
        var offset = Vector2.Zero;
        for (int axis = 0; axis < 2; axis++)
        {
            if (axis == 0 ? !Horizontal : !Vertical) continue;
            float cmin = axis == 0 ? min.X : min.Y, cmax = axis == 0 ? max.X : max.Y;
            float lo = axis == 0 ? vmin.X : vmin.Y, hi = axis == 0 ? vmax.X : vmax.Y;
            // With a view from -200 to 200, content from -150 to 850 gives -50, and content from
            // -850 to 150 gives 50.
            float o = 0f;
            if (cmax - cmin < hi - lo)
            {
                // Shorter than the view: it rests against the top (vertical) or the left (horizontal).
                o = axis == 0 ? lo - cmin : hi - cmax;
            }
            else if (cmin > lo) o = lo - cmin;
            else if (cmax < hi) o = hi - cmax;
            if (axis == 0) offset.X = o; else offset.Y = o;
        }
        return offset;
    }

    /// <summary>0..1 per axis: x 0 = left edge shown, y 0 = bottom shown, 1 = top shown.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        // Each axis raises OnValueChanged itself, so the first call can still report the old
        // vertical value.
        set { HorizontalNormalizedPosition = value.X; VerticalNormalizedPosition = value.Y; }
    }

    public float VerticalNormalizedPosition
    {
        get => Normalized(1);
        set => SetNormalized(1, value);
    }

    public float HorizontalNormalizedPosition
    {
        get => Normalized(0);
        set => SetNormalized(0, value);
    }

    private float Normalized(int axis)
    {
        if (Content == null) return 0f;
        ContentBounds(Vector2.Zero, out var min, out var max);
        var v = View.Rect;
        float size = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float view = axis == 0 ? v.Width : v.Height;
        float vmin = axis == 0 ? v.X : v.Y, cmin = axis == 0 ? min.X : min.Y;
        // Content that fits reports the resting place CalculateOffset gives it, top or left, and
        // the division below never sees zero.
        if (size <= view) return axis == 0 ? 0f : 1f;
        // Not clamped: an overshoot reads below 0 or above 1. For a view from -200 to 200 and
        // content 1000 tall, a bottom at -500 gives 300 / 600 = 0.5.
        return (vmin - cmin) / (size - view);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null) return;
        ContentBounds(Vector2.Zero, out var min, out var max);
        var v = View.Rect;
        float size = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float view = axis == 0 ? v.Width : v.Height;
        if (size <= view) return;
        float vmin = axis == 0 ? v.X : v.Y, cmin = axis == 0 ? min.X : min.Y;
        // Inverse of Normalized: in that same view, 0.25 wants the bottom at -200 - 0.25 * 600 =
        // -350.
        float wantMin = vmin - value * (size - view);
        var pos = Content.AnchoredPosition;
        if (axis == 0) pos.X += wantMin - cmin; else pos.Y += wantMin - cmin;
        _velocity = Vector2.Zero;
        // Written directly, so it also works on an axis closed to dragging, and the event fires
        // even when nothing moved.
        Content.AnchoredPosition = pos;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    /// <summary>
    /// Ends a drag in progress, so re-enabling does not resume it or an old glide.
    /// </summary>
    protected override void OnDisable() { _dragging = false; _velocity = Vector2.Zero; }

    protected override void OnCloned(Component original)
    {
        // A new event keeps the clone's moves from reaching listeners through the original's event
        // object.
        OnValueChanged = new UiEvent<Vector2>();
        _dragging = false; _hasPrev = false; _velocity = Vector2.Zero;
    }
}
