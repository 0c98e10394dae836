using System.Numerics;

namespace Kestrova;

/// <summary>
/// The library's entry points, under the names and in the argument order the game's bridge calls.
/// Arrays are spans over the caller's storage; the library copies what it needs during a call and keeps no
/// caller array except the liquid colour buffer. One global state: the sample spacing, the last polyline,
/// the last-built mesh (stroke or guide line), the stroke and glaze tuning and one liquid grid.
/// Main thread only: nothing here is synchronised.
/// Meshes use the surface-local frame of <see cref="SurfaceMapping"/> (path in XY, outward -Z); the glaze
/// grid lies in XZ with +Y up (<see cref="GlazeField"/>).
/// </summary>
public static class Native
{
    public const int KeyLength = 8;

    private static readonly BezierSampler Sampler = new();
    private static readonly MeshBuffer Mesh = new();
    private static readonly StrokeBuilder Stroke = new();
    private static readonly StrokeSettings StrokeTuning = new();
    private static readonly GlazeField Glaze = new();
    private static readonly LiquidSolver Liquid = new();
    private static double _spacing = 0.01;
    private static bool _initialized;

    /// <summary>Whether <see cref="init"/> accepted a key.</summary>
    public static bool Initialized => _initialized;

    /// <summary>
    /// Unlocks the library with its key: exactly <see cref="KeyLength"/> printable ASCII characters.
    /// A malformed key is refused (false) and the library keeps working with its defaults, so a caller that
    /// retries later loses nothing.
    /// </summary>
    public static bool init(string? key)
    {
        if (key is null || key.Length != KeyLength)
        {
            Diagnostics.Report("init key must be 8 characters");
            return false;
        }
        foreach (char c in key)
            if (c < '!' || c > '~')
            {
                Diagnostics.Report("init key must be printable ASCII");
                return false;
            }
        _initialized = true;
        return true;
    }

    public static void configureStroke(float brushHeight, float fallTime, float fallRange, float startWidthPercent, float scaleTime, float scaleRange)
    {
        StrokeTuning.BrushHeight = Finite(brushHeight, 0.5f);
        StrokeTuning.FallTime = Math.Max(Finite(fallTime, 0.3f), 0);
        StrokeTuning.FallRange = Math.Max(Finite(fallRange, 0.5f), 0);
        StrokeTuning.StartWidthPercent = Math.Clamp(Finite(startWidthPercent, 0.5f), 0, 1);
        StrokeTuning.ScaleTime = Math.Max(Finite(scaleTime, 0.3f), 0);
        StrokeTuning.ScaleRange = Math.Max(Finite(scaleRange, 1f), 0);
    }

    /// <summary>Lift of the fresh end by distance from it (see <see cref="StrokeSettings.HeightCurve"/>); an all-zero curve keeps the built-in one.</summary>
    public static void setHeightCurve(ReadOnlySpan<float> values, int count) =>
        StrokeSettings.SetCurve(StrokeTuning.HeightCurve, values, count, StrokeSettings.DefaultHeightCurve);

    /// <summary>Width of the settling end by progress (see <see cref="StrokeSettings.ScaleCurve"/>); an all-zero curve keeps the built-in one.</summary>
    public static void setScaleCurve(ReadOnlySpan<float> values, int count) =>
        StrokeSettings.SetCurve(StrokeTuning.ScaleCurve, values, count, StrokeSettings.DefaultScaleCurve);

    /// <summary>Glaze tuning: full height, the share the glaze starts from under a fresh blob, and the rim curve
    /// (height share by distance from the mask's edge; an all-zero curve keeps the built-in one).</summary>
    public static void configureGalze(float fillHeight, float averageShare, ReadOnlySpan<float> curve, float count)
    {
        Glaze.FillHeight = Math.Max(Finite(fillHeight, 0.3f), 0);
        Glaze.AverageShare = Math.Clamp(Finite(averageShare, 0.651f), 0, 1);
        int n = float.IsFinite(count) ? (int)Math.Clamp(count, 0, curve.Length) : 0;
        StrokeSettings.SetCurve(Glaze.RimCurve, curve, n, GlazeField.DefaultRimCurve);
    }

