/*
 * Gives a test class its own runtime and temporary folder; parallel runs are off because the
 * runtime is reached through static state such as Runtime.DestroyCurrent.
 */
using Engine;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Engine.Tests;

/// <summary>A fresh headless runtime with its own data folder, torn down after each test.</summary>
public class TestRuntime : IDisposable
{
    public Runtime Rt { get; }
    public HeadlessPlatform Platform { get; }
    public string DataDir { get; }

    public TestRuntime()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "cake-tests-" + Guid.NewGuid().ToString("N"));
        Platform = new HeadlessPlatform();
        Rt = Runtime.Create(new RuntimeOptions { Platform = Platform, DataDirectory = DataDir, Seed = 1 });
    }

    public void Step(int frames = 1, float dt = 1f / 60f) => Rt.StepFrames(frames, dt);

    public virtual void Dispose()
    {
        // The runtime goes first, so that it is no longer using the folder when that is deleted.
        // An IOException there is swallowed and does not fail the test.
        Runtime.DestroyCurrent();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
