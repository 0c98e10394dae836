/*
 * Runs the screen from the filling of the match bar to the choice of the next scene. Awake obtains
 * a layout and wires the buttons, Init loads the finished level and resets the widgets, and
 * AnimateIn leads through Opened to PopupSequence, which reveals stars, compliment, coins and
 * buttons in that order. The Next button or a watched video starts Payout, which books the coins,
 * plays their flight and calls Next to route onward; Replay skips the payout and takes the level
 * back instead. _canClick and _paying are the locks these paths share: whichever gets in first
 * shuts out the others.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;
using Kestrova;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// The result screen: the player's cake beside the target, the match as a percentage with stars and a
/// compliment, the coin payout (tripled after a watched video) and the routing on to the gift screen, the
/// chest room, the shop or the bakery, or back into the same level on Replay. A fresh screen for every
/// level: the root is not kept after closing, so the Next/Replay guard starts open each time.
/// </summary>
public partial class UIResult : Scene
{
    public const int Multiplier = ResultRules.Multiplier;
    public const int DiamondCount = CoinBurst.PieceCount;
    public const string RvLocation = "x3money";
    public const string InterstitialPlace = "Result";
    public const float ReplayBonus = 0.1f;

    private static PerRuntime<bool> s_replayed;

    /// <summary>The player pressed Replay; cleared by Next. The mission events read it.</summary>
    public static bool Replayed { get => s_replayed.Value; set => s_replayed.Value = value; }

    private int _bonusCoin;
    /// <summary>
    /// Cleared by the first accepted Next, watched video or Replay and not set again, so a result
    /// ends in just one way. Pressing the video button alone leaves it true, and a player who skips
    /// the video can still choose.
    /// </summary>
    private bool _canClick = true;
    /// <summary>
    /// Stays true once Payout has begun. PopupSequence tests it before revealing buttons, because a
    /// payout can start while the sequence is still waiting.
    /// </summary>
    private bool _paying;
    private float _startTime;
    private ResultLevelInfo? _level;
    private Coroutine? _popupRoutine;

    public UiImage? completeBar;
    public Text? scoreRateText;
    /// <summary>
    /// The lit stars. Init and ShowPercent switch only indexes 1 and 2; star 0 of the built layout
    /// stays lit, so even a poor match shows one.
    /// </summary>
    public UiImage[] starsOld = new UiImage[3];
    public RectTransform? starsContainer;
    public Text? complementTextOld;
    public Text? coinText, xCoinText;
    public RectTransform? coinCounter;
    public RectTransform? gemReward;
    public Template? diamondPrefab;
    public GameObject? coinTarget;
    public UiImage? dark;
    public CanvasGroup? boxProgress;
    public RectTransform? boxProgressDots;
    public Button? nextButton, restartButton, xcoinButton;
    public GameObject? leftFrame, rightFrameOld, freeStyleFrame;
    public RawImage? leftImage, rightImageOld, freeStyleImage;
    public Camera? camera;
    public CanvasGroup? canvasGroup;
    public GameObject? specialEarnCoinFX;
    public GameObject? buttonEffect;
    public GameObject? notAd;
    public RVButtonChecker? buttonClaimRvAnim;

    public UIResult() { aliveAfterClose = false; }

    public int BonusCoin => _bonusCoin;
    public bool CanClick => _canClick;
    public bool Paying => _paying;
    /// <summary>The popup sequence has shown the buttons.</summary>
    public bool ButtonsShown { get; private set; }
    /// <summary>Coins the running (or last) payout has landed on the bar so far.</summary>
    public int PaidSoFar { get; private set; }

    private static Profile? P => Profile.Instance;
    private static SceneManager? M => SceneManager.Instance;
    /// <summary>
    /// Falls back to 6 when the config or one of its sections is missing, and lifts a configured 0
    /// or negative rate to 1.
    /// </summary>
    private static int Rate => Math.Max(1, Config.Instance?.InComeData?.GiftProgess?.Rate ?? 6);
    private float Match => _level?.Match ?? 0f;

    protected override void Awake()
    {
        // Has to come first: the subscriptions below use null checks, so buttons that do not exist
        // yet would be left without listeners and without an error.
        if (completeBar == null) BuildLayout();
        if (buttonClaimRvAnim != null) buttonClaimRvAnim.NotReady += StopClaimPulse;
        nextButton?.OnClick.AddListener(OnClickNext);
        restartButton?.OnClick.AddListener(Replay);
        xcoinButton?.OnClick.AddListener(OnClickAds);
    }

    // ---- opening ---------------------------------------------------------------------------------------

    /// <summary>Back leaves the result as Next does, once Next can be pressed (the coins have been paid).</summary>
    public override void OnBackButtonPressed()
    {
        // Submit takes the same path as a press. A hidden Next, or one locked by SetInteractable,
        // makes Back do nothing; from the moment PopupSequence activates Next, still at scale 0,
        // Back is accepted.
        if (nextButton is { } next && next.IsActiveAndEnabled && next.IsInteractable()) next.Submit();
    }

    public override void Init(object? data)
    {
        _level = ResultLevel.Current;
        Analytics.Instance?.LogEvent("Result_open");

        if (completeBar != null)
        {
            completeBar.FillAmount = 0f;
            // The tween drives more than the bar: each update goes through OnBarUpdate to
            // ShowPercent, which also writes the number and lights the stars.
            completeBar.TweenFillAmount(Match, 1f).OnUpdate(OnBarUpdate);
        }
        ShowPercent(0);

        ResultLevel.BonusScore = 0f;
        UIGlobal.ShowCoinInfo();

        _bonusCoin = ResultRules.CoinReward(Match);

        var bg = _level?.BackgroundColor ?? UiTheme.Default.Background;
        if (camera != null) camera.BackgroundColor = bg;
        if (backdrop != null) backdrop.Color = Color.Lerp(bg, UiTheme.Default.Background, 0.55f);
        bool free = _level?.FreeStyle == true;
        leftFrame?.SetActive(!free);
        rightFrameOld?.SetActive(!free);
        freeStyleFrame?.SetActive(free);
        if (leftImage != null) leftImage.Texture = _level?.CorrectTexture;
        if (rightImageOld != null) rightImageOld.Texture = _level?.ResultTexture;
        if (freeStyleImage != null) freeStyleImage.Texture = _level?.ResultTexture;

        ResultLevel.HideGameplayUI();

        SetShown(nextButton, false);
        SetShown(restartButton, false);
        SetShown(xcoinButton, false);
        // Zero scale instead of hiding, because PopupSequence grows the text from here to 1.
        if (complementTextOld != null) complementTextOld.Transform.LocalScale = Vector3.Zero;
        coinCounter?.GameObject.SetActive(false);
        coinText?.SetNumber(0);
        xCoinText?.SetNumber((long)Multiplier * _bonusCoin);
        starsContainer?.GameObject.SetActive(false);
        specialEarnCoinFX?.SetActive(false);
        for (int i = 1; i < starsOld.Length; i++) starsOld[i]?.GameObject.SetActive(false);
        dark?.GameObject.SetActive(false);
        gemReward?.GameObject.SetActive(false);

        UpdateGiftDots();
        ShowBoxProgress();
    }

    /// <summary>
    /// Starts at -1, which is no percentage, so the first ShowPercent(0) passes the equality check
    /// and writes the text.
    /// </summary>
    private int _shownPercent = -1;

    private void OnBarUpdate()
    {
        if (completeBar == null) return;
        // The cast drops the fraction, so a percentage appears only once it is fully reached: a
        // fill of 0.876 shows 87.
        ShowPercent((int)(completeBar.FillAmount * 100f));
    }

    /// <summary>
    /// Called on each bar update, but does its work only when the whole percentage changes. It
    /// lights stars and does not put them out, which suits a bar that only rises; Init does the
    /// clearing.
    /// </summary>
    private void ShowPercent(int p)
    {
        if (p == _shownPercent) return;
        _shownPercent = p;
        scoreRateText?.SetNumber(p, null, "%");
        int stars = ResultRules.StarsFor(p);
        for (int i = 1; i < starsOld.Length; i++)
        {
            var star = starsOld[i];
            // Indexes count from 0, so with StarsFor giving 2, star 1 is lit and star 2 is
            // skipped. A star already active is skipped too, or it would pop again at each new
            // percentage.
            if (star == null || star.GameObject.ActiveSelf || i >= stars) continue;
            star.GameObject.SetActive(true);
            // Only after the stars' container has appeared: a star lighting up pops and chimes.
            if (starsContainer != null && starsContainer.GameObject.ActiveSelf) PopStar(star);
        }
    }

    public override void AnimateIn()
    {
        // Without a CanvasGroup there is nothing to fade, but Opened must still run: it reports to
        // the scene manager and starts PopupSequence.
        if (canvasGroup == null) { Opened(); return; }
        canvasGroup.Alpha = 0f;
        canvasGroup.TweenAlpha(1f, 0.1f).OnComplete(Opened);
    }

    private void Opened()
    {
        M?.OnSceneAnimatedIn(this);
        _startTime = Time.RealtimeSinceStartup;
        _popupRoutine = StartCoroutine(PopupSequence());
    }

    public override void AnimateOut()
    {
        Analytics.Instance?.LogEvent("Result_close", "duration", Time.RealtimeSinceStartup - _startTime);
        if (canvasGroup == null) { M?.OnSceneAnimatedOut(this); return; }
        canvasGroup.TweenAlpha(0f, 0.1f).OnComplete(() => M?.OnSceneAnimatedOut(this));
    }

    /// <summary>The number of the level just finished (the win already advanced the profile).</summary>
    private int FinishedLevelNumber => _level?.Vip == true ? (P?.VipLevel ?? 1) - 1 : (P?.Level ?? 1) - 1;

    /// <summary>
    /// Plays the reveal as a chain of waits: stars at once, the compliment after 0.4 s, then the
    /// coin count, then the video offer, with Next and Replay last. A payout may begin during a
    /// wait, so _paying is tested afresh after it.
    /// </summary>
    private IEnumerator PopupSequence()
    {
        int s = ResultRules.Score(Match);
        starsContainer?.GameObject.SetActive(true);
        if (starsContainer != null) { starsContainer.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1); starsContainer.Transform.TweenScale(1f, 0.3f).SetEase(Ease.OutBack); }
        // Integer division: a score of 89 logs 2 and 90 logs 3. This figure is worked out apart
        // from StarsFor.
        Analytics.Instance?.LogEvent($"level_{FinishedLevelNumber}_star_{s / 30}");
        yield return new WaitForSeconds(0.2f);

        if (Preference.Instance?.VibrationOn == true) Utils.Instance?.VibrateMedium();
        yield return new WaitForSeconds(0.2f);

        if (complementTextOld != null)
        {
            complementTextOld.Value = ResultRules.Compliment(s);
            SoundManager.Instance?.PlaySFX("chime");
            if (confettiAnchor != null) ParticlePresets.UIConfettiBurst(confettiAnchor, Vector2.Zero).Play();
            yield return complementTextOld.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack).WaitForCompletion();
        }

        yield return CoinCountUp(_bonusCoin, 0.4f);
        yield return new WaitForSeconds(0.2f);

        if (!_paying && xcoinButton != null)
        {
            xcoinButton.Transform.LocalScale = Vector3.Zero;
            Ads.SendRvImpression(RvLocation);
            SetShown(xcoinButton, true);
            // The pulse starts only when the growth has finished, because both tween the same
            // scale.
            xcoinButton.Transform.TweenScale(1f, 0.2f).SetEase(Ease.InOutSine).OnComplete(StartClaimPulse);
        }
        if (!_paying)
        {
            // Activated at scale 0, so the two buttons are in place but unseen and grow after the
            // delay, which leaves the video offer alone on show until then.
            SetShown(restartButton, true, 0f);
            SetShown(nextButton, true, 0f);
        }
        yield return new WaitForSeconds(Config.Instance?.DelayDisplaySkipButtonTime ?? 1f);
        if (!_paying)
        {
            restartButton?.Transform.TweenScale(1f, 0.2f).SetEase(Ease.InOutSine);
            nextButton?.Transform.TweenScale(1f, 0.2f).SetEase(Ease.InOutSine);
        }
        ButtonsShown = true;
    }

    /// <summary>
    /// Counts up in fives and clamps the last step: 37 runs 5, 10 and so on to 35, then 37, in
    /// eight steps. A target of 0 skips the loop and goes straight to the closing texts.
    /// </summary>
    private IEnumerator CoinCountUp(int target, float duration)
    {
        coinCounter?.GameObject.SetActive(true);
        // Taken once from the current frame: at 60 frames a second it is 1/60 * 0.4 / 5, about
        // 0.0013 s, so each wait is shorter than a frame.
        float step = Time.DeltaTime * duration / 5f;
        int amount = 0, ticks = 0;
        while (amount < target)
        {
            amount = Math.Min(amount + 5, target);
            coinText?.SetNumber(amount);
            if (ticks++ % 3 == 0) SoundManager.Instance?.PlaySFX("coin", 1f + 0.5f * amount / Math.Max(1, target));
            yield return new WaitForSeconds(step);
        }
        yield return new WaitForSeconds(0.5f);
        coinText?.SetNumber(_bonusCoin, "+");
        xCoinText?.SetNumber((long)Multiplier * _bonusCoin, "+");
    }

    // ---- gift progress ----------------------------------------------------------------------------------

    /// <summary>The dot the gift progress stands on (0..5).</summary>
    public int GiftDot => ResultRules.GiftProgress(P?.Level ?? 1, Rate);

    /// <summary>
    /// With GiftDot at 2, dots 0 and 1 are filled, dot 2 is filled and ringed, and the rest are
    /// empty. The child indexes follow the order in which BuildGiftDot creates the marks.
    /// </summary>
    public void UpdateGiftDots()
    {
        if (boxProgressDots == null) return;
        int c = GiftDot;
        for (int i = 0; i < boxProgressDots.Transform.ChildCount; i++)
        {
            var dot = boxProgressDots.Transform.GetChild(i);
            // Children: empty mark, filled mark, current mark.
            SetChild(dot, 0, c < i);
            SetChild(dot, 1, c >= i);
            SetChild(dot, 2, c == i);
        }
    }

    private static void SetChild(Transform t, int index, bool on)
    {
        if (index < t.ChildCount) t.GetChild(index).GameObject.SetActive(on);
    }

    private void ShowBoxProgress()
    {
        if (boxProgress == null) return;
        boxProgress.GameObject.SetActive(true);
        // Made transparent at once, since the fade itself waits 0.4 s and the panel would
        // otherwise show during that wait.
        boxProgress.Alpha = 0f;
        boxProgress.TweenAlpha(1f, 0.3f).SetDelay(0.4f);
    }

    private void HideBoxProgress()
    {
        if (boxProgress == null) return;
        var box = boxProgress;
        // Stops the delayed fade-in first, as two tweens on one alpha would work against each
        // other.
        Tween.KillAll(box);
        box.TweenAlpha(0f, 0.3f).OnComplete(() => { if (box.IsAlive()) box.GameObject.SetActive(false); });
    }

    // ---- buttons ----------------------------------------------------------------------------------------

    public void OnClickNext()
    {
        if (!_canClick || _paying) return;
        _canClick = false;
        Analytics.Instance?.LogEvent("Result_skip");
        StartCoroutine(Payout(_bonusCoin, 1.5f));
    }

    public void OnClickAds()
    {
        // Once a payout runs or the player replays, the offer is over: one payout per level.
        if (!_canClick || _paying) return;
        Analytics.Instance?.LogEvent("x3money_clicked");
        Ads.SendRvClicked(RvLocation);
        Ads.ShowRewardedVideo(RvLocation, state =>
        {
            // The video ends well after the press, so everything is tested again: the screen may
            // be gone, or Next or Replay may have been taken meanwhile. Any state but Watched
            // returns with the offer still open.
            if (state != RewardedVideoState.Watched || !this.IsAlive() || !_canClick || _paying) return;
            _canClick = false;
            Analytics.Instance?.LogEvent("x3money_watched");
            Ads.SendRvWatched(RvLocation);
            StartCoroutine(Payout(Multiplier * _bonusCoin, 1f));
        });
    }

    /// <summary>
    /// Pays amount and then leaves through Next. t is a speed factor: the pause before the flight
    /// is 0.7 / t, so 0.7 s after a video (t = 1) and about 0.47 s after the Next button (t = 1.5).
    /// </summary>
    private IEnumerator Payout(int amount, float t)
    {
        _paying = true;
        StopClaimPulse();
        PaidSoFar = 0;
        SetInteractable(false);
        dark?.GameObject.SetActive(true);
        if (dark != null) { dark.Alpha = 0f; dark.TweenAlpha(0.45f, 0.25f); }
        gemReward?.GameObject.SetActive(true);

        // Booked first, so quitting during the animation loses nothing; the bar counts up from the old balance.
        var p = P;
        int balance = p?.CoinAmount ?? 0;
        if (p != null)
        {
            // Added as long and capped, so a balance near int.MaxValue stops there instead of
            // wrapping to a negative number.
            p.CoinAmount = (int)Math.Min((long)balance + amount, int.MaxValue);
            Kestrova.DailyQuestProgress.Count(Kestrova.DailyQuest.EarnCoins, amount);
        }
        UIGlobal.BeginCountUp(balance);
        _countingUp = true;
        var pieces = gemReward != null
            ? CoinBurst.Burst(gemReward.Transform, DiamondCount, t, diamondPrefab != null ? parent => diamondPrefab.Instantiate(parent) : MakeDiamond)
            : new List<Transform>();
        yield return new WaitForSeconds(0.7f / t);
        // Taken before the flight, since both the share of each piece and the test for the last
        // one depend on the full count.
        int k = pieces.Count;
        yield return CoinBurst.FlyToCoinBar(pieces, t, index =>
        {
            PaidSoFar += ResultRules.CoinsOfPiece(amount, k, index);
            UIGlobal.ShowCoinAmount(balance + PaidSoFar);
            if (index == k - 1) CoinsLanded();
        });
        // Makes the total exact whatever the pieces added up to, for instance when gemReward is
        // null and no piece flew.
        PaidSoFar = amount;
        EndCountUp();
        Next();
    }

    private bool _countingUp;

    /// <summary>
    /// Pairs with BeginCountUp. The flag makes a second call do nothing: Payout calls this at its
    /// end and OnDisable calls it again, and a screen that never paid leaves the bar alone.
    /// </summary>
    private void EndCountUp()
    {
        if (!_countingUp) return;
        _countingUp = false;
        UIGlobal.EndCountUp();
    }

    protected override void OnDisable()
    {
        // A screen closed mid-animation must hand the bar back to the real balance.
        EndCountUp();
        base.OnDisable();
    }

    private void CoinsLanded()
    {
        var bar = UIGlobal.instance;
        if (bar?.coinAnimTarget != null) bar.coinAnimTarget.TweenPunchScale(new Vector3(0.3f, 0.3f, 0), 0.35f, 6);
        if (sparkleLayer != null && sparkleLayer.ScreenToLocal(new Vector2(UIGlobal.CoinAnimationTarget.X, UIGlobal.CoinAnimationTarget.Y), out var local))
            ParticlePresets.UISparkleBurst(sparkleLayer.Transform, local).Play();
        SoundManager.Instance?.PlaySFX("sparkle");
    }


    // ---- routing ----------------------------------------------------------------------------------------

    /// <summary>Where the player goes after the payout.</summary>
    public void Next()
    {
        ResultLevel.ResetAdOptions?.Invoke();
        HideBoxProgress();
        Replayed = false;
        ResultLevel.DestroyLooseSprinkles?.Invoke();

        var m = M;
        var p = P;
        bool vip = _level?.Vip == true;
        bool free = _level?.FreeStyle == true;
        int level = p?.Level ?? 1;
        // The order of the tests is the priority: a due gift beats the chest room, and both return
        // before the interstitial.
        if (ResultRules.GiftDue(vip, level, Rate))
        {
            m?.ShowLoading(false, 1f, () => { Close(); M?.OpenScene(SceneID.Gift, null, SceneOpenType.Additive); });
            return;
        }
        if (!vip && !free && (p?.KeyAmount ?? 0) >= 3)
        {
            m?.ShowLoading(false, 1f, () => { Close(); M?.OpenScene(SceneID.ChestRoom, null, SceneOpenType.Additive); });
            return;
        }
        m?.ShowPopupShield();
        Ads.ShowInterstitial(() =>
        {
            var mm = M;
            mm?.HidePopupShield();
            if (mm == null) return;
            mm.ShowLoading(false, 1f, PlayOn);
        }, InterstitialPlace);
    }

    private void PlayOn()
    {
        Close();
        var m = M;
        var p = P;
        if (m == null) return;
        // FirstTwoTimeGoStore rises by one per detour, so the shop opens this way only while the
        // count is 0 or 1; otherwise the bakery follows.
        if (p != null && ShopWorthVisiting() && p.FirstTwoTimeGoStore < 2)
        {
            m.CloseScene(SceneID.Home);
            m.OpenScene(SceneID.Shop, null, SceneOpenType.Additive);
            p.FirstTwoTimeGoStore += 1;
            return;
        }
        // Evaluated after Close, which forgets a free-style level; asked earlier, it could still
        // find that level's object.
        bool noLevelKept = !(ResultLevel.Current?.LevelObject).IsAlive();
        m.OpenScene(SceneID.UIBakery, noLevelKept, SceneOpenType.Additive);
    }

    /// <summary>Some kind of tool the player can afford the next one of and does not own completely.</summary>
    public static bool ShopWorthVisiting()
    {
        var shop = ShopManager.Instance;
        var glaze = GlazeManager.Instance;
        return (shop != null && shop.PastryBagsUnlockable && !shop.AllPastryBagsUnlocked) ||
               (shop != null && shop.SprinkleBottleUnlockable && !shop.AllSprinklBottleUnlocked) ||
               (glaze != null && glaze.Unlockable && !glaze.AllUnlocked);
    }

    public void Replay()
    {
        if (!_canClick || _paying) return;
        _canClick = false;
        SetInteractable(false);
        StopClaimPulse();
        var p = P;
        if (p != null)
        {
            // The win has already moved the profile on, so one step back makes the same level
            // current again.
            if (_level?.Vip == true) p.VipLevel -= 1;
            else p.Level -= 1;
            Analytics.Instance?.LogEvent($"level_{p.Level}_replay");
        }
        HideBoxProgress();
        ResultLevel.BonusScore = ReplayBonus;
        Ads.ShowInterstitial(() =>
        {
            M?.ShowLoading(false, 1f, () =>
            {
                var levelObject = ResultLevel.Current?.LevelObject;
                // Destroyed before Forget, while the object can still be reached through
                // ResultLevel.Current.
                if (levelObject.IsAlive()) GameObject.Destroy(levelObject!);
                ResultLevel.Forget();
                var m = M;
                m?.CloseScene(SceneID.GiveCake); // a free-style order's delivery lies under the result
                m?.CloseScene(SceneID.Result);
                m?.ReloadScene(SceneID.Gameplay, null);
                m?.OpenScene(SceneID.Home, null, SceneOpenType.Additive);
            });
        }, InterstitialPlace);
        Replayed = true;
    }

    /// <summary>
    /// Takes down the result together with the delivery and gameplay scenes. Only a free-style
    /// level is forgotten here; for others PlayOn still asks ResultLevel.Current whether a level
    /// object was kept.
    /// </summary>
    public void Close()
    {
        var m = M;
        m?.CloseScene(SceneID.GiveCake);
        m?.CloseScene(SceneID.Result);
        m?.CloseScene(SceneID.Gameplay);
        if (_level?.FreeStyle == true)
        {
            ResultLevel.Forget();
            if (AssetManager.Instance is { } assets) assets.ClientName = "";
        }
    }

    // ---- helpers ----------------------------------------------------------------------------------------

    private Tween _claimPulse;

    public bool ClaimPulsing => _claimPulse.IsActive();

    // The offer breathes while a video is ready; the checker stops it when the video goes away.
    private void StartClaimPulse()
    {
        if (xcoinButton == null || _paying || !xcoinButton.Interactable) return;
        _claimPulse.Kill();
        _claimPulse = xcoinButton.Transform.TweenScale(1.06f, 0.55f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    private void StopClaimPulse()
    {
        // Leaves the scale alone when no pulse runs; resetting it to 1 regardless would interfere
        // with the growth started by PopupSequence.
        if (!_claimPulse.IsActive()) return;
        _claimPulse.Kill();
        if (xcoinButton != null) xcoinButton.Transform.LocalScale = Vector3.One;
    }

    private static void SetShown(Button? b, bool shown, float? scale = null)
    {
        if (b == null) return;
        b.GameObject.SetActive(shown);
        if (scale.HasValue) b.Transform.LocalScale = new Vector3(scale.Value, scale.Value, 1);
    }

    private void SetInteractable(bool on)
    {
        if (nextButton != null) nextButton.Interactable = on;
        if (restartButton != null) restartButton.Interactable = on;
        // Works one way: passing false locks the offer, passing true does not unlock it.
        if (xcoinButton != null && !on) xcoinButton.Interactable = false;
    }

    private void PopStar(UiImage star)
    {
        var t = star.Transform;
        t.LocalScale = new Vector3(0.2f, 0.2f, 1);
        t.TweenScale(1f, 0.35f).SetEase(Ease.OutBack);
        // The second argument rises with the star's index: 1.15 for star 1 and 1.3 for star 2.
        SoundManager.Instance?.PlaySFX("pop", 1f + 0.15f * Array.IndexOf(starsOld, star));
    }
}
