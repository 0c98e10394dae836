using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>Length and format of a sound file, read from its headers without decoding it.</summary>
public readonly record struct AudioFileInfo(float Length, int SampleRate, int Channels, int BitsPerSample)
{
    public static AudioFileInfo Read(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        Span<byte> magic = stackalloc byte[4];
        if (fs.Read(magic) < 4) throw new InvalidDataException("file too short for a sound");
        fs.Position = 0;
        if (magic.SequenceEqual("RIFF"u8)) return ReadWav(fs);
        if (magic.SequenceEqual("OggS"u8)) return ReadOgg(fs);
        throw new InvalidDataException("not a WAV or OGG file");
    }

    /// <summary>RIFF/WAVE: the "fmt " chunk gives the frame size and rate, the "data" chunk the sample bytes.</summary>
    public static AudioFileInfo ReadWav(Stream s)
    {
        Span<byte> head = stackalloc byte[12];
        ReadExactly(s, head);
        if (!head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");

        int channels = 0, rate = 0, bits = 0, blockAlign = 0;
        bool haveFormat = false;
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> fmt = stackalloc byte[16];
        while (true)
        {
            if (s.Read(chunk) < 8) throw new InvalidDataException("WAV file has no data chunk");
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            long bodyStart = s.Position;
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new InvalidDataException("WAV format chunk too short");
                ReadExactly(s, fmt);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(fmt[2..]);
                rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(fmt[4..]);
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(fmt[12..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(fmt[14..]);
                if (channels <= 0 || rate <= 0 || blockAlign <= 0)
                    throw new InvalidDataException("WAV format chunk has zero channels, rate or frame size");
                haveFormat = true;
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("WAV data chunk before its format chunk");
                // Streaming writers leave the size at 0 or 0xFFFFFFFF; a truncated file holds less than it claims.
                long available = Math.Max(0, s.Length - bodyStart);
                long bytes = size == 0 || size == uint.MaxValue ? available : Math.Min(size, available);
                long frames = bytes / blockAlign;
                return new AudioFileInfo((float)((double)frames / rate), rate, channels, bits);
            }
            long next = bodyStart + size + (size & 1); // chunks are padded to even sizes
            if (next > s.Length) throw new InvalidDataException("WAV chunk runs past the end of the file");
            s.Position = next;
        }
    }

    /// <summary>Ogg Vorbis: the identification header gives rate and channels; the granule position of the
    /// last page is the total number of sample frames.</summary>
    public static AudioFileInfo ReadOgg(Stream s)
    {
        // First page: 27-byte header, segment table, then the identification packet.
        Span<byte> page = stackalloc byte[27];
        ReadExactly(s, page);
        if (!page[..4].SequenceEqual("OggS"u8)) throw new InvalidDataException("not an Ogg file");
        int segments = page[26];
        s.Position += segments;
        Span<byte> ident = stackalloc byte[16];
        ReadExactly(s, ident);
        if (ident[0] != 1 || !ident[1..7].SequenceEqual("vorbis"u8)) throw new InvalidDataException("Ogg file is not Vorbis");
        int channels = ident[11];
        int rate = (int)BinaryPrimitives.ReadUInt32LittleEndian(ident[12..]);
        if (channels <= 0 || rate <= 0) throw new InvalidDataException("Vorbis header has zero channels or rate");

        // Scan the tail for the last page header.
        int tail = (int)Math.Min(s.Length, 65536);
        var buffer = new byte[tail];
        s.Position = s.Length - tail;
        ReadExactly(s, buffer);
        for (int i = tail - 27; i >= 0; i--)
        {
            if (buffer[i] != (byte)'O' || buffer[i + 1] != (byte)'g' || buffer[i + 2] != (byte)'g' || buffer[i + 3] != (byte)'S') continue;
            long granule = BinaryPrimitives.ReadInt64LittleEndian(buffer.AsSpan(i + 6));
            if (granule < 0) continue; // a page with no finished packet
            return new AudioFileInfo((float)((double)granule / rate), rate, channels, 16);
        }
        throw new InvalidDataException("Ogg file has no final page");
    }

    private static void ReadExactly(Stream s, Span<byte> into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = s.Read(into[got..]);
            if (n <= 0) throw new InvalidDataException("sound file ends inside a header");
            got += n;
        }
    }
}
