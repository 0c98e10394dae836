using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2 math types (same layout, same handedness).</summary>
internal static class JitterConvert
{
    /// <summary>
    /// Jitter units per world unit. Jitter's contact slop (0.01) and break distance (0.02) are fixed
    /// constants tuned for metre-sized bodies; our sprinkles are 2 cm thick and would sink half into the
    /// cake. The simulation therefore runs ten times larger than the scene: positions, sizes, velocities,
    /// forces and gravity are scaled at this boundary, mass is not.
    /// </summary>
    public const float Scale = 10f;
    public const float InvScale = 1f / Scale;

    /// <summary>World position or vector to Jitter units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJScaled(this Vector3 v) => new(v.X * Scale, v.Y * Scale, v.Z * Scale);

    /// <summary>Jitter position or vector to world units.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToVScaled(this JVector v) => new(v.X * InvScale, v.Y * InvScale, v.Z * InvScale);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJMatrix(Quaternion rotation, Vector3 scale)
    {
        // Jitter matrices act on column vectors: world = M * local, so M = R * S.
        var r = JMatrix.CreateFromQuaternion(rotation.ToJ());
        var s = JMatrix.CreateScale(scale.X, scale.Y, scale.Z);
        return JMatrix.Multiply(r, s);
    }
}
