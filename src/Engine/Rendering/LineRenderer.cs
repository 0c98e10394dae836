using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A thick polyline: a ribbon <see cref="Width"/> wide through its points, flat in the plane across
/// <see cref="Normal"/> (for outlines lying on a surface) or turned to face the camera when the normal is
/// zero. u runs along the line in world units / <see cref="TextureTileLength"/> (0 = once over the whole
/// line), v across it, so a dash texture with repeat wrap draws a dashed line and moving the material's
/// "_MainTex" offset scrolls it. Rebuilding reuses its buffers; only a longer line allocates.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Mesh _mesh = new("line") { IsDynamic = true };
    private Vector3[] _points = new Vector3[8];
    private int _count;
    private Vector3[] _vp = Array.Empty<Vector3>(), _vn = Array.Empty<Vector3>();
    private Vector2[] _vuv = Array.Empty<Vector2>();
    private Color[] _vc = Array.Empty<Color>();
    private int[] _vi = Array.Empty<int>();
    private bool _dirty = true;
    private Vector3 _builtFor = new(float.NaN);
    private float _width = 0.05f;
    private Color _start = Color.White, _end = Color.White;
    private Vector3 _normal = Vector3.UnitY;
    private bool _loop, _worldSpace = true;
    private float _tile;

    public int PositionCount => _count;
    public float Width { get => _width; set { _width = value; _dirty = true; } }
    public Color StartColor { get => _start; set { _start = value; _dirty = true; } }
    public Color EndColor { get => _end; set { _end = value; _dirty = true; } }
    /// <summary>Sets both ends' colour.</summary>
    public Color Color { get => _start; set { _start = _end = value; _dirty = true; } }
    public bool Loop { get => _loop; set { _loop = value; _dirty = true; } }
    /// <summary>Points are world positions (true) or local to the transform.</summary>
    public bool UseWorldSpace { get => _worldSpace; set { _worldSpace = value; _dirty = true; } }
    /// <summary>The ribbon lies across this direction (Up: flat on a table); zero makes it face the camera.</summary>
    public Vector3 Normal { get => _normal; set { _normal = value; _dirty = true; } }
    public float TextureTileLength { get => _tile; set { _tile = value; _dirty = true; } }

    protected override void Awake()
    {
        if (SharedMaterial == null) Material = new Material(Shader.Find("UnlitTransparent")) { Name = "line" };
        CastShadows = false;
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        if (_points.Length < points.Length) _points = new Vector3[Math.Max(points.Length, _points.Length * 2)];
        points.CopyTo(_points);
        _count = points.Length;
        _dirty = true;
    }

    public void SetPosition(int index, Vector3 p)
    {
        if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = p;
        _dirty = true;
    }

    public Vector3 GetPosition(int index) => (uint)index < (uint)_count ? _points[index] : throw new ArgumentOutOfRangeException(nameof(index));

    private void Rebuild(Vector3 cameraPos)
    {
        _dirty = false;
        _builtFor = cameraPos;
        int n = _count;
        if (n < 2) { _mesh.Clear(); return; }
        bool loop = _loop && n > 2;
        int rows = loop ? n + 1 : n;
        int verts = rows * 2, segs = rows - 1;
        Grow(ref _vp, verts); Grow(ref _vn, verts); Grow(ref _vuv, verts); Grow(ref _vc, verts); Grow(ref _vi, segs * 6);
        bool facing = _normal.LengthSquared() < 1e-12f;
        var fixedN = facing ? Vector3.UnitY : Vector3.Normalize(_normal);
        var camLocal = cameraPos;
        if (!_worldSpace && Matrix4x4.Invert(Transform.LocalToWorldMatrix, out var inv)) camLocal = Vector3.Transform(cameraPos, inv);

        float total = 0;
        for (int i = 1; i < rows; i++) total += Vector3.Distance(P(i - 1), P(i));
        float dist = 0, half = _width * 0.5f;
        for (int i = 0; i < rows; i++)
        {
            var p = P(i);
            if (i > 0) dist += Vector3.Distance(P(i - 1), p);
            Vector3 prev = i > 0 ? P(i - 1) : (loop ? P(n - 1) : p);
            Vector3 next = i < rows - 1 ? P(i + 1) : (loop ? P(1) : p);
            var dIn = SafeDir(p - prev); var dOut = SafeDir(next - p);
            if (dIn == Vector3.Zero) dIn = dOut;
            if (dOut == Vector3.Zero) dOut = dIn;
            var tangent = SafeDir(dIn + dOut);
            if (tangent == Vector3.Zero) tangent = dOut;
            var nrm = facing ? SafeDir(camLocal - p) : fixedN;
            var side = SafeDir(Vector3.Cross(nrm, tangent));
            // Mitre: keep the ribbon's width at corners (limited so sharp turns do not spike).
            var segSide = SafeDir(Vector3.Cross(nrm, dOut));
            float cos = MathF.Abs(Vector3.Dot(side, segSide));
            float k = cos > 0.5f ? 1f / cos : 2f;
            float u = _tile > 0 ? dist / _tile : (total > 0 ? dist / total : 0);
            var c = Color.LerpUnclamped(_start, _end, total > 0 ? dist / total : 0);
            _vp[i * 2] = p - side * half * k; _vp[i * 2 + 1] = p + side * half * k;
            _vn[i * 2] = nrm; _vn[i * 2 + 1] = nrm;
            _vuv[i * 2] = new Vector2(u, 0); _vuv[i * 2 + 1] = new Vector2(u, 1);
            _vc[i * 2] = c; _vc[i * 2 + 1] = c;
        }
        for (int s = 0; s < segs; s++)
        {
            int a = s * 2, o = s * 6;
            _vi[o] = a; _vi[o + 1] = a + 2; _vi[o + 2] = a + 3;
            _vi[o + 3] = a; _vi[o + 4] = a + 3; _vi[o + 5] = a + 1;
        }
        _mesh.SetData(_vp.AsSpan(0, verts), _vi.AsSpan(0, segs * 6), _vn.AsSpan(0, verts), _vuv.AsSpan(0, verts), _vc.AsSpan(0, verts));
    }

    private Vector3 P(int i) => _points[i % _count];

    private static Vector3 SafeDir(Vector3 v)
    {
        float l = v.Length();
        return l > 1e-9f ? v / l : Vector3.Zero;
    }

    private static void Grow<T>(ref T[] a, int n) { if (a.Length < n) a = new T[Math.Max(n, a.Length * 2)]; }

    internal override bool GetDraw(Camera camera, out Mesh mesh, out Matrix4x4 world)
    {
        var camPos = camera.Transform.Position;
        bool facing = _normal.LengthSquared() < 1e-12f;
        if (_dirty || (facing && camPos != _builtFor)) Rebuild(camPos);
        mesh = _mesh;
        world = _worldSpace ? Matrix4x4.Identity : Transform.LocalToWorldMatrix;
        return _mesh.VertexCount > 0;
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Transform.Position);
            var b = new Bounds(_points[0], _points[0]);
            for (int i = 1; i < _count; i++) b.Encapsulate(_points[i]);
            b.Min -= new Vector3(_width); b.Max += new Vector3(_width);
            return _worldSpace ? b : b.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    internal Mesh BuiltMesh(Vector3 cameraPos) { Rebuild(cameraPos); return _mesh; }

    protected override void OnDestroy() => _mesh.Dispose();

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _mesh = new Mesh("line") { IsDynamic = true }; // a copy must not share (and later dispose) the original's mesh
        _dirty = true;
    }
}
