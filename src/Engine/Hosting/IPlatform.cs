using System.Numerics;

namespace Engine;

/// <summary>
/// What the engine needs from the machine: a window (or none), a clock, input and the frame boundaries
/// for drawing. The raylib window lives in the Engine.Raylib project; <see cref="HeadlessPlatform"/> has no window.
/// </summary>
public interface IPlatform
{
    bool IsHeadless { get; }
    /// <summary>Size in pixels of the game's view: the letterboxed portrait area inside the window.</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>The game view inside the window, in window pixels from the top left.</summary>
    ViewportRect Viewport { get; }
    bool CloseRequested { get; }
    void Attach(Runtime runtime);
    void Detach();
    void Open(WindowOptions options);
    void Close();
    /// <summary>Real seconds since the platform started.</summary>
    double Now { get; }
    void PollInput();
    void BeginDraw();
    void EndDraw();
    /// <summary>Writes the next drawn frame to a PNG file.</summary>
    void RequestScreenshot(string path);
    /// <summary>Opens a web page in the system browser; returns false when that is not possible.</summary>
    bool OpenUrl(string url);
}

public readonly record struct ViewportRect(int X, int Y, int Width, int Height);

public sealed class WindowOptions
{
    public string Title { get; set; } = "Cake Studio";
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public bool Resizable { get; set; } = true;
    /// <summary>Samples per pixel of the window (0 or 4); see <see cref="Rendering.Graphics.EdgeSmoothing"/> for the cheap kind.</summary>
    public int Msaa { get; set; } = 4;
    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; set; } = true;
    /// <summary>Width / height of the game view; the window letterboxes around it.</summary>
    public float Aspect { get; set; } = 9f / 16f;
    /// <summary>Frames per second the loop is held to; 0 runs as fast as it can (with <see cref="VSync"/> off, to measure real cost).</summary>
    public int TargetFps { get; set; } = 60;
}

/// <summary>No window: fixed size, scripted input, nothing drawn.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private Runtime? _runtime;
    private readonly System.Diagnostics.Stopwatch _clock = System.Diagnostics.Stopwatch.StartNew();

    public HeadlessPlatform(int width = 540, int height = 960) { Width = width; Height = height; }

    public bool IsHeadless => true;
    public int Width { get; set; }
    public int Height { get; set; }
    public ViewportRect Viewport => new(0, 0, Width, Height);
    public bool CloseRequested => false;
    public Input.ScriptedInput Script { get; } = new();
    public double Now => _clock.Elapsed.TotalSeconds;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Input.Source = Script;
    }

    /// <summary>A stand-in GPU (tests): installed while the platform is open, and each drawn frame begins
    /// and ends on it as on a window. Without one nothing is drawn.</summary>
    internal Rendering.IRenderDevice? Device { get; set; }

    public void Detach() { _runtime = null; }

    public void Open(WindowOptions options)
    {
        Width = options.Width;
        Height = options.Height;
        if (Device != null) Rendering.Graphics.SetDevice(Device);
    }

    public void Close()
    {
        if (Device != null && Rendering.Graphics.Device == Device) Rendering.Graphics.SetDevice(null);
    }

    public void PollInput() { }

    public void BeginDraw()
    {
        if (Device != null && Rendering.Graphics.Device == Device) Rendering.Graphics.BeginFrame(Device);
    }

    public void EndDraw()
    {
        if (Device != null && Rendering.Graphics.Device == Device) Rendering.Graphics.EndFrame(Device);
    }
    public void RequestScreenshot(string path) => Log.Info($"Headless run: no screenshot written to {path}.");
    public bool OpenUrl(string url) { Log.Info($"Would open {url}"); return false; }
}

/// <summary>Static view of the game view's size.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.Platform.Width;
    public static int Height => Runtime.Current.Platform.Height;
    public static Vector2 Size => new(Width, Height);
}
