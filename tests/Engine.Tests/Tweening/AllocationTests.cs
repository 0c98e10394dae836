/*
 * Guards the tween system against garbage: running tweens must allocate nothing per frame, and
 * finished ones must be reused from pools. Both tests create their delegates up front, run a
 * warm-up, and then compare the current thread's allocated byte count before and after the
 * measured work. The order matters, since anything first created inside the measured stretch would
 * count as an allocation.
 */
using System.Numerics;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class AllocationTests : TestRuntime
{
    private sealed class Probe { public float Value; public Color Color = Color.White; }

    [Fact]
    public void Two_hundred_running_tweens_allocate_nothing_per_frame()
    {
        var probe = new Probe();
        Func<float> get = () => probe.Value;
        Action<float> set = v => probe.Value = v;
        int updates = 0;
        Action onUpdate = () => updates++;
        for (int i = 0; i < 200; i++)
        {
            var tr = new GameObject("t" + i).Transform;
            // Gives 25 of each kind. The finite ones last 10 s, well past the 2.5 s simulated
            // here, so none ends during the measurement.
            switch (i % 8)
            {
                case 0: tr.TweenPosition(new Vector3(i, 1, 0), 10f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: tr.TweenScale(2f, 10f).SetEase(Ease.OutBack).OnUpdate(onUpdate); break;
                case 2: tr.TweenLocalEuler(new Vector3(0, 360, 0), 3f, RotateMode.FullTurns).SetLoops(-1); break;
                case 3: tr.TweenShakePosition(10f, 1f); break;
                case 4: Tween.To(get, set, 1f, 10f).SetRealtime(); break;
                case 5: Tween.Fade(tr, static o => Color.White, static (o, c) => { }, 0f, 10f); break;
                case 6: tr.TweenJump(Vector3.One, 1f, 3, 10f); break;
                default:
                    Tween.Sequence()
                        .Append(tr.TweenLocalPositionY(2f, 2f))
                        .Join(tr.TweenRotation(MathX.Euler(0, 90, 0), 1f))
                        .AppendCallback(onUpdate)
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        // Half a second of warm-up keeps first-frame setup out of the count. The measured 2 s then
        // include the sequences' turn at 2 s, so looping back is covered too.
        Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Rt.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // 175 single tweens plus 25 sequences: the tweens nested in a sequence are not counted.
        Assert.Equal(200, TweenManager.Get().ActiveCount);
        Assert.True(updates > 0);
    }

    [Fact]
    public void Tweens_are_recycled_once_the_pools_are_warm()
    {
        var probe = new Probe();
        Func<float> get = () => probe.Value;
        Action<float> set = v => probe.Value = v;
        var tr = new GameObject("x").Transform;
        void Burst()
        {
            for (int i = 0; i < 50; i++) Tween.To(get, set, 1f, 0.05f);
            Tween.Sequence().Append(tr.TweenPosition(Vector3.One, 0.05f)).Append(tr.TweenScale(2f, 0.05f));
            // Ten frames are about 0.167 s, enough for the longest item, the 0.1 s sequence, to
            // finish and be recycled.
            Step(10);
        }
        Burst();
        Burst();
        long before = GC.GetAllocatedBytesForCurrentThread();
        Burst();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // One burst uses 50 tweens, one sequence and its two children, which makes 53.
        Assert.True(TweenManager.Get().PooledCount >= 53);
    }
}
