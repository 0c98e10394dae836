using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Pavo;

/// <summary>
/// Generated tier meshes for level files: a round or a (rounded) square tier of a given diameter and height,
/// standing on y = 0, with a soft bevel at the top edge. Vertex colour red marks the top (topping), green the
/// height on the side (0 at the bottom, 1 at the rim) so the cake shader can draw a dripping topping band.
/// </summary>
public static class CakeMeshes
{
    public static readonly string[] Shapes = { "round", "square" };

    public static bool IsShape(string? name) => name != null && Array.IndexOf(Shapes, name) >= 0;

    public static Mesh Build(string shape, float diameter, float height, int segments = 72) =>
        Build(shape, diameter, height, segments, polarUv: false);

    /// <summary>
    /// The same tier for mirror glaze: one uv layout over the whole visible body, polar round the uv centre.
    /// The top's centre is uv (0.5, 0.5), its edge radius <see cref="MirrorTopRadius"/>, the bevel runs out to
    /// <see cref="MirrorRimRadius"/> and the side down to the bottom at radius 0.5. Glaze that runs outward in uv
    /// runs over the top and down the side, and every shape of tier shares this layout.
    /// </summary>
    public static Mesh BuildMirror(string shape, float diameter, float height, int segments = 72) =>
        Build(shape, diameter, height, segments, polarUv: true);

    public const float MirrorTopRadius = 0.3f, MirrorRimRadius = 0.35f;

    private static Mesh Build(string shape, float diameter, float height, int segments, bool polarUv)
    {
        float r = diameter * 0.5f;
        Func<float, float> radiusAt = shape switch
        {
            // Superellipse: a square with rounded corners, same lathe as the round tier.
            "square" => a =>
            {
                float c = MathF.Abs(MathF.Cos(a)), s = MathF.Abs(MathF.Sin(a));
                return r / MathF.Pow(MathF.Pow(c, 8f) + MathF.Pow(s, 8f), 1f / 8f) * 0.9f;
            },
            _ => _ => r,
        };
        return Lathe(shape + (polarUv ? " mirror tier" : " tier"), radiusAt, diameter, height, shape == "round" ? segments : segments * 2, polarUv);
    }

    private static Mesh Lathe(string name, Func<float, float> radiusAt, float diameter, float height, int segments, bool polarUv)
    {
        float bevel = MathF.Min(height * 0.22f, diameter * 0.06f);
        // Profile: (radius offset, y, normal xy, top flag). Side from the bottom, bevel arc, top to the centre.
        var prof = new List<(float dr, float y, Vector2 n, float top)>();
        const int sideRows = 6, bevelRows = 5, topRows = 4;
        for (int i = 0; i <= sideRows; i++)
            prof.Add((0f, (height - bevel) * i / sideRows, new Vector2(1, 0), 0f));
        for (int i = 1; i <= bevelRows; i++)
        {
            float t = i / (float)bevelRows * MathF.PI / 2f;
            prof.Add((-bevel + bevel * MathF.Cos(t), height - bevel + bevel * MathF.Sin(t), new Vector2(MathF.Cos(t), MathF.Sin(t)), i >= bevelRows - 1 ? 1f : 0f));
        }
        for (int i = 1; i <= topRows; i++)
            prof.Add((float.NaN, height, new Vector2(0, 1), 1f + i / (float)topRows));
        // Polar uv radius per profile row: the side from the bottom (0.5) up to the rim, the bevel, the top inward.
        var polar = new float[prof.Count];
        for (int i = 0; i < prof.Count; i++)
            polar[i] = i <= sideRows ? 0.5f - (0.5f - MirrorRimRadius) * i / sideRows
                : i <= sideRows + bevelRows ? MirrorRimRadius - (MirrorRimRadius - MirrorTopRadius) * (i - sideRows) / bevelRows
                : MirrorTopRadius * (1f - (prof[i].top - 1f));

        int rows = prof.Count, cols = segments + 1;
        var pos = new Vector3[rows * cols];
        var nor = new Vector3[rows * cols];
        var uv = new Vector2[rows * cols];
        var col = new Color[rows * cols];
        for (int c = 0; c < cols; c++)
        {
            float a = c / (float)segments * MathF.Tau;
            float ca = MathF.Cos(a), sa = MathF.Sin(a);
            float rad = radiusAt(a);
            // Outward normal of the outline in the xz plane (from the radius slope).
            float rad2 = radiusAt(a + 0.001f);
            var p0 = new Vector2(ca * rad, sa * rad);
            var p1 = new Vector2(MathF.Cos(a + 0.001f) * rad2, MathF.Sin(a + 0.001f) * rad2);
            var tangent = Vector2.Normalize(p1 - p0);
            var outward = new Vector2(tangent.Y, -tangent.X);
            if (Vector2.Dot(outward, p0) < 0) outward = -outward;
            for (int r = 0; r < rows; r++)
            {
                var (dr, y, n, top) = prof[r];
                float rr = float.IsNaN(dr) ? (rad - bevel) * (1f - (top - 1f)) : rad + dr;
                var p = new Vector3(ca * rr, y, sa * rr);
                int i = r * cols + c;
                pos[i] = p;
                nor[i] = Vector3.Normalize(new Vector3(outward.X * n.X, n.Y, outward.Y * n.X));
                bool isTop = top >= 1f;
                uv[i] = polarUv ? new Vector2(0.5f + ca * polar[r], 0.5f + sa * polar[r])
                    : isTop
                    ? new Vector2(0.5f + p.X / diameter, 0.5f + p.Z / diameter)
                    : new Vector2(c / (float)segments, y / height);
                col[i] = new Color(isTop ? 1f : 0f, y / height, 0f, 1f);
            }
        }
        var idx = new List<int>(rows * cols * 6);
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < segments; c++)
            {
                int a = r * cols + c, b = a + 1, d = a + cols, e = d + 1;
                // Counter-clockwise seen from outside: the profile goes up, the angle goes round +x -> +z.
                idx.Add(a); idx.Add(d); idx.Add(b);
                idx.Add(b); idx.Add(d); idx.Add(e);
            }
        var mesh = Mesh.Create(pos, idx.ToArray(), nor, uv, col, name: name);
        return mesh;
    }

    /// <summary>The collider of a tier mesh for ray casts (same triangles).</summary>
    public static CollisionMesh Collider(Mesh mesh) =>
        new(mesh.Positions.ToArray(), mesh.Indices.ToArray(), mesh.HasUvs ? mesh.Uvs.ToArray() : null, mesh.Name);
}
