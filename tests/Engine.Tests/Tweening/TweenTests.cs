/*
 * Exercises the tween library by advancing a simulated runtime in fixed time steps and comparing
 * tweened values and callback counts with results worked out by hand. A typical test starts a
 * tween on a GameObject or a small data holder, runs a number of frames through Step, and reads
 * the value between runs, so frame count times step length gives the elapsed time. Tweens are
 * driven by a common manager rather than by the test itself. Static settings such as the default
 * ease and the log sinks outlive a test, which is why the tests that change them restore them in
 * finally blocks.
 */
using System.Collections;
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

/// <summary>
/// At this step length, Step(4, Dt) is half a second and Step(8, Dt) a full one. Expected values
/// follow from that, so changing Dt invalidates the numbers in most assertions.
/// </summary>
public class TweenTests : TestRuntime
{
    // Steps of 1/8 s keep elapsed times exact in binary floating point.
    private const float Dt = 0.125f;

    /// <summary>
    /// A reference type, so a tween's getter and setter lambdas work on the same storage that the
    /// test reads. A and V start at zero, which makes a linear tween to 1 read back as its own
    /// progress.
    /// </summary>
    private sealed class Box { public float A; public Vector3 V; public Color C = Color.White; }

    /// <summary>
    /// Compares the straight-line distance, so errors on the three axes add up against one
    /// tolerance. A NaN component fails too, because a comparison with NaN is false.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Halfway through, OutQuad gives 1 - 0.5 * 0.5 = 0.75, and 0.75 of the way to 4 is 3.
    /// </summary>
    [Fact]
    public void Unnamed_ease_is_out_quad_and_the_tween_ends_exactly_on_target()
    {
        var go = new GameObject("cube");
        var t = go.Transform.TweenPosition(new Vector3(4, 0, 0), 1f);
        int completes = 0;
        t.OnComplete(() => completes++);
        Step(4, Dt);
        Assert.Equal(3f, go.Transform.Position.X, 4); // OutQuad(0.5) = 0.75
        Step(4, Dt);
        // Exact equality without a tolerance: the last frame has to land on the target itself,
        // with no rounding left over from interpolation.
        Assert.Equal(new Vector3(4, 0, 0), go.Transform.Position);
        // Two frames beyond the end show that completion is not reported a second time.
        Step(2, Dt);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive());
    }

    [Fact]
    public void The_default_ease_setting_applies_to_tweens_that_name_none()
    {
        var box = new Box();
        // The setting is static, and the OutQuad test depends on its usual value, so the finally
        // block restores it even when the assertion throws.
        TweenSettings.DefaultEase = Ease.Linear;
        try
        {
            Tween.To(() => box.A, v => box.A = v, 1f, 1f);
            Step(2, Dt);
            // Linear gives 0.25 after a quarter of the duration, where OutQuad would give 1 - 0.75
            // * 0.75 = 0.4375, so the two eases cannot be confused here.
            Assert.Equal(0.25f, box.A, 4);
        }
        finally { TweenSettings.DefaultEase = Ease.OutQuad; }
    }

    /// <summary>
    /// Handles outlive the pooled tweens they refer to. The first tween ends after one frame, which
    /// frees its pooled object for the second. Kill and Pause through the old handle must then do
    /// nothing: a kill that got through would deactivate the second tween, and a pause would hold
    /// box.V at zero.
    /// </summary>
    [Fact]
    public void Stale_handle_cannot_touch_a_recycled_tween()
    {
        var box = new Box();
        var first = Tween.To(() => box.A, v => box.A = v, 1f, 0.125f);
        Step(2, Dt);
        Assert.False(first.IsActive());
        var second = Tween.To(() => box.V, v => box.V = v, Vector3.One, 1f).SetEase(Ease.Linear);
        first.Kill();
        first.Pause();
        Step(4, Dt);
        Assert.True(second.IsActive());
        Assert.Equal(0.5f, box.V.X, 4);
        // Equality has to tell the two handles apart even if both refer to the same pooled object.
        Assert.NotEqual(first, (Tween)second);
    }

    /// <summary>
    /// Each loop lasts one second, so frame 8 is the turning point at 1, frame 10 is a quarter of
    /// the way back at 0.75, and frame 16 is back at 0. OnStepComplete counts both legs, while
    /// OnComplete waits for the last one.
    /// </summary>
    [Fact]
    public void Yoyo_loop_of_two_goes_there_and_back_then_completes()
    {
        var box = new Box();
        int steps = 0, completes = 0;
        var t = Tween.To(() => box.A, v => box.A = v, 1f, 1f).SetEase(Ease.Linear)
            .SetLoops(2, LoopType.Yoyo).OnStepComplete(() => steps++).OnComplete(() => completes++);
        Step(8, Dt);
        Assert.Equal(1f, box.A, 4);
        Step(2, Dt);
        Assert.Equal(0.75f, box.A, 4);
        Step(6, Dt);
        Assert.Equal(0f, box.A, 4);
        Step(1, Dt);
        Assert.Equal(2, steps);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// Ten frames are 1.25 s, a quarter into the second of three loops. Restart begins that loop at
    /// 0 again and gives 0.25; Incremental begins it where the first ended and gives 1 + 0.25.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 0.25f)]
    [InlineData(LoopType.Incremental, 1.25f)]
    public void Restart_and_incremental_loops(LoopType type, float expectedAt1_25)
    {
        var box = new Box();
        Tween.To(() => box.A, v => box.A = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        Step(10, Dt);
        Assert.Equal(expectedAt1_25, box.A, 4);
    }

    /// <summary>
    /// A loop count of -1 means no end, so the full duration is infinite. One hundred frames are
    /// 12.5 s, or 25 loops of half a second, without OnComplete being due.
    /// </summary>
    [Fact]
    public void Endless_loop_runs_until_killed_and_complete_fires_once()
    {
        var box = new Box();
        int completes = 0;
        var t = Tween.To(() => box.A, v => box.A = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(-1).OnComplete(() => completes++);
        Step(100, Dt);
        Assert.True(t.IsActive());
        Assert.True(float.IsPositiveInfinity(t.FullDuration()));
        // With no last loop to jump to, Complete has to settle on the end value of a loop and then
        // finish the tween like any other.
        t.Complete();
        Assert.Equal(1f, box.A, 4);
        Assert.Equal(1, completes);
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// A time scale of zero stops game time but not real time. Five frames give 0.625 s of real
    /// time, enough for the realtime call and the realtime tween, while the scaled call must keep
    /// waiting.
    /// </summary>
    [Fact]
    public void Realtime_delayed_call_fires_while_time_scale_is_zero()
    {
        Time.TimeScale = 0f;
        bool real = false, scaled = false;
        Tween.DelayedCall(0.5f, () => real = true, realtime: true);
        Tween.DelayedCall(0.5f, () => scaled = true);
        var box = new Box();
        Tween.To(() => box.A, v => box.A = v, 1f, 0.5f).SetRealtime();
        Step(5, Dt);
        Assert.True(real);
        Assert.False(scaled);
        Assert.Equal(1f, box.A);
        // Game time runs again, and the next five frames give the scaled call more than the half
        // second it needs.
        Time.TimeScale = 1f;
        Step(5, Dt);
        Assert.True(scaled);
    }

    /// <summary>
    /// Comparisons with NaN are false, so a NaN duration or delay that reached the timing code
    /// could keep a tween from ending. Treated as zero, the tween writes its target and finishes
    /// within a single frame, and the negative delay fires in that frame too.
    /// </summary>
    [Fact]
    public void Nan_and_negative_times_count_as_zero()
    {
        var box = new Box();
        bool called = false;
        var t = Tween.To(() => box.A, v => box.A = v, 2f, float.NaN).SetDelay(float.NaN);
        Tween.DelayedCall(-1f, () => called = true);
        Step(1, Dt);
        Assert.Equal(2f, box.A);
        Assert.True(called);
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// The kill comes at 0.125 s, before the call is due at 0.25 s. The four later frames pass that
    /// moment, so a call that survived would show up.
    /// </summary>
    [Fact]
    public void Killed_delayed_call_never_fires()
    {
        bool fired = false;
        var call = Tween.DelayedCall(0.25f, () => fired = true);
        Step(1, Dt);
        call.Kill();
        Step(4, Dt);
        Assert.False(fired);
    }

    /// <summary>
    /// Callbacks may change the set of tweens while the manager is walking through it. In the
    /// second frame self kills itself, and other, completing at 0.25 s, kills itself again and then
    /// everything else. The counts show that self is not updated after its kill and that OnKill
    /// runs once, although KillAll follows.
    /// </summary>
    [Fact]
    public void Killing_a_tween_inside_its_own_callbacks_is_safe()
    {
        var box = new Box();
        // Declared with a value first because C# does not let a lambda capture a local that is not
        // yet assigned. The callback sees the real handle, since it runs after the assignment.
        Tween self = default;
        int updates = 0, kills = 0;
        self = Tween.To(() => box.A, v => box.A = v, 1f, 1f)
            .OnUpdate(() => { updates++; if (updates == 2) self.Kill(); })
            .OnKill(() => kills++);
        Tween other = default;
        // Created after self, and the expected count depends on that order: self has to get its
        // second update before the KillAll here ends it in the same frame.
        other = Tween.To(() => box.V, v => box.V = v, Vector3.One, 0.25f)
            .OnComplete(() => { other.Kill(complete: true); Tween.KillAll(); });
        Tween.DelayedCall(0.5f, () => { });
        Step(6, Dt);
        Assert.Equal(2, updates);
        Assert.Equal(1, kills);
        Assert.False(self.IsActive());
        Assert.Equal(0, TweenManager.Get().ActiveCount);
        // The pools took everything back and new tweens still work.
        var again = Tween.To(() => box.A, v => box.A = v, 5f, 0.125f);
        Step(2, Dt);
        Assert.Equal(5f, box.A);
        Assert.False(again.IsActive());
    }

    /// <summary>
    /// Destroying an object must end its tweens as a kill, not as a completion. Both tweens have
    /// 0.75 s left when Destroy is called, and the ten frames after it would carry them past their
    /// end if they were still running.
    /// </summary>
    [Fact]
    public void A_tween_of_a_destroyed_object_stops_quietly()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var go = new GameObject("doomed");
            var view = go.AddComponent<Holder>();
            bool completed = false, killed = false;
            var move = go.Transform.TweenLocalPosition(Vector3.One, 1f).OnComplete(() => completed = true).OnKill(() => killed = true);
            // A setter that would throw on a destroyed component: the link keeps it from running.
            var value = Tween.To(view, static o => ((Holder)o).Value, static (o, v) => ((Holder)o).Set(v), 1f, 1f);
            Step(2, Dt);
            GameObject.Destroy(go);
            Step(10, Dt);
            Assert.False(move.IsActive());
            Assert.False(value.IsActive());
            Assert.True(killed);
            Assert.False(completed);
            // Any line above or below Info fails the test, so an exception that was caught and
            // merely logged would be noticed as well.
            Assert.DoesNotContain(sink.Lines, l => l.Level != LogLevel.Info);
            // New tweens of it are refused without an exception.
            Assert.False(go.Transform.TweenScale(2f, 1f).IsActive());
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// Set throws once the component is destroyed, which turns a write that comes too late into an
    /// error that the log sink can see.
    /// </summary>
    private sealed class Holder : Component
    {
        public float Value;
        public void Set(float v)
        {
            if (IsDestroyed) throw new InvalidOperationException("destroyed");
            Value = v;
        }
    }

    /// <summary>
    /// An exception in one tween's callback must not stop the update of the others. The good tween
    /// is updated in the same frames and reaches its target after two of them.
    /// </summary>
    [Fact]
    public void Throwing_callback_is_logged_and_kills_only_its_tween()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            var box = new Box();
            var bad = Tween.To(() => box.A, v => box.A = v, 1f, 1f).OnUpdate(() => throw new InvalidOperationException("boom"));
            var good = Tween.To(() => box.V, v => box.V = v, Vector3.One, 0.25f);
            Step(3, Dt);
            Assert.False(bad.IsActive());
            Assert.Equal(Vector3.One, box.V);
            // Exactly one entry over three frames: the failing tween is gone after its first throw
            // and does not report again.
            Assert.Single(sink.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("boom"));
        }
        finally { Log.RemoveSink(sink); }
    }

    /// <summary>
    /// KillAll with a target returns the number of tweens it ended, here the position and scale
    /// tweens of a. With complete set, both jump to their end values at once, so no frame is
    /// stepped before the assertions.
    /// </summary>
    [Fact]
    public void Kill_all_of_a_target_leaves_others_running()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.TweenPosition(Vector3.One, 1f);
        a.TweenScale(2f, 1f);
        var bt = b.TweenPosition(Vector3.One, 1f);
        Assert.True(Tween.IsTweening(a));
        Assert.Equal(2, Tween.KillAll(a, complete: true));
        Assert.Equal(Vector3.One, a.Position);
        Assert.Equal(new Vector3(2), a.LocalScale);
        Assert.True(bt.IsActive());
        Assert.False(Tween.IsTweening(a));
    }

    /// <summary>
    /// Walks one tween through its controls. The first four frames use up exactly the half second
    /// of delay, so the elapsed time, which leaves the delay out, is still 0.
    /// </summary>
    [Fact]
    public void Delay_pause_play_rewind_restart_and_progress()
    {
        var box = new Box();
        var t = Tween.To(() => box.A, v => box.A = v, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).SetAutoKill(false);
        Step(4, Dt);
        Assert.Equal(0f, box.A);
        Assert.Equal(0f, t.Elapsed());
        Step(4, Dt);
        Assert.Equal(0.5f, box.A, 4);
        Assert.Equal(0.5f, t.Progress(), 4);
        t.Pause();
        Step(4, Dt);
        Assert.Equal(0.5f, box.A, 4);
        Assert.False(t.IsPlaying());
        t.Play();
        // Only half a second of the tween is left, so the other four frames run past the end and
        // the value has to stay at 1.
        Step(8, Dt);
        Assert.Equal(1f, box.A);
        Assert.True(t.IsComplete());
        Assert.True(t.IsActive()); // auto-kill off
        // Rewinding writes the start value at once, without waiting for a frame.
        t.Rewind();
        Assert.Equal(0f, box.A);
        t.Restart();
        // Restart counts the delay again: one second less 0.5 s of delay gives 0.5, where skipping
        // the delay would give 1.
        Step(8, Dt);
        Assert.Equal(0.5f, box.A, 4);
        t.Kill();
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// The scale keeps its own value of 3 during the 0.25 s delay. The third frame is 0.125 s into
    /// the tween from 0 to 1, which gives 0.125.
    /// </summary>
    [Fact]
    public void From_value_is_written_when_the_tween_starts()
    {
        var go = new GameObject("pop");
        go.Transform.LocalScale = new Vector3(3);
        go.Transform.TweenScale(1f, 1f).From(0f).SetEase(Ease.Linear).SetDelay(0.25f);
        Step(1, Dt);
        Assert.Equal(new Vector3(3), go.Transform.LocalScale); // still in its delay
        Step(2, Dt);
        Assert.Equal(0.125f, go.Transform.LocalScale.X, 4);
    }

    /// <summary>
    /// The axis tween has to read the current position on each write and replace Y alone. If it
    /// kept the vector from its start, the change of X to 7 between the frames would be overwritten
    /// with 1. Fade likewise leaves red, green and blue as they were.
    /// </summary>
    [Fact]
    public void Single_axis_and_alpha_tweens_leave_the_other_components_alone()
    {
        var go = new GameObject("x");
        go.Transform.LocalPosition = new Vector3(1, 2, 3);
        go.Transform.TweenLocalPositionY(10f, 0.25f);
        var box = new Box { C = new Color(0.2f, 0.4f, 0.6f, 1f) };
        Tween.Fade(() => box.C, c => box.C = c, 0f, 0.25f);
        Step(1, Dt);
        go.Transform.LocalPosition = go.Transform.LocalPosition with { X = 7 }; // moved by something else meanwhile
        Step(2, Dt);
        Assert.Equal(new Vector3(7, 10, 3), go.Transform.LocalPosition);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0f), box.C);
    }

    /// <summary>
    /// FullTurns interpolates the angles, so half of -360 is a half turn. The default mode goes the
    /// shortest way between rotations, and since -360 degrees is the same rotation as the start, it
    /// does not move.
    /// </summary>
    [Fact]
    public void Full_turn_rotation_spins_while_shortest_does_not()
    {
        var spin = new GameObject("spin").Transform;
        var near = new GameObject("near").Transform;
        spin.TweenLocalEuler(new Vector3(0, 0, -360), 1f, RotateMode.FullTurns).SetEase(Ease.Linear);
        near.TweenLocalEuler(new Vector3(0, 0, -360), 1f).SetEase(Ease.Linear);
        Step(4, Dt);
        Assert.Equal(180f, MathX.Angle(Quaternion.Identity, spin.LocalRotation), 1);
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, near.LocalRotation), 1);
        Step(5, Dt);
        Assert.Equal(0f, MathX.Angle(Quaternion.Identity, spin.LocalRotation), 1);
    }

    /// <summary>
    /// The turn is multiplied on the right of the starting rotation, so it runs about the object's
    /// own Z axis. A quarter second gives 90 degrees, and sixteen more frames are two whole loops,
    /// which must bring back the same rotation.
    /// </summary>
    [Fact]
    public void Rotate_by_adds_to_the_current_rotation_and_loops_endlessly()
    {
        var icon = new GameObject("icon").Transform;
        icon.LocalRotation = MathX.Euler(0, 90, 0);
        var t = icon.TweenRotateBy(new Vector3(0, 0, 360), 1f).SetEase(Ease.Linear).SetLoops(-1);
        Step(2, Dt);
        var expected = MathX.Euler(0, 90, 0) * MathX.Euler(0, 0, 90);
        Assert.True(MathX.Angle(expected, icon.LocalRotation) < 0.5f);
        Step(16, Dt);
        Assert.True(MathX.Angle(expected, icon.LocalRotation) < 0.5f);
        Assert.True(t.IsPlaying());
    }

    /// <summary>
    /// With b at the origin and the target on the X axis, the final forward direction is exactly
    /// UnitX. Five frames give 0.625 s for tweens of 0.5 s.
    /// </summary>
    [Fact]
    public void Shortest_rotation_and_look_at_reach_their_targets()
    {
        var a = new GameObject("a").Transform;
        a.TweenRotation(MathX.Euler(0, 90, 0), 0.5f);
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(0, 0, 0);
        b.TweenLookAt(new Vector3(5, 0, 0), 0.5f);
        Step(5, Dt);
        Assert.True(MathX.Angle(MathX.Euler(0, 90, 0), a.Rotation) < 0.01f);
        AssertNear(Vector3.UnitX, b.Forward);
    }

    /// <summary>
    /// For a single jump the peak falls at half time: X is halfway at 1, and the height equals the
    /// power of 1.5.
    /// </summary>
    [Fact]
    public void Jump_arcs_to_its_power_and_lands_on_target()
    {
        var go = new GameObject("j").Transform;
        go.TweenJump(new Vector3(2, 0, 0), 1.5f, 1, 1f).SetEase(Ease.Linear);
        Step(4, Dt);
        AssertNear(new Vector3(1, 1.5f, 0), go.Position);
        Step(4, Dt);
        AssertNear(new Vector3(2, 0, 0), go.Position);
    }

    /// <summary>
    /// Both effects are temporary offsets that must end at the starting pose. The upper limit of 40
    /// degrees is above 20 because shaking on three axes at once can turn the object further than
    /// on any one of them.
    /// </summary>
    [Fact]
    public void Punch_and_shake_move_away_and_come_back()
    {
        var p = new GameObject("p").Transform;
        p.LocalPosition = new Vector3(1, 1, 1);
        var s = new GameObject("s").Transform;
        p.TweenPunchPosition(new Vector3(0, 1, 0), 0.5f, vibrato: 8);
        s.TweenShakeRotation(0.5f, new Vector3(20, 20, 20), 10, 45, fadeOut: false);
        float maxOffset = 0f, maxAngle = 0f;
        // The offsets swing back and forth, so a single reading might catch a moment near zero.
        // The largest value over all 30 frames shows that there was real movement.
        for (int i = 0; i < 30; i++)
        {
            Step(1, 1f / 60f);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(p.LocalPosition, new Vector3(1, 1, 1)));
            maxAngle = MathF.Max(maxAngle, MathX.Angle(Quaternion.Identity, s.LocalRotation));
        }
        // 1/60 is not exact in binary, so 30 frames may fall slightly short of 0.5 s. The extra
        // frames make sure that both tweens have ended.
        Step(5, 1f / 60f);
        Assert.InRange(maxOffset, 0.3f, 1.01f);
        Assert.InRange(maxAngle, 5f, 40f);
        AssertNear(new Vector3(1, 1, 1), p.LocalPosition);
        Assert.True(MathX.Angle(Quaternion.Identity, s.LocalRotation) < 0.01f);
    }

    /// <summary>
    /// A strength of zero on Z must give an offset of exactly zero, so there is no tolerance.
    /// Twenty frames are a third of a second, within the half second of shaking.
    /// </summary>
    [Fact]
    public void Shake_on_one_plane_stays_on_that_plane()
    {
        var ui = new GameObject("ui").Transform;
        ui.TweenShakePosition(0.5f, new Vector3(10, 10, 0));
        for (int i = 0; i < 20; i++)
        {
            Step(1, 1f / 60f);
            Assert.Equal(0f, ui.LocalPosition.Z);
        }
    }

    /// <summary>
    /// The path starts at the object's current position, which is not in the array: 1 unit to the
    /// first point and 3 to the second. Half the time covers 2 units and ends at (1, 1, 0); giving
    /// each segment equal time would still be at (1, 0, 0).
    /// </summary>
    [Fact]
    public void Path_moves_at_constant_speed_through_its_points()
    {
        var go = new GameObject("path").Transform;
        var t = go.TweenPath(new[] { new Vector3(1, 0, 0), new Vector3(1, 3, 0) }, 1f, orientToPath: true).SetEase(Ease.Linear);
        Step(2, Dt);
        AssertNear(new Vector3(1, 0, 0), go.Position); // a quarter of the length 4
        Step(2, Dt);
        AssertNear(new Vector3(1, 1, 0), go.Position);
        AssertNear(Vector3.UnitY, go.Forward);
        Step(5, Dt);
        AssertNear(new Vector3(1, 3, 0), go.Position);
        Assert.False(t.IsActive());
    }

    /// <summary>
    /// The time at which the curve meets its middle point is not fixed, so the test keeps the
    /// closest approach. The path is at least 2.83 units long, about 0.035 per frame, which the
    /// limit of 0.05 allows for.
    /// </summary>
    [Fact]
    public void Curved_path_passes_through_its_points()
    {
        var go = new GameObject("curve").Transform;
        go.TweenPath(new[] { new Vector3(1, 1, 0), new Vector3(2, 0, 0) }, 1f, PathType.CatmullRom).SetEase(Ease.Linear);
        float best = float.MaxValue;
        for (int i = 0; i < 80; i++)
        {
            Step(1, 1f / 80f);
            best = MathF.Min(best, Vector3.Distance(go.Position, new Vector3(1, 1, 0)));
        }
        Step(1, Dt);
        Assert.True(best < 0.05f, $"closest approach {best}");
        AssertNear(new Vector3(2, 0, 0), go.Position);
    }

    /// <summary>
    /// The curve rises to 1 at half time and falls back to 0. The tween therefore ends at 0 instead
    /// of its target of 2, which shows that the final value also goes through the curve.
    /// </summary>
    [Fact]
    public void Ease_by_animation_curve()
    {
        var box = new Box();
        var curve = new Engine.Curves.AnimationCurve(new Engine.Curves.Keyframe(0, 0), new Engine.Curves.Keyframe(0.5f, 1), new Engine.Curves.Keyframe(1, 0));
        Tween.To(() => box.A, v => box.A = v, 2f, 1f).SetEase(curve).SetAutoKill(false);
        Step(4, Dt);
        Assert.Equal(2f, box.A, 4);
        Step(4, Dt);
        Assert.Equal(0f, box.A, 4);
    }

    /// <summary>
    /// Inside this class the name Log means the list of strings, not the engine's logger that other
    /// tests attach sinks to.
    /// </summary>
    private sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public IEnumerator Play(Tween t)
        {
            Log.Add("start");
            yield return t.WaitForCompletion();
            Log.Add("done " + Time.FrameCount);
        }
    }

    /// <summary>
    /// The tween lasts four frames, so after three the coroutine has only logged its start, and
    /// after six it has gone on. A task gives true for a completed tween and false for a killed
    /// one.
    /// </summary>
    [Fact]
    public async Task Coroutines_wait_for_completion_and_tasks_report_kills()
    {
        var runner = new GameObject("r").AddComponent<Runner>();
        var box = new Box();
        var t = Tween.To(() => box.A, v => box.A = v, 1f, 0.5f);
        runner.StartCoroutine(runner.Play(t));
        var task = t.AsTask();
        var killedTask = Tween.To(() => box.V, v => box.V = v, Vector3.One, 5f).AsTask();
        Step(3, Dt);
        Assert.Equal(new[] { "start" }, runner.Log);
        Step(3, Dt);
        Assert.Equal(2, runner.Log.Count);
        // Checked before awaiting, so a task that never finished fails here instead of hanging the
        // test.
        Assert.True(task.IsCompleted);
        Assert.True(await task);
        Tween.KillAll();
        Assert.True(killedTask.IsCompleted);
        Assert.False(await killedTask);
    }

    /// <summary>
    /// At double speed, 0.25 s of frame time counts as 0.5 s. The object passed to the accessors
    /// also becomes the tween's target, which is how IsTweening finds it.
    /// </summary>
    [Fact]
    public void Speed_and_object_accessors()
    {
        var box = new Box();
        Tween.To(box, static o => ((Box)o).A, static (o, v) => ((Box)o).A = v, 1f, 1f).SetEase(Ease.Linear).SetSpeed(2f);
        Step(2, Dt);
        Assert.Equal(0.5f, box.A, 4);
        Assert.True(Tween.IsTweening(box));
    }
}

