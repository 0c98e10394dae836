using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The coin bar that floats over every screen. Created on the first <see cref="CheckInit"/> and never
/// destroyed; screens only say whether it should be visible (<see cref="ShowCoinInfo"/>,
/// <see cref="HideCoinInfo"/>) and the bar slides in or out on its own, one move at a time.
/// </summary>
public class UIGlobal : Scene
{
    public static readonly Vector2 ShownPosition = new(5, -40);
    public static readonly Vector2 HiddenPosition = new(0, 150);
    /// <summary>The bar's width in canvas units, from its left end at <see cref="ShownPosition"/> + 36.</summary>
    public const float BarWidth = 300f;
    /// <summary>Lowest edge of the shown bar, in canvas units below the top: screens place what sits under it.</summary>
    public const float ShownBottom = 170f;
    public const float MoveDuration = 0.3f;
    /// <summary>Above every screen, below the popup dimmer.</summary>
    public const int SortAboveScenes = 450;

    public Text? coinText;
    public Text? coinTextShadow;
    public RectTransform? coinTransform;
    public Transform? coinAnimTarget;

    public bool coinInfoVisible;
    public bool animatingCoinInfo;

    private static PerRuntime<bool> s_initialized;
    private static PerRuntime<bool> s_showCoinInfo;
    private static PerRuntime<int> s_countUps;
    private static PerRuntime<UIGlobal?> s_instance;

    private EventManager? _bus;
    private readonly Action<object?> _onCoins;
    private readonly Action<object?> _onReloaded;

    public UIGlobal()
    {
        _onCoins = OnCoinAmountChanged;
        _onReloaded = OnProfileReloaded;
    }

    /// <summary>The global scene has been requested or has started.</summary>
    public static bool initialized { get => s_initialized.Value; set => s_initialized.Value = value; }
    /// <summary>The bar should be visible.</summary>
    public static bool showCoinInfo { get => s_showCoinInfo.Value; set => s_showCoinInfo.Value = value; }
    /// <summary>The live bar, or null.</summary>
    public static UIGlobal? instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>While a count-up runs the bar shows what the animation says, not the (already booked) balance.</summary>
    public static bool CountingUp => s_countUps.Value > 0;

    /// <summary>Coins are booked before they fly in; the bar keeps showing <paramref name="shown"/> and counts up
    /// through <see cref="ShowCoinAmount"/> until <see cref="EndCountUp"/>.</summary>
    public static void BeginCountUp(int shown)
    {
        s_countUps.Value += 1;
        ShowCoinAmount(shown);
    }

    /// <summary>Ends a count-up and shows the real balance.</summary>
    public static void EndCountUp()
    {
        s_countUps.Value = Math.Max(0, s_countUps.Value - 1);
        // Screens closing as the game quits end their count-ups too; the profile is gone by then.
        if (!CountingUp && !Singleton<Profile>.IsShuttingDown) instance?.Refresh();
    }

    public override int SortOrderOffset => SortAboveScenes;

    public override bool TakesBackKey => false;

    protected override void Awake()
    {
        if (coinTransform == null) BuildLayout();
        initialized = true;
        s_instance.Value = this;
        // Started through the boot: begin out of view above the top edge.
        if (SceneManager.Initialized && coinTransform != null) coinTransform.AnchoredPosition = HiddenPosition;
    }

    protected override void OnEnable()
    {
        _bus = EventManager.Instance;
        _bus?.Subscribe(EventType.CoinAmountChanged, _onCoins);
        _bus?.Subscribe(EventType.ProfileReloaded, _onReloaded);
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_bus.IsAlive())
        {
            _bus!.Unsubscribe(EventType.CoinAmountChanged, _onCoins);
            _bus.Unsubscribe(EventType.ProfileReloaded, _onReloaded);
        }
        _bus = null;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    // ---- static operations -----------------------------------------------------------------------------

    /// <summary>Makes sure the global scene exists (requests it once).</summary>
    public static void CheckInit()
    {
        if (initialized) return;
        initialized = true;
        SceneManager.Instance?.OpenScene(SceneID.GlobalUI, null, SceneOpenType.Additive);
    }

    public static void ShowCoinInfo()
    {
        CheckInit();
        showCoinInfo = true;
    }

    /// <summary>Same as <see cref="ShowCoinInfo"/>.</summary>
    public static void s() => ShowCoinInfo();

    public static void HideCoinInfo()
    {
        CheckInit();
        showCoinInfo = false;
    }

