using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Joins the still mesh renderers under a node that share a material, layer and shadow casting into one mesh
/// each, so a room full of small props costs a handful of draw calls instead of one per prop. The joined
/// meshes live in the node's space under it; the originals' renderers are switched off (their objects stay,
/// so nothing that refers to them breaks).
/// </summary>
public static class StaticBatching
{
    private readonly record struct Key(Material Material, int Layer, bool CastShadows);

    /// <summary>Joins the active renderers under <paramref name="root"/>; returns how many renderers were joined.</summary>
    public static int Combine(Transform root)
    {
        var groups = new Dictionary<Key, List<MeshRenderer>>();
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.SharedMaterial is not { } m || r.Mesh is not { } mesh || mesh.VertexCount == 0) continue;
            var key = new Key(m, r.GameObject.Layer, r.CastShadows);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        var toRoot = root.WorldToLocalMatrix;
        int joined = 0;
        foreach (var (key, list) in groups)
        {
            if (list.Count < 2) continue;
            int start = 0;
            while (start < list.Count)
            {
                int end = start, vertices = 0;
                while (end < list.Count && vertices + list[end].Mesh!.VertexCount <= Mesh.MaxIndexedVertices) vertices += list[end++].Mesh!.VertexCount;
                if (end == start) { start++; continue; }
                if (end - start > 1)
                {
                    Join(root, key, list, start, end, vertices, toRoot);
                    joined += end - start;
                }
                start = end;
            }
        }
        return joined;
    }

    private static void Join(Transform root, Key key, List<MeshRenderer> list, int start, int end, int vertexCount, Matrix4x4 toRoot)
    {
        int indexCount = 0;
        bool uvs = true;
        for (int i = start; i < end; i++)
        {
            var mesh = list[i].Mesh!;
            indexCount += mesh.IndexCount;
            uvs &= mesh.HasUvs;
        }
        var pos = new Vector3[vertexCount];
        var nrm = new Vector3[vertexCount];
        var uv = uvs ? new Vector2[vertexCount] : Array.Empty<Vector2>();
        var idx = new int[indexCount];
        int v = 0, k = 0;
        for (int i = start; i < end; i++)
        {
            var r = list[i];
            var mesh = r.Mesh!;
            var m = r.Transform.LocalToWorldMatrix * toRoot;
            // Normals go through the inverse transpose, so stretched parts keep their shading.
            Matrix4x4.Invert(m, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            var p = mesh.Positions;
            var n = mesh.Normals;
            for (int j = 0; j < p.Length; j++)
            {
                pos[v + j] = Vector3.Transform(p[j], m);
                nrm[v + j] = n.IsEmpty ? Vector3.UnitY : Vector3.Normalize(Vector3.TransformNormal(n[j], normalMatrix));
            }
            if (uvs) mesh.Uvs.CopyTo(uv.AsSpan(v));
            foreach (int index in mesh.Indices) idx[k++] = index + v;
            v += p.Length;
            r.Enabled = false;
        }
        var joined = MeshRenderer.Create("Batched " + key.Material.Name, Mesh.Create(pos, idx, nrm, uv, name: "batched props"), key.Material, root);
        joined.GameObject.Layer = key.Layer;
        joined.CastShadows = key.CastShadows;
    }
}
