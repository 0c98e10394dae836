/*
 * Holds the coin prices and reward tables, with the two rules that read them: PriceAt picks a
 * price by position, and GetRandomReward draws a prize by weight. Config keeps one CostData and
 * one InComeData, both built by their Default properties. Profile passes its purchase counters to
 * PriceAt, and its CollectGift pays out a GiftItem. CollectGift does nothing for the Random type,
 * so such a prize must be turned into a concrete one first.
 */
namespace Pavo;

/// <summary>Prices in coins. An index past the end of a list uses its last entry (<see cref="PriceAt"/>).</summary>
public sealed class CostData
{
    /// <summary>
    /// These start with empty lists, so a plain new CostData prices everything at 0 through
    /// PriceAt; Default supplies the real lists.
    /// </summary>
    public ToolShopData ToolShop = new();
    public BackgroundData Background = new();
    public UpgradeWallData Wall = new();
    public UpgradeFloorData Floor = new();

    /// <summary>
    /// Each read builds a new set of objects, so keep the result if you mean to edit it.
    /// </summary>
    public static CostData Default => new()
    {
        ToolShop = new ToolShopData
        {
            PastryBagCosts = ToolCosts(),
            BottleCosts = ToolCosts(),
            GlazeCosts = ToolCosts(),
            PetCosts = new List<int> { 500, 1000, 2000, 4000, 6000, 10000 },
        },
        Background = new BackgroundData { UpgradeCosts = new List<int> { 50, 100, 200, 500, 800, 1200 } },
        Wall = new UpgradeWallData { UpgradeWallCosts = new List<int> { 50, 100, 200, 500 } },
        Floor = new UpgradeFloorData { UpgradeFloorCosts = new List<int> { 50, 100, 200, 500 } },
    };

    /// <summary>
    /// Gives twelve prices: 200, 500, 1000, then 1500 nine times. Each call makes its own list, so
    /// the three tools can be tuned separately.
    /// </summary>
    private static List<int> ToolCosts()
    {
        var l = new List<int> { 200, 500, 1000 };
        for (int i = 0; i < 9; i++) l.Add(1500);
        return l;
    }

    /// <summary>The entry at <paramref name="index"/> clamped to the list; 0 for an empty or absent list.</summary>
    public static int PriceAt(IReadOnlyList<int>? costs, int index)
    {
        // This must come before the clamp, since Math.Clamp throws when the upper bound, here -1
        // for an empty list, is below the lower.
        if (costs == null || costs.Count == 0) return 0;
        // With the six default pet prices, index 9 becomes 5 and costs 10000, and index -1 becomes
        // 0 and costs 500.
        return costs[Math.Clamp(index, 0, costs.Count - 1)];
    }
}

public sealed class ToolShopData
{
    public List<int> PastryBagCosts = new();
    public List<int> BottleCosts = new();
    public List<int> GlazeCosts = new();
    public List<int> PetCosts = new();
}

public sealed class BackgroundData { public List<int> UpgradeCosts = new(); }
public sealed class UpgradeWallData { public List<int> UpgradeWallCosts = new(); }
public sealed class UpgradeFloorData { public List<int> UpgradeFloorCosts = new(); }

/// <summary>What rewards pay and how often.</summary>
public sealed class InComeData
{
    public int TopPrizeGem = 300;
    public OpenChestData OpenChest = new();
    public KeyData Key = new();
    public GiftProgessData GiftProgess = new();

    public static InComeData Default => new()
    {
        TopPrizeGem = 300,
        OpenChest = new OpenChestData
        {
            Gem1 = 10,
            Gem2 = 20,
            Gem3 = 50,
            TopPrizes = TopPrizes(GiftItemType.GlazeCup),
            TopPrize3FirstKeyPercent = 0,
            TopPrize3AfterKeyPercent = 5,
        },
        Key = new KeyData { StartLevel = 3, SpawnRate = 2 },
        GiftProgess = new GiftProgessData { StartLevel = 1, Rate = 6, TopPrizes = TopPrizes(GiftItemType.SprinkleCup) },
    };

