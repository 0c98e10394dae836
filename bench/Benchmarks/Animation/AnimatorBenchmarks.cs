/*
 * Times one engine step of 1/60 s while a group of bone rigs keeps fading between two looping
 * clips. Setup builds the clips, one controller shared by all the animators, and the rigs, then
 * runs Frame 120 times so that measuring starts with animation under way. Frame's own counter
 * decides when triggers fire, so its calls depend on those before.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Animation;

namespace Benchmarks.Animation;

/// <summary>Customers on screen: rigs of a dozen bones, each animator cross-fading between two walk-like loops.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private Animator[] _animators = [];
    private int _frame;

    [Params(8)]
    public int Rigs;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        // Parents must stand before their children: Setup finds each parent by path, so
        // "Body/Head" has to exist before "Body/Head/EarL".
        string[] bones = ["Body", "Body/Head", "Body/ArmL", "Body/ArmR", "LegL", "LegR", "Body/Head/EarL", "Body/Head/EarR", "Body/ArmL/HandL", "Body/ArmR/HandR", "LegL/FootL", "LegR/FootR"];
        var walk = new AnimationClip("walk", AnimationWrap.Loop);
        var idle = new AnimationClip("idle", AnimationWrap.Loop);
        foreach (var b in bones)
        {
            walk.Rotate(b, (0f, new Vector3(-20, 0, 0)), (0.5f, new Vector3(20, 0, 0)), (1f, new Vector3(-20, 0, 0)));
            idle.Move(b, (0f, Vector3.Zero), (1f, new Vector3(0, 0.05f, 0)), (2f, Vector3.Zero));
        }
        var ctl = new AnimatorController().State("idle", idle).TriggerState("walk_in", walk, 0.3f).TriggerState("idle_0", idle, 0.3f);
        var list = new List<Animator>();
        for (int i = 0; i < Rigs; i++)
        {
            var root = new GameObject("rig" + i);
            foreach (var b in bones)
            {
                // "Body/ArmL/HandL" splits into parent "Body/ArmL" and name "HandL"; "LegL" gives
                // -1, so it hangs on the root and keeps its whole name.
                int slash = b.LastIndexOf('/');
                var parent = slash < 0 ? root.Transform : root.Transform.Find(b[..slash])!;
                _ = new GameObject(b[(slash + 1)..], parent);
            }
            var a = root.AddComponent<Animator>();
            a.Controller = ctl;
            list.Add(a);
        }
        _animators = list.ToArray();
        for (int f = 0; f < 120; f++) Frame();
    }

    /// <summary>
    /// Triggers alternate: call 20 sets idle_0, call 40 walk_in.
    /// </summary>
    [Benchmark]
    public void Frame()
    {
        // Keep a cross-fade running most of the time: the costly case.
        if (++_frame % 20 == 0) foreach (var a in _animators) a.SetTrigger(_frame % 40 == 0 ? "walk_in" : "idle_0");
        _runtime.Step(1f / 60f);
    }
}
