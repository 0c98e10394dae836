using Engine;
using Pavo;
using Pavo.App;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>
/// A fresh start reaches a level the player can touch quickly: the loading bar, its cover and the cover's
/// fade-out together take at most 1.1 s of game time, leaving the rest of 1.5 s for the process and window.
/// </summary>
public sealed class ReadyTimeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cake-ready-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public ReadyTimeTests()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), DataDirectory = _dir, Seed = 1 });
    }

    public void Dispose()
    {
        _rt.Shutdown();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Fresh_profile_can_act_in_the_first_level_within_1_1_s_of_game_time()
    {
        GameApp.Start(_rt, CommandLine.Parse(new[] { "--headless" }));
        double? readyAt = null;
        _rt.Stats.MillisecondsSinceProcessStart = () => _rt.Clock.FrameCount * 1000.0 / 60;
        for (int i = 0; i < 600 && readyAt == null; i++)
        {
            _rt.Step(1f / 60f);
            readyAt = _rt.Stats.ReadyMs;
        }
        Assert.NotNull(readyAt);
        Assert.InRange(readyAt!.Value, 300, 1100);
        Assert.True(PlayFrameMeter.PlayerCanAct());
        Assert.True(Gameplay.Instance!.Playing);
    }
}
