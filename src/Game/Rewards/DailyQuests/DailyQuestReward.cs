using Engine;
using Pavo;

namespace Kestrova;

public enum RewardType
{
    Cash = 0,
    /// <summary>The claim is marked but pays nothing.</summary>
    Skin = 1,
}

/// <summary>Pays a claimed quest: the current reward in coins, which then grows by
/// <see cref="RewardStep"/> for good.</summary>
public class DailyQuestReward : Behaviour
{
    public const int RewardStep = 50;

    private static PerRuntime<DailyQuestReward?> s_instance;
    public static DailyQuestReward? Instance => s_instance.Value.IsAlive() ? s_instance.Value : null;

    public RewardType rewardType = RewardType.Cash;

    protected override void Awake() => s_instance.Value = this;

    public void CollectReward() => Collect(rewardType);

    /// <summary>Pays one claim of the given kind; returns the coins paid.</summary>
    public static int Collect(RewardType type)
    {
        var p = Profile.Instance;
        if (p == null || type != RewardType.Cash) return 0;
        int reward = Math.Max(0, p.DailyQuestReward);
        p.CoinAmount = (int)Math.Min((long)p.CoinAmount + reward, int.MaxValue);
        UIGlobal.ShowCoinInfo();
        p.DailyQuestReward = (int)Math.Min((long)reward + RewardStep, int.MaxValue);
        return reward;
    }
}
