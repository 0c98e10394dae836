/*
 * Checks how sequences place tweens, intervals and callbacks on one timeline and play them,
 * including loops, nesting, easing, kills and restarts. Tests build a sequence, step the runtime
 * in frames of an eighth of a second and compare values and events with the times worked out by
 * hand. Most animate the plain fields of a Track, while others move transforms. The sequence must
 * be fully built before the first step, because one that has started refuses further appends.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests : TestRuntime
{
    /// <summary>
    /// Exact in binary, so frame sums land right on the boundaries the tests check: 4 frames are
    /// 0.5 s, 8 are 1 s.
    /// </summary>
    private const float Dt = 0.125f;

    private sealed class Track
    {
        public float A, B, C;
        public readonly List<string> Events = new();
    }

    /// <summary>
    /// Linear, so a value going from 0 to 1 equals the fraction of the duration that has passed.
    /// </summary>
    private static Tween Lin(Func<float> get, Action<float> set, float to, float d) => Tween.To(get, set, to, d).SetEase(Ease.Linear);

    [Fact]
    public void Append_join_insert_interval_and_callback_timing()
    {
        var k = new Track();
        var seq = Tween.Sequence()
            .Append(Lin(() => k.A, v => k.A = v, 1f, 1f))           // 0 .. 1
            .Join(Lin(() => k.B, v => k.B = v, 1f, 0.5f))           // 0 .. 0.5
            .Insert(0.25f, Lin(() => k.C, v => k.C = v, 1f, 0.5f))  // 0.25 .. 0.75
            .AppendInterval(0.5f)                                    // 1 .. 1.5
            .AppendCallback(() => k.Events.Add("end " + Time.FrameCount))
            .InsertCallback(0.5f, () => k.Events.Add("mid " + Time.FrameCount))
            .OnComplete(() => k.Events.Add("complete"));
        // The 1 s append plus the 0.5 s interval. The joined and inserted tweens end at 0.5 and
        // 0.75, inside that span, and add nothing.
        Assert.Equal(1.5f, seq.Duration());
        Step(2, Dt); // 0.25
        Assert.Equal(0.25f, k.A, 4);
        Assert.Equal(0.5f, k.B, 4);
        // C is inserted at 0.25, so it is only now at its start.
        Assert.Equal(0f, k.C, 4);
        Step(2, Dt); // 0.5
        Assert.Equal(1f, k.B, 4);
        Assert.Equal(0.5f, k.C, 4);
        // A callback fires in the frame whose time reaches it: 0.5 / 0.125 = frame 4.
        Assert.Equal(new[] { "mid 4" }, k.Events);
        Step(4, Dt); // 1.0
        Assert.Equal(1f, k.A, 4);
        Assert.Equal(1f, k.C, 4);
        Step(4, Dt); // 1.5
        // At the shared end time, the callback at the end of the timeline must run before
        // OnComplete.
        Assert.Equal(new[] { "mid 4", "end 12", "complete" }, k.Events);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Appended_moves_of_one_object_start_from_where_the_last_ended()
    {
        var go = new GameObject("tool").Transform;
        // Both tweens are created while the object is at the origin, so the second must read its
        // start when its turn comes, not at creation.
        Tween.Sequence()
            .Append(go.TweenPosition(new Vector3(0, 4, 0), 0.5f).SetEase(Ease.Linear))
            .Append(go.TweenPosition(new Vector3(2, 0, 4), 0.5f).SetEase(Ease.Linear));
        Step(4, Dt);
        Assert.Equal(new Vector3(0, 4, 0), go.Position);
        // Halfway through the second move, from (0,4,0) to (2,0,4), which is (1,2,2). Starting
        // from the origin would give (1,0,2).
        Step(2, Dt);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 2), go.Position) < 1e-4f, go.Position.ToString());
        Step(3, Dt);
        Assert.Equal(new Vector3(2, 0, 4), go.Position);
    }

    [Fact]
    public void Yoyo_sequence_of_two_loops_plays_back_in_reverse()
    {
        var k = new Track();
        int callbacks = 0;
        var seq = Tween.Sequence()
            .Append(Lin(() => k.A, v => k.A = v, 1f, 0.5f))
            .Append(Lin(() => k.B, v => k.B = v, 1f, 0.5f))
            .InsertCallback(0.75f, () => callbacks++)
            .SetLoops(2, LoopType.Yoyo);
        Step(8, Dt); // end of loop 1
        Assert.Equal((1f, 1f), (k.A, k.B));
        // The timeline is back at 0.75, halfway through B's part, while A is still at its end.
        Step(2, Dt); // 0.25 back
        Assert.Equal(0.5f, k.B, 4);
        Assert.Equal(1f, k.A, 4);
        // Now at 0.25 on the timeline: B is fully rewound and A is halfway.
        Step(4, Dt);
        Assert.Equal(0f, k.B, 4);
        Assert.Equal(0.5f, k.A, 4);
        // Two frames reach the end at 2 s; the third checks that the values stay at their start.
        Step(3, Dt);
        Assert.Equal((0f, 0f), (k.A, k.B));
        Assert.Equal(2, callbacks); // crossed on the way out and on the way back
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Restart_loops_rewind_children_and_refire_callbacks()
    {
        var k = new Track();
        var seq = Tween.Sequence()
            .AppendCallback(() => k.Events.Add("start"))
            .Append(Lin(() => k.A, v => k.A = v, 1f, 0.5f))
            .SetLoops(3);
        Step(6, Dt); // 0.75 = a quarter into loop 2
        Assert.Equal(0.5f, k.A, 4);
        // 13 frames are 1.625 s, past the 1.5 s of three loops. The start callback must have fired
        // once per loop.
        Step(7, Dt);
        Assert.Equal(1f, k.A, 4);
        Assert.Equal(3, k.Events.Count);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Nested_sequences_delays_and_an_endless_child()
    {
        var k = new Track();
        var inner = Tween.Sequence()
            .Append(Lin(() => k.B, v => k.B = v, 1f, 0.5f))
            .AppendCallback(() => k.Events.Add("inner"));
        // An endless child cannot be given its full length inside a parent, so it counts as a
        // single pass: 0.25 delay + 0.25 = 0.5 s.
        var shake = Lin(() => k.C, v => k.C = v, 1f, 0.25f).SetDelay(0.25f).SetLoops(-1);
        var outer = Tween.Sequence()
            .Append(Lin(() => k.A, v => k.A = v, 1f, 0.5f))
            .Append(inner)
            .Append(shake)
            .OnComplete(() => k.Events.Add("outer"));
        // 0.5 for A, 0.5 for the inner sequence and 0.5 for one pass of the endless child.
        Assert.Equal(1.5f, outer.Duration());
        Step(6, Dt); // 0.75
        Assert.Equal(0.5f, k.B, 4);
        Step(3, Dt); // 1.125: shake still in its delay
        Assert.Equal(0f, k.C);
        Step(3, Dt);
        Assert.Equal(1f, k.C, 4);
        Assert.Equal(new[] { "inner", "outer" }, k.Events);
    }

    [Fact]
    public void Killing_a_sequence_kills_its_children_and_bad_adds_are_refused()
    {
        var k = new Track();
        int childKills = 0;
        var child = Lin(() => k.A, v => k.A = v, 1f, 1f).OnKill(() => childKills++);
        var seq = Tween.Sequence().Append(child);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Tween.Sequence().Append(child); // already nested
            // Starts the sequence, which makes the next append too late, and brings A to 0.25.
            Step(2, Dt);
            seq.Append(Lin(() => k.B, v => k.B = v, 1f, 1f)); // started
            child.Kill(); // nested: ignored
            Assert.True(child.IsActive());
            seq.Kill();
            Assert.False(child.IsActive());
            Assert.Equal(1, childKills);
            // The two refused appends account for the two warnings.
            Assert.Equal(2, sink.Lines.Count(l => l.Level == LogLevel.Warning));
            Step(2, Dt);
            // Unchanged since the kill: the killed child is neither advanced nor completed.
            Assert.Equal(0.25f, k.A, 4);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Sequence_ease_and_prepend()
    {
        var k = new Track();
        // The prepended interval moves A's tween from 0..1 to 0.5..1.5. The ease bends the time of
        // the whole sequence, not the child's own curve.
        Tween.Sequence()
            .Append(Lin(() => k.A, v => k.A = v, 1f, 1f))
            .PrependInterval(0.5f)
            .SetEase(Ease.InQuad);
        Step(6, Dt); // 0.75 of 1.5: eased 0.25 * 1.5 = 0.375 -> still in the interval
        Assert.Equal(0f, k.A);
        Step(6, Dt);
        Assert.Equal(1f, k.A);
    }

    [Fact]
    public void Camera_style_move_and_rotate_together_in_real_time()
    {
        var cam = new GameObject("cam").Transform;
        // Scaled time stands still, so only SetRealtime lets the sequence advance.
        Time.TimeScale = 0f;
        var seq = Tween.Sequence()
            .Append(cam.TweenLocalPosition(new Vector3(0, 2, 0), 1f))
            .Join(cam.TweenLocalRotation(MathX.Euler(30, 0, 0), 1f))
            .SetEase(Ease.InOutCubic)
            .SetRealtime();
        // Nine frames are 1.125 s, one more than the 1 s sequence needs.
        Step(9, Dt);
        Assert.Equal(new Vector3(0, 2, 0), cam.LocalPosition);
        Assert.True(MathX.Angle(MathX.Euler(30, 0, 0), cam.LocalRotation) < 0.01f);
        Assert.False(seq.IsActive());
    }

    [Fact]
    public void Nested_start_callbacks_fire_on_every_loop_and_after_restart()
    {
        var k = new Track();
        var inner = Tween.Sequence()
            .AppendCallback(() => k.Events.Add("inner"))
            .Append(Lin(() => k.A, v => k.A = v, 1f, 0.25f));
        var outer = Tween.Sequence()
            .Append(Lin(() => k.B, v => k.B = v, 1f, 0.25f))
            .Append(inner)
            .SetLoops(3)
            .SetAutoKill(false);
        Step(13, Dt); // 3 loops of 0.5 s and a frame more
        Assert.Equal(3, k.Events.Count);
        Assert.True(outer.IsComplete());
        outer.Restart();
        // 0.375 s after the restart: the inner sequence began at 0.25, firing the fourth event,
        // and A is 0.125 / 0.25 = 0.5 along.
        Step(3, Dt);
        Assert.Equal(4, k.Events.Count);
        Assert.Equal(0.5f, k.A, 4); // an eighth of a second into the inner tween
    }

    [Fact]
    public void A_sequence_stops_when_an_object_it_moves_is_destroyed()
    {
        var go = new GameObject("doomed");
        bool later = false, completed = false, killed = false;
        var seq = Tween.Sequence()
            .Append(go.Transform.TweenPosition(Vector3.One, 0.5f))
            .AppendCallback(() => later = true)
            .OnComplete(() => completed = true)
            .OnKill(() => killed = true);
        Step(1, Dt);
        GameObject.Destroy(go);
        // One second, well past the planned end at 0.5 s, so the callback and OnComplete would
        // have fired had the sequence lived on. Only OnKill may run.
        Step(8, Dt);
        Assert.False(seq.IsActive());
        Assert.False(later);
        Assert.False(completed);
        Assert.True(killed);
    }

    [Fact]
    public void A_looping_sequence_inside_a_yoyo_sequence_plays_back_exactly()
    {
        var k = new Track();
        // Two passes of 0.25 s make the inner part 0.5 s. With B that is 1 s per outer loop, so 2
        // s or 16 frames in all.
        var inner = Tween.Sequence()
            .Append(Lin(() => k.A, v => k.A = v, 1f, 0.25f))
            .SetLoops(2, LoopType.Yoyo);
        Tween.Sequence()
            .Append(inner)
            .Append(Lin(() => k.B, v => k.B = v, 1f, 0.5f))
            .SetLoops(2, LoopType.Yoyo);
        var seen = new List<float>();
        // Sampled after every frame, so a wrong direction or a jump at a loop boundary shows up,
        // not just a wrong end value.
        for (int i = 0; i < 16; i++) { Step(1, Dt); seen.Add(k.A); }
        // Out: up in 2 frames, down in 2, hold while B runs; back: hold, up in 2, down in 2.
        Assert.Equal(new[] { 0.5f, 1f, 0.5f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f, 0.5f, 1f, 0.5f, 0f }, seen);
    }
}
