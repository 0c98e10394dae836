/*
 * Runs one visit to the gift screen, from drawing the prize to leaving. Init calls Shown, which
 * resets the state, draws and resolves the prize, and starts Unwrap while timers bring in the
 * model and the skip button. Collect shows the video and, once it is watched, OnWatched books the
 * prize before animating it; Skip leaves without one. A won skin leads through GoStore to the
 * shop, while coins and skips go through Close. Two flags keep the order: _finished lets one
 * choice through at a time, and _closing lets one exit through.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The gift after every sixth level: a present unwraps on a turntable into one prize (coins or a skin the
/// player doesn't own yet), which the player takes by watching a video, or skips. The first choice is
/// final, except that a failed video lets the player choose again. Built afresh for every visit.
/// </summary>
public partial class GiftScene : Scene
{
    /// <summary>
    /// Used for the impression, the click, the video itself and the watched report, so all four
    /// name the same place.
    /// </summary>
    public const string VideoPlace = "RandomGift";
    public const string InterstitialPlace = "gift";

    /// <summary>
    /// The prize on show, already resolved when there is a profile. What is finally paid may
    /// differ, see OnWatched.
    /// </summary>
    public GiftItem? rewardGift;
    /// <summary>
    /// True from the moment a choice is made; Collect, Skip and Back then do nothing. It is cleared
    /// only by Shown or by a video that wasn't watched.
    /// </summary>
    public bool _finished;
    public float startTime;

    public Transform? giftBox;
    public Transform? giftLid;
    public GameObject? openFX;
    public GameObject? congratsAnim;
    public Transform? confettiBlastRainbow;
    public Transform? rotateTransform;
    public Transform? preview;
    public GameObject? gemObject;
    public Text? gemText;
    public Text? prizeName;
    public Button? openButton;
    public Button? nextButton;
    public CollectEffect? collectEffect;
    public RewardStage? stage;

    /// <summary>The prize has been booked (the coins or skin are the player's).</summary>
    public bool Collected { get; private set; }

    /// <summary>
    /// Set by whichever of GoStore and Close runs first, so the scenes are switched and the closing
    /// logged once per visit.
    /// </summary>
    private bool _closing;
    /// <summary>
    /// The endless turntable swing, kept so that OnDisable can stop it. Only skin prizes start one.
    /// </summary>
    private Tween _swing;

    private static Profile? P => Profile.Instance;
    private static SceneManager? M => SceneManager.Instance;
    private static InComeData? Income => Config.Instance?.InComeData;

    public GiftScene() { aliveAfterClose = false; }

    protected override void Awake()
    {
        // An unset openButton means the layout hasn't been built. The listeners come after,
        // because BuildLayout creates the buttons they attach to.
        if (openButton == null) BuildLayout();
        openButton?.OnClick.AddListener(Collect);
        nextButton?.OnClick.AddListener(Skip);
    }

    public override void Init(object? data) => Shown();

    /// <summary>
    /// Back counts as a skip, so it too is ignored while a video runs or after the prize is won.
    /// </summary>
    public override void OnBackButtonPressed() => Skip();

    private void Shown()
    {
        startTime = Time.RealtimeSinceStartup;
        _finished = false;
        _closing = false;
        Collected = false;
        M?.HideLoading();

        gemObject?.SetActive(false);
        openFX?.SetActive(false);
        // Present and turntable start at scale zero with the lid in place; Unwrap grows them from
        // there.
        if (giftBox != null) { giftBox.LocalScale = Vector3.Zero; giftBox.GameObject.SetActive(true); }
        if (giftLid != null) { giftLid.LocalPosition = new Vector3(0, 1f, 0); giftLid.LocalRotation = Quaternion.Identity; }
        if (rotateTransform != null) rotateTransform.LocalScale = Vector3.Zero;

        var income = Income;
        var p = P;
        // Uses the count before it is raised below, so the first gift draws from table 0. With
        // three tables, counts of 2 and above all draw from table 2. Without tables the prize is
        // the top-prize coins, 300 if there is no config.
        var drawn = GiftPrizes.Draw(income?.GiftProgess?.TopPrizes, p?.GiftOpenCount ?? 0, income?.TopPrizeGem ?? 300);
        // Resolving needs the profile to know which skins are owned; without one the raw draw is
        // shown.
        rewardGift = p != null ? GiftPrizes.Resolve(drawn, p, income?.TopPrizeGem ?? 300, petsAsRandom: true) : drawn;
        ShowPrize(rewardGift);
        Analytics.Instance?.LogEvent("Gift_open");
        Analytics.Instance?.LogEvent($"Gift_{rewardGift.type}_{PrizeId(rewardGift)}_Show");

        StartCoroutine(Unwrap());
        // Raised on showing, not on taking, so a skipped gift also moves the player on to the next
        // table.
        if (p != null) p.GiftOpenCount += 1;
        Ads.SendRvImpression(VideoPlace);

        ShowButton(openButton, 0f);
        if (gemText != null) { gemText.Transform.LocalScale = Vector3.Zero; gemText.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack); }
        nextButton?.GameObject.SetActive(false);
        congratsAnim?.SetActive(false);
        float skipDelay = Config.Instance?.DelayDisplaySkipButtonTime ?? 1f;
        // The skip button appears after the configured delay, one second without a config, and
        // only if no choice has been made by then.
        Runtime.Current.Scheduler.Delay(skipDelay, () => { if (!_finished) ShowButton(nextButton, 0f); }, realtime: true, owner: this);

        UIGlobal.CheckInit();
        UIGlobal.HideCoinInfo();
    }

    private void ShowPrize(GiftItem prize)
    {
        if (prize.type == GiftItemType.Gem)
        {
            if (gemText != null) gemText.Value = "$" + prize.gem;
            // Coins need no model: the method returns here and the turntable stays empty and
            // still.
            if (prizeName != null) prizeName.Value = Localization.Format("GIFT_COINS", prize.gem);
            return;
        }
        var entry = GiftPrizes.Entry(prize);
        if (prizeName != null) prizeName.Value = KindTitle(prize.type);
        // At normal speed both delays end before Unwrap grows the turntable at about 1.15 seconds,
        // so the model is already standing there when it comes into view. Check both methods when
        // changing either timing.
        float delay = prize.type == GiftItemType.GlazeCup ? 0.6f : 1f;
        Runtime.Current.Scheduler.Delay(delay, () => { if (entry != null) ShowSkinModel(prize.type, entry); }, realtime: true, owner: this);
        if (rotateTransform != null)
        {
            rotateTransform.LocalRotation = MathX.Euler(0, -45f, 0);
            // Swings from -45 to 45 degrees in 2.5 seconds and back, without end.
            _swing = rotateTransform.TweenLocalEuler(new Vector3(0, 45f, 0), 2.5f).SetEase(Ease.InOutQuad).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>
    /// The last case covers kinds such as Random. Resolve never returns Random, so that title can
    /// only show when there was no profile to resolve with.
    /// </summary>
    public static string KindTitle(GiftItemType kind) => kind switch
    {
        GiftItemType.IcingBag => Localization.Get("GIFT_NEW_BAG"),
        GiftItemType.SprinkleCup => Localization.Get("GIFT_NEW_SHAKER"),
        GiftItemType.GlazeCup => Localization.Get("GIFT_NEW_JUG"),
        GiftItemType.Pet => Localization.Get("GIFT_NEW_PET"),
        _ => Localization.Get("GIFT_SURPRISE"),
    };

    /// <summary>Puts the skin's own model on the turntable (what the shop's preview would show).</summary>
    private void ShowSkinModel(GiftItemType kind, ShopItemData entry)
    {
        if (preview == null) return;
        // Counts down so that the remaining indexes stay valid whether or not a destroyed child
        // leaves the list at once.
        for (int i = preview.ChildCount - 1; i >= 0; i--) GameObject.Destroy(preview.GetChild(i).GameObject);
        SkinIcons.EnsureModels(Runtime.Current);
        var path = SkinIcons.TemplatePath(kind, entry);
        var template = path != null && Runtime.Current.Resources.Exists(path) ? Resources.LoadTemplate(path) : null;
        // A tool whose models aren't in this build yet shows by its name alone.
        if (template == null) { Log.Info($"Gift screen: no model for {kind} '{entry.id}' in this build"); return; }
        // Measured on its own, then put on the turntable: whatever the tool's size, it stands on it about
        // a unit tall (twice that once the turntable has grown).
        var holder = new GameObject("Skin");
        var turn = SkinIcons.Upright(path!);
        // Turned before measuring, so Fit sees the model in the pose it will have on the
        // turntable.
        holder.Transform.LocalRotation = turn;
        var model = template.Instantiate(holder.Transform);
        ModelShowcase.Inert(model);
        holder.SetLayerRecursively(RewardStage.Layer);
        var fit = ModelShowcase.Fit(holder, PrizeHeight);
        holder.Transform.SetParent(preview, worldPositionStays: false);
        holder.Transform.LocalPosition = Vector3.Zero;
        holder.Transform.LocalRotation = turn;
        // Shrunk to nothing only after Fit has measured it; the tween then grows it to the fitted
        // scale.
        holder.Transform.LocalScale = Vector3.Zero;
        holder.Transform.TweenScale(fit, 0.4f).SetEase(Ease.OutBack);
    }

    private IEnumerator Unwrap()
    {
        // Grows the present to 0.5 × 2.2 = 1.1. The lid flies off after one second, and 0.15
        // seconds later the present shrinks away while the turntable grows to 2.
        giftBox?.TweenScale(0.5f * BoxScale, 0.25f).SetEase(Ease.OutBack);
        SoundManager.Instance?.PlaySFX("pop");
        yield return new WaitForSeconds(1f);
        openFX?.SetActive(true);
        openFX?.GetComponent<Engine.Particles.ParticleEmitter>()?.Play();
        giftLid?.TweenLocalPosition(new Vector3(0.4f, 2.4f, 0.2f), 0.35f).SetEase(Ease.OutCubic);
        giftLid?.TweenLocalEuler(new Vector3(20f, 0, -40f), 0.35f);
        SoundManager.Instance?.PlaySFX("sparkle");
        yield return new WaitForSeconds(0.15f);
        giftBox?.TweenScale(0f, 0.25f).SetEase(Ease.OutBack);
        rotateTransform?.TweenScale(2f, 0.6f).SetEase(Ease.OutBack);
        // Coins take the place of the model on the empty turntable, so they appear at the same
        // moment it would.
        if (rewardGift?.type == GiftItemType.Gem) gemObject?.SetActive(true);
    }

    private const float BoxScale = 2.2f;
    /// <summary>
    /// Height before the turntable's own scale; at scale 2 the skin stands about 1.8 units tall.
    /// </summary>
    private const float PrizeHeight = 0.9f;

    private static void ShowButton(Button? b, float delay)
    {
        if (b == null) return;
        b.GameObject.SetActive(true);
        // The button is active at once but has no size until the delay is over.
        b.Transform.LocalScale = Vector3.Zero;
        b.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack).SetDelay(delay);
    }

    /// <summary>The watch-ad button.</summary>
    public void Collect()
    {
        if (_finished || rewardGift == null) return;
        // Set before the video is requested, so a second tap or Back can't act while it is on.
        _finished = true;
        Analytics.Instance?.LogEvent("Gift_ad_clicked");
        Analytics.Instance?.LogEvent($"Gift_{rewardGift.type}_{PrizeId(rewardGift)}_WatchAd");
        Ads.SendRvClicked(VideoPlace);
        Ads.ShowRewardedVideo(VideoPlace, state =>
        {
            // The answer may arrive after the scene is gone; then nothing below runs.
            if (!this.IsAlive()) return;
            // Every state except Watched reopens the choice, and the same prize stays on offer.
            if (state != RewardedVideoState.Watched) { _finished = false; return; }
            Ads.SendRvWatched(VideoPlace);
            Analytics.Instance?.LogEvent("Gift_ad_watched");
            OnWatched();
        });
    }

    private void OnWatched()
    {
        var prize = rewardGift!;
        var p = P;
        // Booked before any animation, so quitting now keeps the prize.
        int balance = p?.CoinAmount ?? 0;
        var granted = p != null ? GiftPrizes.Grant(prize, p) : prize;
        Collected = true;
        SoundManager.Instance?.PlaySFX("choose_award");
        Utils.Instance?.VibrateMedium();
        Confetti();
        openButton?.GameObject.SetActive(false);
        nextButton?.GameObject.SetActive(false);
        // Branches on what was granted, not on what was shown: a skin the player already owns has
        // been paid out in coins, and so takes the coin path below.
        if (granted.type != GiftItemType.Gem)
        {
            congratsAnim?.SetActive(true);
            congratsAnim?.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0), 0.5f, 6);
            Runtime.Current.Scheduler.Delay(2f, GoStore, realtime: true, owner: this);
            return;
        }
        UIGlobal.ShowCoinInfo();
        // Has to be matched by EndCountUp, which CoinsLanded calls, or OnDisable if the scene goes
        // away while the coins fly.
        UIGlobal.BeginCountUp(balance);
        if (collectEffect != null)
            collectEffect.Play(UIGlobal.CoinAnimationTarget, balance, granted.gem, UIGlobal.SoftCurrencyText, 1f, CoinsLanded);
        else CoinsLanded();
    }

    private void CoinsLanded()
    {
        UIGlobal.EndCountUp();
        UIGlobal.HideCoinInfo();
        // Leaves the final amount on show for a moment, then takes the normal exit.
        Runtime.Current.Scheduler.Delay(1.5f, () => { openButton?.GameObject.SetActive(false); Close(); }, realtime: true, owner: this);
    }

    protected override void OnDisable()
    {
        // The effect clears Playing just before it calls CoinsLanded, so a count-up that has
        // already ended isn't ended again here.
        if (collectEffect != null && collectEffect.Playing) UIGlobal.EndCountUp();
        _swing.Kill();
        base.OnDisable();
    }

    private void Confetti()
    {
        if (confettiBlastRainbow == null) return;
        Engine.Particles.ParticlePresets.UIConfettiBurst(confettiBlastRainbow, new Vector2(0, 200)).Play();
    }

    /// <summary>The skip button: a skipped gift gives nothing.</summary>
    public void Skip()
    {
        // Ignored once a choice is made, so a won prize can't be skipped while its animation
        // plays.
        if (_finished) return;
        _finished = true;
        Analytics.Instance?.LogEvent("Gift_skip");
        if (rewardGift != null) Analytics.Instance?.LogEvent($"Gift_{rewardGift.type}_{PrizeId(rewardGift)}_Skip");
        Close();
    }

    /// <summary>To the shop on the won skin's tab.</summary>
    public void GoStore()
    {
        var m = M;
        // The manager is checked before the flag is set, so a call without one doesn't block a
        // later exit.
        if (m == null || _closing) return;
        _closing = true;
        LogClose();
        m.ShowLoading(false, 1f, () =>
        {
            var p = P;
            // Handed over before the shop opens, so it is there for the shop to read. Only a
            // granted skin leads here, so this is the skin that was won.
            if (p != null) p.rewardGift = rewardGift;
            m.HidePopupShield();
            m.OpenScene(SceneID.Shop, null, SceneOpenType.Additive);
            m.CloseScene(SceneID.Gift);
            m.CloseScene(SceneID.Gameplay);
            // The bakery's scene is closed as well here, unlike on the way to the chest room.
            m.CloseScene(SceneID.Home);
        });
    }

    public void Close()
    {
        var m = M;
        if (m == null || _closing) return;
        _closing = true;
        LogClose();
        // Three keys or more lead to the chest room, matching its KeysPerVisit; with two the
        // player goes back to the bakery.
        if ((P?.KeyAmount ?? 0) > 2)
        {
            m.ShowLoading(false, 1f, () =>
            {
                m.OpenScene(SceneID.ChestRoom, null, SceneOpenType.Additive);
                m.CloseScene(SceneID.Gift);
                m.CloseScene(SceneID.Gameplay);
            });
            return;
        }
        RewardLook.BackToBakery(SceneID.Gift, InterstitialPlace);
    }

    private void LogClose()
    {
        Analytics.Instance?.LogEvent("Gift_close", "duration", Time.RealtimeSinceStartup - startTime);
    }

    /// <summary>
    /// Coins are told apart by amount, giving names such as Gift_Gem_300_Show. The invariant
    /// culture keeps the digits the same in every language.
    /// </summary>
    private static string PrizeId(GiftItem g) => g.type == GiftItemType.Gem ? g.gem.ToString(System.Globalization.CultureInfo.InvariantCulture) : g.id;
}
