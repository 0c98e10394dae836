using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A shader plus named properties (floats, colours, vectors, textures with scale and offset) and render
/// state. Properties the shader does not declare are kept (a later shader may use them) and simply not
/// passed. Renderers share a material unless one asks for its own copy (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material
{
    internal enum Kind : byte { Float, Vector, Texture }

    internal struct Prop
    {
        public int Id;
        public Kind Kind;
        public Vector4 Value;      // float in X, colours as RGBA, texture: scale xy + offset zw
        public Texture? Texture;
    }

    private Prop[] _props = new Prop[8];
    private int _count;

    public static readonly int ColorId = Shader.PropertyToId("_Color");
    public static readonly int MainTexId = Shader.PropertyToId("_MainTex");

    public Material(Shader shader)
    {
        _shader = shader ?? throw new ArgumentNullException(nameof(shader));
        ResetStateToShader();
    }

    /// <summary>A copy with its own properties (textures are shared, not copied).</summary>
    public Material(Material other)
    {
        _shader = other._shader;
        _props = (Prop[])other._props.Clone();
        _count = other._count;
        Name = other.Name;
        RenderQueue = other.RenderQueue;
        Blend = other.Blend;
        ZWrite = other.ZWrite;
        ZTest = other.ZTest;
        Cull = other.Cull;
    }

    /// <summary>A material of a shader from content/Shaders (see <see cref="Shader.Find"/>).</summary>
    public static Material Create(string shaderName, Color? color = null, Texture? mainTexture = null)
    {
        var m = new Material(Shader.Find(shaderName)) { Name = shaderName };
        if (color is Color c) m.Color = c;
        if (mainTexture != null) m.MainTexture = mainTexture;
        return m;
    }

    private Shader _shader;
    public string Name { get; set; } = "material";

    /// <summary>Changing the shader keeps the properties and takes the new shader's render state.</summary>
    public Shader Shader
    {
        get => _shader;
        set { _shader = value ?? throw new ArgumentNullException(nameof(value)); ResetStateToShader(); }
    }

    public int RenderQueue { get; set; }
    public BlendMode Blend { get; set; }
    public bool ZWrite { get; set; }
    public bool ZTest { get; set; }
    public CullMode Cull { get; set; }
    /// <summary>Bumped on every change; tweens and caches can watch it.</summary>
    public int Version { get; private set; }

    private void ResetStateToShader()
    {
        RenderQueue = _shader.RenderQueue;
        Blend = _shader.Blend;
        ZWrite = _shader.ZWrite;
        ZTest = _shader.ZTest;
        Cull = _shader.Cull;
        Version++;
    }

    public Color Color { get => GetColor(ColorId); set => SetColor(ColorId, value); }
    public Texture? MainTexture { get => GetTexture(MainTexId); set => SetTexture(MainTexId, value); }
    public Vector2 MainTextureOffset { get => GetTextureOffset(MainTexId); set => SetTextureOffset(MainTexId, value); }
    public Vector2 MainTextureScale { get => GetTextureScale(MainTexId); set => SetTextureScale(MainTexId, value); }

    // ---- setters / getters (by name or by id from Shader.PropertyToId) ------------------------------------

    public void SetFloat(string name, float v) => SetFloat(Shader.PropertyToId(name), v);
    public void SetFloat(int id, float v) { ref var p = ref Slot(id, Kind.Float); p.Value = new Vector4(v, 0, 0, 0); Version++; }
    public float GetFloat(string name) => GetFloat(Shader.PropertyToId(name));
    public float GetFloat(int id) => Find(id) is int i ? _props[i].Value.X : DefaultOf(id).X;

    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToId(name), c);
    public void SetColor(int id, Color c) { ref var p = ref Slot(id, Kind.Vector); p.Value = c.ToVector4(); Version++; }
    public Color GetColor(string name) => GetColor(Shader.PropertyToId(name));
    public Color GetColor(int id) => Find(id) is int i ? Color.FromVector4(_props[i].Value) : Color.FromVector4(DefaultOf(id));

    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToId(name), v);
    public void SetVector(int id, Vector4 v) { ref var p = ref Slot(id, Kind.Vector); p.Value = v; Version++; }
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToId(name));
    public Vector4 GetVector(int id) => Find(id) is int i ? _props[i].Value : DefaultOf(id);

    public void SetTexture(string name, Texture? t) => SetTexture(Shader.PropertyToId(name), t);
    public void SetTexture(int id, Texture? t)
    {
        bool isNew = Find(id) == null;
        ref var p = ref Slot(id, Kind.Texture);
        if (isNew) p.Value = new Vector4(1, 1, 0, 0);
        p.Texture = t;
        Version++;
    }
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToId(name));
    public Texture? GetTexture(int id) => Find(id) is int i ? _props[i].Texture : null;

    public void SetTextureOffset(string name, Vector2 offset) => SetTextureOffset(Shader.PropertyToId(name), offset);
    public void SetTextureOffset(int id, Vector2 offset) { ref var p = ref TexSlot(id); p.Value.Z = offset.X; p.Value.W = offset.Y; Version++; }
    public Vector2 GetTextureOffset(string name) => GetTextureOffset(Shader.PropertyToId(name));
    public Vector2 GetTextureOffset(int id) => Find(id) is int i ? new Vector2(_props[i].Value.Z, _props[i].Value.W) : Vector2.Zero;

    public void SetTextureScale(string name, Vector2 scale) => SetTextureScale(Shader.PropertyToId(name), scale);
    public void SetTextureScale(int id, Vector2 scale) { ref var p = ref TexSlot(id); p.Value.X = scale.X; p.Value.Y = scale.Y; Version++; }
    public Vector2 GetTextureScale(string name) => GetTextureScale(Shader.PropertyToId(name));
    public Vector2 GetTextureScale(int id) => Find(id) is int i ? new Vector2(_props[i].Value.X, _props[i].Value.Y) : Vector2.One;

    public bool HasProperty(string name) => Find(Shader.PropertyToId(name)) != null;
    public int PropertyCount => _count;

    /// <summary>Copies every property of <paramref name="other"/> onto this one (keeps shader and state).</summary>
    public void CopyPropertiesFrom(Material other)
    {
        if (_props.Length < other._count) _props = new Prop[other._props.Length];
        Array.Copy(other._props, _props, other._count);
        _count = other._count;
        Version++;
    }

    // ---- internals ---------------------------------------------------------------------------------------

    /// <summary>The colour the shader receives as <c>_Color</c>: the property, else the shader's default.</summary>
    internal Vector4 ColorVector
    {
        get { int i = IndexOf(ColorId); return i >= 0 ? _props[i].Value : DefaultOf(ColorId); }
    }

    /// <summary>True when two materials draw alike apart from <c>_Color</c>: same shader, render state and every
    /// other property (textures by reference); copies of one material tinted per object qualify.</summary>
    internal static bool SameBesidesColor(Material a, Material b)
    {
        if (ReferenceEquals(a, b)) return true;
        if (a._shader != b._shader || a.RenderQueue != b.RenderQueue || a.Blend != b.Blend || a.ZWrite != b.ZWrite
            || a.ZTest != b.ZTest || a.Cull != b.Cull) return false;
        int na = 0;
        for (int i = 0; i < a._count; i++)
        {
            ref var p = ref a._props[i];
            if (p.Id == ColorId) continue;
            na++;
            int j = b.IndexOf(p.Id);
            if (j < 0) return false;
            ref var q = ref b._props[j];
            if (q.Kind != p.Kind || q.Value != p.Value || !ReferenceEquals(q.Texture, p.Texture)) return false;
        }
        int nb = b._count - (b.IndexOf(ColorId) >= 0 ? 1 : 0);
        return na == nb;
    }

    private int? Find(int id)
    {
        for (int i = 0; i < _count; i++) if (_props[i].Id == id) return i;
        return null;
    }

    internal int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++) if (_props[i].Id == id) return i;
        return -1;
    }

    internal ref Prop PropAt(int index) => ref _props[index];

    private Vector4 DefaultOf(int id)
    {
        foreach (var u in _shader.Uniforms) if (u.PropertyId == id) return u.Default;
        return id == ColorId ? Vector4.One : Vector4.Zero;
    }

    private ref Prop Slot(int id, Kind kind)
    {
        for (int i = 0; i < _count; i++)
            if (_props[i].Id == id) { _props[i].Kind = kind; return ref _props[i]; }
        if (_count == _props.Length) Array.Resize(ref _props, _count * 2);
        _props[_count] = new Prop { Id = id, Kind = kind };
        return ref _props[_count++];
    }

    private ref Prop TexSlot(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_props[i].Id == id) { _props[i].Kind = Kind.Texture; return ref _props[i]; }
        ref var p = ref Slot(id, Kind.Texture);
        p.Value = new Vector4(1, 1, 0, 0);
        return ref p;
    }

    public override string ToString() => $"Material '{Name}' ({_shader.Name}, queue {RenderQueue})";
}
