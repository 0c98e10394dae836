using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Tweening;

namespace Benchmarks.Tweening;

/// <summary>One update of 1000 running tweens (a mix of moves, rotations, scales, value tweens and
/// sequences), and the cost of creating and finishing short tweens once the pools are warm.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private TweenManager _manager = null!;
    private Transform[] _targets = null!;
    private float _value;
    private Func<float> _get = null!;
    private Action<float> _set = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        _manager = TweenManager.Get();
        _get = () => _value;
        _set = v => _value = v;
        _targets = new Transform[1000];
        for (int i = 0; i < _targets.Length; i++)
        {
            var t = new GameObject("t" + i).Transform;
            _targets[i] = t;
            switch (i % 5)
            {
                case 0: t.TweenPosition(new Vector3(i, 2, 0), 5f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenLocalEuler(new Vector3(0, 360, 0), 2f, RotateMode.FullTurns).SetLoops(-1); break;
                case 2: t.TweenScale(1.5f, 1f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo); break;
                case 3: Tween.To(_get, _set, 1f, 3f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo); break;
                default:
                    Tween.Sequence()
                        .Append(t.TweenLocalPositionY(1f, 0.5f))
                        .Join(t.TweenRotation(MathX.Euler(0, 90, 0), 0.5f))
                        .SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        _runtime.StepFrames(5);
    }

    /// <summary>The manager's tick alone: 1000 tweens advanced by one 60 Hz frame.</summary>
    [Benchmark]
    public void Update1000() => _manager.Tick(_runtime);
}

/// <summary>Ten short tweens made, completed and recycled by the next tick, with the pools warm.</summary>
[MemoryDiagnoser]
public class TweenChurnBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private TweenManager _manager = null!;
    private Transform _target = null!;
    private float _value;
    private Func<float> _get = null!;
    private Action<float> _set = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        _manager = TweenManager.Get();
        _target = new GameObject("target").Transform;
        _get = () => _value;
        _set = v => _value = v;
        CreateTenAndFinish();
    }

    [Benchmark]
    public void CreateTenAndFinish()
    {
        for (int i = 0; i < 5; i++) Tween.To(_get, _set, 1f, 0.1f).SetEase(Ease.OutBack).Complete();
        for (int i = 0; i < 5; i++) _target.TweenLocalPosition(new Vector3(i, 0, 0), 0.1f).Kill();
        _manager.Tick(_runtime);
    }
}