public class TweenLongRunTests : TestRuntime
{
    /// <summary>
    /// 1001 frames of 1/16 s are 500.5 loops of 1/8 s, so 500 loops have ended and the value is
    /// halfway through a forward one. Losing even one frame at a loop boundary would change the
    /// result.
    /// </summary>
    [Fact]
    public void Endless_yoyo_keeps_its_phase_over_many_loops()
    {
        float a = 0f;
        int steps = 0;
        Tween.To(() => a, v => a = v, 1f, 0.125f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).OnStepComplete(() => steps++);
        for (int i = 0; i < 1001; i++) Rt.Step(0.0625f); // two frames per loop
        Assert.Equal(500, steps);
        Assert.Equal(0.5f, a, 4);
    }

    /// <summary>
    /// From 90 to 0 degrees, an eighth of the way leaves 90 * 0.875 = 78.75. The direction matters,
    /// since the start value is the one given to From.
    /// </summary>
    [Fact]
    public void Full_turn_from_angles_starts_there()
    {
        var t = new GameObject("r").Transform;
        t.TweenLocalEuler(new Vector3(0, 0, 0), 1f, RotateMode.FullTurns).From(new Vector3(0, 0, 90)).SetEase(Ease.Linear);
        Rt.Step(0.125f);
        Assert.True(MathX.Angle(MathX.Euler(0, 0, 78.75f), t.LocalRotation) < 0.1f);
    }
}

