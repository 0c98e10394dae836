using System.Numerics;
using System.Runtime.InteropServices;
using Engine;
using Engine.Curves;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>How <see cref="Plugin.getMesh"/> lays out stroke and guide meshes.</summary>
public enum MeshAxes
{
    /// <summary>The library's frame: path in XY, outward (up from the cake) is -Z, round tiers wrap about
    /// the vertical line through (0, ·, radius). Use it under a surface node whose local -Z points away
    /// from the cake; this is the only choice for round surfaces.</summary>
    SurfaceLocal,

    /// <summary>For flat tops in a +Y-up frame: (x, y, z) becomes (x, -z, y), so the path lies in XZ
    /// (path y along +Z) and the cream rises along +Y. A proper rotation, so winding is kept.</summary>
    TopXZ,
}

/// <summary>
/// The game's bridge to the geometry and liquid library: sets it up once (<see cref="Validate"/>), owns the
/// shared liquid colour buffer, samples tuning curves, and forwards the entry points under their names.
/// Main thread only.
/// </summary>
public static class Plugin
{
    public const string Name = "Kestrova";
    public const int CurveResolution = 255;
    public const int LiquidResolution = 128;

    /// <summary>The liquid image, 128 × 128 pixels, row y = 0 at texture v = 0; rewritten by every liquid step.</summary>
    public static readonly Color32[] LiquidPixels = new Color32[LiquidResolution * LiquidResolution];

    /// <summary>The liquid image as RGBA bytes, for uploading to a texture without a copy.</summary>
    public static ReadOnlySpan<byte> LiquidBytes => MemoryMarshal.AsBytes(LiquidPixels.AsSpan());

    private static bool _initialized;
    private static bool _logWired;

    public static bool Initialized => _initialized;

    /// <summary>Layout of meshes copied by <see cref="getMesh"/>.</summary>
    public static MeshAxes MeshAxes { get; set; } = MeshAxes.SurfaceLocal;

    /// <summary>Sets the library up before any mesh or liquid use; does nothing once that succeeded, and
    /// retries on the next call when the key was refused.</summary>
    public static void Validate()
    {
        if (_initialized)
            return;
        if (!_logWired)
        {
            Diagnostics.Log = Log.Warning;
            _logWired = true;
        }
        _initialized = Native.init(PluginSettings.Key);
        if (!_initialized)
        {
            Log.Warning("Kestrova: the library refused its key; meshes and liquid use built-in settings until it is accepted");
            return;
        }
        BrushConfig t = BrushConfig.Instance;
        Native.configureStroke(t.BrushHeight, t.FallTime, t.FallRange, t.StartWidthPercent, t.ScaleTime, t.ScaleRange);
        Native.setHeightCurve(Quantitize(t.Cuver), CurveResolution + 1);
        Native.setScaleCurve(Quantitize(t.ScaleCuver), CurveResolution + 1);
        Native.configureGalze(t.FillHeight, 0.651f, Quantitize(t.fillColorCurver), 256.0f);
        Native.initLiquid(LiquidResolution, 0.0002f, 10, 0.6f, 1000, 0.99f, 0.5f);
        Native.setLiquidPixels(LiquidPixels);
    }

    /// <summary>Forgets the set-up, so the next <see cref="Validate"/> runs it again (tests).</summary>
    internal static void ResetForTests()
    {
        _initialized = false;
        MeshAxes = MeshAxes.SurfaceLocal;
    }

    /// <summary>
    /// 256 samples of the curve from its first to its last key; no keys give zeros, one key its value.
    /// What the library reads from each brush curve (an all-zero curve keeps its built-in shape):
    /// <c>Cuver</c>: lift of the fresh end by distance behind it (0 = at the end, 1 = FallRange behind),
    /// 1 = floating BrushHeight × the cream's height; <c>ScaleCuver</c>: width while settling by progress
    /// (0 = just piped, 1 = settled) as the share of the way from StartWidthPercent to the full width;
    /// <c>fillColorCurver</c>: glaze height share by distance from the fill area's edge (0 = edge, 1 = a rim
    /// width inside).
    /// </summary>
    public static float[] Quantitize(AnimationCurve? curve) => CurveSampling.Sample(curve, CurveResolution + 1);

