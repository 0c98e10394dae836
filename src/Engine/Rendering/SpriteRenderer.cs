using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A textured, tinted quad in the 3D scene (markers, effects). It faces its transform's +Z, or the camera
/// when <see cref="Billboard"/> is set. Drawn transparent (queue 3000) with its own material unless a
/// shared one is given, in which case <see cref="Color"/> still tints it.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    private Mesh _mesh = new("sprite") { IsDynamic = true };
    private Texture? _texture;
    private Color _color = Color.White;
    private Vector2 _size = Vector2.One, _pivot = new(0.5f, 0.5f);
    private Rect _uv = Rect.UnitUv;
    private bool _dirty = true;

    public Texture? Texture { get => _texture; set { _texture = value; ApplyMaterial(); } }
    public Color Color { get => _color; set { _color = value; ApplyMaterial(); } }
    /// <summary>Size in local units.</summary>
    public Vector2 Size { get => _size; set { _size = value; _dirty = true; } }
    /// <summary>The point of the quad at the transform's position, 0..1 (0.5, 0.5 = centre).</summary>
    public Vector2 Pivot { get => _pivot; set { _pivot = value; _dirty = true; } }
    /// <summary>Part of the texture shown, in uv (bottom-left origin).</summary>
    public Rect UvRect { get => _uv; set { _uv = value; _dirty = true; } }
    public bool Billboard { get; set; }
    public bool FlipX { get; set; }

    protected override void Awake()
    {
        if (SharedMaterial == null) Material = new Material(Shader.Find("UnlitTransparent")) { Name = "sprite" };
        CastShadows = false;
        ApplyMaterial();
    }

    private void ApplyMaterial()
    {
        var m = SharedMaterial;
        if (m == null) return;
        if (HasOwnMaterial)
        {
            m.MainTexture = _texture;
            m.Color = _color;
            HasColorOverride = false;
        }
        else
        {
            HasColorOverride = true;
            ColorOverride = _color;
        }
    }

    private void Rebuild()
    {
        _dirty = false;
        float x0 = -_pivot.X * _size.X, x1 = x0 + _size.X, y0 = -_pivot.Y * _size.Y, y1 = y0 + _size.Y;
        Span<Vector3> p = stackalloc Vector3[] { new(x0, y0, 0), new(x1, y0, 0), new(x1, y1, 0), new(x0, y1, 0) };
        Span<Vector3> n = stackalloc Vector3[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ };
        float u0 = _uv.X, u1 = _uv.XMax;
        if (FlipX) (u0, u1) = (u1, u0);
        Span<Vector2> uv = stackalloc Vector2[] { new(u0, _uv.Y), new(u1, _uv.Y), new(u1, _uv.YMax), new(u0, _uv.YMax) };
        Span<int> idx = stackalloc int[] { 0, 1, 2, 0, 2, 3 };
        _mesh.SetData(p, idx, n, uv);
    }

    internal override bool GetDraw(Camera camera, out Mesh mesh, out Matrix4x4 world)
    {
        if (_dirty) Rebuild();
        mesh = _mesh;
        if (Billboard)
        {
            var t = Transform;
            world = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(camera.Transform.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        }
        else world = Transform.LocalToWorldMatrix;
        return true;
    }

    public override Bounds WorldBounds
    {
        get
        {
            if (_dirty) Rebuild();
            var r = MathF.Max(_size.X, _size.Y);
            return Billboard ? Bounds.FromCenterSize(Transform.Position, new Vector3(r * 2)) : _mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected override void OnDestroy() => _mesh.Dispose();

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _mesh = new Mesh("sprite") { IsDynamic = true }; // a copy must not share (and later dispose) the original's mesh
        _dirty = true;
    }
}
