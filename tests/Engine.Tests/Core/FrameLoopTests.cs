/*
 * Drives the runtime frame by frame with Step and checks what happens on which frame: coroutine
 * waits, delayed calls, scene loading, scripted touches and keys, and the saving of preferences.
 * Most tests set up a scene or an input script, step a fixed number of frames, then compare
 * recorded frame numbers or phases with exact lists. Time.FrameCount is 0 before the first Step,
 * so the first stepped frame is number 1.
 */
using System.Collections;
using System.Numerics;
using Engine.Input;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Core;

public class FrameLoopTests : TestRuntime
{
    /// <summary>
    /// A bare component, needed because a coroutine has to be started on a behaviour.
    /// </summary>
    private class Runner : Behaviour
    {
        public IEnumerator Run(IEnumerator e) { yield return e; }
    }

    /// <summary>
    /// Records the frame on which the wait ends; the list stays empty if it never does.
    /// </summary>
    private static IEnumerator WaitThenMark(YieldInstruction wait, List<int> frames)
    {
        yield return wait;
        frames.Add(Time.FrameCount);
    }

    [Theory]
    // timeScale, scaled-wait frame, realtime-wait frame (1 s waits at 60 fps)
    [InlineData(1f, 60, 60)]
    [InlineData(2f, 30, 60)]
    [InlineData(0f, -1, 60)]
    public void Scaled_and_real_waits_follow_the_time_scale(float scale, int scaledFrame, int realFrame)
    {
        var host = new GameObject("h").AddComponent<Runner>();
        Time.TimeScale = scale;
        var scaled = new List<int>();
        var real = new List<int>();
        // The wait is slightly under 1 s so that rounding in sixty added steps of 1/60 s cannot
        // push the wake-up to frame 61. At scale 2 each frame adds 1/30 s of game time, which
        // gives frame 30.
        host.StartCoroutine(WaitThenMark(new WaitForSeconds(1f - 1e-4f), scaled));
        host.StartCoroutine(WaitThenMark(new WaitForSecondsRealtime(1f - 1e-4f), real));
        Step(120);
        // A negative expected frame means the wait must not end: at scale 0 game time stands still
        // for all 120 frames.
        Assert.Equal(scaledFrame < 0 ? Array.Empty<int>() : new[] { scaledFrame }, scaled);
        Assert.Equal(new[] { realFrame }, real);
    }

    [Fact]
    public void Delayed_calls_in_game_and_real_time()
    {
        Time.TimeScale = 0;
        int game = 0, real = 0;
        Rt.Scheduler.Delay(0.5f, () => game++);
        Rt.Scheduler.Delay(0.5f, () => real++, realtime: true);
        // Adds 100 rather than 1, so a cancelled call that still ran would stand out in the count.
        var cancelled = Rt.Scheduler.Delay(0.1f, () => game += 100, realtime: true);
        cancelled.Cancel();
        Step(60);
        Assert.Equal(0, game);
        Assert.Equal(1, real);
        Time.TimeScale = 1;
        // Forty frames are about 0.67 s, enough for the 0.5 s game-time delay, which made no
        // progress while the scale was 0.
        Step(40);
        Assert.Equal(1, game);
    }

    [Fact]
    public void Coroutine_yields_null_end_of_frame_until_and_nested()
    {
        var host = new GameObject("h").AddComponent<Runner>();
        var log = new List<string>();
        bool flag = false;
        // The nested routine runs its first part on the frame it is yielded, and its caller goes
        // on in the same frame it finishes. That is why until and inner share frame 4, and
        // inner-done and end share frame 5.
        IEnumerator Inner() { log.Add("inner" + Time.FrameCount); yield return null; log.Add("inner-done" + Time.FrameCount); }
        IEnumerator Outer()
        {
            log.Add("start" + Time.FrameCount);
            yield return null;
            log.Add("next" + Time.FrameCount);
            yield return WaitForEndOfFrame.Instance;
            log.Add("eof" + Time.FrameCount);
            yield return new WaitUntil(() => flag);
            log.Add("until" + Time.FrameCount);
            yield return Inner();
            log.Add("end" + Time.FrameCount);
        }
        // Runs the body up to its first yield at once, before any frame, hence start0.
        host.StartCoroutine(Outer());
        Step(3);
        // Raised after frame 3, so the WaitUntil condition is first seen true on frame 4.
        flag = true;
        Step(3);
        Assert.Equal(new[] { "start0", "next1", "eof1", "until4", "inner4", "inner-done5", "end5" }, log);
    }

    [Fact]
    public void Coroutines_stop_when_object_deactivates()
    {
        var host = new GameObject("h").AddComponent<Runner>();
        int ticks = 0;
        IEnumerator Loop() { while (true) { ticks++; yield return null; } }
        host.StartCoroutine(Loop());
        Step(3);
        host.GameObject.SetActive(false);
        // Read after the deactivation, so a tick caused by SetActive itself would not be counted
        // as a later one.
        int at = ticks;
        Step(3);
        Assert.Equal(at, ticks);
    }