    public static void initLiquid(int resolution, float diff, int pourRadius, float pourRate, float maxPour, float dim, float fill) =>
        Liquid.Init(resolution, diff, pourRadius, pourRate, maxPour, dim, fill);

    /// <summary>The caller's colour buffer (at least N × N pixels); the library keeps it and rewrites it on every
    /// liquid step and reset. Null stops the writes.</summary>
    public static void setLiquidPixels(Color32[]? pixels) => Liquid.SetPixels(pixels);

    /// <summary>Sample spacing of <see cref="makePolyline"/>, in path units after transformation.</summary>
    public static void setSpacing(double spacing)
    {
        if (!double.IsFinite(spacing) || spacing <= 0)
        {
            Diagnostics.Report($"spacing {spacing} ignored; keeping {_spacing}");
            return;
        }
        _spacing = spacing;
    }

    /// <summary>Samples a path (<see cref="PathCommand"/>) under the node transformation (scale sx, sy, then
    /// rotation by angle radians, then translation x, y) and keeps the result for <see cref="getPolyline"/>.
    /// Returns the number of points.</summary>
    public static int makePolyline(ReadOnlySpan<PathPoint> svgPoints, ReadOnlySpan<uint> svgCommands, int nPoints,
        double x, double y, double angle, double sx, double sy) =>
        Sampler.Sample(svgPoints, svgCommands, nPoints, x, y, angle, sx, sy, _spacing);

    /// <summary>Copies the last polyline into points (as many as fit); returns how many were copied.</summary>
    public static int getPolyline(Span<Vector2> points)
    {
        ReadOnlySpan<Vector2> src = Sampler.Points;
        int n = Math.Min(src.Length, points.Length);
        src[..n].CopyTo(points);
        return n;
    }

    /// <summary>Builds the guide ribbon (see <see cref="GuidelineBuilder"/>); returns its vertex count.
    /// length is the polyline's length as the caller knows it (the ribbon measures its own).</summary>
    public static int makeGuidelineMesh(ReadOnlySpan<Vector2> points, int nPoints, float length, float width, float surfaceRadius) =>
        GuidelineBuilder.Build(Mesh, points, nPoints, width, surfaceRadius);

    /// <summary>Builds the cream between the segment's start and offset current (see <see cref="StrokeBuilder"/>);
    /// returns its vertex count, 0 when there is nothing to show.</summary>
    public static int makeStrokeMesh(ReadOnlySpan<Vector2> points, int nPoints, float maxLength, int startSeg, float startSegOffset,
        float startOffset, float startX, float startY, float surfaceRadius, ReadOnlySpan<float> widths, int nWidths,
        ReadOnlySpan<Vector2> tipPoints, ReadOnlySpan<Vector2> tipNormals, ReadOnlySpan<float> tipUvs, int tipVertexCount,
        ReadOnlySpan<int> tipSegs, int tipSegCount, float tipSize, float twist, float twistUv, float current, float fallTime, float scaleTime)
    {
        var input = new StrokeInput
        {
            Points = points, NPoints = nPoints, MaxLength = maxLength, StartSeg = startSeg, StartSegOffset = startSegOffset,
            StartOffset = startOffset, StartX = startX, StartY = startY, SurfaceRadius = surfaceRadius, Widths = widths,
            NWidths = nWidths, TipPoints = tipPoints, TipNormals = tipNormals, TipUvs = tipUvs, TipVertexCount = tipVertexCount,
            TipSegs = tipSegs, TipSegCount = tipSegCount, TipSize = tipSize, Twist = twist, TwistUv = twistUv,
            Current = current, FallTime = fallTime, ScaleTime = scaleTime,
        };
        return Stroke.Build(Mesh, StrokeTuning, input);
    }

    public static int getMeshIndexCount() => Mesh.IndexCount;

