/*
 * Runs one visit to the chest room, from the drawing of the top prize to the way back to the
 * bakery. Awake builds and wires the room, and Init resets the visit's state through Shown. A tap
 * reaches OpenChest, which books the prize first and plays the key, lid and coins afterwards. The
 * counts of keys left and chests opened drive the rest: Refresh reads them to pick the bottom
 * panel, and GetKey refills the keys after a watched video. Close can be reached from two buttons
 * and the back button, and works once.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;
using UiImage = Engine.UI.Image;

namespace Pavo;

/// <summary>
/// The chest room: nine chests, three keys, one chest per key. One chest holds the top prize, and it is the
/// one opened at the drawn turn, whichever the player taps. A video refills the keys; after nine chests only
/// the way out is left. Every visit starts fresh with three keys (the room is built again each time).
/// </summary>
public partial class UIChestRoom : Scene
{
    public const string VideoPlace = "get_key";
    public const string InterstitialPlace = "chestroom";

    public ChestItemView[] chestArray = Array.Empty<ChestItemView>();
    public GameObject?[] keyArray = new GameObject?[ChestRoomRules.KeysPerVisit];
    public GameObject? keyGroup;
    public GameObject? watchAdsGroup;
    public GameObject? closeGroup;
    public GameObject? bestCoin;
    public Text? cointext;
    public UiImage? bestSkin;
    public Transform? confetti;
    public Button? noThankButton;
    public Button? watchButton;
    public Button? closeButton;
    /// <summary>Says so when the player came in with more keys than a visit uses.</summary>
    public Text? extraKeysNote;
    public RewardStage? stage;
    public CollectEffect? collectEffect;

    /// <summary>
    /// Keys left in this visit. It starts at the full number whatever the profile holds, and is
    /// written back to the profile at each opening.
    /// </summary>
    public int _keyAmount;
    /// <summary>
    /// Chests opened so far, which is also the zero-based number of the next opening;
    /// _topPrizeIndex is compared with it.
    /// </summary>
    public int _openCount;
    public GiftItem? _topReward;
    /// <summary>
    /// Stays null when the top prize is coins or its skin has no entry, and ShowTopPrize then shows
    /// a coin amount.
    /// </summary>
    public Sprite? _topSkinSprite;
    public int _topPrizeIndex;
    /// <summary>
    /// The three coin amounts from which a chest without the top prize draws.
    /// </summary>
    public readonly List<int> _gems = new();
    public float _startTime;
    private Sequence _mySequence;
    /// <summary>
    /// Set once the player leaves; from then on neither another Close nor a tap on a chest has any
    /// effect.
    /// </summary>
    private bool _closing;
    /// <summary>
    /// Keeps the ad impression and the delayed link to one run each time the keys are used up,
    /// however often Refresh is called.
    /// </summary>
    private bool _adShownForEmpty;

    private static Profile? P => Profile.Instance;
    private static SceneManager? M => SceneManager.Instance;
    private static InComeData? Income => Config.Instance?.InComeData;

    public UIChestRoom() { aliveAfterClose = false; }

    protected override void Awake()
    {
        // The layout has to exist before the lines below, which hook up its buttons and animate
        // its chests.
        if (chestArray.Length == 0) BuildLayout();
        foreach (var c in chestArray) c.Init(OpenChest);
        watchButton?.OnClick.AddListener(GetKey);
        noThankButton?.OnClick.AddListener(Close);
        closeButton?.OnClick.AddListener(Close);
        StartIdleWave();
    }

    public override void Init(object? data) => Shown();

    public override void OnBackButtonPressed() => Close();

    /// <summary>
    /// Sets up the whole visit before touching the cover or the panel, so a failure in those two
    /// finds the keys, amounts and prize already in place.
    /// </summary>
    private void Shown()
    {
        _startTime = Time.RealtimeSinceStartup;
        _closing = false;
        _keyAmount = ChestRoomRules.KeysPerVisit;
        _openCount = 0;
        // A visit uses three keys; more than that are given up at the first opening, and the room says so.
        int held = P?.KeyAmount ?? 0;
        if (extraKeysNote != null)
        {
            extraKeysNote.GameObject.SetActive(held > ChestRoomRules.KeysPerVisit);
            extraKeysNote.Value = Localization.Format("CHEST_EXTRA_KEYS", held);
        }
        UIGlobal.ShowCoinInfo();
        noThankButton?.GameObject.SetActive(false);
        _gems.Clear();
        var income = Income;
        _gems.Add(income?.OpenChest?.Gem1 ?? 10);
        _gems.Add(income?.OpenChest?.Gem2 ?? 20);
        _gems.Add(income?.OpenChest?.Gem3 ?? 50);
        _topPrizeIndex = GetTopPrizeIndex();

        var p = P;
        int topGem = income?.TopPrizeGem ?? 300;
        var drawn = GiftPrizes.Draw(income?.OpenChest?.TopPrizes, p?.OpenChestCount ?? 0, topGem);
        // Coins are used as drawn. Anything else is first matched to the player's profile, so the
        // checks below look at the resolved prize and not at the draw.
        _topReward = drawn.type == GiftItemType.Gem || p == null ? drawn : GiftPrizes.Resolve(drawn, p, topGem, petsAsRandom: false);
        _topSkinSprite = null;
        if (_topReward.type != GiftItemType.Gem && GiftPrizes.Entry(_topReward) is { } entry)
            _topSkinSprite = SkinIcons.Get(_topReward.type, entry);
        ShowTopPrize();
        // Raised after the draw, which therefore sees the number of earlier visits: 0 on the first
        // one.
        if (p != null) p.OpenChestCount += 1;

        Analytics.Instance?.LogEvent("ChestRoom_open");
        Analytics.Instance?.LogEvent(_topReward.type == GiftItemType.Gem ? $"Chest_{_topReward.gem}" : $"Chest_{_topReward.type}_{_topReward.id}");
        try
        {
            M?.HideLoading();
            Refresh();
        }
        catch (Exception e)
        {
            // The room stays usable even if the cover or the panel fails.
            Log.Error($"Chest room: {e.Message}");
            Analytics.Instance?.LogEvent("exception_1");
            Analytics.Instance?.LogEvent("exception_4");
        }
    }

    private void ShowTopPrize()
    {
        // A skin lacking a picture counts as coins for this card alone; _topReward is unchanged,
        // and that is what OpenChest grants.
        bool skin = _topReward!.type != GiftItemType.Gem && _topSkinSprite != null;
        if (bestSkin != null)
        {
            bestSkin.Sprite = _topSkinSprite;
            bestSkin.GameObject.SetActive(skin);
            // Starts from nothing and overshoots a little before settling at full size.
            if (skin) { bestSkin.Transform.LocalScale = Vector3.Zero; bestSkin.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack); }
        }
        bestCoin?.SetActive(!skin);
        if (!skin)
        {
            // A skin without a picture still shows as what it is worth to the player: coins it would cost.
            int amount = _topReward.type == GiftItemType.Gem ? _topReward.gem : Income?.TopPrizeGem ?? 300;
            cointext?.SetNumber(amount);
            if (bestCoin != null) { bestCoin.Transform.LocalScale = Vector3.Zero; bestCoin.Transform.TweenScale(1f, 0.5f).SetEase(Ease.OutBack); }
        }
    }

    /// <summary>In which opening of this visit the top prize lies.</summary>
    public int GetTopPrizeIndex()
    {
        var chest = Income?.OpenChest;
        var rng = Runtime.Current.Random;
        // Without a config the two percentages fall back to 0 and 5.
        return ChestRoomRules.TopPrizeIndex(chest?.TopPrize3FirstKeyPercent ?? 0, chest?.TopPrize3AfterKeyPercent ?? 5,
            () => rng.Value, (a, b) => rng.Range(a, b));
    }

    /// <summary>
    /// Opens a chest for one key. The prize depends on how many were opened before, not on which
    /// chest was tapped.
    /// </summary>
    public void OpenChest(ChestItemView chest)
    {
        if (_keyAmount <= 0 || chest.opened || _closing) return;
        // Must be read before the count goes up: with an index of 4, the fifth chest opened holds
        // the top prize.
        bool best = _openCount == _topPrizeIndex;
        var prize = best ? _topReward! : GiftPrizes.Coins(_gems[Runtime.Current.Random.Range(0, _gems.Count)]);
        _openCount += 1;
        _keyAmount -= 1;
        var p = P;
        // Overwrites the profile's keys rather than taking one off, so a player who came with 5
        // has 2 after the first opening.
        if (p != null) p.KeyAmount = _keyAmount;
        extraKeysNote?.GameObject.SetActive(false);

        // Booked at once; the key flies to the lock and the lid opens while the player watches.
        int balance = p?.CoinAmount ?? 0;
        var granted = p != null ? GiftPrizes.Grant(prize, p) : prize;
        // From here on the code goes by what Grant returned, not by the prize that was put in.
        chest.SetItem(granted, best, granted.type == GiftItemType.Gem ? null : _topSkinSprite);
        chest.opened = true;
        // The count is already lowered, so it is the index of the key just used: going from 3 to 2
        // sends off slot 2. The flight must start before Refresh hides that icon.
        var key = FlyKey(chest, _keyAmount);
        Runtime.Current.Scheduler.Delay(key ? KeyFlight : 0f, () =>
        {
            if (!this.IsAlive()) return;
            chest.OpenEffect();
            if (best && confetti != null) Engine.Particles.ParticlePresets.UIConfettiBurst(confetti, new Vector2(0, 300)).Play();
            if (granted.type == GiftItemType.Gem) CoinsFromChest(chest, balance, granted.gem);
        }, owner: this);
        Refresh();
        // The idle bounce rests from the first opening on; GetKey starts it again after a video.
        if (_mySequence.IsActive()) _mySequence.Pause();
    }

    /// <summary>
    /// Shared by the flight, the removal of the flying key and the lid's delay, so the chest opens
    /// as the key arrives.
    /// </summary>
    private const float KeyFlight = 0.35f;

    /// <summary>The used key leaves its slot and flies into the chest's lock.</summary>
    private bool FlyKey(ChestItemView chest, int slot)
    {
        // False means no key will fly, and the caller then opens the lid without the wait.
        if (slot < 0 || slot >= keyArray.Length || keyArray[slot] == null || chest.cell == null) return false;
        var icon = keyArray[slot]!;
        // A copy flies, leaving the real icon in its slot for Refresh to hide now and show again
        // after a refill.
        var flying = GameObject.Instantiate(icon, canvas!.Transform, worldPositionStays: true);
        flying.SetActive(true);
        var b = chest.cell.ScreenBounds;
        var t = flying.Transform;
        // Screen bounds are used directly as a world position, which relies on the canvas having
        // screen pixels as its world units.
        t.TweenPosition(new Vector3(b.X + b.Width * 0.5f, b.Y + b.Height * 0.45f, 0), KeyFlight).SetEase(Ease.InCubic);
        t.TweenScale(0.6f, KeyFlight);
        t.TweenLocalEuler(new Vector3(0, 0, -90f), KeyFlight);
        Runtime.Current.Scheduler.Delay(KeyFlight, () => { if (flying.IsAlive()) GameObject.Destroy(flying); }, owner: this);
        return true;
    }

    private void CoinsFromChest(ChestItemView chest, int balance, int amount)
    {
        // Leaves before BeginCountUp, so a missing effect can't start a count that nothing ends.
        if (collectEffect?.group == null || chest.cell == null) return;
        var b = chest.cell.ScreenBounds;
        collectEffect.group.Position = new Vector3(b.X + b.Width * 0.5f, b.Y + b.Height * 0.5f, 0);
        // Every begin needs its end: Play is handed EndCountUp, and OnDisable calls it if the room
        // goes while coins are still flying.
        UIGlobal.BeginCountUp(balance);
        collectEffect.Play(UIGlobal.CoinAnimationTarget, balance, amount, UIGlobal.SoftCurrencyText, 1.6f, UIGlobal.EndCountUp);
    }

    /// <summary>Shows the bottom panel for the keys left.</summary>
    public void Refresh()
    {
        // One value is compared three times, so at most one of the groups is on. With 2 keys left
        // in the key panel, icons 0 and 1 stay lit.
        var panel = ChestRoomRules.Panel(_openCount, _keyAmount);
        closeGroup?.SetActive(panel == ChestRoomPanel.Close);
        keyGroup?.SetActive(panel == ChestRoomPanel.Keys);
        watchAdsGroup?.SetActive(panel == ChestRoomPanel.WatchAd);
        if (panel == ChestRoomPanel.Keys)
            for (int i = 0; i < keyArray.Length; i++) keyArray[i]?.SetActive(i < _keyAmount);
        if (panel == ChestRoomPanel.WatchAd && !_adShownForEmpty)
        {
            _adShownForEmpty = true;
            Ads.SendRvImpression(VideoPlace);
            float delay = Config.Instance?.DelayDisplaySkipButtonTime ?? 1f;
            // The wait runs on real time, and the room may be gone when it ends, hence the check
            // inside.
            Runtime.Current.Scheduler.Delay(delay, () =>
            {
                if (noThankButton == null || !this.IsAlive()) return;
                noThankButton.GameObject.SetActive(true);
                noThankButton.Transform.LocalScale = Vector3.Zero;
                noThankButton.Transform.TweenScale(1f, 0.4f).SetEase(Ease.OutBack);
            }, realtime: true, owner: this);
        }
        // Clears the flag and the link, so the next time the keys run out the impression is sent
        // and the wait starts afresh.
        if (panel != ChestRoomPanel.WatchAd) { _adShownForEmpty = false; noThankButton?.GameObject.SetActive(false); }
    }

    /// <summary>The watch-ad button: three more keys.</summary>
    public void GetKey()
    {
        Analytics.Instance?.LogEvent("ChestRoom_ad_clicked");
        Ads.SendRvClicked(VideoPlace);
        Ads.ShowRewardedVideo(VideoPlace, state =>
        {
            // Any outcome but a fully watched video leaves the keys as they were.
            if (state != RewardedVideoState.Watched || !this.IsAlive()) return;
            Ads.SendRvWatched(VideoPlace);
            Analytics.Instance?.LogEvent("ChestRoom_ad_watched");
            // The last number tells the refills apart: after 3 opened chests it is 1, after 6 it
            // is 2.
            if (_topReward != null)
                Analytics.Instance?.LogEvent($"Chest_{_topReward.type}_{TopId}_RW_{(_openCount < 6 ? 1 : 2)}");
            // Sets the count instead of adding to it. The profile isn't touched here; the next
            // opening writes 2 to it.
            _keyAmount = ChestRoomRules.KeysPerVisit;
            Refresh();
            if (_mySequence.IsActive()) _mySequence.Play();
        });
    }

    public void Close()
    {
        var m = M;
        // The manager is checked before the flag is set, because BackToBakery does nothing without
        // one and the room would be left locked.
        if (m == null || _closing) return;
        _closing = true;
        var a = Analytics.Instance;
        a?.LogEvent("ChestRoom_skip");
        // The ending shows how far the player got: up to 3 chests give Skip, 4 to 6 give Skip1, 7
        // or more give Skip2.
        if (_topReward != null)
            a?.LogEvent($"Chest_{_topReward.type}_{TopId}_{(_openCount < 4 ? "Skip" : _openCount < 7 ? "Skip1" : "Skip2")}");
        a?.LogEvent("ChestRoom_close", "duration", Time.RealtimeSinceStartup - _startTime);
        RewardLook.BackToBakery(SceneID.ChestRoom, InterstitialPlace);
    }

    /// <summary>
    /// Coins have their amount as the id, such as 300, written the same in any language. Needs
    /// _topReward to be set, which both callers check.
    /// </summary>
    private string TopId => _topReward!.type == GiftItemType.Gem ? _topReward.gem.ToString(System.Globalization.CultureInfo.InvariantCulture) : _topReward.id;

    /// <summary>The chests take turns to bounce, over and over, until one is opened.</summary>
    private void StartIdleWave()
    {
        // After a second's rest each chest takes 0.1 + 0.1 + 0.03 = 0.23 seconds, so nine chests
        // make a round of about 3.07 seconds.
        _mySequence = Tween.Sequence();
        _mySequence.AppendInterval(1f);
        foreach (var c in chestArray)
        {
            var t = c.model;
            if (t == null) continue;
            _mySequence.Append(t.TweenScale(1.1f, 0.1f));
            _mySequence.AppendInterval(0.1f);
            _mySequence.Append(t.TweenScale(1f, 0.03f));
        }
        // Loops without end, so it is linked to the room's object to stop when that is destroyed.
        _mySequence.SetLoops(-1).SetLink(GameObject);
    }

    protected override void OnDisable()
    {
        if (collectEffect != null && collectEffect.Playing) UIGlobal.EndCountUp();
        base.OnDisable();
    }
}
