using System.Numerics;

namespace Kestrova;

/// <summary>
/// The guide line: a flat ribbon <c>width</c> wide centred on the polyline, at height 0 in the surface-local
/// frame (<see cref="SurfaceMapping"/>), wrapped round the tier when the radius is positive.
/// Two vertices per polyline point: v = 0 on the left of the direction of travel, v = 1 on the right.
/// u = 0.5 × distance along the polyline: the guide animation measures its scroll in these units
/// (its length is Length × 0.5 + 1), so a dash texture offset by (T, 0) scrolls along the path.
/// Triangles face outward (-Z on a flat surface, counter-clockwise seen from outside).
/// </summary>
internal static class GuidelineBuilder
{
    public const float UvPerUnit = 0.5f;

    public static int Build(MeshBuffer mesh, ReadOnlySpan<Vector2> points, int nPoints, float width, float radius)
    {
        mesh.Clear();
        mesh.IndexLayout = 0;
        nPoints = Math.Min(nPoints, points.Length);
        if (nPoints < 2 || !float.IsFinite(width) || !float.IsFinite(radius))
            return 0;
        int maxPoints = MeshBuffer.MaxVertices / 2;
        if (nPoints > maxPoints)
        {
            Diagnostics.Report($"guide line of {nPoints} points cut to {maxPoints}");
            nPoints = maxPoints;
        }

        mesh.Reserve(nPoints * 2, (nPoints - 1) * 6);
        Vector3[] vs = mesh.Vertices, ns = mesh.Normals;
        Vector2[] uvs = mesh.Uvs;
        float half = width * 0.5f;
        float distance = 0;
        Vector2 lastDir = FirstDirection(points, nPoints);
        if (lastDir == Vector2.Zero)
            return 0;

        for (int i = 0; i < nPoints; i++)
        {
            Vector2 p = points[i];
            if (i > 0)
                distance += Vector2.Distance(points[i - 1], p);
            Vector2 dir = JoinDirection(points, nPoints, i, ref lastDir);
            var left = new Vector2(-dir.Y, dir.X);
            // Widen sharp joins so the ribbon keeps its width on both legs, within reason.
            float miter = MiterScale(points, nPoints, i, dir);
            Vector2 a = p + left * (half * miter);
            Vector2 b = p - left * (half * miter);
            int k = i * 2;
            vs[k] = SurfaceMapping.Map(a.X, a.Y, 0, radius);
            vs[k + 1] = SurfaceMapping.Map(b.X, b.Y, 0, radius);
            ns[k] = SurfaceMapping.MapDirection(-Vector3.UnitZ, a.X, radius);
            ns[k + 1] = SurfaceMapping.MapDirection(-Vector3.UnitZ, b.X, radius);
            float u = distance * UvPerUnit;
            uvs[k] = new Vector2(u, 0);
            uvs[k + 1] = new Vector2(u, 1);
        }

        int[] idx = mesh.Indices;
        int n = 0;
        for (int i = 0; i < nPoints - 1; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            // Seen from outside (-Z), left is +90° from the direction, so (a, c, b) runs counter-clockwise.
            idx[n++] = a; idx[n++] = c; idx[n++] = b;
            idx[n++] = c; idx[n++] = d; idx[n++] = b;
        }
        mesh.VertexCount = nPoints * 2;
        mesh.IndexCount = n;
        return mesh.VertexCount;
    }

    internal static Vector2 FirstDirection(ReadOnlySpan<Vector2> points, int n)
    {
        for (int i = 1; i < n; i++)
        {
            Vector2 d = points[i] - points[0];
            if (d.LengthSquared() > 1e-14f)
                return Vector2.Normalize(d);
        }
        return Vector2.Zero;
    }

    /// <summary>Direction at point i: the mean of the legs that meet there, skipping zero-length legs.</summary>
    internal static Vector2 JoinDirection(ReadOnlySpan<Vector2> points, int n, int i, ref Vector2 last)
    {
        Vector2 sum = Vector2.Zero;
        if (i > 0)
        {
            Vector2 d = points[i] - points[i - 1];
            float len = d.Length();
            if (len > 1e-7f)
                sum += d / len;
        }
        if (i < n - 1)
        {
            Vector2 d = points[i + 1] - points[i];
            float len = d.Length();
            if (len > 1e-7f)
                sum += d / len;
        }
        float s = sum.Length();
        if (s > 1e-6f)
            last = sum / s;
        return last;
    }

    private static float MiterScale(ReadOnlySpan<Vector2> points, int n, int i, Vector2 dir)
    {
        if (i == 0 || i == n - 1)
            return 1;
        Vector2 d = points[i + 1] - points[i];
        float len = d.Length();
        if (len < 1e-7f)
            return 1;
        float cos = Vector2.Dot(dir, d / len);
        return cos > 0.5f ? 1 / cos : 2;
    }
}
