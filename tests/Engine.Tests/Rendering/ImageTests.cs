/*
 * Checks the CPU side of images and the textures built on them: PNG round trips, halving,
 * generation on several threads, refusal of damaged data, loading through a resource store, and
 * use without a graphics device. Expected values rely on two conventions: GetPixel32 packs a pixel
 * as 0xRRGGBBAA, and row zero is the bottom row. InflateIdat and Unfilter read a PNG without the
 * decoder under test, the first joining and inflating the image data, the second undoing the
 * filter of its first scanline.
 */
using System.IO.Compression;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class ImageTests : TestRuntime
{
    [Fact]
    public void Png_round_trip_keeps_every_pixel_and_puts_row_zero_at_the_bottom()
    {
        var img = new Image(5, 3);
        var rnd = new Random(4);
        // Random bytes reach the alpha channel too, so translucent pixels have to survive the
        // round trip unchanged.
        rnd.NextBytes(img.Pixels);
        img.SetPixel(0, 0, Color.Red);          // bottom-left
        img.SetPixel(0, 2, Color.Blue);         // top-left
        var bytes = img.EncodePng();
        var back = Image.FromPng(bytes);
        Assert.Equal(img.Pixels, back.Pixels);

        // The file itself stores the top row first: its first pixel is the blue one.
        var raw = InflateIdat(bytes);
        // The round trip alone would still pass if encoder and decoder both kept the rows upside
        // down, so the raw stream is checked as well.
        Assert.Equal(new byte[] { 0, 0, 255, 255 }, Unfilter(raw, 5)[..4]);
    }

    [Fact]
    public void Half_size_averages_each_two_by_two_block_and_keeps_odd_edges()
    {
        var img = new Image(5, 3, Color.Black);
        img.SetPixel(0, 0, Color.FromBytes(0, 100, 200, 255));
        img.SetPixel(1, 0, Color.FromBytes(100, 100, 0, 255));
        img.SetPixel(0, 1, Color.FromBytes(200, 100, 0, 255));
        img.SetPixel(1, 1, Color.FromBytes(255, 101, 0, 255));
        img.SetPixel(3, 1, Color.White);
        var half = img.HalfSize();
        Assert.Equal((2, 1), (half.Width, half.Height));
        // 138.75 rounds to 139 (8B), 100.25 to 100 (64), and 50 is exact (32).
        Assert.Equal(0x8B_64_32_FFu, half.GetPixel32(0, 0)); // means rounded: 555/4, 401/4, 200/4
        Assert.Equal(0x40_40_40_FFu, half.GetPixel32(1, 0)); // one white pixel in four
        // A side stops at one pixel; plain halving of 1 would give an empty image.
        Assert.Equal((1, 1), (new Image(1, 1).HalfSize().Width, new Image(1, 1).HalfSize().Height));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]
    [InlineData(3, 257)]
    public void Generate_sets_every_pixel_from_its_own_coordinates(int width, int height)
    {
        // Rows are filled on several threads: a row or column mixed up, or a row left out, shows in a pixel.
        var img = new Image(width, height, Color.Black);
        // The row number is split over green and blue, so row 256 gives (0, 1) and cannot pass for
        // row 0 in the 257-row case.
        img.Generate((x, y) => Color.FromBytes((byte)x, (byte)(y & 255), (byte)(y >> 8), 255));
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Assert.Equal(((uint)x << 24) | ((uint)(y & 255) << 16) | ((uint)(y >> 8) << 8) | 255u, img.GetPixel32(x, y));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, "Not a PNG")]
    [InlineData(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10, 0, 0, 0, 13 }, "")]
    public void Damaged_files_are_refused_with_a_message(byte[] data, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Image.FromPng(data));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Truncated_image_data_is_an_error_not_a_crash()
    {
        var good = new Image(16, 16, Color.Green).EncodePng();
        // A PNG ends with the 12-byte IEND chunk, so dropping 30 bytes also takes 18 bytes from
        // what stands before it.
        var cut = good[..(good.Length - 30)];
        Assert.Throws<InvalidDataException>(() => Image.FromPng(cut));
    }

    [Fact]
    public void Png_textures_load_from_content_and_missing_or_damaged_ones_yield_null()
    {
        var content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Textures"));
        new Image(4, 2, Color.FromHex("E2ACC7")).SavePng(Path.Combine(content, "Textures", "disk.png"));
        // This file exists but cannot be decoded, so the store has to turn the decoder's failure
        // into null, not only a missing path.
        File.WriteAllBytes(Path.Combine(content, "Textures", "broken.png"), new byte[] { 1, 2, 3 });
        var store = new ResourceStore(content);

        var tex = store.Load<Texture2D>("Textures/disk");
        Assert.NotNull(tex);
        Assert.Equal((4, 2), (tex!.Width, tex.Height));
        Assert.Equal("E2ACC7FF", tex.Image.GetPixel32(3, 1).ToString("X8"));
        Assert.NotNull(store.Load<Image>("Textures/disk"));
        Assert.Null(store.Load<Texture2D>("Textures/broken"));
        Assert.Null(store.Load<Texture2D>("Textures/nothing"));
    }

    [Fact]
    public void Headless_textures_and_targets_do_nothing_on_the_gpu_but_keep_their_pixels()
    {
        Assert.False(Graphics.IsAvailable);
        using var tex = Texture2D.FromPixels(1, 1, new byte[] { 10, 20, 30, 40 });
        Draw2D.Sprite(tex, new Rect(0, 0, 10, 10), Color.White);
        Assert.False(tex.IsUploaded);
        using var rt = new RenderTexture(4, 4);
        Assert.All(rt.ReadPixels().Pixels, b => Assert.Equal(0, b));
        Assert.Equal(10, tex.Image.Pixels[0]);
    }

    /// <summary>
    /// Gathers every IDAT chunk before inflating, because one zlib stream may be spread over
    /// several chunks.
    /// </summary>
    private static byte[] InflateIdat(byte[] png)
    {
        using var idat = new MemoryStream();
        int pos = 8;
        while (pos < png.Length)
        {
            int len = (png[pos] << 24) | (png[pos + 1] << 16) | (png[pos + 2] << 8) | png[pos + 3];
            string type = System.Text.Encoding.ASCII.GetString(png, pos + 4, 4);
            if (type == "IDAT") idat.Write(png, pos + 8, len);
            // Steps over the length, type and checksum (4 bytes each) plus the data; the checksum
            // is not verified.
            pos += 12 + len;
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var o = new MemoryStream();
        z.CopyTo(o);
        return o.ToArray();
    }

    // First row only (no previous row), enough for the test.
    private static byte[] Unfilter(byte[] raw, int width)
    {
        int stride = width * 4;
        var row = new byte[stride];
        int f = raw[0];
        for (int i = 0; i < stride; i++)
        {
            int x = raw[1 + i], a = i >= 4 ? row[i - 4] : 0;
            // With no row above, Up adds nothing, Average adds half the left byte, and Paeth (the
            // last arm) always picks the left byte. The cast wraps the sum to 8 bits, as PNG
            // filtering requires.
            row[i] = (byte)(f switch { 0 => x, 1 => x + a, 2 => x, 3 => x + (a >> 1), _ => x + a });
        }
        return row;
    }
}
