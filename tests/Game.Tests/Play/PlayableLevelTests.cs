using Engine;
using Pavo;

namespace Game.Tests.Play;

/// <summary>A level the check refuses is never played: the player goes on with the next one and is told so.</summary>
public class PlayableLevelTests : FlowTest
{
    // Past the last VIP level, so the shipped VIP levels stay out of these orders.
    private static readonly int NoVipDue = AssetManager.VipLevelNames.Length + 1;

    // A level file with a fault, loaded the way the level loader loads one: its faults logged, no level.
    private void RegisterBroken(string path)
    {
        Rt.Resources.Register<Template>(path, () =>
        {
            var errors = new List<string>();
            LevelFiles.Parse("{ \"format\": 1, \"layers\": [] }", path[(path.LastIndexOf('/') + 1)..] + ".json", errors);
            foreach (var e in errors) Log.Error(e);
            return null;
        });
    }

    [Fact]
    public void BrokenLevel_IsSkipped_TheCounterMovesOn_AndTheNoticeSaysSo()
    {
        RegisterBroken("Levels/BrokenA");
        RegisterBroken("Levels/BrokenB");
        AssetManager.SetLevelList(new List<string> { "Levels/Piping01", "Levels/BrokenA", "Levels/Piping03", "Levels/BrokenB", "Levels/BrokenB", "Levels/Piping06" });
        var p = Profile.Instance!;
        p.VipLevel = NoVipDue;

        p.Level = 2;
        Assert.Equal("Piping03", Gameplay.LevelName(PlayableLevel.Next()!));
        Assert.Equal(3, p.Level);
        Assert.Equal("Level 2 could not be loaded and was skipped", Toast.Instance!.Showing);
        Assert.Contains(LogLines.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Level file 'BrokenA.json': field 'layers': must hold at least one layer"));

        p.Level = 4;
        Assert.Equal("Piping06", Gameplay.LevelName(PlayableLevel.Next()!));
        Assert.Equal(6, p.Level);
        Assert.Equal("2 levels could not be loaded and were skipped", Toast.Instance!.Showing);
    }

    [Fact]
    public void PlayableLevel_IsPlayedWithoutANotice()
    {
        Profile.Instance!.Level = 1;
        Assert.Equal("Piping01", Gameplay.LevelName(PlayableLevel.Next()!));
        Assert.Equal(1, Profile.Instance!.Level);
        Assert.Null(Toast.Instance?.Showing);
    }

    [Fact]
    public void NoPlayableLevel_GivesNoneAndSaysSo()
    {
        RegisterBroken("Levels/BrokenA");
        AssetManager.SetLevelList(new List<string> { "Levels/BrokenA" });
        Profile.Instance!.VipLevel = NoVipDue;
        Assert.Null(PlayableLevel.Next());
        Assert.Equal("No level can be played", Toast.Instance!.Showing);
    }
}
