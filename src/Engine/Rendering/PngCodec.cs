/*
 * Encode and Decode mirror each other around the same row filters: one subtracts a prediction made
 * from neighbouring bytes before compressing, the other adds it back after inflating. Encode tries
 * five filters on each row, deflates the winner and wraps the result in checksummed chunks through
 * WriteChunk. Decode first walks the chunks to collect header, palette, transparency and
 * compressed data, then rebuilds one row at a time and has ReadPixel widen each pixel to RGBA.
 * Rows depend on the row above, so both directions must run from the top of the picture down,
 * flipping to bottom-up only where they touch the caller's pixels. The static fields are only read
 * after initialisation, and the working buffers are local to each call.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Rendering;

/// <summary>
/// A small managed PNG reader and writer, so images load and save with no window and no native code.
/// Reads 8- and 16-bit greyscale, grey+alpha, RGB, RGBA and palette images (1/2/4/8-bit, tRNS);
/// interlaced files are refused with a clear message. Writes 8-bit RGBA.
/// Pixels are handed over bottom row first (the engine's image convention); PNG stores the top row first.
/// </summary>
public static class PngCodec
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };
    private static readonly uint[] CrcTable = BuildCrcTable();

    /// <summary>
    /// Accepts a span longer than the picture and ignores the excess; a size of zero or less, or
    /// too few bytes, throws ArgumentException.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgbaBottomUp)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("An image needs a positive size.");
        if (rgbaBottomUp.Length < width * height * 4) throw new ArgumentException("Pixel data is shorter than width * height * 4.");
        using var ms = new MemoryStream();
        ms.Write(Signature);
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], height);
        // Bit depth 8 and colour type 6 (four channels), then zero for compression, filter method
        // and interlacing, the only values Decode accepts for those three.
        ihdr[8] = 8; ihdr[9] = 6; ihdr[10] = 0; ihdr[11] = 0; ihdr[12] = 0;
        WriteChunk(ms, "IHDR", ihdr);

        int stride = width * 4;
        // Starts as zeros, so the top row is predicted as if a black, transparent row lay above
        // it; Decode's prev starts the same way.
        var prevRow = new byte[stride];
        var cand = new byte[stride];
        var best = new byte[stride + 1];
        using (var z = new MemoryStream())
        {
            // Filtered rows go straight into the compressor rather than into a full-size buffer first.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // File row 0 is the last row in memory: with height 3, y = 0 reads row 2.
                    var row = rgbaBottomUp.Slice((height - 1 - y) * stride, stride);
                    int bestFilter = 0; long bestScore = long.MaxValue;
                    for (int f = 0; f < 5; f++)
                    {
                        long score = 0;
                        for (int i = 0; i < stride; i++)
                        {
                            int a = i >= 4 ? row[i - 4] : 0, b = prevRow[i], c = i >= 4 ? prevRow[i - 4] : 0;
                            int p = f switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => Paeth(a, b, c) };
                            // The difference wraps modulo 256, and Decode's addition wraps back: 4
                            // - 250 is stored as 10, and 250 + 10 gives 4 again.
                            byte v = (byte)(row[i] - p);
                            cand[i] = v;
                            // Counts the byte as a signed distance from zero, so 255 (that is, -1)
                            // costs 1 rather than 255. Small sums tend to compress better.
                            score += v < 128 ? v : 256 - v;
                        }
                        // Filter 0 always beats the starting score, so best is filled for every
                        // row; on a tie the lower filter number stays. Index 0 is left free for
                        // the filter byte.
                        if (score < bestScore) { bestScore = score; bestFilter = f; cand.CopyTo(best, 1); }
                    }
                    best[0] = (byte)bestFilter;
                    zs.Write(best);
                    // Keeps the unfiltered bytes, because the decoder predicts from rebuilt pixels
                    // and not from filtered ones.
                    row.CopyTo(prevRow);
                }
            }
            // Must come after the compressor is disposed, which writes out its last bytes;
            // leaveOpen keeps z usable for this. GetBuffer can be longer than what was written,
            // hence the cut to Length.
            WriteChunk(ms, "IDAT", z.GetBuffer().AsSpan(0, (int)z.Length));
        }
        WriteChunk(ms, "IEND", ReadOnlySpan<byte>.Empty);
        return ms.ToArray();
    }

    /// <summary>Decodes a PNG file's bytes to RGBA8, bottom row first. Throws <see cref="InvalidDataException"/> on a damaged or unsupported file.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> file, out int width, out int height)
    {
        if (file.Length < 8 || !file[..8].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG file.");
        int pos = 8;
        width = height = 0;
        int bitDepth = 0, colorType = -1;
        byte[]? palette = null, trns = null;
        // Image data may be split over several IDAT chunks at any byte, so they are joined here
        // and inflated as one stream.
        using var idat = new MemoryStream();
        bool sawEnd = false;
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file[pos..]);
            // A chunk takes 12 bytes besides its data: length, type and checksum. The sum is done
            // in long so a huge length cannot wrap past the test, and the slices below then stay
            // inside the file.
            if (len < 0 || pos + 12 + (long)len > file.Length) throw new InvalidDataException("PNG chunk runs past the end of the file.");
            var type = file.Slice(pos + 4, 4);
            var data = file.Slice(pos + 8, len);
            pos += 12 + len;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (len < 13) throw new InvalidDataException("PNG header is too short.");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8]; colorType = data[9];
                if (data[10] != 0 || data[11] != 0) throw new InvalidDataException("PNG uses an unknown compression or filter method.");
                if (data[12] != 0) throw new InvalidDataException("Interlaced PNG files are not supported; save it without interlacing.");
                // At the limit of 67,108,864 pixels the RGBA output is 268,435,456 bytes, which
                // still fits an int.
                if (width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024) throw new InvalidDataException($"PNG size {width}x{height} is out of range.");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) trns = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(data);
            else if (type.SequenceEqual("IEND"u8)) { sawEnd = true; break; }
        }
        // The header's colour type is a byte, so -1 can only mean that no IHDR was met.
        if (colorType < 0) throw new InvalidDataException("PNG has no header.");
        if (idat.Length == 0) throw new InvalidDataException("PNG has no image data.");
        _ = sawEnd; // a missing IEND is tolerated when the data is complete

        int channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"PNG colour type {colorType} is unknown.") };
        bool okDepth = colorType switch { 0 => bitDepth is 1 or 2 or 4 or 8 or 16, 3 => bitDepth is 1 or 2 or 4 or 8, _ => bitDepth is 8 or 16 };
        if (!okDepth) throw new InvalidDataException($"PNG bit depth {bitDepth} is invalid for colour type {colorType}.");
        if (colorType == 3 && palette == null) throw new InvalidDataException("Palette PNG has no palette.");

        int bitsPerPixel = channels * bitDepth;
        // Rounds up to whole bytes, as each row starts on a new byte: 10 pixels of 1 bit take 2
        // bytes.
        int stride = (width * bitsPerPixel + 7) / 8;
        // Filters look back by whole bytes, one full pixel: 6 for 16-bit RGB, but 1 when several
        // pixels share a byte.
        int bpp = Math.Max(1, bitsPerPixel / 8);
        // Rows are inflated one at a time: the whole inflated picture would be a second full-size array per decode.
        var line = new byte[stride + 1];
        var cur = new byte[stride];
        var prev = new byte[stride];
        var outPx = new byte[width * height * 4];
        idat.Position = 0;
        using var zs = new ZLibStream(idat, CompressionMode.Decompress);
        for (int y = 0; y < height; y++)
        {
            int read = 0;
            // Read may return fewer bytes than asked for, so it repeats until the filter byte and
            // the whole row are in; zero means the stream ended early.
            while (read < line.Length)
            {
                int n = zs.Read(line, read, line.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data is truncated.");
                read += n;
            }
            int filter = line[0];
            for (int i = 0; i < stride; i++)
            {
                int x = line[1 + i];
                int a = i >= bpp ? cur[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
                // The bytes in cur to the left of i are already rebuilt, so this must run left to
                // right.
                cur[i] = filter switch
                {
                    0 => (byte)x,
                    1 => (byte)(x + a),
                    2 => (byte)(x + b),
                    3 => (byte)(x + ((a + b) >> 1)),
                    4 => (byte)(x + Paeth(a, b, c)),
                    _ => throw new InvalidDataException($"PNG row filter {filter} is unknown."),
                };
            }
            int dst = (height - 1 - y) * width * 4;
            // Runs on the rebuilt row. Afterwards cur and prev swap roles, which saves a copy; the
            // stale bytes in cur are overwritten before they are read.
            for (int px = 0; px < width; px++, dst += 4) ReadPixel(cur, px, colorType, bitDepth, palette, trns, outPx.AsSpan(dst, 4));
            (cur, prev) = (prev, cur);
        }
        return outPx;
    }

    /// <summary>
    /// Writes one pixel's four bytes to o. For 16-bit samples the high byte is kept and the low
    /// byte serves only to match the transparent colour.
    /// </summary>
    private static void ReadPixel(byte[] row, int x, int colorType, int depth, byte[]? palette, byte[]? trns, Span<byte> o)
    {
        switch (colorType)
        {
            case 0:
            {
                // Stretches small samples to the full range: the 2-bit value 2 becomes 2 * 255 / 3
                // = 170.
                int g = depth == 16 ? row[x * 2] : depth == 8 ? row[x] : Sub(row, x, depth) * 255 / ((1 << depth) - 1);
                // The tRNS grey is compared at the file's own depth, before scaling, so 16-bit
                // greys that share a high byte stay distinct.
                int raw = depth == 16 ? (row[x * 2] << 8) | row[x * 2 + 1] : depth == 8 ? row[x] : Sub(row, x, depth);
                o[0] = o[1] = o[2] = (byte)g;
                o[3] = trns != null && trns.Length >= 2 && ((trns[0] << 8) | trns[1]) == raw ? (byte)0 : (byte)255;
                break;
            }
            case 2:
            {
                int s = depth == 16 ? 2 : 1;
                int i = x * 3 * s;
                o[0] = row[i]; o[1] = row[i + s]; o[2] = row[i + 2 * s];
                o[3] = 255;
                // The pixel turns transparent only if all three samples equal the tRNS colour,
                // stored as three big-endian 16-bit values.
                if (trns != null && trns.Length >= 6)
                {
                    int r = depth == 16 ? (row[i] << 8) | row[i + 1] : row[i];
                    int g = depth == 16 ? (row[i + 2] << 8) | row[i + 3] : row[i + 1];
                    int b = depth == 16 ? (row[i + 4] << 8) | row[i + 5] : row[i + 2];
                    if (r == ((trns[0] << 8) | trns[1]) && g == ((trns[2] << 8) | trns[3]) && b == ((trns[4] << 8) | trns[5])) o[3] = 0;
                }
                break;
            }
            case 3:
            {
                int idx = depth == 8 ? row[x] : Sub(row, x, depth);
                // An index beyond the palette gives black instead of an exception.
                if (idx * 3 + 2 < palette!.Length) { o[0] = palette[idx * 3]; o[1] = palette[idx * 3 + 1]; o[2] = palette[idx * 3 + 2]; }
                else { o[0] = o[1] = o[2] = 0; }
                // tRNS may list fewer entries than the palette; the remaining colours are opaque.
                o[3] = trns != null && idx < trns.Length ? trns[idx] : (byte)255;
                break;
            }
            case 4:
            {
                int s = depth == 16 ? 2 : 1;
                o[0] = o[1] = o[2] = row[x * 2 * s];
                o[3] = row[x * 2 * s + s];
                break;
            }
            // Only colour type 6 arrives here, since Decode has rejected unknown types.
            default:
            {
                int s = depth == 16 ? 2 : 1;
                int i = x * 4 * s;
                o[0] = row[i]; o[1] = row[i + s]; o[2] = row[i + 2 * s]; o[3] = row[i + 3 * s];
                break;
            }
        }
    }

    /// <summary>
    /// Extracts a 1, 2 or 4-bit sample, leftmost pixel in the high bits. For depth 2 and x = 5, bit
    /// is 10: byte 1, shifted right by 4, masked with 3.
    /// </summary>
    private static int Sub(byte[] row, int x, int depth)
    {
        int bit = x * depth;
        return (row[bit >> 3] >> (8 - depth - (bit & 7))) & ((1 << depth) - 1);
    }

    /// <summary>
    /// Picks the neighbour (a left, b above, c above left) nearest to a + b - c. For 100, 120, 110
    /// the estimate is 110, so c wins. Ties go to a, then b; changing that order would break files
    /// written or read elsewhere.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream s, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers type and data but not the length, so the running value is carried
        // across two calls and inverted only at the end.
        uint crc = Crc(0xFFFFFFFFu, head[4..]);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        s.Write(tail);
    }

    /// <summary>
    /// Advances a running CRC-32; the caller supplies the starting value and the final inversion.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Each entry is its index after eight bitwise CRC steps, letting Crc take a byte at a
            // time. Index 128 shifts down to 1 in seven steps, and the eighth yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
