using System.Numerics;

namespace Engine.Tweening;

/// <summary>How a rotation tween turns.</summary>
public enum RotateMode : byte
{
    /// <summary>The shortest way to the target orientation.</summary>
    Shortest,
    /// <summary>Euler angles interpolated as numbers: from 0 to -360 is one whole turn.</summary>
    FullTurns,
    /// <summary>The given Euler angles are added to the start rotation about its own axes.</summary>
    Add,
}

public enum PathType : byte
{
    /// <summary>Straight segments between the points.</summary>
    Linear,
    /// <summary>A smooth curve through the points.</summary>
    CatmullRom,
}

/// <summary>Tweens of a transform's placement. Each tween is linked to the transform's object and targets the
/// transform, so <c>Tween.KillAll(transform)</c> stops them.</summary>
public static class TransformTweens
{
    // ---- position -------------------------------------------------------------------------------------------

    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Tween.MakeTransform(t, Plug.Position, TweenMode.Lerp, new Vector4(to, 0), duration);

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Tween.MakeTransform(t, Plug.LocalPosition, TweenMode.Lerp, new Vector4(to, 0), duration);

    public static Tween TweenPositionX(this Transform t, float x, float duration) =>
        Tween.MakeTransform(t, Plug.Position, TweenMode.Lerp, new Vector4(x, 0, 0, 0), duration, mask: 1);
    public static Tween TweenPositionY(this Transform t, float y, float duration) =>
        Tween.MakeTransform(t, Plug.Position, TweenMode.Lerp, new Vector4(0, y, 0, 0), duration, mask: 2);
    public static Tween TweenPositionZ(this Transform t, float z, float duration) =>
        Tween.MakeTransform(t, Plug.Position, TweenMode.Lerp, new Vector4(0, 0, z, 0), duration, mask: 4);

    public static Tween TweenLocalPositionX(this Transform t, float x, float duration) =>
        Tween.MakeTransform(t, Plug.LocalPosition, TweenMode.Lerp, new Vector4(x, 0, 0, 0), duration, mask: 1);
    public static Tween TweenLocalPositionY(this Transform t, float y, float duration) =>
        Tween.MakeTransform(t, Plug.LocalPosition, TweenMode.Lerp, new Vector4(0, y, 0, 0), duration, mask: 2);
    public static Tween TweenLocalPositionZ(this Transform t, float z, float duration) =>
        Tween.MakeTransform(t, Plug.LocalPosition, TweenMode.Lerp, new Vector4(0, 0, z, 0), duration, mask: 4);

    // ---- scale ----------------------------------------------------------------------------------------------

    public static Tween TweenScale(this Transform t, Vector3 to, float duration) =>
        Tween.MakeTransform(t, Plug.LocalScale, TweenMode.Lerp, new Vector4(to, 0), duration);

    public static Tween TweenScale(this Transform t, float uniform, float duration) =>
        TweenScale(t, new Vector3(uniform), duration);

    public static Tween TweenScaleX(this Transform t, float x, float duration) =>
        Tween.MakeTransform(t, Plug.LocalScale, TweenMode.Lerp, new Vector4(x, 0, 0, 0), duration, mask: 1);
    public static Tween TweenScaleY(this Transform t, float y, float duration) =>
        Tween.MakeTransform(t, Plug.LocalScale, TweenMode.Lerp, new Vector4(0, y, 0, 0), duration, mask: 2);
    public static Tween TweenScaleZ(this Transform t, float z, float duration) =>
        Tween.MakeTransform(t, Plug.LocalScale, TweenMode.Lerp, new Vector4(0, 0, z, 0), duration, mask: 4);

    // ---- rotation -------------------------------------------------------------------------------------------

    /// <summary>World rotation, the shortest way.</summary>
    public static Tween TweenRotation(this Transform t, Quaternion to, float duration) =>
        Tween.MakeTransform(t, Plug.Rotation, TweenMode.Slerp, PropertyCore.FromQuat(to), duration);

