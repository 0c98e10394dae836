using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// Packs square pictures into the desktop icon files: a Windows .ico (each size a PNG entry, read by Windows
/// Vista and later) and a macOS .icns (PNG entries of the retina-era types). Both only wrap the PNG bytes.
/// </summary>
public static class IconContainer
{
    /// <summary>The .icns entry type of each side it has one for.</summary>
    private static readonly (int Side, string Type)[] IcnsTypes =
    {
        (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09"), (1024, "ic10"),
    };

    /// <summary>The sides an .icns can hold.</summary>
    public static IEnumerable<int> IcnsSides => IcnsTypes.Select(t => t.Side);

    /// <summary>An .ico file holding every picture (square, 1 to 256 pixels a side).</summary>
    public static byte[] EncodeIco(IReadOnlyList<Image> images)
    {
        if (images.Count == 0) throw new ArgumentException("An icon needs at least one picture.", nameof(images));
        var pngs = new byte[images.Count][];
        for (int i = 0; i < images.Count; i++)
        {
            var im = images[i];
            if (im.Width != im.Height || im.Width < 1 || im.Width > 256)
                throw new ArgumentException($"An .ico picture must be square and 1 to 256 pixels a side, not {im.Width}x{im.Height}.", nameof(images));
            pngs[i] = im.EncodePng();
        }
        const int header = 6, entry = 16;
        int offset = header + entry * images.Count;
        var file = new byte[offset + pngs.Sum(p => p.Length)];
        var s = file.AsSpan();
        BinaryPrimitives.WriteUInt16LittleEndian(s[2..], 1); // type: icon
        BinaryPrimitives.WriteUInt16LittleEndian(s[4..], (ushort)images.Count);
        for (int i = 0; i < images.Count; i++)
        {
            var e = s.Slice(header + entry * i, entry);
            int side = images[i].Width;
            e[0] = (byte)(side == 256 ? 0 : side); // 0 stands for 256
            e[1] = (byte)(side == 256 ? 0 : side);
            BinaryPrimitives.WriteUInt16LittleEndian(e[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(e[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(e[8..], (uint)pngs[i].Length);
            BinaryPrimitives.WriteUInt32LittleEndian(e[12..], (uint)offset);
            pngs[i].CopyTo(s[offset..]);
            offset += pngs[i].Length;
        }
        return file;
    }

    /// <summary>An .icns file holding every picture; each side must be one of <see cref="IcnsSides"/>.</summary>
    public static byte[] EncodeIcns(IReadOnlyList<Image> images)
    {
        if (images.Count == 0) throw new ArgumentException("An icon needs at least one picture.", nameof(images));
        var entries = new List<(string Type, byte[] Png)>();
        foreach (var im in images)
        {
            int k = Array.FindIndex(IcnsTypes, t => t.Side == im.Width);
            if (im.Width != im.Height || k < 0)
                throw new ArgumentException($"An .icns picture must be square with a side of {string.Join(", ", IcnsSides)}, not {im.Width}x{im.Height}.", nameof(images));
            entries.Add((IcnsTypes[k].Type, im.EncodePng()));
        }
        var file = new byte[8 + entries.Sum(e => 8 + e.Png.Length)];
        var s = file.AsSpan();
        WriteTag(s, "icns");
        BinaryPrimitives.WriteUInt32BigEndian(s[4..], (uint)file.Length);
        int at = 8;
        foreach (var (type, png) in entries)
        {
            WriteTag(s[at..], type);
            BinaryPrimitives.WriteUInt32BigEndian(s[(at + 4)..], (uint)(8 + png.Length));
            png.CopyTo(s[(at + 8)..]);
            at += 8 + png.Length;
        }
        return file;
    }

    private static void WriteTag(Span<byte> s, string tag)
    {
        for (int i = 0; i < 4; i++) s[i] = (byte)tag[i];
    }
}