    /// <summary>Between levels: lets the last-built mesh's buffers shrink to what was asked for since the last trim.</summary>
    public static void trimMesh() => Mesh.Trim();

    /// <summary>Vertices the last-built mesh's buffers can hold now (for tests and figures).</summary>
    public static int meshCapacity() => Mesh.Vertices.Length;

    /// <summary>Vertex count of the mesh built last.</summary>
    public static int getMeshVertexCount() => Mesh.VertexCount;

    /// <summary>Copies the mesh built last; each array is filled as far as it is long.</summary>
    public static void getMesh(Span<Vector3> vertices, Span<Vector3> normals, Span<Vector2> uvs, Span<int> indices) =>
        Mesh.CopyTo(vertices, normals, uvs, indices);

    public static void initGlazeVertices(int xCount, int yCount, float cellSize, Span<Vector3> vertices, Span<Vector3> normals,
        Span<Vector2> uvs, ReadOnlySpan<Color32> pixels, int imgW, int imgH, int textureSize, float depth, Span<float> heights) =>
        Glaze.InitVertices(xCount, yCount, cellSize, vertices, normals, uvs, pixels, imgW, imgH, textureSize, depth, heights);

    public static void initGlazeIndices(int xCount, int yCount, Span<int> indices) =>
        GlazeField.InitIndices(xCount, yCount, indices);

    public static void updateGlaze(Span<Vector3> vertices, ReadOnlySpan<float> targetHeights, int nVertices,
        ReadOnlySpan<GlazeElementInfo> elements, int nElements, float fillSize, float maxWaterFallingTime, float gravitySpeed) =>
        Glaze.Update(vertices, targetHeights, nVertices, elements, nElements, fillSize, maxWaterFallingTime, gravitySpeed);

    public static void resetGlaze(Span<Vector3> vertices, ReadOnlySpan<float> targetHeights, int count) =>
        Glaze.Reset(vertices, targetHeights, count);

    public static void previewGlaze(Span<Vector3> vertices, ReadOnlySpan<float> targetHeights, int count) =>
        Glaze.Preview(vertices, targetHeights, count);

    public static void resetLiquid() => Liquid.Reset();

    /// <summary>Pours at cell (x, y); cells of the pour outside the grid get nothing.</summary>
    public static void pourLiquid(int x, int y) => Liquid.Pour(x, y);

    /// <summary>Advances the liquid by dt seconds and rewrites the colour buffer.</summary>
    public static void updateLiquid(float dt) => Liquid.Update(dt);

    /// <summary>Flow field in the format of <see cref="LiquidSolver.SetVelocityMap"/>; empty for none.</summary>
    public static void setLiquidVelocityMap(ReadOnlySpan<byte> bytes) => Liquid.SetVelocityMap(bytes);

    /// <summary>Kept for the interface; the library writes no files.</summary>
    public static void saveImage()
    {
    }

    /// <summary>Liquid amount per cell, for tests and tools.</summary>
    internal static ReadOnlySpan<float> LiquidAmount => Liquid.Amount;

    internal static int LiquidResolution => Liquid.Resolution;

    /// <summary>Returns the global state to what a freshly loaded library has (tests).</summary>
    internal static void ResetState()
    {
        _initialized = false;
        _spacing = 0.01;
        Diagnostics.ForgetLast();
        configureStroke(0.5f, 0.3f, 0.5f, 0.5f, 0.3f, 1f);
        StrokeSettings.DefaultHeightCurve(StrokeTuning.HeightCurve);
        StrokeSettings.DefaultScaleCurve(StrokeTuning.ScaleCurve);
        Glaze.FillHeight = 0.3f;
        Glaze.AverageShare = 0.651f;
        Glaze.Depth = -2000f;
        GlazeField.DefaultRimCurve(Glaze.RimCurve);
        Liquid.Init(128, 0.0002f, 10, 0.6f, 1000f, 0.99f, 0.5f);
        Liquid.SetPixels(null);
        Mesh.Clear();
    }

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
