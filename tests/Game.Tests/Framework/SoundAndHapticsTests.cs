/*
 * Runs the sound, vibration, touch and camera helpers inside a simulated game and checks what
 * reaches the engine. The test classes derive from FrameworkTest, use its Rt runtime and scripted
 * Platform, and move time on with Step, at 60 frames a second. A switch in Preference has to be
 * set before the call it governs, because the helpers act on it when called. Results are then read
 * from the receiving side: audio sources, the recorded vibration calls, or the camera's position.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Input;
using Pavo;

namespace Game.Tests.Framework;

public class SoundManagerTests : FrameworkTest
{
    /// <summary>
    /// Counts loads by clip key. A key that is absent was never asked for, which is how the tests
    /// prove that nothing was loaded.
    /// </summary>
    private readonly Dictionary<string, int> _loads = new();

    /// <summary>
    /// Registers a silent test clip of the given length in seconds. The optional predicate gets the
    /// number of the load attempt, starting at 1, and a false answer makes that load return null.
    /// </summary>
    private void Clip(string key, float length, Func<int, bool>? availableOnLoad = null)
    {
        AudioSystem.Get(Rt);
        Rt.Resources.Register<AudioClip>("Audio/" + key, () =>
        {
            // The count goes up before availability is decided, so a failed load is counted too.
            int n = _loads[key] = _loads.GetValueOrDefault(key) + 1;
            return availableOnLoad == null || availableOnLoad(n) ? new AudioClip("Audio/" + key, length) : null;
        });
    }

    [Fact]
    public void Set_up_takes_two_sources_and_effects_need_the_sound_switch()
    {
        Clip("pop", 0.2f);
        Preference.Instance!.SfxOn = false;
        var sm = SoundManager.Instance!;
        Assert.NotNull(sm.sfxPlayer);
        Assert.NotNull(sm.musicPlayer);
        Assert.NotSame(sm.sfxPlayer, sm.musicPlayer);

        sm.PlaySFX("pop");
        sm.PlaySFX("pop", 1.5f);
        Assert.False(_loads.ContainsKey("pop")); // switched off: not even loaded
        Assert.Equal(0, sm.BusyPitchedSources);

        Preference.Instance!.SfxOn = true;
        sm.PlaySFX("pop");
        sm.PlaySFX("pop");
        // Two plays but one load: the clip is kept after the first request. Both plays then
        // overlap as one-shots on the single sfxPlayer.
        Assert.Equal(1, _loads["pop"]);
        Assert.Equal(2, sm.sfxPlayer!.ActiveOneShots);
    }

    [Fact]
    public void A_missing_clip_is_tried_again_on_the_next_request()
    {
        // The first load fails and the second succeeds. The third request must be served from the
        // kept clip, so the count ends at 2, not 3.
        Clip("late", 0.3f, n => n >= 2);
        var sm = SoundManager.Instance!;
        Assert.Null(sm.GetAudioClip("late"));
        Assert.NotNull(sm.GetAudioClip("late"));
        Assert.NotNull(sm.GetAudioClip("late"));
        Assert.Equal(2, _loads["late"]);
    }

    [Fact]
    public void Pitched_effects_get_their_own_sources_which_return_after_the_clip_in_real_time()
    {
        Clip("chime", 0.5f);
        var sm = SoundManager.Instance!;
        // Sources that exist before any pitched effect. Those from this index on were added by the
        // three calls below, in call order.
        int before = sm.GameObject.GetComponents<AudioSource>().Length;
        Time.TimeScale = 0f; // a paused game still returns its sources
        sm.PlaySFX("chime", 0.8f);
        sm.PlaySFX("chime", 1.0f);
        sm.PlaySFX("chime", 1.2f);
        var sources = sm.GameObject.GetComponents<AudioSource>();
        Assert.Equal(before + 3, sources.Length);
        Assert.Equal(new[] { 0.8f, 1.0f, 1.2f }, sources.Skip(before).Select(s => s.Pitch));
        Assert.Equal(3, sm.BusyPitchedSources);

        // The clip lasts 0.5 s, so nothing is back after 20 frames and everything is after 40
        // (0.67 s). This holds even if pitch changes the playing time: 0.5 / 0.8 = 0.625 s and 0.5
        // / 1.2 = 0.417 s both fall between the two checks.
        Step(20); // 0.33 s
        Assert.Equal(0, sm.SparePitchedSources);
        Step(20);
        Assert.Equal(3, sm.SparePitchedSources);

        sm.PlaySFX("chime", 2f);
        sm.PlaySFX("chime", 0.5f);
        // Two of the three spares are reused and no component is added, which leaves one spare.
        Assert.Equal(before + 3, sm.GameObject.GetComponents<AudioSource>().Length);
        Assert.Equal(1, sm.SparePitchedSources);
        Assert.Equal(2f, sources[before].Pitch); // the first spare is taken first
        // The time scale is static, so it is put back for whatever runs next.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Music_follows_its_switch_and_the_same_key_does_not_restart_it()
    {
        Clip("music", 10f);
        Clip("other", 10f);
        var sm = SoundManager.Instance!;
        Preference.Instance!.MusicOn = false;
        sm.PlayMusic("music", true, 0f);
        Assert.False(sm.MusicPlaying);
        Assert.False(_loads.ContainsKey("music"));

        Preference.Instance!.MusicOn = true;
        sm.PlayMusic("music", true, 0f);
        Step(30);
        // About 0.5 s has been played by now. A restart by the next PlayMusic would drop the time
        // to roughly one frame, well below this value.
        float t = sm.musicPlayer!.Time;
        Assert.True(t > 0.4f);
        sm.PlayMusic("music", true, 0f);
        Step();
        Assert.True(sm.musicPlayer.Time > t);
        Assert.True(sm.musicPlayer.Loop);

        sm.PlayMusic("other", false, 0.5f);
        // Key and loop flag are checked without a Step between, so both have to change within the
        // PlayMusic call itself.
        Assert.Equal("other", sm.CurrentMusicKey);
        Assert.False(sm.musicPlayer.Loop);
        sm.SetLoopMusic(true);
        Assert.True(sm.musicPlayer.Loop);

        // StopMusic makes the manager forget that music should play, so the ResumeMusic below must
        // leave the source silent.
        sm.StopMusic();
        Assert.False(sm.MusicPlaying);
        Assert.False(sm.musicPlayer.IsPlaying);
        sm.ResumeMusic(); // nothing to resume
        Assert.False(sm.musicPlayer.IsPlaying);
    }

    [Fact]
    public void ResumeMusic_restarts_the_current_track_only_when_it_stopped()
    {
        Clip("music", 10f);
        var sm = SoundManager.Instance!;
        sm.PlayMusic("music", true, 0f);
        Step(10);
        // Stops the source directly, so the manager still holds its current track and ResumeMusic
        // can start it again.
        sm.musicPlayer!.Stop(); // e.g. the device dropped it
        sm.ResumeMusic();
        Assert.True(sm.musicPlayer.IsPlaying);
        Assert.True(sm.MusicPlaying);
    }
}

public class VibrationTests : FrameworkTest
{
    private VibrationService Service => VibrationService.Get(Rt);

    /// <summary>
    /// The last row casts 7, which matches none of the four levels above it. It must still reach
    /// the service, as a call of 0 ms at strength 0, because LastCall is read without a null check.
    /// </summary>
    [Theory]
    [InlineData(Utils.VibrationLevel.Flash, 10, 40)]
    [InlineData(Utils.VibrationLevel.Light, 20, 40)]
    [InlineData(Utils.VibrationLevel.Medium, 40, 100)]
    [InlineData(Utils.VibrationLevel.Heavy, 80, 255)]
    [InlineData((Utils.VibrationLevel)7, 0, 0)]
    public void Each_level_passes_its_length_and_strength(Utils.VibrationLevel level, int ms, int strength)
    {
        Utils.Instance!.Vibrate(level);
        Assert.Equal((ms, strength), (Service.LastCall!.Value.Milliseconds, Service.LastCall!.Value.Strength));
    }

    [Theory]
    [InlineData(true, true, 4, 0)]
    [InlineData(false, true, 0, 0)]
    [InlineData(true, false, 1, 1)]   // only the heavy one, as the plain device vibration
    [InlineData(false, false, 0, 0)]
    public void Helpers_obey_the_switch_and_the_device(bool on, bool customizable, int calls, int plain)
    {
        Preference.Instance!.VibrationOn = on;
        var u = Utils.Instance!;
        u.vibrationCustomizable = customizable;
        u.VibrateFlash();
        u.VibrateLight();
        u.VibrateMedium();
        u.VibrateHeavy();
        Assert.Equal(calls, Service.TotalCalls);
        // A plain vibration is recognised by its default length. The customizable row expects
        // none, so that default has to differ from the levels' own 10, 20, 40 and 80 ms.
        Assert.Equal(plain, Service.Calls.Count(c => c.Milliseconds == VibrationService.DefaultMilliseconds));
    }

    [Theory]
    [InlineData(Utils.VibrationLevel.Light, true, false)]
    [InlineData(Utils.VibrationLevel.Medium, true, true)]
    [InlineData(Utils.VibrationLevel.Heavy, true, true)]
    [InlineData(Utils.VibrationLevel.Heavy, false, false)]
    public void Only_medium_and_heavy_shake_the_view_and_only_while_vibration_is_on(Utils.VibrationLevel level, bool on, bool shakes)
    {
        Preference.Instance!.VibrationOn = on;
        Utils.Instance!.Vibrate(level);
        var offsets = new List<Vector2>();
        // Samples the offset after each of 30 frames, about 0.5 s. The shake must be over by the
        // last sample.
        for (int i = 0; i < 30; i++) { Step(); offsets.Add(Service.ShakeOffset); }
        Assert.Equal(shakes, offsets.Any(o => o != Vector2.Zero));
        Assert.True(offsets.All(o => o.Length() <= 5f)); // subtle
        Assert.Equal(Vector2.Zero, offsets[^1]);          // and short
    }

    [Fact]
    public void The_record_keeps_only_recent_calls()
    {
        // The loop index serves as the length, so each call can be told apart. The ten oldest, 0
        // to 9, fall out and 10 becomes the first, while TotalCalls still counts them.
        for (int i = 0; i < VibrationService.MaxRecorded + 10; i++) Service.Vibrate(i, 40);
        Assert.Equal(VibrationService.MaxRecorded, Service.Calls.Count);
        Assert.Equal(10, Service.Calls.First().Milliseconds);
        Assert.Equal(VibrationService.MaxRecorded + 10, Service.TotalCalls);
    }
}

public class TouchAndColourHelperTests : FrameworkTest
{
    [Theory]
    [InlineData(0xFF8000u, 1f, 128f / 255f, 0f)]
    [InlineData(0x000000u, 0f, 0f, 0f)]
    [InlineData(0x12345678u, 0x34 / 255f, 0x56 / 255f, 0x78 / 255f)] // the top byte is ignored
    public void ColorFromUint_reads_rgb_and_is_opaque(uint hex, float r, float g, float b)
    {
        var c = Utils.ColorFromUint(hex);
        // Compared without tolerance, so each channel must come out exactly as its byte divided by
        // 255, for example 0x80 as 128 / 255.
        Assert.Equal((r, g, b, 1f), (c.R, c.G, c.B, c.A));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touch_helpers_follow_the_first_touch_and_skip_the_interface(bool overUi)
    {
        Rt.Input.PointerOverInterface = _ => overUi;
        var s = Platform.Script;
        // Plays out one stage per Step: pressed in frame 1, still down in frame 2, released in
        // frame 3, idle in frame 4.
        s.Press(new Vector2(10, 20)).Hold(1).Release();
        var seen = new List<(bool Hold, bool Tap, bool Released)>();
        for (int i = 0; i < 4; i++) { Step(); seen.Add((Utils.NonUIHold(), Utils.NonUITapped(), Utils.TouchReleased())); }
        // Hold and tap are suppressed over the interface, but the release is reported either way.
        // Tap is true only in the frame of the press.
        var expected = new[]
        {
            (!overUi, !overUi, false),
            (!overUi, false, false),
            (false, false, true),
            (false, false, false),
        };
        Assert.Equal(expected, seen);
        // The position outlives the touch: it is read here one frame after the release.
        Assert.Equal(new Vector2(10, 20), Utils.TouchPosition());
    }

    [Fact]
    public void Other_apps_are_never_installed_on_the_desktop()
    {
        Assert.False(Utils.IsAppInstalled(null));
        Assert.False(Utils.IsAppInstalled(""));
        Assert.False(Utils.IsAppInstalled("com.example.app"));
    }
}

public class CameraShakeTests : FrameworkTest
{
    /// <summary>
    /// Records the camera position during Update, which is what game code sees within a frame.
    /// Target must be set before the first Step, since Update uses it unchecked.
    /// </summary>
    private sealed class Watcher : Behaviour
    {
        public Transform? Target;
        public readonly List<Vector3> Seen = new();
        protected override void Update() => Seen.Add(Target!.Position);
    }

    [Fact]
    public void A_heavy_vibration_nudges_the_main_camera_only_between_frames()
    {
        var cam = new GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
        cam.GameObject.Tag = "MainCamera";
        var rest = new Vector3(0, 5, 8);
        cam.Transform.Position = rest;
        var watcher = new GameObject("w").AddComponent<Watcher>();
        watcher.Target = cam.Transform;
        Step();

        Utils.Instance!.VibrateHeavy();
        var between = new List<Vector3>();
        // Read after Step returns, so the shake is visible here but not to the watcher. The offset
        // therefore has to be added after Update and taken off again before the next one.
        for (int i = 0; i < 30; i++) { Step(); between.Add(cam.Transform.Position); }
        Assert.Contains(between, p => p != rest);
        Assert.All(between, p => Assert.True(Vector3.Distance(p, rest) < 0.1f));
        Assert.All(watcher.Seen, p => Assert.Equal(rest, p)); // game code never sees the shake
        Step();
        // Exact equality: the shake must leave no rounding drift behind in the camera's position.
        Assert.Equal(rest, cam.Transform.Position);
    }
}
