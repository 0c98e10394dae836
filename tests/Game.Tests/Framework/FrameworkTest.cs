using Engine;

namespace Game.Tests.Framework;

/// <summary>A fresh headless runtime with its own data folder and a log capture, torn down after each test.</summary>
public abstract class FrameworkTest : IDisposable
{
    protected Runtime Rt { get; private set; }
    protected HeadlessPlatform Platform { get; private set; }
    protected string DataDir { get; }
    protected MemoryLogSink LogLines { get; } = new();

    protected FrameworkTest()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "cake-fw-tests-" + Guid.NewGuid().ToString("N"));
        Log.AddSink(LogLines);
        (Rt, Platform) = NewRuntime();
    }

    private (Runtime, HeadlessPlatform) NewRuntime()
    {
        var platform = new HeadlessPlatform();
        var rt = Runtime.Create(new RuntimeOptions { Platform = platform, DataDirectory = DataDir, Seed = 1 });
        return (rt, platform);
    }

    /// <summary>Quits the game and starts it again on the same data folder.</summary>
    protected void Restart()
    {
        Rt.Shutdown();
        (Rt, Platform) = NewRuntime();
    }

    protected void Step(int frames = 1, float dt = 1f / 60f) => Rt.StepFrames(frames, dt);

    public virtual void Dispose()
    {
        Runtime.DestroyCurrent();
        Log.RemoveSink(LogLines);
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
