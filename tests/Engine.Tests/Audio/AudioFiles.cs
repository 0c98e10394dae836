using System.Buffers.Binary;

namespace Engine.Tests.Audio;

/// <summary>Builds small sound files byte by byte so header edge cases are easy to state.</summary>
internal static class AudioFiles
{
    public static byte[] Wav(int rate, int channels, int frames, int bits = 16, uint? claimedDataSize = null,
        bool extraChunkBeforeData = false, int actualFrames = -1)
    {
        int block = channels * bits / 8;
        int real = (actualFrames < 0 ? frames : actualFrames) * block;
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels);
        w.Write(rate); w.Write(rate * block); w.Write((short)block); w.Write((short)bits);
        if (extraChunkBeforeData)
        {
            // An odd-sized chunk: readers must skip its pad byte.
            w.Write("LIST"u8); w.Write(5); w.Write("INFOx"u8); w.Write((byte)0);
        }
        w.Write("data"u8); w.Write(claimedDataSize ?? (uint)(frames * block));
        w.Write(new byte[real]);
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    /// <summary>An Ogg stream of two pages: the Vorbis identification header, then a last page at <paramref name="granule"/>.</summary>
    public static byte[] Ogg(int rate, int channels, long granule)
    {
        var ms = new MemoryStream();
        var ident = new byte[30];
        ident[0] = 1; "vorbis"u8.CopyTo(ident.AsSpan(1));
        ident[11] = (byte)channels;
        BinaryPrimitives.WriteInt32LittleEndian(ident.AsSpan(12), rate);
        Page(ms, 0, 0x02, ident);
        Page(ms, granule, 0x04, new byte[40]);
        return ms.ToArray();
    }

    private static void Page(MemoryStream ms, long granule, byte flags, byte[] body)
    {
        var head = new byte[27];
        "OggS"u8.CopyTo(head);
        head[5] = flags;
        BinaryPrimitives.WriteInt64LittleEndian(head.AsSpan(6), granule);
        head[26] = 1;
        ms.Write(head);
        ms.WriteByte((byte)body.Length);
        ms.Write(body);
    }
}
