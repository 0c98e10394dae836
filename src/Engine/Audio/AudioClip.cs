namespace Engine.Audio;

/// <summary>
/// A sound loaded by resource path ("Audio/success"). The clip knows its length from the file header alone,
/// so playback timing works the same with or without a sound device; the backend decodes the file itself
/// when a device exists. Long clips (music) are streamed instead of decoded whole.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Clips at least this long stream from disk rather than decode into memory.</summary>
    public const float StreamThreshold = 8f;

    public AudioClip(string name, float length, int sampleRate = 44100, int channels = 1, string? filePath = null)
    {
        Name = name;
        Length = length < 0 || float.IsNaN(length) ? 0 : length;
        SampleRate = sampleRate;
        Channels = channels;
        FilePath = filePath;
        Streamed = Length >= StreamThreshold;
    }

    /// <summary>Resource path the clip was loaded from.</summary>
    public string Name { get; }
    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>The file the backend decodes; null for clips made in code (they play silently).</summary>
    public string? FilePath { get; }
    /// <summary>Played as a stream (one decoder per voice) instead of a decoded buffer.</summary>
    public bool Streamed { get; set; }

    /// <summary>Backend-owned decoded data; reset when the sound device closes.</summary>
    internal object? BackendData { get; set; }

    /// <summary>Reads the header of a WAV or OGG Vorbis file; throws <see cref="InvalidDataException"/> when it is not one.</summary>
    public static AudioClip FromFile(string fullPath, string name)
    {
        var info = AudioFileInfo.Read(fullPath);
        return new AudioClip(name, info.Length, info.SampleRate, info.Channels, fullPath);
    }

    public override string ToString() => FormattableString.Invariant($"AudioClip '{Name}' ({Length:0.###} s)");
}
