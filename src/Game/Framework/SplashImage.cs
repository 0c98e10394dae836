using Engine;
using Engine.Tweening;

namespace Pavo;

/// <summary>The start-up splash behind every screen until the first real screen hides it.</summary>
public class SplashImage : ShieldImage
{
    public const float FadeDuration = 0.2f;

    private Tween _fade;

    public bool IsFading => _fade.IsActive();

    /// <summary>Fades to clear in 0.2 s, then switches the splash (this picture's parent) off.</summary>
    public void FadeOut()
    {
        var parent = Transform.Parent?.GameObject ?? GameObject;
        if (!parent.ActiveInHierarchy || _fade.IsActive()) return;
        _fade = Tween.Fade(this, static o => ((SplashImage)o).Color, static (o, c) => ((SplashImage)o).Color = c, 0f, FadeDuration)
            .OnComplete(() => parent.SetActive(false));
    }
}
