using System.Numerics;
using Kestrova;

namespace Pavo;

/// <summary>
/// Where a polyline point sits on a surface, flat or wrapped round a tier, and how an object standing there
/// turns. One mapping for the cream, the guide, the bag and the sprinkles: the geometry library's.
/// </summary>
public static class RoundSurface
{
    /// <summary>Local position of the 2D point (x, y) on a surface of radius <paramref name="radius"/> (flat when ≤ 0).</summary>
    public static Vector3 Map(Vector2 point, float radius) => SurfaceMapping.Map(point, radius);

    /// <summary>The point raised <paramref name="height"/> away from the cake.</summary>
    public static Vector3 Map(Vector2 point, float height, float radius) => SurfaceMapping.Map(point.X, point.Y, height, radius);

    /// <summary>The turn about the vertical axis of an object standing at x.</summary>
    public static Quaternion Turn(float x, float radius) => SurfaceMapping.Turn(x, radius);

    /// <summary>Places <paramref name="target"/> at the point and turns it to face the tier's axis.</summary>
    public static void Place(Engine.Transform target, Vector2 point, float radius, float height = 0)
    {
        target.LocalPosition = SurfaceMapping.Map(point.X, point.Y, height, radius);
        target.LocalRotation = SurfaceMapping.Turn(point.X, radius);
    }
}
