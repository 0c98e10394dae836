using Engine;
using Engine.Backend.Raylib;
using Engine.Rendering;

namespace Game.Tests.Play;

/// <summary>One real window (under Xvfb) for the game's render tests.</summary>
public sealed class PaintingGpuFixture : IDisposable
{
    public RaylibPlatform Platform { get; } = new();

    public PaintingGpuFixture()
    {
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "1");
        Platform.Open(new WindowOptions { Width = 270, Height = 480, Msaa = 0, Resizable = false, Title = "painting tests" });
        if (!Graphics.IsAvailable) throw new InvalidOperationException("No window could be opened; render tests need a display (run under xvfb-run).");
    }

    public void Dispose() => Platform.Close();
}

[CollectionDefinition("PaintingGPU", DisableParallelization = true)]
public sealed class PaintingGpuCollection : ICollectionFixture<PaintingGpuFixture> { }

/// <summary>A fresh runtime on the shared window for each render test, with a data folder of its own that goes
/// with it. Each test class still names the collection itself.</summary>
public abstract class PaintingGpuTest : IDisposable
{
    private readonly string _dir;

    protected PaintingGpuTest(PaintingGpuFixture gpu, string name)
    {
        _dir = Path.Combine(Path.GetTempPath(), name + "-" + Guid.NewGuid().ToString("N"));
        Rt = Runtime.Create(new RuntimeOptions { Platform = gpu.Platform, DataDirectory = _dir, Seed = 1 });
    }

    protected Runtime Rt { get; }

    public void Dispose()
    {
        Runtime.DestroyCurrent();
        try { if (Directory.Exists(_dir)) Directory.Delete(_dir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
