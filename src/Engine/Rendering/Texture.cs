namespace Engine.Rendering;

public enum FilterMode { Point, Bilinear, Trilinear }
public enum WrapMode { Clamp, Repeat, Mirror }
/// <summary>GPU pixel formats we use: 8-bit RGBA for colour, 32-bit float RGBA for accumulation and data.</summary>
/// <summary>Texel layouts: 8-bit RGBA, 32-bit float RGBA, and one 8-bit alpha byte sampled as white.</summary>
public enum TextureFormat { Rgba8, RgbaFloat, Alpha8 }

/// <summary>
/// Something a shader can sample: a <see cref="Texture2D"/> or a <see cref="RenderTexture"/>.
/// uv (0, 0) is the bottom-left texel. GPU objects are created lazily, on first use with a window,
/// so textures can be built (and tested) headless.
/// </summary>
public abstract class Texture : IDisposable
{
    private FilterMode _filter = FilterMode.Bilinear;
    private WrapMode _wrap = WrapMode.Clamp;
    internal bool SamplingDirty = true;

    private protected Texture() => RenderResources.TextureMade(this is RenderTexture);

    ~Texture()
    {
        RenderResources.TextureDisposed(this is RenderTexture);
        QueueGpuRelease();
    }

    /// <summary>From the finalizer: hands the GPU copy to <see cref="GpuReleaseQueue"/>.</summary>
    private protected abstract void QueueGpuRelease();

    public string Name { get; set; } = "";
    public int Width { get; protected set; }
    public int Height { get; protected set; }
    public bool IsDisposed { get; private set; }

    public FilterMode Filter
    {
        get => _filter;
        set { if (_filter != value) { _filter = value; SamplingDirty = true; } }
    }

    public WrapMode Wrap
    {
        get => _wrap;
        set { if (_wrap != value) { _wrap = value; SamplingDirty = true; } }
    }

    /// <summary>Creates or refreshes the GPU copy now (for example while loading) rather than in the first frame that
    /// draws it; does nothing without a window.</summary>
    public void Upload()
    {
        if (Graphics.Device is { } device) GetGpuTexture(device);
    }

    /// <summary>Makes sure the GPU copy exists and is current; returns its id (0: nothing to bind).</summary>
    internal abstract uint GetGpuTexture(IRenderDevice device);

    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        RenderResources.TextureDisposed(this is RenderTexture);
        ReleaseGpu();
        GC.SuppressFinalize(this);
    }

    protected abstract void ReleaseGpu();

    /// <summary>Passes changed filter or wrap settings to the GPU texture <paramref name="id"/>.</summary>
    private protected void RefreshSampling(IRenderDevice device, uint id)
    {
        if (!SamplingDirty) return;
        device.SetTextureSampling(id, Filter, Wrap);
        SamplingDirty = false;
    }

    /// <summary>Destroys a GPU texture this object created on the current device, and forgets it.</summary>
    private protected static void DestroyGpuTexture(ref IRenderDevice? device, ref uint id)
    {
        if (device != null && device == Graphics.Device && id != 0) device.DestroyTexture(id);
        device = null;
        id = 0;
    }

    public override string ToString() => $"{GetType().Name} '{Name}' {Width}x{Height}";
}
