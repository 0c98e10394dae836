using System.Diagnostics;
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Backend.Raylib;

/// <summary>
/// The desktop window over raylib. This project is the only place that calls raylib directly.
/// The window may take any size; the game view is the largest portrait area of the configured aspect
/// centred in it (letterboxed), and the pointer is reported in that view's pixels, y up.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private Runtime? _runtime;
    private bool _open;
    private string? _screenshotPath;
    private bool _screenshotViewOnly;
    private Action<bool>? _screenshotWritten;
    private string? _placementFile;
    // The window's rectangle when last seen windowed: what is kept while fullscreen.
    private WindowPlacement _windowed;
    private float _aspect = 9f / 16f;
    private ViewportRect _viewport;
    private readonly RaylibInput _input;
    private RaylibRenderDevice? _device;
    private bool _failed;

    public RaylibPlatform()
    {
        RaylibBackend.Install();
        _input = new RaylibInput(this);
    }

    public bool IsHeadless => false;
    public int Width => _viewport.Width;
    public int Height => _viewport.Height;
    public ViewportRect Viewport => _viewport;
    public bool CloseRequested => _failed || (_open && RL.WindowShouldClose());
    public bool IsMinimised => _open && RL.IsWindowMinimized();
    public bool IsActive => !_open || (RL.IsWindowFocused() && !RL.IsWindowMinimized());
    /// <summary>Borderless fullscreen on the window's display; the game view stays letterboxed inside it.</summary>
    public bool IsFullscreen => _open && RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    public double Now => _clock.Elapsed.TotalSeconds;
    public bool IsOpen => _open;

    /// <summary>The OpenGL renderer's name once the window is open ("" before, or when the driver does not say).</summary>
    public string RendererName { get; private set; } = "";

    /// <summary>True for a CPU rasteriser (Mesa's llvmpipe, softpipe, swrast), where every sample and pixel costs CPU time.</summary>
    public bool IsSoftwareRenderer => IsSoftwareName(RendererName);

    internal static bool IsSoftwareName(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("Software Rasterizer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Letterbox colour around the game view.</summary>
    public Engine.Color BarColor { get; set; } = new(0.16f, 0.12f, 0.16f, 1f);

    /// <summary>Raised after the window opens (GPU resources may be created from then on).</summary>
    public static event Action? WindowOpened;
    /// <summary>Raised just before the window closes (release GPU resources).</summary>
    public static event Action? WindowClosing;

    public void Attach(Runtime runtime)
    {
        _runtime = runtime;
        runtime.Input.Source = _input;
    }

    public void Detach() => _runtime = null;

    public void Open(WindowOptions options)
    {
        if (_open) return;
        _aspect = options.Aspect;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        _placementFile = options.PlacementFile;
        var saved = _placementFile != null ? WindowPlacementFile.Load(_placementFile) : null;
        var flags = options.VSync ? ConfigFlags.VSyncHint : 0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        if (options.Msaa >= 4) flags |= ConfigFlags.Msaa4xHint;
        // A player's window opens hidden and shows once it is in place (remembered, or fitted to the display on the
        // first start), so it does not jump.
        if (_placementFile != null) flags |= ConfigFlags.HiddenWindow;
        RL.SetConfigFlags(flags);
        // raylib crashes inside InitWindow when there is no display at all; refuse first.
        bool noDisplay = OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (!noDisplay) RL.InitWindow(saved?.Width ?? options.Width, saved?.Height ?? options.Height, options.Title);
        if (noDisplay || !RL.IsWindowReady())
        {
            // Further raylib calls would crash without a window: end the run cleanly instead.
            _failed = true;
            Log.Error("The window could not be created (no display?); run with --headless to play without one.");
            _runtime?.Quit(1);
            return;
        }
        RL.SetWindowMinSize(MinWidth, MinHeight);
        if (options.Icon != null) SetIcon(options.Icon);
        if (saved is WindowPlacement placement) Restore(placement);
        else if (_placementFile != null) FitToDisplay();
        _windowed = CurrentRect();
        RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not "quit"
        RL.SetTargetFPS(options.TargetFps); // 0: no limit
        _open = true;
        RaylibGl.Load();
        RendererName = RaylibGl.Renderer();
        UpdateViewport();
        Engine.Rendering.Graphics.SetDevice(_device = new RaylibRenderDevice());
        WindowOpened?.Invoke();
    }

    private const int MinWidth = 180, MinHeight = 320;

    private void Restore(WindowPlacement saved)
    {
        var monitors = new List<MonitorArea>();
        for (int i = 0; i < RL.GetMonitorCount(); i++)
        {
            var at = RL.GetMonitorPosition(i);
            monitors.Add(new MonitorArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i)));
        }
        var r = WindowPlacementFile.Resolve(saved, monitors, MinWidth, MinHeight);
        if (r.Width != RL.GetScreenWidth() || r.Height != RL.GetScreenHeight()) RL.SetWindowSize(r.Width, r.Height);
        if (r.X is int x && r.Y is int y) RL.SetWindowPosition(x, y);
        else Log.Info("The window's remembered place is on no display now; it opens centred.");
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        if (r.Fullscreen) RL.ToggleBorderlessWindowed();
    }

    /// <summary>The first start: a window taller than the display (a portrait window on a 768-pixel laptop screen)
    /// would hide its bottom buttons, so it shrinks to fit, keeping its shape, and is centred.</summary>
    private static void FitToDisplay()
    {
        int m = RL.GetCurrentMonitor();
        var at = RL.GetMonitorPosition(m);
        var display = new MonitorArea((int)at.X, (int)at.Y, RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        var r = WindowPlacementFile.FirstPlacement(RL.GetScreenWidth(), RL.GetScreenHeight(), display, MinWidth, MinHeight);
        if (r.Width != RL.GetScreenWidth() || r.Height != RL.GetScreenHeight())
        {
            RL.SetWindowSize(r.Width, r.Height);
            Log.Info($"The window is {r.Width} x {r.Height} to fit the {display.Width} x {display.Height} display.");
        }
        if (r.X is int x && r.Y is int y) RL.SetWindowPosition(x, y);
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
    }

    private static WindowPlacement CurrentRect()
    {
        var at = RL.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight(), false);
    }

    /// <summary>Switches between a window and borderless fullscreen; the windowed size and place come back after.</summary>
    public void ToggleFullscreen()
    {
        if (!_open) return;
        if (!IsFullscreen) _windowed = CurrentRect();
        RL.ToggleBorderlessWindowed();
        UpdateViewport();
        Log.Info(IsFullscreen ? "Fullscreen." : "Windowed.");
    }

    private unsafe void SetIcon(Engine.Rendering.Image icon)
    {
        // raylib wants the top row first; the engine keeps images bottom row first.
        var rows = new byte[icon.Pixels.Length];
        int stride = icon.Width * 4;
        for (int y = 0; y < icon.Height; y++)
            Array.Copy(icon.Pixels, (icon.Height - 1 - y) * stride, rows, y * stride, stride);
        fixed (byte* data = rows)
        {
            var img = new Raylib_cs.Image { Data = data, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(img); // copied by the window system
        }
    }

    private void SavePlacement()
    {
        if (_placementFile == null) return;
        bool fullscreen = IsFullscreen;
        var rect = fullscreen ? _windowed : CurrentRect();
        if (rect.Width <= 0 || rect.Height <= 0 || RL.IsWindowMinimized()) rect = _windowed;
        WindowPlacementFile.Save(_placementFile, rect with { Fullscreen = fullscreen });
    }

    public void Close()
    {
        if (!_open) return;
        try { SavePlacement(); }
        catch (Exception e) { Log.Exception(e, "Keeping the window's place failed"); }
        try { WindowClosing?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Releasing GPU resources failed"); }
        Engine.Rendering.Graphics.SetDevice(null);
        _device = null;
        RL.CloseWindow();
        _open = false;
    }

    public void PollInput()
    {
        // raylib polls events inside EndDrawing; here we refresh the view for a resized window and take the
        // desktop's own keys: F11 and Alt+Enter switch fullscreen.
        if (_open)
        {
            _input.TakeKeyQueue();
            bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt) || _input.AltQueued;
            bool enter = _input.WasKeyPressed(Key.Enter);
            _input.SwallowEnter = alt;
            if (_input.WasKeyPressed(Key.F11) || (alt && enter)) ToggleFullscreen();
            else if (!IsFullscreen && !RL.IsWindowMinimized()) _windowed = CurrentRect();
        }
        UpdateViewport();
    }

    private void UpdateViewport()
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0) { _viewport = new ViewportRect(0, 0, Math.Max(1, w), Math.Max(1, h)); return; }
        int vw = w, vh = (int)MathF.Round(w / _aspect);
        if (vh > h) { vh = h; vw = (int)MathF.Round(h * _aspect); }
        _viewport = new ViewportRect((w - vw) / 2, (h - vh) / 2, vw, vh);
    }

    public void BeginDraw()
    {
        if (!_open) return;
        RL.BeginDrawing();
        RL.ClearBackground(ToRl(BarColor));
        _device?.BeginFrame();
    }

    public void EndDraw()
    {
        if (!_open) return;
        _device?.EndFrame();
        if (_screenshotPath != null) WriteScreenshot();
        RL.EndDrawing();
    }

    private void WriteScreenshot()
    {
        string path = _screenshotPath!;
        var written = _screenshotWritten;
        _screenshotPath = null;
        _screenshotWritten = null;
        bool ok = false;
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (_screenshotViewOnly && image.Width == RL.GetScreenWidth() && image.Height == RL.GetScreenHeight())
                RL.ImageCrop(ref image, new Rectangle(_viewport.X, _viewport.Y, _viewport.Width, _viewport.Height));
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ok = RL.ExportImage(image, path);
            if (!ok) Log.Error($"Screenshot could not be written to {path}.");
            else Log.Info($"Screenshot written to {path}.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
        finally { RL.UnloadImage(image); }
        written?.Invoke(ok);
    }

    public void RequestScreenshot(string path, bool gameViewOnly = false, Action<bool>? written = null)
    {
        _screenshotWritten?.Invoke(false); // replaced before it was taken
        _screenshotPath = path;
        _screenshotViewOnly = gameViewOnly;
        _screenshotWritten = written;
    }

    public bool OpenFile(string path) => SystemOpener.OpenFile(path);

    public bool ShowMessage(string title, string message) => _open && !_failed && MessageScreen.Show(title, message, BarColor);

    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"Refusing to open '{url}': only web addresses are opened.");
            return false;
        }
        return SystemOpener.Start(uri.AbsoluteUri);
    }

    internal Vector2 WindowToView(Vector2 window)
    {
        var v = _viewport;
        return new Vector2(window.X - v.X, v.Height - (window.Y - v.Y));
    }

    public static Raylib_cs.Color ToRl(Engine.Color c) =>
        new(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A));
}

