using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Kestrova;

namespace Benchmarks.Bakery;

/// <summary>
/// The counter's steady state: two real customers animating (their animators cross-fading between states, their
/// faces blinking, their bursts running) for one frame; and what a new customer costs to come in (a copy of
/// its prototype, as each visit makes).
/// </summary>
[MemoryDiagnoser]
public class CustomerBenchmarks : RuntimeBenchmark
{
    private static readonly string[] Moods = { ClientClips.Idle0, ClientClips.Excited, ClientClips.Idle1, ClientClips.Angry, ClientClips.Pay0, ClientClips.WalkIn };
    private Runtime _runtime = null!;
    private Clients[] _clients = [];
    private GameObject _counter = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        _counter = new GameObject("Counter");
        _clients = new[] { ClientTemplates.Load("Camille", _counter.Transform)!, ClientTemplates.Load("Vampire", _counter.Transform)! };
        for (int i = 0; i < _clients.Length; i++)
        {
            _clients[i].start = _clients[i].end = new Vector3(i * 4f, 0, 0);
            _clients[i].Waiting();
        }
        for (int f = 0; f < 240; f++) TwoCustomersFrame();
    }

    [Benchmark]
    public void TwoCustomersFrame()
    {
        if (++_frame % 45 == 0)
            for (int i = 0; i < _clients.Length; i++) _clients[i].animator!.SetTrigger(Moods[(_frame / 45 + i) % Moods.Length]);
        if (_frame % 150 == 0) _clients[0].PlayPositiveFX();
        _runtime.Step(1f / 60f);
    }

    [Benchmark]
    public void NewCustomerComesIn()
    {
        var c = ClientTemplates.Load("Martha", _counter.Transform)!;
        GameObject.DestroyImmediate(c.GameObject);
    }
}
