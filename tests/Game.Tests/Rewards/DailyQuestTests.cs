/*
 * Tests the daily quests on a clock the test controls: when a quest day ends, how counters grow
 * and reset, and what the panel shows and pays. The constructor points the manager's clock at _now
 * and dates the last reset to Reset, so a test moves time by assigning _now. Progress lives in the
 * shared Profile. Panel tests go through OpenPanel, count progress, let the panel refresh and then
 * claim.
 */
using Engine;
using Game.Tests.Framework;
using Kestrova;
using Pavo;

namespace Game.Tests.Rewards;

public class DailyQuestTests : FrameworkTest
{
    /// <summary>
    /// An evening hour, so midnight passes only 5.5 hours into the quest day and a rollover tied to
    /// the calendar date would fail the 23.99 row.
    /// </summary>
    private static readonly DateTime Reset = new(2026, 3, 10, 18, 30, 0);
    private DateTime _now = Reset;

    public DailyQuestTests()
    {
        // The lambda reads the field at each call, so assigning _now later is enough to move the
        // manager's time.
        DailyQuestManager.Clock = () => _now;
        P.DailyTaskDate = Reset;
    }

    private static Profile P => Profile.Instance!;

    [Theory]
    [InlineData(1.0, false)]     // later the same quest day
    [InlineData(23.99, false)]   // a minute short of a day
    [InlineData(24.0, true)]     // a whole day after the reset, though the calendar day changed hours ago
    [InlineData(25.0, true)]
    [InlineData(-2.0, false)]    // clock set back a little: still the same day
    [InlineData(-24.0, true)]    // clock set back by a day: a new quest day as well
    public void Day_rolls_over_a_whole_day_after_the_last_reset(double hoursLater, bool rolls)
    {
        // Non-zero values for a counter and a claim mark, so that a reset and an untouched day can
        // be told apart.
        P.MoneyCurrentSpendOnShop = 1500;
        P.CompleteQ2 = 1;
        _now = Reset.AddHours(hoursLater);

        Assert.Equal(rolls, DailyQuestManager.UpdateDay());

        Assert.Equal(rolls ? 0 : 1500, P.MoneyCurrentSpendOnShop);
        Assert.Equal(rolls ? 0 : 1, P.CompleteQ2);
        // The new day starts at the moment of the check, not at the old reset plus 24 hours: after
        // 25 hours the date is Reset plus 25.
        Assert.Equal(rolls ? _now : Reset, P.DailyTaskDate);
        Assert.False(DailyQuestManager.UpdateDay()); // once per day
    }

    [Theory]
    [InlineData(DailyQuest.SpendOnShop)]
    [InlineData(DailyQuest.EarnCoins)]
    [InlineData(DailyQuest.UpgradeBakery)]
    [InlineData(DailyQuest.PlayVipLevel)]
    [InlineData(DailyQuest.UseMirrorGlaze)]
    [InlineData(DailyQuest.LightCandles)]
    public void A_count_after_the_day_passed_lands_on_the_new_day_and_stays(DailyQuest quest)
    {
        DailyQuestProgress.Count(quest, 7);
        Assert.Equal(7, DailyQuestProgress.Progress(P, quest));

        _now = Reset.AddHours(25);
        // Count has to roll the day over before it adds. Otherwise the result would be 10 with the
        // old 7 kept, or 0 if the UpdateDay below wiped the new 3.
        DailyQuestProgress.Count(quest, 3);
        DailyQuestManager.UpdateDay();

        Assert.Equal(3, DailyQuestProgress.Progress(P, quest));
    }

    [Fact]
    public void Counting_saturates_instead_of_wrapping()
    {
        // Only 5 below the limit, so adding 100 in plain int arithmetic would wrap to a negative
        // number.
        P.MoneyCurrentEarn = int.MaxValue - 5;
        DailyQuestProgress.Count(DailyQuest.EarnCoins, 100);
        Assert.Equal(int.MaxValue, P.MoneyCurrentEarn);
    }

