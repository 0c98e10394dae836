using Engine;

namespace Pavo;

/// <summary>The start-up splash behind every screen until the first real screen hides it.</summary>
public class SplashImage : Behaviour
{
    public const float FadeDuration = 0.2f;

    public void FadeOut()
    {
        var parent = Transform.Parent?.GameObject ?? GameObject;
        if (!parent.ActiveInHierarchy) return;
        parent.SetActive(false);
    }
}
