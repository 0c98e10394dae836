using Engine;
using Pavo;
using Pavo.App;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>
/// The bot plays the first levels headless: the frames the game counts as steady play (after each level's
/// first 60, with no screen change) allocate at most 256 bytes on average. New cream segments take meshes the
/// pool sized while the level loaded, so even a level's first strokes do not allocate their storage.
/// </summary>
public sealed class PlayAllocationTests : HeadlessGameTest
{
    [Fact]
    public void Steady_play_frames_of_the_first_levels_allocate_at_most_256_bytes_on_average()
    {
        GameApp.Start(Rt, CommandLine.Parse(new[] { "--headless", "--autoplay", "4", "--bot", "correct", "--ads", "instant" }));
        var bot = Rt.Scenes.FindObjectOfType<PlayBot>(true)!;
        bot.Output = _ => { };
        for (int i = 0; i < 60 * 60 * 4 && bot.LevelsDone < 4; i++) Rt.Step(1f / 60f);
        Assert.Equal(4, bot.LevelsDone);
        var stats = Rt.Stats;
        Assert.True(stats.SteadyFrames > 1000, $"only {stats.SteadyFrames} steady frames");
        Assert.True(stats.MeanSteadyAllocatedBytes() <= 256, $"{stats.MeanSteadyAllocatedBytes():0} B per steady frame");
        // A level's segments find pooled meshes: after four levels the pool holds what they returned.
        Assert.True(StrokeMeshPool.FreeCount > 0);
    }
}
