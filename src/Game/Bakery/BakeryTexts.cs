namespace Pavo;

/// <summary>The bakery screen's visible texts, in one place.</summary>
public static class BakeryTexts
{
    /// <summary>The day counter's label, followed by the day number.</summary>
    public const string DayLabel = "场景 ";
    public const string TapToPlay = "TAP TO PLAY";
    public const string NextItem = "NEXT ITEM";
    public const string ItemUnlocked = "NEW ITEM UNLOCKED!";
    public const string TipTitle = "A GENEROUS TIP!";
    public const string TipTimes3 = "x3 TIP";
    public const string TipLostIt = "No, thanks";
    public const string TipJar = "TIP";
    public const string VipTitle = "VIP ORDER";
    public const string VipPlay = "BAKE IT";
    public const string VipDecline = "Not now";
    public const string VipHint = "A special customer has a special wish";
    public const string DailyRewards = "DAILY REWARDS";
    public const string Day = "DAY";
    public const string Claim = "CLAIM";
    public const string ComeBackTomorrow = "TOMORROW";
    public const string Shop = "SHOP";
    public const string Upgrade = "DECOR";
    public const string Gallery = "CAKES";
    public const string Quests = "QUESTS";
    public const string Rewards = "GIFTS";
    public const string NoVideo = "No video right now";

    public static readonly string[] ShowcaseItems = { "Cupcake Tower", "Strawberry Crown", "Macaron Tree", "Rainbow Castle" };
}
