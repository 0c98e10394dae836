namespace Engine.Rendering;

/// <summary>
/// Rendering state: whether a GPU exists (there is none headless), the current runtime's shadow and ambient
/// settings, and per-frame counters.
/// </summary>
public static class Graphics
{
    /// <summary>The GPU, or null with no window. Set by the window backend when it opens and closes.</summary>
    internal static IRenderDevice? Device { get; private set; }

    /// <summary>True between window open and close; false headless (every draw is then skipped).</summary>
    public static bool IsAvailable => Device != null;

    /// <summary>True while the platform is between its begin and end of frame (the Draw phase).</summary>
    public static bool InFrame { get; internal set; }

    /// <summary>Raised when the GPU goes away (window closing); GPU copies are re-created on next use.</summary>
    internal static event Action? DeviceLost;

    internal static void SetDevice(IRenderDevice? device)
    {
        if (Device != null && device != Device) DeviceLost?.Invoke();
        Device = device;
        InFrame = false;
    }

    // Settings outside any runtime (a bare renderer in a tool or a test).
    private static readonly RenderSettings NoRuntime = new();

    /// <summary>The current runtime's shadow and ambient settings.</summary>
    public static RenderSettings Settings => Runtime.HasCurrent ? Runtime.Current.RenderSettings : NoRuntime;

    /// <summary>Starts a frame on the device: the window's 2D state, fresh counters, the interface batch.</summary>
    internal static void BeginFrame(IRenderDevice device)
    {
        device.RestoreScreen2D();
        if (!GpuReleaseQueue.IsEmpty) GpuReleaseQueue.Drain(device);
        Stats.Reset();
        InFrame = true;
        Draw2D.BeginFrame();
    }

    /// <summary>Ends a frame before it is presented (or read for a screenshot).</summary>
    internal static void EndFrame(IRenderDevice device)
    {
        Draw2D.EndFrame();
        device.RestoreScreen2D();
        device.Flush2D();
        InFrame = false;
    }

    /// <summary>Anti-aliasing without multisampling: the game view's cameras draw off screen and one filter
    /// pass smooths their edges into the window (the interface is drawn after it, unfiltered).</summary>
    public static bool EdgeSmoothing { get => Settings.EdgeSmoothing; set => Settings.EdgeSmoothing = value; }

    /// <summary>Many copies of one mesh whose materials differ only in colour (sprinkles, coins) draw in one
    /// instanced call, in the camera and in the shadow map; off draws each copy on its own (for comparison).</summary>
    public static bool Instancing { get => Settings.Instancing; set => Settings.Instancing = value; }

    /// <summary>Ambient light when the scene has no <see cref="Light"/>.</summary>
    public static Color DefaultAmbient { get => Settings.DefaultAmbient; set => Settings.DefaultAmbient = value; }

    /// <summary>Shadows of opaque casters from the key light: through the shadow map when
    /// <see cref="ShadowMapSize"/> is above 0, else soft planar shadows on a horizontal plane. Off costs nothing.</summary>
    public static bool ShadowsEnabled { get => Settings.ShadowsEnabled; set => Settings.ShadowsEnabled = value; }
    /// <summary>Casters further than this from the camera cast no shadow.</summary>
    public static float ShadowDistance { get => Settings.ShadowDistance; set => Settings.ShadowDistance = value; }
    /// <summary>World height of the plane shadows fall on (the table top, the floor).</summary>
    public static float ShadowPlaneHeight { get => Settings.ShadowPlaneHeight; set => Settings.ShadowPlaneHeight = value; }
    public static Color ShadowColor { get => Settings.ShadowColor; set => Settings.ShadowColor = value; }
    /// <summary>Side in texels of the key light's shadow map, through which casters shadow every lit surface
    /// (one another, the stand, the table). 0 keeps the planar shadows only; so does a GPU without shadow maps.</summary>
    public static int ShadowMapSize { get => Settings.ShadowMapSize; set => Settings.ShadowMapSize = value; }
    /// <summary>Share of the key light a mapped shadow takes away (ambient light stays).</summary>
    public static float ShadowStrength { get => Settings.ShadowStrength; set => Settings.ShadowStrength = value; }

    /// <summary>
    /// Copies the game view as drawn so far this frame (call it from a late Draw system to include the
    /// interface) into an image, row 0 at the bottom. Headless, or outside a frame, it returns false and
    /// leaves the image alone.
    /// </summary>
    public static bool CaptureGameView(Image into)
    {
        var dev = Device;
        if (dev == null || !InFrame || !Runtime.HasCurrent) return false;
        var v = Runtime.Current.Platform.Viewport;
        if (into.Width != v.Width || into.Height != v.Height)
            throw new ArgumentException($"Capture image is {into.Width}x{into.Height}; the game view is {v.Width}x{v.Height}.");
        int sw = dev.ScreenWidth, sh = dev.ScreenHeight;
        if (_screenScratch.Length < sw * sh * 4) _screenScratch = new byte[sw * sh * 4];
        dev.Flush2D();
        dev.ReadScreen(_screenScratch, sw, sh);
        // Screen rows are bottom-up; the view's bottom row is window row (sh - v.Y - v.Height).
        int stride = v.Width * 4;
        for (int y = 0; y < v.Height; y++)
        {
            int srcRow = sh - v.Y - v.Height + y;
            if (srcRow < 0 || srcRow >= sh) continue;
            Array.Copy(_screenScratch, (srcRow * sw + v.X) * 4, into.Pixels, y * stride, stride);
        }
        return true;
    }

    private static byte[] _screenScratch = Array.Empty<byte>();

    /// <summary>Counters for the last frame (and the frame being drawn).</summary>
    public static RenderStats Stats { get; } = new();
}

public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int Quads2D { get; internal set; }
    public int CamerasRendered { get; internal set; }
    public int RenderersCulled { get; internal set; }
    /// <summary>Copies drawn through instanced calls (each such call counts once in <see cref="DrawCalls"/>).</summary>
    public int InstancedCopies { get; internal set; }

    internal void Reset() { DrawCalls = 0; Quads2D = 0; CamerasRendered = 0; RenderersCulled = 0; InstancedCopies = 0; }
}
