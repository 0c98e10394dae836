/*
 * Models GPU state in memory: textures, targets, shader programs and meshes sit in dictionaries
 * keyed by ids from one shared counter, and Counts is told as they come and go. Calls such as
 * SetTarget, UseShader, SetUniform and SetRenderState only change the current state, and a mesh
 * draw then freezes that state into an entry of Draws, so state has to be set before the draw it
 * should affect. Pass-level calls append text to Events instead. Clear, Resolve, UpdateTexture and
 * ReadTexture work on the stored texture bytes, which is what makes read-backs meaningful. Nothing
 * is locked, in line with the interface's main-thread rule.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A GPU that draws nothing and writes down what it was asked to do, so the renderer's passes (culling,
/// sort order, shadows, render textures) run and can be checked without a window. Ids are handed out
/// like a real device's; textures keep their pixels and a colour clear fills its target, so read-backs
/// return what was uploaded or cleared. Every draw call records the bound target, shader, render state,
/// the mesh and a copy of the shader's uniforms at that moment.
/// </summary>
internal sealed class RecordingRenderDevice : IRenderDevice
{
    /// <summary>One mesh draw as the device saw it.</summary>
    public sealed record DrawCall(
        uint Framebuffer,
        string Shader,
        Mesh? Mesh,
        BlendMode Blend,
        bool DepthTest,
        bool DepthWrite,
        CullMode Cull,
        bool SingleCover,
        bool DepthBias,
        IReadOnlyDictionary<string, object> Uniforms)
    {
        /// <summary>The object's world matrix (the <c>matModel</c> uniform), identity when the shader has none.</summary>
        public Matrix4x4 Model => Uniforms.TryGetValue("matModel", out var m) && m is Matrix4x4 mm ? mm : Matrix4x4.Identity;
        /// <summary>
        /// Read from the matrix's fourth row, so a draw whose shader has no matModel value reports
        /// the origin.
        /// </summary>
        public Vector3 Position => Model.Translation;
        /// <summary>For an instanced draw, each copy's world matrix and colour; null for a plain draw.</summary>
        public InstanceData[]? Instances { get; init; }
        /// <summary>The texture id bound to a sampler, 0 when none.</summary>
        public uint TextureOf(string sampler) => Uniforms.TryGetValue(sampler, out var t) && t is uint id ? id : 0;
    }

    private sealed class TextureData
    {
        public int Width, Height;
        public TextureFormat Format;
        /// <summary>
        /// Tightly packed rows, bottom row first, Width * Height * bytes per pixel long; depth
        /// textures keep it empty.
        /// </summary>
        public byte[] Pixels = Array.Empty<byte>();
        public bool IsDepth;
    }

    /// <summary>
    /// Locations and Names are inverse maps and must be filled together, as GetUniformLocation
    /// does. Values is keyed by uniform name and belongs to the program, so a uniform keeps its
    /// value while other shaders are in use, as in GL.
    /// </summary>
    private sealed class ShaderProgram
    {
        public string Name = "";
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        public readonly Dictionary<int, string> Names = new();
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
    }

    private readonly Dictionary<uint, TextureData> _textures = new();
    /// <summary>
    /// Color or Depth is 0 when the target has none. The window, framebuffer 0, has no entry, so
    /// lookups for it fail and pixel work on it is skipped.
    /// </summary>
    private readonly Dictionary<uint, (uint Color, uint Depth, int Width, int Height)> _targets = new();
    private readonly Dictionary<uint, ShaderProgram> _programs = new();
    // Weakly: like a real GPU buffer, an upload must not keep its mesh alive.
    private readonly Dictionary<uint, WeakReference<Mesh>> _meshes = new();

    public GpuResourceCounts Counts { get; } = new();
    /// <summary>
    /// Starts at 1 because 0 means "none" for textures and meshes and "the window" for
    /// framebuffers. All resource kinds draw from it, so a texture and a framebuffer never share an
    /// id: a first render target with depth gets framebuffer 1, colour 2 and depth 3.
    /// </summary>
    private uint _nextId = 1;
    /// <summary>
    /// Null while no known shader is in use; uniforms set then are dropped, and draws record an
    /// empty shader name with no uniforms.
    /// </summary>
    private ShaderProgram? _program;
    private uint _framebuffer;
    private BlendMode _blend;
    private bool _depthTest, _depthWrite, _singleCover, _depthBias;
    private CullMode _cull;

    public RecordingRenderDevice(int screenWidth = 540, int screenHeight = 960)
    {
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
    }

    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }

    /// <summary>Every mesh draw in order.</summary>
    public List<DrawCall> Draws { get; } = new();
    /// <summary>A readable line per pass-level call (targets, clears, 3D begin and end, resolves, covers), in order.</summary>
    public List<string> Events { get; } = new();

    /// <summary>Forgets what was recorded (not the resources).</summary>
    public void ClearLog() { Draws.Clear(); Events.Clear(); }

    /// <summary>
    /// Includes the colour textures of render targets and the depth textures of shadow targets, not
    /// just those made by CreateTexture.
    /// </summary>
    public int LiveTextures => _textures.Count;
    public int LiveTargets => _targets.Count;
    /// <summary>
    /// True only for a shadow target's depth. The depth id of an ordinary render target has no
    /// texture entry, so it gives false here.
    /// </summary>
    public bool IsDepthTexture(uint id) => _textures.TryGetValue(id, out var t) && t.IsDepth;
    /// <summary>The colour texture of a framebuffer, 0 when unknown.</summary>
    public uint ColorOf(uint framebuffer) => _targets.TryGetValue(framebuffer, out var t) ? t.Color : 0;
    public uint DepthOf(uint framebuffer) => _targets.TryGetValue(framebuffer, out var t) ? t.Depth : 0;

    // ---- textures and targets ----------------------------------------------------------------------------

    private static int BytesPerPixel(TextureFormat f) => f switch { TextureFormat.RgbaFloat => 16, TextureFormat.Alpha8 => 1, _ => 4 };

    /// <summary>
    /// Leaves Counts alone, so that a texture owned by a target is counted once, with its target;
    /// CreateTexture does its own counting.
    /// </summary>
    private uint AddTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels, bool depth = false)
    {
        uint id = _nextId++;
        var data = new byte[depth ? 0 : width * height * BytesPerPixel(format)];
        // All or nothing: input shorter than the texture is not copied in part but leaves it
        // zeroed, which is how render targets, passing an empty span, start out. Extra bytes are
        // ignored.
        if (!depth && pixels.Length >= data.Length) pixels[..data.Length].CopyTo(data);
        _textures[id] = new TextureData { Width = width, Height = height, Format = format, Pixels = data, IsDepth = depth };
        return id;
    }

    public uint CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels, FilterMode filter, WrapMode wrap)
    {
        uint id = AddTexture(width, height, format, pixels);
        Counts.TextureCreated(id, GpuResourceCounts.BytesOf(width, height, format));
        return id;
    }

    public void UpdateTexture(uint id, int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels)
    {
        // An update must match the stored size exactly; an unknown id or another size changes
        // nothing.
        if (!_textures.TryGetValue(id, out var t) || t.Width != width || t.Height != height) return;
        if (pixels.Length >= t.Pixels.Length) pixels[..t.Pixels.Length].CopyTo(t.Pixels);
    }

    public void SetTextureSampling(uint id, FilterMode filter, WrapMode wrap) { }
    public void DestroyTexture(uint id)
    {
        _textures.Remove(id);
        Counts.TextureDestroyed(id);
    }

    public GpuRenderTarget CreateRenderTarget(int width, int height, TextureFormat format, bool depth, FilterMode filter, WrapMode wrap)
    {
        uint fbo = _nextId++;
        uint color = AddTexture(width, height, format, ReadOnlySpan<byte>.Empty);
        // Only an id is reserved, with no texture behind it, as this depth is a renderbuffer that
        // cannot be sampled.
        uint depthId = depth ? _nextId++ : 0;
        _targets[fbo] = (color, depthId, width, height);
        Counts.TargetCreated(fbo, GpuResourceCounts.BytesOf(width, height, format));
        Events.Add($"create target {fbo} {width}x{height}{(depth ? " depth" : "")}");
        return new GpuRenderTarget(fbo, color, depthId);
    }

    public GpuRenderTarget CreateShadowTarget(int width, int height)
    {
        uint fbo = _nextId++;
        uint depth = AddTexture(width, height, TextureFormat.Rgba8, ReadOnlySpan<byte>.Empty, depth: true);
        _targets[fbo] = (0, depth, width, height);
        // Counted as 4 bytes per pixel, so 1024x1024 adds 4,194,304; the long literal makes the
        // product 64-bit, so large sizes do not overflow int.
        Counts.TargetCreated(fbo, 4L * width * height);
        Events.Add($"create shadow target {fbo} {width}x{height}");
        return new GpuRenderTarget(fbo, 0, depth);
    }

    public void DestroyRenderTarget(GpuRenderTarget target)
    {
        // Removing the entry first makes a second destroy of the same target do nothing, so it is
        // counted and logged once.
        if (!_targets.Remove(target.Framebuffer)) return;
        Counts.TargetDestroyed(target.Framebuffer);
        // Ids of 0 are harmless here, since no texture is ever stored under 0.
        _textures.Remove(target.Color);
        _textures.Remove(target.Depth);
        Events.Add($"destroy target {target.Framebuffer}");
    }

    public void Resolve(uint sourceColor, uint destinationFramebuffer, int width, int height)
    {
        Events.Add($"resolve {sourceColor} -> {destinationFramebuffer}");
        // The event is already logged by now, so a resolve into the window or an unknown id still
        // shows in Events though no pixels change.
        if (!_textures.TryGetValue(sourceColor, out var src) || !_targets.TryGetValue(destinationFramebuffer, out var dst)) return;
        // The filter below averages single bytes, four per pixel, so only RGBA8 to RGBA8 is
        // computed.
        if (!_textures.TryGetValue(dst.Color, out var d) || d.Format != TextureFormat.Rgba8 || src.Format != TextureFormat.Rgba8) return;
        // A box filter of each 2x2 block, as the real resolve of a twice-as-large source.
        int sx = Math.Max(1, src.Width / Math.Max(1, width)), sy = Math.Max(1, src.Height / Math.Max(1, height));
        for (int y = 0; y < d.Height; y++)
            for (int x = 0; x < d.Width; x++)
                for (int c = 0; c < 4; c++)
                {
                    int sum = 0, n = 0;
                    for (int j = 0; j < sy; j++)
                        for (int i = 0; i < sx; i++)
                        {
                            int px = x * sx + i, py = y * sy + j;
                            // Source pixels past the edge are left out of both sum and count, so
                            // edge blocks average only what exists; a block wholly outside has n =
                            // 0 and becomes 0.
                            if (px >= src.Width || py >= src.Height) continue;
                            sum += src.Pixels[(py * src.Width + px) * 4 + c];
                            n++;
                        }
                    // Adding n / 2 rounds to nearest instead of down: a sum of 10 over 4 pixels
                    // gives (10 + 2) / 4 = 3, where plain division gives 2.
                    d.Pixels[(y * d.Width + x) * 4 + c] = (byte)(n == 0 ? 0 : (sum + n / 2) / n);
                }
    }

    public void ReadTexture(uint id, int width, int height, TextureFormat format, Span<byte> destination)
    {
        int size = width * height * BytesPerPixel(format);
        if (destination.Length < size) return;
        // Matched on total byte count, so an unknown id, a depth texture or a different size reads
        // as zeros. A destination that is too small was already left untouched above.
        if (_textures.TryGetValue(id, out var t) && t.Pixels.Length == size) t.Pixels.CopyTo(destination);
        else destination[..size].Clear();
    }

    /// <summary>
    /// Window pixels are not kept, so this reads as zeros, limited to the destination's length.
    /// </summary>
    public void ReadScreen(Span<byte> destination, int width, int height) => destination[..Math.Min(destination.Length, width * height * 4)].Clear();

    // ---- meshes --------------------------------------------------------------------------------------------

    public void UploadMesh(ref GpuMesh gpu, Mesh mesh)
    {
        // A mesh uploaded again keeps its id and is counted once; only the first upload, with Vao
        // still 0, allocates.
        if (gpu.Vao == 0)
        {
            gpu.Vao = _nextId++;
            Counts.MeshCreated(0);
        }
        _meshes[gpu.Vao] = new WeakReference<Mesh>(mesh);
        gpu.Indexed = mesh.UsesIndexBuffer;
        gpu.VertexCapacity = mesh.VertexCount;
        gpu.IndexCapacity = mesh.IndexCount;
        gpu.DrawCount = mesh.IndexCount; // indexed, or expanded to one vertex per index
    }

    public void DestroyMesh(ref GpuMesh gpu)
    {
        // Remove fails for a mesh never uploaded or already destroyed, which keeps the count
        // right. Resetting gpu then puts Vao back to 0, so later draws are skipped and a new
        // upload gets a fresh id.
        if (_meshes.Remove(gpu.Vao)) Counts.MeshDestroyed(0);
        gpu = default;
    }

    // ---- shaders -------------------------------------------------------------------------------------------

    public uint CreateShader(string vertexSource, string fragmentSource, string name)
    {
        uint id = _nextId++;
        _programs[id] = new ShaderProgram { Name = name };
        Counts.ShaderCreated();
        return id;
    }

    public int GetUniformLocation(uint shader, string name)
    {
        // -1 is returned only for an unknown shader. The sources are not parsed, so any name asked
        // for gets a location, even one the shader does not declare.
        if (!_programs.TryGetValue(shader, out var p)) return -1;
        if (!p.Locations.TryGetValue(name, out int loc))
        {
            // Entries are never removed, so the count before adding is the next free location: 0,
            // 1, 2 and so on.
            loc = p.Locations.Count;
            p.Locations[name] = loc;
            p.Names[loc] = name;
        }
        return loc;
    }

    public void DestroyShader(uint shader)
    {
        if (_programs.Remove(shader)) Counts.ShaderDestroyed();
    }

    // ---- passes ----------------------------------------------------------------------------------------------

    public void SetTarget(uint framebuffer, int targetWidth, int targetHeight, int vx, int vy, int vw, int vh)
    {
        _framebuffer = framebuffer;
        // Binding a target ends single cover without logging "cover off"; blend, depth, cull and
        // bias state carry over.
        _singleCover = false;
        Events.Add($"target {framebuffer} {vw}x{vh}");
    }

    public void SetOrtho2D(float width, float height) { }

    public void Clear(Color? color, bool depth, int vx, int vy, int vw, int vh)
    {
        Events.Add(color is Color c ? $"clear {_framebuffer} {c.ToHex()}" : $"clear {_framebuffer} depth");
        // Only a colour clear touches pixels, and only where the bound target has a colour
        // texture; the window and shadow targets stop here or at the next check.
        if (color is not Color fill || !_targets.TryGetValue(_framebuffer, out var t)) return;
        if (!_textures.TryGetValue(t.Color, out var tex) || tex.Format != TextureFormat.Rgba8) return;
        byte r = Color.ToByte(fill.R), g = Color.ToByte(fill.G), b = Color.ToByte(fill.B), a = Color.ToByte(fill.A);
        // The viewport is clipped to the texture, so one reaching outside is fine. Rows are
        // flipped on writing: in a 4x4 texture, viewport pixel (0, 0) lands at byte (3 * 4 + 0) *
        // 4 = 48, the start of the last stored row.
        for (int y = Math.Max(0, vy); y < Math.Min(tex.Height, vy + vh); y++)
            for (int x = Math.Max(0, vx); x < Math.Min(tex.Width, vx + vw); x++)
            {
                // Viewports are top-left origin, pixels bottom row first.
                int i = ((tex.Height - 1 - y) * tex.Width + x) * 4;
                tex.Pixels[i] = r; tex.Pixels[i + 1] = g; tex.Pixels[i + 2] = b; tex.Pixels[i + 3] = a;
            }
    }

    public void Begin3D(in Matrix4x4 view, in Matrix4x4 projection) => Events.Add($"begin3d {_framebuffer}");
    public void End3D() => Events.Add($"end3d {_framebuffer}");

    // ---- drawing ---------------------------------------------------------------------------------------------

    public void UseShader(uint shader) => _program = _programs.GetValueOrDefault(shader);

    /// <summary>
    /// Locations are resolved against the shader in use, so UseShader must come first. A location
    /// of -1 or one never handed out is ignored, as GL ignores -1.
    /// </summary>
    private void Set(int location, object value)
    {
        if (location < 0 || _program == null || !_program.Names.TryGetValue(location, out var name)) return;
        _program.Values[name] = value;
    }

    public void SetUniform(int location, float value) => Set(location, value);
    public void SetUniform(int location, Vector4 value) => Set(location, value);
    public void SetUniform(int location, Vector2 value) => Set(location, value);
    public void SetUniform(int location, Vector3 value) => Set(location, value);
    public void SetUniform(int location, in Matrix4x4 value) => Set(location, value);
    /// <summary>
    /// Stored as a uint, the type DrawCall.TextureOf tests for; the texture unit is not recorded.
    /// </summary>
    public void SetUniformTexture(int location, int unit, uint texture) => Set(location, texture);

    public void SetRenderState(BlendMode blend, bool depthTest, bool depthWrite, CullMode cull)
    {
        _blend = blend; _depthTest = depthTest; _depthWrite = depthWrite; _cull = cull;
    }

    /// <summary>
    /// Stays in force across target changes until switched off.
    /// </summary>
    public void SetDepthBias(bool enabled) => _depthBias = enabled;

    public void DrawMesh(in GpuMesh gpu, int indexStart, int indexCount)
    {
        if (gpu.Vao == 0) return;
        var p = _program;
        // The uniforms are copied because Values is reused: without it, setting matModel for the
        // next object would also change the draws already recorded. The index range is not kept,
        // so draws of different parts of a mesh look alike here.
        Draws.Add(new DrawCall(_framebuffer, p?.Name ?? "", DrawnMesh(gpu.Vao), _blend, _depthTest, _depthWrite, _cull,
            _singleCover, _depthBias, p == null ? new Dictionary<string, object>() : new Dictionary<string, object>(p.Values, StringComparer.Ordinal)));
    }

    /// <summary>
    /// Null once the mesh was destroyed or garbage collected. A recorded DrawCall holds the mesh
    /// strongly, though, so it stays alive until the log is cleared.
    /// </summary>
    private Mesh? DrawnMesh(uint vao) => _meshes.TryGetValue(vao, out var uploaded) && uploaded.TryGetTarget(out var mesh) ? mesh : null;

    public void CopyDepth(GpuRenderTarget from, GpuRenderTarget to, int x, int y, int width, int height) =>
        Events.Add($"copy depth {from.Framebuffer} -> {to.Framebuffer} {width}x{height} at {x},{y}");

    public void DrawMeshInstanced(in GpuMesh gpu, int indexStart, int indexCount, ReadOnlySpan<InstanceData> instances)
    {
        if (gpu.Vao == 0 || instances.IsEmpty) return;
        var p = _program;
        // One entry however many copies: 50 instances add one DrawCall with 50 Instances. The span
        // is copied because it cannot be stored and the caller may refill its buffer.
        Draws.Add(new DrawCall(_framebuffer, p?.Name ?? "", DrawnMesh(gpu.Vao), _blend, _depthTest, _depthWrite, _cull,
            _singleCover, _depthBias, p == null ? new Dictionary<string, object>() : new Dictionary<string, object>(p.Values, StringComparer.Ordinal))
        { Instances = instances.ToArray() });
    }

    public void BeginSingleCover(int vx, int vy, int vw, int vh) { _singleCover = true; Events.Add("cover on"); }
    /// <summary>
    /// Logs only when cover is on, so an extra call, or one after SetTarget already ended it,
    /// leaves no event.
    /// </summary>
    public void EndSingleCover() { if (_singleCover) Events.Add("cover off"); _singleCover = false; }
    public void EndShader() => _program = null;

    // ---- 2D --------------------------------------------------------------------------------------------------

    /// <summary>2D quads drawn (they go to the batch; only the count is kept).</summary>
    public int Quads { get; private set; }

    /// <summary>
    /// ClearLog does not reset this count, so measure a frame by the difference before and after.
    /// </summary>
    public void Quad2D(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color tint) => Quads++;
    public void SetScissor(int x, int y, int w, int h, bool enabled) { }
    public void Flush2D() { }

    /// <summary>
    /// Returns to the window without an event; the shader, render state and depth bias stay as they
    /// were.
    /// </summary>
    public void RestoreScreen2D()
    {
        _framebuffer = 0;
        _singleCover = false;
    }
}
