using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Pavo;
using UiImage = Engine.UI.Image;

namespace Kestrova;

// Tips and VIP customers: the triple-tip popup and the tip jar, paid by videos; the VIP offer; the coins
// flying to the coin bar; the rewarded-video analytics.
public partial class UIBakery
{
    public const string X3TipPlace = "x3tip", TipPlace = "tip", VipPlace = "vip";

    public GameObject? tipJar;
    public GameObject? popupTipJar;
    public Button? rvTipButtonInPopup;
    public Button? lostIt;
    public Text? popupTipAmount;
    public Button? rvTipButton;
    public GameObject? effTipButton;
    public Text? tipText;
    public UiImage? dark;
    public Transform? gemReward;
    public Transform? coinTarget;
    public GameObject? tipUI;
    public GameObject? vipUI;
    public Button? playVipButton, notksButton;
    public Text? notAd;

    /// <summary>A triple tip can be offered for the level the player now stands on.</summary>
    public static bool CanShowX3Tip => BakeryRules.CanShowX3Tip(PlayerLevel);

    /// <summary>Coins of the tip animation in flight (0 when none).</summary>
    public bool RewardingGems { get; private set; }

    // ---- analytics -------------------------------------------------------------------------------------

    private static List<KeyValuePair<string, object>> WithAdReady() =>
        new() { new("adReady", Publisher.Current.IsRewardedVideoReady ? 1 : 0) };

    /// <summary>Sends a rewarded-video event: the mission (VIP level when a VIP level is previewed, else the
    /// player's level), then the placement, after any parameters given.</summary>
    public void SendRvEvent(string placement, string eventName, List<KeyValuePair<string, object>>? parameters)
    {
        var p = parameters ?? new List<KeyValuePair<string, object>>();
        if (PreviewIsVip) p.Add(new("lastVipMissionID", P?.VipLevel ?? 0));
        else p.Add(new("lastMissionID", PlayerLevel));
        p.Add(new("location", placement));
        Publisher.Current.SendAnalyticsEvent(eventName, p, Publisher.AnalyticsTarget, timed: false, isInternal: false);
    }

    public void SendVipRvEvent(string eventName, List<KeyValuePair<string, object>>? parameters)
    {
        var p = parameters ?? new List<KeyValuePair<string, object>>();
        p.Add(new("lastVipMissionID", P?.VipLevel ?? 0));
        p.Add(new("location", VipPlace));
        Publisher.Current.SendAnalyticsEvent(eventName, p, Publisher.AnalyticsTarget, timed: false, isInternal: false);
    }

    // ---- triple tip ------------------------------------------------------------------------------------

    /// <summary>Receive step 6: the popup for a normal level while an item is in progress, every fourth level.</summary>
    public void UpdateTip()
    {
        if (_receivedVip || _itemIndex < 0 || !CanShowX3Tip || !_popupOff) return;
        startUI?.SetActive(false);
        ShowPopUpTip();
        HideButton();
    }

