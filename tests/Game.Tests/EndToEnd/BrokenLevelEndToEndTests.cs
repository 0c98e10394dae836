using Game.Tests.Framework;
using Pavo;
using Xunit;

namespace Game.Tests.EndToEnd;

/// <summary>The built game on a content folder whose second level is broken: the bot plays on past it.</summary>
public class BrokenLevelEndToEndTests : FrameworkTest
{
    [Fact]
    public void BrokenLevelInThePlayOrder_IsSkipped_WithTheBotPlayingOn()
    {
        var content = ContentCopy.Make(Path.Combine(DataDir, "content"), withAudio: true);
        var second = AssetManager.LevelList[1];
        var broken = Path.Combine(content, second + ".json");
        var name = Path.GetFileName(broken);
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"mesh\": {", "\"mesh\": { \"segments\": 1e39,"));

        string data = Path.Combine(DataDir, "play");
        // Level 1, the first VIP cake (due before level 2), then level 3 in place of the broken level 2.
        var run = GameProcess.Run(data, 60_000, new[] { "--headless", "--autoplay", "3", "--bot", "correct", "--ads", "instant", "--content", content });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        var levels = run.Out.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).ToArray();
        Assert.Equal(new[] { "1", "3" }, levels);
        Assert.Single(run.Out.Split('\n'), l => l.StartsWith("vip 1 ", StringComparison.Ordinal));
        Assert.Contains($"Level file '{name}': field 'layers[0].mesh.segments'", run.Out + run.Err);
        Assert.Contains("Level 2 (", run.Out + run.Err);
        using var store = new SaveStore(data, SaveSettings.LoadPassPhrase());
        Assert.Equal(4, store.Load(out _)!.level);
    }
}
