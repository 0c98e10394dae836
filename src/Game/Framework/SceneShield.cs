using Engine;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// A full-screen cover whose alpha fades in 0.5 s. The popup shield dims what lies behind popups; a new
/// fade first kills the running one. The fades name no ease (the tween library's default).
/// </summary>
public class SceneShield : Behaviour
{
    public const float FadeDuration = 0.5f;
    public const float PopupOpacity = 0.7f;

    /// <summary>The full-screen picture; its colour's alpha is what fades.</summary>
    public UiImage? image;

    protected Tween _tween;

    public float Alpha => image?.Color.A ?? 0f;
    public bool IsFading => _tween.IsActive();
    /// <summary>Shown and not on its way out: it takes the touches meant for the screen under it.</summary>
    public bool Blocking => GameObject.ActiveInHierarchy && TargetAlpha > 0f;
    /// <summary>The opacity the shield is fading to, or resting at.</summary>
    public float TargetAlpha { get; private set; }

    protected override void Awake() => OnCreated();

    /// <summary>Creation step: a plain shield starts as transparent black.</summary>
    protected virtual void OnCreated()
    {
        if (image != null) image.Color = new Color(0, 0, 0, 0);
    }

    public void Show(float opacity, System.Action? onComplete)
    {
        GameObject.SetActive(true);
        FadeTo(opacity, onComplete, deactivate: false);
    }

    /// <summary>The popup dimmer: from clear to 0.7.</summary>
    public void Show()
    {
        GameObject.SetActive(true);
        if (image != null) image.Color = image.Color.WithAlpha(0f);
        FadeTo(PopupOpacity, null, deactivate: false);
    }

    public virtual void Hide() => FadeTo(0f, null, deactivate: true);

    private void FadeTo(float target, System.Action? onComplete, bool deactivate)
    {
        _tween.Kill();
        TargetAlpha = target;
        // A cover on its way out no longer catches touches: the screen under it is already showing.
        if (image != null) image.RaycastTarget = target > 0f;
        if (image == null)
        {
            if (deactivate) GameObject.SetActive(false);
            onComplete?.Invoke();
            return;
        }
        _tween = Tween.Fade(image, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, target, FadeDuration)
            .OnComplete(() =>
            {
                _tween = default;
                if (deactivate) GameObject.SetActive(false);
                onComplete?.Invoke();
            });
    }
}

/// <summary>The opaque cover that hides scene switches, with an optional spinner.</summary>
public class LoadingShield : SceneShield
{
    public UiImage? icon;

    private Tween _rotateTween;
    private Tween _iconTween;

    // Keeps its authored colour; builds the spinner's endless turn, paused until shown.
    protected override void OnCreated()
    {
        if (icon == null) return;
        _rotateTween = icon.Transform.TweenRotateBy(new System.Numerics.Vector3(0, 0, 360f), 1f)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetAutoKill(false).Pause();
    }

    public void Show(bool loadingAnimationEnabled, float opacity, System.Action? onComplete)
    {
        Show(opacity, onComplete);
        if (icon == null) return;
        icon.GameObject.SetActive(loadingAnimationEnabled);
        if (!loadingAnimationEnabled) return;
        _rotateTween.Restart();
        _iconTween.Kill();
        _iconTween = FadeIcon(1f);
    }

    public override void Hide()
    {
        base.Hide();
        _iconTween.Kill();
        if (icon == null) return;
        _iconTween = FadeIcon(0f).OnComplete(() => _rotateTween.Pause());
    }

    public void StopIconTween() => _iconTween.Kill();

    public bool SpinnerTurning => _rotateTween.IsPlaying();

    private Tween FadeIcon(float alpha) =>
        Tween.Fade(icon!, static o => ((Graphic)o).Color, static (o, c) => ((Graphic)o).Color = c, alpha, FadeDuration);
}
