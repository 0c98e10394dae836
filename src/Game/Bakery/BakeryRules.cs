using Pavo;

namespace Kestrova;

/// <summary>The bakery screen's arithmetic: unlock milestones and progress, the day dots, choosing a customer,
/// the tip rules and the VIP customer of a VIP level.</summary>
public static class BakeryRules
{
    /// <summary>Levels at which the next showcase item is unlocked.</summary>
    public static readonly int[] UnlockMilestones = { 4, 7, 9, 12 };
    public const int DayDots = 4;
    /// <summary>What a paid tip adds to the next one.</summary>
    public const int TipRaise = 25;
    public const int TipMultiplier = 3;

    /// <summary>The first showcase item whose milestone the level has not passed, or −1.</summary>
    public static int CurrentUnlockItem(int level, IReadOnlyList<int> milestones)
    {
        for (int i = 0; i < milestones.Count; i++)
            if (milestones[i] >= level) return i;
        return -1;
    }

    /// <summary>Progress toward item <paramref name="index"/> at this level, and the bar's fill one level
    /// behind it (so receiving the cake can animate the step), both clamped to 0…1.</summary>
    public static (float Progress, float Fill) UnlockProgress(int level, int index, IReadOnlyList<int> milestones)
    {
        if (index < 0 || index >= milestones.Count) return (0f, 0f);
        float a = index == 0 ? 1 : milestones[index - 1];
        float b = milestones[index];
        float span = MathF.Max(1f, b - a);
        return (Math.Clamp((level - a) / span, 0f, 1f), Math.Clamp((level - a - 1) / span, 0f, 1f));
    }

    /// <summary>The bar's percentage text for a fill.</summary>
    public static string Percentage(float fill) =>
        ((int)MathF.Floor(Math.Clamp(fill, 0f, 1f) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    /// <summary>The day dot reached: (level − 2) mod 4 with the sign of the dividend (level 1 gives −1).</summary>
    public static int DayDot(int level) => (level - 2) % DayDots;

    /// <summary>A new bakery day starts with the cake received at this level.</summary>
    public static bool StartsDay(int level) => level % DayDots == 1;

    /// <summary>How dot <paramref name="i"/> looks at this level: filled, and marked as the current one.</summary>
    public static (bool Filled, bool Current) Dot(int level, int i)
    {
        int c = DayDot(level);
        bool filled = c >= i, current = c + 1 == i;
        if (StartsDay(level))
        {
            if (i == 0) current = true;
            else filled = false;
        }
        return (filled, current);
    }

    /// <summary>A name drawn from <paramref name="names"/> leaving out <paramref name="last"/>, unless it is
    /// the only one; <paramref name="pick"/> draws an index below its argument.</summary>
    public static string PickName(IReadOnlyList<string> names, string last, Func<int, int> pick)
    {
        if (names.Count == 0) return "";
        int others = 0;
        for (int i = 0; i < names.Count; i++) if (names[i] != last) others++;
        if (others == 0) return names[0];
        int k = pick(others);
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == last) continue;
            if (k-- == 0) return names[i];
        }
        return names[0];
    }

    /// <summary>A triple tip can be offered at levels 1, 5, 9, 13 …</summary>
    public static bool CanShowX3Tip(int level) => level % DayDots == 1;

    /// <summary>The coins each of <paramref name="pieces"/> landing coins adds: the share, one more for the
    /// first <c>amount mod pieces</c>, so they add up to exactly the amount.</summary>
    public static int CoinsOfArrival(int amount, int pieces, int arrival) =>
        pieces <= 0 ? 0 : amount / pieces + (arrival < amount % pieces ? 1 : 0);

    /// <summary>The customer who offers VIP level <paramref name="vipLevel"/> (not played yet).</summary>
    public static string VipClientAtOffer(int vipLevel) => VipClient(vipLevel - 1);

    /// <summary>The customer who receives a finished VIP cake: the win has already advanced the VIP level.</summary>
    public static string VipClientAtReceipt(int vipLevel) => VipClient(vipLevel - 2);

    private static string VipClient(int index)
    {
        var names = AssetManager.VipClients;
        if (names.Length == 0) return "";
        return names[((index % names.Length) + names.Length) % names.Length];
    }
}