    /// <summary>Same as <see cref="HideCoinInfo"/>.</summary>
    public static void Hide() => HideCoinInfo();

    /// <summary>Shows a number without reading the profile (count-ups while coins fly in), with a flash vibration.</summary>
    public static void ShowCoinAmount(int n)
    {
        var bar = instance;
        if (bar == null) return;
        bar.coinText?.SetNumber(n);
        bar.coinTextShadow?.SetNumber(n);
        Utils.Instance?.VibrateFlash();
    }

    /// <summary>Where flying coins aim: the target's position in screen pixels (interface world space).</summary>
    public static Vector3 CoinAnimationTarget
    {
        get
        {
            var bar = instance;
            if (bar?.coinAnimTarget == null) return new Vector3(Screen.Width * 0.15f, Screen.Height * 0.95f, 0);
            return bar.coinAnimTarget.Position;
        }
    }

    public static Text? SoftCurrencyText => instance?.coinText;

    // ---- the bar -------------------------------------------------------------------------------------

    private void OnCoinAmountChanged(object? data) => Refresh();

    private void OnProfileReloaded(object? data) => Refresh();

    private void Refresh()
    {
        if (CountingUp) return;
        int coins = Profile.Instance?.CoinAmount ?? 0;
        coinText?.SetNumber(coins);
        coinTextShadow?.SetNumber(coins);
    }

    protected override void Update()
    {
        if (animatingCoinInfo || coinTransform == null) return;
        bool want = showCoinInfo;
        if (coinInfoVisible == want) return;
        coinInfoVisible = want;
        animatingCoinInfo = true;
        coinTransform.TweenAnchoredPosition(want ? ShownPosition : HiddenPosition, MoveDuration)
            .OnComplete(() => animatingCoinInfo = false);
    }

    public override void AnimateIn() =>
        Runtime.Current.Scheduler.Delay(MoveDuration, () => SceneManager.Instance?.OnSceneAnimatedIn(this), owner: this);

    public override void AnimateOut() =>
        Runtime.Current.Scheduler.Delay(MoveDuration, () => SceneManager.Instance?.OnSceneAnimatedOut(this), owner: this);

    private void BuildLayout()
    {
        var T = UiTheme.Default;
        canvas = UiBuilder.Canvas("UI", 0, Transform);
        var holder = UiBuilder.Node(canvas.Transform, "CoinInfo", new Vector2(420, 130));
        holder.AnchorMin = holder.AnchorMax = new Vector2(0, 1);
        holder.Pivot = new Vector2(0, 1);
        holder.AnchoredPosition = ShownPosition;
        coinTransform = holder;

        // Narrow enough to stay clear of the play screen's target card in the middle of the top edge.
        var pill = UiBuilder.Panel(holder.Transform, "Bar", Color.White, new Vector2(BarWidth, 112), 56);
        pill.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(BarWidth, 112), new Vector2(36, 0), new Vector2(0, 0.5f));
        var plate = UiBuilder.Image(pill.Transform, "Inner", SpriteFactory.RoundedRect(44), T.Track);
        plate.RaycastTarget = false;
        plate.RectTransform.Stretch(60, 14, 14, 14);
        var coin = UiBuilder.Image(pill.Transform, "Coin", SpriteFactory.Coin(128), Color.White);
        coin.RaycastTarget = false;
        coin.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(118, 118), new Vector2(-16, 0), new Vector2(0, 0.5f));
        coinAnimTarget = coin.Transform;

        var amountSize = new Vector2(BarWidth - 125, 96);
        coinTextShadow = UiBuilder.Label(pill.Transform, "AmountShadow", "0", 60, T.PrimaryDark.WithAlpha(0.25f), bold: true,
            TextAnchor.MiddleCenter, amountSize);
        coinTextShadow.RectTransform.Place(new Vector2(0, 0.5f), amountSize, new Vector2(110, -5), new Vector2(0, 0.5f));
        coinText = UiBuilder.Label(pill.Transform, "Amount", "0", 60, T.Text, bold: true, TextAnchor.MiddleCenter, amountSize);
        coinText.RectTransform.Place(new Vector2(0, 0.5f), amountSize, new Vector2(110, -1), new Vector2(0, 0.5f));
        foreach (var t in new[] { coinText, coinTextShadow }) { t.BestFit = true; t.MaxSize = 60; t.MinSize = 36; }
    }
}
