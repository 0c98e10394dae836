namespace Engine.Rendering;

/// <summary>
/// Global rendering state: whether a GPU exists (there is none headless), shadow and ambient settings,
/// and per-frame counters.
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

    /// <summary>Ambient light when the scene has no <see cref="Light"/>.</summary>
    public static Color DefaultAmbient { get; set; } = new(0.55f, 0.53f, 0.58f, 1f);

    /// <summary>Soft planar shadows of opaque casters on a horizontal plane; off costs nothing.</summary>
    public static bool ShadowsEnabled { get; set; }
    /// <summary>Casters further than this from the camera cast no shadow.</summary>
    public static float ShadowDistance { get; set; } = 20f;
    /// <summary>World height of the plane shadows fall on (the table top, the floor).</summary>
    public static float ShadowPlaneHeight { get; set; }
    public static Color ShadowColor { get; set; } = new(0.3f, 0.18f, 0.28f, 0.18f);

    /// <summary>Counters for the last frame (and the frame being drawn).</summary>
    public static RenderStats Stats { get; } = new();
}

public sealed class RenderStats
{
    public int DrawCalls { get; internal set; }
    public int Quads2D { get; internal set; }
    public int CamerasRendered { get; internal set; }
    public int RenderersCulled { get; internal set; }

    internal void Reset() { DrawCalls = 0; Quads2D = 0; CamerasRendered = 0; RenderersCulled = 0; }
}
