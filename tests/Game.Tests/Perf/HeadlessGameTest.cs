using Engine;

namespace Game.Tests.Perf;

/// <summary>A headless runtime with its own data folder, for tests that start the whole game.</summary>
public abstract class HeadlessGameTest : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "cake-perf-" + Guid.NewGuid().ToString("N"));
    protected readonly Runtime Rt;

    protected HeadlessGameTest()
    {
        Rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), DataDirectory = _dir, Seed = 1 });
    }

    public void Dispose()
    {
        Rt.Shutdown();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
