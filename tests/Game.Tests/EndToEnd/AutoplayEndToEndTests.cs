using System.Globalization;
using System.Text.RegularExpressions;
using Game.Tests.Framework;
using Pavo;
using Xunit;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The built game, run as a player would start it, played by its bot through the touch input: the first
/// levels from a new profile, with the design's choices and against them. The first VIP customer's cake comes
/// before the second level.
/// </summary>
public partial class AutoplayEndToEndTests : FrameworkTest
{
    private const int TimeoutMs = 60_000;

    [GeneratedRegex(@"^(level|vip) (\d+) match (\d+\.\d{2,3}) coins (-?\d+)$")]
    private static partial Regex ResultLine();

    private sealed record Run(int ExitCode, string Out, string Err, List<(bool Vip, int Level, float Match, int Coins)> Levels);

    private static Run PlayGame(string dataDir, params string[] args)
    {
        var run = GameProcess.Run(dataDir, TimeoutMs, args);
        var levels = new List<(bool, int, float, int)>();
        foreach (var raw in run.Out.Split('\n'))
        {
            var m = ResultLine().Match(raw.TrimEnd('\r'));
            if (m.Success)
                levels.Add((m.Groups[1].Value == "vip", int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture),
                    float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture),
                    int.Parse(m.Groups[4].Value, CultureInfo.InvariantCulture)));
        }
        return new Run(run.ExitCode, run.Out, run.Err, levels);
    }

    private UserData ReadSave(string dataDir)
    {
        using var store = new SaveStore(dataDir, SaveSettings.LoadPassPhrase());
        var data = store.Load(out var source);
        Assert.NotNull(data);
        Assert.Equal(SaveStore.Source.Main, source);
        return data!;
    }

    /// <summary>Coins the saved upgrade counters cost at the default prices.</summary>
    private static int UpgradeSpend(UserData save)
    {
        var c = CostData.Default;
        return c.Background.UpgradeCosts.Take(save.upgradeItemCount).Sum() + c.Wall.UpgradeWallCosts.Take(save.upgradeWallCount).Sum()
            + c.Floor.UpgradeFloorCosts.Take(save.upgradeFloorCount).Sum();
    }

    [Fact]
    public void CorrectBot_PlaysThreeLevels_WellMatched_AndIsPaid()
    {
        string dir = Path.Combine(DataDir, "correct");
        var run = PlayGame(dir, "--headless", "--autoplay", "3", "--bot", "correct", "--ads", "instant", "--stats");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        Assert.Equal(new[] { (false, 1), (true, 1), (false, 2) }, run.Levels.Select(l => (l.Vip, l.Level)));
        Assert.All(run.Levels, l => Assert.True(l.Match >= 0.9f, $"level {l.Level} matched only {l.Match}\n{run.Out}"));
        Assert.All(run.Levels, l => Assert.True(l.Coins > 0, $"level {l.Level} paid {l.Coins}"));
        Assert.DoesNotContain("[ERROR]", run.Out + run.Err);
        Assert.Contains("stats update_ms p50", run.Out);

        var save = ReadSave(dir);
        // The VIP cake counts on the VIP counter, not the level.
        Assert.Equal((3, 2), (save.level, save.vipLevel));
        // Every coin earned is in the save, less what the bot spent in the shop and on the bakery.
        Assert.Equal(run.Levels.Sum(l => l.Coins), save.nCoins + save.moneyCurrentSpendOnShop + UpgradeSpend(save));
    }

    [Fact]
    public void WrongBot_ChoosesAgainstTheDesign_AndMatchesPoorly()
    {
        string dir = Path.Combine(DataDir, "wrong");
        var run = PlayGame(dir, "--headless", "--autoplay", "2", "--bot", "wrong", "--ads", "instant");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        Assert.Equal(new[] { (false, 1), (true, 1) }, run.Levels.Select(l => (l.Vip, l.Level)));
        Assert.All(run.Levels, l => Assert.True(l.Match < 0.5f, $"level {l.Level} matched {l.Match} with wrong choices"));
        var save = ReadSave(dir);
        Assert.Equal((2, 2), (save.level, save.vipLevel));
    }

    [Fact]
    public void StartLevelOption_PlaysThatLevelFirst()
    {
        string dir = Path.Combine(DataDir, "start");
        var run = PlayGame(dir, "--headless", "--autoplay", "1", "--bot", "correct", "--ads", "instant", "--level", "5");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        Assert.Equal(5, Assert.Single(run.Levels).Level);
        Assert.Equal(6, ReadSave(dir).level);
    }

    [Theory]
    [InlineData(7, "correct")]   // two tiers: a stencil below, a mirror glaze poured on the raised top tier
    [InlineData(6, "wrong")]     // every choice against the design, the wrong candles lit where they stand
    public void VipOption_PlaysThatVipLevel_AndCountsItOnTheVipCounter(int vip, string bot)
    {
        string dir = Path.Combine(DataDir, "vip" + vip);
        var run = PlayGame(dir, "--headless", "--autoplay", "1", "--bot", bot, "--ads", "instant", "--vip", vip.ToString(CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        var played = Assert.Single(run.Levels);
        Assert.Equal((true, vip), (played.Vip, played.Level));
        if (bot == "correct") Assert.True(played.Match >= 0.95f, $"VIP level {vip} matched only {played.Match}\n{run.Out}");
        else Assert.True(played.Match < 0.5f, $"VIP level {vip} matched {played.Match} with wrong choices");
        Assert.DoesNotContain("[ERROR]", run.Out + run.Err);
        var save = ReadSave(dir);
        Assert.Equal((AssetManager.VipLevelIndices[vip - 1], vip + 1), (save.level, save.vipLevel));
    }

    [Fact]
    public void CorrectBot_TakesTheSixthLevelsGift_AndOpensChestsOnceItHoldsThreeKeys()
    {
        string dir = Path.Combine(DataDir, "rewards");
        // Eight normal levels, with the VIP cakes due before levels 2 and 6 between them.
        var run = PlayGame(dir, "--headless", "--autoplay", "10", "--bot", "correct", "--ads", "instant");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        Assert.Equal(Enumerable.Range(1, 8), run.Levels.Where(l => !l.Vip).Select(l => l.Level));
        Assert.Equal(new[] { 1, 2 }, run.Levels.Where(l => l.Vip).Select(l => l.Level));
        Assert.DoesNotContain("[ERROR]", run.Out + run.Err);
        Assert.DoesNotContain("[WARN]", run.Out + run.Err);
        var save = ReadSave(dir);
        Assert.True(save.giftOpenCount >= 1, $"no gift screen was shown\n{run.Out}");
        Assert.True(save.characterSkins.Count >= 2, "the watched gift gave no pastry bag");
        Assert.True(save.openChestCount >= 1, $"the chest room was never opened\n{run.Out}");
        Assert.True(save.keyAmount < 3, "the keys were not used in the chest room");
        // The chest room comes after the eighth level: its coins are on top of that level's payout, and
        // every coin printed is in the save.
        var last = run.Levels[^1];
        Assert.True(last.Coins > ResultRules.CoinReward(last.Match), $"the chests paid nothing: {last}");
        Assert.Equal(run.Levels.Sum(l => l.Coins), save.nCoins + save.moneyCurrentSpendOnShop + UpgradeSpend(save));
        // Once the upgrade button shows, the bakery gets a stage per visit while coins allow; each counts for the
        // daily quest (all on one quest day here).
        int upgrades = save.upgradeItemCount + save.upgradeWallCount + save.upgradeFloorCount;
        Assert.True(save.upgradeItemCount >= 1, $"no decor was bought\n{run.Out}");
        Assert.Equal(upgrades, save.upgradeBakeryCurrentTime);
        Assert.Equal(upgrades, Regex.Matches(run.Out, "Play bot: buying the next (decor|wall|floor) upgrade").Count);
    }

    [Fact]
    public void CorrectBot_BuysABagInTheShopAfterASecondLevel_AndUsesIt()
    {
        string dir = Path.Combine(DataDir, "shop");
        var run = PlayGame(dir, "--headless", "--autoplay", "3", "--bot", "correct", "--ads", "instant");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        Assert.Contains("buying a random IcingBag", run.Out);
        var save = ReadSave(dir);
        Assert.Equal(2, save.characterSkins.Count);
        Assert.Equal(save.characterSkins[1], save.characterSkin);
        Assert.Equal(1, save.buyCharCount);
        // What the levels earned, less the bag's price and the bakery upgrades.
        Assert.Equal(run.Levels.Sum(l => l.Coins) - 200 - UpgradeSpend(save), save.nCoins);
        Assert.Equal(200, save.moneyCurrentSpendOnShop);
    }

    [Fact]
    public void CorrectBot_GoesThroughTheBakeryAfterEveryLevel_WithDaysTipsAndVipCustomers()
    {
        string dir = Path.Combine(DataDir, "bakery");
        // Thirteen normal levels and the three VIP levels met on the way.
        var run = PlayGame(dir, "--headless", "--autoplay", "16", "--bot", "correct", "--ads", "instant");

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        Assert.DoesNotContain("[ERROR]", run.Out + run.Err);
        Assert.DoesNotContain("xception", run.Out + run.Err);
        Assert.Equal(13, run.Levels.Count(l => !l.Vip));
        Assert.Equal(3, run.Levels.Count(l => l.Vip));
        var save = ReadSave(dir);
        // A new day starts with the cakes received at levels 5, 9 and 13; the triple tip at level 5 raised
        // the tip; the VIP customers were served.
        Assert.True(save.dayCount >= 3, $"dayCount {save.dayCount}\n{run.Out}");
        Assert.True(save.tipMoney > 100, $"tipMoney {save.tipMoney}\n{run.Out}");
        Assert.True(save.vipLevel >= 2, $"vipLevel {save.vipLevel}\n{run.Out}");
        Assert.Contains("vip 1 match", run.Out);
        // The tip is paid on top of level 4's payout (received at level 5).
        var fourth = run.Levels.Single(l => !l.Vip && l.Level == 4);
        Assert.Equal(ResultRules.CoinReward(fourth.Match) + 300, fourth.Coins);
    }
}
