using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// Triangles for a <see cref="MeshCollider"/>: positions, triangle indices and optional uvs, in the
/// collider object's local space. Shared like an asset: many colliders may use one mesh. After editing
/// the arrays in place call <see cref="MarkChanged"/> so colliders rebuild.
/// </summary>
public sealed class CollisionMesh
{
    private TriangleBvh? _bvh;

    public CollisionMesh(Vector3[] positions, int[] indices, Vector2[]? uvs = null, string name = "mesh")
    {
        Positions = positions ?? throw new ArgumentNullException(nameof(positions));
        Indices = indices ?? throw new ArgumentNullException(nameof(indices));
        Uvs = uvs != null && uvs.Length == positions.Length ? uvs : null;
        if (uvs != null && Uvs == null) Log.Warning($"Collision mesh '{name}': {uvs.Length} uvs for {positions.Length} positions; uvs ignored.");
        Name = name;
        Validate();
    }

    public string Name { get; }
    public Vector3[] Positions { get; }
    public int[] Indices { get; }
    public Vector2[]? Uvs { get; }
    public int TriangleCount { get; private set; }
    public int Version { get; private set; }

    public void MarkChanged()
    {
        Validate();
        _bvh = null;
        Version++;
    }

    internal TriangleBvh Bvh => _bvh ??= new TriangleBvh(this);

    private void Validate()
    {
        // A bad index would crash the narrow phase much later; drop the ragged tail and bad triangles now.
        int n = Indices.Length / 3;
        if (Indices.Length % 3 != 0) Log.Warning($"Collision mesh '{Name}': index count {Indices.Length} is not a multiple of 3; the tail is ignored.");
        for (int i = 0; i < n * 3; i++)
        {
            if ((uint)Indices[i] >= (uint)Positions.Length)
            {
                Log.Warning($"Collision mesh '{Name}': index {Indices[i]} out of range at {i}; mesh treated as empty.");
                n = 0;
                break;
            }
        }
        TriangleCount = n;
    }

    /// <summary>Texture coordinate at barycentric weights (w0, w1, w2) of triangle <paramref name="tri"/>.</summary>
    public Vector2 UvAt(int tri, Vector3 bary)
    {
        if (Uvs == null) return Vector2.Zero;
        int i = tri * 3;
        return Uvs[Indices[i]] * bary.X + Uvs[Indices[i + 1]] * bary.Y + Uvs[Indices[i + 2]] * bary.Z;
    }

    /// <summary>A flat grid in the XZ plane centred on the origin, facing +Y, uvs 0..1 across it.</summary>
    public static CollisionMesh CreatePlane(float sizeX, float sizeZ, int cellsX = 1, int cellsZ = 1)
    {
        cellsX = Math.Max(1, cellsX); cellsZ = Math.Max(1, cellsZ);
        var pos = new Vector3[(cellsX + 1) * (cellsZ + 1)];
        var uv = new Vector2[pos.Length];
        for (int z = 0; z <= cellsZ; z++)
            for (int x = 0; x <= cellsX; x++)
            {
                float u = x / (float)cellsX, v = z / (float)cellsZ;
                pos[z * (cellsX + 1) + x] = new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ);
                uv[z * (cellsX + 1) + x] = new Vector2(u, v);
            }
        var idx = new int[cellsX * cellsZ * 6];
        int k = 0;
        for (int z = 0; z < cellsZ; z++)
            for (int x = 0; x < cellsX; x++)
            {
                int a = z * (cellsX + 1) + x, b = a + 1, c = a + cellsX + 1, d = c + 1;
                idx[k++] = a; idx[k++] = c; idx[k++] = b;
                idx[k++] = b; idx[k++] = c; idx[k++] = d;
            }
        return new CollisionMesh(pos, idx, uv, "plane");
    }

    /// <summary>A closed cylinder along Y from 0 to <paramref name="height"/>: side uvs wrap u around and run v
    /// up; the top disc maps x and z to uv (0.5 at the centre).</summary>
    public static CollisionMesh CreateCylinder(float radius, float height, int segments = 48)
    {
        segments = Math.Max(3, segments);
        var pos = new List<Vector3>(); var uv = new List<Vector2>(); var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            pos.Add(dir * radius); uv.Add(new Vector2(i / (float)segments, 0));
            pos.Add(dir * radius + new Vector3(0, height, 0)); uv.Add(new Vector2(i / (float)segments, 1));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = i * 2, b = a + 1, c = a + 2, d = a + 3;
            idx.AddRange(new[] { a, b, c, c, b, d });
        }
        foreach (float y in new[] { height, 0f })
        {
            int centre = pos.Count;
            pos.Add(new Vector3(0, y, 0)); uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                pos.Add(new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius));
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }
            for (int i = 0; i < segments; i++)
            {
                if (y > 0) idx.AddRange(new[] { centre, centre + i + 2, centre + i + 1 });
                else idx.AddRange(new[] { centre, centre + i + 1, centre + i + 2 });
            }
        }
        return new CollisionMesh(pos.ToArray(), idx.ToArray(), uv.ToArray(), "cylinder");
    }
}
