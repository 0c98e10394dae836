using System.Numerics;
using Engine;
using Engine.Rendering;
using Kestrova;

namespace Pavo;

/// <summary>
/// One segment of piped cream: the geometry library extrudes the nozzle's cross-section along the path from
/// the segment's start up to <see cref="Current"/>, and the freshly piped end settles for a moment. While it
/// grows or settles the mesh is rebuilt every frame, in place (its arrays and the copy buffers only grow), so
/// piping allocates nothing in steady state; once settled the stroke stops updating and costs nothing.
/// </summary>
public class StrokeDisplay : Behaviour
{
    public const int OverGuideQueue = 4000;
    public const int UnderGuideQueue = 2000;
    public const string BrightProperty = "_Bright";
    public const string TemplatePath = "StrokeDisplay";

    public MeshFilter? meshFilter;
    public MeshRenderer? meshRenderer;

    private Vector2[] _points = Array.Empty<Vector2>();
    private int _pointCount;
    private float _polyLength;
    private int _startSeg;
    private float _startSegOffset, _startOffset;
    private Vector2 _startPos;
    private float _surfaceRadius;
    private float _current;
    private float _fallTime, _scaleTime;
    private bool _effectEnabled = true;
    private bool _hasPoly;

    private Vector2[] _tipPoints = Array.Empty<Vector2>();
    private Vector2[] _tipNormals = Array.Empty<Vector2>();
    private float[] _tipUvs = Array.Empty<float>();
    private int[] _tipSegs = Array.Empty<int>();
    private int _tipVertexCount;
    private float _tipSize = -50f;
    private readonly float[] _widths = new float[WidthCount];
    private float _twist, _twistUv;

    private Mesh? _mesh;
    private int _meshCapacity, _meshIndexCapacity;
    private int _vertexCount;

    public const int WidthCount = Plugin.CurveResolution + 1;

    public MeshRenderer? MeshRenderer => meshRenderer;
    public float Current => _current;
    public float FallTime => _fallTime;
    public float ScaleTime => _scaleTime;
    public float StartOffset => _startOffset;
    public int VertexCount => _vertexCount;
    public float Twist => _twist;
    public float TwistUv => _twistUv;
    public Mesh? Mesh => _mesh;
    /// <summary>The stroke's own material (a copy made at <see cref="Init"/>).</summary>
    public Material? StrokeMaterial => meshRenderer?.SharedMaterial;

    protected override void Awake()
    {
        meshFilter ??= GameObject.GetComponent<MeshFilter>();
        meshRenderer ??= GameObject.GetComponent<MeshRenderer>();
        Enabled = false;
    }

    protected override void OnCloned(Component original)
    {
        _mesh = null;
        _meshCapacity = _meshIndexCapacity = 0;
        _vertexCount = 0;
    }

    protected override void OnDestroy()
    {
        if (_mesh == null) return;
        StrokeMeshPool.Return(_mesh, _meshCapacity, _meshIndexCapacity);
        _mesh = null;
    }

    /// <summary>For a cake that will not be piped again (finished, or a preview): the mesh keeps only what it holds
    /// now, not the room it was reserved for growing (it grows again if it must). Returns the bytes let go.</summary>
    public long Compact()
    {
        if (_mesh == null) return 0;
        long freed = _mesh.TrimExcess();
        // The pool trusts these figures: a mesh handed back later must not claim room it no longer has.
        _meshCapacity = Math.Min(_meshCapacity, _mesh.VertexCount);
        _meshIndexCapacity = Math.Min(_meshIndexCapacity, _mesh.IndexCount);
        return freed;
    }

