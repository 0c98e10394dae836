/*
 * Checks how audio clips get their length from sound file headers, and how damaged or missing
 * files are reported. Test files are built in memory by AudioFiles, written under the test's data
 * directory and read back through AudioClip.FromFile or AudioSystem.LoadClip. The two entry points
 * fail differently: FromFile throws InvalidDataException, while LoadClip logs and returns null.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioClipTests : TestRuntime
{
    /// <summary>
    /// The seconds are frames over sample rate, such as 22050 / 44100 = 0.5 for stereo. Where the
    /// header claims more data than the file holds, the bytes present decide: 2500 / 10000 = 0.25.
    /// For Ogg, the last page's position counts: 441000 / 44100 = 10.
    /// </summary>
    public static TheoryData<string, byte[], float> Headers => new()
    {
        { "mono 16-bit", AudioFiles.Wav(22050, 1, 22050), 1f },
        { "stereo 16-bit", AudioFiles.Wav(44100, 2, 22050), 0.5f },
        { "8-bit", AudioFiles.Wav(8000, 1, 2000, bits: 8), 0.25f },
        { "odd chunk before data", AudioFiles.Wav(22050, 1, 11025, extraChunkBeforeData: true), 0.5f },
        { "truncated data", AudioFiles.Wav(10000, 1, 10000, actualFrames: 2500), 0.25f },
        { "streamed size 0xFFFFFFFF", AudioFiles.Wav(10000, 1, 0, claimedDataSize: uint.MaxValue, actualFrames: 5000), 0.5f },
        { "ogg vorbis", AudioFiles.Ogg(44100, 2, 441000), 10f },
    };

    [Theory]
    [MemberData(nameof(Headers))]
    public void Length_comes_from_the_header(string _, byte[] file, float seconds)
    {
        // The extension names no sound format, so the reader has to recognise WAV and Ogg by
        // content.
        var path = Path.Combine(DataDir, "clip.bin");
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(path, file);
        var clip = AudioClip.FromFile(path, "Audio/clip");
        Assert.Equal(seconds, clip.Length, 4);
        Assert.Equal(seconds >= AudioClip.StreamThreshold, clip.Streamed);
    }

    /// <summary>
    /// The cuts are exact: 12 bytes of RIFF header plus a 24-byte fmt chunk make 36, which ends
    /// just before "data". For Ogg, 28 bytes of page header leave only 2 bytes of the Vorbis
    /// header.
    /// </summary>
    public static TheoryData<string, byte[]> Broken => new()
    {
        { "empty", Array.Empty<byte>() },
        { "not a sound", "hello world, not audio"u8.ToArray() },
        { "no data chunk", AudioFiles.Wav(22050, 1, 100)[..36] },
        { "zero sample rate", AudioFiles.Wav(0, 1, 100) },
        { "ogg cut inside the header", AudioFiles.Ogg(44100, 1, 100)[..30] },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_files_are_rejected_as_invalid_data(string _, byte[] file)
    {
        var path = Path.Combine(DataDir, "bad.wav");
        Directory.CreateDirectory(DataDir);
        File.WriteAllBytes(path, file);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromFile(path, "Audio/bad"));
    }

    [Fact]
    public void Clips_load_by_resource_path_and_bad_files_log_and_yield_null()
    {
        var content = Path.Combine(DataDir, "content");
        Directory.CreateDirectory(Path.Combine(content, "Audio"));
        File.WriteAllBytes(Path.Combine(content, "Audio", "ding.wav"), AudioFiles.Wav(22050, 1, 11025));
        File.WriteAllBytes(Path.Combine(content, "Audio", "theme.ogg"), AudioFiles.Ogg(22050, 1, 22050 * 20));
        File.WriteAllBytes(Path.Combine(content, "Audio", "junk.wav"), "junk"u8.ToArray());
        // This runtime gets its own content directory, so resource paths resolve against the files
        // just written; they are given without extension for both wav and ogg.
        var rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), DataDirectory = DataDir, ContentDirectory = content });
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            var ding = AudioSystem.LoadClip("Audio/ding");
            Assert.NotNull(ding);
            Assert.Equal(0.5f, ding!.Length, 4);
            Assert.Same(ding, rt.Resources.Load<AudioClip>("Audio/ding"));
            Assert.True(AudioSystem.LoadClip("Audio/theme")!.Streamed);

            // A file that exists but cannot be read logs an error; a path with no file logs only a
            // warning.
            Assert.Null(AudioSystem.LoadClip("Audio/junk"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Audio/junk"));
            Assert.Null(AudioSystem.LoadClip("Audio/none"));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Audio/none"));
        }
        finally { Log.RemoveSink(log); }
    }
}