    [Fact]
    public void Scene_loaded_notification_arrives_next_frame_and_unload_destroys_roots()
    {
        GameObject? built = null;
        Rt.Scenes.Register("Test", s => built = new GameObject("root"));
        var seen = new List<int>();
        Rt.Scenes.SceneLoaded += s => seen.Add(Time.FrameCount);
        var op = Rt.Scenes.LoadAdditive("Test")!;
        // The registered builder has run by the time LoadAdditive returns; only IsDone and the
        // SceneLoaded event wait for the next frame.
        Assert.NotNull(built);
        Assert.Same(op.Scene, built!.Scene);
        Assert.False(op.IsDone);
        Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { 1 }, seen);
        Rt.Scenes.Unload(op.Scene);
        Step();
        Assert.True(built.IsDestroyed);
        // A name that was not registered gives null instead of an operation.
        Assert.Null(Rt.Scenes.LoadAdditive("Missing"));
    }

    [Fact]
    public void Persistent_objects_survive_scene_unload_and_are_found_by_type()
    {
        Rt.Scenes.Register("S", s =>
        {
            var keep = new GameObject("keep");
            keep.AddComponent<Runner>();
            // Takes the object out of the scene being built, so the unload below does not destroy
            // it with the scene's other roots.
            GameObject.DontDestroyOnLoad(keep);
            new GameObject("temp");
        });
        var op = Rt.Scenes.LoadAdditive("S")!;
        Step();
        Rt.Scenes.Unload(op.Scene);
        Step();
        var found = Rt.FindObjectOfType<Runner>();
        Assert.NotNull(found);
        Assert.False(found!.GameObject.IsDestroyed);
    }

    [Fact]
    public void Touch_phases_from_scripted_input()
    {
        // Each scripted action takes one frame. The move from (10, 10) to (20, 15) gives the delta
        // (10, 5), and the fifth frame has no touch, so four entries are expected.
        Platform.Script.Press(new Vector2(10, 10)).Hold().MoveTo(new Vector2(20, 15)).Release();
        var phases = new List<(TouchPhase, Vector2)>();
        for (int i = 0; i < 5; i++)
        {
            Step();
            if (Input.Input.TouchCount > 0) { var t = Input.Input.GetTouch(0); phases.Add((t.Phase, t.DeltaPosition)); }
        }
        Assert.Equal(new[]
        {
            (TouchPhase.Began, Vector2.Zero),
            (TouchPhase.Stationary, Vector2.Zero),
            (TouchPhase.Moved, new Vector2(10, 5)),
            (TouchPhase.Ended, Vector2.Zero),
        }, phases);
    }

    [Fact]
    public void A_touch_that_begins_and_ends_between_frames_is_reported_over_two_frames()
    {
        // Quick click, then a real press straight after it: the click is not lost and does not swallow the press.
        Platform.Script.QuickClick(new Vector2(30, 40)).Press(new Vector2(50, 60)).Release();
        // The click takes frames 1 and 2, the press begins on frame 3 and the release ends it on
        // frame 4.
        var phases = new List<(TouchPhase, Vector2)>();
        for (int i = 0; i < 5; i++)
        {
            Step();
            if (Input.Input.TouchCount > 0) { var t = Input.Input.GetTouch(0); phases.Add((t.Phase, t.Position)); }
        }
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(30, 40)),
            (TouchPhase.Ended, new Vector2(30, 40)),
            (TouchPhase.Began, new Vector2(50, 60)),
            (TouchPhase.Ended, new Vector2(50, 60)),
        }, phases);
    }

    [Fact]
    public void Back_key_is_reported_for_one_frame()
    {
        Platform.Script.PressKey(Key.Escape);
        Step();
        Assert.True(Input.Input.BackKeyDown);
        Step();
        Assert.False(Input.Input.BackKeyDown);
    }

    [Fact]
    public void Held_scripted_key_reads_pressed_once_then_down_until_released()
    {
        Platform.Script.HoldKey(Key.D2);
        var seen = new List<(bool Pressed, bool Down)>();
        // GetKeyDown is true only on the first of the three held frames, while GetKey stays true
        // through all of them.
        for (int i = 0; i < 3; i++) { Step(); seen.Add((Input.Input.GetKeyDown(Key.D2), Input.Input.GetKey(Key.D2))); }
        Platform.Script.ReleaseKey(Key.D2);
        Step();
        seen.Add((Input.Input.GetKeyDown(Key.D2), Input.Input.GetKey(Key.D2)));
        Assert.Equal(new[] { (true, true), (false, true), (false, true), (false, false) }, seen);
    }

    [Fact]
    public void Key_value_store_survives_a_restart_and_a_damaged_file()
    {
        Prefs.SetInt("OPTION_SFX", 0);
        Prefs.SetFloat("volume", 0.25f);
        Prefs.SetString("lang", "Tiếng Việt");
        Step(); // flushed at frame end
        // A second store on the same folder can know only what reached the disk, which is how a
        // restart is imitated.
        var again = new KeyValueStore(new DataFolder(DataDir));
        // The default is 1, so reading 0 proves the value was stored and not merely missing.
        Assert.Equal(0, again.GetInt("OPTION_SFX", 1));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Tiếng Việt", again.GetString("lang"));
        Assert.Equal(7, again.GetInt("missing", 7));

        File.WriteAllText(again.FilePath, "{not json");
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var damaged = new KeyValueStore(new DataFolder(DataDir));
            // With unreadable content the store starts without the saved 0 and falls back to the
            // default, logging a warning instead of throwing.
            Assert.Equal(1, damaged.GetInt("OPTION_SFX", 1));
            Assert.True(sink.Contains("damaged"));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Overrides both update callbacks, so the measured frame includes calling each of them on
    /// fifty objects.
    /// </summary>
    private class Idle : Behaviour
    {
        public int Count;
        protected override void Update() => Count++;
        protected override void LateUpdate() => Count++;
    }

    [Fact]
    public void Idle_frames_allocate_nothing()
    {
        for (int i = 0; i < 50; i++) new GameObject("o" + i).AddComponent<Idle>();
        Step(200); // warm up
        Assert.Equal(0, SteadyAllocation.Bytes(() => Step(1)));
    }
}
