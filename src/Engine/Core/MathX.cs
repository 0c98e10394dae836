/*
 * Stateless float, vector and quaternion helpers built on System.Numerics, with angles in degrees
 * at the public surface and radians only inside. Scalar helpers clamp or wrap their input, and the
 * angle functions build on Repeat to take the short way round. Vector and rotation helpers go
 * through SafeNormalize, which gives zero for a vector too short to have a direction, so callers
 * can test for that instead of meeting NaN. Forward is -Z throughout the look rotations.
 */
using System.Numerics;

namespace Engine;

/// <summary>Scalar and rotation helpers the game's maths leans on.</summary>
public static class MathX
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    /// <summary>
    /// Equal ends give 0 instead of dividing by zero. Ends may be reversed: from 10 to 0, the value
    /// 2.5 gives 0.75.
    /// </summary>
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    /// <summary>
    /// Floor makes negatives wrap upwards: -30 with length 360 gives 330. The clamp catches
    /// rounding just outside the range and throws if length is negative.
    /// </summary>
    public static float Repeat(float t, float length) => Math.Clamp(t - MathF.Floor(t / length) * length, 0f, length);
    /// <summary>
    /// Rises to length and falls back: 5 with length 3 gives 1.
    /// </summary>
    public static float PingPong(float t, float length) { t = Repeat(t, length * 2f); return length - MathF.Abs(t - length); }
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    /// <summary>
    /// The tolerance is a millionth of the larger magnitude, but at least 8e-6, so values near zero
    /// can still match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f * 8);

    /// <summary>Shortest signed difference between two angles in degrees, in [-180, 180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        // From 350 to 10, -340 wraps to 20; from 10 to 350, 340 becomes -20. An exact half turn
        // comes out as +180 either way.
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    /// <summary>
    /// The result is not wrapped: from 350 to 10 at t = 1 it is 370.
    /// </summary>
    public static float LerpAngle(float a, float b, float t) => a + DeltaAngle(a, b) * Clamp01(t);

    public static float SmoothStep(float from, float to, float t)
    {
        t = Clamp01(t);
        // The cubic 3t² - 2t³ has zero slope at both ends; 0.25 becomes about 0.156.
        t = -2f * t * t * t + 3f * t * t;
        return to * t + from * (1f - t);
    }

    /// <summary>
    /// Moves like a critically damped spring. The caller must keep velocity between calls, as each
    /// step continues from it.
    /// </summary>
    public static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float deltaTime,
        float maxSpeed = float.PositiveInfinity)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        // A cheap rational approximation of e^-x, the spring's decay over this step.
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        float maxChange = maxSpeed * smoothTime;
        // Limiting the distance limits the speed; the target is then moved to match, which is why
        // the real one is kept in originalTo.
        change = Math.Clamp(change, -maxChange, maxChange);
        target = current - change;
        float temp = (velocity + omega * change) * deltaTime;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step has reached or passed the real target, so the output snaps to it
        // instead of overshooting.
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / deltaTime;
        }
        return output;
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float len = d.Length();
        // Returns the exact target when it is within reach; the Epsilon test also prevents a
        // division by a near-zero length.
        if (len <= maxDelta || len < Epsilon) return target;
        return current + d / len * maxDelta;
    }

    public static Vector3 SafeNormalize(Vector3 v)
    {
        float len = v.Length();
        return len > Epsilon ? v / len : Vector3.Zero;
    }

    // Euler angles are in degrees and applied Z first, then X, then Y (roll, pitch, yaw).

    public static Quaternion Euler(float x, float y, float z) =>
        Quaternion.CreateFromYawPitchRoll(y * Deg2Rad, x * Deg2Rad, z * Deg2Rad);

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>Euler angles in degrees, each in [0, 360), inverse of <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float sinX = 2f * (q.W * q.X - q.Y * q.Z);
        float x, y, z;
        // Within about a quarter degree of straight up or down, yaw and roll turn about the same
        // axis and cannot be separated. The branch also keeps Asin's input within range.
        if (MathF.Abs(sinX) > 0.99999f)
        {
            // Gimbal lock: fold all yaw into Y.
            x = MathF.CopySign(MathF.PI / 2f, sinX);
            y = MathF.Atan2(2f * (q.W * q.Y - q.X * q.Z), 1f - 2f * (q.Y * q.Y + q.Z * q.Z));
            z = 0f;
        }
        else
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
            z = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        }
        return new Vector3(Normalize360(x * Rad2Deg), Normalize360(y * Rad2Deg), Normalize360(z * Rad2Deg));
    }

    public static float Normalize360(float degrees)
    {
        // The remainder keeps the sign, so -90 stays -90 and the next line makes it 270.
        float d = degrees % 360f;
        if (d < 0) d += 360f;
        // A tiny negative plus 360 can round to 360 itself; this keeps the result below 360.
        if (d >= 360f - 1e-4f) d = 0f;
        return d;
    }

    public static Quaternion AngleAxis(float degrees, Vector3 axis) =>
        Quaternion.CreateFromAxisAngle(SafeNormalize(axis), degrees * Deg2Rad);

    /// <summary>Rotation whose forward (-Z) looks along <paramref name="forward"/> with the given up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = SafeNormalize(forward);
        if (forward == Vector3.Zero) return Quaternion.Identity;
        var right = Vector3.Cross(forward, up);
        // When up is parallel to forward the cross product vanishes, so another axis is used,
        // chosen by forward's X so that it cannot be parallel too.
        if (right.LengthSquared() < 1e-10f) right = Vector3.Cross(forward, MathF.Abs(forward.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        right = Vector3.Normalize(right);
        // The given up need not be perpendicular to forward, so it is rebuilt from the other two
        // axes.
        var realUp = Vector3.Cross(right, forward);
        // Columns: right = +X, up = +Y, back = +Z (forward is -Z).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            realUp.X, realUp.Y, realUp.Z, 0,
            -forward.X, -forward.Y, -forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        from = SafeNormalize(from); to = SafeNormalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.999999f) return Quaternion.Identity;
        if (d < -0.999999f)
        {
            // For opposite directions the cross product gives no axis, so any perpendicular one
            // serves for the half turn; UnitY steps in when from lies along X.
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        // The cross product with 1 + dot is an unscaled half-angle quaternion: X onto Y gives (0,
        // 0, 1, 1), which normalizes to 90 degrees about Z. A zero input ends up here as identity.
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + d));
    }

    public static float Angle(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, hence the absolute value; the cap keeps rounding from
        // pushing Acos out of range.
        float d = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
        return d > 1f - 1e-6f ? 0f : MathF.Acos(d) * 2f * Rad2Deg;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        // Angle returns exactly 0 for nearly equal rotations, which guards the division below.
        // With 90 degrees to go and a limit of 30, the slerp covers a third.
        if (angle == 0f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }
}
