using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Base of everything drawn in the 3D scene. A renderer draws when its object is active, it is enabled,
/// a camera's culling mask includes its object's layer and its bounds are in view.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material? _material;
    private bool _ownsMaterial;
    internal int WorldIndex = -1;
    internal RenderWorld? World;
    internal bool HasColorOverride;
    internal Color ColorOverride;
    // What this renderer last cast into the shadow map, and for how many frames it has kept still.
    internal Mesh? ShadowMesh;
    internal int ShadowShape = -1, ShadowStillFrames;
    internal Matrix4x4 ShadowWorld;

    /// <summary>The material as shared with other renderers; changing it changes all of them.</summary>
    public Material? SharedMaterial
    {
        get => _material;
        set { _material = value; _ownsMaterial = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, so edits touch only this renderer.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = _material != null ? new Material(_material) : Material.Create("Lit");
                _ownsMaterial = true;
            }
            return _material!;
        }
        set { _material = value; _ownsMaterial = true; }
    }

    /// <summary>Whether this renderer currently has a copy of its own.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    public bool CastShadows { get; set; } = true;
    /// <summary>Tie-break within a render queue (higher draws later).</summary>
    public int SortingOrder { get; set; }

    /// <summary>The mesh, index range and object-to-world matrix to draw for a camera; false to skip.</summary>
    internal abstract bool GetDraw(Camera camera, out Mesh mesh, out Matrix4x4 world);

    /// <summary>World-space box, for culling.</summary>
    public abstract Bounds WorldBounds { get; }

    protected override void OnEnable() => RenderWorld.Of(Runtime.Current).Add(this);
    protected override void OnDisable() => World?.Remove(this);

    protected override void OnCloned(Component original)
    {
        WorldIndex = -1;
        World = null;
        if (_ownsMaterial && _material != null) _material = new Material(_material);
    }
}

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? Mesh { get; set; }
}

/// <summary>Draws the <see cref="MeshFilter"/> mesh of its object with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? _filter;

    /// <summary>Shortcut for the object's <see cref="MeshFilter"/> mesh (adds the filter when missing).</summary>
    public Mesh? Mesh
    {
        get => Filter?.Mesh;
        set => (Filter ?? GameObject.AddComponent<MeshFilter>()).Mesh = value;
    }

    private MeshFilter? Filter => _filter != null && !_filter.IsDestroyed ? _filter : (_filter = GetComponent<MeshFilter>());

    internal override bool GetDraw(Camera camera, out Mesh mesh, out Matrix4x4 world)
    {
        mesh = Filter?.Mesh!;
        world = Transform.LocalToWorldMatrix;
        return mesh != null && mesh.VertexCount > 0;
    }

    public override Bounds WorldBounds
    {
        get
        {
            var m = Filter?.Mesh;
            if (m == null) return new Bounds(Transform.Position, Transform.Position);
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _filter = null;
    }

    /// <summary>Creates an object with a mesh and a material, ready to draw.</summary>
    public static MeshRenderer Create(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().Mesh = mesh;
        var r = go.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }
}

/// <summary>
/// The one directional light: it shines along its transform's forward (-Z). Ambient light is added
/// everywhere. With no light in the scene, lit shaders get <see cref="Graphics.DefaultAmbient"/> only.
/// </summary>
public sealed class Light : Behaviour
{
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public Color Ambient { get; set; } = new(0.42f, 0.40f, 0.45f, 1f);
    /// <summary>Direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected override void OnEnable() => RenderWorld.Of(Runtime.Current).AddLight(this);
    protected override void OnDisable() => RenderWorld.Of(Runtime.Current).RemoveLight(this);
}
