using System.Globalization;
using Engine;
using Engine.Rendering;
using Engine.Storage;

namespace Pavo;

/// <summary>
/// The single holder of the player's progress. Loads "save.dat" when created, and writes it at most once
/// per frame, on the frame after a change (<see cref="_modifed"/>). Every other part reads and changes
/// progress only through these operations.
///
/// Threads: everything here runs on the main thread. A save takes the record's JSON in the frame after the
/// change; <see cref="SaveStore"/> encrypts and writes it on a background worker, and the outcome comes back
/// here on a later frame. A failed write is retried with a growing delay while a small notice tells the
/// player; quitting waits for the last write.
/// </summary>
public sealed class Profile : Singleton<Profile>
{
    /// <summary>Seconds to wait before the first retry after a failed write (later ones wait longer).</summary>
    public const float WriteRetrySeconds = (float)RetryBackoff.FirstDelay;

    private UserData? _data;
    private bool _modifed;
    private SaveStore? _store;
    private bool _vip;
    private RetryBackoff _retry;

    public CharacterSkin? PastryBag { get; private set; }
    public StorageSkin? SprinkleBottle { get; private set; }
    public GlazeData? GlazeSkin { get; private set; }
    public PetData? Pet { get; private set; }

    /// <summary>The skin just won on the gift screen, so the shop opens on its tab; not stored.</summary>
    public GiftItem? rewardGift;

    /// <summary>The loaded record (tests and the developer panels).</summary>
    internal UserData? Data => _data;
    internal SaveStore? Store => _store;
    internal bool SavePending => _modifed;

    /// <summary>True while progress cannot reach the disk: the last write failed, or the save file could not
    /// be read and is being kept as it is, or no pass phrase is configured.</summary>
    public bool SaveFailing => _retry.Failing || (_store != null && !_store.CanSave);

    private readonly GalleryPictureWriter _pictures = new();
    private readonly Action<string> _onPictureSaved;

    private readonly Action _onCrashing;
    private Runtime? _runtime;

    public Profile()
    {
        _onPictureSaved = OnPictureSaved;
        _onCrashing = FlushAndWait;
    }

    protected override void Awake()
    {
        var rt = Runtime.Current;
        _store = new SaveStore(rt.DataFolder.Path, SaveSettings.LoadPassPhrase());
        _runtime = rt;
        rt.Crashing += _onCrashing;
        Load();
        if (SaveFailing) SaveFailedNotice.Ensure(this);
    }

    protected override void Update()
    {
        _pictures.TakeFinished(_onPictureSaved);
        TakeWriteOutcome();
        if (Runtime.Current.Prefs.WriteFailing && SaveFailedNotice.Instance == null) SaveFailedNotice.Ensure(this);
        if (_modifed && _retry.Due(Time.RealtimeSinceStartup)) Save();
    }

    // A change made in the last frame before quitting would otherwise be lost; the write must also finish
    // before the process ends, since it runs on a background thread.
    protected override void OnSingletonDestroy()
    {
        if (_store == null) return;
        if (_runtime != null) _runtime.Crashing -= _onCrashing;
        FlushAndWait();
        _store.Dispose();
    }

    /// <summary>Writes a pending change now and waits until every write is on disk (quitting, or a crash
    /// ending the run before the next frame could save).</summary>
    private void FlushAndWait()
    {
        if (_store == null) return;
        if (!_pictures.WaitAll(_onPictureSaved)) Log.Warning("A gallery picture was still being written when the game quit.");
        TakeWriteOutcome();
        if (_modifed) Save();
        if (!_store.WaitForWrites()) Log.Warning("The last save was still being written when the game quit.");
        TakeWriteOutcome();
    }

    /// <summary>Waits until the submitted save is on disk and takes its outcome (tests, developer tools).</summary>
    internal void WaitForSaves()
    {
        _pictures.WaitAll(_onPictureSaved);
        _store?.WaitForWrites();
        TakeWriteOutcome();
    }

    // ---- loading and saving ---------------------------------------------------------------------------

