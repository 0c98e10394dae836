/*
 * Checks how the runtime suspends when its window loses focus or is minimised, and how it wakes
 * again. Tests set Platform.Focused or Platform.Minimised, then call Step; the frame that notices
 * the loss still runs in full, and the frames after it are held. Counter and KeyWatcher record
 * what game code got to see, so a test can tell a held frame from a running one. PauseWhenInactive
 * turns the behaviour on, and ResumeOnInput makes the pause last until a fresh click or key.
 */
using System.Numerics;
using Engine.Audio;
using Engine.Input;
using Engine.Tests.Audio;

namespace Engine.Tests.Hosting;

public class SuspendTests : TestRuntime
{
    /// <summary>
    /// Notes the phase of the first touch once per update, so the list shows the exact sequence a
    /// game would see, with nothing added during held frames.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Updates;
        public readonly List<TouchPhase> Phases = new();
        protected override void Update()
        {
            Updates++;
            if (Engine.Input.Input.TouchCount > 0) Phases.Add(Engine.Input.Input.GetTouch(0).Phase);
        }
    }

    public override void Dispose()
    {
        // The backend is static, so it is cleared to keep the fake device out of later tests.
        AudioDevice.Backend = null;
        base.Dispose();
    }

    [Theory]
    [InlineData(false, false)] // focus lost
    [InlineData(true, true)]   // minimised
    public void Losing_the_window_stops_game_time_updates_and_real_time_waits_until_it_comes_back(bool focused, bool minimised)
    {
        double wall = 0;
        // Real time comes from this variable, moved by hand before each Step, so the test controls
        // it exactly and never waits.
        Rt.Clock.RealClock = () => wall;
        Rt.PauseWhenInactive = true;
        var counter = new GameObject("c").AddComponent<Counter>();
        int realFired = 0, gameFired = 0;
        Rt.Scheduler.Delay(1f, () => realFired++, realtime: true);
        Rt.Scheduler.Delay(1f, () => gameFired++);
        // Half a second passes, so both one-second delays are half done when the pause starts.
        for (int i = 0; i < 30; i++) { wall += 1 / 60.0; Step(); }
        float time = Time.TimeSinceStart, real = Time.RealtimeSinceStartup;
        int updates = counter.Updates;

        Platform.Focused = focused;
        Platform.Minimised = minimised;
        wall += 1 / 60.0; Step(); // the frame that notices still runs
        Assert.True(Rt.Suspended);
        time = Time.TimeSinceStart; real = Time.RealtimeSinceStartup; updates = counter.Updates;
        // Ten seconds of wall time, far more than either delay has left, so a clock that kept
        // running would fire them.
        for (int i = 0; i < 600; i++) { wall += 1 / 60.0; Step(); }
        Assert.Equal(time, Time.TimeSinceStart);
        Assert.Equal(real, Time.RealtimeSinceStartup);
        Assert.Equal(updates, counter.Updates);
        Assert.Equal(0, realFired + gameFired);

        Platform.Focused = true;
        Platform.Minimised = false;
        wall += 1 / 60.0; Step();
        Assert.False(Rt.Suspended);
        Assert.Equal(updates + 1, counter.Updates);
        // The first frame back must add about one frame, 0.017 s, and not the ten seconds the
        // window was away.
        Assert.True(Time.RealtimeSinceStartup - real < 0.05f, "ten paused seconds do not count as game real time");
        // 30 frames before the pause, one at each edge of it and these 30 make 62, just over one
        // second, so both delays are now due once.
        for (int i = 0; i < 30; i++) { wall += 1 / 60.0; Step(); }
        Assert.Equal(1, realFired);
        Assert.Equal(1, gameFired);
    }

    [Fact]
    public void A_touch_held_when_focus_goes_ends_as_cancelled_before_the_pause()
    {
        Rt.PauseWhenInactive = true;
        var counter = new GameObject("c").AddComponent<Counter>();
        Step();
        Platform.Script.Press(new Vector2(100, 100));
        Step(3);
        Platform.Focused = false;
        // The cancel is queued before the Step that notices the lost focus. That frame still runs,
        // so the game gets the end of its touch and is not left with one held through the pause.
        Platform.Script.Cancel();
        Step();
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Stationary, TouchPhase.Canceled }, counter.Phases);
        Assert.True(Rt.Suspended);
        Platform.Focused = true;
        Step(3);
        // The count is still four: no phase is delivered again after the window returns.
        Assert.Equal(4, counter.Phases.Count);
    }

    [Fact]
    public void Music_is_held_while_suspended_and_a_track_paused_by_the_game_stays_paused()
    {
        var dev = new FakeAudioBackend();
        AudioDevice.Backend = dev;
        var audio = AudioSystem.Get(Rt);
        Rt.PauseWhenInactive = true;
        audio.PlayMusic(new AudioClip("Audio/music", 24f));
        Step(60);
        var voice = Assert.Single(dev.Voices);
        float at = audio.MusicTime;

        Platform.Focused = false;
        // The first of the 61 steps still runs and moves the music on by 1/60 s; the other 60 are
        // held.
        Step(61);
        Assert.True(voice.PausedNow);
        Assert.Equal(at + 1f / 60f, audio.MusicTime, 4);
        Platform.Focused = true;
        Step();
        Assert.False(voice.PausedNow);
        Assert.True(audio.MusicPlaying);

        // A pause asked for by the game must outlive a suspend and resume, so waking up may lift
        // only the pause that suspending added.
        audio.PauseMusic(true);
        Platform.Focused = false;
        Step(2);
        Platform.Focused = true;
        Step();
        Assert.True(voice.PausedNow);
    }

    [Fact]
    public void Runs_that_do_not_pause_when_inactive_keep_going()
    {
        var counter = new GameObject("c").AddComponent<Counter>();
        Platform.Focused = false;
        Step(10);
        Assert.False(Rt.Suspended);
        Assert.Equal(10, counter.Updates);
    }

    private sealed class KeyWatcher : Behaviour
    {
        /// <summary>
        /// Counts updates in which the modifier or the resume key was newly pressed. It must stay
        /// at 0, since both are pressed during the pause.
        /// </summary>
        public int Keys;
        protected override void Update()
        {
            if (Engine.Input.Input.GetKeyDown(Key.Space) || Engine.Input.Input.GetKeyDown(Key.LeftShift)) Keys++;
        }
    }

    public static TheoryData<string> ResumeGestures => new() { "click", "quick click", "key" };

    [Theory]
    [MemberData(nameof(ResumeGestures))]
    public void With_resume_on_input_the_pause_outlasts_the_window_and_ends_on_a_click_or_key_the_game_never_sees(string gesture)
    {
        Rt.PauseWhenInactive = true;
        Rt.ResumeOnInput = true;
        var counter = new GameObject("c").AddComponent<Counter>();
        var keys = counter.GameObject.AddComponent<KeyWatcher>();
        var changes = new List<bool>();
        // Records each change, so the final list proves one pause and one resume, with no flicker
        // when the window came back.
        Rt.SuspendedChanged += changes.Add;
        Step(2);
        Platform.Focused = false;
        Step(5);
        Platform.Focused = true;
        Step(30);
        Assert.True(Rt.Suspended, "the pause ended by itself when the window came back");
        int updates = counter.Updates;

        // A modifier alone (the Alt+Tab back) does not resume.
        Platform.Script.PressKey(Key.LeftShift);
        Step(3);
        Assert.True(Rt.Suspended);

        var at = new Vector2(200, 300);
        switch (gesture)
        {
            case "click": Platform.Script.Press(at).Hold(3).Release(); break;
            case "quick click": Platform.Script.QuickClick(at); break;
            default: Platform.Script.PressKey(Key.Space); break;
        }
        // The gestures need different numbers of frames, so this steps until the pause ends. The
        // limit of ten turns a missed resume into a failed check, not an endless loop.
        for (int i = 0; i < 10 && Rt.Suspended; i++) Step();
        Assert.False(Rt.Suspended);
        // More frames after waking, so a press or release passed on late to the game would be
        // caught by the checks below.
        Step(10);
        Assert.True(counter.Updates > updates);
        Assert.Empty(counter.Phases);
        Assert.Equal(0, keys.Keys);
        Assert.Equal(new[] { true, false }, changes);
    }

    [Fact]
    public void A_press_held_from_before_the_pause_does_not_resume_when_it_is_let_go()
    {
        Rt.PauseWhenInactive = true;
        Rt.ResumeOnInput = true;
        Step();
        // This press starts while the game is running, so its release during the pause is the end
        // of an old gesture. Resuming takes a press that begins while suspended, as the second one
        // does.
        Platform.Script.Press(new Vector2(100, 100));
        Step();
        Platform.Focused = false;
        Step(2);
        Platform.Focused = true;
        Step(3);
        Platform.Script.Release();
        Step(5);
        Assert.True(Rt.Suspended);
        Platform.Script.Press(new Vector2(100, 100)).Release();
        Step(3);
        Assert.False(Rt.Suspended);
    }
}
