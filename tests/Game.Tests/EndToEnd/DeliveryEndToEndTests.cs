/*
 * Finds a free-style order in the content tables and has the bot play it in the built game,
 * reusing the process launch, result parsing and save reading of the class's other half. The level
 * number is looked up at run time, so reordering the levels does not break the test.
 */
using System.Text.Json;
using Engine;
using Pavo;
using Xunit;

namespace Game.Tests.EndToEnd;

public partial class AutoplayEndToEndTests
{
    /// <summary>The first level of the play order whose file says it is a free-style order.</summary>
    private static int FirstFreeStyleLevel()
    {
        var root = ResourceStore.FindContentRoot()!;
        // The header row and blank lines go first, so index 0 is level 1. A row whose level file
        // is missing is passed over but still counts in the numbering.
        var order = File.ReadAllLines(Path.Combine(root, "Tables", "LevelsMulti.csv")).Skip(1).Where(l => l.Length > 0).ToList();
        for (int i = 0; i < order.Count; i++)
        {
            var file = Path.Combine(root, "Levels", order[i].Split(',')[1] + ".json");
            if (!File.Exists(file)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            if (doc.RootElement.TryGetProperty("style", out var style) && style.GetString() == "FreeStyle") return i + 1;
        }
        throw new Xunit.Sdk.XunitException("no free-style level in the play order");
    }

    [Fact]
    public void A_free_style_order_is_delivered_then_paid_on_the_result_screen()
    {
        int level = FirstFreeStyleLevel();
        string dir = Path.Combine(DataDir, "delivery");
        var run = PlayGame(dir, "--headless", "--autoplay", "1", "--bot", "correct", "--ads", "instant", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        Assert.Contains("delivery:", run.Out);
        var played = Assert.Single(run.Levels);
        Assert.Equal(level, played.Level);
        Assert.Equal(ResultRules.CoinReward(played.Match), played.Coins);
        Assert.DoesNotContain("[ERROR]", run.Out + run.Err);
        var save = ReadSave(dir);
        // Finishing the order moves the saved level on by one: playing level 12 leaves 13.
        Assert.Equal(level + 1, save.level);
        // The payout is in the save (the bakery may add a tip on top).
        Assert.True(save.nCoins + save.moneyCurrentSpendOnShop >= played.Coins, $"{save.nCoins} coins saved, {played.Coins} paid");
    }
}
