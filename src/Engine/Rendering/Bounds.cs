/*
 * Holds a box as two corners and derives centre, size and extents from them on demand. Neither the
 * constructor nor FromCenterSize sorts the corners, so callers must keep Min at or below Max on
 * each axis.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>An axis-aligned box.</summary>
public struct Bounds
{
    public Vector3 Min, Max;

    public Bounds(Vector3 min, Vector3 max) { Min = min; Max = max; }

    public static Bounds FromCenterSize(Vector3 center, Vector3 size) => new(center - size * 0.5f, center + size * 0.5f);

    public readonly Vector3 Center => (Min + Max) * 0.5f;
    public readonly Vector3 Size => Max - Min;
    public readonly Vector3 Extents => (Max - Min) * 0.5f;

    public void Encapsulate(Vector3 p) { Min = Vector3.Min(Min, p); Max = Vector3.Max(Max, p); }

    public readonly bool Contains(Vector3 p) => p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    /// <summary>The box around this box after a transform (row-vector matrix).</summary>
    public readonly Bounds Transformed(in Matrix4x4 m)
    {
        var c = Vector3.Transform(Center, m);
        var e = Extents;
        // Absolute values add up each axis's reach whatever its sign, and translation affects only
        // the centre. A quarter turn about Z takes extents (1, 2, 3) to (2, 1, 3).
        var ext = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ext, c + ext);
    }

    public override readonly string ToString() => $"Bounds(min {Min}, max {Max})";
}