    public static int makePolyline(ReadOnlySpan<PathPoint> svgPoints, ReadOnlySpan<uint> svgCommands, int nPoints,
        double x, double y, double angle, double sx, double sy) =>
        Native.makePolyline(svgPoints, svgCommands, nPoints, x, y, angle, sx, sy);

    public static void setSpacing(double spacing) => Native.setSpacing(spacing);

    public static int getPolyline(Span<Vector2> points) => Native.getPolyline(points);

    public static int makeGuidelineMesh(ReadOnlySpan<Vector2> points, int nPoints, float length, float width, float surfaceRadius) =>
        Native.makeGuidelineMesh(points, nPoints, length, width, surfaceRadius);

    public static int makeStrokeMesh(ReadOnlySpan<Vector2> points, int nPoints, float maxLength, int startSeg, float startSegOffset,
        float startOffset, float startX, float startY, float surfaceRadius, ReadOnlySpan<float> widths, int nWidths,
        ReadOnlySpan<Vector2> tipPoints, ReadOnlySpan<Vector2> tipNormals, ReadOnlySpan<float> tipUvs, int tipVertexCount,
        ReadOnlySpan<int> tipSegs, int tipSegCount, float tipSize, float twist, float twistUv, float current, float fallTime, float scaleTime) =>
        Native.makeStrokeMesh(points, nPoints, maxLength, startSeg, startSegOffset, startOffset, startX, startY, surfaceRadius,
            widths, nWidths, tipPoints, tipNormals, tipUvs, tipVertexCount, tipSegs, tipSegCount, tipSize, twist, twistUv,
            current, fallTime, scaleTime);

    public static int getMeshIndexCount() => Native.getMeshIndexCount();

    /// <summary>Copies the mesh built last, laid out as <see cref="MeshAxes"/> says.</summary>
    public static void getMesh(Span<Vector3> vertices, Span<Vector3> normals, Span<Vector2> uvs, Span<int> indices)
    {
        Native.getMesh(vertices, normals, uvs, indices);
        if (MeshAxes != MeshAxes.TopXZ)
            return;
        int n = Math.Min(Native.getMeshVertexCount(), vertices.Length);
        for (int i = 0; i < n; i++)
            vertices[i] = new Vector3(vertices[i].X, -vertices[i].Z, vertices[i].Y);
        n = Math.Min(Native.getMeshVertexCount(), normals.Length);
        for (int i = 0; i < n; i++)
            normals[i] = new Vector3(normals[i].X, -normals[i].Z, normals[i].Y);
    }

    private static Vector3[] _scratchVertices = new Vector3[1024], _scratchNormals = new Vector3[1024];
    private static Vector2[] _scratchUvs = new Vector2[1024];
    private static int[] _scratchIndices = new int[4096];

    /// <summary>
    /// Puts the mesh built last (vertexCount vertices, as the build returned) into an engine mesh, laid out as
    /// <see cref="MeshAxes"/> says. Reuses its scratch arrays and the mesh's own storage, so rebuilding a
    /// growing stroke every frame allocates nothing once the largest size has been seen. Returns false and
    /// leaves the mesh alone when there is nothing to show.
    /// </summary>
    public static bool FillMesh(Engine.Rendering.Mesh mesh, int vertexCount)
    {
        int indexCount = getMeshIndexCount();
        if (vertexCount <= 0 || indexCount <= 0)
            return false;
        ReserveMeshScratch(vertexCount, indexCount);
        getMesh(_scratchVertices.AsSpan(0, vertexCount), _scratchNormals.AsSpan(0, vertexCount), _scratchUvs.AsSpan(0, vertexCount),
            _scratchIndices.AsSpan(0, indexCount));
        mesh.SetData(_scratchVertices.AsSpan(0, vertexCount), _scratchIndices.AsSpan(0, indexCount),
            _scratchNormals.AsSpan(0, vertexCount), _scratchUvs.AsSpan(0, vertexCount));
        return true;
    }

