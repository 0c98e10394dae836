namespace Pavo;

/// <summary>
/// Sizes a level file may not exceed. Each is far above what a designed cake needs and far below what
/// would stall the game or exhaust memory.
/// </summary>
public static class LevelLimits
{
    /// <summary>A level file is read only up to this size.</summary>
    public const long MaxFileBytes = 4 << 20;
    /// <summary>Items of any one array unless its field says otherwise.</summary>
    public const int MaxItems = 1024;
    public const int MaxLayers = 8;
    public const int MaxSurfaces = 8;
    public const int MaxSteps = 32;
    public const int MaxChildren = 64;
    public const int MaxComponents = 8;
    /// <summary>Control points of one SVG path.</summary>
    public const int MaxPathPoints = 4096;
    /// <summary>Path coordinates stay within this distance of the step (engine units).</summary>
    public const double MaxPathCoordinate = 100;
    /// <summary>A path whose drawing fits in a box with a smaller diagonal cannot be piped along.</summary>
    public const double MinPathSize = 0.05;
}
