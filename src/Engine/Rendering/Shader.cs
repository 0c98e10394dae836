using System.Numerics;
using System.Text.RegularExpressions;

namespace Engine.Rendering;

public enum UniformType { Float, Vec2, Vec3, Vec4, Mat4, Sampler2D, Int, Other }

/// <summary>
/// A GLSL 330 vertex + fragment program. Files live under content/Shaders as NAME.vs and NAME.fs and load
/// with <see cref="Find"/>; the game can add its own the same way (uniform names are free: any material
/// property whose name matches a uniform is passed).
/// <para>
/// Vertex inputs: <c>vertexPosition</c>, <c>vertexTexCoord</c>, <c>vertexNormal</c>, <c>vertexColor</c>.
/// Uniforms the engine fills: <c>mvp</c>, <c>matModel</c>, <c>matNormal</c>, <c>matView</c>,
/// <c>matProjection</c>, <c>_LightDir</c> (towards the light, unit length), <c>_LightColor</c>, <c>_Ambient</c>,
/// <c>_CameraPos</c>, <c>_Time</c>, and the key light's shadow map: <c>_ShadowMap</c> (a <c>sampler2DShadow</c>),
/// <c>_ShadowMatrix</c> (world to map), <c>_ShadowParams</c> (see Lighting.glsl). Every other uniform is a material property; each sampler NAME also gets
/// NAME_ST (xy = scale, zw = offset) when declared. Unset colours default to white, unset textures to a
/// white texel, and a trailing comment <c>// default: 0.5</c> (or <c>1,1,1,1</c>) gives a uniform its default.
/// </para>
/// <para>
/// Shared code lives in NAME.glsl files beside the shaders and is pasted in by <c>#include "NAME.glsl"</c>
/// (see <see cref="ShaderIncludes"/>); a missing include fails the shader's load with a logged error.
/// </para>
/// <para>
/// Header directives in the fragment file set the material defaults: <c>// @queue 3000</c>,
/// <c>// @blend alpha|additive|multiply|opaque</c>, <c>// @zwrite off</c>, <c>// @ztest off</c>, <c>// @cull off|front|back</c>.
/// </para>
/// <para>
/// <c>// @instancing on</c> says the shader also compiles with <c>INSTANCED</c> defined, reading each copy's world matrix
/// (<c>instanceWorld</c>) and colour (<c>instanceColor</c>, standing in for <c>_Color</c>) from vertex attributes, as
/// LitVertex.glsl does. The renderer then draws many copies of one mesh whose materials differ only in colour in one call.
/// </para>
/// </summary>
public sealed class Shader : IDisposable
{
    private static readonly Dictionary<string, int> Ids = new(StringComparer.Ordinal);
    private static readonly List<string> Names = new();
    private static readonly Regex UniformRx = new(@"^\s*uniform\s+(?:(?:lowp|mediump|highp)\s+)?(\w+)\s+(\w+(?:\s*,\s*\w+)*)\s*;(?:[ \t]*//[ \t]*default:[ \t]*([-0-9.,\t ]+))?", RegexOptions.Multiline | RegexOptions.CultureInvariant);
    private static readonly Regex DirectiveRx = new(@"^\s*//\s*@(\w+)\s+(\w+)", RegexOptions.Multiline | RegexOptions.CultureInvariant);

    private IRenderDevice? _device;
    private uint _id;
    private bool _failed;

