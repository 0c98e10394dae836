using Engine;
using Engine.Rendering;
using Pavo;
using Pavo.App;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>
/// The bot plays the same level again and again, through the result screen and the bakery: once the first plays
/// have made what the game keeps, another play adds nothing that stays, neither objects, meshes, textures, cached
/// resources, event listeners nor managed memory. Counted after a full collection, so machine load does not matter.
/// </summary>
public sealed class RepeatedLevelMemoryTests : HeadlessGameTest
{
    private readonly record struct Reading(int Objects, int Meshes, int Textures, int RenderTextures, int Cached, int Listeners, long HeapBytes)
    {
        public override string ToString() =>
            $"objects {Objects} meshes {Meshes} textures {Textures} render textures {RenderTextures} cached {Cached} listeners {Listeners} heap {HeapBytes / 1024} KB";
    }

    private Reading Read()
    {
        MemoryTrim.Now();
        return new Reading(Rt.Scenes.CountObjects(), RenderResources.Meshes, RenderResources.Textures, RenderResources.RenderTextures,
            Rt.Resources.CachedCount, EventManager.Instance?.ListenerCount ?? 0, GC.GetTotalMemory(forceFullCollection: true));
    }

    [Fact]
    public void Playing_one_level_again_and_again_keeps_what_stays_flat()
    {
        const int plays = 8, settled = 3;
        GameApp.Start(Rt, CommandLine.Parse(new[] { "--headless", "--level", "3", "--autoplay", plays.ToString(), "--bot", "correct", "--ads", "instant" }));
        var bot = Rt.Scenes.FindObjectOfType<PlayBot>(true)!;
        bot.Output = _ => { };
        var readings = new List<Reading>();
        for (int i = 0; i < 60 * 60 * plays && bot.LevelsDone < plays; i++)
        {
            int done = bot.LevelsDone;
            Rt.Step(1f / 60f);
            if (bot.LevelsDone == done) continue;
            // The same level comes next again: the play order would bring a new tool every few levels.
            Profile.Instance!.Level = 3;
            readings.Add(Read());
        }
        Assert.Equal(plays, bot.LevelsDone);
        var first = readings[settled - 1];
        var last = readings[^1];
        string trace = string.Join("\n", readings);
        // Bakery upgrades bought along the way add a few dozen objects; a level left behind adds hundreds.
        Assert.True(last.Objects <= first.Objects + 100, trace);
        // A customer met for the first time is built once and kept, its joined parts with their coarse copies:
        // about forty-five meshes each for a new face at the counter, not for a play.
        Assert.True(last.Meshes <= first.Meshes + 100, trace);
        Assert.True(last.Textures <= first.Textures + 5, trace);
        Assert.True(last.RenderTextures <= first.RenderTextures + 2, trace);
        // Prototypes and shaders stay cached once first used (a bought upgrade's model, say): a few, never one a play.
        Assert.True(last.Cached <= first.Cached + 5, trace);
        Assert.True(last.Listeners <= first.Listeners, trace);
        // A level left behind costs megabytes; a few hundred kilobytes of slack cover caches that settle late.
        Assert.True(last.HeapBytes <= first.HeapBytes + (1L << 20), trace);
    }
}
