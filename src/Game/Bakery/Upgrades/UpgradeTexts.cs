namespace Kestrova;

/// <summary>The upgrade screens' visible texts, through the localization table.</summary>
public static class UpgradeTexts
{
    /// <summary>The track's level: a "{0}" pattern for <c>text.SetNumber(LevelKey, n)</c>.</summary>
    public const string LevelKey = "UPGRADE_LEVEL";
    /// <summary>The unlock bar's "{0}%" pattern.</summary>
    public const string UnlockedKey = "UPGRADE_UNLOCKED";
    public static string Title => Pavo.Localization.Get("UPGRADE_TITLE");
    public static string Items => Pavo.Localization.Get("UPGRADE_DECOR");
    public static string Walls => Pavo.Localization.Get("UPGRADE_WALLS");
    public static string Floors => Pavo.Localization.Get("UPGRADE_FLOORS");
    public static string Complete => Pavo.Localization.Get("UPGRADE_COMPLETE");
    public static string New => Pavo.Localization.Get("UPGRADE_NEW");
    public static string NewItem => Pavo.Localization.Get("UPGRADE_NEW_ITEM");
    public static string Continue => Pavo.Localization.Get("COMMON_CONTINUE");
}