    /// <summary>A uniform the shader declares.</summary>
    public sealed class Uniform
    {
        public string Name = "";
        public int PropertyId;
        public UniformType Type;
        public Vector4 Default;
        /// <summary>For samplers: the property id of NAME_ST (scale and offset).</summary>
        public int StId = -1;
        internal int Location = -1;
        internal int StLocation = -1;
        internal bool EngineOwned;
    }

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
        Parse();
    }

    public string Name { get; }
    public string VertexSource { get; }
    public string FragmentSource { get; }
    public int RenderQueue { get; private set; } = RenderQueues.Geometry;
    public BlendMode Blend { get; private set; } = BlendMode.Opaque;
    public bool ZWrite { get; private set; } = true;
    public bool ZTest { get; private set; } = true;
    public CullMode Cull { get; private set; } = CullMode.Back;
    /// <summary>The shader has an instanced form (<c>// @instancing on</c>).</summary>
    public bool SupportsInstancing { get; private set; }
    private readonly bool _isInstancedForm;
    private Shader? _instanced;

    /// <summary>The instanced form of this shader (INSTANCED defined), made on first use; null when it has none.</summary>
    internal Shader? Instanced => SupportsInstancing && !_isInstancedForm
        ? _instanced ??= new Shader(Name + " instanced", WithDefine(VertexSource, "INSTANCED"), WithDefine(FragmentSource, "INSTANCED"), instancedForm: true)
        : null;

    private Shader(string name, string vertexSource, string fragmentSource, bool instancedForm) : this(name, vertexSource, fragmentSource)
    {
        _isInstancedForm = instancedForm;
    }

    /// <summary>The source with <c>#define NAME 1</c> right after its <c>#version</c> line (or first, without one).</summary>
    internal static string WithDefine(string source, string define)
    {
        int v = source.IndexOf("#version", StringComparison.Ordinal);
        int at = v < 0 ? 0 : source.IndexOf('\n', v) + 1;
        if (v >= 0 && at == 0) { source += "\n"; at = source.Length; }
        return source.Insert(at, "#define " + define + " 1\n");
    }
    public IReadOnlyList<Uniform> Uniforms => _uniforms;
    internal Uniform[] MaterialUniforms = Array.Empty<Uniform>();
    private readonly List<Uniform> _uniforms = new();

    // Engine uniform locations (filled when compiled).
    internal int LocMvp = -1, LocModel = -1, LocNormal = -1, LocView = -1, LocProj = -1;
    internal int LocLightDir = -1, LocLightColor = -1, LocAmbient = -1, LocCameraPos = -1, LocTime = -1;
    internal int LocShadowColor = -1, LocShadowMap = -1, LocShadowMatrix = -1, LocShadowParams = -1;
    internal int FrameStamp = -1;

    public bool HasProperty(string name) { int id = PropertyToId(name); foreach (var u in _uniforms) if (u.PropertyId == id) return true; return false; }

    /// <summary>A stable small integer for a property name (fast lookups without strings per frame).</summary>
    public static int PropertyToId(string name)
    {
        lock (Ids)
        {
            if (Ids.TryGetValue(name, out int id)) return id;
            id = Names.Count;
            Names.Add(name);
            Ids[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id) { lock (Ids) return id >= 0 && id < Names.Count ? Names[id] : "?"; }

    private static readonly HashSet<string> EngineUniforms = new(StringComparer.Ordinal)
    { "mvp", "matModel", "matNormal", "matView", "matProjection", "_LightDir", "_LightColor", "_Ambient", "_CameraPos", "_Time", "_ShadowColor",
      "_ShadowMap", "_ShadowMatrix", "_ShadowParams" };

    private static Uniform MakeUniform(string type, string name, string? defaultText)
    {
        var u = new Uniform
        {
            Name = name,
            PropertyId = PropertyToId(name),
            Type = type switch
            {
                "float" => UniformType.Float, "vec2" => UniformType.Vec2, "vec3" => UniformType.Vec3, "vec4" => UniformType.Vec4,
                "mat4" => UniformType.Mat4, "sampler2D" => UniformType.Sampler2D, "int" => UniformType.Int, _ => UniformType.Other,
            },
            EngineOwned = EngineUniforms.Contains(name),
        };
        u.Default = name.EndsWith("Color", StringComparison.Ordinal) || name.EndsWith("Colour", StringComparison.Ordinal) ? Vector4.One
            : name.EndsWith("_ST", StringComparison.Ordinal) ? new Vector4(1, 1, 0, 0) : Vector4.Zero;
        if (defaultText != null)
        {
            var parts = defaultText.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var v = new float[4];
            for (int i = 0; i < 4; i++)
                v[i] = i < parts.Length && float.TryParse(parts[i], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) ? f : 0f;
            u.Default = new Vector4(v[0], v[1], v[2], v[3]);
        }
        return u;
    }

    private void Parse()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var src in new[] { VertexSource, FragmentSource })
        {
            foreach (Match m in UniformRx.Matches(src))
                foreach (var name in m.Groups[2].Value.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                    if (seen.Add(name)) _uniforms.Add(MakeUniform(m.Groups[1].Value, name, m.Groups[3].Success ? m.Groups[3].Value : null));
        }
        foreach (var u in _uniforms)
            if (u.Type == UniformType.Sampler2D && seen.Contains(u.Name + "_ST")) u.StId = PropertyToId(u.Name + "_ST");
        var stNames = new HashSet<int>();
        foreach (var u in _uniforms) if (u.StId >= 0) stNames.Add(u.StId);
        MaterialUniforms = _uniforms.Where(u => !u.EngineOwned && !stNames.Contains(u.PropertyId)).ToArray();

        foreach (Match m in DirectiveRx.Matches(FragmentSource))
        {
            string key = m.Groups[1].Value.ToLowerInvariant(), val = m.Groups[2].Value.ToLowerInvariant();
            switch (key)
            {
                case "queue" when int.TryParse(val, out int q): RenderQueue = q; break;
                case "blend": Blend = val switch { "alpha" => BlendMode.Alpha, "additive" => BlendMode.Additive, "multiply" => BlendMode.Multiply, _ => BlendMode.Opaque }; break;
                case "zwrite": ZWrite = val != "off"; break;
                case "ztest": ZTest = val != "off"; break;
                case "cull": Cull = val switch { "off" => CullMode.Off, "front" => CullMode.Front, _ => CullMode.Back }; break;
                case "instancing": SupportsInstancing = val == "on"; break;
            }
        }
    }

    /// <summary>Compiles on first use with a GPU; false when it failed (it is then skipped, not retried).</summary>
    internal bool Bind(IRenderDevice device)
    {
        if (_device != device) { _device = device; _id = 0; _failed = false; }
        if (_id == 0 && !_failed)
        {
            _id = device.CreateShader(VertexSource, FragmentSource, Name);
            if (_id == 0) { _failed = true; return false; }
            FrameStamp = -1;
            foreach (var u in _uniforms)
            {
                u.Location = device.GetUniformLocation(_id, u.Name);
                u.StLocation = u.StId >= 0 ? device.GetUniformLocation(_id, u.Name + "_ST") : -1;
            }
            int L(string n) => _uniforms.FirstOrDefault(x => x.Name == n)?.Location ?? -1;
            LocMvp = L("mvp"); LocModel = L("matModel"); LocNormal = L("matNormal"); LocView = L("matView"); LocProj = L("matProjection");
            LocLightDir = L("_LightDir"); LocLightColor = L("_LightColor"); LocAmbient = L("_Ambient"); LocCameraPos = L("_CameraPos"); LocTime = L("_Time");
            LocShadowColor = L("_ShadowColor");
            LocShadowMap = L("_ShadowMap"); LocShadowMatrix = L("_ShadowMatrix"); LocShadowParams = L("_ShadowParams");
        }
        if (_id == 0) return false;
        device.UseShader(_id);
        return true;
    }

    public void Dispose()
    {
        _instanced?.Dispose();
        if (_device != null && _device == Graphics.Device && _id != 0) _device.DestroyShader(_id);
        _id = 0;
        _device = null;
        GC.SuppressFinalize(this);
    }

    ~Shader()
    {
        if (_device != null) GpuReleaseQueue.Shader(_device, _id);
    }

    // ---- loading ---------------------------------------------------------------------------------------

    /// <summary>Loads content/Shaders/NAME.vs + NAME.fs (cached). A missing or broken shader logs an error and
    /// yields a magenta stand-in so the object stays visible.</summary>
    public static Shader Find(string name)
    {
        var path = name.Contains('/') ? name : "Shaders/" + name;
        if (Runtime.HasCurrent)
        {
            var s = Runtime.Current.Resources.Load<Shader>(path);
            if (s != null) return s;
        }
        return Fallback;
    }

    private static Shader? _fallback;
    internal static Shader Fallback => _fallback ??= new Shader("Fallback",
        "#version 330\nin vec3 vertexPosition;\nuniform mat4 mvp;\nvoid main(){ gl_Position = mvp*vec4(vertexPosition,1.0); }\n",
        "#version 330\nout vec4 finalColor;\nvoid main(){ finalColor = vec4(1.0,0.0,1.0,1.0); }\n");

    /// <summary>Registers the NAME.vs + NAME.fs loader with a resource store.</summary>
    public static void RegisterLoader(ResourceStore store)
    {
        store.RegisterLoader<Shader>(new[] { ".vs" }, (full, resPath) =>
        {
            var fs = Path.ChangeExtension(full, ".fs");
            if (!File.Exists(fs)) throw new FileNotFoundException($"fragment shader {Path.GetFileName(fs)} is missing next to {Path.GetFileName(full)}");
            var folder = Path.GetDirectoryName(full)!;
            return new Shader(Path.GetFileName(resPath),
                ShaderIncludes.Expand(File.ReadAllText(full), Path.GetFileName(full), folder),
                ShaderIncludes.Expand(File.ReadAllText(fs), Path.GetFileName(fs), folder));
        });
    }

    public override string ToString() => $"Shader '{Name}'";
}

public enum BlendMode { Opaque, Alpha, Additive, Multiply }

/// <summary>Draw order buckets: lower queues draw first; from <see cref="TransparentStart"/> up, back to front.</summary>
public static class RenderQueues
{
    public const int Background = 1000;
    public const int Geometry = 2000;
    public const int AlphaTest = 2450;
    public const int TransparentStart = 2500;
    public const int Transparent = 3000;
    public const int Overlay = 4000;
}
