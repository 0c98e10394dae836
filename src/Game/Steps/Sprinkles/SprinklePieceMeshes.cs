using System.Numerics;
using Engine;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// The generated shapes of the sprinkle pieces, each about one unit across (the options scale them down to
/// crumb size): rod-shaped jimmies, tiny nonpareil balls, pearls, five-point stars, hearts, confetti discs,
/// faceted sugar crystals and curled chocolate shavings. One mesh per kind, shared by every piece.
/// </summary>
public static class SprinklePieceMeshes
{
    public static readonly string[] Kinds = { "jimmies", "nonpareils", "pearls", "stars", "hearts", "confetti", "crystals", "curls" };

    /// <summary>Under this many pixels across on screen a piece is drawn with its coarse shape. Pieces are crumbs a
    /// few pixels wide on the cake and in the shaker, where a smooth sphere's hundreds of triangles show nothing
    /// a rough one does not, but fill an option button in the pictures.</summary>
    public const float CoarseBelowPixels = 16f;
    /// <summary>Pearls, the roundest pieces, get coarser spheres in two more steps: under 10 pixels, under 5.</summary>
    public const float SmallPearlBelowPixels = 10f, TinyPearlBelowPixels = 5f;

    /// <summary>The mesh of a kind, with its coarse shapes for small sizes; an unknown kind gets jimmies.</summary>
    public static Mesh Build(string kind)
    {
        var mesh = Shape(kind, fine: true);
        if (!HasCoarseShape(kind)) return mesh;
        var coarse = Shape(kind, fine: false);
        mesh.SetLowDetail(coarse, CoarseBelowPixels);
        if (kind == "pearls")
        {
            var small = MeshFactory.Sphere(0.5f, 8, 5);
            coarse.SetLowDetail(small, SmallPearlBelowPixels);
            small.SetLowDetail(MeshFactory.Sphere(0.5f, 6, 4), TinyPearlBelowPixels);
        }
        return mesh;
    }

    // Stars and crystals are a few dozen flat facets already.
    private static bool HasCoarseShape(string kind) => kind is not ("stars" or "crystals");

    private static Mesh Shape(string kind, bool fine) => kind switch
    {
        "nonpareils" => fine ? MeshFactory.Sphere(0.5f, 12, 8) : MeshFactory.Sphere(0.5f, 6, 4),
        "pearls" => fine ? MeshFactory.Sphere(0.5f, 20, 12) : MeshFactory.Sphere(0.5f, 10, 6),
        "stars" => Star(0.5f, 0.22f, 0.28f),
        "hearts" => MeshFactory.HeartPrism(1f, 0.3f, fine ? 40 : 16),
        "confetti" => MeshFactory.Cylinder(0.5f, 0.14f, fine ? 24 : 10),
        "crystals" => Crystal(),
        "curls" => Curl(fine ? 40 : 14),
        _ => Jimmy(fine),
    };

    /// <summary>The shader of a kind: pearls have their own nacre, so white pearls still read on white cream.</summary>
    public static string Shader(string kind) => kind == "pearls" ? "Pearl" : "Cream";

    /// <summary>Shiny kinds reflect more (pearls, crystals); chocolate is satin.</summary>
    public static (float Specular, float Gloss) Finish(string kind) => kind switch
    {
        "pearls" => (0.9f, 90f),
        "crystals" => (0.8f, 70f),
        "curls" => (0.35f, 20f),
        _ => (0.55f, 40f),
    };

    // A rod along x with round ends.
    private static Mesh Jimmy(bool fine)
    {
        var m = fine ? MeshFactory.Capsule(0.17f, 1f, 12, 4) : MeshFactory.Capsule(0.17f, 1f, 7, 2);
        // The capsule stands on y; lay it along x.
        var rot = Matrix4x4.CreateRotationZ(MathF.PI / 2);
        return Transformed(m, rot, "jimmy");
    }

