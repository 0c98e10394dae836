namespace Engine.Rendering;

/// <summary>
/// The shadow and ambient settings of one runtime. <see cref="Graphics"/> reads and writes the current runtime's,
/// so a setting changed in one run (a test, a sandbox) is back to its default in the next.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>Ambient light when the scene has no <see cref="Light"/>.</summary>
    public Color DefaultAmbient { get; set; } = new(0.55f, 0.53f, 0.58f, 1f);

    /// <summary>Shadows of opaque casters from the key light (shadow map, else planar); off costs nothing.</summary>
    public bool ShadowsEnabled { get; set; }
    /// <summary>Casters further than this from the camera cast no shadow.</summary>
    public float ShadowDistance { get; set; } = 20f;
    /// <summary>World height of the plane shadows fall on (the table top, the floor).</summary>
    public float ShadowPlaneHeight { get; set; }
    public Color ShadowColor { get; set; } = new(0.3f, 0.18f, 0.28f, 0.25f);
    /// <summary>Side in texels of the key light's shadow map; 0 keeps the planar shadows only.</summary>
    public int ShadowMapSize { get; set; } = 1024;
    /// <summary>Share of the key light a mapped shadow takes away (ambient light stays).</summary>
    public float ShadowStrength { get; set; } = 0.7f;
    /// <summary>The game view's edges smoothed by a filter pass instead of multisampling.</summary>
    public bool EdgeSmoothing { get; set; }
    /// <summary>Copies of one mesh in materials that differ only in colour draw in one instanced call.</summary>
    public bool Instancing { get; set; } = true;
}