    private void Load()
    {
        _data = _store!.Load(out var source);
        if (source == SaveStore.Source.Backup) _modifed = true; // put a good main file back at once

        if (_data == null)
        {
            _data = new UserData { firstShowButtonShop = true, firstTime = NowText() };
            _modifed = true;
        }
        var d = _data;

        var stats = Statistics.Instance;
        if (d.playCount == 0 && stats != null && stats.PlayCount > 0) d.playCount = stats.PlayCount;

        if (d.nCoins < 0) d.nCoins = 0;
        d.rateUnlockedItem = FiniteSingleConverter.Clamp(d.rateUnlockedItem);
        if (d.level <= 0) d.level = 1;
        if (d.vipLevel <= 0) d.vipLevel = 1;
        d.characterSkins = CleanList(d.characterSkins);
        d.storageSkins = CleanList(d.storageSkins);
        d.galleryCakes = CleanList(d.galleryCakes);
        if (d.tutorialActived == null || d.tutorialActived.Length < UserData.TutorialCount) d.tutorialActived = new bool[UserData.TutorialCount];
        // Lists and texts a hand-edited or older file may hold as null; the operations below rely on them.
        d.petSkins = CleanList(d.petSkins);
        d.glazeSkins = CleanList(d.glazeSkins);
        d.sprinkles ??= new List<int>();
        d.strokes ??= new List<int>();
        d.fills ??= new List<int>();
        d.characterSkin ??= "";
        d.storageSkin ??= "";
        d.glazeSkin ??= "";
        d.petSkin ??= "";
        d.lastTimeClaimed ??= "";

        var shop = ShopManager.Instance;
        var glazes = GlazeManager.Instance;
        var pets = PetManager.Instance;
        if (d.characterSkins.Count == 0 && shop != null && shop.PastryBags.Count > 0) d.characterSkins.Add(shop.PastryBags[0].id);
        if (d.storageSkins.Count == 0 && shop != null && shop.SprinkleBottles.Count > 0) d.storageSkins.Add(shop.SprinkleBottles[0].id);
        if (d.glazeSkins.Count == 0 && glazes != null && glazes.Glazes.Count > 0) d.glazeSkins.Add(glazes.Glazes[0].id);

        if ((d.characterSkin == "" || shop == null || !shop.HasPastryBag(d.characterSkin)) && d.characterSkins.Count > 0) d.characterSkin = d.characterSkins[0];
        if ((d.storageSkin == "" || shop == null || !shop.HasSprinkleBottle(d.storageSkin)) && d.storageSkins.Count > 0) d.storageSkin = d.storageSkins[0];
        if ((d.glazeSkin == "" || glazes == null || !glazes.HasGlazeSkin(d.glazeSkin)) && d.glazeSkins.Count > 0) d.glazeSkin = d.glazeSkins[0];
        if ((d.petSkin == "" || pets == null || !pets.HasPet(d.petSkin)) && d.petSkins.Count > 0) d.petSkin = d.petSkins[0];

        if (string.IsNullOrEmpty(d.dailyTaskDate))
        {
            d.dailyTaskDate = NowText();
            _modifed = true;
        }
        d.cakeShapes ??= new List<string>();
        // A gallery picture whose write was killed leaves its temporary file beside it.
        foreach (var cake in d.galleryCakes)
            if (IsSafeFileName(cake)) AtomicFile.RemoveStaleTemp(GalleryImagePath(cake));

        PastryBag = shop?.GetPastryBag(d.characterSkin);
        SprinkleBottle = shop?.GetSprinkleBottle(d.storageSkin);
        Pet = pets?.GetPet(d.petSkin);
        GlazeSkin = glazes?.GetGlazeSkin(d.glazeSkin);
    }

    private static List<string> CleanList(List<string>? list)
    {
        if (list == null) return new List<string>();
        list.RemoveAll(s => s == null);
        return list;
    }