    /// <summary>
    /// The chest and the gift progress differ only in the second list. The first two lists hold a
    /// single prize, which is therefore certain; the third gives a Random skin 80 times in 100 and
    /// 300 coins otherwise.
    /// </summary>
    private static List<RewardItemDataList> TopPrizes(GiftItemType second) => new()
    {
        new RewardItemDataList(new GiftItemData(100, GiftItemType.IcingBag, "random")),
        new RewardItemDataList(new GiftItemData(100, second, "random")),
        new RewardItemDataList(new GiftItemData(80, GiftItemType.Random, "random"), new GiftItemData(20, GiftItemType.Gem, 300)),
    };
}

public sealed class OpenChestData
{
    public int Gem1;
    public int Gem2;
    public int Gem3;
    public List<RewardItemDataList> TopPrizes = new();
    public int TopPrize3FirstKeyPercent;
    public int TopPrize3AfterKeyPercent;
}

public sealed class KeyData
{
    public int StartLevel;
    public int SpawnRate;
}

public sealed class GiftProgessData
{
    public int StartLevel;
    public int Rate;
    public List<RewardItemDataList> TopPrizes = new();
}

/// <summary>
/// A new member also needs a case in Profile.CollectGift, which throws for a type it does not know.
/// </summary>
public enum GiftItemType
{
    Gem = 0,
    Pet = 1,
    SprinkleCup = 2,
    IcingBag = 3,
    GlazeCup = 4,
    Random = 5,
}

/// <summary>A prize: coins (<see cref="GiftItemType.Gem"/>) or a skin or pet id ("random" = any not yet owned).</summary>
public sealed class GiftItem
{
    public GiftItemType type;
    public int gem;
    public string id = "";

    /// <summary>
    /// Leaves the type at Gem, the enum's zero value, with 0 coins. The other constructors set
    /// either id or gem, and type tells which one counts.
    /// </summary>
    public GiftItem() { }
    public GiftItem(GiftItemType type, string id) { this.type = type; this.id = id; }
    public GiftItem(GiftItemType type, int gem) { this.type = type; this.gem = gem; }

    public override string ToString() => type == GiftItemType.Gem ? $"Gem {gem}" : $"{type} '{id}'";
}

/// <summary>One weighted prize.</summary>
public sealed class GiftItemData
{
    /// <summary>
    /// A relative weight: a list need not add up to 100, and an entry at zero or below is not
    /// drawn.
    /// </summary>
    public int Percent;
    public GiftItem Gift = new();

    public GiftItemData() { }
    public GiftItemData(int percent, GiftItemType type, string id) { Percent = percent; Gift = new GiftItem(type, id); }
    public GiftItemData(int percent, GiftItemType type, int gem) { Percent = percent; Gift = new GiftItem(type, gem); }

    public bool IsGem => Gift.type == GiftItemType.Gem;
}

public sealed class RewardItemDataList
{
    public List<GiftItemData> Prizes = new();

    public RewardItemDataList() { }
    public RewardItemDataList(params GiftItemData[] prizes) { Prizes = new List<GiftItemData>(prizes); }

    /// <summary>One prize drawn with probability Percent / (sum of Percent); none when the list is empty or all
    /// weights are 0. Uses the game's random source unless one is given.</summary>
    public GiftItemData? GetRandomReward(Func<int, int>? nextBelow = null)
    {
        if (Prizes == null || Prizes.Count == 0) return null;
        // Holds each prize's index once per unit of weight, so a uniform pick becomes a weighted
        // one. Weights 80 and 20 fill 100 slots: picks 0 to 79 give the first prize, 80 to 99 the
        // second. The list grows with the sum of the weights.
        var slots = new List<int>();
        for (int i = 0; i < Prizes.Count; i++)
        {
            // A null entry weighs 0 and gets no slot, so the prize returned is not null.
            int w = Prizes[i]?.Percent ?? 0;
            for (int k = 0; k < w; k++) slots.Add(i);
        }
        if (slots.Count == 0) return null;
        // A supplied nextBelow must return a value from 0 up to, but not including, its argument,
        // or the slot lookup throws. Without one, the engine's generator is used while a Runtime
        // exists, and the .NET shared one otherwise.
        int r = nextBelow != null ? nextBelow(slots.Count)
            : Engine.Runtime.HasCurrent ? Engine.Rng.Range(0, slots.Count) : Random.Shared.Next(slots.Count);
        return Prizes[slots[r]];
    }
}
