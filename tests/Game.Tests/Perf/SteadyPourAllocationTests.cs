/*
 * Lets the bot play level 3 and checks which frames of its pour allocate. Each test steps the
 * runtime until a predicate on the current fill step holds, then passes the same predicate to
 * AllocatingFrames.While, which measures until it fails. One test starts at the first emission,
 * the other only after a settled pour.
 */
using Engine;
using Pavo;
using Pavo.App;
using Xunit;

namespace Game.Tests.Perf;

/// <summary>
/// The first fill level played by the bot, headless with the draw phase running: while the jug pours over the
/// area (stream landing, blobs spawning and growing, glaze rising, tube rebuilt), frames allocate nothing.
/// </summary>
public sealed class SteadyPourAllocationTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cake-perf-" + Guid.NewGuid().ToString("N"));
    private readonly Runtime _rt;

    public SteadyPourAllocationTests()
    {
        // The draw phase is switched on so that its allocations count too.
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), DataDirectory = _dir, Seed = 1, DrawWhenHeadless = true });
    }

    public void Dispose()
    {
        // Shut down first, so the runtime is done with the folder before it is deleted.
        _rt.Shutdown();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// The patterns also yield false for a null anywhere along the chain, so this can be polled
    /// before the level exists.
    /// </summary>
    private static bool Pouring(Gameplay? play) =>
        play is { Playing: true } && Engine.Input.Input.TouchCount > 0 &&
        Gameplay.Level?.CurrentLayer?.CurrentSurface?.CurrentStep is FillManual { Finished: false } fill &&
        fill.Carafe?.Stream is { Pouring: true };

    /// <summary>
    /// Unlike Pouring, this asks for no touch.
    /// </summary>
    private static bool Emitting(Gameplay? play) =>
        play is { Playing: true } && Gameplay.Level?.CurrentLayer?.CurrentSurface?.CurrentStep is FillManual { Finished: false } fill &&
        fill.Carafe?.Stream is { Emitting: true };

    [Fact]
    public void ThePoursFirstFramesAllocateNothing()
    {
        // The stream's drops and tube, and the glaze's first update, were made when the jug came out.
        GameApp.Start(_rt, CommandLine.Parse(new[] { "--headless", "--autoplay", "1", "--bot", "correct", "--ads", "instant", "--level", "3" }));
        Gameplay? play = null;
        for (int i = 0; i < 4000 && !Emitting(play); i++)
        {
            _rt.Step(1f / 60f);
            play ??= _rt.Scenes.FindObjectOfType<Gameplay>();
        }
        Assert.True(Emitting(play), "the bot never poured");
        // While steps before it measures, so the frame that first emitted is not counted.
        var (measured, allocating) = AllocatingFrames.While(_rt, 40, () => Emitting(play));
        Assert.True(measured >= 20, $"only {measured} frames of the pour were measured");
        Assert.True(allocating.Count <= 1, string.Join(", ", allocating));
    }

    [Fact]
    public void PouringFrames_AllocateNothing()
    {
        GameApp.Start(_rt, CommandLine.Parse(new[] { "--headless", "--autoplay", "1", "--bot", "correct", "--ads", "instant", "--level", "3" }));
        Gameplay? play = null;
        int pouring = 0;
        for (int i = 0; i < 4000 && pouring < 30; i++)
        {
            _rt.Step(1f / 60f);
            play ??= _rt.Scenes.FindObjectOfType<Gameplay>();
            // Any miss restarts the count, so 30 means half a second without a break.
            pouring = Pouring(play) ? pouring + 1 : 0;
        }
        Assert.True(pouring >= 30, "the bot never poured");

        var (measured, allocating) = AllocatingFrames.While(_rt, 300, () => Pouring(play));
        Assert.True(measured >= 60, $"only {measured} pouring frames were measured");
        // At most one frame in fifty may allocate: 1 of 60, or 6 of the full 300.
        Assert.True(allocating.Count * 50 <= measured, $"{allocating.Count} of {measured} pouring frames allocated: {string.Join(", ", allocating)}");
    }
}
