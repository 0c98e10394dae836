namespace Engine.Rendering;

/// <summary>
/// A texture from CPU pixels. It keeps its <see cref="Image"/> (so it can be read, edited and re-uploaded
/// after a window is recreated); edits become visible after <see cref="Apply"/>. Upload happens on first
/// draw with a window; headless, nothing touches the GPU.
/// </summary>
public sealed class Texture2D : Texture
{
    private IRenderDevice? _device;
    private uint _id;
    private int _gpuW, _gpuH;
    private bool _pixelsDirty = true;

    public Texture2D(int width, int height) : this(new Image(width, height)) { }

    public Texture2D(Image image, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
        Width = image.Width;
        Height = image.Height;
        Filter = filter;
        Wrap = wrap;
    }

    /// <summary>From RGBA8 bytes, bottom row first (copied).</summary>
    public static Texture2D FromPixels(int width, int height, ReadOnlySpan<byte> rgba, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        var img = new Image(width, height);
        if (rgba.Length != img.Pixels.Length) throw new ArgumentException($"Expected {img.Pixels.Length} bytes for {width}x{height} RGBA, got {rgba.Length}.");
        rgba.CopyTo(img.Pixels);
        return new Texture2D(img, filter, wrap);
    }

    /// <summary>From colours, bottom row first.</summary>
    public static Texture2D FromColors(int width, int height, ReadOnlySpan<Color> colors, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        if (colors.Length != width * height) throw new ArgumentException($"Expected {width * height} colours for {width}x{height}, got {colors.Length}.");
        var img = new Image(width, height);
        for (int i = 0; i < colors.Length; i++) img.SetPixel(i % width, i / width, colors[i]);
        return new Texture2D(img, filter, wrap);
    }

    /// <summary>A 1x1 texture of one colour.</summary>
    public static Texture2D Solid(Color c) => new(new Image(1, 1, c), FilterMode.Point) { Name = "solid " + c.ToHex() };

    private static Texture2D? _white;
    /// <summary>Shared 1x1 white texture (the default for unset texture properties).</summary>
    public static Texture2D White => _white ??= Solid(Color.White);

    /// <summary>The CPU pixels. Change them, then call <see cref="Apply"/>.</summary>
    public Image Image { get; private set; }

    public Color GetPixel(int x, int y) => Image.GetPixel(x, y);
    public void SetPixel(int x, int y, Color c) => Image.SetPixel(x, y, c);

    /// <summary>Replaces all pixels (RGBA8, bottom row first); the size must match.</summary>
    public void SetPixels(ReadOnlySpan<byte> rgba)
    {
        if (rgba.Length != Image.Pixels.Length) throw new ArgumentException($"Expected {Image.Pixels.Length} bytes, got {rgba.Length}.");
        rgba.CopyTo(Image.Pixels);
        _pixelsDirty = true;
    }

    /// <summary>Swaps in a new image, possibly of another size.</summary>
    public void SetImage(Image image)
    {
        Image = image ?? throw new ArgumentNullException(nameof(image));
        Width = image.Width;
        Height = image.Height;
        _pixelsDirty = true;
    }

    /// <summary>Marks the CPU pixels as changed; they are uploaded before the next draw that uses them.</summary>
    public void Apply() => _pixelsDirty = true;

    internal bool IsUploaded => _device != null && _device == Graphics.Device && _id != 0;

    internal override uint GetGpuTexture(IRenderDevice device)
    {
        if (IsDisposed) return 0;
        if (_device != device || _id == 0)
        {
            _device = device;
            _id = device.CreateTexture(Width, Height, TextureFormat.Rgba8, Image.Pixels, Filter, Wrap);
            _gpuW = Width; _gpuH = Height;
            _pixelsDirty = false;
            SamplingDirty = false;
            return _id;
        }
        if (_pixelsDirty)
        {
            if (_gpuW == Width && _gpuH == Height) device.UpdateTexture(_id, Width, Height, TextureFormat.Rgba8, Image.Pixels);
            else
            {
                device.DestroyTexture(_id);
                _id = device.CreateTexture(Width, Height, TextureFormat.Rgba8, Image.Pixels, Filter, Wrap);
                _gpuW = Width; _gpuH = Height;
                SamplingDirty = false;
            }
            _pixelsDirty = false;
        }
        RefreshSampling(device, _id);
        return _id;
    }

    protected override void ReleaseGpu() => DestroyGpuTexture(ref _device, ref _id);

    private protected override void QueueGpuRelease() { if (_device != null) GpuReleaseQueue.Texture(_device, _id); }

    /// <summary>Loads a PNG file as a texture; null (with an error logged) when it cannot be read.</summary>
    public static Texture2D? Load(string path, FilterMode filter = FilterMode.Bilinear, WrapMode wrap = WrapMode.Clamp)
    {
        var img = Image.Load(path);
        return img == null ? null : new Texture2D(img, filter, wrap) { Name = Path.GetFileNameWithoutExtension(path) };
    }

    /// <summary>Registers the ".png" loaders for <see cref="Texture2D"/> and <see cref="Image"/> with a resource store.</summary>
    public static void RegisterLoaders(ResourceStore store)
    {
        store.RegisterLoader<Image>(new[] { ".png" }, (full, _) => Image.FromPng(File.ReadAllBytes(full)));
        store.RegisterLoader<Texture2D>(new[] { ".png" }, (full, name) => new Texture2D(Image.FromPng(File.ReadAllBytes(full))) { Name = name });
    }
}
