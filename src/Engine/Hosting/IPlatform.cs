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
    /// <summary>The window is on screen and has the keyboard focus (always true with no window).</summary>
    bool IsActive { get; }
    /// <summary>The window is minimised (nothing of it shows).</summary>
    bool IsMinimised { get; }
    void Attach(Runtime runtime);
    void Detach();
    void Open(WindowOptions options);
    void Close();
    /// <summary>Real seconds since the platform started.</summary>
    double Now { get; }
    void PollInput();
    void BeginDraw();
    void EndDraw();
    /// <summary>Writes the next drawn frame to a PNG file: the whole window, or only the game view without the
    /// bars around it. <paramref name="written"/> is told on the main thread whether the file was written.</summary>
    void RequestScreenshot(string path, bool gameViewOnly = false, Action<bool>? written = null);
    /// <summary>Opens a web page in the system browser; returns false when that is not possible.</summary>
    bool OpenUrl(string url);
    /// <summary>Opens an existing local file in the application the system uses for its kind (a picture in the
    /// image viewer); returns false when that is not possible.</summary>
    bool OpenFile(string path);
    /// <summary>Shows a plain message in the window and waits until the player closes it; false when there is no
    /// window to show it in.</summary>
    bool ShowMessage(string title, string message);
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
    /// <summary>The window's icon (null: the system's default).</summary>
    public Rendering.Image? Icon { get; set; }
    /// <summary>A file that keeps the window's size, place and fullscreen state between runs (null: always open
    /// at <see cref="Width"/> × <see cref="Height"/>, centred).</summary>
    public string? PlacementFile { get; set; }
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
    /// <summary>Tests stand in for the window's focus and minimising with these.</summary>
    public bool Focused { get; set; } = true;
    public bool Minimised { get; set; }
    public bool IsActive => Focused && !Minimised;
    public bool IsMinimised => Minimised;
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
    public void RequestScreenshot(string path, bool gameViewOnly = false, Action<bool>? written = null)
    {
        Log.Info($"Headless run: no screenshot written to {path}.");
        written?.Invoke(false);
    }

    public bool OpenUrl(string url) { Log.Info($"Would open {url}"); return false; }

    /// <summary>Files the game asked to open (tests read it); nothing is started.</summary>
    public List<string> OpenedFiles { get; } = new();
    public bool OpenFile(string path) { OpenedFiles.Add(path); Log.Info($"Would open {path}"); return false; }
    public bool ShowMessage(string title, string message) => false;
}

/// <summary>Static view of the game view's size.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.Platform.Width;
    public static int Height => Runtime.Current.Platform.Height;
    public static Vector2 Size => new(Width, Height);
}
