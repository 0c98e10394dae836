/*
 * Normalises the direction once at construction, so GetPoint's argument is a true distance along
 * the ray.
 */
using System.Numerics;

namespace Engine;

/// <summary>A half-line from <see cref="Origin"/> along the unit vector <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float len = direction.Length();
        // A near-zero or NaN length fails the test and gives -Z; (0, 3, 4) becomes (0, 0.6, 0.8).
        Direction = len > 1e-12f ? direction / len : Vector3.UnitZ * -1f;
    }

    public Vector3 Origin { get; }
    public Vector3 Direction { get; }
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    public override string ToString() => FormattableString.Invariant($"Ray({Origin} -> {Direction})");
}
