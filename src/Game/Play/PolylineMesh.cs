using System.Numerics;
using Engine.Rendering;
using Kestrova;

namespace Pavo;

/// <summary>
/// Copies the mesh the geometry library built last into an engine mesh. The copy arrays are shared and only
/// grow, and a given mesh is refilled in place, so refreshing a guide or stroke every frame allocates nothing.
/// </summary>
public static class PolylineMesh
{
    private static Vector3[] _vertices = new Vector3[1024];
    private static Vector3[] _normals = new Vector3[1024];
    private static Vector2[] _uvs = new Vector2[1024];
    private static int[] _indices = new int[4096];

    /// <summary>The last-built mesh with <paramref name="nVertices"/> vertices, written into <paramref name="into"/>
    /// (or a new dynamic mesh); null when there are no vertices.</summary>
    public static Mesh? GetMesh(int nVertices, Mesh? into = null, string name = "polyline")
    {
        if (nVertices <= 0) return null;
        int nIndices = Math.Max(0, Plugin.getMeshIndexCount());
        Grow(ref _vertices, nVertices);
        Grow(ref _normals, nVertices);
        Grow(ref _uvs, nVertices);
        Grow(ref _indices, nIndices);
        Plugin.getMesh(_vertices, _normals, _uvs, _indices);
        var mesh = into ?? new Mesh(name) { IsDynamic = true };
        mesh.SetData(_vertices.AsSpan(0, nVertices), _indices.AsSpan(0, nIndices), _normals.AsSpan(0, nVertices), _uvs.AsSpan(0, nVertices));
        return mesh;
    }

    private static void Grow<T>(ref T[] array, int size)
    {
        if (array.Length < size) Array.Resize(ref array, Math.Max(size, array.Length * 2));
    }
}
