/*
 * Carries out the engine's texture, mesh, shader, render target and drawing requests through rlgl,
 * with RaylibGl filling in stencil and shadow map calls. SetTarget chooses where drawing goes and
 * records the framebuffer, its size and the viewport, which later calls use to flip y and to put
 * state back. 3D work runs between Begin3D and End3D: a shader is put in use, uniforms and render
 * state are set, then meshes are drawn. 2D quads only queue up, so methods that change what the
 * queue would be drawn with send it off first. The platform brackets each frame with BeginFrame
 * and EndFrame.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Backend.Raylib;

/// <summary>
/// The GPU over raylib's rlgl layer (OpenGL 3.3). Meshes are drawn with our own vertex arrays and
/// shaders rather than raylib's Material/DrawMesh, so any named texture uniform can be bound.
/// Matrices arrive as System.Numerics (row-vector) and are transposed here for GL.
/// 2D quads go through rlgl's batch; anything that changes GL state flushes the batch first.
/// </summary>
internal sealed unsafe class RaylibRenderDevice : IRenderDevice
{
    // GL enums rlgl takes as plain ints.
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int TexMagFilter = 0x2800, TexMinFilter = 0x2801, TexWrapS = 0x2802, TexWrapT = 0x2803;
    private const int Nearest = 0x2600, Linear = 0x2601, LinearMipLinear = 0x2703;
    private const int Repeat = 0x2901, ClampToEdge = 0x812F, MirroredRepeat = 0x8370;
    /// <summary>
    /// These follow rlgl's own numbering of uniform types, not GL's enum values.
    /// </summary>
    private const int UniformFloat = 0, UniformVec2 = 1, UniformVec3 = 2, UniformVec4 = 3, UniformInt = 4;
    private const int Quads = 7;

    /// <summary>
    /// The framebuffer that SetTarget chose last, 0 for the screen. Methods that bind another one
    /// for a moment use it to return.
    /// </summary>
    private uint _fbo;
    /// <summary>
    /// Size of the current target. The height turns top-left y values into GL's bottom-left ones,
    /// so it must change together with _fbo.
    /// </summary>
    private int _targetW, _targetH;
    /// <summary>
    /// Scratch space reused by mesh uploads. The streams share it one after another, so each must
    /// be uploaded before the next is filled.
    /// </summary>
    private float[] _floats = new float[1024];
    private byte[] _bytes = new byte[1024];
    private ushort[] _shorts = new ushort[1024];

    /// <summary>
    /// Running tally of live GPU resources. Each successful create reports here and its destroy
    /// must report the matching amount, or the totals drift.
    /// </summary>
    public GpuResourceCounts Counts { get; } = new();

    public int ScreenWidth => RL.GetScreenWidth();
    public int ScreenHeight => RL.GetScreenHeight();

    // ---- textures ------------------------------------------------------------------------------------

    private static PixelFormat Fmt(TextureFormat f) => f switch
    {
        TextureFormat.RgbaFloat => PixelFormat.UncompressedR32G32B32A32,
        TextureFormat.Alpha8 => PixelFormat.UncompressedGrayscale,
        _ => PixelFormat.UncompressedR8G8B8A8,
    };
    /// <summary>
    /// Must agree with Fmt: the size checks before native reads and writes rest on it. A 4x4 image
    /// takes 256 bytes as RgbaFloat, 16 as Alpha8 and 64 otherwise.
    /// </summary>
    private static int BytesPerPixel(TextureFormat f) => f switch { TextureFormat.RgbaFloat => 16, TextureFormat.Alpha8 => 1, _ => 4 };

    /// <summary>
    /// Returns 0 on failure, an id the other texture methods ignore and the drawing methods replace
    /// with raylib's default texture. Empty pixels allocate storage without filling it.
    /// </summary>
    public uint CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels, FilterMode filter, WrapMode wrap)
    {
        Rlgl.DrawRenderBatchActive();
        uint id;
        fixed (byte* p = pixels) id = Rlgl.LoadTexture(pixels.IsEmpty ? null : p, width, height, Fmt(format), 1);
        if (id == 0) { Log.Error($"GPU texture {width}x{height} could not be created."); return 0; }
        // One red channel in memory; sampled as white with that value as alpha.
        if (format == TextureFormat.Alpha8) RaylibGl.SwizzleToAlpha(id);
        // Needs the real size here, because Trilinear builds its smaller levels from the pixels
        // just uploaded.
        ApplySampling(id, width, height, format, filter, wrap);
        if (filter == FilterMode.Trilinear) _mipmapped.Add(id);
        // A full mipmap chain adds about a third to the base level, so a base of 300 bytes counts
        // as 300 * 4 / 3 = 400 with Trilinear and 300 * 3 / 3 = 300 without.
        Counts.TextureCreated(id, GpuResourceCounts.BytesOf(width, height, format) * (filter == FilterMode.Trilinear ? 4 : 3) / 3);
        return id;
    }

    public void UpdateTexture(uint id, int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels)
    {
        // The length test keeps the native upload from reading past the end of the span. A short
        // buffer leaves the texture as it was.
        if (id == 0 || pixels.Length < width * height * BytesPerPixel(format)) return;
        Rlgl.DrawRenderBatchActive();
        fixed (byte* p = pixels) Rlgl.UpdateTexture(id, 0, 0, width, height, Fmt(format), p);
        if (_mipmapped.Contains(id))
        {
            int mips = 1;
            Rlgl.GenTextureMipmaps(id, width, height, Fmt(format), &mips); // smaller levels follow the new pixels
        }
    }

    /// <summary>
    /// Ids created with Trilinear, whose smaller levels UpdateTexture has to rebuild. An id must
    /// leave the set on destruction because GL may hand the same number out again.
    /// </summary>
    private readonly HashSet<uint> _mipmapped = new();

    public void SetTextureSampling(uint id, FilterMode filter, WrapMode wrap)
    {
        if (id == 0) return;
        Rlgl.DrawRenderBatchActive();
        // No size is known here, so no mipmaps can be built and Trilinear is applied as Bilinear.
        ApplySampling(id, 0, 0, TextureFormat.Rgba8, filter == FilterMode.Trilinear ? FilterMode.Bilinear : filter, wrap);
    }

    /// <summary>
    /// A width of 0 means that no mipmaps are to be made, which is how render targets and later
    /// sampling changes call it.
    /// </summary>
    private static void ApplySampling(uint id, int w, int h, TextureFormat format, FilterMode filter, WrapMode wrap)
    {
        int mag = filter == FilterMode.Point ? Nearest : Linear;
        int min = mag;
        if (filter == FilterMode.Trilinear && w > 0)
        {
            int mips = 1;
            Rlgl.GenTextureMipmaps(id, w, h, Fmt(format), &mips);
            // A mipmap filter on a texture without its smaller levels makes the texture incomplete
            // in GL. A 256x256 image gets 9 levels and switches to the mipmap filter; a 1x1 image
            // has just one and stays with plain linear.
            if (mips > 1) min = LinearMipLinear;
        }
        int wr = wrap switch { WrapMode.Repeat => Repeat, WrapMode.Mirror => MirroredRepeat, _ => ClampToEdge };
        Rlgl.TextureParameters(id, TexMagFilter, mag);
        Rlgl.TextureParameters(id, TexMinFilter, min);
        Rlgl.TextureParameters(id, TexWrapS, wr);
        Rlgl.TextureParameters(id, TexWrapT, wr);
    }

    public void DestroyTexture(uint id)
    {
        if (id == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.UnloadTexture(id);
        _mipmapped.Remove(id);
        Counts.TextureDestroyed(id);
    }

    // ---- render targets ----------------------------------------------------------------------------------

    public GpuRenderTarget CreateRenderTarget(int width, int height, TextureFormat format, bool depth, FilterMode filter, WrapMode wrap)
    {
        // Leaves the current target and viewport as they were, so it can be called between draws.
        // Returns a default target with framebuffer 0 when no framebuffer can be made.
        Rlgl.DrawRenderBatchActive();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { Log.Error($"Render target {width}x{height} could not be created."); return default; }
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, width, height, Fmt(format), 1);
        // The target's contents change as it is drawn to and nothing rebuilds smaller levels, so
        // Trilinear becomes Bilinear.
        ApplySampling(color, 0, 0, format, filter == FilterMode.Trilinear ? FilterMode.Bilinear : filter, wrap);
        // Passing true asks for a renderbuffer, which can be tested against but not sampled.
        // CreateShadowTarget passes false to get a texture instead.
        uint depthId = depth ? Rlgl.LoadTextureDepth(width, height, true) : 0;
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (depth) Rlgl.FramebufferAttach(fbo, depthId, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        // An incomplete target is only logged; it is still returned and counted, and is destroyed
        // like any other.
        if (!Rlgl.FramebufferComplete(fbo)) Log.Error($"Render target {width}x{height} ({format}) is incomplete on this GPU.");
        // A new target starts transparent black.
        Rlgl.Viewport(0, 0, width, height);
        // A GL clear obeys the scissor and the colour and depth masks, so leftovers from earlier
        // drawing must not limit this one.
        Rlgl.DisableScissorTest();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.EnableDepthMask();
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        // Put back whatever was bound.
        BindFramebuffer(_fbo);
        // The stored viewport has a top-left origin and GL's a bottom-left one. With a target
        // height of 800, y 50 and height 600, GL's y is 800 - 50 - 600 = 150.
        Rlgl.Viewport(_vx, _targetH - _vy - _vh, _vw, _vh);
        Counts.TargetCreated(fbo, GpuResourceCounts.BytesOf(width, height, format) + (depth ? 4L * width * height : 0));
        return new GpuRenderTarget(fbo, color, depthId);
    }

    /// <summary>
    /// Makes a depth-only target whose depth texture shaders can sample. On missing GL calls or any
    /// failure it returns a default target, and the caller recognises that by framebuffer 0.
    /// </summary>
    public GpuRenderTarget CreateShadowTarget(int width, int height)
    {
        RaylibGl.Load();
        if (!RaylibGl.HasShadowMaps) return default;
        Rlgl.DrawRenderBatchActive();
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        if (depth == 0) { Log.Warning($"A {width}x{height} shadow map could not be created; shadows fall back to the ground plane."); return default; }
        // Filtered comparison: one fetch gives a 2x2 percentage-closer result, the base of soft edges.
        Rlgl.EnableTexture(depth);
        // These settings belong to the texture bound just above. The compare mode makes a lookup
        // return the result of testing a reference depth against the stored one, here passing when
        // the reference is less or equal.
        RaylibGl.TexParameter(RaylibGl.Texture2D, RaylibGl.TextureMinFilter, (int)RaylibGl.Linear);
        RaylibGl.TexParameter(RaylibGl.Texture2D, RaylibGl.TextureMagFilter, (int)RaylibGl.Linear);
        RaylibGl.TexParameter(RaylibGl.Texture2D, RaylibGl.TextureWrapS, (int)RaylibGl.ClampToEdge);
        RaylibGl.TexParameter(RaylibGl.Texture2D, RaylibGl.TextureWrapT, (int)RaylibGl.ClampToEdge);
        RaylibGl.TexParameter(RaylibGl.Texture2D, RaylibGl.TextureCompareMode, (int)RaylibGl.CompareRefToTexture);
        RaylibGl.TexParameter(RaylibGl.Texture2D, RaylibGl.TextureCompareFunc, (int)RaylibGl.LessOrEqual);
        Rlgl.DisableTexture();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { Rlgl.UnloadTexture(depth); return default; }
        Rlgl.EnableFramebuffer(fbo);
        // With no colour attachment, drawing and reading colour have to be switched off for this
        // framebuffer, since some drivers otherwise report it as incomplete. The setting is stored
        // in the framebuffer object, so the screen's is untouched.
        RaylibGl.DrawBuffer(RaylibGl.None);
        RaylibGl.ReadBuffer(RaylibGl.None);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        // Return to the current target before looking at the result, so both the failure and the
        // success path leave the right one bound.
        BindFramebuffer(_fbo);
        if (!complete)
        {
            Log.Warning($"A {width}x{height} shadow map is incomplete on this GPU; shadows fall back to the ground plane.");
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return default;
        }
        // Counted at 4 bytes per texel: a 1024x1024 map adds 4,194,304 bytes. The 0 in the result
        // marks that there is no colour texture to unload.
        Counts.TargetCreated(fbo, 4L * width * height);
        return new GpuRenderTarget(fbo, 0, depth);
    }

    /// <summary>
    /// Pushes filled polygons slightly away in depth while a shadow map is drawn, so surfaces do
    /// not shadow themselves through rounding. The bias stays in force until this is called with
    /// false.
    /// </summary>
    public void SetDepthBias(bool enabled)
    {
        RaylibGl.Load();
        if (!RaylibGl.HasShadowMaps) return;
        if (enabled) { RaylibGl.Enable(RaylibGl.PolygonOffsetFill); RaylibGl.PolygonOffset(1.5f, 2f); }
        else RaylibGl.Disable(RaylibGl.PolygonOffsetFill);
    }

    /// <summary>
    /// Copies one rectangle of depth to the same place in another target, without scaling. The
    /// coordinates go to GL as given, so y counts from the bottom here, unlike in SetTarget and
    /// SetScissor.
    /// </summary>
    public void CopyDepth(GpuRenderTarget from, GpuRenderTarget to, int x, int y, int width, int height)
    {
        if (from.Framebuffer == 0 || to.Framebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
        const int DepthBufferBit = 0x100;
        Rlgl.BindFramebuffer(ReadFramebuffer, from.Framebuffer);
        Rlgl.BindFramebuffer(DrawFramebuffer, to.Framebuffer);
        // The arguments named as sizes receive the far corner, because GL's blit takes two
        // corners: x 10 with width 20 passes 10 and 30.
        BlitFramebuffer(x, y, x + width, y + height, x, y, x + width, y + height, DepthBufferBit);
        // The two binds above split reading and drawing between framebuffers; this joins them
        // again on the current target.
        BindFramebuffer(_fbo);
    }

    // Raylib-cs binds rlBlitFramebuffer without its arguments; this is raylib's own signature.
    [DllImport(Raylib_cs.Raylib.NativeLibName, EntryPoint = "rlBlitFramebuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    public void DestroyRenderTarget(GpuRenderTarget target)
    {
        if (target.Framebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        // Deleting the framebuffer in use would leave _fbo naming a dead object, so drawing moves
        // to the screen first.
        if (_fbo == target.Framebuffer) RestoreScreen2D();
        // rlUnloadFramebuffer also deletes the attached depth renderbuffer/texture.
        Rlgl.UnloadFramebuffer(target.Framebuffer);
        // Shadow targets have no colour texture, so this is 0 for them.
        if (target.Color != 0) Rlgl.UnloadTexture(target.Color);
        Counts.TargetDestroyed(target.Framebuffer);
    }

    /// <summary>
    /// Draws the source colour over the whole destination framebuffer as one quad, then returns to
    /// the previous target, viewport and scissor. Does nothing when either id is 0.
    /// </summary>
    public void Resolve(uint sourceColor, uint destinationFramebuffer, int width, int height)
    {
        if (sourceColor == 0 || destinationFramebuffer == 0) return;
        Rlgl.DrawRenderBatchActive();
        // SetTarget overwrites these fields and switches the scissor off, so they must be copied
        // before it runs.
        uint fbo = _fbo; int tw = _targetW, th = _targetH, vx = _vx, vy = _vy, vw = _vw, vh = _vh;
        bool scissorOn = _scissorOn; var scissor = _scissor;
        SetTarget(destinationFramebuffer, width, height, 0, 0, width, height);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableColorBlend(); // a copy: alpha included
        // The top-left corner gets v = 1 because GL keeps the bottom row of a texture at v = 0, so
        // the copy comes out upright.
        Quad2D(sourceColor, new Vector2(0, 0), new Vector2(0, height), new Vector2(width, height), new Vector2(width, 0),
            new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), Engine.Color.White);
        // The quad is only queued so far. It must be drawn while blending is off and the
        // destination is still bound.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        // Blending was changed behind SetRenderState's back. The value -1 marks the remembered
        // mode as unknown, so the next call there sends its mode again.
        _blend = (Engine.Rendering.BlendMode)(-1);
        SetTarget(fbo, tw, th, vx, vy, vw, vh);
        if (scissorOn) SetScissor(scissor.X, scissor.Y, scissor.W, scissor.H, true);
    }

    /// <summary>
    /// Changes only the units of 2D coordinates, not the viewport: 540 by 960 units stretch over
    /// whatever area SetTarget chose. SetTarget and End3D go back to one unit per viewport pixel.
    /// </summary>
    public void SetOrtho2D(float width, float height)
    {
        Rlgl.DrawRenderBatchActive();
        Ortho2D(width, height);
    }

    // 2D pixels with the origin at the top left.
    private static void Ortho2D(float width, float height)
    {
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    public void ReadTexture(uint id, int width, int height, TextureFormat format, Span<byte> destination)
    {
        int size = width * height * BytesPerPixel(format);
        // A destination that is too small is left untouched, whereas a failed read below fills it
        // with zeros.
        if (id == 0 || destination.Length < size) return;
        Rlgl.DrawRenderBatchActive();
        void* data = Rlgl.ReadTexturePixels(id, width, height, Fmt(format));
        if (data == null) { destination[..size].Clear(); return; }
        new ReadOnlySpan<byte>(data, size).CopyTo(destination);
        // raylib allocated this memory, so it has to be freed by raylib too.
        RL.MemFree(data);
    }

    /// <summary>
    /// Delivers rows bottom first, 4 bytes per pixel. The destination stays untouched when it is
    /// too small or when the read fails.
    /// </summary>
    public void ReadScreen(Span<byte> destination, int width, int height)
    {
        int size = width * height * 4;
        if (destination.Length < size) return;
        Rlgl.DrawRenderBatchActive();
        byte* data = Rlgl.ReadScreenPixels(width, height); // rows come top first
        if (data == null) return;
        int stride = width * 4;
        // Turns the rows over: with a height of 4, output row 0 comes from source row 3 and output
        // row 3 from source row 0.
        for (int y = 0; y < height; y++)
            new ReadOnlySpan<byte>(data + (height - 1 - y) * stride, stride).CopyTo(destination.Slice(y * stride, stride));
        RL.MemFree(data);
    }

    // ---- meshes ----------------------------------------------------------------------------------------

    public void UploadMesh(ref GpuMesh gpu, Mesh mesh)
    {
        // Brings the GPU copy in line with the mesh, sending only the streams marked dirty when
        // the existing buffers still fit. It reads mesh.Dirty without resetting it.
        Rlgl.DrawRenderBatchActive();
        bool indexed = mesh.UsesIndexBuffer;
        // Number of vertices sent. Without an index buffer each index becomes a vertex of its own:
        // a quad with 4 vertices and 6 indices sends 4 vertices and 6 indices when indexed, 6
        // vertices and no indices otherwise.
        int n = indexed ? mesh.VertexCount : mesh.IndexCount;
        int idxCount = indexed ? mesh.IndexCount : 0;
        bool recreate = gpu.Vao == 0 || gpu.Indexed != indexed || n > gpu.VertexCapacity || idxCount > gpu.IndexCapacity;
        // New buffers start without content, so each stream must be sent regardless of what the
        // mesh reports as changed.
        var dirty = recreate ? Mesh.MeshDirty.All : mesh.Dirty;
        if (!indexed) dirty = Mesh.MeshDirty.All; // expanded streams depend on the indices
        bool dynamic = mesh.IsDynamic;

        if (recreate)
        {
            // Frees the old buffers and takes their bytes off the tally, which needs the old
            // capacities; it then resets the struct. A mesh that has no vertex array yet passes
            // straight through.
            DestroyMesh(ref gpu);
            // Dynamic meshes get room to grow so edits rarely reallocate.
            int vcap = dynamic ? Math.Max(n, n + n / 2) : n;
            // Half as much again for dynamic meshes: 100 indices reserve 150, so growing to 150
            // reuses the buffer and 151 makes a new one. The Max keeps the real count if the sum
            // overflows.
            int icap = dynamic ? Math.Max(idxCount, idxCount + idxCount / 2) : idxCount;
            // Index buffers hold 16-bit values, so spare room above this limit could not be
            // addressed.
            if (indexed && vcap > Mesh.MaxIndexedVertices) vcap = Mesh.MaxIndexedVertices;
            gpu.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(gpu.Vao);
            // Loading leaves the new buffer bound, and SetVertexAttribute ties its slot to the
            // bound buffer, so each pair must stay together in this order. The slots are 0
            // position, 1 uv, 2 normal and 3 colour, and shaders have to use the same.
            gpu.Positions = Rlgl.LoadVertexBuffer(null, vcap * 12, dynamic);
            Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0); Rlgl.EnableVertexAttribute(0);
            gpu.Uvs = Rlgl.LoadVertexBuffer(null, vcap * 8, dynamic);
            Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0); Rlgl.EnableVertexAttribute(1);
            gpu.Normals = Rlgl.LoadVertexBuffer(null, vcap * 12, dynamic);
            Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 0, 0); Rlgl.EnableVertexAttribute(2);
            gpu.Colors = Rlgl.LoadVertexBuffer(null, vcap * 4, dynamic);
            // Normalised, so a shader sees byte 255 as 1.0.
            Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0); Rlgl.EnableVertexAttribute(3);
            // Made while the vertex array is bound, because GL records the index buffer in it. At
            // least one index is reserved, so an empty mesh still gets a buffer with a size.
            if (indexed) gpu.Indices = Rlgl.LoadVertexBufferElement(null, Math.Max(1, icap) * 2, dynamic);
            Rlgl.DisableVertexArray();
            gpu.VertexCapacity = vcap;
            gpu.IndexCapacity = icap;
            gpu.Indexed = indexed;
            Counts.MeshCreated(GpuResourceCounts.MeshBytesOf(vcap, indexed ? icap : 0));
        }
        // Index uploads bind an element buffer, and a bound vertex array would record that as its
        // own. With none bound, no other mesh's index buffer is replaced.
        Rlgl.DisableVertexArray();

        var idx = mesh.RawIndices;
        if ((dirty & Mesh.MeshDirty.Positions) != 0)
        {
            var f = Floats(n * 3);
            var src = mesh.RawPositions;
            // An indexed mesh copies vertices in order, an expanded one looks each up through the
            // index list. With indices 0, 2, 1 the stream holds vertices 0, 2 and 1.
            for (int i = 0; i < n; i++) { var v = src[indexed ? i : idx[i]]; f[i * 3] = v.X; f[i * 3 + 1] = v.Y; f[i * 3 + 2] = v.Z; }
            // The scratch array may be longer than this mesh and hold old data at its end, so the
            // size comes from n and not from the array's length.
            fixed (float* p = f) Rlgl.UpdateVertexBuffer(gpu.Positions, p, n * 12, 0);
        }
        if ((dirty & Mesh.MeshDirty.Normals) != 0)
        {
            var f = Floats(n * 3);
            var src = mesh.RawNormals;
            bool has = mesh.HasNormals;
            // A mesh without normals gets straight up for every vertex, so the attribute slot
            // still has data to read.
            for (int i = 0; i < n; i++) { var v = has ? src[indexed ? i : idx[i]] : Vector3.UnitY; f[i * 3] = v.X; f[i * 3 + 1] = v.Y; f[i * 3 + 2] = v.Z; }
            fixed (float* p = f) Rlgl.UpdateVertexBuffer(gpu.Normals, p, n * 12, 0);
        }
        if ((dirty & Mesh.MeshDirty.Uvs) != 0)
        {
            var f = Floats(n * 2);
            var src = mesh.RawUvs;
            bool has = mesh.HasUvs;
            for (int i = 0; i < n; i++) { var v = has ? src[indexed ? i : idx[i]] : Vector2.Zero; f[i * 2] = v.X; f[i * 2 + 1] = v.Y; }
            fixed (float* p = f) Rlgl.UpdateVertexBuffer(gpu.Uvs, p, n * 8, 0);
        }
        if ((dirty & Mesh.MeshDirty.Colors) != 0)
        {
            var b = Bytes(n * 4);
            var src = mesh.RawColors;
            bool has = mesh.HasColors;
            for (int i = 0; i < n; i++)
            {
                // White leaves the other colours unchanged where a shader multiplies by the vertex
                // colour.
                var c = has ? src[indexed ? i : idx[i]] : Engine.Color.White;
                b[i * 4] = Engine.Color.ToByte(c.R); b[i * 4 + 1] = Engine.Color.ToByte(c.G); b[i * 4 + 2] = Engine.Color.ToByte(c.B); b[i * 4 + 3] = Engine.Color.ToByte(c.A);
            }
            fixed (byte* p = b) Rlgl.UpdateVertexBuffer(gpu.Colors, p, n * 4, 0);
        }
        if (indexed && (dirty & Mesh.MeshDirty.Indices) != 0 && idxCount > 0)
        {
            var s = Shorts(idxCount);
            // The cast keeps only the low 16 bits, so an indexed mesh must stay within
            // Mesh.MaxIndexedVertices or its triangles would join the wrong vertices.
            for (int i = 0; i < idxCount; i++) s[i] = (ushort)idx[i];
            fixed (ushort* p = s) Rlgl.UpdateVertexBufferElements(gpu.Indices, p, idxCount * 2, 0);
        }
        // The count for this content, not the capacity, which can be larger in a dynamic mesh.
        gpu.DrawCount = indexed ? idxCount : n;
    }

    public void DestroyMesh(ref GpuMesh gpu)
    {
        if (gpu.Vao == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.UnloadVertexArray(gpu.Vao);
        Rlgl.UnloadVertexBuffer(gpu.Positions);
        Rlgl.UnloadVertexBuffer(gpu.Normals);
        Rlgl.UnloadVertexBuffer(gpu.Uvs);
        Rlgl.UnloadVertexBuffer(gpu.Colors);
        if (gpu.Indices != 0) Rlgl.UnloadVertexBuffer(gpu.Indices);
        // Uses the capacities because MeshCreated counted those, and has to run before the struct
        // is reset.
        Counts.MeshDestroyed(GpuResourceCounts.MeshBytesOf(gpu.VertexCapacity, gpu.Indexed ? gpu.IndexCapacity : 0));
        // Clearing the ids makes a second call return at the top and makes UploadMesh build new
        // buffers.
        gpu = default;
    }

    /// <summary>
    /// Grows to at least double, so a slowly growing mesh does not allocate on each upload: a
    /// request for 1100 takes the array from 1024 to 2048. Old contents are not kept.
    /// </summary>
    private float[] Floats(int n) { if (_floats.Length < n) _floats = new float[Math.Max(n, _floats.Length * 2)]; return _floats; }
    private byte[] Bytes(int n) { if (_bytes.Length < n) _bytes = new byte[Math.Max(n, _bytes.Length * 2)]; return _bytes; }
    private ushort[] Shorts(int n) { if (_shorts.Length < n) _shorts = new ushort[Math.Max(n, _shorts.Length * 2)]; return _shorts; }

    // ---- shaders ---------------------------------------------------------------------------------------

    public uint CreateShader(string vertexSource, string fragmentSource, string name)
    {
        Rlgl.DrawRenderBatchActive();
        // GL needs zero-terminated bytes in native memory; the finally block frees both copies on
        // the error path as well.
        var vs = Marshal.StringToCoTaskMemUTF8(vertexSource);
        var fs = Marshal.StringToCoTaskMemUTF8(fragmentSource);
        try
        {
            uint id = Rlgl.LoadShaderCode((sbyte*)vs, (sbyte*)fs);
            // rlgl falls back to its default shader when compiling or linking fails. Handing that
            // id out would hide the error and let a caller own a shader that belongs to raylib, so
            // it becomes 0.
            if (id == 0 || id == Rlgl.GetShaderIdDefault()) { Log.Error($"Shader '{name}' failed to compile or link (see the GL log above)."); return 0; }
            Counts.ShaderCreated();
            return id;
        }
        finally { Marshal.FreeCoTaskMem(vs); Marshal.FreeCoTaskMem(fs); }
    }

    public int GetUniformLocation(uint shader, string name)
    {
        // A location of -1 means not found, for a missing shader as well as a name the shader does
        // not use. The SetUniform methods ignore negative locations, so callers need no check.
        if (shader == 0) return -1;
        var s = Marshal.StringToCoTaskMemUTF8(name);
        try { return Rlgl.GetLocationUniform(shader, (sbyte*)s); }
        finally { Marshal.FreeCoTaskMem(s); }
    }

    public void DestroyShader(uint shader)
    {
        // The default shader is raylib's, which still draws the 2D batch with it.
        if (shader == 0 || shader == Rlgl.GetShaderIdDefault()) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.UnloadShaderProgram(shader);
        Counts.ShaderDestroyed();
    }

    // ---- targets and passes --------------------------------------------------------------------------------

    private int _vx, _vy, _vw, _vh;

    private void BindFramebuffer(uint fbo)
    {
        // rlgl has a separate call for going back to the window's own framebuffer.
        if (fbo == 0) Rlgl.DisableFramebuffer(); else Rlgl.EnableFramebuffer(fbo);
    }

    /// <summary>
    /// Makes a framebuffer current (0 for the screen) and limits drawing to a viewport given from
    /// the top left. It also turns clipping off and sets 2D units to viewport pixels, so a scissor
    /// or SetOrtho2D has to come after it.
    /// </summary>
    public void SetTarget(uint framebuffer, int targetWidth, int targetHeight, int vx, int vy, int vw, int vh)
    {
        // Queued quads belong to the old target, so they must be drawn before the binding changes.
        Rlgl.DrawRenderBatchActive();
        BindFramebuffer(framebuffer);
        _fbo = framebuffer;
        // A clip rectangle belongs to the target it was set for.
        Rlgl.DisableScissorTest();
        _scissorOn = false;
        _targetW = targetWidth; _targetH = targetHeight;
        _vx = vx; _vy = vy; _vw = vw; _vh = vh;
        Rlgl.Viewport(vx, targetHeight - vy - vh, vw, vh);
        // 2D drawing into a target uses its pixels with the origin at the top left.
        Ortho2D(vw, vh);
    }

    public void Clear(Engine.Color? color, bool depth, int vx, int vy, int vw, int vh)
    {
        Rlgl.DrawRenderBatchActive();
        // A GL clear ignores the viewport but obeys the scissor, so the scissor confines it to the
        // given rectangle. It is off afterwards, and a caller that was clipping has to set its
        // clip again.
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(vx, _targetH - vy - vh, vw, vh);
        // With depth writes off, the clear would leave the old depth values in place.
        Rlgl.EnableDepthMask();
        if (color is Engine.Color c)
        {
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.ClearColor(Engine.Color.ToByte(c.R), Engine.Color.ToByte(c.G), Engine.Color.ToByte(c.B), Engine.Color.ToByte(c.A));
        }
        else Rlgl.ColorMask(false, false, false, false); // depth only: what was drawn stays
        RaylibGl.Load();
        if (RaylibGl.Available)
        {
            // Depth and stencil share one buffer: clearing both together is a plain fill, while a later
            // stencil-only clear (the shadow pass) has to keep every depth value.
            RaylibGl.ClearStencil(0);
            RaylibGl.Clear(RaylibGl.ColorBufferBit | RaylibGl.DepthBufferBit | RaylibGl.StencilBufferBit);
            // Only a clear of the screen prepares the stencil that BeginSingleCover uses. After
            // clearing another target this is false, which at worst costs one extra stencil clear.
            _stencilClean = _fbo == 0;
        }
        else Rlgl.ClearScreenBuffers();
        // Undoes the mask of a clear without colour, or later draws would write no colour at all.
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableScissorTest();
        _scissorOn = false;
        _ = depth;
    }

    public void Begin3D(in Matrix4x4 view, in Matrix4x4 projection)
    {
        // The batch is drawn with the matrices current at that moment, so waiting 2D quads must go
        // out before these are replaced.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    public void End3D()
    {
        // Whatever was batched during the 3D pass still needs the 3D matrices and depth test, so
        // it is drawn before they are undone.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // Returns to one unit per viewport pixel, replacing any SetOrtho2D size in force before
        // the pass.
        Ortho2D(_vw, _vh);
    }

    // ---- mesh drawing --------------------------------------------------------------------------------------

    private Engine.Rendering.BlendMode _blend = (Engine.Rendering.BlendMode)(-1);

    /// <summary>
    /// Must come before the SetUniform calls, because GL sets uniforms on the program in use.
    /// </summary>
    public void UseShader(uint shader) => Rlgl.EnableShader(shader);

    public void SetUniform(int location, float value) { if (location >= 0) Rlgl.SetUniform(location, &value, UniformFloat, 1); }
    public void SetUniform(int location, Vector2 value) { if (location >= 0) Rlgl.SetUniform(location, &value, UniformVec2, 1); }
    public void SetUniform(int location, Vector3 value) { if (location >= 0) Rlgl.SetUniform(location, &value, UniformVec3, 1); }
    public void SetUniform(int location, Vector4 value) { if (location >= 0) Rlgl.SetUniform(location, &value, UniformVec4, 1); }
    public void SetUniform(int location, in Matrix4x4 value) { if (location >= 0) Rlgl.SetUniformMatrix(location, Matrix4x4.Transpose(value)); }

    /// <summary>
    /// Binds the texture to a numbered unit and tells the sampler to read that unit, so textures
    /// used together need different units. The chosen unit stays active until EndShader or End3D
    /// returns to 0.
    /// </summary>
    public void SetUniformTexture(int location, int unit, uint texture)
    {
        if (location < 0) return;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        Rlgl.SetUniform(location, &unit, UniformInt, 1);
    }

    public void SetRenderState(Engine.Rendering.BlendMode blend, bool depthTest, bool depthWrite, CullMode cull)
    {
        // Blending is sent only when it differs from the remembered mode; depth and culling are
        // sent on each call. Code that changes blending directly should set _blend to -1, as
        // Resolve does.
        if (blend != _blend)
        {
            _blend = blend;
            switch (blend)
            {
                case Engine.Rendering.BlendMode.Opaque: Rlgl.DisableColorBlend(); break;
                case Engine.Rendering.BlendMode.Additive: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Additive); break;
                case Engine.Rendering.BlendMode.Multiply: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Multiplied); break;
                default: Rlgl.EnableColorBlend(); Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha); break;
            }
        }
        if (depthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (depthWrite) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
        switch (cull)
        {
            case CullMode.Off: Rlgl.DisableBackfaceCulling(); break;
            // rlgl numbers the faces 0 for front and 1 for back, and the named face is the one
            // dropped.
            case CullMode.Front: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(0); break;
            default: Rlgl.EnableBackfaceCulling(); Rlgl.SetCullFace(1); break;
        }
    }

    /// <summary>
    /// The range means the same for both kinds of mesh: an expanded mesh has one vertex per index,
    /// so an index range is also its vertex range.
    /// </summary>
    public void DrawMesh(in GpuMesh gpu, int indexStart, int indexCount)
    {
        if (gpu.Vao == 0) return;
        if (!Rlgl.EnableVertexArray(gpu.Vao)) return;
        if (gpu.Indexed) Rlgl.DrawVertexArrayElements(indexStart, indexCount, null);
        else Rlgl.DrawVertexArray(indexStart, indexCount);
        Rlgl.DisableVertexArray();
    }

    // Copies' data go to a buffer no earlier draw of the frame reads: rewriting one a queued draw still
    // needs would make a software rasteriser finish everything drawn so far first.
    private readonly List<(uint Id, int Bytes)> _instanceBuffers = new();
    /// <summary>
    /// Next slot in the ring of instance buffers. BeginFrame returns it to 0, so each frame starts
    /// with the same buffers and reuses the sizes they have grown to.
    /// </summary>
    private int _nextInstanceBuffer;
    /// <summary>
    /// The 65th instanced draw of a frame comes back to the first buffer, so beyond 64 draws the
    /// rewriting described above can happen again.
    /// </summary>
    private const int MaxInstanceBuffers = 64;

    public void DrawMeshInstanced(in GpuMesh gpu, int indexStart, int indexCount, ReadOnlySpan<InstanceData> instances)
    {
        if (gpu.Vao == 0 || instances.IsEmpty) return;
        int bytes = instances.Length * sizeof(InstanceData);
        uint vbo = InstanceBuffer(bytes);
        // Without a buffer or a vertex array nothing is drawn. The slot taken from the ring stays
        // used up until it comes round again.
        if (vbo == 0 || !Rlgl.EnableVertexArray(gpu.Vao)) return;
        Rlgl.EnableVertexBuffer(vbo);
        fixed (InstanceData* p = instances) Rlgl.UpdateVertexBuffer(vbo, p, bytes, 0);
        // Each copy's data is read as five blocks of four floats at byte offsets 0, 16, 32, 48 and
        // 64. A divisor of 1 moves to the next block once per copy instead of once per vertex.
        for (uint k = 0; k < 5; k++)
        {
            uint loc = InstanceData.FirstLocation + k;
            Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, sizeof(InstanceData), (int)(k * 16));
            Rlgl.EnableVertexAttribute(loc);
            Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        if (gpu.Indexed) Rlgl.DrawVertexArrayElementsInstanced(indexStart, indexCount, null, instances.Length);
        else Rlgl.DrawVertexArrayInstanced(indexStart, indexCount, instances.Length);
        // Plain draws of this mesh read no copies.
        for (uint k = 0; k < 5; k++) Rlgl.DisableVertexAttribute(InstanceData.FirstLocation + k);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
    }

    private uint InstanceBuffer(int bytes)
    {
        int i = _nextInstanceBuffer;
        _nextInstanceBuffer = (_nextInstanceBuffer + 1) % MaxInstanceBuffers;
        // Slots are taken in order from 0, so the index is at most one past the end and a single
        // Add is enough.
        if (i == _instanceBuffers.Count) _instanceBuffers.Add((0, 0));
        var (id, size) = _instanceBuffers[i];
        if (size < bytes)
        {
            if (id != 0) Rlgl.UnloadVertexBuffer(id);
            // At least doubling keeps reallocations rare: a 1000-byte buffer asked for 1200
            // becomes 2000, and asked for 5000 becomes 5000.
            size = Math.Max(bytes, size * 2);
            id = Rlgl.LoadVertexBuffer(null, size, true);
            _instanceBuffers[i] = (id, size);
        }
        return id;
    }

    /// <summary>
    /// From here to EndSingleCover each screen pixel is drawn at most once, so overlapping
    /// see-through shapes such as shadows do not darken twice. Without stencil calls, or in a
    /// render target, it does nothing and overlaps blend as usual.
    /// </summary>
    public void BeginSingleCover(int vx, int vy, int vw, int vh)
    {
        RaylibGl.Load();
        if (!RaylibGl.Available || _fbo != 0) return; // our render targets carry no stencil
        Rlgl.DrawRenderBatchActive();
        // Clear already emptied the stencil for the first pass after it. Later passes find counts
        // left by the one before and must clear for themselves.
        if (!_stencilClean)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(vx, _targetH - vy - vh, vw, vh);
            RaylibGl.ClearStencil(0);
            RaylibGl.Clear(RaylibGl.StencilBufferBit);
            Rlgl.DisableScissorTest();
        }
        _stencilClean = false;
        RaylibGl.Enable(RaylibGl.StencilTest);
        // A pixel passes only while its count is 0. The first fragment to pass the depth test
        // raises it to 1, and a second finds 1 and is rejected. A fragment that fails the depth
        // test leaves 0, so a later one can still draw there.
        RaylibGl.StencilFunc(RaylibGl.Equal, 0, 0xFF);
        RaylibGl.StencilOp(RaylibGl.Keep, RaylibGl.Keep, RaylibGl.Incr);
        _stencil = true;
    }

    public void EndSingleCover()
    {
        // Does nothing when BeginSingleCover did not start a pass, so callers can pair the two
        // without checking.
        if (!_stencil) return;
        _stencil = false;
        RaylibGl.Disable(RaylibGl.StencilTest);
    }

    private bool _stencil;
    private bool _stencilClean; // the screen's stencil was cleared with depth and no cover pass has used it since

    public void EndShader()
    {
        // Hands drawing back to rlgl's own shader and texture unit 0. Blend, depth and cull state
        // stay as they are, unlike after End3D.
        Rlgl.DisableShader();
        Rlgl.ActiveTextureSlot(0);
    }

    // ---- 2D -----------------------------------------------------------------------------------------------

    public void Quad2D(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Engine.Color tint)
    {
        // Texture 0 means plain colour: raylib's default texture is a single white pixel, so the
        // tint comes through unchanged.
        Rlgl.SetTexture(texture == 0 ? Rlgl.GetTextureIdDefault() : texture);
        Rlgl.Begin(Quads);
        Rlgl.Color4ub(Engine.Color.ToByte(tint.R), Engine.Color.ToByte(tint.G), Engine.Color.ToByte(tint.B), Engine.Color.ToByte(tint.A));
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(uv0.X, uv0.Y); Rlgl.Vertex2f(p0.X, p0.Y);
        Rlgl.TexCoord2f(uv1.X, uv1.Y); Rlgl.Vertex2f(p1.X, p1.Y);
        Rlgl.TexCoord2f(uv2.X, uv2.Y); Rlgl.Vertex2f(p2.X, p2.Y);
        Rlgl.TexCoord2f(uv3.X, uv3.Y); Rlgl.Vertex2f(p3.X, p3.Y);
        // The quad is now queued, not drawn. It takes on the target, clip and blending in force
        // when the batch is flushed.
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private bool _scissorOn;
    /// <summary>
    /// Kept in top-left coordinates as the caller gave it, so Resolve can pass it through
    /// SetScissor again.
    /// </summary>
    private (int X, int Y, int W, int H) _scissor;

    public void SetScissor(int x, int y, int w, int h, bool enabled)
    {
        // Clipping takes effect when the batch is drawn, so quads queued under the old clip must
        // go out first.
        Rlgl.DrawRenderBatchActive();
        _scissorOn = enabled;
        _scissor = (x, y, w, h);
        if (!enabled) { Rlgl.DisableScissorTest(); return; }
        Rlgl.EnableScissorTest();
        // Flips y against the target's height: in a target 800 high, y 100 with height 200 gives
        // 500. Negative sizes, which GL rejects, become 0 and clip everything away.
        Rlgl.Scissor(x, _targetH - y - h, Math.Max(0, w), Math.Max(0, h));
    }

    /// <summary>
    /// Needed before GL state is changed outside this class, or queued quads would be drawn with
    /// the new state.
    /// </summary>
    public void Flush2D() => Rlgl.DrawRenderBatchActive();

    /// <summary>
    /// Makes the whole window the target again with the state 2D drawing expects: no depth test,
    /// alpha blending and no clip. DestroyRenderTarget also uses it when the target in use goes
    /// away.
    /// </summary>
    public void RestoreScreen2D()
    {
        int w = ScreenWidth, h = ScreenHeight;
        SetTarget(0, w, h, 0, 0, w, h);
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        // Blending is set directly here, so the remembered mode is marked unknown and the next
        // SetRenderState sends its own.
        _blend = (Engine.Rendering.BlendMode)(-1);
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.DisableBackfaceCulling(); // mirrored 2D quads must not vanish
    }

    /// <summary>
    /// Waits until the GPU has finished the commands sent so far. Quads still in the batch have not
    /// been sent, so they need Flush2D first.
    /// </summary>
    public void Finish() { RaylibGl.Load(); RaylibGl.Finish(); }

    /// <summary>Called by the platform at the start of each frame, after BeginDrawing.</summary>
    public void BeginFrame()
    {
        _nextInstanceBuffer = 0; // last frame's draws are done
        Graphics.BeginFrame(this);
    }

    /// <summary>Called by the platform before the frame is presented (and before a screenshot is read).</summary>
    public void EndFrame() => Graphics.EndFrame(this);
}
