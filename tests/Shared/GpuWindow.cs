using Engine;
using Engine.Backend.Raylib;
using Engine.Rendering;

namespace TestSupport;

/// <summary>One real window (under Xvfb) shared by a collection of GPU tests; the tests render into render
/// textures.</summary>
public abstract class GpuWindow : IDisposable
{
    public RaylibPlatform Platform { get; } = new();

    protected GpuWindow(string title)
    {
        Environment.SetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE", Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") ?? "1");
        Platform.Open(new WindowOptions { Width = 270, Height = 480, Msaa = 0, Resizable = false, Title = title });
        if (!Graphics.IsAvailable) throw new InvalidOperationException("No window could be opened; GPU tests need a display (run under xvfb-run).");
    }

    public void Dispose()
    {
        Platform.Close();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A fresh runtime on the shared window for each test, with a data folder of its own that goes with it.</summary>
public abstract class GpuRuntimeTest : IDisposable
{
    protected GpuRuntimeTest(GpuWindow window, string folderName)
    {
        DataDir = Path.Combine(Path.GetTempPath(), folderName + "-" + Guid.NewGuid().ToString("N"));
        Rt = Runtime.Create(new RuntimeOptions { Platform = window.Platform, DataDirectory = DataDir, Seed = 1 });
    }

    protected Runtime Rt { get; }
    protected string DataDir { get; }

    public virtual void Dispose()
    {
        Runtime.DestroyCurrent();
        try { if (Directory.Exists(DataDir)) Directory.Delete(DataDir, true); } catch (IOException) { }
        GC.SuppressFinalize(this);
    }
}