/// <summary>
/// Covers the accessors that take an object and an integer key, so that static lambdas can reach
/// one array slot without capturing it.
/// </summary>
public class KeyedTweenTests : TestRuntime
{
    private sealed class Props
    {
        public readonly float[] Floats = new float[4];
        public readonly Color[] Colors = { Color.White, Color.White };
    }

    [Fact]
    public void Keyed_accessors_tween_one_slot_and_fade_keeps_rgb()
    {
        var p = new Props();
        Tween.To(p, 2, static (o, k) => ((Props)o).Floats[k], static (o, k, v) => ((Props)o).Floats[k] = v, 8f, 0.25f);
        Tween.Fade(p, 1, static (o, k) => ((Props)o).Colors[k], static (o, k, c) => ((Props)o).Colors[k] = c, 0.5f, 0.25f);
        Rt.StepFrames(3, 0.125f);
        Assert.Equal(new[] { 0f, 0f, 8f, 0f }, p.Floats);
        Assert.Equal(new Color(1, 1, 1, 0.5f), p.Colors[1]);
        Assert.Equal(Color.White, p.Colors[0]);
        // Three frames outlast the 0.25 s tweens, so no tween of p is left for KillAll to count.
        Assert.Equal(0, Tween.KillAll(p));
    }
}
