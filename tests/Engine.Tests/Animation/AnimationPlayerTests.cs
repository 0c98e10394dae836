/*
 * Drives an animation player frame by frame and reads the pose it leaves on a child named Body.
 * Pet adds three clips to a player, a test starts them with Play or CrossFade, and Step advances
 * the runtime by frames of Dt seconds. The clips put Body at known x positions, so x shows both
 * the blend weights and the clip time.
 */
using System.Numerics;
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimationPlayerTests : TestRuntime
{
    private const float Dt = 0.1f;

    /// <summary>
    /// Two equal keys keep x constant for the whole clip, so a blended x depends on weights alone
    /// and not on the time within the clip.
    /// </summary>
    private static AnimationClip Hold(string name, float x, float length, AnimationWrap wrap) =>
        new AnimationClip(name, wrap, length).Move("Body", (0f, new Vector3(x, 0, 0)), (length, new Vector3(x, 0, 0)));

    private (AnimationPlayer Player, Transform Body) Pet()
    {
        var root = new GameObject("pet");
        var body = new GameObject("Body", root.Transform).Transform;
        var p = root.AddComponent<AnimationPlayer>();
        p.AddClip(Hold("Idle", 0f, 1f, AnimationWrap.Loop));
        p.AddClip(Hold("Sleep", 4f, 1f, AnimationWrap.Loop));
        p.AddClip(new AnimationClip("Attack", AnimationWrap.Once, 1f).Linear().Move("Body", (0f, Vector3.Zero), (1f, new Vector3(10, 0, 0))));
        return (p, body);
    }

    [Fact]
    public void Cross_fade_blends_then_leaves_only_the_new_clip()
    {
        var (p, body) = Pet();
        p.Play("Idle");
        Step(2, Dt);
        p.CrossFade("Sleep", 0.5f);
        Step(2, Dt);
        // Two frames are 0.2 s of a 0.5 s fade, so the weight is 0.4 and x is 0 * 0.6 + 4 * 0.4 =
        // 1.6.
        Assert.Equal(0.4f, p["Sleep"]!.Weight, 4);
        Assert.Equal(1.6f, body.LocalPosition.X, 4);
        Step(3, Dt);
        Assert.False(p.IsPlayingClip("Idle"));
        Assert.True(p.IsPlayingClip("Sleep"));
        Assert.Equal(4f, body.LocalPosition.X, 4);
    }

    [Fact]
    public void A_once_clip_at_half_speed_ends_after_twice_its_length_holding_its_last_pose()
    {
        var (p, body) = Pet();
        // At half speed, ten frames cover 0.5 s of the clip, hence x = 5; the next ten reach its
        // end.
        foreach (var s in p.States) s.Speed = 0.5f;
        p.Play("Attack");
        Step(10, Dt);
        Assert.True(p.IsPlaying);
        Assert.Equal(5f, body.LocalPosition.X, 3);
        Step(10, Dt);
        Assert.False(p.IsPlaying);
        Assert.Equal(10f, body.LocalPosition.X, 3);
        Step(5, Dt);
        Assert.Equal(10f, body.LocalPosition.X, 3);
    }

    [Fact]
    public void The_wrap_mode_can_be_changed_per_play_and_unknown_clips_are_refused()
    {
        var (p, body) = Pet();
        p["Attack"]!.Wrap = AnimationWrap.Loop;
        p.Play("Attack");
        // 1.5 s wraps once to 0.5 s, so x is 5; the clip's own Once mode would have ended at 10.
        Step(15, Dt);
        Assert.True(p.IsPlaying);
        Assert.Equal(5f, body.LocalPosition.X, 3);

        var log = new MemoryLogSink();
        Log.AddSink(log);
        try { Assert.False(p.Play("Fly")); }
        finally { Log.RemoveSink(log); }
        Assert.Contains(log.Lines, l => l.Message.Contains("Fly"));
    }

    [Fact]
    public void Copies_play_on_their_own()
    {
        var (p, body) = Pet();
        var copy = GameObject.Instantiate(p.GameObject);
        var copyPlayer = copy.GetComponent<AnimationPlayer>()!;
        var copyBody = copy.Transform.Find("Body")!;
        p.Play("Sleep");
        copyPlayer.Play("Idle");
        Step(2, Dt);
        Assert.Equal(4f, body.LocalPosition.X, 4);
        Assert.Equal(0f, copyBody.LocalPosition.X, 4);
    }
}
