using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// An off-screen colour buffer (8-bit or float RGBA) with an optional depth buffer, that cameras and
/// <see cref="Draw2D"/> draw into and materials sample. Its pixels live on the GPU; with no window it
/// holds nothing and reads back as transparent black.
/// With <see cref="Antialiased"/> it is drawn at twice the size and filtered down when sampled or read
/// (2x2 supersampling): smooth edges for pictures of the scene, at four times the fill cost.
/// </summary>
public sealed class RenderTexture : Texture
{
    private IRenderDevice? _device;
    private GpuRenderTarget _gpu;
    private GpuRenderTarget _big;
    private bool _antialiased;
    private bool _resolveDirty;

    public RenderTexture(int width, int height, TextureFormat format = TextureFormat.Rgba8, bool depth = true,
        FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be 1..8192.");
        Width = width;
        Height = height;
        Format = format;
        HasDepth = depth;
        Filter = filter;
        Wrap = wrap;
    }

    /// <summary>Draw at twice the size and filter down (changing it drops the content).</summary>
    public bool Antialiased
    {
        get => _antialiased;
        set
        {
            if (_antialiased == value) return;
            if (value && (Width > 4096 || Height > 4096)) throw new ArgumentOutOfRangeException(nameof(value), "Antialiased render textures are limited to 4096 pixels a side.");
            ReleaseGpu();
            _antialiased = value;
        }
    }

    /// <summary>Pixels of the buffer drawn into (twice the size when antialiased).</summary>
    internal int DrawWidth => _antialiased ? Width * 2 : Width;
    internal int DrawHeight => _antialiased ? Height * 2 : Height;
    internal int DrawScale => _antialiased ? 2 : 1;

    public TextureFormat Format { get; }
    public bool HasDepth { get; }
    public float Aspect => (float)Width / Height;
    internal bool IsCreated => _device != null && _device == Graphics.Device && _gpu.Framebuffer != 0;

    /// <summary>Changes the size (the content is lost).</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192 || (_antialiased && (width > 4096 || height > 4096)))
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} is out of range.");
        ReleaseGpu();
        Width = width;
        Height = height;
    }

    private void EnsureCreated(IRenderDevice device)
    {
        if (_device == device && _gpu.Framebuffer != 0) return;
        _device = device;
        // The device clears a new target to transparent black.
        _gpu = device.CreateRenderTarget(Width, Height, Format, _antialiased ? false : HasDepth, Filter, Wrap);
        _big = _antialiased ? device.CreateRenderTarget(Width * 2, Height * 2, Format, HasDepth, FilterMode.Bilinear, WrapMode.Clamp) : default;
        _resolveDirty = false;
        SamplingDirty = false;
    }

    /// <summary>The buffer to draw into (<see cref="DrawWidth"/> x <see cref="DrawHeight"/>); drawing marks it changed.</summary>
    internal GpuRenderTarget GetGpuTarget(IRenderDevice device)
    {
        if (IsDisposed) return default;
        EnsureCreated(device);
        if (!_antialiased) return GetResolved(device);
        _resolveDirty = true;
        return _big;
    }

    /// <summary>The final buffer at <see cref="Texture.Width"/> x <see cref="Texture.Height"/>, filtered down first when needed.</summary>
    internal GpuRenderTarget GetResolved(IRenderDevice device)
    {
        if (IsDisposed) return default;
        EnsureCreated(device);
        if (_resolveDirty && _big.Framebuffer != 0)
        {
            _resolveDirty = false;
            device.Resolve(_big.Color, _gpu.Framebuffer, Width, Height);
        }
        if (SamplingDirty) { device.SetTextureSampling(_gpu.Color, Filter, Wrap); SamplingDirty = false; }
        return _gpu;
    }

    internal override uint GetGpuTexture(IRenderDevice device) => GetResolved(device).Color;

    /// <summary>Clears to a colour (and depth) now, outside any camera.</summary>
    public void Clear(Color color)
    {
        var dev = Graphics.Device;
        if (dev == null) return;
        var rt = GetGpuTarget(dev);
        dev.Flush2D();
        dev.SetTarget(rt.Framebuffer, DrawWidth, DrawHeight, 0, 0, DrawWidth, DrawHeight);
        dev.Clear(color, HasDepth, 0, 0, DrawWidth, DrawHeight);
        dev.RestoreScreen2D();
    }

    /// <summary>Copies the pixels into a new CPU image (row 0 = bottom; float formats are clamped to 0..1).</summary>
    public Image ReadPixels()
    {
        var img = new Image(Width, Height);
        ReadPixels(img);
        return img;
    }

    /// <summary>Copies the pixels into <paramref name="into"/> (same size), reusing it: no allocation for RGBA8.</summary>
    public void ReadPixels(Image into)
    {
        if (into.Width != Width || into.Height != Height) throw new ArgumentException($"Image is {into.Width}x{into.Height}, render texture {Width}x{Height}.");
        var dev = Graphics.Device;
        if (dev == null || IsDisposed) { Array.Clear(into.Pixels); return; }
        var rt = GetResolved(dev);
        dev.Flush2D();
        if (Format == TextureFormat.Rgba8) { dev.ReadTexture(rt.Color, Width, Height, Format, into.Pixels); return; }
        var f = new float[Width * Height * 4];
        ReadPixelsFloat(f);
        for (int i = 0; i < f.Length; i++) into.Pixels[i] = Color.ToByte(f[i]);
    }

    /// <summary>Reads the exact values as floats (RGBA, bottom row first); for float targets holding data.</summary>
    public void ReadPixelsFloat(Span<float> into)
    {
        if (into.Length < Width * Height * 4) throw new ArgumentException($"Need {Width * Height * 4} floats.");
        var dev = Graphics.Device;
        if (dev == null || IsDisposed) { into.Clear(); return; }
        var rt = GetResolved(dev);
        dev.Flush2D();
        if (Format == TextureFormat.RgbaFloat) { dev.ReadTexture(rt.Color, Width, Height, Format, MemoryMarshal.AsBytes(into[..(Width * Height * 4)])); return; }
        var b = new byte[Width * Height * 4];
        dev.ReadTexture(rt.Color, Width, Height, Format, b);
        for (int i = 0; i < b.Length; i++) into[i] = b[i] / 255f;
    }

    /// <summary>Saves the content as a PNG file.</summary>
    public void SavePng(string path) => ReadPixels().SavePng(path);

    protected override void ReleaseGpu()
    {
        if (_device != null && _device == Graphics.Device)
        {
            if (_gpu.Framebuffer != 0) _device.DestroyRenderTarget(_gpu);
            if (_big.Framebuffer != 0) _device.DestroyRenderTarget(_big);
        }
        _device = null;
        _gpu = default;
        _big = default;
    }

    private protected override void QueueGpuRelease()
    {
        if (_device == null) return;
        GpuReleaseQueue.Target(_device, _gpu);
        GpuReleaseQueue.Target(_device, _big);
    }
}