/// <summary>Mouse as the one finger, Escape as the back key.</summary>
/// <remarks>
/// raylib keeps only the button state at the end of each event poll, so a press and release that arrive
/// in one poll (a quick click, a touchpad tap) leave no trace in it. Its gesture tracker, however, sees
/// every button event: after each sample we park the tracker on a gesture that no single-finger event
/// produces, and if a later poll finds it moved while the button is up and was up, a click came and went.
/// </remarks>
internal sealed class RaylibInput : IInputSource
{
    private const int AutomationGestureEvent = 17; // raylib's INPUT_GESTURE automation event type
    private const Gesture Parked = Gesture.PinchIn;
    private readonly RaylibPlatform _platform;
    private bool _focused = true;
    private bool _wasDown;
    private bool _parked;
    // Keys that went down since the last sample, from raylib's key queue: a key tapped between two
    // polls never shows in its per-frame key state.
    private readonly bool[] _queuedPress = new bool[(int)Key.LeftControl + 1];
    private static readonly Key[] FromRaylib = BuildReverseMap();

    public RaylibInput(RaylibPlatform platform) { _platform = platform; }

    private static Key[] BuildReverseMap()
    {
        var map = new Key[512];
        foreach (var key in Enum.GetValues<Key>())
        {
            int code = (int)Map(key);
            if (key != Key.None && code > 0 && code < map.Length) map[code] = key;
        }
        return map;
    }

