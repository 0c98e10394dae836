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
        var source = Engine.ResourceStore.FindContentRoot()!;
        var content = Path.Combine(DataDir, "content");
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        var second = AssetManager.LevelList[1];
        var broken = Path.Combine(content, second + ".json");
        var name = Path.GetFileName(broken);
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"mesh\": {", "\"mesh\": { \"segments\": 1e39,"));

        string data = Path.Combine(DataDir, "play");
        var run = GameProcess.Run(data, 60_000, new[] { "--headless", "--autoplay", "2", "--bot", "correct", "--ads", "instant", "--content", content });

        Assert.True(run.ExitCode == 0, $"exit code {run.ExitCode}\n{run.Out}\n{run.Err}");
        var levels = run.Out.Split('\n').Where(l => l.StartsWith("level ", StringComparison.Ordinal)).Select(l => l.Split(' ')[1]).ToArray();
        Assert.Equal(new[] { "1", "3" }, levels);
        Assert.Contains($"Level file '{name}': field 'layers[0].mesh.segments'", run.Out + run.Err);
        Assert.Contains("Level 2 (", run.Out + run.Err);
        using var store = new SaveStore(data, SaveSettings.LoadPassPhrase());
        Assert.Equal(4, store.Load(out _)!.level);
    }
}
