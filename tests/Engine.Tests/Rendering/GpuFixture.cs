using Engine.Backend.Raylib;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>One real window (under Xvfb in CI) shared by every GPU test; tests render into render textures.</summary>
public sealed class GpuFixture : IDisposable
{
    public RaylibPlatform Platform { get; } = new();

    public GpuFixture()
    {
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "1");
        Platform.Open(new WindowOptions { Width = 270, Height = 480, Msaa = 0, Resizable = false, Title = "render tests" });
        if (!Graphics.IsAvailable) throw new InvalidOperationException("No window could be opened; GPU tests need a display (run under xvfb-run).");
    }

    public void Dispose() => Platform.Close();
}

[CollectionDefinition("GPU", DisableParallelization = true)]
public sealed class GpuCollection : ICollectionFixture<GpuFixture> { }

/// <summary>A fresh runtime on the shared window for each test.</summary>
public abstract class GpuTest : IDisposable
{
    protected GpuTest(GpuFixture gpu)
    {
        Gpu = gpu;
        DataDir = Path.Combine(Path.GetTempPath(), "cake-gpu-tests-" + Guid.NewGuid().ToString("N"));
        Rt = Runtime.Create(new RuntimeOptions { Platform = gpu.Platform, DataDirectory = DataDir, Seed = 1 });
    }

    protected GpuFixture Gpu { get; }
    protected Runtime Rt { get; }
    protected string DataDir { get; }

    public virtual void Dispose()
    {
        Runtime.DestroyCurrent();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    protected static string Hex(uint rgba) => rgba.ToString("X8");
}
