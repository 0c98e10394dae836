using Pavo;

namespace Kestrova;

/// <summary>
/// Where each quest's progress and claim state live in the profile, and the one way the game counts
/// toward a quest: the day rolls over first, so an action after midnight-of-the-quest-day never lands on
/// yesterday's counter and gets wiped by the next reset.
/// </summary>
public static class DailyQuestProgress
{
    public const int QuestCount = 6;

    /// <summary>Rolls the quest day over if due, then adds <paramref name="amount"/> (saturating) to the quest.</summary>
    public static void Count(DailyQuest quest, int amount = 1)
    {
        var p = Profile.Instance;
        if (p == null || amount <= 0) return;
        DailyQuestManager.UpdateDay();
        long sum = (long)Progress(p, quest) + amount;
        SetProgress(p, quest, (int)Math.Min(sum, int.MaxValue));
    }

    public static int Progress(Profile p, DailyQuest quest) => quest switch
    {
        DailyQuest.SpendOnShop => p.MoneyCurrentSpendOnShop,
        DailyQuest.EarnCoins => p.MoneyCurrentEarn,
        DailyQuest.UpgradeBakery => p.UpgradeBakeryCurrentTime,
        DailyQuest.PlayVipLevel => p.PlayVipLevelCurrentTime,
        DailyQuest.UseMirrorGlaze => p.UseMirrorGlazeCurrentTime,
        DailyQuest.LightCandles => p.LitTheCandlesCurrentTime,
        _ => 0,
    };

    public static void SetProgress(Profile p, DailyQuest quest, int value)
    {
        switch (quest)
        {
            case DailyQuest.SpendOnShop: p.MoneyCurrentSpendOnShop = value; break;
            case DailyQuest.EarnCoins: p.MoneyCurrentEarn = value; break;
            case DailyQuest.UpgradeBakery: p.UpgradeBakeryCurrentTime = value; break;
            case DailyQuest.PlayVipLevel: p.PlayVipLevelCurrentTime = value; break;
            case DailyQuest.UseMirrorGlaze: p.UseMirrorGlazeCurrentTime = value; break;
            case DailyQuest.LightCandles: p.LitTheCandlesCurrentTime = value; break;
        }
    }

    /// <summary>0 while unclaimed; counts up on each claim.</summary>
    public static int Completion(Profile p, DailyQuest quest) => quest switch
    {
        DailyQuest.SpendOnShop => p.CompleteQ1,
        DailyQuest.EarnCoins => p.CompleteQ2,
        DailyQuest.UpgradeBakery => p.CompleteQ3,
        DailyQuest.PlayVipLevel => p.CompleteQ4,
        DailyQuest.UseMirrorGlaze => p.CompleteQ5,
        DailyQuest.LightCandles => p.CompleteQ6,
        _ => 0,
    };

    public static void SetCompletion(Profile p, DailyQuest quest, int value)
    {
        switch (quest)
        {
            case DailyQuest.SpendOnShop: p.CompleteQ1 = value; break;
            case DailyQuest.EarnCoins: p.CompleteQ2 = value; break;
            case DailyQuest.UpgradeBakery: p.CompleteQ3 = value; break;
            case DailyQuest.PlayVipLevel: p.CompleteQ4 = value; break;
            case DailyQuest.UseMirrorGlaze: p.CompleteQ5 = value; break;
            case DailyQuest.LightCandles: p.CompleteQ6 = value; break;
        }
    }

    /// <summary>Clears every counter and claim (the rollover).</summary>
    public static void ResetAll(Profile p)
    {
        for (int k = 1; k <= QuestCount; k++)
        {
            SetProgress(p, (DailyQuest)k, 0);
            SetCompletion(p, (DailyQuest)k, 0);
        }
    }

    /// <summary>Has any quest reached its target without being claimed (the bakery's badge)?</summary>
    public static bool AnyClaimable(Profile p, ReadOnlySpan<int> targets)
    {
        for (int k = 1; k <= QuestCount && k <= targets.Length; k++)
            if (Progress(p, (DailyQuest)k) >= targets[k - 1] && Completion(p, (DailyQuest)k) == 0) return true;
        return false;
    }
}