    /// <summary>A new stroke object under <paramref name="parent"/>, from the registered template when there is one.</summary>
    public static StrokeDisplay Create(Transform parent)
    {
        var go = Runtime.Current.Resources.Exists(TemplatePath)
            ? Resources.LoadTemplate(TemplatePath)?.Instantiate(parent)
            : null;
        go ??= BuildTemplate(parent);
        // Cream lies on the cake or plate, so its ground shadow always falls under them and never shows;
        // flattening its many triangles was a third of the shadow pass.
        if (go.GetComponent<MeshRenderer>() is { } look) look.CastShadows = false;
        return go.GetComponent<StrokeDisplay>() ?? go.AddComponent<StrokeDisplay>();
    }

    public static GameObject BuildTemplate(Transform? parent)
    {
        var go = new GameObject("Stroke", parent);
        var filter = go.AddComponent<MeshFilter>();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.CastShadows = false;
        var s = go.AddComponent<StrokeDisplay>();
        s.meshFilter = filter;
        s.meshRenderer = renderer;
        return go;
    }

    /// <summary>
    /// Sets the segment up: the path (copied), where the segment starts on it, the nozzle's cross-section and
    /// width samples, the twist, and the look (a gradient across the whole path, else equal bands of the colours).
    /// </summary>
    public void Init(ReadOnlySpan<Vector2> points, float polyLength, int startSeg, float startSegOffset, float startOffset, Vector2 startPos,
        float surfaceRadius, StrokeTip tip, ReadOnlySpan<float> widths, float twist, IReadOnlyList<Color>? colors, Texture? gradient, Material? material)
    {
        _mesh?.Clear();
        if (meshFilter != null) meshFilter.Mesh = null;
        if (meshRenderer != null) meshRenderer.Mesh = null;
        _vertexCount = 0;
        if (_points.Length < points.Length) _points = new Vector2[points.Length];
        points.CopyTo(_points);
        _pointCount = points.Length;
        _polyLength = polyLength;
        _startSeg = startSeg;
        _startSegOffset = startSegOffset;
        _startOffset = startOffset;
        _startPos = startPos;
        _surfaceRadius = surfaceRadius;
        _current = startOffset;
        _fallTime = _scaleTime = 0;
        _twist = twist;
        _twistUv = twist == 0 ? 2f : 0f;
        _hasPoly = points.Length > 0;

        _tipPoints = tip.Points;
        _tipNormals = tip.Normals;
        _tipUvs = tip.Uvs;
        _tipSegs = tip.Segments;
        _tipVertexCount = tip.Points.Length;
        _tipSize = tip.Size;

        Array.Clear(_widths);
        widths[..Math.Min(widths.Length, WidthCount)].CopyTo(_widths);

        if (meshRenderer != null)
        {
            var m = new Material(material ?? DefaultMaterial) { Name = "stroke" };
            if (gradient != null)
            {
                m.MainTexture = gradient;
                m.MainTextureScale = new Vector2(polyLength > 0 ? 1f / polyLength : 1f, 1);
            }
            else
            {
                m.MainTexture = BandTexture(colors);
            }
            meshRenderer.SharedMaterial = m;
        }
        Plugin.Validate();
        Reserve();
    }

    /// <summary>
    /// Makes sure this stroke's mesh can hold the whole segment piped to the end of the path, so growing it
    /// frame by frame never reallocates. Meshes come from a pool and keep their size, so in steady play a new
    /// segment usually finds one big enough and this costs a single library call.
    /// </summary>
    private void Reserve()
    {
        if (!_hasPoly) return;
        int n = BuildStroke(_polyLength, 0, 0);
        int ni = Plugin.getMeshIndexCount();
        if (n <= 0)
        {
            if (_mesh == null) (_mesh, _meshCapacity, _meshIndexCapacity) = StrokeMeshPool.Take(0, 0);
            return;
        }
        // The settling end adds a few rings; leave room for them.
        int cap = n + n / 4 + 64, icap = ni + ni / 4 + 384;
        if (_mesh == null) (_mesh, _meshCapacity, _meshIndexCapacity) = StrokeMeshPool.Take(cap, icap);
        if (cap > _meshCapacity || icap > _meshIndexCapacity)
        {
            _meshCapacity = Math.Max(cap, _meshCapacity);
            _meshIndexCapacity = Math.Max(icap, _meshIndexCapacity);
            StrokeMeshPool.Grow(_mesh, _meshCapacity, _meshIndexCapacity);
        }
        // The shared copy buffers get the same room, so the settling end's extra rings never grow them mid-stroke.
        Plugin.ReserveMeshScratch(cap, icap);
    }

