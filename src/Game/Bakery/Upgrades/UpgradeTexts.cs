namespace Kestrova;

/// <summary>The upgrade screens' visible texts, in one place.</summary>
public static class UpgradeTexts
{
    /// <summary>Put before the track's level number.</summary>
    public const string Level = "等级 ";
    public const string Title = "Upgrade your bakery";
    public const string Items = "Decor";
    public const string Walls = "Walls";
    public const string Floors = "Floors";
    public const string Complete = "Complete";
    public const string New = "NEW";
    public const string Unlocked = "% Unlocked";
    public const string NewItem = "New item!";
    public const string Continue = "Continue";
}
