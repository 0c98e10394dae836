/*
 * Answers nearest-hit ray queries against a triangle mesh in the mesh's own space. The constructor
 * computes a centroid per triangle, then Build recursively partitions _order so that each leaf
 * owns a contiguous range of it, filling _nodes from the root at index 0. Raycast walks that tree
 * with an explicit stack, skips boxes that SlabTest rejects and tests leaf triangles with
 * IntersectTriangle. Boxes are computed once but corners are read from the mesh on each query, so
 * the mesh must not change afterwards.
 */
using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// A bounding volume hierarchy over a collision mesh's triangles for exact ray casts with barycentric
/// coordinates. Our own test, not the physics engine's: it reports the triangle and its uv, and it treats
/// edges as inside so a ray along a shared edge still hits one of the two triangles.
/// </summary>
internal sealed class TriangleBvh
{
    private struct Node
    {
        public Vector3 Min, Max;
        public int Left, Right; // child indices; Left is -1 for a leaf
        public int Start, Count; // leaf range in _order
    }

    private const int LeafSize = 4;
    private readonly CollisionMesh _mesh;
    private readonly Node[] _nodes;
    private readonly int[] _order;
    private readonly Vector3[] _centroids;
    private readonly int[] _stack = new int[64];
    private int _nodeCount;

    public TriangleBvh(CollisionMesh mesh)
    {
        _mesh = mesh;
        int n = mesh.TriangleCount;
        _order = new int[n];
        _centroids = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            _order[t] = t;
            Corners(t, out var a, out var b, out var c);
            _centroids[t] = (a + b + c) / 3f;
        }
        // Each split leaves both sides non-empty, so n triangles give at most n leaves and 2n - 1
        // nodes. Max leaves room for the root that Build writes even for an empty mesh.
        _nodes = new Node[Math.Max(1, 2 * n)];
        Build(0, n);
    }

    public Vector3 BoundsMin => _nodes[0].Min;
    public Vector3 BoundsMax => _nodes[0].Max;

    private void Corners(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var p = _mesh.Positions; var idx = _mesh.Indices;
        a = p[idx[t * 3]]; b = p[idx[t * 3 + 1]]; c = p[idx[t * 3 + 2]];
    }

    private int Build(int start, int count)
    {
        // The id is claimed before recursing, so the first call gets 0, the root that Raycast and
        // the bounds properties start from.
        int id = _nodeCount++;
        var min = new Vector3(float.MaxValue); var max = new Vector3(float.MinValue);
        var cmin = min; var cmax = max;
        for (int i = start; i < start + count; i++)
        {
            Corners(_order[i], out var a, out var b, out var c);
            min = Vector3.Min(min, Vector3.Min(a, Vector3.Min(b, c)));
            max = Vector3.Max(max, Vector3.Max(a, Vector3.Max(b, c)));
            cmin = Vector3.Min(cmin, _centroids[_order[i]]);
            cmax = Vector3.Max(cmax, _centroids[_order[i]]);
        }
        if (count == 0) { min = max = Vector3.Zero; }
        _nodes[id].Min = min; _nodes[id].Max = max;
        if (count <= LeafSize)
        {
            _nodes[id].Left = -1; _nodes[id].Start = start; _nodes[id].Count = count;
            return id;
        }
        var ext = cmax - cmin;
        int axis = ext.X >= ext.Y && ext.X >= ext.Z ? 0 : ext.Y >= ext.Z ? 1 : 2;
        // Splits at the middle of the centroid spread, not at the median: centroids at 0, 1, 2, 3
        // and 10 give 5, so four go left and one right.
        float mid = Axis(cmin, axis) + Axis(ext, axis) * 0.5f;
        int lo = start, hi = start + count - 1;
        // Everything before lo is below mid and everything after hi is not. A swap brings an
        // untested triangle to lo, so lo stays put.
        while (lo <= hi)
        {
            if (Axis(_centroids[_order[lo]], axis) < mid) lo++;
            else { (_order[lo], _order[hi]) = (_order[hi], _order[lo]); hi--; }
        }
        int leftCount = lo - start;
        // With no spread, mid equals the centroids and none goes left; halving the range, 5 into 2
        // and 3, keeps the recursion finite.
        if (leftCount == 0 || leftCount == count) leftCount = count / 2; // all centroids equal on this axis
        int left = Build(start, leftCount);
        int right = Build(start + leftCount, count - leftCount);
        _nodes[id].Left = left;
        _nodes[id].Right = right;
        return id;
    }

    private static float Axis(Vector3 v, int a) => a == 0 ? v.X : a == 1 ? v.Y : v.Z;

    /// <summary>Nearest hit of a local-space ray with t in [0, maxT]. Not thread-safe (shared stack).</summary>
    public bool Raycast(Vector3 origin, Vector3 dir, float maxT, out float t, out int tri, out Vector3 bary)
    {
        t = maxT; tri = -1; bary = default;
        if (_mesh.TriangleCount == 0) return false;
        var inv = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
        int sp = 0;
        _stack[sp++] = 0;
        while (sp > 0)
        {
            ref var node = ref _nodes[_stack[--sp]];
            // t is the nearest hit so far, so boxes entered beyond it are skipped and the search
            // tightens with each hit.
            if (!SlabTest(origin, inv, node.Min, node.Max, t)) continue;
            if (node.Left < 0)
            {
                for (int i = node.Start; i < node.Start + node.Count; i++)
                {
                    int ti = _order[i];
                    Corners(ti, out var a, out var b, out var c);
                    if (IntersectTriangle(origin, dir, a, b, c, out float tt, out float u, out float v) && tt <= t)
                    {
                        t = tt; tri = ti; bary = new Vector3(1f - u - v, u, v);
                    }
                }
            }
            else if (sp < _stack.Length - 2)
            {
                _stack[sp++] = node.Right;
                _stack[sp++] = node.Left;
            }
        }
        return tri >= 0;
    }

    /// <summary>
    /// Intersects the ray's t intervals for the three slabs and passes when the result overlaps [0,
    /// maxT]. On X, a box from 2 to 4 seen from 0 with direction 2 (inv 0.5) gives t from 1 to 2.
    /// </summary>
    private static bool SlabTest(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float tmin = MathF.Min(t1, t2), tmax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        tmin = MathF.Max(tmin, MathF.Min(t1, t2)); tmax = MathF.Min(tmax, MathF.Max(t1, t2));
        // NaN from 0 * inf (ray in a slab plane) fails both comparisons: treat it as overlapping.
        return !(tmax < MathF.Max(tmin, 0f)) && !(tmin > maxT);
    }

    /// <summary>Möller–Trumbore, two-sided, with a small tolerance so edges count as inside.</summary>
    internal static bool IntersectTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out float u, out float v)
    {
        const float edgeEps = 1e-6f;
        t = u = v = 0;
        var e1 = b - a; var e2 = c - a;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // A determinant near zero means the ray runs parallel to the plane or the triangle is
        // degenerate. Only its magnitude is checked, so both windings can be hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        float invDet = 1f / det;
        var s = o - a;
        u = Vector3.Dot(s, p) * invDet;
        if (u < -edgeEps || u > 1f + edgeEps) return false;
        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(d, q) * invDet;
        if (v < -edgeEps || u + v > 1f + edgeEps) return false;
        t = Vector3.Dot(e2, q) * invDet;
        if (t < 0f) return false;
        // The tolerance can leave u or v slightly out of range; limiting v to 1 - u keeps the
        // third weight, 1 - u - v, from going negative.
        u = Math.Clamp(u, 0f, 1f); v = Math.Clamp(v, 0f, 1f - u);
        return true;
    }
}
