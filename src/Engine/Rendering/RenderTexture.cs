using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// An off-screen colour buffer (8-bit or float RGBA) with an optional depth buffer, that cameras and
/// <see cref="Draw2D"/> draw into and materials sample. Its pixels live on the GPU; with no window it
/// holds nothing and reads back as transparent black.
/// </summary>
public sealed class RenderTexture : Texture
{
    private IRenderDevice? _device;
    private GpuRenderTarget _gpu;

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

    public TextureFormat Format { get; }
    public bool HasDepth { get; }
    public float Aspect => (float)Width / Height;
    internal bool IsCreated => _device != null && _device == Graphics.Device && _gpu.Framebuffer != 0;

    /// <summary>Changes the size (the content is lost).</summary>
    public void Resize(int width, int height)
    {
        if (width == Width && height == Height) return;
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
            throw new ArgumentOutOfRangeException(nameof(width), $"Render texture size {width}x{height} must be 1..8192.");
        ReleaseGpu();
        Width = width;
        Height = height;
    }

    internal GpuRenderTarget GetGpuTarget(IRenderDevice device)
    {
        if (IsDisposed) return default;
        if (_device != device || _gpu.Framebuffer == 0)
        {
            _device = device;
            _gpu = device.CreateRenderTarget(Width, Height, Format, HasDepth, Filter, Wrap);
            SamplingDirty = false; // the device clears a new target to transparent black
        }
        if (SamplingDirty) { device.SetTextureSampling(_gpu.Color, Filter, Wrap); SamplingDirty = false; }
        return _gpu;
    }

    internal override uint GetGpuTexture(IRenderDevice device) => GetGpuTarget(device).Color;

    /// <summary>Clears to a colour (and depth) now, outside any camera.</summary>
    public void Clear(Color color)
    {
        var dev = Graphics.Device;
        if (dev == null) return;
        var rt = GetGpuTarget(dev);
        dev.Flush2D();
        dev.SetTarget(rt.Framebuffer, Width, Height, 0, 0, Width, Height);
        dev.Clear(color, HasDepth, 0, 0, Width, Height);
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
        var rt = GetGpuTarget(dev);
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
        var rt = GetGpuTarget(dev);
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
        if (_device != null && _device == Graphics.Device && _gpu.Framebuffer != 0) _device.DestroyRenderTarget(_gpu);
        _device = null;
        _gpu = default;
    }
}
