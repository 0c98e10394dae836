/*
 * Checks the two icon file encoders by parsing their output byte by byte and decoding the embedded
 * PNGs. Square makes a test picture filled with one byte value, so a decoded picture can be told
 * from the others. The layout tests follow the offsets and lengths to the end of the file; the
 * last test covers input that must be refused.
 */
using System.Buffers.Binary;
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class IconContainerTests
{
    private static Image Square(int side, byte shade)
    {
        var im = new Image(side, side);
        Array.Fill(im.Pixels, shade);
        return im;
    }

    [Fact]
    public void Ico_directory_points_at_each_picture_with_256_written_as_zero()
    {
        var file = IconContainer.EncodeIco(new[] { Square(16, 10), Square(256, 200) });
        var s = file.AsSpan();
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(s));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(s[2..]));
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(s[4..]));
        // The header takes 6 bytes and each of the two directory entries 16, so the first picture
        // starts at byte 38.
        int end = 6 + 2 * 16;
        foreach (var (i, side, shade) in new[] { (0, 16, 10), (1, 256, 200) })
        {
            var e = s.Slice(6 + 16 * i, 16);
            // Width and height are single bytes, which cannot hold 256; the format writes it as 0.
            Assert.Equal(side == 256 ? 0 : side, e[0]);
            Assert.Equal(side == 256 ? 0 : side, e[1]);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[8..]);
            int offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(e[12..]);
            Assert.Equal(end, offset); // pictures follow one another with no gap or overlap
            var png = Image.FromPng(s.Slice(offset, size));
            Assert.Equal(side, png.Width);
            Assert.Equal(shade, png.Pixels[0]);
            end = offset + size;
        }
        Assert.Equal(file.Length, end);
    }

    [Fact]
    public void Icns_chunks_carry_their_type_and_length_and_add_up_to_the_file()
    {
        var file = IconContainer.EncodeIcns(new[] { Square(128, 1), Square(512, 2), Square(1024, 3) });
        var s = file.AsSpan();
        Assert.Equal("icns", Encoding.ASCII.GetString(s[..4]));
        Assert.Equal(file.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(s[4..]));
        var seen = new List<(string, int)>();
        // Chunks start after the 8 bytes of signature and total length. A chunk's length counts
        // its own 8-byte header, so the PNG inside is length - 8 long.
        for (int at = 8; at < file.Length;)
        {
            string type = Encoding.ASCII.GetString(s.Slice(at, 4));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(at + 4)..]);
            seen.Add((type, Image.FromPng(s.Slice(at + 8, length - 8)).Width));
            at += length;
            // Without this, a length running past the end would simply stop the loop.
            Assert.True(at <= file.Length);
        }
        Assert.Equal(new[] { ("ic07", 128), ("ic09", 512), ("ic10", 1024) }, seen);
    }

    [Theory]
    [InlineData("ico", 300, 300)]
    [InlineData("ico", 32, 16)]
    [InlineData("icns", 48, 48)]
    [InlineData("icns", 64, 32)]
    public void Sizes_the_container_cannot_hold_are_refused(string kind, int w, int h)
    {
        var im = new[] { new Image(w, h) };
        Assert.Throws<ArgumentException>(() => kind == "ico" ? IconContainer.EncodeIco(im) : IconContainer.EncodeIcns(im));
        // An empty list is refused as well, whatever the size in the test case.
        Assert.Throws<ArgumentException>(() => kind == "ico" ? IconContainer.EncodeIco(Array.Empty<Image>()) : IconContainer.EncodeIcns(Array.Empty<Image>()));
    }
}
