using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of the widgets that take touches: interactable flag (combined with the canvas groups above),
/// a tint on a target graphic for the normal, pressed and disabled states, and an optional press scale.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    private float _scaleNow = 1f;
    private Color _tintNow = Color.White;
    private bool _tintInitialised;

    private bool _interactable = true;

    /// <summary>Whether this widget takes touches; the disabled tint shows at once.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (IsActiveAndEnabled) SnapState();
        }
    }
    /// <summary>The graphic tinted by state (defaults to the object's own graphic).</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.85f, 0.85f, 0.85f, 1f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);
    /// <summary>Seconds for a tint change; 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>Scale while pressed (1 = no punch). Applied to the Transform relative to its current scale,
    /// so scale tweens on the same object keep working.</summary>
    public float PressedScale { get; set; } = 1f;
    public float ScaleSpeed { get; set; } = 18f;

    public bool IsPressed { get; private set; }

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    protected override void Awake()
    {
        RectTransform.Of(GameObject);
        TargetGraphic ??= GetComponent<Graphic>();
    }

    /// <summary>Interactable here and allowed by every canvas group above.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        IsPressed = false;
    }

    protected override void OnEnable() => SnapState();

    /// <summary>Shows the current state's tint without fading (no frame drawn in the wrong state).</summary>
    private void SnapState()
    {
        _tintNow = IsInteractable() ? (IsPressed ? PressedColor : NormalColor) : DisabledColor;
        _tintInitialised = true;
        if (TargetGraphic != null) TargetGraphic.StateTint = _tintNow;
    }

    protected override void OnDisable()
    {
        IsPressed = false;
        if (_scaleNow != 1f) ApplyScale(1f);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        bool interactable = IsInteractable();
        if (!interactable) IsPressed = false;
        var target = interactable ? (IsPressed ? PressedColor : NormalColor) : DisabledColor;
        if (!_tintInitialised || FadeDuration <= 0f) { _tintNow = target; _tintInitialised = true; }
        else if (_tintNow != target) _tintNow = Color.Lerp(_tintNow, target, MathF.Min(1f, dt / FadeDuration * 2.5f));
        if (TargetGraphic != null) TargetGraphic.StateTint = _tintNow;

        float wantScale = IsPressed ? PressedScale : 1f;
        if (_scaleNow != wantScale)
        {
            float next = MathX.MoveTowards(_scaleNow, wantScale, ScaleSpeed * dt * MathF.Abs(1f - PressedScale) * 4f + 1e-4f);
            if (MathF.Abs(next - wantScale) < 1e-3f) next = wantScale;
            ApplyScale(next);
        }
    }

    private void ApplyScale(float next)
    {
        var s = Transform.LocalScale;
        float k = next / _scaleNow;
        Transform.LocalScale = new Vector3(s.X * k, s.Y * k, s.Z);
        _scaleNow = next;
    }

    protected override void OnCloned(Component original)
    {
        _scaleNow = 1f;
        _tintInitialised = false;
        IsPressed = false;
    }
}

/// <summary>
/// A button: <see cref="OnPress"/> when a touch goes down on it, <see cref="OnRelease"/> when that touch
/// comes up (anywhere) and <see cref="OnClick"/> when it comes up over the button.
/// </summary>
public class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; private set; } = new();
    public UiEvent OnPress { get; private set; } = new();
    public UiEvent OnRelease { get; private set; } = new();

    private bool _pressedHere;

    public Button() { PressedScale = 0.94f; }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsPressed) return;
        _pressedHere = true;
        OnPress.Invoke();
    }

    public override void OnPointerUp(PointerEventData e)
    {
        base.OnPointerUp(e);
        if (!_pressedHere) return;
        _pressedHere = false;
        OnRelease.Invoke();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        OnClick.Invoke();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        OnClick = new UiEvent(); OnPress = new UiEvent(); OnRelease = new UiEvent();
        _pressedHere = false;
    }
}
