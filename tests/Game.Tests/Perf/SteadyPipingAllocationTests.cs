using Engine;
using Pavo;
using Pavo.App;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>
/// The first level played by the bot, headless but with the draw phase running: while the finger holds a
/// stroke, a frame allocates nothing. Pressing and lifting (new stroke, step change) may allocate, and so
/// may the rare frame where a pooled buffer grows (doubling) or the stroke passes into a new section.
/// </summary>
public sealed class SteadyPipingAllocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cake-perf-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public SteadyPipingAllocationTests()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), DataDirectory = _dir, Seed = 1, DrawWhenHeadless = true });
    }

    public void Dispose()
    {
        _rt.Shutdown();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static bool Holding => Engine.Input.Input.TouchCount > 0;

    [Fact]
    public void HeldStrokeFrames_AllocateNothing()
    {
        GameApp.Start(_rt, CommandLine.Parse(new[] { "--headless", "--autoplay", "1", "--bot", "correct", "--ads", "instant" }));
        Gameplay? play = null;
        int held = 0;
        // Wait for a stroke held for a while: the press itself and the first frames set the stroke up.
        for (int i = 0; i < 3000 && held < 20; i++)
        {
            _rt.Step(1f / 60f);
            play ??= _rt.Scenes.FindObjectOfType<Gameplay>();
            held = play is { Playing: true } && Holding ? held + 1 : 0;
        }
        Assert.True(held >= 20, "the bot never held a stroke");

        var allocating = new List<string>();
        int measured = 0;
        for (int i = 0; i < 200; i++)
        {
            _rt.Step(1f / 60f);
            if (!Holding || !play!.Playing) break; // lifted: this frame is an event, not steady piping
            measured++;
            long bytes = _rt.Stats.LastFrameAllocatedBytes;
            if (bytes > 0) allocating.Add($"frame {Time.FrameCount}: {bytes} B");
        }
        Assert.True(measured >= 30, $"only {measured} held frames were measured");
        // Anything on more than a few frames is a per-frame allocation, not growth.
        Assert.True(allocating.Count * 50 <= measured, $"{allocating.Count} of {measured} held frames allocated: {string.Join(", ", allocating)}");
    }
}
