using System.Numerics;

namespace Pavo;

/// <summary>One outline piece of a nozzle's cross-section: points with their normals and texture coordinates.</summary>
public class TipShapeSegment
{
    public Vector2[] points = Array.Empty<Vector2>();
    public Vector2[] normals = Array.Empty<Vector2>();
    public float[] uvs = Array.Empty<float>();
}
