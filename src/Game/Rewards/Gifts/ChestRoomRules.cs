namespace Pavo;

/// <summary>The chest room's draws, apart from the screen so they can be checked on their own.</summary>
public static class ChestRoomRules
{
    public const int ChestCount = 9;
    public const int KeysPerVisit = 3;

    /// <summary>In which opening (0-8) the top prize lies: the first three with the first percentage, else
    /// the next three with the second, else the last three; then a uniform index within the group. Each
    /// percentage is tested with its own draw in [0, 1).</summary>
    public static int TopPrizeIndex(int firstKeyPercent, int afterKeyPercent, Func<float> uniform, Func<int, int, int> range)
    {
        int group = uniform() < firstKeyPercent / 100f ? 0 : uniform() < afterKeyPercent / 100f ? 1 : 2;
        return range(group * KeysPerVisit, group * KeysPerVisit + KeysPerVisit);
    }

    /// <summary>Which bottom panel shows after <paramref name="opened"/> chests with <paramref name="keys"/> left.</summary>
    public static ChestRoomPanel Panel(int opened, int keys) =>
        opened >= ChestCount ? ChestRoomPanel.Close : keys <= 0 ? ChestRoomPanel.WatchAd : ChestRoomPanel.Keys;
}

public enum ChestRoomPanel { Keys, WatchAd, Close }
