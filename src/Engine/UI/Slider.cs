/*
 * Turns presses and drags along a track into a number and shows it by moving anchors.
 * SetFromScreen makes a touch a fraction of the track, flips it for reversed directions and passes
 * it through NormalizedValue and Value into Set, which clamps, rounds, draws and announces it.
 * OnPointerDown stores in _grabOffset how far the touch lies from the handle and OnDrag subtracts
 * it, so a press has to come before its drags. Rects and Direction are plain properties: a change
 * to them shows at the next Set or enable.
 */
using System.Numerics;

namespace Engine.UI;

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along the
/// slider's rectangle (or <see cref="TrackRect"/>). <see cref="FillRect"/> stretches from the start to the
/// value and <see cref="HandleRect"/> is anchored at it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1f, _value;

    public UiEvent<float> OnValueChanged { get; private set; } = new();
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }
    /// <summary>The rectangle the touch is measured along (the slider's own when null).</summary>
    public RectTransform? TrackRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public bool WholeNumbers { get; set; }

    /// <summary>
    /// Passes the old value through Set again, so moving a bound can change the value and notify.
    /// With value 0 and bounds 0 to 1, setting MinValue to 5 gives 1 (range 1 to 5); setting
    /// MaxValue to 10 then gives 5.
    /// </summary>
    public float MinValue { get => _min; set { _min = value; Set(_value, true); } }
    public float MaxValue { get => _max; set { _max = value; Set(_value, true); } }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        get => MathF.Abs(_max - _min) < 1e-6f ? 0f : MathX.InverseLerp(_min, _max, _value);
        set => Value = MathX.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    private void Set(float v, bool notify)
    {
        // The bounds may come in either order, while Math.Clamp throws when its minimum exceeds
        // its maximum.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        // Midpoints go to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Needed even for an unchanged value, because a moved bound shifts its fraction of the
        // range. It precedes the event, so listeners find the anchors up to date.
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    private bool Vertical => Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Vertical ? 1 : 0;
        if (FillRect != null)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            if (Reversed) SetAxis(ref amin, axis, 1f - n); else SetAxis(ref amax, axis, n);
            FillRect.AnchorMin = amin; FillRect.AnchorMax = amax;
        }
        if (HandleRect != null)
        {
            var amin = Vector2.Zero; var amax = Vector2.One;
            float at = Reversed ? 1f - n : n;
            SetAxis(ref amin, axis, at); SetAxis(ref amax, axis, at);
            HandleRect.AnchorMin = amin; HandleRect.AnchorMax = amax;
        }
    }

    private static void SetAxis(ref Vector2 v, int axis, float value) { if (axis == 0) v.X = value; else v.Y = value; }

    protected override void OnEnable() { base.OnEnable(); UpdateVisuals(); }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        // A press on the handle itself keeps the value (no jump); elsewhere the value jumps to the touch.
        if (HandleRect != null && HandleRect.GameObject.ActiveInHierarchy && HandleRect.ContainsScreenPoint(e.Position)) { _grabOffset = OffsetFromHandle(e.Position); return; }
        _grabOffset = 0f;
        SetFromScreen(e.Position);
    }

    /// <summary>
    /// Touch minus handle as a fraction of the track, before any reversal. A handle at 0.5 grabbed
    /// at 0.53 stores 0.03, so a drag to 0.73 gives 0.7.
    /// </summary>
    private float _grabOffset;

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        SetFromScreen(e.Position, _grabOffset);
    }

    private float OffsetFromHandle(Vector2 screen)
    {
        var track = TrackRect ?? RectTransform.Of(GameObject);
        if (!track.ScreenToLocal(screen, out var local)) return 0f;
        float t = AxisFraction(track, local);
        return t - (Reversed ? 1f - NormalizedValue : NormalizedValue);
    }

    private void SetFromScreen(Vector2 screen, float offset = 0f)
    {
        var track = TrackRect ?? RectTransform.Of(GameObject);
        if (!track.ScreenToLocal(screen, out var local)) return;
        float t = Math.Clamp(AxisFraction(track, local) - offset, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private float AxisFraction(RectTransform track, Vector2 local)
    {
        var r = track.Rect;
        // Left unclamped, so a touch beyond the track gives less than 0 or more than 1;
        // SetFromScreen clamps only after taking off the grab offset.
        return Vertical ? (r.Height <= 0 ? 0 : (local.Y - r.Y) / r.Height) : (r.Width <= 0 ? 0 : (local.X - r.X) / r.Width);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnValueChanged = new UiEvent<float>();
    }
}