    public static Tween TweenLocalRotation(this Transform t, Quaternion to, float duration) =>
        Tween.MakeTransform(t, Plug.LocalRotation, TweenMode.Slerp, PropertyCore.FromQuat(to), duration);

    /// <summary>World rotation to Euler angles (degrees).</summary>
    public static Tween TweenEuler(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Euler(t, Plug.Rotation, euler, duration, mode);

    /// <summary>Local rotation to Euler angles (degrees); <see cref="RotateMode.FullTurns"/> for spins.</summary>
    public static Tween TweenLocalEuler(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        Euler(t, Plug.LocalRotation, euler, duration, mode);

    /// <summary>Turns by <paramref name="euler"/> degrees about the transform's own axes, from wherever it is.</summary>
    public static Tween TweenRotateBy(this Transform t, Vector3 euler, float duration) =>
        Euler(t, Plug.LocalRotation, euler, duration, RotateMode.Add);

    private static Tween Euler(Transform t, Plug plug, Vector3 euler, float duration, RotateMode mode) => mode switch
    {
        RotateMode.FullTurns => Tween.MakeTransform(t, plug, TweenMode.Lerp, new Vector4(euler, 0), duration, rotational: true),
        RotateMode.Add => Tween.MakeTransform(t, plug, TweenMode.AddEuler, new Vector4(euler, 0), duration, rotational: true),
        _ => Tween.MakeTransform(t, plug, TweenMode.Slerp, PropertyCore.FromQuat(MathX.Euler(euler)), duration),
    };

    /// <summary>Turns so that forward (-Z) faces <paramref name="worldPoint"/> (as seen when the tween starts).</summary>
    public static Tween TweenLookAt(this Transform t, Vector3 worldPoint, float duration)
    {
        var tween = Tween.MakeTransform(t, Plug.Rotation, TweenMode.LookAt, default, duration);
        if (((ITweenHandle)tween).Core is PropertyCore c) c.LookTarget = worldPoint;
        return tween;
    }

    // ---- jump, punch, shake ---------------------------------------------------------------------------------

    /// <summary>Moves to <paramref name="to"/> while hopping <paramref name="count"/> times,
    /// each arc <paramref name="power"/> units high.</summary>
    public static Tween TweenJump(this Transform t, Vector3 to, float power, int count, float duration, bool local = false)
    {
        var tween = Tween.MakeTransform(t, local ? Plug.LocalPosition : Plug.Position, TweenMode.Jump, new Vector4(to, 0), duration);
        if (((ITweenHandle)tween).Core is PropertyCore c)
        {
            c.JumpPower = power;
            c.JumpCount = Math.Max(1, count);
        }
        return tween;
    }

    /// <summary>Kicks the local position by <paramref name="punch"/> and springs back, <paramref name="vibrato"/>
    /// swings per second; <paramref name="elasticity"/> (0..1) is how far each swing overshoots backwards.</summary>
    public static Tween TweenPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, Plug.LocalPosition, false, punch, duration, vibrato, elasticity);

    public static Tween TweenPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, Plug.LocalScale, false, punch, duration, vibrato, elasticity);

    /// <summary><paramref name="punch"/> in Euler degrees about the local axes.</summary>
    public static Tween TweenPunchRotation(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, Plug.LocalRotation, true, punch, duration, vibrato, elasticity);

