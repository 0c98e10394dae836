namespace Engine.Rendering;

/// <summary>
/// A texture with one byte per texel, sampled as white with that byte as alpha: a quarter of an RGBA
/// texture's memory and upload, for masks such as glyph pages. Row 0 is the bottom, like <see cref="Image"/>;
/// edits become visible after <see cref="Apply"/>.
/// </summary>
public sealed class AlphaTexture : Texture
{
    private IRenderDevice? _device;
    private uint _id;
    private bool _pixelsDirty = true;

    public AlphaTexture(int width, int height, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"{width}x{height}");
        Width = width;
        Height = height;
        Pixels = new byte[width * height];
        Filter = filter;
        Wrap = wrap;
    }

    /// <summary>The alpha of each texel, bottom row first. Change them, then call <see cref="Apply"/>.</summary>
    public byte[] Pixels { get; }

    public void Apply() => _pixelsDirty = true;

    internal override uint GetGpuTexture(IRenderDevice device)
    {
        if (IsDisposed) return 0;
        if (_device != device || _id == 0)
        {
            _device = device;
            _id = device.CreateTexture(Width, Height, TextureFormat.Alpha8, Pixels, Filter, Wrap);
            _pixelsDirty = false;
            SamplingDirty = false;
            return _id;
        }
        if (_pixelsDirty)
        {
            device.UpdateTexture(_id, Width, Height, TextureFormat.Alpha8, Pixels);
            _pixelsDirty = false;
        }
        RefreshSampling(device, _id);
        return _id;
    }

    protected override void ReleaseGpu() => DestroyGpuTexture(ref _device, ref _id);

    private protected override void QueueGpuRelease() { if (_device != null) GpuReleaseQueue.Texture(_device, _id); }
}