    public void ShowPopUpTip()
    {
        _popupTipOff = false;
        if (popupTipJar != null)
        {
            popupTipJar.SetActive(true);
            popupTipJar.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f);
            popupTipJar.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
        }
        if (popupTipAmount != null) popupTipAmount.SetNumber((P?.TipMoney ?? 0) * Multiplier, "+");
        sideButtons?.quests?.GameObject.SetActive(false);
        dailyRewardUi?.GameObject.SetActive(false);
        rvTipButton?.GameObject.SetActive(false);
        effTipButton?.SetActive(false);
        daily?.SetActive(false);
        if (rvTipButtonInPopup != null) rvTipButtonInPopup.Interactable = true;
        SendRvEvent(X3TipPlace, "rvImpression", WithAdReady());
        lostIt?.GameObject.SetActive(false);
        Runtime.Current.Scheduler.Delay(2f, () => { if (!_popupTipOff) lostIt?.GameObject.SetActive(true); }, realtime: true, owner: this);
    }

    public void OnClickTipAdsOnPopup()
    {
        if (_popupTipOff) return;
        SendRvEvent(X3TipPlace, "rvClicked", WithAdReady());
        if (rvTipButtonInPopup != null) rvTipButtonInPopup.Interactable = false;
        Ads.ShowRewardedVideo(X3TipPlace, state =>
        {
            if (rvTipButtonInPopup != null) rvTipButtonInPopup.Interactable = true;
            if (state != RewardedVideoState.Watched) return;
            SendRvEvent(X3TipPlace, "rvWatched", null);
            StartCoroutine(RewardGems((P?.TipMoney ?? 0) * Multiplier, 1f));
            Runtime.Current.Scheduler.Delay(0.3f, () =>
            {
                _popupTipOff = true;
                popupTipJar?.Transform.TweenScale(0f, 0.5f).SetEase(Ease.InBack).OnComplete(() => popupTipJar?.SetActive(false));
                lostIt?.GameObject.SetActive(false);
                dark?.GameObject.SetActive(false);
            }, realtime: true, owner: this);
        });
    }

    /// <summary>"No, thanks": the tip waits in the jar, for a single tip later.</summary>
    public void HidePopUpTip()
    {
        if (_popupTipOff) return;
        _popupTipOff = true;
        popupTipJar?.Transform.TweenScale(0f, 0.5f).SetEase(Ease.InBack).OnComplete(() => popupTipJar?.SetActive(false));
        lostIt?.GameObject.SetActive(false);
        rvTipButton?.GameObject.SetActive(true);
        SendRvEvent(TipPlace, "rvImpression", WithAdReady());
        effTipButton?.SetActive(true);
        if (P is { } p)
        {
            p.ShowTipButton = true;
            if (tipText != null) { tipText.SetNumber(p.TipMoney); tipText.GameObject.SetActive(true); }
        }
        ShowButton();
    }

    /// <summary>The jar button: a video pays the single tip. The offer goes only once the video was watched,
    /// so a failed video leaves it in place.</summary>
    public void OnClickTipAdsOnTipJar()
    {
        SendRvEvent(TipPlace, "rvClicked", WithAdReady());
        if (rvTipButton != null) rvTipButton.Interactable = false;
        Ads.ShowRewardedVideo(TipPlace, state =>
        {
            if (rvTipButton != null) rvTipButton.Interactable = true;
            if (state != RewardedVideoState.Watched) return;
            if (P is { } p) p.ShowTipButton = false;
            SendRvEvent(TipPlace, "rvWatched", null);
            Analytics.Instance?.LogEvent("x1money_watched");
            StartCoroutine(RewardGems(P?.TipMoney ?? 0, 1f));
            Runtime.Current.Scheduler.Delay(0.5f, () =>
            {
                dark?.GameObject.SetActive(false);
                rvTipButton?.GameObject.SetActive(false);
                tipText?.GameObject.SetActive(false);
                effTipButton?.SetActive(false);
            }, owner: this);
        });
    }

    /// <summary>
    /// The tip's coins burst out and fly into the coin bar, the bar counting up as they land. The coins are
    /// booked first (quitting mid-flight loses nothing); each landed coin is gone at once.
    /// </summary>
    public IEnumerator RewardGems(int amount, float timeScale)
    {
        var p = P;
        RewardingGems = true;
        int before = p?.CoinAmount ?? 0;
        if (p != null)
        {
            p.CoinAmount += amount;
            DailyQuestProgress.Count(DailyQuest.EarnCoins, amount);
            p.TipMoney += BakeryRules.TipRaise;
        }
        UIGlobal.BeginCountUp(before);
        dark?.GameObject.SetActive(true);
        gemReward?.GameObject.SetActive(true);
        var pieces = gemReward != null ? CoinBurst.Burst(gemReward, CoinBurst.PieceCount, timeScale) : new List<Transform>();
        yield return new WaitForSeconds(0.7f / timeScale);

        UIGlobal.ShowCoinInfo();
        int n = pieces.Count, counter = 0;
        yield return CoinBurst.FlyToCoinBar(pieces, timeScale, i =>
        {
            counter += BakeryRules.CoinsOfArrival(amount, n, i);
            if (counter <= amount) UIGlobal.ShowCoinAmount(before + counter);
        });
        UIGlobal.EndCountUp();
        yield return new WaitForSeconds(0.8f);
        dark?.GameObject.SetActive(false);
        RewardingGems = false;
    }

    // ---- VIP customers ---------------------------------------------------------------------------------

    private void ChooseVipClient()
    {
        if (Assets is { } a) a.ClientName = BakeryRules.VipClientAtOffer(P?.VipLevel ?? 1);
    }

    /// <summary>The VIP customer offers its level for a video; a tap does not start it.</summary>
    private void ShowVipOffer()
    {
        _checkStart = false;
        tapToPlay?.GameObject.SetActive(false);
        startUI?.SetActive(false);
        vipUI?.SetActive(true);
        HideButton();
        daily?.SetActive(false);
        ShowVipPlayButton();
        unlockItem?.SetActive(false);
    }

    public void ShowVipPlayButton()
    {
        if (playVipButton == null) return;
        playVipButton.Interactable = true;
        if (notksButton != null) { notksButton.Interactable = true; notksButton.GameObject.SetActive(true); }
        SendVipRvEvent("rvImpression", WithAdReady());
        playVipButton.GameObject.SetActive(true);
        playVipButton.Transform.LocalScale = Vector3.Zero;
        playVipButton.Transform.TweenScale(1f, 1f).SetEase(Ease.OutBack);
    }

    /// <summary>Bake the VIP cake: after the video the level starts.</summary>
    public void OnClickAds()
    {
        if (notksButton != null) notksButton.Interactable = false;
        SendVipRvEvent("rvClicked", WithAdReady());
        Ads.ShowRewardedVideo(VipPlace, state =>
        {
            if (state != RewardedVideoState.Watched)
            {
                if (notksButton != null) notksButton.Interactable = true;
                return;
            }
            SendVipRvEvent("rvWatched", null);
            if (playVipButton != null) playVipButton.Interactable = false;
            PlayGame();
            sideButtons?.quests?.CheckQuestStatus();
        });
    }

    /// <summary>Send the VIP customer away: the next VIP offer is the next customer's.</summary>
    public void OnClickNotks()
    {
        if (playVipButton != null) playVipButton.Interactable = false;
        notksButton?.GameObject.SetActive(false);
        playVipButton?.Transform.TweenScale(0f, 1f).SetEase(Ease.InBack);
        _client?.WalkOutWithOutCake();
        if (P is { } p) p.VipLevel += 1;
        vipUI?.SetActive(false);
        HomeShown = false;
        Runtime.Current.Scheduler.Delay(2f, () =>
        {
            if (Assets is { } a) a.ClientName = "";
            NextClient();
        }, realtime: true, owner: this);
    }
}
