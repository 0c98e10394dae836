using System.Numerics;

namespace Engine;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;

    /// <summary>Distance to the plane through <paramref name="point"/> with <paramref name="normal"/>; false when parallel or behind.</summary>
    public bool IntersectPlane(Vector3 normal, Vector3 point, out float distance)
    {
        float d = Vector3.Dot(normal, Direction);
        distance = 0;
        if (MathF.Abs(d) < 1e-8f) return false;
        distance = Vector3.Dot(point - Origin, normal) / d;
        return distance >= 0;
    }
}
