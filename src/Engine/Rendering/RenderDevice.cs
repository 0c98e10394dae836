using System.Numerics;

namespace Engine.Rendering;

/// <summary>GPU ids of a render target: framebuffer, colour texture, depth renderbuffer (0 when none).</summary>
internal readonly record struct GpuRenderTarget(uint Framebuffer, uint Color, uint Depth);

/// <summary>GPU ids of an uploaded mesh.</summary>
internal struct GpuMesh
{
    public uint Vao, Positions, Normals, Uvs, Colors, Indices;
    public int VertexCapacity, IndexCapacity;
    /// <summary>Indexed draw count, or for meshes drawn without indices the vertex count.</summary>
    public int DrawCount;
    public bool Indexed;
}

/// <summary>One copy of an instanced draw: its world matrix (row-vector, as System.Numerics keeps it, which is
/// column-major for GL) and its colour. 80 bytes, the layout the instanced vertex stages read.</summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
internal struct InstanceData
{
    public Matrix4x4 World;
    public Vector4 Color;

    /// <summary>First vertex attribute location of the per-copy data: the matrix takes four, the colour the fifth.</summary>
    public const int FirstLocation = 10;
}


/// <summary>
/// What the renderer needs from the GPU. The raylib backend implements it, and <see cref="RecordingRenderDevice"/>
/// stands in for it in headless tests; with no window there is no device at all (<see cref="Graphics.Device"/>
/// is null) and nothing is drawn. All calls happen on the
/// main thread, between window open and close.
/// Coordinates: 2D positions are pixels of the current target, top-left origin. Matrices are
/// System.Numerics (row-vector) and the device transposes them for GL.
/// </summary>
internal interface IRenderDevice
{
    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>The GPU objects this device holds now.</summary>
    GpuResourceCounts Counts { get; }

    /// <summary>Waits until the GPU has finished all work (profiling only).</summary>
    void Finish() { }

    // textures
    uint CreateTexture(int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels, FilterMode filter, WrapMode wrap);
    void UpdateTexture(uint id, int width, int height, TextureFormat format, ReadOnlySpan<byte> pixels);
    void SetTextureSampling(uint id, FilterMode filter, WrapMode wrap);
    void DestroyTexture(uint id);

    // render targets
    GpuRenderTarget CreateRenderTarget(int width, int height, TextureFormat format, bool depth, FilterMode filter, WrapMode wrap);
    /// <summary>A depth-only target for a shadow map: no colour, and its depth texture (<see cref="GpuRenderTarget.Depth"/>)
    /// samples through a <c>sampler2DShadow</c> with filtered comparison. All zero when the GPU cannot make one.</summary>
    GpuRenderTarget CreateShadowTarget(int width, int height);
    void DestroyRenderTarget(GpuRenderTarget target);
    /// <summary>Copies the depth of a rectangle of one depth target into the same rectangle of another of the same
    /// size and format.</summary>
    void CopyDepth(GpuRenderTarget from, GpuRenderTarget to, int x, int y, int width, int height);
    /// <summary>Filters a colour texture down into a target of <paramref name="width"/> x <paramref name="height"/>
    /// (an exact copy of every 2x2 block's average for a twice-as-large source), keeping the bound target.</summary>
    void Resolve(uint sourceColor, uint destinationFramebuffer, int width, int height);
    /// <summary>Reads the colour texture: RGBA8 bytes or RGBA float bytes, bottom row first.</summary>
    void ReadTexture(uint id, int width, int height, TextureFormat format, Span<byte> destination);
    /// <summary>Reads the window's back buffer (RGBA8, bottom row first).</summary>
    void ReadScreen(Span<byte> destination, int width, int height);

    // meshes
    void UploadMesh(ref GpuMesh gpu, Mesh mesh);
    void DestroyMesh(ref GpuMesh gpu);

    // shaders
    uint CreateShader(string vertexSource, string fragmentSource, string name);
    int GetUniformLocation(uint shader, string name);
    void DestroyShader(uint shader);

    // frame state
    /// <summary>Binds a render target (null framebuffer 0 = the window) with a viewport in target pixels, top-left origin.</summary>
    void SetTarget(uint framebuffer, int targetWidth, int targetHeight, int vx, int vy, int vw, int vh);
    /// <summary>2D coordinates span <paramref name="width"/> x <paramref name="height"/> over the viewport (for targets drawn larger).</summary>
    void SetOrtho2D(float width, float height);
    void Clear(Color? color, bool depth, int vx, int vy, int vw, int vh);
    void Begin3D(in Matrix4x4 view, in Matrix4x4 projection);
    void End3D();

    // mesh drawing with our shaders
    void UseShader(uint shader);
    void SetUniform(int location, float value);
    void SetUniform(int location, Vector4 value);
    void SetUniform(int location, Vector2 value);
    void SetUniform(int location, Vector3 value);
    void SetUniform(int location, in Matrix4x4 value);
    void SetUniformTexture(int location, int unit, uint texture);
    void SetRenderState(BlendMode blend, bool depthTest, bool depthWrite, CullMode cull);
    void DrawMesh(in GpuMesh gpu, int indexStart, int indexCount);
    /// <summary>Draws the mesh once per entry of <paramref name="instances"/> in one call; the bound shader reads
    /// each copy's matrix and colour from the attributes at <see cref="InstanceData.FirstLocation"/>.</summary>
    void DrawMeshInstanced(in GpuMesh gpu, int indexStart, int indexCount, ReadOnlySpan<InstanceData> instances);
    /// <summary>Pushes depth written from now on slightly away (slope-scaled), so a shadow map does not shadow
    /// the very surfaces that wrote it.</summary>
    void SetDepthBias(bool enabled);
    /// <summary>Until <see cref="EndSingleCover"/>, each pixel of the viewport takes at most one fragment
    /// (stencil); without a stencil buffer it does nothing and overlaps blend twice.</summary>
    void BeginSingleCover(int vx, int vy, int vw, int vh);
    void EndSingleCover();
    void EndShader();

    // 2D (batched)
    void Quad2D(uint texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color tint);
    /// <summary>Clips later 2D drawing to a rectangle of target pixels, top-left origin; null turns clipping off.</summary>
    void SetScissor(int x, int y, int w, int h, bool enabled);
    void Flush2D();
    /// <summary>Restores the window target and the 2D projection after 3D or render-target work.</summary>
    void RestoreScreen2D();
}

public enum CullMode { Back, Front, Off }