    /// <summary>Shakes the local position up to <paramref name="strength"/> per axis. <paramref name="randomness"/>
    /// (0..180 degrees) is how far each swing may turn away from straight back; with
    /// <paramref name="fadeOut"/> the swings shrink to nothing.</summary>
    public static Tween TweenShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, Plug.LocalPosition, false, duration, strength, vibrato, randomness, fadeOut);

    public static Tween TweenShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, Plug.LocalPosition, false, duration, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween TweenShakeScale(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, Plug.LocalScale, false, duration, strength, vibrato, randomness, fadeOut);

    /// <summary><paramref name="strength"/> in Euler degrees about the local axes.</summary>
    public static Tween TweenShakeRotation(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, Plug.LocalRotation, true, duration, strength, vibrato, randomness, fadeOut);

    private static Tween Punch(Transform t, Plug plug, bool rotational, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tween = Tween.MakeTransform(t, plug, TweenMode.Waypoints, default, duration, rotational: rotational);
        if (((ITweenHandle)tween).Core is PropertyCore c)
        {
            c.Ease = Ease.Linear;
            elasticity = Math.Clamp(elasticity, 0f, 1f);
            int swings = Math.Max(2, (int)(Math.Max(1, vibrato) * MathF.Max(duration, 0.05f)));
            c.EnsurePoints(swings + 2);
            c.Points[0] = Vector3.Zero;
            for (int i = 1; i <= swings; i++)
            {
                float decay = (swings - i + 1) / (float)swings;
                c.Points[i] = (i & 1) == 1 ? punch * decay : -punch * (elasticity * decay);
            }
            c.Points[swings + 1] = Vector3.Zero;
            c.PointCount = swings + 2;
        }
        return tween;
    }

    private static Tween Shake(Transform t, Plug plug, bool rotational, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var tween = Tween.MakeTransform(t, plug, TweenMode.Waypoints, default, duration, rotational: rotational);
        if (((ITweenHandle)tween).Core is PropertyCore c)
        {
            c.Ease = Ease.Linear;
            var rng = c.Manager.Random;
            float spread = Math.Clamp(randomness, 0f, 180f) / 180f;
            // Directions live only on the axes that shake, so a flat shake keeps its full size.
            var axes = new Vector3(strength.X != 0 ? 1 : 0, strength.Y != 0 ? 1 : 0, strength.Z != 0 ? 1 : 0);
            int swings = Math.Max(2, (int)(Math.Max(1, vibrato) * MathF.Max(duration, 0.05f)));
            c.EnsurePoints(swings + 2);
            c.Points[0] = Vector3.Zero;
            var dir = RandomDirection(rng, axes);
            for (int i = 1; i <= swings; i++)
            {
                float decay = fadeOut ? (swings - i + 1) / (float)swings : 1f;
                var turned = Vector3.Lerp(-dir, RandomDirection(rng, axes), spread) * axes;
                dir = turned.LengthSquared() > 1e-8f ? Vector3.Normalize(turned) : RandomDirection(rng, axes);
                c.Points[i] = dir * strength * decay;
            }
            c.Points[swings + 1] = Vector3.Zero;
            c.PointCount = swings + 2;
        }
        return tween;
    }

    private static Vector3 RandomDirection(Random rng, Vector3 axes)
    {
        for (int attempt = 0; attempt < 8; attempt++)
        {
            var v = new Vector3((float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f, (float)rng.NextDouble() * 2f - 1f) * axes;
            if (v.LengthSquared() > 1e-4f) return Vector3.Normalize(v);
        }
        return axes == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(axes);
    }

    // ---- paths ----------------------------------------------------------------------------------------------

    /// <summary>Moves from the current position through <paramref name="points"/> at constant speed.
    /// With <paramref name="orientToPath"/> forward (-Z) follows the direction of travel.</summary>
    public static Tween TweenPath(this Transform t, ReadOnlySpan<Vector3> points, float duration, PathType type = PathType.Linear,
        bool local = false, bool orientToPath = false)
    {
        var tween = Tween.MakeTransform(t, local ? Plug.LocalPosition : Plug.Position, TweenMode.Path, default, duration);
        if (((ITweenHandle)tween).Core is PropertyCore c)
        {
            c.EnsurePoints(points.Length + 1);
            for (int i = 0; i < points.Length; i++) c.Points[i + 1] = points[i];
            c.PointCount = points.Length + 1;
            c.CatmullRom = type == PathType.CatmullRom;
            c.OrientToPath = orientToPath;
        }
        return tween;
    }

    public static Tween TweenPath(this Transform t, Vector3[] points, float duration, PathType type = PathType.Linear,
        bool local = false, bool orientToPath = false) =>
        TweenPath(t, points.AsSpan(), duration, type, local, orientToPath);
}
