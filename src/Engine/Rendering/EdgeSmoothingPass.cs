using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Anti-aliasing after the fact, for GPUs that cannot afford multisampling (a software rasteriser pays
/// for every sample): the cameras that draw into the game view draw into an off-screen buffer instead, and
/// one full-view pass copies it to the window, blending across the edges it finds (a fast approximate
/// filter: luma contrast picks the pixels, the local gradient the direction to blur along), five whole-texel
/// reads and two filtered ones a pixel. The interface draws afterwards, straight
/// into the window, so text stays sharp.
/// </summary>
internal sealed class EdgeSmoothingPass
{
    private IRenderDevice? _device;
    private GpuRenderTarget _buffer;
    private int _width, _height;
    private Mesh? _quad;
    private static Shader? _shader; // shared: one small program for every runtime

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>: game-view cameras draw into the buffer.</summary>
    public bool Capturing { get; private set; }
    public uint Framebuffer => _buffer.Framebuffer;
    public int Width => _width;
    public int Height => _height;

    /// <summary>Makes (or resizes) the buffer for a view; false when it cannot be made (cameras then draw to the window).</summary>
    public bool Begin(IRenderDevice dev, int width, int height)
    {
        Capturing = false;
        if (width <= 0 || height <= 0) return false;
        if (_device != dev) { _device = dev; _buffer = default; _width = _height = 0; }
        if (_width != width || _height != height || _buffer.Framebuffer == 0)
        {
            if (_buffer.Framebuffer != 0) dev.DestroyRenderTarget(_buffer);
            _buffer = dev.CreateRenderTarget(width, height, TextureFormat.Rgba8, true, FilterMode.Bilinear, WrapMode.Clamp);
            if (_buffer.Framebuffer == 0) { _width = _height = 0; return false; }
            _width = width; _height = height;
        }
        _quad ??= MeshFactory.Quad(2f, 2f);
        if (!_quad.EnsureUploaded(dev)) return false;
        Capturing = true;
        return true;
    }

    /// <summary>Copies the buffer into the game view through the filter and goes back to the window's 2D state.</summary>
    public void End(IRenderDevice dev, in ViewportRect view)
    {
        if (!Capturing) return;
        Capturing = false;
        DrawProfile.Begin();
        dev.Flush2D();
        dev.SetTarget(0, dev.ScreenWidth, dev.ScreenHeight, view.X, view.Y, view.Width, view.Height);
        dev.Begin3D(Matrix4x4.Identity, Matrix4x4.Identity);
        dev.SetRenderState(BlendMode.Opaque, false, false, CullMode.Off);
        _shader ??= new Shader("EdgeSmoothing", VertexSource, FragmentSource);
        if (_shader.Bind(dev))
        {
            var uniforms = _shader.Uniforms;
            for (int i = 0; i < uniforms.Count; i++)
            {
                var u = uniforms[i];
                if (u.Name == "_MainTex") dev.SetUniformTexture(u.Location, 0, _buffer.Color);
                else if (u.Name == "_TexelSize") dev.SetUniform(u.Location, new Vector2(1f / _width, 1f / _height));
            }
            dev.SetUniform(_shader.LocMvp, Matrix4x4.Identity);
            dev.DrawMesh(_quad!.Gpu, 0, _quad.Gpu.DrawCount);
            Graphics.Stats.DrawCalls++;
        }
        dev.EndShader();
        dev.End3D();
        dev.RestoreScreen2D();
        DrawProfile.End("edge smoothing");
    }

    public void Release()
    {
        if (_device != null && _device == Graphics.Device && _buffer.Framebuffer != 0) _device.DestroyRenderTarget(_buffer);
        _device = null; _buffer = default; _width = _height = 0;
        _quad?.Dispose();
        _quad = null;
    }

    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 fragUv;
        void main() { fragUv = vertexTexCoord; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string FragmentSource = """
        #version 330
        in vec2 fragUv;
        uniform sampler2D _MainTex;
        uniform vec2 _TexelSize;
        out vec4 finalColor;

        float Luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }

        void main()
        {
            // Seven reads and no early exit: a software rasteriser runs both sides of a branch anyway. The centre
            // and its four diagonal neighbours are whole texels, fetched rather than filtered (a filtered read
            // costs four); only the two reads along the edge blend.
            ivec2 size = textureSize(_MainTex, 0);
            ivec2 at = ivec2(fragUv * vec2(size));
            ivec2 last = size - 1;
            vec3 m = texelFetch(_MainTex, at, 0).rgb;
            float lnw = Luma(texelFetch(_MainTex, clamp(at + ivec2(-1, 1), ivec2(0), last), 0).rgb);
            float lne = Luma(texelFetch(_MainTex, clamp(at + ivec2(1, 1), ivec2(0), last), 0).rgb);
            float lsw = Luma(texelFetch(_MainTex, clamp(at + ivec2(-1, -1), ivec2(0), last), 0).rgb);
            float lse = Luma(texelFetch(_MainTex, clamp(at + ivec2(1, -1), ivec2(0), last), 0).rgb);
            float lm = Luma(m);
            float lo = min(lm, min(min(lnw, lne), min(lsw, lse)));
            float hi = max(lm, max(max(lnw, lne), max(lsw, lse)));
            // Along the edge: across the larger luma step; flat areas get no direction and stay as they are.
            vec2 dir = vec2(-((lnw + lne) - (lsw + lse)), (lnw + lsw) - (lne + lse));
            float reduce = max((lnw + lne + lsw + lse) * 0.03125, 1.0 / 128.0);
            float scale = 1.0 / (min(abs(dir.x), abs(dir.y)) + reduce);
            dir = clamp(dir * scale, vec2(-8.0), vec2(8.0)) * _TexelSize;
            vec3 blend = 0.5 * (texture(_MainTex, fragUv - dir / 6.0).rgb + texture(_MainTex, fragUv + dir / 6.0).rgb);
            // Low contrast (most of a pastel frame): keep the pixel.
            float edge = step(max(0.04, hi * 0.12), hi - lo);
            finalColor = vec4(mix(m, blend, edge), 1.0);
        }
        """;
}
