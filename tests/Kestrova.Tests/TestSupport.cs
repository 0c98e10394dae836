/*
 * Gives the tests their common ground: a base class that resets the library around each test, a
 * copy of the built mesh with measuring helpers, polyline helpers and a stroke call with defaults.
 * StrokeCall turns a start offset into the segment and position the library expects, builds, and
 * passes the vertex count to MeshCopy.Fetch. Because the library holds its result in global state,
 * a mesh or polyline must be fetched before the next one is built, and tests must not run in
 * parallel.
 */
using System.Numerics;
using Kestrova;

[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Kestrova.Tests;

/// <summary>The library keeps one global state, so every test starts from a fresh one.</summary>
public abstract class LibraryTest : IDisposable
{
    protected readonly List<string> Messages = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so the reset and the empty message list apply
    /// per test, not per class.
    /// </summary>
    protected LibraryTest()
    {
        Native.ResetState();
        Diagnostics.Log = Messages.Add;
    }

    public void Dispose()
    {
        // The log is detached first, so nothing the reset might report lands in the finished
        // test's list.
        Diagnostics.Log = null;
        Native.ResetState();
        GC.SuppressFinalize(this);
    }
}

/// <summary>A built mesh copied out of the library.</summary>
internal sealed class MeshCopy
{
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] Uvs = [];
    public int[] Indices = [];

    /// <summary>
    /// The vertexCount must come from the latest build, because the index count and the data are
    /// read from the library's current mesh.
    /// </summary>
    public static MeshCopy Fetch(int vertexCount)
    {
        var m = new MeshCopy
        {
            Vertices = new Vector3[vertexCount],
            Normals = new Vector3[vertexCount],
            Uvs = new Vector2[vertexCount],
            Indices = new int[Native.getMeshIndexCount()],
        };
        Native.getMesh(m.Vertices, m.Normals, m.Uvs, m.Indices);
        return m;
    }

    /// <summary>First vertex of the ring whose offset (u) is nearest to s; rings come first, per vertices each.</summary>
    public int NearestRing(float s, int per)
    {
        // Takes off both caps, each per + 1 vertices: with per = 12 and 146 vertices, (146 - 26) /
        // 12 = 10 rings.
        int rings = (Vertices.Length - 2 * (per + 1)) / per;
        int best = 0;
        for (int r = 1; r < rings; r++)
            if (MathF.Abs(Uvs[r * per].X - s) < MathF.Abs(Uvs[best * per].X - s))
                best = r;
        return best * per;
    }

    public Vector3[] Ring(float s, int per) => Vertices.AsSpan(NearestRing(s, per), per).ToArray();

    public float RingOffset(float s, int per) => Uvs[NearestRing(s, per)].X;

    /// <summary>Triangles whose winding disagrees with their vertices' normals.</summary>
    public int MiswoundTriangles()
    {
        int bad = 0;
        for (int t = 0; t < Indices.Length; t += 3)
        {
            Vector3 a = Vertices[Indices[t]], b = Vertices[Indices[t + 1]], c = Vertices[Indices[t + 2]];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // Slivers with almost no area have no dependable direction, so they are left out of
            // the count.
            if (face.LengthSquared() < 1e-14f)
                continue;
            // The sum needs no normalising, as only the sign of the dot product is used.
            Vector3 n = Normals[Indices[t]] + Normals[Indices[t + 1]] + Normals[Indices[t + 2]];
            if (Vector3.Dot(face, n) <= 0)
                bad++;
        }
        return bad;
    }
}

internal static class Paths
{
    /// <summary>Points every <paramref name="spacing"/> along a straight line from a to b.</summary>
    public static Vector2[] Straight(Vector2 a, Vector2 b, float spacing)
    {
        float length = Vector2.Distance(a, b);
        // Rounding up keeps the step at or below the spacing: length 1 at 0.3 gives 4 pieces of
        // 0.25. The points a and b must differ, since pieces is a divisor.
        int pieces = (int)MathF.Ceiling(length / spacing);
        var pts = new Vector2[pieces + 1];
        for (int i = 0; i <= pieces; i++)
            pts[i] = Vector2.Lerp(a, b, i / (float)pieces);
        return pts;
    }

    public static float Length(ReadOnlySpan<Vector2> pts)
    {
        float sum = 0;
        for (int i = 1; i < pts.Length; i++)
            sum += Vector2.Distance(pts[i - 1], pts[i]);
        return sum;
    }

    public static Vector2[] Sample(SvgPath path, double spacing = 0.01, double x = 0, double y = 0, double angle = 0, double sx = 1, double sy = 1)
    {
        // This spacing stays in force after the call, so later makePolyline calls in the same test
        // use it too.
        Native.setSpacing(spacing);
        int n = Native.makePolyline(path.Points, path.Commands, path.Points.Length, x, y, angle, sx, sy);
        var pts = new Vector2[n];
        Native.getPolyline(pts);
        return pts;
    }
}

/// <summary>A stroke call with sensible defaults; tests change what they examine.</summary>
internal sealed class StrokeCall
{
    public Vector2[] Points = Paths.Straight(Vector2.Zero, new Vector2(2, 0), 0.01f);
    public float? MaxLength;
    public float Start;
    public float Current = 1;
    /// <summary>
    /// Zero builds the mesh flat; a positive value wraps it round a cylinder of that radius.
    /// </summary>
    public float Radius;
    public float[] Widths = Enumerable.Repeat(0.1f, 256).ToArray();
    public TipProfile Tip = TipProfile.Round(12);
    public float Twist;
    public float TwistUv = 2;
    public float FallTime;
    public float ScaleTime;

    public int Build()
    {
        // Without an explicit MaxLength the measured length of the points is the limit.
        float max = MaxLength ?? Paths.Length(Points);
        Locate(Points, Start, out int seg, out float segOffset, out Vector2 pos);
        return Native.makeStrokeMesh(Points, Points.Length, max, seg, segOffset, Start, pos.X, pos.Y, Radius,
            Widths, Widths.Length, Tip.Points, Tip.Normals, Tip.Uvs, Tip.Points.Length, Tip.Segments, Tip.SegmentCount,
            Tip.TipSize, Twist, TwistUv, Current, FallTime, ScaleTime);
    }

    public MeshCopy BuildMesh()
    {
        int n = Build();
        Assert.True(n > 0, "expected a mesh");
        return MeshCopy.Fetch(n);
    }

    /// <summary>Where a walk along the polyline reaches offset (as the game's polyline reports it).</summary>
    public static void Locate(Vector2[] pts, float offset, out int seg, out float segOffset, out Vector2 pos)
    {
        float walked = 0;
        for (int i = 0; i < pts.Length - 1; i++)
        {
            float len = Vector2.Distance(pts[i], pts[i + 1]);
            // The strict comparison puts an offset on a joint into the next segment: with points
            // at 0, 1 and 2, offset 1 gives segment 1 and segOffset 0. For offsets from zero up it
            // also passes over zero-length segments, so len is never zero in the division.
            if (walked + len > offset)
            {
                seg = i;
                segOffset = offset - walked;
                pos = Vector2.Lerp(pts[i], pts[i + 1], segOffset / len);
                return;
            }
            walked += len;
        }
        // An offset at or past the end gives the last point's index, which starts no segment. At
        // least one point is needed.
        seg = pts.Length - 1;
        segOffset = 0;
        pos = pts[^1];
    }
}
