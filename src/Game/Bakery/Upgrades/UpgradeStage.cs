using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Kestrova;

/// <summary>
/// One bought-or-not step of a bakery upgrade track: an object that appears, the objects it covers up, and a
/// puff of smoke with sparks when it is bought. The effects are the children "Smoke" and "Sparks" of the stage's
/// first child; both start hidden.
/// </summary>
public abstract class UpgradeStage : Behaviour
{
    /// <summary>Sparks follow the smoke after this many seconds.</summary>
    public const float SparkDelay = 0.3f;
    /// <summary>How long a new item takes to grow to full size.</summary>
    public const float PopTime = 1f;

    public GameObject? sparkFx;
    public GameObject? smokeFx;
    private bool _effectsFound;

    /// <summary>The object this stage shows.</summary>
    public abstract GameObject? Shown { get; }

    /// <summary>What showing this stage hides.</summary>
    public abstract IReadOnlyList<GameObject?> HideList { get; }

    /// <summary>Items grow in with a springy pop; walls and floors simply appear.</summary>
    protected virtual bool Pops => false;

    public bool IsShown => Shown.IsAlive() && Shown!.ActiveSelf;

    protected override void Awake() => FindEffects();

    private void FindEffects()
    {
        if (_effectsFound) return;
        _effectsFound = true;
        if (Transform.ChildCount == 0) return;
        var first = Transform.GetChild(0);
        smokeFx ??= first.Find("Smoke")?.GameObject;
        sparkFx ??= first.Find("Sparks")?.GameObject;
        smokeFx?.SetActive(false);
        sparkFx?.SetActive(false);
    }

    /// <summary>Shows the stage's object and hides what it covers; with effects it pops in with smoke and then
    /// sparks. Without effects (the bakery opening on stages bought earlier) it is simply there.</summary>
    public void Show(bool withFx)
    {
        FindEffects();
        var shown = Shown;
        if (shown.IsAlive())
        {
            shown!.SetActive(true);
            Tween.KillAll(shown.Transform);
            if (Pops && withFx)
            {
                shown.Transform.LocalScale = Vector3.Zero;
                shown.Transform.TweenScale(1f, PopTime).SetEase(Ease.OutBack).SetLink(shown);
            }
            else shown.Transform.LocalScale = Vector3.One;
        }
        foreach (var h in HideList)
            if (h.IsAlive()) h!.SetActive(false);
        if (withFx) PlayEffects();
    }

    /// <summary>Hides the stage's object.</summary>
    public void Hide()
    {
        var shown = Shown;
        if (shown.IsAlive()) shown!.SetActive(false);
    }

    private void PlayEffects()
    {
        // Re-enabling replays a finished burst.
        if (smokeFx.IsAlive()) { smokeFx!.SetActive(false); smokeFx.SetActive(true); }
        if (sparkFx.IsAlive()) sparkFx!.SetActive(false);
        Runtime.Current.Scheduler.Delay(SparkDelay, () => { if (sparkFx.IsAlive()) sparkFx!.SetActive(true); }, owner: this);
    }
}
