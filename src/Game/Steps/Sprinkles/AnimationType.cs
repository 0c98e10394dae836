namespace Pavo;

/// <summary>How a sprinkle piece reaches the cake.</summary>
public enum AnimationType
{
    /// <summary>Placed on the surface; never moves.</summary>
    None = 0,
    /// <summary>Falls and freezes at its first contact.</summary>
    Simulate = 1,
    /// <summary>Falls, bounces and rolls under a speed limit.</summary>
    Physics = 2,
}
