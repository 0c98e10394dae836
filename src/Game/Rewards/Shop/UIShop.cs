/*
 * Runs the shop: which tab is open, what its cards and preview show, and how a random skin is
 * bought. Awake wires the buttons, OnEnable picks the first tab, and ShowTab then refreshes
 * everything that depends on the kind. A random unlock picks a card, scrolls to its page, waits
 * briefly and buys it, and _pendingView locks the tabs and the unlock button meanwhile. Cards
 * report a new selection through the Change methods, which show the preview again. Close ends a
 * waiting purchase before it leaves for the bakery.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Engine.UI;

namespace Pavo;

/// <summary>
/// The shop: four tabs (pastry bags, sprinkle bottles, glaze jugs, pets) of two pages of six skins, a preview of
/// the selected skin at work, and one unlock button per tab that buys a random skin the player doesn't own at a
/// price that rises with every purchase of the kind. Owned skins can be used freely. Closing returns to the bakery.
/// </summary>
public partial class UIShop : Scene
{
    /// <summary>
    /// Two pages of six: the layout makes this many cards per list, and a catalogue entry beyond
    /// them has no card and cannot be picked.
    /// </summary>
    public const int ItemsPerKind = 12;
    /// <summary>
    /// Used both to place the cards and to work out which page a card is on, so the two always
    /// agree.
    /// </summary>
    public const float PageWidth = 1080f;

    private static PerRuntime<UIShop?> s_instance;
    /// <summary>
    /// A destroyed shop counts as none, even while the slot still holds it.
    /// </summary>
    public static UIShop? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    /// <summary>
    /// Indexed like Tabs, as are the count copies.
    /// </summary>
    public Button?[] tabButtons = new Button?[4];
    public ShopItemView[] characterItems = Array.Empty<ShopItemView>();
    public ShopItemView[] storageItems = Array.Empty<ShopItemView>();
    public ShopItemView[] glazeItems = Array.Empty<ShopItemView>();
    public ShopItemView[] petItems = Array.Empty<ShopItemView>();
    public ScrollRect? scrollIcingPipe, scrollStorage, scrollGalzeTool, scrollPet;
    public Text? priceText;
    public Text? shortText;
    public Button? unlockRandomBtnMoney;
    public GameObject? buttonEffect;
    public Text? pastryBagItemCountText, sprinkleItemCountText, glazeToolItemCountText, petItemCountText;
    public IShopPreview? pastryBagPreview, sprinkleBottlePreview, glazePreview, petPreview;
    public Button? closeButton;
    /// <summary>
    /// The card to refresh when another is chosen, so that its selected mark goes away. Null when
    /// no card of the open tab is selected.
    /// </summary>
    public ShopItemView? _selectedSkin;
    /// <summary>
    /// True from OnEnable until Close. It makes a second Close do nothing and stops a late
    /// purchase.
    /// </summary>
    public bool _active;
    public float _startTime;

    /// <summary>The tab on show.</summary>
    public GiftItemType OpenTab { get; private set; } = GiftItemType.IcingBag;
    /// <summary>A random unlock is scrolling toward its skin (the button waits).</summary>
    public bool Unlocking => _pendingView != null;

    /// <summary>
    /// The open tab's unlock method. The button has one listener that reads this at the moment of
    /// the click, so changing tabs needs no rewiring.
    /// </summary>
    private Action? _unlock;
    private Tween _scroll;
    private TimerHandle _pendingBuy;
    /// <summary>
    /// The card chosen by a random unlock until it is bought or the shop closes; being set is what
    /// makes Unlocking true.
    /// </summary>
    private ShopItemView? _pendingView;

    private static Profile? P => Profile.Instance;

    protected override void Awake()
    {
        // Cards that are already there mean a ready layout, which is then kept.
        if (characterItems.Length == 0) BuildLayout();
        s_instance.Value = this;
        // Cards report their selection through this reference; without it the preview would not
        // follow.
        foreach (var v in AllViews()) v.shop = this;
        tabButtons[0]?.OnClick.AddListener(ShowPastryBagTab);
        tabButtons[1]?.OnClick.AddListener(ShowSprinkleBottleTab);
        tabButtons[2]?.OnClick.AddListener(ShowGlazeToolTab);
        tabButtons[3]?.OnClick.AddListener(ShowPetTab);
        unlockRandomBtnMoney?.OnClick.AddListener(() => _unlock?.Invoke());
        closeButton?.OnClick.AddListener(Close);
        UpdateCounts();
    }

    protected override void OnDestroy()
    {
        // Clears the slot only if it still holds this shop, so an old one destroyed late does not
        // wipe out its successor.
        if (ReferenceEquals(s_instance.Value, this)) s_instance.Value = null;
    }

    public override void Init(object? data) { }

    protected override void OnEnable()
    {
        // Shown by the scene manager; a scene merely loaded (tests, tools) stays as it is.
        if (!SceneManager.Initialized) return;
        _active = true;
        _startTime = Time.RealtimeSinceStartup;
        Analytics.Instance?.LogEvent("Shop_open");
        UIGlobal.ShowCoinInfo();
        SceneManager.Instance?.HideLoading();
        var p = P;
        var tab = GiftItemType.IcingBag;
        // On this particular visit the shop opens on the shakers if no pastry bag can be unlocked;
        // a missing manager counts as none.
        if (p != null && p.FirstTwoTimeGoStore == 2 && !(ShopManager.Instance?.PastryBagsUnlockable ?? false)) tab = GiftItemType.SprinkleCup;
        // A gift just won outranks the choice above and opens its own tab. It is cleared so that
        // the next visit opens normally.
        if (p?.rewardGift is { } won)
        {
            tab = won.type switch
            {
                GiftItemType.Pet => GiftItemType.Pet,
                GiftItemType.SprinkleCup => GiftItemType.SprinkleCup,
                GiftItemType.GlazeCup => GiftItemType.GlazeCup,
                _ => GiftItemType.IcingBag,
            };
            p.rewardGift = null;
        }
        ShowTab(tab);
        SceneManager.Instance?.HideLoading();
        Gameplay.Instance?.GameObject.SetActive(false);
    }

    public override void OnBackButtonPressed() => Close();

    public void ShowPastryBagTab() => ShowTab(GiftItemType.IcingBag);
    public void ShowSprinkleBottleTab() => ShowTab(GiftItemType.SprinkleCup);
    public void ShowGlazeToolTab() => ShowTab(GiftItemType.GlazeCup);
    public void ShowPetTab() => ShowTab(GiftItemType.Pet);

    /// <summary>
    /// The shared order of tabs: buttons, looks and count copies are all found by the index in this
    /// array.
    /// </summary>
    private static readonly GiftItemType[] Tabs = { GiftItemType.IcingBag, GiftItemType.SprinkleCup, GiftItemType.GlazeCup, GiftItemType.Pet };

    public void ShowTab(GiftItemType kind)
    {
        if (Unlocking) return; // the purchase in flight belongs to the tab on show
        // Set before the refresh below, which reads the open tab instead of taking a kind.
        OpenTab = kind;
        for (int i = 0; i < Tabs.Length; i++)
        {
            bool on = Tabs[i] == kind;
            Scroll(Tabs[i])?.GameObject.SetActive(on);
            var b = tabButtons[i];
            if (b != null && b.Transform.ChildCount >= 2)
            {
                b.Transform.GetChild(0).GameObject.SetActive(on);
                b.Transform.GetChild(1).GameObject.SetActive(!on);
            }
        }
        _unlock = kind switch
        {
            GiftItemType.SprinkleCup => UnlockStorageRandom,
            GiftItemType.GlazeCup => UnlockRandomGlazeTool,
            GiftItemType.Pet => UnlockRandomPet,
            _ => UnlockRandomPastryBag,
        };
        RefreshUnlockButton();
        // Forgotten first and found again among the new cards, so a card of the previous tab is
        // never refreshed by mistake.
        _selectedSkin = null;
        var views = Views(kind);
        var catalogue = Catalogue(kind);
        for (int i = 0; i < views.Length; i++)
        {
            // Cards past the end of the catalogue get null. With 5 pets, cards 5 to 11 have
            // nothing to show.
            views[i].Show(i < catalogue.Count ? catalogue[i] : null);
            if (views[i].Selected && views[i].data != null) _selectedSkin = views[i];
        }
        foreach (var t in Tabs) if (t != kind) Preview(t)?.Hide();
        Preview(kind)?.Show();
        if (kind != GiftItemType.Pet) buttonEffect?.SetActive(Affordable(kind));
    }

    /// <summary>The unlock button of the open tab: hidden when everything is owned, pressable when affordable,
    /// and when it isn't, it says how many coins are missing.</summary>
    public void RefreshUnlockButton()
    {
        var kind = OpenTab;
        var b = unlockRandomBtnMoney;
        if (b == null) return;
        b.GameObject.SetActive(!AllOwned(kind));
        bool affordable = Affordable(kind);
        b.Interactable = affordable && !Unlocking;
        int price = Price(kind);
        priceText?.SetNumber(price);
        if (shortText != null)
        {
            // With a price of 300 and 120 coins, 180 are missing. Without a profile both numbers
            // are 0, so the line stays hidden although nothing is affordable.
            int missing = price - (P?.CoinAmount ?? 0);
            shortText.GameObject.SetActive(!affordable && missing > 0);
            if (missing > 0) shortText.SetNumber("SHOP_NEED_COINS", missing);
        }
    }

    public void UnlockRandomPastryBag() => UnlockRandom(GiftItemType.IcingBag);
    public void UnlockStorageRandom() => UnlockRandom(GiftItemType.SprinkleCup);
    public void UnlockRandomGlazeTool() => UnlockRandom(GiftItemType.GlazeCup);
    public void UnlockRandomPet() => UnlockRandom(GiftItemType.Pet);

    /// <summary>Which catalogue positions a random unlock may pick: the first page's unowned skins first; pets
    /// any unowned. The flag tells whether they came from the second page (a lone one there is bought at once).</summary>
    public static List<int> UnlockCandidates(GiftItemType kind, IReadOnlyList<ShopItemData> catalogue, Func<string, bool> owned, out bool fromSecondPage)
    {
        var result = new List<int>();
        fromSecondPage = false;
        if (kind == GiftItemType.Pet)
        {
            for (int i = 0; i < catalogue.Count; i++) if (!owned(catalogue[i].id)) result.Add(i);
            return result;
        }
        // The bound covers a catalogue shorter than one page. If skins 2 and 7 are unowned, only 2
        // is returned; 7 has its turn once the first page is complete.
        for (int i = 0; i < Math.Min(6, catalogue.Count); i++) if (!owned(catalogue[i].id)) result.Add(i);
        if (result.Count > 0) return result;
        fromSecondPage = true;
        for (int i = 6; i < catalogue.Count; i++) if (!owned(catalogue[i].id)) result.Add(i);
        return result;
    }

    private void UnlockRandom(GiftItemType kind)
    {
        var p = P;
        if (p == null || Unlocking || p.CoinAmount < Price(kind)) return;
        var views = Views(kind);
        var catalogue = Catalogue(kind);
        // Owned takes the id as its argument, so the first card can answer for the whole kind.
        // With no cards everything looks unowned, and the next line then removes it all.
        var candidates = UnlockCandidates(kind, catalogue, id => views.Length > 0 && views[0].Owned(id), out bool secondPage);
        candidates.RemoveAll(i => i >= views.Length);
        if (candidates.Count == 0) return;
        // The last skin of the second page, or the last pet, leaves no choice to play out and is
        // bought without scrolling. A lone skin on the first page still scrolls.
        bool lone = candidates.Count == 1 && (secondPage || kind == GiftItemType.Pet);
        if (lone)
        {
            views[candidates[0]].Buy();
            AfterPurchase(kind);
            return;
        }
        var view = views[candidates[Runtime.Current.Random.Range(0, candidates.Count)]];
        // Set before the refresh so that the button is already locked while the list scrolls.
        _pendingView = view;
        RefreshUnlockButton();
        var scroll = Scroll(kind);
        // A card at x = 1485 gives 1485 / 1080 = 1.375, so page 1; the first page's cards, at 90
        // to 720, give 0. The page number is also the scroll position.
        float page = MathF.Floor(view.RectTransform().AnchoredPosition.X / PageWidth);
        // Half a second of scrolling, then 0.3 seconds of real time to see the card before it is
        // bought. Without a list the purchase follows at once.
        if (scroll != null)
            _scroll = Tween.To(() => scroll.HorizontalNormalizedPosition, x => scroll.HorizontalNormalizedPosition = x, Math.Clamp(page, 0f, 1f), 0.5f)
                .OnComplete(() => _pendingBuy = Runtime.Current.Scheduler.Delay(0.3f, () => BuyPending(kind), realtime: true, owner: this));
        else BuyPending(kind);
    }

    private void BuyPending(GiftItemType kind)
    {
        var view = _pendingView;
        // Released before buying, so the refresh in AfterPurchase can unlock the button again.
        _pendingView = null;
        if (!_active || view == null || !view.IsAlive()) return;
        view.Buy();
        AfterPurchase(kind);
    }

    private void AfterPurchase(GiftItemType kind)
    {
        UpdateCounts();
        RefreshUnlockButton();
        if (kind != GiftItemType.Pet) buttonEffect?.SetActive(Affordable(kind));
        // The pet just bought (now shown, as buying selects it) celebrates.
        else if (petPreview is PetPreview pets) pets.UnlockAnimation();
    }

    public void ChangePastryBag(ShopItemView view) => Changed(view, GiftItemType.IcingBag);
    public void ChangeSprinkleBottle(ShopItemView view) => Changed(view, GiftItemType.SprinkleCup);
    public void ChangeGlaze(ShopItemView view) => Changed(view, GiftItemType.GlazeCup);
    public void ChangePet(ShopItemView view) => Changed(view, GiftItemType.Pet);

    private void Changed(ShopItemView view, GiftItemType kind)
    {
        var before = _selectedSkin;
        _selectedSkin = view;
        if (before != null && !ReferenceEquals(before, view)) before.Refresh();
        // A change to a kind whose tab is not open must not bring its preview onto the shared
        // stage.
        if (OpenTab == kind) Preview(kind)?.Show();
    }

    public void Close()
    {
        if (!_active) return;
        _active = false;
        // Nothing bought after the shop is gone: the scroll and the purchase waiting on it end here.
        _scroll.Kill();
        _pendingBuy.Cancel();
        _pendingView = null;
        var m = SceneManager.Instance;
        Analytics.Instance?.LogEvent("Shop_close", "duration", Time.RealtimeSinceStartup - _startTime);
        if (m == null) return;
        // The shop is taken down and the bakery opened inside the loading screen's callback, not
        // here. Without a scene manager closing stops above.
        m.ShowLoading(false, 1f, () =>
        {
            foreach (var t in Tabs) Preview(t)?.Hide();
            GameObject.SetActive(false);
            m.CloseScene(SceneID.Shop);
            m.HideLoading();
            m.OpenScene(SceneID.UIBakery, !(ResultLevel.Current?.LevelObject).IsAlive(), SceneOpenType.Additive);
        });
    }

    // ---- per kind ----------------------------------------------------------------------------------------

    private void UpdateCounts()
    {
        SetCount(pastryBagItemCountText, GiftItemType.IcingBag);
        SetCount(sprinkleItemCountText, GiftItemType.SprinkleCup);
        SetCount(glazeToolItemCountText, GiftItemType.GlazeCup);
        SetCount(petItemCountText, GiftItemType.Pet);
    }

    // The tabs' unselected looks carry the same counts.
    private readonly Text?[] _countCopies = new Text?[4];

    private void SetCount(Text? text, GiftItemType kind)
    {
        var views = Views(kind);
        int owned = 0;
        foreach (var e in Catalogue(kind)) if (views.Length > 0 && views[0].Owned(e.id)) owned++;
        // Pets are counted against their actual catalogue, the other kinds against a fixed twelve:
        // three owned bags read 3/12.
        string suffix = kind == GiftItemType.Pet ? "/" + Catalogue(kind).Count : "/12";
        text?.SetNumber(owned, null, suffix);
        _countCopies[Array.IndexOf(Tabs, kind)]?.SetNumber(owned, null, suffix);
    }

    /// <summary>
    /// Like the lookups below, any kind not named falls back to the pastry bags, so cards, list,
    /// preview and catalogue stay matched.
    /// </summary>
    public ShopItemView[] Views(GiftItemType kind) => kind switch
    {
        GiftItemType.SprinkleCup => storageItems,
        GiftItemType.GlazeCup => glazeItems,
        GiftItemType.Pet => petItems,
        _ => characterItems,
    };

    private ScrollRect? Scroll(GiftItemType kind) => kind switch
    {
        GiftItemType.SprinkleCup => scrollStorage,
        GiftItemType.GlazeCup => scrollGalzeTool,
        GiftItemType.Pet => scrollPet,
        _ => scrollIcingPipe,
    };

    private IShopPreview? Preview(GiftItemType kind) => kind switch
    {
        GiftItemType.SprinkleCup => sprinkleBottlePreview,
        GiftItemType.GlazeCup => glazePreview,
        GiftItemType.Pet => petPreview,
        _ => pastryBagPreview,
    };

    /// <summary>
    /// A missing manager gives an empty list, so callers can loop and count without a null check.
    /// </summary>
    public static IReadOnlyList<ShopItemData> Catalogue(GiftItemType kind) => kind switch
    {
        GiftItemType.SprinkleCup => ShopManager.Instance?.SprinkleBottles ?? new List<StorageSkin>(),
        GiftItemType.GlazeCup => GlazeManager.Instance?.Glazes ?? new List<GlazeData>(),
        GiftItemType.Pet => PetManager.Instance?.Pets ?? new List<PetData>(),
        _ => ShopManager.Instance?.PastryBags ?? new List<CharacterSkin>(),
    };

    private static int Price(GiftItemType kind)
    {
        var p = P;
        if (p == null) return 0;
        return kind switch
        {
            GiftItemType.SprinkleCup => p.SprinkleBottlePrice,
            GiftItemType.GlazeCup => p.GlazePrice,
            GiftItemType.Pet => p.PetPrice,
            _ => p.PastryBagPrice,
        };
    }

    /// <summary>
    /// Needs a profile, since Price gives 0 without one and would otherwise look affordable.
    /// </summary>
    private static bool Affordable(GiftItemType kind) => P is { } p && p.CoinAmount >= Price(kind);

    /// <summary>
    /// An empty catalogue counts as all owned, which hides the unlock button. Entries without any
    /// cards to ask count as not owned.
    /// </summary>
    private bool AllOwned(GiftItemType kind)
    {
        var views = Views(kind);
        foreach (var e in Catalogue(kind)) if (views.Length == 0 || !views[0].Owned(e.id)) return false;
        return true;
    }

    private IEnumerable<ShopItemView> AllViews() => characterItems.Concat(storageItems).Concat(glazeItems).Concat(petItems);
}
