using Engine;
using Engine.Input;
using Kestrova;

namespace Pavo.App;

/// <summary>What a tour stop may ask about the game and do to it: the screens up, the play under way, and
/// the bot's finger for pressing the game's own buttons.</summary>
public sealed class TourContext
{
    public TourContext(PlayBot bot) { Bot = bot; }

    public PlayBot Bot { get; }
    public PlayBotTouch Touch => Bot.Touch!;

    /// <summary>The level number the profile is on (the one being played while a level runs).</summary>
    public int Level => Profile.Instance?.Level ?? 0;
    /// <summary>The normal level <paramref name="level"/> is under way, not the VIP cake a customer may order at it.</summary>
    public bool At(int level) => Level == level && Pavo.Gameplay.Level is not { type: CakeType.Vip };
    /// <summary>The level last seen under way (still the finished one on its result screen).</summary>
    public int Played { get; internal set; }
    public Gameplay? Gameplay => Pavo.Gameplay.Instance;
    public bool Playing => Gameplay is { Playing: true } && Pavo.Gameplay.Level != null;
    public DecorationStep? Step => Playing ? Pavo.Gameplay.Level!.CurrentLayer?.CurrentSurface?.CurrentStep : null;
    public PutLayer? TierDrop => Playing ? Pavo.Gameplay.Level!.RunningPutLayer : null;

    /// <summary>How far the bag has piped along the current piping step's guide, 0-1 (0 for other steps).</summary>
    public float PipingProgress => Step is PipingStep p && p.Poly.Length > 0f ? p.CurrentPosition.Offset / p.Poly.Length : 0f;

    public bool Twisted => Step is PipingStep p && p.twist != 0f;

    /// <summary>The step under way is on the side of a round tier.</summary>
    public bool OnSide => Playing && Pavo.Gameplay.Level!.CurrentLayer?.CurrentSurface is { round: true };

    /// <summary>The cake delivery, while it is up.</summary>
    public GiveCakeController? Delivery => Shows(SceneID.GiveCake) ? SceneManager.Instance?.GetLoadedScene(SceneID.GiveCake) as GiveCakeController : null;

    /// <summary>No screen is opening or closing and the loading cover is down.</summary>
    public bool Idle
    {
        get
        {
            var sm = SceneManager.Instance;
            if (sm == null || sm.CurrentAction != null || sm.QueuedActions > 0) return false;
            var loading = Runtime.Current.FindObjectOfType<Loading>();
            return loading == null || !loading.IsActiveAndEnabled;
        }
    }

    /// <summary>The loading screen is up, its bar under way.</summary>
    public bool Loading => Runtime.Current.FindObjectOfType<Loading>() is { IsActiveAndEnabled: true } l && l.FillAmount >= 0.2f;

    /// <summary>The screen is up (shown, not pooled).</summary>
    public bool Shows(SceneID id)
    {
        var sm = SceneManager.Instance;
        if (sm == null) return false;
        foreach (var s in sm.VisibleScenes) if (s.id == id && s.IsActiveAndEnabled) return true;
        return false;
    }

    /// <summary>The popup is the top one.</summary>
    public bool TopPopup(SceneID id)
    {
        var popups = SceneManager.Instance?.VisiblePopups;
        return popups is { Count: > 0 } && popups[^1].id == id;
    }

    public GiftScene? Gift => Runtime.Current.FindObjectOfType<GiftScene>() is { IsActiveAndEnabled: true } g ? g : null;
    public UIChestRoom? Room => Runtime.Current.FindObjectOfType<UIChestRoom>() is { IsActiveAndEnabled: true } r ? r : null;

    public bool NoPopup => SceneManager.Instance?.VisiblePopups is not { Count: > 0 };

    /// <summary>The bakery screen, when it is up.</summary>
    public UIBakery? Bakery => UIBakery.Instance is { IsActiveAndEnabled: true } b ? b : null;

    /// <summary>The bakery with nothing over its counter (no calendar, no quests): its own moments show.</summary>
    public UIBakery? BakeryCounter => Bakery is { } b && b.dailyRewardUi is not { GameObject.ActiveSelf: true } && b.sideButtons?.QuestsOpen != true ? b : null;

    /// <summary>The bakery's home: the next customer in at the counter with its request, nothing over it.</summary>
    public bool BakeryHome => BakeryCounter is { HomeShown: true } b && b.Client is not { Walking: true } && b.Client is not { Turning: true }
        && !Playing && Idle && NoPopup && Gift == null && Room == null && UIShop.Instance is not { IsActiveAndEnabled: true };

    /// <summary>The bakery between levels, the next customer in and the tap prompt fully shown.</summary>
    public bool BakeryReady => UIBakery.Instance is { IsActiveAndEnabled: true, HomeShown: true, TapPromptShown: true } b
        && b.Client is not { Walking: true } && b.Client is not { Turning: true } && !Playing && Idle && NoPopup && Gift == null && Room == null && UIShop.Instance == null;

    public void PressBack() => Touch.Script.PressKey(Key.Escape);

    /// <summary>Taps an interface object with the bot's finger; false when it cannot be reached.</summary>
    public bool Tap(Transform? target) => Touch.Tap(target);

    public void OpenPopup(SceneID id) => SceneManager.Instance?.OpenPopup(id, null);

    /// <summary>Runs an action a little later in game time (for a second step inside an opened screen).</summary>
    public void Later(float seconds, Action action) => Runtime.Current.Scheduler.Delay(seconds, action);

    /// <summary>The settings popup, when it is up.</summary>
    public UISettings? Settings => Runtime.Current.FindObjectOfType<UISettings>() is { IsActiveAndEnabled: true } s ? s : null;

    /// <summary>Opens the settings and then taps one of its buttons.</summary>
    public void OpenSettingsAndTap(Func<UISettings, Engine.UI.Button?> button)
    {
        OpenPopup(SceneID.Settings);
        Later(0.6f, () => { if (Settings is { } s && button(s) is { } b) Tap(b.Transform); });
    }
}