    /// <summary>
    /// Grows the copy buffers <see cref="FillMesh"/> uses to hold that many vertices and indices, so a caller that knows
    /// the largest mesh it will build (a stroke piped to its end, settling rings included) pays for it up front.
    /// </summary>
    public static void ReserveMeshScratch(int vertexCount, int indexCount)
    {
        _scratchNeededVertices = Math.Max(_scratchNeededVertices, vertexCount);
        _scratchNeededIndices = Math.Max(_scratchNeededIndices, indexCount);
        if (_scratchVertices.Length < vertexCount)
        {
            int size = Math.Max(vertexCount, _scratchVertices.Length * 2);
            _scratchVertices = new Vector3[size];
            _scratchNormals = new Vector3[size];
            _scratchUvs = new Vector2[size];
        }
        if (_scratchIndices.Length < indexCount)
            _scratchIndices = new int[Math.Max(indexCount, _scratchIndices.Length * 2)];
    }

    private static int _scratchNeededVertices, _scratchNeededIndices;

    /// <summary>Vertices the copy buffers hold room for now (for tests and figures).</summary>
    public static int MeshScratchCapacity => _scratchVertices.Length;

    /// <summary>
    /// Between levels: the copy buffers (and the library's own) shrink to the most any build asked for since the last
    /// trim, which covers the level just built; they otherwise stay at the largest stroke of the whole game.
    /// </summary>
    public static void TrimMeshScratch()
    {
        // The same room for a settling end as the strokes reserve, so trimming never makes a growing stroke reallocate.
        int vertices = Math.Max(1024, _scratchNeededVertices + _scratchNeededVertices / 4 + 64);
        int indices = Math.Max(4096, _scratchNeededIndices + _scratchNeededIndices / 4 + 384);
        if (_scratchVertices.Length > vertices)
        {
            _scratchVertices = new Vector3[vertices];
            _scratchNormals = new Vector3[vertices];
            _scratchUvs = new Vector2[vertices];
        }
        if (_scratchIndices.Length > indices) _scratchIndices = new int[indices];
        _scratchNeededVertices = _scratchNeededIndices = 0;
        Native.trimMesh();
    }

    public static void initGlazeVertices(int xCount, int yCount, float cellSize, Span<Vector3> vertices, Span<Vector3> normals,
        Span<Vector2> uvs, ReadOnlySpan<Color32> pixels, int imgW, int imgH, int textureSize, float depth, Span<float> heights) =>
        Native.initGlazeVertices(xCount, yCount, cellSize, vertices, normals, uvs, pixels, imgW, imgH, textureSize, depth, heights);

    public static void initGlazeIndices(int xCount, int yCount, Span<int> indices) => Native.initGlazeIndices(xCount, yCount, indices);

    public static void updateGlaze(Span<Vector3> vertices, ReadOnlySpan<float> targetHeights, int nVertices,
        ReadOnlySpan<GlazeElementInfo> elements, int nElements, float fillSize, float maxWaterFallingTime, float gravitySpeed) =>
        Native.updateGlaze(vertices, targetHeights, nVertices, elements, nElements, fillSize, maxWaterFallingTime, gravitySpeed);

    public static void resetGlaze(Span<Vector3> vertices, ReadOnlySpan<float> targetHeights, int count) =>
        Native.resetGlaze(vertices, targetHeights, count);

    public static void previewGlaze(Span<Vector3> vertices, ReadOnlySpan<float> targetHeights, int count) =>
        Native.previewGlaze(vertices, targetHeights, count);

    public static void resetLiquid() => Native.resetLiquid();

    public static void pourLiquid(int x, int y) => Native.pourLiquid(x, y);

    public static void updateLiquid(float dt) => Native.updateLiquid(dt);

    /// <summary>A cake layer's baked flow map (its bytes), or empty for none.</summary>
    public static void setLiquidVelocityMap(ReadOnlySpan<byte> bytes) => Native.setLiquidVelocityMap(bytes);
}
