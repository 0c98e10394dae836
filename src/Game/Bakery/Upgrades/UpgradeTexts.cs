namespace Kestrova;

/// <summary>The upgrade screens' texts: the two the game shows as they are, and the keys of the translated ones.</summary>
public static class UpgradeTexts
{
    /// <summary>Put before the track's level number.</summary>
    public const string Level = "等级 ";
    /// <summary>After the unlock percentage.</summary>
    public const string Unlocked = "% Unlocked";

    public const string Items = "UPGRADE_DECOR";
    public const string Walls = "UPGRADE_WALLS";
    public const string Floors = "UPGRADE_FLOORS";
    public const string Complete = "UPGRADE_COMPLETE";
    public const string New = "UPGRADE_NEW";
    public const string NewItem = "UNLOCK_TITLE";
    public const string Continue = "UNLOCK_CONTINUE";
}
