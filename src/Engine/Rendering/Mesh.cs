using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles with per-vertex position, normal, uv and colour. Data is copied into the mesh's own arrays,
/// which only grow: setting data of the same or a smaller size reuses them and, once uploaded, the GPU
/// buffers are updated in place. Counter-clockwise triangles face the viewer.
/// GPU indices are 16-bit; a mesh of more than 65,535 vertices is drawn without an index buffer
/// (its triangles are expanded on upload), which is correct but costs more memory.
/// </summary>
public sealed class Mesh : IDisposable
{
    public const int MaxIndexedVertices = 65535;

    private Vector3[] _positions = Array.Empty<Vector3>();
    private Vector3[] _normals = Array.Empty<Vector3>();
    private Vector2[] _uvs = Array.Empty<Vector2>();
    private Color[] _colors = Array.Empty<Color>();
    private int[] _indices = Array.Empty<int>();
    private Bounds _bounds;
    internal GpuMesh Gpu;
    internal IRenderDevice? GpuDevice;
    internal MeshDirty Dirty = MeshDirty.All;
    /// <summary>Counts uploads that changed the shape (positions or triangles); a cached shadow map compares it.</summary>
    internal int ShapeVersion;
    // Links the draws of one pass that use this mesh, so copies can be drawn instanced (see RenderWorld).
    internal int BatchStamp, BatchTail;

    [Flags]
    internal enum MeshDirty { None = 0, Positions = 1, Normals = 2, Uvs = 4, Colors = 8, Indices = 16, All = 31 }

    public Mesh(string name = "mesh") { Name = name; RenderResources.MeshMade(); }

    public string Name { get; set; }
    public int VertexCount { get; private set; }
    public int IndexCount { get; private set; }
    public int TriangleCount => IndexCount / 3;
    public bool HasNormals { get; private set; }
    public bool HasUvs { get; private set; }
    public bool HasColors { get; private set; }
    /// <summary>Hint that the mesh changes often (kept in dynamic GPU buffers).</summary>
    public bool IsDynamic { get; set; }
    public bool IsDisposed { get; private set; }
    public Bounds Bounds { get => _bounds; set => _bounds = value; }

    /// <summary>A coarser copy of this shape drawn in its place while the longest side of the mesh's bounds
    /// measures fewer than <see cref="LowDetailBelowPixels"/> pixels on screen (it may have a coarser copy of its own). A
    /// crumb a few pixels wide shows no more of a smooth sphere than of a rough one, but a software rasteriser
    /// pays to set up every triangle.</summary>
    public Mesh? LowDetail { get; private set; }
    public float LowDetailBelowPixels { get; private set; }

    /// <summary>Draws <paramref name="coarser"/> instead while this mesh is under <paramref name="belowPixels"/>
    /// pixels across; null removes it. A chain that leads back to this mesh is refused.</summary>
    public void SetLowDetail(Mesh? coarser, float belowPixels)
    {
        for (var m = coarser; m != null; m = m.LowDetail)
            if (m == this) throw new ArgumentException($"Mesh '{Name}': its low-detail chain leads back to itself.");
        if (coarser != null && !(belowPixels > 0)) throw new ArgumentOutOfRangeException(nameof(belowPixels), belowPixels, "a size in pixels above 0");
        LowDetail = coarser;
        LowDetailBelowPixels = coarser != null ? belowPixels : 0;
    }

    /// <summary>The mesh to draw when this one covers <paramref name="pixels"/> pixels across.</summary>
    public Mesh ForScreenSize(float pixels)
    {
        var m = this;
        while (m.LowDetail is { IsDisposed: false } low && pixels < m.LowDetailBelowPixels) m = low;
        return m;
    }

