using Engine;

namespace Pavo;

/// <summary>
/// What a gift or chest actually gives. A drawn skin prize becomes the named skin when the player can still
/// get it, else a random skin of the kind they don't own; with none left it becomes coins. Granting books
/// the prize at once and never gives a skin twice.
/// </summary>
public static class GiftPrizes
{
    /// <summary>Draws from the table the count points at (clamped to the list); coins when nothing is drawn.</summary>
    public static GiftItem Draw(IReadOnlyList<RewardItemDataList>? tables, int count, int topPrizeGem)
    {
        if (tables == null || tables.Count == 0) return Coins(topPrizeGem);
        var table = tables[Math.Clamp(count, 0, tables.Count - 1)];
        var drawn = table?.GetRandomReward();
        if (drawn?.Gift == null) return Coins(topPrizeGem);
        var g = drawn.Gift;
        return new GiftItem { type = g.type, gem = g.gem, id = g.id ?? "" };
    }

    /// <summary>Turns a drawn prize into one the player can get. <paramref name="petsAsRandom"/>: the gift screen
    /// never gives pets, so a pet prize there is any skin.</summary>
    public static GiftItem Resolve(GiftItem prize, Profile profile, int topPrizeGem, bool petsAsRandom, GameRandom? rng = null)
    {
        rng ??= Runtime.Current.Random;
        var type = prize.type == GiftItemType.Pet && petsAsRandom ? GiftItemType.Random : prize.type;
        switch (type)
        {
            case GiftItemType.Gem:
                return Coins(prize.gem);
            case GiftItemType.Random:
            {
                var all = profile.GetAvaibleGifts();
                if (all.Count == 0) return Coins(topPrizeGem);
                var pick = all[rng.Range(0, all.Count)];
                return Resolve(pick, profile, topPrizeGem, petsAsRandom, rng);
            }
            default:
            {
                var ids = AvailableIds(profile, type);
                if (ids.Count == 0) return Coins(topPrizeGem);
                string id = ids.Contains(prize.id) ? prize.id : ids[rng.Range(0, ids.Count)];
                return new GiftItem(type, id);
            }
        }
    }

    /// <summary>Books the prize (coins added, skin added and selected) and returns what was given: a skin the
    /// player already owns (it was won elsewhere meanwhile) pays the coins it would cost in the shop.</summary>
    public static GiftItem Grant(GiftItem prize, Profile profile)
    {
        if (prize.type == GiftItemType.Gem)
        {
            profile.CoinAmount = (int)Math.Min((long)profile.CoinAmount + Math.Max(0, prize.gem), int.MaxValue);
            return prize;
        }
        if (Owned(profile, prize))
        {
            var coins = Coins(ShopPrice(profile, prize.type));
            Log.Info($"Prize {prize} is already owned; paying {coins.gem} coins instead.");
            return Grant(coins, profile);
        }
        profile.CollectGift(prize);
        return prize;
    }

    public static GiftItem Coins(int amount) => new(GiftItemType.Gem, Math.Max(0, amount));

    /// <summary>The catalogue entry of a skin prize, or null.</summary>
    public static ShopItemData? Entry(GiftItem prize)
    {
        IEnumerable<ShopItemData>? list = prize.type switch
        {
            GiftItemType.IcingBag => ShopManager.Instance?.PastryBags,
            GiftItemType.SprinkleCup => ShopManager.Instance?.SprinkleBottles,
            GiftItemType.GlazeCup => GlazeManager.Instance?.Glazes,
            GiftItemType.Pet => PetManager.Instance?.Pets,
            _ => null,
        };
        return list?.FirstOrDefault(e => e.id == prize.id);
    }

    private static List<string> AvailableIds(Profile p, GiftItemType type) => type switch
    {
        GiftItemType.IcingBag => p.GetAvailablePastryBags().Select(s => s.id).ToList(),
        GiftItemType.SprinkleCup => p.GetAvailableSprinkleBottles().Select(s => s.id).ToList(),
        GiftItemType.GlazeCup => p.GetAvailableGlazes().Select(s => s.id).ToList(),
        GiftItemType.Pet => p.GetAvailablePets().Select(s => s.id).ToList(),
        _ => new List<string>(),
    };

    private static bool Owned(Profile p, GiftItem g) => g.type switch
    {
        GiftItemType.IcingBag => p.PastryBagOwned(g.id),
        GiftItemType.SprinkleCup => p.SprinkleBottleOwned(g.id),
        GiftItemType.GlazeCup => p.GlazeSkinOwned(g.id),
        GiftItemType.Pet => p.PetOwned(g.id),
        _ => false,
    };

    private static int ShopPrice(Profile p, GiftItemType type) => type switch
    {
        GiftItemType.IcingBag => p.PastryBagPrice,
        GiftItemType.SprinkleCup => p.SprinkleBottlePrice,
        GiftItemType.GlazeCup => p.GlazePrice,
        GiftItemType.Pet => p.PetPrice,
        _ => 0,
    };
}