    /// <summary>Sets the segment up from a brush and a polyline, starting at <paramref name="start"/>.</summary>
    public void Init(Brush? brush, Polyline poly, PolylinePosition start, float surfaceRadius, IReadOnlyList<Color>? colors, Texture? gradient, Material? material) =>
        Init(poly.PointSpan, poly.Length, start.Seg, start.SegOffset, start.Offset, start.Pos, surfaceRadius, StrokeTip.From(brush),
            brush?.Widths ?? Array.Empty<float>(), brush?.Twist ?? 0, colors, gradient, material);

    /// <summary>Takes the cream back to the segment's start, keeping its mesh and look, so the same segment can be
    /// piped again without making anything new.</summary>
    public void Rewind()
    {
        _current = _startOffset;
        _fallTime = _scaleTime = 0;
        _vertexCount = 0;
        _mesh?.Clear();
        if (meshFilter != null) meshFilter.Mesh = null;
        if (meshRenderer != null) meshRenderer.Mesh = null;
        Enabled = false;
    }

    /// <summary>Grows the cream by <paramref name="delta"/> path units; the new end starts settling again.</summary>
    public void Advance(float delta)
    {
        _current += delta;
        Enabled = true;
        if (_effectEnabled)
        {
            var config = BrushConfig.Instance;
            _fallTime = config.FallTime;
            _scaleTime = config.ScaleTime;
        }
    }

    /// <summary>The finished section at once, without the settling end.</summary>
    public void ShowPreview(float length)
    {
        _effectEnabled = false;
        _fallTime = _scaleTime = 0;
        Advance(length);
        UpdateMesh();
    }

    protected override void Update() => Tick(Time.SmoothDeltaTime);

    /// <summary>One frame: the settling times run down and the mesh is rebuilt; once both are 0 the stroke
    /// stops updating after this frame.</summary>
    public void Tick(float dt)
    {
        if (!_hasPoly) return;
        _fallTime = MathF.Max(0, _fallTime - dt);
        _scaleTime = MathF.Max(0, _scaleTime - dt);
        if (_fallTime <= 0 && _scaleTime <= 0) Enabled = false;
        UpdateMesh();
    }

    public void UpdateMesh()
    {
        var mesh = MakeMesh();
        if (meshFilter != null) meshFilter.Mesh = mesh;
        if (meshRenderer != null) meshRenderer.Mesh = mesh;
    }

    /// <summary>Builds the mesh from the current values into this stroke's own mesh; null when there is nothing to show.</summary>
    public Mesh? MakeMesh()
    {
        if (!_hasPoly) return null;
        int n = BuildStroke(_current, _fallTime, _scaleTime);
        _vertexCount = Math.Max(0, n);
        if (_mesh == null) (_mesh, _meshCapacity, _meshIndexCapacity) = StrokeMeshPool.Take(n, Plugin.getMeshIndexCount());
        return GetMesh(n, _mesh);
    }

    /// <summary>Has the library build this stroke's cream up to <paramref name="length"/> along the path, with the
    /// settling end at the given times; returns the vertex count (the mesh stays in the library's buffers).</summary>
    private int BuildStroke(float length, float fallTime, float scaleTime) =>
        Plugin.makeStrokeMesh(_points.AsSpan(0, _pointCount), _pointCount, _polyLength, _startSeg, _startSegOffset, _startOffset,
            _startPos.X, _startPos.Y, _surfaceRadius, _widths, WidthCount, _tipPoints, _tipNormals, _tipUvs, _tipVertexCount,
            _tipSegs, _tipSegs.Length / 2, _tipSize, _twist, _twistUv, length, fallTime, scaleTime);

