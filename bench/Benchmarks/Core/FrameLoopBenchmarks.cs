/*
 * Times one engine step over many objects that each turn a little per update. Setup builds them in
 * groups of ten and steps ten frames before measuring.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks.Core;

/// <summary>One headless frame of a scene with many behaviours and a deep hierarchy: the engine's fixed cost.</summary>
[MemoryDiagnoser]
public class FrameLoopBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;

    [Params(100, 1000)]
    public int Behaviours;

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f);
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        var root = new GameObject("root");
        for (int i = 0; i < Behaviours; i++)
        {
            // Object 0 goes under the root and 1 to 9 under object 0; object 10 starts the next
            // group. Index 0 must take the root, which has no child yet.
            var parent = i % 10 == 0 ? root.Transform : root.Transform.GetChild(root.Transform.ChildCount - 1);
            var go = new GameObject("o" + i, parent);
            go.AddComponent<Spinner>();
        }
        _runtime.StepFrames(10);
    }

    [Benchmark]
    public void Frame() => _runtime.Step(1f / 60f);
}
