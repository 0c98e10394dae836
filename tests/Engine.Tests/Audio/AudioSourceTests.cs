/*
 * Checks the logical playback of audio sources and music, first without a sound device and then
 * with a fake one. Play state, time and one-shot counts advance with Step, so they work with no
 * backend set. When AudioDevice.Backend is assigned, voices on it mirror those logical plays, and
 * the tests read the fake's voices to compare volume, pitch, restarts and release. The backend is
 * static state shared between tests, so Dispose clears it.
 */
using Engine.Audio;
using TestSupport;

namespace Engine.Tests.Audio;

public class AudioSourceTests : TestRuntime
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// The backend is cleared before the base class tears down, so shutdown does not run against
    /// the fake device.
    /// </summary>
    public override void Dispose()
    {
        AudioDevice.Backend = null;
        base.Dispose();
    }

    private static AudioSource Source(out GameObject go)
    {
        go = new GameObject("speaker");
        return go.AddComponent<AudioSource>();
    }

    /// <summary>Frames until the source stops playing, counting the frame it was started in as frame 0.</summary>
    private int FramesUntilSilent(Func<bool> playing, int limit = 1000)
    {
        for (int f = 1; f <= limit; f++)
        {
            Step(1, Dt);
            if (!playing()) return f;
        }
        return -1;
    }

    /// <summary>
    /// Frames are (delay + seconds / pitch) * 60, so 0.5 s at pitch 0.5 lasts 60. A clip of zero
    /// length still counts as playing until the first step, hence 1.
    /// </summary>
    [Theory]
    // clip seconds, pitch, delay, expected frames of playing (at 60 fps)
    [InlineData(1f, 1f, 0f, 60)]
    [InlineData(1f, 2f, 0f, 30)]
    [InlineData(0.5f, 0.5f, 0f, 60)]
    [InlineData(0.5f, 1f, 0.5f, 60)]
    [InlineData(0f, 1f, 0f, 1)]
    public void Without_a_device_a_clip_plays_for_its_length_over_pitch_after_its_delay(float seconds, float pitch, float delay, int frames)
    {
        var src = Source(out _);
        src.Clip = new AudioClip("Audio/t", seconds);
        src.Pitch = pitch;
        src.PlayDelayed(delay);
        Assert.True(src.IsPlaying);
        Assert.Equal(frames, FramesUntilSilent(() => src.IsPlaying));
    }

    [Fact]
    public void The_start_delay_holds_the_clip_at_its_start_and_game_time_scale_does_not_matter()
    {
        var src = Source(out _);
        src.Clip = new AudioClip("Audio/t", 1f);
        Time.TimeScale = 0f;
        src.PlayDelayed(0.25f);
        // Fifteen frames use up exactly the 0.25 s delay, leaving time at 0; the next thirty play
        // 0.5 s, although the time scale is 0.
        Step(15, Dt);
        Assert.Equal(0f, src.Time);
        Assert.True(src.IsPlaying);
        Step(30, Dt);
        Assert.Equal(0.5f, src.Time, 3);
    }

    [Fact]
    public void A_loop_keeps_playing_and_wraps_its_time()
    {
        var src = Source(out _);
        src.Clip = new AudioClip("Audio/t", 0.5f);
        src.Loop = true;
        src.Play();
        // 45 frames are 0.75 s, which wraps to 0.25 s in a 0.5 s clip. With looping turned off
        // midway, the remaining 0.25 s takes 15 frames.
        Step(45, Dt);
        Assert.True(src.IsPlaying);
        Assert.Equal(0.25f, src.Time, 3);
        src.Loop = false;
        Assert.Equal(15, FramesUntilSilent(() => src.IsPlaying));
    }

    [Fact]
    public void One_shots_overlap_end_on_their_own_and_stop_together()
    {
        var src = Source(out _);
        var shortClip = new AudioClip("Audio/a", 0.25f);
        var longClip = new AudioClip("Audio/b", 1f);
        src.PlayOneShot(shortClip);
        src.PlayOneShot(shortClip);
        src.PlayOneShot(longClip);
        Assert.Equal(3, src.ActiveOneShots);
        Assert.False(src.IsPlaying); // one-shots are not the main clip
        // Sixteen frames are just over 0.25 s, so both short plays have ended and the long one
        // remains.
        Step(16, Dt);
        Assert.Equal(1, src.ActiveOneShots);
        src.PlayOneShot(shortClip);
        Assert.Equal(2, src.ActiveOneShots);
        // Changing the main clip ends it but leaves the one-shots alone.
        src.Clip = longClip;
        src.Play();
        src.Clip = shortClip;
        Assert.False(src.IsPlaying);
        Assert.Equal(2, src.ActiveOneShots);
        // Stop, unlike a change of clip, ends the one-shots as well.
        src.Stop();
        Assert.Equal(0, src.ActiveOneShots);
        Assert.Equal(0, AudioSystem.Current.ActiveCount);
    }

    [Fact]
    public void Pause_freezes_time_and_disable_or_destroy_stops()
    {
        var src = Source(out var go);
        src.Clip = new AudioClip("Audio/t", 1f);
        src.Play();
        Step(31, Dt);
        src.Pause();
        Assert.False(src.IsPlaying);
        Assert.True(src.IsPaused);
        float t = src.Time;
        // Two seconds pass, twice the clip's length, so a pause that let time run would be plain
        // to see.
        Step(120, Dt);
        Assert.Equal(t, src.Time);
        src.UnPause();
        Assert.True(src.IsPlaying);

        go.SetActive(false);
        Assert.False(src.IsPlaying);
        go.SetActive(true);
        src.Play();
        src.PlayOneShot(new AudioClip("Audio/x", 2f));
        GameObject.Destroy(go);
        // A single frame is far too short for the 1 s clip or the 2 s one-shot to end by itself,
        // so a count of zero must come from the destroy.
        Step(1, Dt);
        Assert.Equal(0, AudioSystem.Current.ActiveCount);
    }

    [Fact]
    public void Device_voices_follow_the_logical_plays()
    {
        var dev = new FakeAudioBackend();
        AudioDevice.Backend = dev;
        var src = Source(out _);
        var clip = new AudioClip("Audio/t", 0.5f);
        src.Volume = 0.5f;
        src.Pitch = 1.5f;
        src.PlayOneShot(clip, 0.5f);
        src.PlayOneShot(clip);
        Assert.Equal(2, dev.Sounding);
        // A voice's volume is the source volume times the one-shot's own scale: 0.5 * 0.5 = 0.25,
        // and 0.5 * 1 = 0.5.
        Assert.Equal(new[] { 0.25f, 0.5f }, dev.Voices.Select(v => v.Volume));
        Assert.All(dev.Voices, v => Assert.Equal(1.5f, v.Pitch));

        // A change of source volume reaches one-shots that are already sounding, with their scales
        // kept.
        src.Volume = 1f;
        Step(2, Dt);
        Assert.Equal(new[] { 0.5f, 1f }, dev.Voices.Select(v => v.Volume));
        Step(25, Dt); // 0.5 s at pitch 1.5 is 20 frames
        Assert.Equal(0, dev.Sounding);
        Assert.Equal(2, dev.Free.Count);

        // A buffered loop is restarted on the device at each wrap.
        src.Pitch = 1f;
        src.Clip = clip;
        src.Loop = true;
        src.Play();
        // Single works because the one-shot voices were released above; the loop holds the only
        // acquired one.
        var voice = dev.Voices.Single(v => v.Acquired);
        int plays = voice.Plays;
        Step(70, Dt); // wraps at 0.5 s and 1 s
        Assert.Equal(plays + 2, voice.Plays);
        src.Pause();
        Assert.True(voice.PausedNow);
        src.Stop();
        Assert.False(voice.Acquired);
        Assert.True(dev.Updates > 0);
    }

    [Fact]
    public void Music_started_before_the_device_opens_joins_it_at_its_position()
    {
        var audio = AudioSystem.Get(Rt);
        var song = new AudioClip("Audio/music", 24f);
        audio.PlayMusic(song);
        Step(60, Dt);
        Assert.True(audio.MusicPlaying);
        Assert.Equal(1f, audio.MusicTime, 3);

        var dev = new FakeAudioBackend();
        AudioDevice.Backend = dev;
        audio.MasterVolume = 0.3f;
        // The device appears 1 s into the song. The next step must acquire a voice, start it
        // looping and seek it to 1 s, so the music does not restart from 0.
        Step(1, Dt);
        var voice = Assert.Single(dev.Voices);
        Assert.True(voice.Playing && voice.Looping);
        Assert.Equal(1f, voice.SeekedTo, 3);
        Assert.Equal(0.3f, dev.Master);

        // The device going away must not leave the engine calling dead voices.
        AudioDevice.Backend = null;
        audio.StopMusic();
        // The voice still counts as acquired because StopMusic made no release call on the removed
        // device; only the logical music state ended.
        Assert.True(voice.Acquired);
        Assert.False(audio.MusicPlaying);
    }

    [Fact]
    public void Steady_one_shots_allocate_nothing()
    {
        var src = Source(out _);
        var clip = new AudioClip("Audio/t", 0.1f);
        AudioDevice.Backend = new FakeAudioBackend();
        // Warm-up overlaps far more plays than the measured run: two a frame, each lasting 6
        // frames, against one every third frame. Storage that is kept and reused has therefore
        // already grown large enough. The 30 frames that follow let those plays finish.
        for (int i = 0; i < 60; i++) { src.PlayOneShot(clip); src.PlayOneShot(clip); Step(1, Dt); }
        Step(30, Dt);
        int frame = 0;
        long allocated = SteadyAllocation.Bytes(() =>
        {
            if (frame++ % 3 == 0) src.PlayOneShot(clip);
            Step(1, Dt);
        }, framesPerWindow: 200);
        Assert.Equal(0, allocated);
    }
}
