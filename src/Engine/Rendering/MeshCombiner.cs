using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Joins several meshes, each placed by its own matrix, into one mesh in a common space: a figure made of
/// many small parts that move together draws as one call per material instead of one per part.
/// Normals follow the inverse transpose; a mirroring matrix keeps its triangles' front faces.
/// </summary>
public static class MeshCombiner
{
    public static Mesh Combine(ReadOnlySpan<(Mesh Mesh, Matrix4x4 Placement)> parts, string name = "combined")
    {
        int vertices = 0, indices = 0;
        foreach (var (m, _) in parts) { vertices += m.VertexCount; indices += m.IndexCount; }
        if (vertices > Mesh.MaxIndexedVertices)
            throw new ArgumentException($"{vertices} vertices are more than one mesh holds ({Mesh.MaxIndexedVertices}).", nameof(parts));
        var pos = new Vector3[vertices];
        var nrm = new Vector3[vertices];
        var uv = new Vector2[vertices];
        var idx = new int[indices];
        int v = 0, i = 0;
        foreach (var (m, placement) in parts)
        {
            Matrix4x4.Invert(placement, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            bool mirrored = placement.GetDeterminant() < 0f;
            var p = m.Positions;
            var n = m.Normals;
            var u = m.Uvs;
            for (int k = 0; k < p.Length; k++)
            {
                pos[v + k] = Vector3.Transform(p[k], placement);
                nrm[v + k] = n.Length > 0 ? SafeNormal(Vector3.TransformNormal(n[k], normalMatrix)) : Vector3.UnitY;
                uv[v + k] = u.Length > 0 ? u[k] : Vector2.Zero;
            }
            var src = m.Indices;
            for (int k = 0; k + 2 < src.Length; k += 3)
            {
                idx[i + k] = src[k] + v;
                idx[i + k + 1] = src[mirrored ? k + 2 : k + 1] + v;
                idx[i + k + 2] = src[mirrored ? k + 1 : k + 2] + v;
            }
            v += p.Length;
            i += src.Length - src.Length % 3;
        }
        return Mesh.Create(pos, idx.AsSpan(0, i), nrm, uv, name: name);
    }

    private static Vector3 SafeNormal(Vector3 n)
    {
        float l = n.Length();
        return l > 1e-12f ? n / l : Vector3.UnitY;
    }
}
