using Engine.Storage;

namespace Engine.Rendering;

/// <summary>
/// CPU pixels, 8-bit RGBA. Row 0 is the BOTTOM row and pixel (0, 0) the bottom-left corner, the same way
/// the GPU stores textures and render targets read back, so uploads and read-backs need no flip and
/// pixel coordinates match uv coordinates (uv (0,0) = bottom-left). PNG files are flipped on load and save.
/// </summary>
public sealed class Image
{
    public Image(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive.");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public Image(int width, int height, Color fill) : this(width, height) => Fill(fill);

    /// <summary>Wraps RGBA8 bytes, bottom row first (the array is used, not copied).</summary>
    public Image(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Image size {width}x{height} must be positive.");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width * height * 4} bytes for {width}x{height} RGBA, got {rgba.Length}.");
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA8, bottom row first, <c>Width * 4</c> bytes per row.</summary>
    public byte[] Pixels { get; }

    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>The pixel as 0xRRGGBBAA; exact, for tests and comparisons.</summary>
    public uint GetPixel32(int x, int y)
    {
        int i = Index(x, y);
        return ((uint)Pixels[i] << 24) | ((uint)Pixels[i + 1] << 16) | ((uint)Pixels[i + 2] << 8) | Pixels[i + 3];
    }

    /// <summary>Sets every pixel to <paramref name="pixel"/>(x, y), rows shared out over the cores: a procedural
    /// mask or pattern of a million pixels drawn on one core holds a frame up for tens of milliseconds.
    /// <paramref name="pixel"/> must be a pure function of its coordinates.</summary>
    public void Generate(Func<int, int, Color> pixel)
    {
        int width = Width;
        Parallel.For(0, Height, y =>
        {
            for (int x = 0; x < width; x++) SetPixel(x, y, pixel(x, y));
        });
    }

    public void SetPixel(int x, int y, Color c)
    {
        int i = Index(x, y);
        Pixels[i] = Color.ToByte(c.R); Pixels[i + 1] = Color.ToByte(c.G); Pixels[i + 2] = Color.ToByte(c.B); Pixels[i + 3] = Color.ToByte(c.A);
    }

    /// <summary>Bilinear sample at uv (0..1, bottom-left origin), clamped at the edges.</summary>
    public Color Sample(float u, float v)
    {
        float fx = Math.Clamp(u * Width - 0.5f, 0, Width - 1), fy = Math.Clamp(v * Height - 0.5f, 0, Height - 1);
        int x0 = (int)fx, y0 = (int)fy, x1 = Math.Min(x0 + 1, Width - 1), y1 = Math.Min(y0 + 1, Height - 1);
        float tx = fx - x0, ty = fy - y0;
        var a = Color.LerpUnclamped(GetPixel(x0, y0), GetPixel(x1, y0), tx);
        var b = Color.LerpUnclamped(GetPixel(x0, y1), GetPixel(x1, y1), tx);
        return Color.LerpUnclamped(a, b, ty);
    }

    public void Fill(Color c)
    {
        byte r = Color.ToByte(c.R), g = Color.ToByte(c.G), b = Color.ToByte(c.B), a = Color.ToByte(c.A);
        for (int i = 0; i < Pixels.Length; i += 4) { Pixels[i] = r; Pixels[i + 1] = g; Pixels[i + 2] = b; Pixels[i + 3] = a; }
    }

    public Image Clone() => new(Width, Height, (byte[])Pixels.Clone());

    /// <summary>A copy at half the width and height (odd sizes round down, least 1), each pixel the mean of the 2 × 2
    /// block it stands for.</summary>
    public Image HalfSize()
    {
        int w = Math.Max(1, Width / 2), h = Math.Max(1, Height / 2);
        var half = new Image(w, h);
        int stride = Width * 4;
        for (int y = 0; y < h; y++)
        {
            int y0 = Math.Min(2 * y, Height - 1), y1 = Math.Min(2 * y + 1, Height - 1);
            for (int x = 0; x < w; x++)
            {
                int x0 = Math.Min(2 * x, Width - 1), x1 = Math.Min(2 * x + 1, Width - 1);
                int o = (y * w + x) * 4;
                for (int c = 0; c < 4; c++)
                {
                    int sum = Pixels[y0 * stride + x0 * 4 + c] + Pixels[y0 * stride + x1 * 4 + c]
                            + Pixels[y1 * stride + x0 * 4 + c] + Pixels[y1 * stride + x1 * 4 + c];
                    half.Pixels[o + c] = (byte)((sum + 2) >> 2);
                }
            }
        }
        return half;
    }

    /// <summary>Swaps rows top for bottom in place.</summary>
    public void FlipVertical()
    {
        int stride = Width * 4;
        var tmp = new byte[stride];
        for (int y = 0; y < Height / 2; y++)
        {
            var a = Pixels.AsSpan(y * stride, stride);
            var b = Pixels.AsSpan((Height - 1 - y) * stride, stride);
            a.CopyTo(tmp); b.CopyTo(a); tmp.CopyTo(b);
        }
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return (y * Width + x) * 4;
    }

    // ---- files ----------------------------------------------------------------------------------------

    public byte[] EncodePng() => PngCodec.Encode(Width, Height, Pixels);

    /// <summary>Writes a PNG (top row first, as every viewer expects) through a temporary file.</summary>
    public void SavePng(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.WriteAllBytes(path, EncodePng());
    }

    /// <summary>Decodes PNG bytes; throws <see cref="InvalidDataException"/> when they are not a readable PNG.</summary>
    public static Image FromPng(ReadOnlySpan<byte> bytes)
    {
        var px = PngCodec.Decode(bytes, out int w, out int h);
        return new Image(w, h, px);
    }

    /// <summary>Loads a PNG file; logs an error and returns null when it is missing or damaged.</summary>
    public static Image? Load(string path)
    {
        try { return FromPng(File.ReadAllBytes(path)); }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"Image '{path}' could not be read: {e.Message}");
            return null;
        }
    }
}
