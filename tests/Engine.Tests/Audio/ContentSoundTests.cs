/*
 * Checks the wav files in the content root's Audio folder. One test loads four keys through
 * AudioSystem and bounds their length. The other walks the folder's wav files, decodes the samples
 * with ReadMono16 and takes the length from AudioClip, which decides whether the loop rule or the
 * silent-edge rule applies.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

/// <summary>The shipped sounds: every key the game plays exists, and effects start and end in silence.</summary>
public class ContentSoundTests : TestRuntime
{
    [Theory]
    [InlineData("success")]
    [InlineData("equip")]
    [InlineData("choose_award")]
    [InlineData("music")]
    public void Game_sound_keys_resolve(string key)
    {
        var clip = AudioSystem.LoadClip("Audio/" + key);
        Assert.NotNull(clip);
        Assert.InRange(clip!.Length, 0.05f, 30f);
    }

    [Fact]
    public void Effects_have_no_edge_clicks_and_the_music_loop_has_no_seam()
    {
        var dir = Path.Combine(Rt.Resources.ContentRoot, "Audio");
        var files = Directory.GetFiles(dir, "*.wav");
        Assert.NotEmpty(files);
        foreach (var f in files)
        {
            var samples = ReadMono16(f);
            var clip = AudioClip.FromFile(f, Path.GetFileNameWithoutExtension(f));
            Assert.True(clip.Length > 0, f);
            float peak = samples.Max(MathF.Abs);
            Assert.True(peak is > 0.1f and < 0.99f, $"{f}: peak {peak}");
            // A loop jumps from its last sample straight to its first, so those two need only be
            // close to each other, not to zero.
            if (clip.Length >= AudioClip.StreamThreshold)
                Assert.True(MathF.Abs(samples[0] - samples[^1]) < 0.02f, $"{f}: loop seam {samples[^1]} -> {samples[0]}");
            else
                Assert.True(MathF.Abs(samples[0]) < 0.005f && MathF.Abs(samples[^1]) < 0.005f, $"{f}: edges {samples[0]}, {samples[^1]}");
        }
    }

    private static float[] ReadMono16(string path)
    {
        var bytes = File.ReadAllBytes(path);
        // Chunks follow the 12-byte RIFF header, each with a 4-byte id and a 4-byte size. A
        // 16-byte fmt chunk moves the offset from 12 to 36.
        int data = 12;
        while (!bytes.AsSpan(data, 4).SequenceEqual("data"u8)) data += 8 + BitConverter.ToInt32(bytes, data + 4);
        int n = BitConverter.ToInt32(bytes, data + 4) / 2;
        var s = new float[n];
        for (int i = 0; i < n; i++) s[i] = BitConverter.ToInt16(bytes, data + 8 + i * 2) / 32768f;
        return s;
    }
}
