using System.Numerics;
using Engine;

namespace Pavo;

/// <summary>How one jug skin tilts and rests: Euler angles in degrees, the rest offset from the park node.</summary>
public sealed class CarafeRotate : Component
{
    /// <summary>Upright, while the jug slides over the cake.</summary>
    public Vector3 StartAngle;
    /// <summary>Tilted to pour.</summary>
    public Vector3 EndAngle = new(0, 0, 60);
    /// <summary>Where the jug's moving node rests after a step, relative to the park node (so the jug stands on the table).</summary>
    public Vector3 TableOffset;
    /// <summary>The skin's local rotation while it rests on the table.</summary>
    public Vector3 RestRotation;
}