    /// <summary>The library's last mesh with <paramref name="nVertices"/> vertices, written into <paramref name="into"/>
    /// (a new mesh when none is given); no mesh when there are no vertices.</summary>
    public static Mesh? GetMesh(int nVertices, Mesh? into = null)
    {
        if (nVertices <= 0) return null;
        var mesh = into ?? new Mesh("stroke") { IsDynamic = true };
        return Plugin.FillMesh(mesh, nVertices) ? mesh : null;
    }

    public void OverGuideline()
    {
        if (StrokeMaterial != null) StrokeMaterial.RenderQueue = OverGuideQueue;
    }

    public void UnderGuideLine()
    {
        if (StrokeMaterial != null) StrokeMaterial.RenderQueue = UnderGuideQueue;
    }

    // ---- looks ---------------------------------------------------------------------------------------------

    private static PerRuntime<Material?> _default;
    private static PerRuntime<TrimmedCache<long, Texture2D>?> _bands;

    /// <summary>The plain cream material used when a step names none.</summary>
    public static Material DefaultMaterial
    {
        get
        {
            var m = _default.Value;
            if (m != null) return m;
            m = Material.Create("Cream", Color.White);
            m.Name = "cream";
            m.SetFloat(BrightProperty, 0);
            return _default.Value = m;
        }
    }

    /// <summary>
    /// Equal horizontal bands of the colours, colour 0 at the bottom (what the brush texture bakes), as a small
    /// repeating texture. Made on the CPU so it works without a window; the same colours share one texture.
    /// </summary>
    public static Texture2D BandTexture(IReadOnlyList<Color>? colors)
    {
        int n = colors?.Count ?? 0;
        var cache = _bands.Value ??= new TrimmedCache<long, Texture2D>();
        long key = 17;
        for (int i = 0; i < n; i++) key = key * 1_000_003 + colors![i].ToHex().GetHashCode();
        if (cache.TryGetValue(key, out var t) && !t.IsDisposed) return t;
        const int w = 8, h = 32;
        var px = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            var c = n == 0 ? Color.White : colors![Math.Min(n - 1, y * n / h)];
            for (int x = 0; x < w; x++) px[x + y * w] = c.WithAlpha(1);
        }
        t = Texture2D.FromColors(w, h, px, FilterMode.Bilinear, WrapMode.Repeat);
        t.Name = "stroke bands";
        cache[key] = t;
        return t;
    }
}

/// <summary>
/// Stroke meshes of finished or removed segments, kept with the size they reached so the next segment reuses
/// their storage instead of growing a new mesh. A segment takes the smallest free mesh that holds it, so
/// meshes do not all creep up to the largest size ever piped; between levels the pool keeps at most
/// <see cref="MaxFreeAfterTrim"/> meshes.
/// </summary>
internal static class StrokeMeshPool
{
    /// <summary>A few spare meshes: each level sizes the pool for its own segments while it loads, so keeping more
    /// only raises the peak.</summary>
    public const int MaxFreeAfterTrim = 4;

    private static PerRuntime<List<(Mesh Mesh, int Vertices, int Indices)>?> _free;

    public static int FreeCount => _free.Value?.Count ?? 0;

    /// <summary>Vertices held by the free meshes, for tests and figures.</summary>
    public static long FreeVertexCapacity
    {
        get
        {
            long sum = 0;
            if (_free.Value is { } free) foreach (var f in free) sum += f.Vertices;
            return sum;
        }
    }

