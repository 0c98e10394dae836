namespace Kestrova;

/// <summary>
/// Settings of the geometry library's bridge. The library key ships as a setting: the environment variable
/// CAKESTUDIO_KESTROVA_KEY overrides the build's default, and tests may set <see cref="Key"/> directly.
/// </summary>
public static class PluginSettings
{
    public const string KeyVariable = "CAKESTUDIO_KESTROVA_KEY";
    public const string DefaultKey = "Kv3Ne8Tq";

    private static string? _key;

    public static string Key
    {
        get => _key ??= Environment.GetEnvironmentVariable(KeyVariable) is { Length: > 0 } fromEnvironment ? fromEnvironment : DefaultKey;
        set => _key = value;
    }
}

/// <summary>
/// The tuning values the bridge hands to the library when it is set up: the brush configuration's fields
/// (defaults are a new asset's values). The brush configuration asset implements this, or assigns its
/// values to <see cref="Plugin.Tuning"/>.
/// </summary>
public interface IPluginTuning
{
    float BrushHeight { get; }
    float FallTime { get; }
    float FallRange { get; }
    float StartWidthPercent { get; }
    float ScaleTime { get; }
    float ScaleRange { get; }
    /// <summary>Lift of the fresh end by distance from it (0 = at the end, 1 = FallRange behind).</summary>
    Curve? Cuver { get; }
    /// <summary>Thinning of the fresh end by distance from it (0 = at the end, 1 = ScaleRange behind).</summary>
    Curve? ScaleCuver { get; }
    /// <summary>Glaze height share by distance from the fill area's edge (0 = edge, 1 = a rim width inside).</summary>
    Curve? fillColorCurver { get; }
    float FillHeight { get; }
}

/// <summary>A new brush configuration's values.</summary>
public sealed class DefaultPluginTuning : IPluginTuning
{
    public float BrushHeight { get; init; } = 0.5f;
    public float FallTime { get; init; } = 0.3f;
    public float FallRange { get; init; } = 0.5f;
    public float StartWidthPercent { get; init; } = 0.5f;
    public float ScaleTime { get; init; } = 0.3f;
    public float ScaleRange { get; init; } = 1.0f;
    public Curve? Cuver { get; init; }
    public Curve? ScaleCuver { get; init; }
    public Curve? fillColorCurver { get; init; }
    public float FillHeight { get; init; } = 0.3f;
}
