namespace Kestrova;

/// <summary>The six daily quests, numbered as the panel shows them (1 to 6).</summary>
public enum DailyQuest
{
    /// <summary>Coins spent in the shop on bags, bottles and glaze tools.</summary>
    SpendOnShop = 1,
    /// <summary>Coins earned from level payouts and tips.</summary>
    EarnCoins = 2,
    /// <summary>Bakery upgrades bought.</summary>
    UpgradeBakery = 3,
    /// <summary>VIP levels won.</summary>
    PlayVipLevel = 4,
    /// <summary>Mirror-glaze steps finished.</summary>
    UseMirrorGlaze = 5,
    /// <summary>Candle-lighting steps scored.</summary>
    LightCandles = 6,
}
