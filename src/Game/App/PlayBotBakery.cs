using Engine;
using Engine.UI;
using Kestrova;

namespace Pavo.App;

/// <summary>The bot in the bakery: it watches the cake being boxed and handed over, takes every tip (the
/// triple tip, else the jar's) and the day's reward, bakes the VIP cakes it is offered, and taps to play
/// once the next customer is in. A level counts as done once its customer has gone and the next one is in.</summary>
public sealed partial class PlayBot
{
    private void OnBakery(UIBakery bakery)
    {
        bool arrived = !ReferenceEquals(_focus, bakery);
        Focus(bakery);
        if (arrived) { _wait = BakeryLook; return; }
        if (bakery.dailyRewardUi is { } calendar && calendar.GameObject.ActiveSelf)
        {
            var claim = calendar.claimButton;
            if (claim != null && claim.Interactable) TapIfShown(claim);
            else TapIfShown(calendar.closeButton);
            return;
        }
        if (!bakery.PopupTipOff)
        {
            TapIfShown(bakery.rvTipButtonInPopup);
            return;
        }
        if (!bakery.PopupOff || bakery.RewardingGems || !bakery.HomeShown) return;
        var jar = bakery.rvTipButton;
        if (jar != null && jar.IsActiveAndEnabled && jar.Interactable && (Profile.Instance?.ShowTipButton ?? false))
        {
            TapIfShown(jar);
            return;
        }
        if (!float.IsNaN(_match) && _tappedNext) FinishLevel();
        if (_quitIn >= 0) return;
        if (OnBakeryErrands(bakery)) return;
        if (bakery.vipUI is { ActiveSelf: true })
        {
            TapIfShown(bakery.playVipButton);
            return;
        }
        if (!bakery.TapPromptShown || !bakery.CheckStart) return;
        // A look at the next order (the customer in, the bubble open) before the tap.
        if (bakery.Client is { Walking: true } or { Turning: true }) return;
        if (!ReferenceEquals(_orderSeen, bakery) || _orderSeenRequest != bakery.RequestCount)
        {
            _orderSeen = bakery;
            _orderSeenRequest = bakery.RequestCount;
            _wait = BakeryLook;
            return;
        }
        var sm = SceneManager.Instance;
        if (sm != null && (sm.CurrentAction != null || sm.QueuedActions > 0)) return;
        if (_touch!.Tap(bakery.touchArea?.Transform)) _wait = 30;
    }

    private UIBakery? _orderSeen;
    private int _orderSeenRequest;

    /// <summary>Taps a button once it has fully popped in and can be pressed.</summary>
    private void TapIfShown(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return;
        if (button.Transform.LocalScale.X < 0.95f) return;
        if (_touch!.Tap(button.Transform)) _wait = 20;
    }
}