    /// <summary>The smallest free mesh with room for that many vertices and indices; else the largest free one (to
    /// be grown), else a new one.</summary>
    public static (Mesh, int, int) Take(int vertices, int indices)
    {
        var free = _free.Value;
        if (free == null || free.Count == 0) return (new Mesh("stroke") { IsDynamic = true }, 0, 0);
        int best = -1, largest = 0;
        for (int i = 0; i < free.Count; i++)
        {
            var f = free[i];
            if (f.Vertices >= vertices && f.Indices >= indices && (best < 0 || f.Vertices < free[best].Vertices)) best = i;
            if (f.Vertices > free[largest].Vertices) largest = i;
        }
        int pick = best >= 0 ? best : largest;
        var taken = free[pick];
        free[pick] = free[^1];
        free.RemoveAt(free.Count - 1);
        return taken;
    }

    public static void Return(Mesh mesh, int vertices, int indices)
    {
        if (mesh.IsDisposed) return;
        mesh.Clear();
        (_free.Value ??= new List<(Mesh, int, int)>()).Add((mesh, vertices, indices));
    }

    /// <summary>Between levels: keeps the <see cref="MaxFreeAfterTrim"/> smallest free meshes and releases the rest, so
    /// a long run holds no more than a level's worth of spare cream.</summary>
    public static void Trim()
    {
        var free = _free.Value;
        if (free == null || free.Count <= MaxFreeAfterTrim) return;
        free.Sort(static (a, b) => a.Vertices.CompareTo(b.Vertices));
        for (int i = MaxFreeAfterTrim; i < free.Count; i++) free[i].Mesh.Dispose();
        free.RemoveRange(MaxFreeAfterTrim, free.Count - MaxFreeAfterTrim);
    }

    /// <summary>Grows the mesh's arrays to hold that many vertices and indices, then empties it.</summary>
    public static void Grow(Mesh mesh, int vertices, int indices)
    {
        mesh.Clear();
        mesh.Reserve(vertices, indices);
    }
}

/// <summary>A nozzle's cross-section in the layout the stroke builder takes (see <see cref="TipProfile"/>).</summary>
public sealed class StrokeTip
{
    public Vector2[] Points = Array.Empty<Vector2>();
    public Vector2[] Normals = Array.Empty<Vector2>();
    public float[] Uvs = Array.Empty<float>();
    /// <summary>(first index, count) per outline piece.</summary>
    public int[] Segments = Array.Empty<int>();
    /// <summary>Half the largest y (-50 for an empty tip).</summary>
    public float Size = -50f;

    public static StrokeTip From(TipProfile p) => new() { Points = p.Points, Normals = p.Normals, Uvs = p.Uvs, Segments = p.Segments, Size = p.TipSize };

    /// <summary>The brush tip's segments concatenated in order; the size is half the tallest point.</summary>
    public static StrokeTip From(Brush? brush)
    {
        var segs = brush?.tip?.segments ?? Array.Empty<TipShapeSegment>();
        int total = 0;
        foreach (var seg in segs) total += seg?.points?.Length ?? 0;
        var tip = new StrokeTip
        {
            Points = new Vector2[total], Normals = new Vector2[total], Uvs = new float[total], Segments = new int[segs.Length * 2],
        };
        float maxY = -100f;
        int at = 0;
        for (int i = 0; i < segs.Length; i++)
        {
            var seg = segs[i];
            int n = seg?.points?.Length ?? 0;
            tip.Segments[2 * i] = at;
            tip.Segments[2 * i + 1] = n;
            for (int k = 0; k < n; k++)
            {
                tip.Points[at + k] = seg!.points[k];
                tip.Normals[at + k] = k < seg.normals.Length ? seg.normals[k] : Vector2.UnitY;
                tip.Uvs[at + k] = k < seg.uvs.Length ? seg.uvs[k] : 0f;
                maxY = MathF.Max(maxY, seg.points[k].Y);
            }
            at += n;
        }
        tip.Size = maxY * 0.5f;
        return tip;
    }
}
