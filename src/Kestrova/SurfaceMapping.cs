using System.Numerics;
using System.Runtime.CompilerServices;

namespace Kestrova;

/// <summary>
/// Places points of a surface's flat 2D coordinates in the surface's local 3D frame, flat or wrapped round
/// the side of a round tier. The stroke and guide meshes, the piping bag and the sprinkle tools all use
/// this one mapping, so cream, bag and sprinkles always meet.
/// <para>Surface-local frame (right-handed): the 2D point (x, y) lies in the XY plane; "outward", away from
/// the cake, is -Z. A flat surface maps (x, y, height h) to (x, y, -h).</para>
/// <para>Round surface of radius R &gt; 0: the tier's axis is the vertical line through (0, ·, R), and the
/// plane z = 0 touches the tier at x = 0. x is arc length along the side, so the point lands at angle
/// φ = x / R round the axis: (r sin φ, y, R - r cos φ) with r = R + h. Every point with h = 0 lies exactly on
/// the cylinder of radius R. A tool standing at x turns by <see cref="Yaw"/> = -φ about +Y to face the axis.</para>
/// </summary>
public static class SurfaceMapping
{
    /// <summary>Local position of the 2D point (x, y) raised <paramref name="height"/> outward.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Map(float x, float y, float height, float radius)
    {
        if (radius <= 0)
            return new Vector3(x, y, -height);
        (float sin, float cos) = MathF.SinCos(x / radius);
        float r = radius + height;
        return new Vector3(r * sin, y, radius - r * cos);
    }

    /// <summary>Local position of the 2D point on the surface itself.</summary>
    public static Vector3 Map(Vector2 point, float radius) => Map(point.X, point.Y, 0, radius);

    /// <summary>Rotation about +Y (radians, right-handed) of an object standing on the surface at x.</summary>
    public static float Yaw(float x, float radius) => radius > 0 ? -x / radius : 0;

    /// <summary>The same turn as a rotation, for placing a tool at x.</summary>
    public static Quaternion Turn(float x, float radius) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw(x, radius));

    /// <summary>Turns a direction given in the flat frame (at x) into the wrapped frame. Outward (-Z) becomes
    /// the cylinder's outward normal there; +Y stays.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 MapDirection(Vector3 direction, float x, float radius)
    {
        if (radius <= 0)
            return direction;
        (float sin, float cos) = MathF.SinCos(x / radius);
        return new Vector3(direction.X * cos - direction.Z * sin, direction.Y, direction.X * sin + direction.Z * cos);
    }
}
