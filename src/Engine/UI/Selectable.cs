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
    /// <summary>Tint while a mouse hovers over the widget.</summary>
    public Color HighlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);
    /// <summary>Scale while a mouse hovers (1 = none).</summary>
    public float HoverScale { get; set; } = 1f;
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.6f);
    /// <summary>Seconds for a tint change; 0 switches at once.</summary>
    public float FadeDuration { get; set; } = 0.08f;

    /// <summary>Scale while pressed (1 = no punch). Applied to the Transform relative to its current scale,
    /// so scale tweens on the same object keep working.</summary>
    public float PressedScale { get; set; } = 1f;
    public float ScaleSpeed { get; set; } = 18f;

    public bool IsPressed { get; private set; }

    /// <summary>A mouse rests over the widget (set by the event system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Shows the pressed look for a moment, for a press that came from the keyboard.</summary>
    protected void FlashPressed() => _flashUntil = Time.RealtimeSinceStartup + 0.12f;
    private float _flashUntil = float.NegativeInfinity;
    private bool ShowsPressed => IsPressed || Time.RealtimeSinceStartup < _flashUntil;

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
        IsHovered = false;
        if (_scaleNow != 1f) ApplyScale(1f);
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        bool interactable = IsInteractable();
        if (!interactable) IsPressed = false;
        var target = interactable ? (ShowsPressed ? PressedColor : IsHovered ? HighlightedColor : NormalColor) : DisabledColor;
        if (!_tintInitialised || FadeDuration <= 0f) { _tintNow = target; _tintInitialised = true; }
        else if (_tintNow != target) _tintNow = Color.Lerp(_tintNow, target, MathF.Min(1f, dt / FadeDuration * 2.5f));
        if (TargetGraphic != null) TargetGraphic.StateTint = _tintNow;

        float wantScale = ShowsPressed ? PressedScale : IsHovered && interactable ? HoverScale : 1f;
        if (_scaleNow != wantScale)
        {
            float range = MathF.Max(MathF.Abs(1f - PressedScale), MathF.Abs(HoverScale - 1f));
            float next = MathX.MoveTowards(_scaleNow, wantScale, ScaleSpeed * dt * range * 4f + 1e-4f);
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
        IsHovered = false;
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
    private bool _main;

    public Button() { PressedScale = 0.94f; HoverScale = 1.04f; }

    /// <summary>The screen's main button: Enter and Space press it while it shows and nothing covers it.</summary>
    public bool IsMainButton
    {
        get => _main;
        set
        {
            if (_main == value) return;
            _main = value;
            if (!IsActiveAndEnabled) return;
            if (value) UiSystem.Get().Events.AddMainButton(this); else UiSystem.Get().Events.RemoveMainButton(this);
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_main) UiSystem.Get().Events.AddMainButton(this);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (_main && Runtime.HasCurrent) UiSystem.Get().Events.RemoveMainButton(this);
    }

    /// <summary>Presses and releases the button as a tap on it would (the keyboard's way in).</summary>
    public void Submit()
    {
        if (!IsInteractable() || !IsActiveAndEnabled) return;
        FlashPressed();
        OnPress.Invoke();
        OnRelease.Invoke();
        OnClick.Invoke();
    }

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