    /// <summary>A puffy five-point star in the xz plane, <paramref name="thickness"/> thick.</summary>
    public static Mesh Star(float outer, float inner, float thickness)
    {
        var b = new MeshBuilder();
        const int points = 5;
        int n = points * 2;
        var rim = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.PI / points - MathF.PI / 2;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        float h = thickness / 2;
        // Two domed faces: the centre is raised so the star catches the light like a candy one.
        foreach (int side in new[] { 1, -1 })
        {
            var top = new Vector3(0, side * h * 1.5f, 0);
            for (int i = 0; i < n; i++)
            {
                var a = new Vector3(rim[i].X, side * h * 0.4f, rim[i].Y);
                var c = new Vector3(rim[(i + 1) % n].X, side * h * 0.4f, rim[(i + 1) % n].Y);
                b.Flat(top, a, c, side * Vector3.UnitY);
            }
        }
        for (int i = 0; i < n; i++)
        {
            var a = rim[i];
            var c = rim[(i + 1) % n];
            var p0 = new Vector3(a.X, h * 0.4f, a.Y);
            var p1 = new Vector3(c.X, h * 0.4f, c.Y);
            var p2 = new Vector3(c.X, -h * 0.4f, c.Y);
            var p3 = new Vector3(a.X, -h * 0.4f, a.Y);
            var outward = new Vector3((a.X + c.X) / 2, 0, (a.Y + c.Y) / 2);
            b.Flat(p0, p1, p2, outward);
            b.Flat(p0, p2, p3, outward);
        }
        return b.Build("star");
    }

    // A stretched octahedron with a flat girdle: a sugar crystal's facets.
    private static Mesh Crystal()
    {
        var b = new MeshBuilder();
        var top = new Vector3(0.05f, 0.5f, -0.03f);
        var bottom = new Vector3(-0.04f, -0.45f, 0.02f);
        var ring = new[]
        {
            new Vector3(0.42f, 0.05f, 0), new Vector3(0.12f, -0.02f, 0.4f), new Vector3(-0.38f, 0.04f, 0.22f),
            new Vector3(-0.35f, -0.03f, -0.25f), new Vector3(0.15f, 0.02f, -0.42f),
        };
        for (int i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var c = ring[(i + 1) % ring.Length];
            b.Flat(top, c, a, (a + c) / 2 + top * 0.3f);
            b.Flat(bottom, a, c, (a + c) / 2 + bottom * 0.3f);
        }
        return b.Build("crystal");
    }

    // A shaving of chocolate rolled one and a half turns: a flat ribbon wound into a helix.
    private static Mesh Curl(int steps)
    {
        var b = new MeshBuilder();
        const float turns = 1.5f, radius = 0.22f, length = 1f, widthHalf = 0.14f;
        int start = b.Count;
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            float a = t * turns * MathF.Tau;
            float x = (t - 0.5f) * length * 0.55f;
            var radial = new Vector3(0, MathF.Cos(a), MathF.Sin(a));
            var centre = new Vector3(x, 0, 0) + radial * radius;
            // The ribbon's width runs along the axis, so the shaving reads as a rolled sheet.
            var w = new Vector3(widthHalf, 0, 0);
            b.Add(centre - w, radial);
            b.Add(centre + w, radial);
        }
        for (int i = 0; i < steps; i++)
        {
            int a = start + i * 2;
            b.Quad(a, a + 1, a + 3, a + 2);
            b.Quad(a + 2, a + 3, a + 1, a);
        }
        return b.Build("curl");
    }

    private static Mesh Transformed(Mesh m, Matrix4x4 matrix, string name)
    {
        var pos = m.Positions.ToArray();
        var nrm = m.Normals.ToArray();
        for (int i = 0; i < pos.Length; i++) pos[i] = Vector3.Transform(pos[i], matrix);
        for (int i = 0; i < nrm.Length; i++) nrm[i] = Vector3.Normalize(Vector3.TransformNormal(nrm[i], matrix));
        return Mesh.Create(pos, m.Indices.ToArray(), nrm, m.Uvs.ToArray(), name: name);
    }

    /// <summary>Collects triangles for the generated shapes.</summary>
    public sealed class MeshBuilder
    {
        private readonly List<Vector3> _p = new(), _n = new();
        private readonly List<Vector2> _u = new();
        private readonly List<int> _i = new();

        public int Count => _p.Count;

        public int Add(Vector3 p, Vector3 n, Vector2 uv = default)
        {
            _p.Add(p);
            _n.Add(n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY);
            _u.Add(uv);
            return _p.Count - 1;
        }

        public void Tri(int a, int b, int c) { _i.Add(a); _i.Add(b); _i.Add(c); }
        public void Quad(int a, int b, int c, int d) { Tri(a, b, c); Tri(a, c, d); }

        /// <summary>A flat-shaded triangle wound to face <paramref name="outward"/>.</summary>
        public void Flat(Vector3 a, Vector3 b, Vector3 c, Vector3 outward)
        {
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, outward) < 0) { (b, c) = (c, b); n = -n; }
            int i0 = Add(a, n), i1 = Add(b, n), i2 = Add(c, n);
            Tri(i0, i1, i2);
        }

        public Mesh Build(string name) => Mesh.Create(_p.ToArray(), _i.ToArray(), _n.ToArray(), _u.ToArray(), name: name);
    }
}