    public void Sample(ref InputSample sample)
    {
        if (!_platform.IsOpen) return;
        bool focused = RL.IsWindowFocused();
        sample.PointerCanceled = _focused && !focused;
        _focused = focused;
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        sample.PointerDown = down;
        sample.PointerTapped = !down && !_wasDown && _parked && RL.GetGestureDetected() != Parked;
        sample.PointerPosition = _platform.WindowToView(RL.GetMousePosition());
        sample.ScrollDelta = RL.GetMouseWheelMove();
        _wasDown = down;
        _parked = !down && ParkGestureTracker();
    }

    private static unsafe bool ParkGestureTracker()
    {
        var e = new AutomationEvent { Type = AutomationGestureEvent };
        e.Params[0] = (int)Parked;
        RL.PlayAutomationEvent(e);
        return RL.GetGestureDetected() == Parked;
    }

    /// <summary>An Alt key went down since the last poll (a quick Alt+Enter is over before the poll sees it held).</summary>
    internal bool AltQueued { get; private set; }

    /// <summary>Takes the keys that went down since the last poll from raylib's queue (the platform calls it first
    /// thing each frame, before its own keys are read).</summary>
    internal void TakeKeyQueue()
    {
        Array.Clear(_queuedPress);
        AltQueued = false;
        AnyKeyPressed = false;
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (code == (int)KeyboardKey.LeftAlt || code == (int)KeyboardKey.RightAlt) AltQueued = true;
            // Alt+Tab back into the window is not a key meant for the game.
            if (!IsModifier((KeyboardKey)code)) AnyKeyPressed = true;
            if (code > 0 && code < FromRaylib.Length && FromRaylib[code] != Key.None) _queuedPress[(int)FromRaylib[code]] = true;
        }
    }

    public bool AnyKeyPressed { get; private set; }

    private static bool IsModifier(KeyboardKey k) => k is KeyboardKey.LeftAlt or KeyboardKey.RightAlt or KeyboardKey.LeftShift
        or KeyboardKey.RightShift or KeyboardKey.LeftControl or KeyboardKey.RightControl or KeyboardKey.LeftSuper or KeyboardKey.RightSuper;

    /// <summary>Alt is held: Enter belongs to the fullscreen switch, not to the game.</summary>
    internal bool SwallowEnter { get; set; }

    public bool WasKeyPressed(Key key) => _platform.IsOpen && Reaches(key) && (QueuedPress(key) || RL.IsKeyPressed(Map(key)));
    // A key tapped between two polls reads as held for the frame that reports it.
    public bool IsKeyDown(Key key) => _platform.IsOpen && Reaches(key) && (QueuedPress(key) || RL.IsKeyDown(Map(key)));
    public bool TracksHover => _platform.IsOpen;

    private bool Reaches(Key key) => key != Key.None && !(key == Key.Enter && SwallowEnter);

    private bool QueuedPress(Key key) => (uint)key < (uint)_queuedPress.Length && _queuedPress[(int)key];

    private static KeyboardKey Map(Key key) => key switch
    {
        Key.Escape => KeyboardKey.Escape,
        Key.Enter => KeyboardKey.Enter,
        Key.Space => KeyboardKey.Space,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Tab => KeyboardKey.Tab,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        >= Key.A and <= Key.Z => KeyboardKey.A + (key - Key.A),
        >= Key.D0 and <= Key.D9 => KeyboardKey.Zero + (key - Key.D0),
        >= Key.F1 and <= Key.F12 => KeyboardKey.F1 + (key - Key.F1),
        _ => KeyboardKey.Null,
    };
}