    [Fact]
    public void Claims_pay_50_then_100_then_150_across_days_and_a_skin_claim_pays_nothing()
    {
        P.CoinAmount = 0;
        var panel = OpenPanel();
        var paid = new List<int>();
        for (int day = 0; day < 3; day++)
        {
            // Each round is a day later, and the check that follows opens the quest claimed the
            // day before. The reward step is not part of that daily reset, so it keeps growing.
            _now = Reset.AddDays(day + 1);
            panel.CheckQuestStatus();
            int before = P.CoinAmount;
            DailyQuestProgress.Count(DailyQuest.UpgradeBakery);
            panel.CheckQuestStatus();
            Assert.True(panel.Claim(DailyQuest.UpgradeBakery));
            paid.Add(P.CoinAmount - before);
        }
        Assert.Equal(new[] { 50, 100, 150 }, paid);
        // This holds the next payment, not the last: it grows by 50 with each coin claim and
        // stands at 200 after 150 was paid.
        Assert.Equal(200, P.DailyQuestReward);

        panel.reward!.rewardType = RewardType.Skin;
        // No panel refresh follows here, so counting alone must make the quest claimable. The skin
        // claim is booked in CompleteQ4 but leaves both the coins and the next payment alone.
        DailyQuestProgress.Count(DailyQuest.PlayVipLevel);
        int coins = P.CoinAmount;
        Assert.True(panel.Claim(DailyQuest.PlayVipLevel));
        Assert.Equal(coins, P.CoinAmount);
        Assert.Equal(200, P.DailyQuestReward);
        Assert.Equal(1, P.CompleteQ4);
    }

    [Fact]
    public void A_counter_over_its_target_shows_both_fills_the_bar_and_claims_once()
    {
        var panel = OpenPanel();
        DailyQuestProgress.Count(DailyQuest.SpendOnShop, 1500);
        panel.CheckQuestStatus();

        // The text shows the true count even past the goal, while the bar stops at full.
        Assert.Equal("1500/" + panel.moneySpendOnShopGoal, panel.currentText[0]!.Value);
        Assert.Equal(1f, panel.progressbar[0]!.FillAmount);
        Assert.True(panel.quest[0]!.GameObject.ActiveSelf);
        Assert.False(panel.quest[1]!.GameObject.ActiveSelf);

        Assert.True(panel.Claim(DailyQuest.SpendOnShop));
        Assert.False(panel.Claim(DailyQuest.SpendOnShop));
        Assert.False(panel.Claim(DailyQuest.EarnCoins)); // not reached
        // After a claim the quest's button and description give way to the notice for tomorrow.
        Assert.False(panel.quest[0]!.GameObject.ActiveSelf);
        Assert.True(panel.tomorrow[0]!.ActiveSelf);
        Assert.False(panel.description[0]!.ActiveSelf);
        Assert.Equal(1, P.CompleteQ1);
    }

    [Fact]
    public void Opening_the_panel_a_day_later_shows_the_new_day_empty()
    {
        var panel = OpenPanel();
        DailyQuestProgress.Count(DailyQuest.SpendOnShop, 1500);
        panel.CheckQuestStatus();
        panel.Claim(DailyQuest.SpendOnShop);
        // Closing and reopening is the point here: becoming active must itself start the new day,
        // as the test calls no refresh afterwards.
        panel.GameObject.SetActive(false);

        _now = Reset.AddHours(25);
        panel.GameObject.SetActive(true);
        Step();

        Assert.Equal("0/" + panel.moneySpendOnShopGoal, panel.currentText[0]!.Value);
        for (int i = 0; i < DailyQuestProgress.QuestCount; i++)
        {
            Assert.False(panel.quest[i]!.GameObject.ActiveSelf);
            Assert.True(panel.bar[i]!.ActiveSelf);
            Assert.False(panel.tomorrow[i]!.ActiveSelf);
        }
    }

    [Fact]
    public void Countdown_shows_the_time_to_the_next_quest_day()
    {
        var panel = OpenPanel();
        _now = Reset.AddHours(20).AddMinutes(15).AddSeconds(30);
        Step();
        // 24:00:00 less the 20:15:30 already passed leaves 03:44:30.
        Assert.Equal("03:44:30", panel.textTimeDue!.Value);
    }

    [Fact]
    public void Claimed_coins_fly_away_and_are_destroyed()
    {
        var panel = OpenPanel();
        DailyQuestProgress.Count(DailyQuest.EarnCoins, 1000);
        panel.CheckQuestStatus();
        panel.Claim(DailyQuest.EarnCoins);
        // A few frames in, all the pieces hang under the quest's reward object; 240 frames later
        // none may be left behind.
        Step(3);
        Assert.Equal(CoinBurst.PieceCount, panel.gemRewardQ[1]!.ChildCount);
        Step(240);
        Assert.Equal(0, panel.gemRewardQ[1]!.ChildCount);
    }

    /// <summary>
    /// Builds the panel under a new host and runs one frame, so it has started and refreshed before
    /// a test uses it.
    /// </summary>
    private DailyQuestManager OpenPanel()
    {
        var panel = DailyQuestPanelLayout.Build(new GameObject("Host").Transform);
        panel.GameObject.SetActive(true);
        Step();
        return panel;
    }
}
