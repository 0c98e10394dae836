/*
 * Exercises the animator state machine: triggers, conditions, exit times, fades, events and
 * restarts. Most tests pass a controller to Make, set parameters, advance with Step and then read
 * state names, weights and the body's x. States are evaluated during a step, so a trigger or
 * parameter shows its effect only after the next one, while Play by name acts at once. The frame
 * that starts a condition or exit-time transition adds no fade time, and the expected frame counts
 * rely on this.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorTests : TestRuntime
{
    private const float Dt = 0.1f;

    // Each state holds the body at its own x, so the pose shows the blend weights directly.
    private static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true) =>
        new AnimationClip(name, loop ? AnimationWrap.Loop : AnimationWrap.Once, length)
            .Move("Body", (0f, new Vector3(x, 0, 0)), (length, new Vector3(x, 0, 0)));

    /// <summary>
    /// The first state added, idle, is the one entered at start. The walk_in, pay_0 and wave clips
    /// sit at x = 1, 2 and 3. Pay and wave last 0.5 s and do not loop, so their exit time of 1
    /// falls five frames after entry. A new state or a changed fade here shifts the frame counts in
    /// several tests.
    /// </summary>
    private static AnimatorController Customer() => new AnimatorController()
        .State("idle", Hold("idle", 0f))
        .TriggerState("walk_in", Hold("walk", 1f), fade: 0.4f)
        .TriggerState("pay_0", Hold("pay", 2f, length: 0.5f, loop: false), fade: 0f)
        .State("wave", Hold("wave", 3f, length: 0.5f, loop: false))
        .From("pay_0", "idle", t => t.AtExitTime(1f).Fade(0.2f))
        .From("idle", "wave", t => t.When("friendly").WhenGreater("mood", 0.5f).Fade(0f))
        .From("wave", "idle", t => t.AtExitTime(1f).Fade(0f));

    /// <summary>
    /// Returns a live list that grows as states are entered. The handler is attached before the
    /// first step, so the default state's entry is recorded too.
    /// </summary>
    private (Animator Animator, Transform Body, List<string> Entered) Make(AnimatorController ctl)
    {
        var root = new GameObject("customer");
        var animator = root.AddComponent<Animator>();
        animator.Controller = ctl;
        // The rig is built after the component: binding waits for the first frame.
        var body = new GameObject("Body", root.Transform).Transform;
        var entered = new List<string>();
        animator.StateEntered += (_, s) => entered.Add(s.Name);
        return (animator, body, entered);
    }

    [Fact]
    public void Triggers_move_through_states_with_cross_fade_weights_and_exit_times()
    {
        var (a, body, entered) = Make(Customer());
        Step(1, Dt);
        Assert.Equal("idle", a.CurrentStateName);

        a.SetTrigger("walk_in");
        Step(1, Dt); // the transition starts this frame
        Assert.True(a.IsInTransition);
        Assert.Equal("walk_in", a.NextState!.Name);
        // Two frames after the starting one are 0.2 s of the 0.4 s fade: both weights are 0.5 and
        // x is halfway between 0 and 1. The trigger has been used up by starting the transition.
        Step(2, Dt);
        Assert.Equal(0.5f, a.TransitionProgress, 4);
        Assert.Equal(0.5f, a.GetStateWeight("idle"), 4);
        Assert.Equal(0.5f, body.LocalPosition.X, 4);
        Assert.False(a.IsTriggerSet("walk_in"));

        // A trigger set during the fade waits for it to finish.
        a.SetTrigger("pay_0");
        Step(2, Dt);
        Assert.Equal("walk_in", a.CurrentStateName);
        Assert.False(a.IsInTransition);
        Step(1, Dt);
        Assert.Equal("pay_0", a.CurrentStateName); // zero fade: at once
        Assert.Equal(2f, body.LocalPosition.X, 4);

        // The 0.5 s pay clip hands back to idle at its end.
        Step(4, Dt);
        Assert.Equal("pay_0", a.CurrentStateName);
        Step(1, Dt);
        Assert.True(a.IsInTransition);
        Assert.Equal("idle", a.NextState!.Name);
        Step(2, Dt);
        Assert.Equal("idle", a.CurrentStateName);
        Assert.Equal(0f, body.LocalPosition.X, 4);
        Assert.Equal(new[] { "idle", "walk_in", "pay_0", "idle" }, entered);
    }

    [Fact]
    public void Bool_and_float_conditions_must_all_hold_and_reset_trigger_cancels()
    {
        var (a, _, _) = Make(Customer());
        Step(1, Dt);
        a.SetBool("friendly", true);
        // With mood still unset, friendly alone must not be enough, however many frames pass.
        Step(3, Dt);
        Assert.Equal("idle", a.CurrentStateName);
        a.SetFloat("mood", 0.8f);
        Step(1, Dt);
        Assert.Equal("wave", a.CurrentStateName);
        // Cleared before wave ends. Wave returns to idle on the fifth frame, and with both
        // conditions still true the sixth would enter wave again.
        a.SetBool("friendly", false);
        Step(6, Dt);
        Assert.Equal("idle", a.CurrentStateName);

        a.SetTrigger("walk_in");
        // No step runs between setting and resetting, so the animator never evaluates the trigger.
        a.ResetTrigger("walk_in");
        Step(3, Dt);
        Assert.Equal("idle", a.CurrentStateName);
    }

    [Fact]
    public void A_property_only_the_old_state_animates_eases_back_to_rest()
    {
        var arm = new AnimationClip("raise", AnimationWrap.Loop, 1f).Move("Arm", (0f, new Vector3(0, 4, 0)), (1f, new Vector3(0, 4, 0)));
        var ctl = new AnimatorController()
            .State("raise", arm)
            .TriggerState("rest", new AnimationClip("empty", AnimationWrap.Loop, 1f), fade: 1f);
        var root = new GameObject("r");
        var limb = new GameObject("Arm", root.Transform).Transform;
        // Must be set before the first step, when the animator binds; this y = 1 is the rest value
        // the fade returns to.
        limb.LocalPosition = new Vector3(0, 1, 0);
        var a = root.AddComponent<Animator>();
        a.Controller = ctl;
        Step(1, Dt);
        Assert.Equal(4f, limb.LocalPosition.Y, 4);
        a.SetTrigger("rest");
        Step(6, Dt); // 0.5 s into the 1 s fade
        // The rest clip has no track for the arm, so its share comes from the rest value: 4 * 0.5
        // + 1 * 0.5 = 2.5.
        Assert.Equal(2.5f, limb.LocalPosition.Y, 3);
        Step(6, Dt);
        Assert.Equal(1f, limb.LocalPosition.Y, 4);
    }

    [Fact]
    public void Unknown_parameters_warn_once_and_re_enabling_restarts_in_the_default_state()
    {
        var (a, _, _) = Make(Customer());
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            a.SetTrigger("dance");
            a.SetTrigger("dance");
            Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("dance"));
        }
        finally { Log.RemoveSink(log); }

        Step(1, Dt);
        a.SetTrigger("walk_in");
        // Ten frames are ample for the 0.4 s fade, so the restart begins from a settled walk_in
        // and not from mid-transition.
        Step(10, Dt);
        Assert.Equal("walk_in", a.CurrentStateName);
        a.Enabled = false;
        a.Enabled = true;
        Step(1, Dt);
        Assert.Equal("idle", a.CurrentStateName);
    }

    /// <summary>
    /// Exit time counts loops: 1.5 on a looping 1 s clip means one and a half passes, or 15 frames.
    /// </summary>
    [Theory]
    // loops, exit time (normalized), frames of 0.1 s until the switch
    [InlineData(true, 0.5f, 5)]
    [InlineData(true, 1.5f, 15)]
    [InlineData(false, 0.5f, 5)]
    [InlineData(false, 1f, 10)]
    public void Exit_time_transitions_fire_when_the_state_reaches_them(bool loops, float exitTime, int frames)
    {
        var ctl = new AnimatorController()
            .State("a", Hold("a", 0f, 1f, loops))
            .State("b", Hold("b", 1f))
            .From("a", "b", t => t.AtExitTime(exitTime).Fade(0f));
        var (animator, _, _) = Make(ctl);
        int f = 0;
        // The cap of 100 turns a transition that never fires into a failed count, not an endless
        // loop.
        while (animator.CurrentStateName != "b" && f < 100) { Step(1, Dt); f++; }
        // The first frame enters "a" and already advances it.
        Assert.Equal(frames, f);
    }

    [Fact]
    public void Play_and_cross_fade_by_name_and_enter_callbacks()
    {
        int entered = 0;
        var ctl = Customer();
        ctl.GetState("wave")!.OnEnter = _ => entered++;
        var (a, body, _) = Make(ctl);
        Step(1, Dt);
        // Starts wave at half its length. State, time and the enter callback are checked without a
        // step in between.
        a.Play("wave", 0.5f);
        Assert.True(a.IsInState("wave"));
        Assert.Equal(0.5f, a.NormalizedTime, 4);
        Assert.Equal(1, entered);
        a.CrossFade("walk_in", 0.2f);
        // Unlike a triggered transition, a fade started by call advances on the very next frame:
        // 0.1 s of 0.2 s is 0.5.
        Step(1, Dt);
        Assert.Equal(0.5f, a.GetStateWeight("walk_in"), 4);
        Assert.Equal(2f, body.LocalPosition.X, 3); // halfway from wave (3) to walk (1)
    }

    [Fact]
    public void Clip_events_fire_as_time_passes_them_including_loops()
    {
        var clip = new AnimationClip("walk", AnimationWrap.Loop, 1f).Event(0f, "start").Event(0.5f, "step");
        var ctl = new AnimatorController().State("walk", clip);
        var root = new GameObject("r");
        var a = root.AddComponent<Animator>();
        a.Controller = ctl;
        var fired = new List<string>();
        a.EventFired += (_, name) => fired.Add(name);
        // Starts fall at 0, 1 and 2 s and steps at 0.5, 1.5 and 2.5 s. The 26th frame goes beyond
        // 2.5 s, so the last event does not hang on float rounding.
        Step(26, Dt); // 2.6 s
        Assert.Equal(new[] { "start", "step", "start", "step", "start", "step" }, fired);
    }

    [Fact]
    public void Animating_a_dozen_rigs_allocates_nothing_after_warm_up()
    {
        var ctl = Customer();
        var animators = new List<Animator>();
        for (int i = 0; i < 12; i++) animators.Add(Make(ctl).Animator);
        // Warm-up enters idle, then completes the fade into walk_in before the byte count is
        // taken.
        Step(5, Dt);
        foreach (var a in animators) a.SetTrigger("walk_in");
        Step(10, Dt);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 30; f++)
        {
            // The measured frames include a trigger, an instant switch, an exit-time transition
            // and a fade. Pay is entered at f = 5, starts fading at f = 10 and is back in idle at
            // f = 12, well inside the 30 frames.
            if (f == 5) foreach (var a in animators) a.SetTrigger("pay_0");
            Step(1, Dt);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.All(animators, a => Assert.Equal("idle", a.CurrentStateName));
    }
}
