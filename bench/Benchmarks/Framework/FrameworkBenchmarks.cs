using BenchmarkDotNet.Attributes;
using Engine;
using Pavo;

namespace Benchmarks.Framework;

/// <summary>
/// The framework's per-frame cost in steady play: the scene manager idle with a few screens up, the event
/// bus delivering one event with listeners, the loading screen's progress step. None should allocate.
/// </summary>
[MemoryDiagnoser]
public class FrameworkBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private EventManager _bus = null!;
    private int _received;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench-fw");
        GameScenes.RegisterAll(_runtime);
        var m = SceneManager.Instance!;
        m.OpenScene(SceneID.Home);
        m.OpenScene(SceneID.GlobalUI);
        m.OpenPopup(SceneID.Settings);
        _bus = EventManager.Instance!;
        for (int i = 0; i < 4; i++) _bus.Subscribe(EventType.CoinAmountChanged, Handler(i));
        _runtime.StepFrames(30);
    }

    private Action<object?> Handler(int i) => _ => _received += i;

    /// <summary>A frame with the manager idle and nothing queued.</summary>
    [Benchmark]
    public void IdleFrame() => _runtime.Step(1f / 60f);

    /// <summary>Announce and deliver one event to four listeners.</summary>
    [Benchmark]
    public void AnnounceAndDispatch()
    {
        _bus.Annouce(EventType.CoinAmountChanged, null);
        _bus.Dispatch();
    }
}
