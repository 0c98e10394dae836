using System.Runtime.InteropServices;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Generated meshes for our soft, rounded art. Every shape is centred on the origin (a cylinder of height h
/// spans y = -h/2 .. h/2), has smooth normals where the surface is round and hard edges at caps, uvs
/// (v = 0 at the bottom), and counter-clockwise front faces.
/// </summary>
public static class MeshFactory
{
    private sealed class Builder
    {
        public readonly List<Vector3> P = new();
        public readonly List<Vector3> N = new();
        public readonly List<Vector2> U = new();
        public readonly List<int> I = new();

        public int Add(Vector3 p, Vector3 n, Vector2 uv) { P.Add(p); N.Add(n); U.Add(uv); return P.Count - 1; }
        public void Tri(int a, int b, int c) { I.Add(a); I.Add(b); I.Add(c); }
        /// <summary>A triangle turned so its front faces along <paramref name="outward"/>.</summary>
        public void TriFacing(int a, int b, int c, Vector3 outward)
        {
            var f = Vector3.Cross(P[b] - P[a], P[c] - P[a]);
            if (Vector3.Dot(f, outward) >= 0) Tri(a, b, c); else Tri(a, c, b);
        }
        /// <summary>Quad a-b-c-d counter-clockwise as seen from the front.</summary>
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        /// <summary>A (rows+1) x (cols+1) grid of vertices already added from <paramref name="start"/>, row-major;
        /// row r+1 is "above" row r and column c+1 to the right of c when seen from the front.</summary>
        public void Grid(int start, int rows, int cols)
        {
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    int a = start + r * (cols + 1) + c;
                    Quad(a, a + 1, a + cols + 2, a + cols + 1);
                }
        }

        // Straight from the lists: an array copy of each first was a third of what building a mesh allocated.
        public Mesh Build(string name) => Mesh.Create(CollectionsMarshal.AsSpan(P), CollectionsMarshal.AsSpan(I),
            CollectionsMarshal.AsSpan(N), CollectionsMarshal.AsSpan(U), name: name);
    }

    /// <summary>A rectangle in the XY plane facing +Z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float x = width / 2, y = height / 2;
        var b = new Builder();
        int a = b.Add(new(-x, -y, 0), Vector3.UnitZ, new(0, 0));
        b.Add(new(x, -y, 0), Vector3.UnitZ, new(1, 0));
        b.Add(new(x, y, 0), Vector3.UnitZ, new(1, 1));
        b.Add(new(-x, y, 0), Vector3.UnitZ, new(0, 1));
        b.Quad(a, a + 1, a + 2, a + 3);
        return b.Build("quad");
    }

    /// <summary>A flat round disk in the XZ plane facing +Y; uv maps the square around it.</summary>
    public static Mesh Disk(float radius = 0.5f, int segments = 48)
    {
        var b = new Builder();
        Cap(b, radius, 0f, segments, up: true);
        return b.Build("disk");
    }

    /// <summary>A cylinder along Y with optional caps. Side uv: u around (0..1 from +X towards -Z), v up; cap uv planar.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 48, bool caps = true)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = height / 2;
        int start = b.P.Count;
        for (int row = 0; row <= 1; row++)
            for (int i = 0; i <= segments; i++)
            {
                float t = i / (float)segments, a = t * MathF.Tau;
                var n = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
                b.Add(n * radius + new Vector3(0, row == 0 ? -h : h, 0), n, new Vector2(t, row));
            }
        b.Grid(start, 1, segments);
        if (caps)
        {
            Cap(b, radius, h, segments, up: true);
            Cap(b, radius, -h, segments, up: false);
        }
        return b.Build("cylinder");
    }

    private static void Cap(Builder b, float radius, float y, int segments, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int c = b.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        for (int i = 0; i <= segments; i++)
        {
            float a = i / (float)segments * MathF.Tau;
            float x = MathF.Cos(a), z = -MathF.Sin(a);
            b.Add(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x * 0.5f, 0.5f - z * 0.5f));
        }
        for (int i = 0; i < segments; i++)
        {
            if (up) b.Tri(c, c + 1 + i, c + 2 + i);
            else b.Tri(c, c + 2 + i, c + 1 + i);
        }
    }

    /// <summary>A cone along Y: base radius at -h/2, apex at +h/2, with a base cap.</summary>
    public static Mesh Cone(float radius = 0.5f, float height = 1f, int segments = 32)
    {
        segments = Math.Max(3, segments);
        var b = new Builder();
        float h = height / 2;
        float slope = radius / height;
        int start = b.P.Count;
        for (int i = 0; i <= segments; i++)
        {
            float t = i / (float)segments, a = t * MathF.Tau;
            var dir = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
            b.Add(dir * radius + new Vector3(0, -h, 0), n, new Vector2(t, 0));
            b.Add(new Vector3(0, h, 0), n, new Vector2(t, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2;
            b.Tri(a, a + 2, a + 1);
        }
        Cap(b, radius, -h, segments, up: false);
        return b.Build("cone");
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 32, int rings = 16)
    {
        var b = new Builder();
        Lathe(b, rings, segments, r =>
        {
            float phi = MathF.PI * r / rings - MathF.PI / 2; // -90 .. 90 degrees
            return (new Vector2(MathF.Cos(phi) * radius, MathF.Sin(phi) * radius), new Vector2(MathF.Cos(phi), MathF.Sin(phi)));
        });
        return b.Build("sphere");
    }

    /// <summary>A capsule along Y of total <paramref name="height"/> (at least 2 * radius).</summary>
    public static Mesh Capsule(float radius = 0.25f, float height = 1f, int segments = 24, int capRings = 8)
    {
        float half = MathF.Max(0, height / 2 - radius);
        int rings = capRings * 2 + 1;
        var b = new Builder();
        Lathe(b, rings, segments, r =>
        {
            // Rings 0..capRings: bottom cap; capRings+1..rings: top cap.
            bool top = r > capRings;
            int k = top ? r - 1 : r;
            float phi = MathF.PI * k / (2 * capRings) - MathF.PI / 2;
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            return (new Vector2(n.X * radius, n.Y * radius + (top ? half : -half)), n);
        });
        return b.Build("capsule");
    }

    /// <summary>A ring around Y: <paramref name="majorRadius"/> to the tube's centre, tube <paramref name="minorRadius"/>.</summary>
    public static Mesh Torus(float majorRadius = 0.4f, float minorRadius = 0.12f, int segments = 40, int tubeSegments = 16)
    {
        var b = new Builder();
        Lathe(b, tubeSegments, segments, r =>
        {
            // Around the tube, starting at its bottom and going outwards, over the top and back in.
            float a = MathF.Tau * r / tubeSegments - MathF.PI / 2;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            return (new Vector2(majorRadius + n.X * minorRadius, n.Y * minorRadius), n);
        });
        return b.Build("torus");
    }

    /// <summary>Revolves a profile around Y. <paramref name="profile"/>(row) gives (radius, y) and the 2D normal
    /// (outwards, up) for rows 0..rows, bottom to top.</summary>
    private static void Lathe(Builder b, int rows, int segments, Func<int, (Vector2 Point, Vector2 Normal)> profile)
    {
        int start = b.P.Count;
        for (int r = 0; r <= rows; r++)
        {
            var (p, n) = profile(r);
            for (int i = 0; i <= segments; i++)
            {
                float t = i / (float)segments, a = t * MathF.Tau;
                float c = MathF.Cos(a), s = -MathF.Sin(a);
                b.Add(new Vector3(c * p.X, p.Y, s * p.X), Vector3.Normalize(new Vector3(c * n.X, n.Y, s * n.X) + new Vector3(0, 1e-7f, 0)), new Vector2(t, r / (float)rows));
            }
        }
        b.Grid(start, rows, segments);
    }

    /// <summary>A box with rounded edges and corners of <paramref name="radius"/>.</summary>
    public static Mesh RoundedBox(Vector3 size, float radius = 0.1f, int roundSegments = 4)
    {
        var half = size / 2;
        radius = MathF.Min(radius, MathF.Min(half.X, MathF.Min(half.Y, half.Z)));
        var inner = half - new Vector3(radius);
        int s = Math.Max(1, roundSegments);
        var b = new Builder();
        // Grid coordinates along one axis of a face: s steps round the first edge, one flat step, s round the last.
        float[] Steps(float h, float e)
        {
            var list = new List<float>();
            for (int i = 0; i <= s; i++) list.Add(-h + (h - e) * (1 - MathF.Cos(MathF.PI / 2 * i / s)));
            for (int i = s; i >= 0; i--) list.Add(h - (h - e) * (1 - MathF.Cos(MathF.PI / 2 * i / s)));
            return list.ToArray();
        }
        // Each face: normal axis, and the two in-plane axes (right, up) as seen from outside.
        var faces = new (Vector3 N, Vector3 R, Vector3 U)[]
        {
            (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY), (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ), (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
            (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
        };
        foreach (var (n, r, u) in faces)
        {
            float hr = MathF.Abs(Vector3.Dot(half, r)), hu = MathF.Abs(Vector3.Dot(half, u)), hn = MathF.Abs(Vector3.Dot(half, n));
            float er = MathF.Abs(Vector3.Dot(inner, r)), eu = MathF.Abs(Vector3.Dot(inner, u));
            var rs = Steps(hr, er); var us = Steps(hu, eu);
            int start = b.P.Count;
            for (int j = 0; j < us.Length; j++)
                for (int i = 0; i < rs.Length; i++)
                {
                    var onBox = n * hn + r * rs[i] + u * us[j];
                    var c = Vector3.Clamp(onBox, -inner, inner);
                    var d = onBox - c;
                    var nrm = d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : n;
                    var p = c + nrm * radius;
                    b.Add(p, nrm, new Vector2((rs[i] + hr) / (2 * hr), (us[j] + hu) / (2 * hu)));
                }
            b.Grid(start, us.Length - 1, rs.Length - 1);
        }
        return b.Build("rounded box");
    }

    /// <summary>A heart outline in the XZ plane (lobes towards -Z, the far side seen from a camera in front),
    /// <paramref name="width"/> across, extruded along Y by <paramref name="height"/> with caps.</summary>
    public static Mesh HeartPrism(float width = 1f, float height = 0.3f, int segments = 64)
    {
        var mesh = Prism(HeartOutline(width, segments), height);
        mesh.Name = "heart prism";
        return mesh;
    }

    /// <summary>A counter-clockwise (seen from +Y) outline in the XZ plane, star-shaped around its mean point,
    /// extruded along Y by <paramref name="height"/> with caps.</summary>
    public static Mesh Prism(ReadOnlySpan<Vector2> outline, float height)
    {
        var b = new Builder();
        float h = height / 2;
        int n = outline.Length;
        if (n < 3) throw new ArgumentException("A prism needs at least three outline points.", nameof(outline));
        var centre = Vector2.Zero;
        foreach (var p in outline) centre += p;
        centre /= n;
        // Side: normals from the outline tangent, turned away from the middle.
        int start = b.P.Count;
        for (int row = 0; row <= 1; row++)
            for (int i = 0; i <= n; i++)
            {
                var p = outline[i % n];
                var t = outline[(i + 1) % n] - outline[(i - 1 + n) % n];
                var nrm = new Vector3(-t.Y, 0, t.X);
                if (nrm.LengthSquared() < 1e-12f) nrm = new Vector3(p.X - centre.X, 0, p.Y - centre.Y);
                nrm = Vector3.Normalize(nrm);
                if (Vector3.Dot(nrm, new Vector3(p.X - centre.X, 0, p.Y - centre.Y)) < 0) nrm = -nrm;
                b.Add(new Vector3(p.X, row == 0 ? -h : h, p.Y), nrm, new Vector2(i / (float)n, row));
            }
        for (int i = 0; i < n; i++)
        {
            int a = start + i;
            var outward = b.N[a] + b.N[a + 1];
            b.TriFacing(a, a + 1, a + n + 2, outward);
            b.TriFacing(a, a + n + 2, a + n + 1, outward);
        }
        // Caps: fans from the middle (the outline is star-shaped around it).
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        foreach (var p in outline) { minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X); minZ = MathF.Min(minZ, p.Y); maxZ = MathF.Max(maxZ, p.Y); }
        float spanX = MathF.Max(1e-6f, maxX - minX), spanZ = MathF.Max(1e-6f, maxZ - minZ);
        foreach (bool up in new[] { true, false })
        {
            var nrm = up ? Vector3.UnitY : -Vector3.UnitY;
            float y = up ? h : -h;
            int c = b.Add(new Vector3(centre.X, y, centre.Y), nrm, new Vector2((centre.X - minX) / spanX, 1 - (centre.Y - minZ) / spanZ));
            for (int i = 0; i < n; i++)
                b.Add(new Vector3(outline[i].X, y, outline[i].Y), nrm, new Vector2((outline[i].X - minX) / spanX, 1 - (outline[i].Y - minZ) / spanZ));
            for (int i = 0; i < n; i++) b.TriFacing(c, c + 1 + i, c + 1 + (i + 1) % n, nrm);
        }
        return b.Build("prism");
    }

    /// <summary>A star outline (x, z) of <paramref name="points"/> tips, counter-clockwise seen from +Y, one tip
    /// toward -Z; the corners are rounded by <paramref name="roundness"/> (0 sharp, 1 very soft).</summary>
    public static Vector2[] StarOutline(int points, float outer, float inner, float roundness = 0.3f, int stepsPerCorner = 4)
    {
        points = Math.Max(3, points);
        int per = Math.Max(1, stepsPerCorner);
        var pts = new Vector2[points * 2 * per];
        for (int i = 0; i < pts.Length; i++)
        {
            // Angle from -Z turning counter-clockwise seen from +Y; the radius eases between tip and notch.
            float t = i / (float)pts.Length * points * 2;
            int k = (int)t;
            float f = t - k;
            float ease = 0.5f - 0.5f * MathF.Cos(f * MathF.PI);
            float w = (1 - roundness) * f + roundness * ease;
            float r0 = k % 2 == 0 ? outer : inner, r1 = k % 2 == 0 ? inner : outer;
            float r = r0 + (r1 - r0) * w;
            float a = i / (float)pts.Length * MathF.Tau;
            pts[i] = new Vector2(-MathF.Sin(a) * r, -MathF.Cos(a) * r);
        }
        return pts;
    }

    /// <summary>
    /// Revolves a profile of (radius, y) points, bottom to top, around Y. <paramref name="lobes"/> ridges of
    /// relative depth <paramref name="lobeDepth"/> run up the surface, turning <paramref name="twistTurns"/> times
    /// from bottom to top (a spiral candle, a swirled meringue). Normals are taken from the surface itself, so
    /// ridges shade and the seam does not show. A profile that starts or ends at radius 0 closes there.
    /// </summary>
    public static Mesh Revolve(ReadOnlySpan<Vector2> profile, int segments = 32, int lobes = 0, float lobeDepth = 0f, float twistTurns = 0f)
    {
        int rows = profile.Length - 1;
        if (rows < 1) throw new ArgumentException("A profile needs at least two points.", nameof(profile));
        segments = Math.Max(3, segments);
        float yMin = profile[0].Y, yMax = profile[rows].Y;
        float ySpan = MathF.Abs(yMax - yMin) > 1e-6f ? yMax - yMin : 1f;
        var prof = profile.ToArray();
        Vector3 At(int r, float u)
        {
            r = Math.Clamp(r, 0, rows);
            var p = prof[r];
            float v = (p.Y - yMin) / ySpan;
            float a = u * MathF.Tau + twistTurns * MathF.Tau * v;
            float radius = p.X * (1 + (lobes > 0 ? lobeDepth * MathF.Cos(lobes * u * MathF.Tau) : 0));
            return new Vector3(MathF.Cos(a) * radius, p.Y, -MathF.Sin(a) * radius);
        }
        var b = new Builder();
        int start = b.P.Count;
        float du = 1f / segments;
        for (int r = 0; r <= rows; r++)
            for (int i = 0; i <= segments; i++)
            {
                float u = i * du;
                var p = At(r, u);
                var tu = At(r, u + du * 0.5f) - At(r, u - du * 0.5f);
                var tv = At(r + 1, u) - At(r - 1, u);
                var n = Vector3.Cross(tu, tv);
                if (n.LengthSquared() < 1e-14f)
                {
                    // A closed end: the normal points along the axis, away from the neighbouring row.
                    n = new Vector3(0, r == 0 ? -1 : (r == rows ? 1 : 0), 0);
                    if (n.LengthSquared() < 0.5f) n = new Vector3(p.X, 0, p.Z);
                }
                b.Add(p, Vector3.Normalize(n + new Vector3(0, 1e-7f, 0)), new Vector2(u, r / (float)rows));
            }
        b.Grid(start, rows, segments);
        return b.Build("revolved");
    }

    /// <summary>The heart outline (x, z) with the lobes at -z, centred on its box, <paramref name="width"/> across.</summary>
    public static Vector2[] HeartOutline(float width, int segments)
    {
        segments = Math.Max(16, segments);
        var pts = new Vector2[segments];
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < segments; i++)
        {
            float t = i / (float)segments * MathF.Tau;
            float s = MathF.Sin(t);
            float x = 16 * s * s * s;
            float y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            pts[i] = new Vector2(x, y);
            minX = MathF.Min(minX, x); maxX = MathF.Max(maxX, x); minY = MathF.Min(minY, y); maxY = MathF.Max(maxY, y);
        }
        float k = width / (maxX - minX), cy = (minY + maxY) / 2;
        // Curve y points up (lobes at +y); map to z = -y so lobes are at -z. Parameter order then runs
        // clockwise seen from above, so reverse it to keep the outline counter-clockwise (seen from +Y).
        var o = new Vector2[segments];
        for (int i = 0; i < segments; i++) { var p = pts[(segments - i) % segments]; o[i] = new Vector2(p.X * k, -(p.Y - cy) * k); }
        return o;
    }
}
