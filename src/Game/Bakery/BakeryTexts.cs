/*
 * Ties the texts of the bakery screen to their keys in the localization table, so that callers
 * name a text instead of a key. Plain texts are looked up at each read, and the day texts also
 * have their number formatted in.
 */
namespace Pavo;

/// <summary>The bakery screen's visible texts, through the localization table.</summary>
public static class BakeryTexts
{
    /// <summary>The day counter: "Day {0}".</summary>
    public static string DayCounter(int day) => Localization.Format("BAKERY_DAY_COUNTER", day);
    /// <summary>
    /// The lookup runs at each access, so a caller that stores the string keeps the old one if the
    /// table changes.
    /// </summary>
    public static string TapToPlay => Localization.Get("BAKERY_TAP_TO_PLAY");
    public static string NextItem => Localization.Get("BAKERY_NEXT_ITEM");
    public static string ItemUnlocked => Localization.Get("BAKERY_ITEM_UNLOCKED");
    public static string TipTitle => Localization.Get("BAKERY_TIP_TITLE");
    public static string TipTimes3 => Localization.Get("BAKERY_TIP_X3");
    public static string TipLostIt => Localization.Get("BAKERY_TIP_NO_THANKS");
    public static string VipTitle => Localization.Get("BAKERY_VIP_TITLE");
    public static string VipPlay => Localization.Get("BAKERY_VIP_PLAY");
    public static string VipDecline => Localization.Get("BAKERY_VIP_DECLINE");
    public static string VipHint => Localization.Get("BAKERY_VIP_HINT");
    public static string DailyRewards => Localization.Get("BAKERY_DAILY_REWARDS");
    /// <summary>
    /// Uses a key of its own, apart from DayCounter's, so the two day texts can be worded
    /// differently.
    /// </summary>
    public static string Day(int day) => Localization.Format("BAKERY_DAY", day);
    public static string Claim => Localization.Get("BAKERY_CLAIM");
    public static string ComeBackTomorrow => Localization.Get("BAKERY_TOMORROW");
    public static string Shop => Localization.Get("BAKERY_SHOP");
    /// <summary>
    /// This key, like those of Gallery and Rewards below, differs from the property's name; search
    /// the table by key.
    /// </summary>
    public static string Upgrade => Localization.Get("BAKERY_DECOR");
    public static string Gallery => Localization.Get("BAKERY_CAKES");
    public static string Quests => Localization.Get("BAKERY_QUESTS");
    public static string Rewards => Localization.Get("BAKERY_GIFTS");

    /// <summary>The name of showcase item <paramref name="i"/> (0…3).</summary>
    public static string ShowcaseItem(int i) => i switch
    {
        <= 0 => Localization.Get("BAKERY_ITEM_1"),
        1 => Localization.Get("BAKERY_ITEM_2"),
        2 => Localization.Get("BAKERY_ITEM_3"),
        _ => Localization.Get("BAKERY_ITEM_4"),
    };
}
