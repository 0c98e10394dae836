namespace Kestrova;

/// <summary>The upgrade screens' texts: keys of the translation table.</summary>
public static class UpgradeTexts
{
    /// <summary>The track's level, a "{0}" pattern: <c>text.SetNumber(Level, n)</c>.</summary>
    public const string Level = "UPGRADE_LEVEL";
    /// <summary>The unlock bar's percentage, a "{0}%" pattern.</summary>
    public const string Unlocked = "UPGRADE_UNLOCKED";

    public const string Items = "UPGRADE_DECOR";
    public const string Walls = "UPGRADE_WALLS";
    public const string Floors = "UPGRADE_FLOORS";
    public const string Complete = "UPGRADE_COMPLETE";
    public const string New = "UPGRADE_NEW";
    public const string NewItem = "UNLOCK_TITLE";
    public const string Continue = "UNLOCK_CONTINUE";
}
