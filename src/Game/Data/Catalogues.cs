/*
 * Loads the shop's item catalogues from content and answers questions about them: which entry has
 * an id, whether everything is owned, and whether the next purchase is affordable. Each manager
 * singleton gets its data component from its own GameObject in Awake and passes that component's
 * list to CatalogueLookup. Ownership, coins and prices come from Profile, so those checks are
 * false while there is no Profile. Profile.Load in turn reads these managers to repair the stored
 * selections, which needs the lists to be filled by then.
 */
using Engine;

namespace Pavo;

/// <summary>The pastry-bag and sprinkle-bottle catalogues, in shop order. Filled from content on creation
/// unless the scene already set them.</summary>
public sealed class ShopData : Component
{
    public const string PastryBagsFile = "PastryBags";
    public const string SprinkleBottlesFile = "SprinkleBottles";

    public List<CharacterSkin> characterSkins = new();
    public List<StorageSkin> storageSkins = new();

    protected override void Awake()
    {
        // A list with even one entry is kept whole; the content file is read only for an empty
        // list and the two are never merged.
        if (characterSkins.Count == 0) characterSkins = CatalogueLoader.Load<CharacterSkin>(PastryBagsFile);
        if (storageSkins.Count == 0) storageSkins = CatalogueLoader.Load<StorageSkin>(SprinkleBottlesFile);
    }
}

/// <summary>The glaze-tool catalogue.</summary>
public sealed class GlazeDataHolder : Component
{
    public const string File = "GlazeTools";
    public List<GlazeData> Glazes = new();

    protected override void Awake()
    {
        if (Glazes.Count == 0) Glazes = CatalogueLoader.Load<GlazeData>(File);
    }
}

/// <summary>The pet catalogue.</summary>
public sealed class PetDataHolder : Component
{
    public const string File = "Pets";
    public List<PetData> Pets = new();

    protected override void Awake()
    {
        if (Pets.Count == 0) Pets = CatalogueLoader.Load<PetData>(File);
    }
}

/// <summary>Lookups shared by the four catalogues: the first entry with the id, else the first entry.</summary>
internal static class CatalogueLookup
{
    /// <summary>
    /// Null comes back only for a null or empty list. With ids "a" and "b", asking for "x" gives
    /// "a", so a caller that needs an exact match must use Has. Among duplicate ids the earliest
    /// wins.
    /// </summary>
    public static T? Get<T>(List<T>? list, string? id) where T : ShopItemData
    {
        if (list == null || list.Count == 0) return null;
        foreach (var e in list) if (e.id == id) return e;
        return list[0];
    }

    /// <summary>
    /// The id is compared again because Get falls back to the first entry; without that, an unknown
    /// id would count as present in any non-empty list.
    /// </summary>
    public static bool Has<T>(List<T>? list, string? id) where T : ShopItemData => Get(list, id) is { } e && e.id == id;

    /// <summary>
    /// Stops at the first unowned entry; a null or empty list counts as fully owned.
    /// </summary>
    public static bool AllOwned<T>(List<T>? list, Func<string, bool> owned) where T : ShopItemData
    {
        if (list == null) return true;
        foreach (var e in list) if (!owned(e.id)) return false;
        return true;
    }
}

/// <summary>Pastry bags and sprinkle bottles.</summary>
public sealed class ShopManager : Singleton<ShopManager>
{
    public ShopData? data;

    protected override void Awake() => data ??= GameObject.GetOrAddComponent<ShopData>();

    /// <summary>
    /// This is the live catalogue list, so edits to it change the catalogue; without data each read
    /// makes a new empty list.
    /// </summary>
    public List<CharacterSkin> PastryBags => data?.characterSkins ?? new List<CharacterSkin>();
    public List<StorageSkin> SprinkleBottles => data?.storageSkins ?? new List<StorageSkin>();

    public CharacterSkin? GetPastryBag(string? id) => CatalogueLookup.Get(data?.characterSkins, id);
    public StorageSkin? GetSprinkleBottle(string? id) => CatalogueLookup.Get(data?.storageSkins, id);
    public bool HasPastryBag(string? itemId) => CatalogueLookup.Has(data?.characterSkins, itemId);
    public bool HasSprinkleBottle(string? itemId) => CatalogueLookup.Has(data?.storageSkins, itemId);

    public bool AllPastryBagsUnlocked => Profile.Instance is { } p && CatalogueLookup.AllOwned(data?.characterSkins, p.PastryBagOwned);
    public bool AllSprinklBottleUnlocked => Profile.Instance is { } p && CatalogueLookup.AllOwned(data?.storageSkins, p.SprinkleBottleOwned);
    /// <summary>
    /// The price follows the number of bags bought so far, so the answer can change after a
    /// purchase. It does not tell whether a bag is left to buy; AllPastryBagsUnlocked does.
    /// </summary>
    public bool PastryBagsUnlockable => Profile.Instance is { } p && p.CoinAmount >= p.PastryBagPrice;
    public bool SprinkleBottleUnlockable => Profile.Instance is { } p && p.CoinAmount >= p.SprinkleBottlePrice;
}

/// <summary>Glaze tools.</summary>
public sealed class GlazeManager : Singleton<GlazeManager>
{
    public GlazeDataHolder? holder;

    protected override void Awake() => holder ??= GameObject.GetOrAddComponent<GlazeDataHolder>();

    public List<GlazeData> Glazes => holder?.Glazes ?? new List<GlazeData>();
    public GlazeData? GetGlazeSkin(string? id) => CatalogueLookup.Get(holder?.Glazes, id);
    public bool HasGlazeSkin(string? itemId) => CatalogueLookup.Has(holder?.Glazes, itemId);
    public bool AllUnlocked => Profile.Instance is { } p && CatalogueLookup.AllOwned(holder?.Glazes, p.GlazeSkinOwned);
    public bool Unlockable => Profile.Instance is { } p && p.CoinAmount >= p.GlazePrice;
}

/// <summary>Pets.</summary>
public sealed class PetManager : Singleton<PetManager>
{
    public PetDataHolder? petDataHolder;

    protected override void Awake() => petDataHolder ??= GameObject.GetOrAddComponent<PetDataHolder>();

    public List<PetData> Pets => petDataHolder?.Pets ?? new List<PetData>();
    public PetData? GetPet(string? id) => CatalogueLookup.Get(petDataHolder?.Pets, id);
    /// <summary>
    /// Profile.Load relies on this to notice a stored pet id that is no longer in the catalogue,
    /// which GetPet would hide behind its fallback.
    /// </summary>
    public bool HasPet(string? itemId) => CatalogueLookup.Has(petDataHolder?.Pets, itemId);
    public bool AllUnlocked => Profile.Instance is { } p && CatalogueLookup.AllOwned(petDataHolder?.Pets, p.PetOwned);
    public bool Unlockable => Profile.Instance is { } p && p.CoinAmount >= p.PetPrice;
}
