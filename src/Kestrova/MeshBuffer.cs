using System.Numerics;

namespace Kestrova;

/// <summary>
/// The library's one last-built mesh (stroke or guide line). Arrays only grow, so rebuilding a growing
/// stroke every frame allocates nothing once the largest size has been seen.
/// </summary>
internal sealed class MeshBuffer
{
    /// <summary>Vertices a mesh may have so that 16-bit index buffers can address all of them.</summary>
    public const int MaxVertices = 65535;

    public Vector3[] Vertices = new Vector3[MinVertices];
    public Vector3[] Normals = new Vector3[MinVertices];
    public Vector2[] Uvs = new Vector2[MinVertices];
    public int[] Indices = new int[MinIndices];
    public int VertexCount;
    public int IndexCount;
    /// <summary>Which builder last wrote <see cref="Indices"/> (0: not the stroke builder), and for how many
    /// ring pairs; lets a growing stroke skip rewriting indices that are already right.</summary>
    public int IndexLayout;
    public int ValidPairs;

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    // The most asked for since the last trim: what the level being played needs.
    private int _neededVertices, _neededIndices;

    public void Reserve(int vertices, int indices)
    {
        _neededVertices = Math.Max(_neededVertices, vertices);
        _neededIndices = Math.Max(_neededIndices, indices);
        if (vertices > Vertices.Length)
        {
            int size = Grow(Vertices.Length, vertices);
            Array.Resize(ref Vertices, size);
            Array.Resize(ref Normals, size);
            Array.Resize(ref Uvs, size);
        }
        if (indices > Indices.Length)
            Array.Resize(ref Indices, Grow(Indices.Length, indices));
    }

    /// <summary>Between levels: gives back what no build since the last trim asked for, so one long stroke in an
    /// early level does not keep its buffers for the rest of the game.</summary>
    public void Trim()
    {
        // Kept at the size growing from scratch would reach, with the room a stroke's settling end takes beyond its
        // full-length build: trimmed to the bare figure, the next few rings of a growing stroke regrew it mid-play.
        int vertices = Grow(MinVertices, _neededVertices + _neededVertices / 4 + 64);
        int indices = Grow(MinIndices, _neededIndices + _neededIndices / 4 + 384);
        if (Vertices.Length > vertices)
        {
            Array.Resize(ref Vertices, vertices);
            Array.Resize(ref Normals, vertices);
            Array.Resize(ref Uvs, vertices);
            VertexCount = Math.Min(VertexCount, vertices);
        }
        if (Indices.Length > indices)
        {
            Indices = new int[indices];
            IndexCount = 0;
            // The indices kept for a growing stroke are gone: the next build writes them all again.
            IndexLayout = 0;
            ValidPairs = 0;
        }
        _neededVertices = _neededIndices = 0;
    }

    public const int MinVertices = 1024, MinIndices = 4096;

    private static int Grow(int size, int needed)
    {
        while (size < needed)
            size *= 2;
        return size;
    }

    /// <summary>Copies the mesh into caller arrays; each is filled as far as it is long.</summary>
    public void CopyTo(Span<Vector3> vertices, Span<Vector3> normals, Span<Vector2> uvs, Span<int> indices)
    {
        Vertices.AsSpan(0, Math.Min(VertexCount, vertices.Length)).CopyTo(vertices);
        Normals.AsSpan(0, Math.Min(VertexCount, normals.Length)).CopyTo(normals);
        Uvs.AsSpan(0, Math.Min(VertexCount, uvs.Length)).CopyTo(uvs);
        Indices.AsSpan(0, Math.Min(IndexCount, indices.Length)).CopyTo(indices);
    }
}
