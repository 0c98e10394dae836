using Engine;
using Pavo;
using Pavo.App;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>
/// A fresh start reaches a level the player can touch quickly: the loading bar, its cover and the cover's
/// fade-out together take at most 1.1 s of game time, leaving the rest of 1.5 s for the process and window.
/// </summary>
public sealed class ReadyTimeTests : HeadlessGameTest
{
    [Fact]
    public void Fresh_profile_can_act_in_the_first_level_within_1_1_s_of_game_time()
    {
        GameApp.Start(Rt, CommandLine.Parse(new[] { "--headless" }));
        double? readyAt = null;
        Rt.Stats.MillisecondsSinceProcessStart = () => Rt.Clock.FrameCount * 1000.0 / 60;
        for (int i = 0; i < 600 && readyAt == null; i++)
        {
            Rt.Step(1f / 60f);
            readyAt = Rt.Stats.ReadyMs;
        }
        Assert.NotNull(readyAt);
        Assert.InRange(readyAt!.Value, 300, 1100);
        Assert.True(PlayFrameMeter.PlayerCanAct());
        Assert.True(Gameplay.Instance!.Playing);
    }
}
