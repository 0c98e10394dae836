using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2 math types (same layout, same handedness).</summary>
internal static class JitterConvert
{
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
