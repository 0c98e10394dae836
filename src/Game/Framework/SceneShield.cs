using Engine;

namespace Pavo;

/// <summary>
/// A full-screen cover whose alpha fades in 0.5 s. The popup shield dims what lies behind popups; a new
/// fade first stops the running one.
/// </summary>
public class SceneShield : Behaviour
{
    public const float FadeDuration = 0.5f;
    public const float PopupOpacity = 0.7f;

    /// <summary>The cover's colour; only its alpha is faded.</summary>
    public Color color = new(0, 0, 0, 0);

    private Fade? _tween;

    public float Alpha => color.A;
    public bool IsFading => _tween != null;
    /// <summary>The opacity the shield is fading to, or resting at.</summary>
    public float TargetAlpha { get; private set; }

    protected override void Awake() => OnCreated();

    /// <summary>Creation step: a plain shield starts as transparent black.</summary>
    protected virtual void OnCreated() => SetAlpha(0f);

    public void Show(float opacity, System.Action? onComplete)
    {
        GameObject.SetActive(true);
        FadeTo(opacity, () => onComplete?.Invoke());
    }

    /// <summary>The popup dimmer: from clear to 0.7.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        SetAlpha(0f);
        FadeTo(PopupOpacity, null);
    }

    public virtual void Hide() => FadeTo(0f, () => GameObject.SetActive(false));

    protected virtual void SetAlpha(float a)
    {
        color = new Color(color.R, color.G, color.B, a);
        ApplyColor();
    }

    /// <summary>Pushes <see cref="color"/> to the drawn image.</summary>
    protected virtual void ApplyColor() { }

    private void FadeTo(float target, System.Action? done)
    {
        _tween = new Fade { From = Alpha, To = target, Done = done };
        TargetAlpha = target;
    }

    protected override void Update()
    {
        if (_tween == null) return;
        var f = _tween;
        f.Elapsed += Time.DeltaTime;
        float k = f.Elapsed >= FadeDuration ? 1f : f.Elapsed / FadeDuration;
        SetAlpha(f.From + (f.To - f.From) * k);
        if (k < 1f) return;
        _tween = null;
        f.Done?.Invoke();
    }

    private sealed class Fade
    {
        public float From, To, Elapsed;
        public System.Action? Done;
    }
}

/// <summary>The opaque cover that hides scene switches, with an optional spinner.</summary>
public class LoadingShield : SceneShield
{
    public GameObject? icon;

    // Keeps its authored colour instead of starting transparent.
    protected override void OnCreated() { }

    public void Show(bool loadingAnimationEnabled, float opacity, System.Action? onComplete)
    {
        Show(opacity, onComplete);
        if (icon != null) icon.SetActive(loadingAnimationEnabled);
    }

    public override void Hide() => base.Hide();

    public void StopIconTween() { }
}