    // Views of the current data (length = count). Edit in place, then call MarkChanged.
    public Span<Vector3> Positions => _positions.AsSpan(0, VertexCount);
    public Span<Vector3> Normals => HasNormals ? _normals.AsSpan(0, VertexCount) : Span<Vector3>.Empty;
    public Span<Vector2> Uvs => HasUvs ? _uvs.AsSpan(0, VertexCount) : Span<Vector2>.Empty;
    public Span<Color> Colors => HasColors ? _colors.AsSpan(0, VertexCount) : Span<Color>.Empty;
    public Span<int> Indices => _indices.AsSpan(0, IndexCount);

    /// <summary>Builds a mesh from arrays (copied); normals are computed when none are given.</summary>
    public static Mesh Create(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Vector2> uvs = default, ReadOnlySpan<Color> colors = default, string name = "mesh")
    {
        var m = new Mesh(name);
        m.SetData(positions, indices, normals, uvs, colors);
        return m;
    }

    /// <summary>Replaces all data at once (arrays of other lengths than the positions are rejected).</summary>
    public void SetData(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, ReadOnlySpan<Vector3> normals = default,
        ReadOnlySpan<Vector2> uvs = default, ReadOnlySpan<Color> colors = default)
    {
        SetPositions(positions);
        if (!uvs.IsEmpty) SetUvs(uvs); else HasUvs = false;
        if (!colors.IsEmpty) SetColors(colors); else HasColors = false;
        SetIndices(indices);
        if (!normals.IsEmpty) SetNormals(normals); else RecalculateNormals();
    }

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        EnsureCapacity(ref _positions, positions.Length);
        positions.CopyTo(_positions);
        if (positions.Length != VertexCount)
        {
            VertexCount = positions.Length;
            // Streams of the old size no longer match; they must be set again.
            HasNormals = HasUvs = HasColors = false;
            Dirty = MeshDirty.All;
        }
        Dirty |= MeshDirty.Positions;
        RecalculateBounds();
    }

    public void SetNormals(ReadOnlySpan<Vector3> normals) { CheckLength(normals.Length, "normals"); EnsureCapacity(ref _normals, normals.Length); normals.CopyTo(_normals); HasNormals = true; Dirty |= MeshDirty.Normals; }
    public void SetUvs(ReadOnlySpan<Vector2> uvs) { CheckLength(uvs.Length, "uvs"); EnsureCapacity(ref _uvs, uvs.Length); uvs.CopyTo(_uvs); HasUvs = true; Dirty |= MeshDirty.Uvs; }
    public void SetColors(ReadOnlySpan<Color> colors) { CheckLength(colors.Length, "colours"); EnsureCapacity(ref _colors, colors.Length); colors.CopyTo(_colors); HasColors = true; Dirty |= MeshDirty.Colors; }

    public void SetIndices(ReadOnlySpan<int> indices)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{Name}': {indices.Length} indices is not a whole number of triangles.");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)VertexCount) throw new ArgumentException($"Mesh '{Name}': index {indices[i]} at {i} is outside the {VertexCount} vertices.");
        EnsureCapacity(ref _indices, indices.Length);
        indices.CopyTo(_indices);
        IndexCount = indices.Length;
        Dirty |= MeshDirty.Indices;
    }

    /// <summary>Call after editing the spans in place; the GPU copy is refreshed before the next draw.</summary>
    public void MarkChanged(bool recalculateBounds = true)
    {
        Dirty |= MeshDirty.Positions | MeshDirty.Normals | MeshDirty.Uvs | MeshDirty.Colors | MeshDirty.Indices;
        if (recalculateBounds) RecalculateBounds();
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0) { _bounds = default; return; }
        var min = _positions[0]; var max = min;
        for (int i = 1; i < VertexCount; i++) { min = Vector3.Min(min, _positions[i]); max = Vector3.Max(max, _positions[i]); }
        _bounds = new Bounds(min, max);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        EnsureCapacity(ref _normals, VertexCount);
        var n = _normals.AsSpan(0, VertexCount);
        n.Clear();
        for (int i = 0; i + 2 < IndexCount; i += 3)
        {
            int a = _indices[i], b = _indices[i + 1], c = _indices[i + 2];
            var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]); // length = 2 * area
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        HasNormals = true;
        Dirty |= MeshDirty.Normals;
    }

    /// <summary>Drops all data (keeps the arrays for reuse).</summary>
    public void Clear()
    {
        VertexCount = IndexCount = 0;
        HasNormals = HasUvs = HasColors = false;
        _bounds = default;
        Dirty = MeshDirty.All;
    }

    internal bool UsesIndexBuffer => VertexCount <= MaxIndexedVertices;

    /// <summary>Uploads what changed; false when there is nothing to draw.</summary>
    internal bool EnsureUploaded(IRenderDevice device)
    {
        if (IsDisposed || VertexCount == 0 || IndexCount == 0) return false;
        if (GpuDevice != device) { Gpu = default; GpuDevice = device; Dirty = MeshDirty.All; }
        if (Dirty != MeshDirty.None)
        {
            if ((Dirty & (MeshDirty.Positions | MeshDirty.Indices)) != 0) ShapeVersion++;
            device.UploadMesh(ref Gpu, this);
            Dirty = MeshDirty.None;
        }
        return Gpu.Vao != 0;
    }

    internal Vector3[] RawPositions => _positions;
    internal Vector3[] RawNormals => _normals;
    internal Vector2[] RawUvs => _uvs;
    internal Color[] RawColors => _colors;
    internal int[] RawIndices => _indices;

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        RenderResources.MeshDisposed();
        if (GpuDevice != null && GpuDevice == Graphics.Device) GpuDevice.DestroyMesh(ref Gpu);
        GpuDevice = null;
        GC.SuppressFinalize(this);
    }

    ~Mesh()
    {
        RenderResources.MeshDisposed();
        if (GpuDevice != null) GpuReleaseQueue.Mesh(GpuDevice, Gpu);
    }

    private void CheckLength(int length, string what)
    {
        if (length != VertexCount) throw new ArgumentException($"Mesh '{Name}': {length} {what} for {VertexCount} vertices.");
    }

    /// <summary>Makes room for <paramref name="vertices"/> vertices (positions, normals and uvs) and
    /// <paramref name="indices"/> indices, so a dynamic mesh that grows up to that size while it is shown (a
    /// pouring stream) makes no new arrays then.</summary>
    public void Reserve(int vertices, int indices)
    {
        if (vertices > _positions.Length) Array.Resize(ref _positions, vertices);
        if (vertices > _normals.Length) Array.Resize(ref _normals, vertices);
        if (vertices > _uvs.Length) Array.Resize(ref _uvs, vertices);
        if (indices > _indices.Length) Array.Resize(ref _indices, indices);
    }

    /// <summary>Gives back the room the arrays have beyond what the mesh holds now (a finished stroke keeps the
    /// headroom it was reserved for growing); the mesh grows again if it must. Returns the bytes let go.</summary>
    public long TrimExcess()
    {
        long freed = Trim(ref _positions, VertexCount, 12) + Trim(ref _normals, HasNormals ? VertexCount : 0, 12)
            + Trim(ref _uvs, HasUvs ? VertexCount : 0, 8) + Trim(ref _colors, HasColors ? VertexCount : 0, 16)
            + Trim(ref _indices, IndexCount, 4);
        return freed;

        static long Trim<T>(ref T[] array, int count, int size)
        {
            int spare = array.Length - count;
            if (spare <= Math.Max(64, array.Length / 8)) return 0;
            array = count == 0 ? Array.Empty<T>() : array.AsSpan(0, count).ToArray();
            return (long)spare * size;
        }
    }

    // A dynamic mesh that grows a little every frame (a pouring stream, a growing ribbon) gets half again
    // as much room each time, so it reallocates a few times rather than every frame.
    private void EnsureCapacity<T>(ref T[] array, int count)
    {
        if (array.Length >= count) return;
        array = new T[IsDynamic ? Math.Max(count, array.Length + array.Length / 2) : count];
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