    /// <summary>Hands the record to the background writer now if a save is pending (normally the next frame does it).</summary>
    internal void Save()
    {
        if (_data == null || _store == null) return;
        _modifed = false;
        if (!_store.CanSave) return;
        _store.Submit(_data);
    }

    private void TakeWriteOutcome()
    {
        if (_store == null || !_store.TryTakeWriteOutcome(out var error)) return;
        if (error == null)
        {
            if (_retry.Failing) Log.Info("The save file is written again.");
            _retry.Succeeded();
            return;
        }
        // Keep the change pending and try again later, waiting longer each time, with one log line per streak.
        _retry.Failed(Time.RealtimeSinceStartup);
        if (_retry.Failures == 1)
            Log.Warning($"The save file could not be written ({error.GetType().Name}: {error.Message}); trying again in {_retry.Delay:0} s, then less often.");
        _modifed = true;
        SaveFailedNotice.Ensure(this);
    }

    /// <summary>Date-times of the record: invariant general format ("MM/dd/yyyy HH:mm:ss"), local time.</summary>
    public static string DateText(DateTime t) => t.ToString(CultureInfo.InvariantCulture);
    private static string NowText() => DateText(DateTime.Now);

    public static bool TryParseDate(string? text, out DateTime t) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out t);

    private void Change() => _modifed = true;

    /// <summary>Counters stop at the ends of the 32-bit range instead of wrapping. Callers add with plain
    /// <c>+=</c>, so an overflowed sum arrives here already wrapped; it is recognised as a step no single change
    /// can make (more than the whole range away from the current value) and stored as the end it passed.</summary>
    internal static int Saturate(int current, int value)
    {
        long step = (long)value - current;
        if (step < int.MinValue) return int.MaxValue;
        if (step > int.MaxValue) return int.MinValue;
        return value;
    }

    public void RequestSave() => _modifed = true;

    private static void Announce(EventType type) => EventManager.Instance?.Annouce(type, null);

    // ---- progress values --------------------------------------------------------------------------------

    public int CoinAmount
    {
        get => _data?.nCoins ?? 0;
        set { if (_data == null) return; _data.nCoins = Math.Max(0, Saturate(_data.nCoins, value)); Change(); Announce(EventType.CoinAmountChanged); }
    }

    public int Level { get => _data?.level ?? 0; set { if (_data == null) return; _data.level = Saturate(_data.level, value); Change(); } }
    public int VipLevel { get => _data?.vipLevel ?? 0; set { if (_data == null) return; _data.vipLevel = Saturate(_data.vipLevel, value); Change(); } }
    public int KeyAmount { get => _data?.keyAmount ?? 0; set { if (_data == null) return; _data.keyAmount = Saturate(_data.keyAmount, value); Change(); } }
    public int PlayCount { get => _data?.playCount ?? 0; set { if (_data == null) return; _data.playCount = Saturate(_data.playCount, value); Change(); } }
    public int GiftOpenCount { get => _data?.giftOpenCount ?? 0; set { if (_data == null) return; _data.giftOpenCount = Saturate(_data.giftOpenCount, value); Change(); } }
    public int OpenChestCount { get => _data?.openChestCount ?? 0; set { if (_data == null) return; _data.openChestCount = Saturate(_data.openChestCount, value); Change(); } }
    public int BuyCharCount { get => _data?.buyCharCount ?? 0; set { if (_data == null) return; _data.buyCharCount = Saturate(_data.buyCharCount, value); Change(); } }
    public int SprinkleBottleBuyCount { get => _data?.buyStorageCount ?? 0; set { if (_data == null) return; _data.buyStorageCount = Saturate(_data.buyStorageCount, value); Change(); } }
    public int PetBuyCount { get => _data?.petBuyCount ?? 0; set { if (_data == null) return; _data.petBuyCount = Saturate(_data.petBuyCount, value); Change(); } }
    public int GlazeBuyCount { get => _data?.glazeBuyCount ?? 0; set { if (_data == null) return; _data.glazeBuyCount = Saturate(_data.glazeBuyCount, value); Change(); } }
    public int FirstTwoTimeGoStore { get => _data?.firstTwoTimeGoStore ?? 0; set { if (_data == null) return; _data.firstTwoTimeGoStore = Saturate(_data.firstTwoTimeGoStore, value); Change(); } }
    public int TipMoney { get => _data?.tipMoney ?? 0; set { if (_data == null) return; _data.tipMoney = Saturate(_data.tipMoney, value); Change(); } }
    public int CountShowUpgradeBtn { get => _data?.countShowUpgradeBtn ?? 0; set { if (_data == null) return; _data.countShowUpgradeBtn = Saturate(_data.countShowUpgradeBtn, value); Change(); } }
    public int UpgradeDecoCount { get => _data?.upgradeItemCount ?? 0; set { if (_data == null) return; _data.upgradeItemCount = Saturate(_data.upgradeItemCount, value); Change(); } }
    public int UpgradeWallCount { get => _data?.upgradeWallCount ?? 0; set { if (_data == null) return; _data.upgradeWallCount = Saturate(_data.upgradeWallCount, value); Change(); } }
    public int UpgradeFloorCount { get => _data?.upgradeFloorCount ?? 0; set { if (_data == null) return; _data.upgradeFloorCount = Saturate(_data.upgradeFloorCount, value); Change(); } }
    public int DayCount { get => _data?.dayCount ?? 0; set { if (_data == null) return; _data.dayCount = Saturate(_data.dayCount, value); Change(); } }
    public bool ShopNotified { get => _data?.shopNotified ?? false; set { if (_data == null) return; _data.shopNotified = value; Change(); } }
    public bool UpgradeNotified { get => _data?.upgradeNotified ?? false; set { if (_data == null) return; _data.upgradeNotified = value; Change(); } }
    public bool ShowTipButton { get => _data?.showTipButton ?? false; set { if (_data == null) return; _data.showTipButton = value; Change(); } }
    public bool ShowShopButton { get => _data?.showShopButton ?? false; set { if (_data == null) return; _data.showShopButton = value; Change(); } }
    public bool ShowUpgradeButton { get => _data?.showUpgradeButton ?? false; set { if (_data == null) return; _data.showUpgradeButton = value; Change(); } }
    public bool ShowGalleryButton { get => _data?.showGalleryButton ?? false; set { if (_data == null) return; _data.showGalleryButton = value; Change(); } }
    public bool ShowDailyQuestButton { get => _data?.showDailyQuestButton ?? false; set { if (_data == null) return; _data.showDailyQuestButton = value; Change(); } }
    public bool DailyQuestNotified { get => _data?.dailyQuestNotified ?? false; set { if (_data == null) return; _data.dailyQuestNotified = value; Change(); } }
    public bool CheckClaimDailyReward { get => _data?.checkClaimDailyReward ?? false; set { if (_data == null) return; _data.checkClaimDailyReward = value; Change(); } }
    public int DailyQuestReward { get => _data?.dailyQuestReward ?? 0; set { if (_data == null) return; _data.dailyQuestReward = Saturate(_data.dailyQuestReward, value); Change(); } }
    public int MoneyCurrentSpendOnShop { get => _data?.moneyCurrentSpendOnShop ?? 0; set { if (_data == null) return; _data.moneyCurrentSpendOnShop = Saturate(_data.moneyCurrentSpendOnShop, value); Change(); } }
    public int MoneyCurrentEarn { get => _data?.moneyCurrentEarn ?? 0; set { if (_data == null) return; _data.moneyCurrentEarn = Saturate(_data.moneyCurrentEarn, value); Change(); } }
    public int UpgradeBakeryCurrentTime { get => _data?.upgradeBakeryCurrentTime ?? 0; set { if (_data == null) return; _data.upgradeBakeryCurrentTime = Saturate(_data.upgradeBakeryCurrentTime, value); Change(); } }
    public int PlayVipLevelCurrentTime { get => _data?.playVipLevelCurrentTime ?? 0; set { if (_data == null) return; _data.playVipLevelCurrentTime = Saturate(_data.playVipLevelCurrentTime, value); Change(); } }
    public int UseMirrorGlazeCurrentTime { get => _data?.useMirrorGlazeCurrentTime ?? 0; set { if (_data == null) return; _data.useMirrorGlazeCurrentTime = Saturate(_data.useMirrorGlazeCurrentTime, value); Change(); } }
    public int LitTheCandlesCurrentTime { get => _data?.litTheCandlesCurrentTime ?? 0; set { if (_data == null) return; _data.litTheCandlesCurrentTime = Saturate(_data.litTheCandlesCurrentTime, value); Change(); } }
    public int CompleteQ1 { get => _data?.completeQ1 ?? 0; set { if (_data == null) return; _data.completeQ1 = Saturate(_data.completeQ1, value); Change(); } }
    public int CompleteQ2 { get => _data?.completeQ2 ?? 0; set { if (_data == null) return; _data.completeQ2 = Saturate(_data.completeQ2, value); Change(); } }
    public int CompleteQ3 { get => _data?.completeQ3 ?? 0; set { if (_data == null) return; _data.completeQ3 = Saturate(_data.completeQ3, value); Change(); } }
    public int CompleteQ4 { get => _data?.completeQ4 ?? 0; set { if (_data == null) return; _data.completeQ4 = Saturate(_data.completeQ4, value); Change(); } }
    public int CompleteQ5 { get => _data?.completeQ5 ?? 0; set { if (_data == null) return; _data.completeQ5 = Saturate(_data.completeQ5, value); Change(); } }
    public int CompleteQ6 { get => _data?.completeQ6 ?? 0; set { if (_data == null) return; _data.completeQ6 = Saturate(_data.completeQ6, value); Change(); } }

    /// <summary>Date-time of the last daily-quest reset; now when the stored text is absent or unreadable.</summary>
    public DateTime DailyTaskDate
    {
        get => TryParseDate(_data?.dailyTaskDate, out var t) ? t : DateTime.Now;
        set { if (_data == null) return; _data.dailyTaskDate = DateText(value); Change(); }
    }

    // ---- tutorial flags (stored without a save request; the next change or RequestSave writes them) -------

    /// <summary>The stored five flags themselves; callers set elements in place.</summary>
    public bool[] TutorialActived => _data?.tutorialActived ?? new bool[UserData.TutorialCount];

    public bool FillTutorialActived { get => _data?.fillTutorialActived ?? false; set { if (_data != null) _data.fillTutorialActived = value; } }
    public bool DoneTutorialActived { get => _data?.doneTutorialActived ?? false; set { if (_data != null) _data.doneTutorialActived = value; } }
    public bool StrokeManualSelectOptionTutorialActived
    {
        get => _data?.strokeManualSelectOptionTutorialActived ?? false;
        set { if (_data != null) _data.strokeManualSelectOptionTutorialActived = value; }
    }

    /// <summary>In-memory only: whether a VIP level is being played.</summary>
    public bool VIP
    {
        get => _vip;
        set { if (_vip == value) return; _vip = value; Announce(EventType.VipChanged); }
    }

    // ---- skins and pets ---------------------------------------------------------------------------------

    /// <summary>Ownership is by containment: an owned id that contains the queried id counts.</summary>
    private static bool Owns(List<string>? owned, string? id)
    {
        if (owned == null || id == null) return false;
        foreach (var o in owned)
            if (o != null && o.Contains(id, StringComparison.Ordinal)) return true;
        return false;
    }

    private void Add(List<string>? owned, string id, string eventPrefix)
    {
        if (_data == null || owned == null || id == null || Owns(owned, id)) return;
        owned.Add(id);
        Analytics.Instance?.LogEvent(eventPrefix + id);
        Change();
    }

    public bool PastryBagOwned(string skinId) => Owns(_data?.characterSkins, skinId);
    public bool SprinkleBottleOwned(string bottleId) => Owns(_data?.storageSkins, bottleId);
    public bool GlazeSkinOwned(string glazeSkin) => Owns(_data?.glazeSkins, glazeSkin);
    public bool PetOwned(string petSkin) => Owns(_data?.petSkins, petSkin);

    public void AddPastryBag(string skinId) => Add(_data?.characterSkins, skinId, "icing_owned_");
    public void AddSprinkleBottle(string bottleId) => Add(_data?.storageSkins, bottleId, "sprinkles_owned_");
    public void AddGlazeSkin(string glazeSkin) => Add(_data?.glazeSkins, glazeSkin, "glaze_owned_");
    public void AddPet(string pet) => Add(_data?.petSkins, pet, "pet_owned_");

    public string PastryBagName
    {
        get => _data?.characterSkin ?? "";
        set { if (_data == null) return; _data.characterSkin = value ?? ""; PastryBag = ShopManager.Instance?.GetPastryBag(_data.characterSkin); Change(); }
    }

    /// <summary>Like <see cref="PastryBagName"/>, and announces <see cref="EventType.CharacterSkinChanged"/>.</summary>
    public string CharacterSkinName
    {
        get => PastryBagName;
        set { if (_data == null) return; PastryBagName = value; Announce(EventType.CharacterSkinChanged); }
    }

    public string SprinkleBottleSkinName
    {
        get => _data?.storageSkin ?? "";
        set { if (_data == null) return; _data.storageSkin = value ?? ""; SprinkleBottle = ShopManager.Instance?.GetSprinkleBottle(_data.storageSkin); Change(); }
    }

    public string GlazeName
    {
        get => _data?.glazeSkin ?? "";
        set { if (_data == null) return; _data.glazeSkin = value ?? ""; GlazeSkin = GlazeManager.Instance?.GetGlazeSkin(_data.glazeSkin); Change(); }
    }

    public string PetName
    {
        get => _data?.petSkin ?? "";
        set { if (_data == null) return; _data.petSkin = value ?? ""; Pet = PetManager.Instance?.GetPet(_data.petSkin); Change(); }
    }

    private static ToolShopData? ToolShop => Config.Instance?.CostData?.ToolShop;

    public int PastryBagPrice => CostData.PriceAt(ToolShop?.PastryBagCosts, BuyCharCount);
    public int SprinkleBottlePrice => CostData.PriceAt(ToolShop?.BottleCosts, SprinkleBottleBuyCount);
    public int GlazePrice => CostData.PriceAt(ToolShop?.GlazeCosts, GlazeBuyCount);
    public int PetPrice => CostData.PriceAt(ToolShop?.PetCosts, PetBuyCount);

    public int PastryBagAmount => _data?.characterSkins.Count ?? 1;
    public int SprinkleBottleAmount => _data?.storageSkins.Count ?? 1;
    public int GlazeAmount => _data?.glazeSkins.Count ?? 1;
    public int PetAmount => _data?.petSkins.Count ?? 1;

    /// <summary>Unowned entries among the first six; when all of those are owned, the unowned rest.</summary>
    private static List<T> Available<T>(IReadOnlyList<T>? catalogue, Func<string, bool> owned) where T : ShopItemData
    {
        var result = new List<T>();
        if (catalogue == null) return result;
        int firstPage = Math.Min(6, catalogue.Count);
        for (int i = 0; i < firstPage; i++)
            if (!owned(catalogue[i].id)) result.Add(catalogue[i]);
        if (result.Count > 0) return result;
        for (int i = 6; i < catalogue.Count; i++)
            if (!owned(catalogue[i].id)) result.Add(catalogue[i]);
        return result;
    }

    public List<CharacterSkin> GetAvailablePastryBags() => Available(ShopManager.Instance?.PastryBags, PastryBagOwned);
    public List<StorageSkin> GetAvailableSprinkleBottles() => Available(ShopManager.Instance?.SprinkleBottles, SprinkleBottleOwned);
    public List<GlazeData> GetAvailableGlazes() => Available(GlazeManager.Instance?.Glazes, GlazeSkinOwned);

    public List<PetData> GetAvailablePets()
    {
        var result = new List<PetData>();
        var pets = PetManager.Instance?.Pets;
        if (pets == null) return result;
        foreach (var p in pets) if (!PetOwned(p.id)) result.Add(p);
        return result;
    }

    /// <summary>Skins a gift or chest may award: available pastry bags, then bottles, then glaze tools.</summary>
    public List<GiftItem> GetAvaibleGifts()
    {
        var gifts = new List<GiftItem>();
        foreach (var s in GetAvailablePastryBags()) gifts.Add(new GiftItem(GiftItemType.IcingBag, s.id));
        foreach (var s in GetAvailableSprinkleBottles()) gifts.Add(new GiftItem(GiftItemType.SprinkleCup, s.id));
        foreach (var s in GetAvailableGlazes()) gifts.Add(new GiftItem(GiftItemType.GlazeCup, s.id));
        return gifts;
    }

    public void CollectGift(GiftItem gift)
    {
        ArgumentNullException.ThrowIfNull(gift);
        switch (gift.type)
        {
            case GiftItemType.Gem: CoinAmount += gift.gem; break;
            case GiftItemType.Pet: AddPet(gift.id); PetName = gift.id; break;
            case GiftItemType.SprinkleCup: AddSprinkleBottle(gift.id); SprinkleBottleSkinName = gift.id; break;
            case GiftItemType.IcingBag: AddPastryBag(gift.id); PastryBagName = gift.id; break;
            case GiftItemType.GlazeCup: AddGlazeSkin(gift.id); GlazeName = gift.id; break;
            case GiftItemType.Random: break;
            default: throw new ArgumentOutOfRangeException(nameof(gift), gift.type, "unknown gift type");
        }
    }

    // ---- gallery -------------------------------------------------------------------------------------------

    /// <summary>The names of the cakes saved to the gallery (the stored list itself).</summary>
    public List<string>? GalleryCakes => _data?.galleryCakes;

    /// <summary>The gallery picture of a cake: data folder + "/" + name + ".png".</summary>
    public static string GalleryImagePath(string cakeName) => Path.Combine(Runtime.Current.DataFolder.Path, cakeName + ".png");

    /// <summary>Saves a rendered cake picture to the gallery, once per name. Only the read-back runs here; the
    /// encode and the write run on a worker, and the name joins the gallery once the file is on disk.</summary>
    public void SaveGallery(RenderTexture texture, string cakeName)
    {
        if (CanAddToGallery(cakeName)) _pictures.Submit(cakeName, GalleryImagePath(cakeName), texture.ReadPixels());
    }

    public void SaveGallery(Texture2D texture, string cakeName)
    {
        if (CanAddToGallery(cakeName)) _pictures.Submit(cakeName, GalleryImagePath(cakeName), texture.Image.Clone());
    }

    /// <summary>Writes the cake's picture (PNG bytes) and adds the name to the gallery, once per name.</summary>
    public void SaveGallery(byte[] png, string cakeName)
    {
        if (CanAddToGallery(cakeName)) _pictures.Submit(cakeName, GalleryImagePath(cakeName), png);
    }

    // A name already saved or being written is skipped; a name that could leave the data folder is refused.
    private bool CanAddToGallery(string cakeName)
    {
        if (_data == null) return false;
        if (_data.galleryCakes.Contains(cakeName) || _pictures.IsPending(cakeName)) return false;
        if (!IsSafeFileName(cakeName))
        {
            Log.Error($"Gallery: '{cakeName}' is not usable as a file name; the cake was not saved.");
            return false;
        }
        return true;
    }

    private void OnPictureSaved(string cakeName)
    {
        if (_data == null || _data.galleryCakes.Contains(cakeName)) return;
        _data.galleryCakes.Add(cakeName);
        Change();
    }

    public static bool IsSafeFileName(string? name) =>
        !string.IsNullOrWhiteSpace(name) && name != "." && name != ".." &&
        name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 && name.IndexOfAny(new[] { '/', '\\' }) < 0;
}
