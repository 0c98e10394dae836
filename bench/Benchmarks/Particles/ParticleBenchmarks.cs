/*
 * Times one simulation step of several emitters followed by building each one's geometry for a
 * single fixed viewpoint. Setup varies render mode and sorting across the emitters, then runs
 * Frame 180 times: three seconds, longer than the 2 s upper lifetime, so particles are already
 * expiring when measuring starts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Curves;
using Engine.Particles;

namespace Benchmarks.Particles;

/// <summary>A dozen busy emitters (confetti, sparkles, smoke): one frame of simulation plus one camera's quads.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private ParticleRenderer[] _renderers = [];

    [Params(12)]
    public int Emitters;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        var list = new List<ParticleRenderer>();
        for (int i = 0; i < Emitters; i++)
        {
            var e = new GameObject("fx" + i).AddComponent<ParticleEmitter>();
            // Fixed seeds, different for each emitter, keep runs comparable.
            e.SetSeed((uint)i + 1);
            e.RateOverTime = 150f;
            e.StartLifetime = new MinMaxCurve(1f, 2f);
            e.Bursts.Add(new ParticleBurst(0f, 60, 100));
            e.Gravity = new Vector3(0, -4, 0);
            e.RenderMode = (ParticleRenderMode)(i % 3);
            e.SizeOverLifetime = AnimationCurve.EaseInOut(0, 1, 1, 0);
            e.ColorOverLifetime = Gradient.Between(Color.White, Color.Clear);
            // With twelve emitters, 0, 4 and 8 sort; their modes are 0, 1 and 2, so each mode has
            // one sorted emitter.
            e.SortByDistance = i % 4 == 0;
            list.Add(e.GetComponent<ParticleRenderer>()!);
        }
        _renderers = list.ToArray();
        for (int f = 0; f < 180; f++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _runtime.Step(1f / 60f);
        foreach (var r in _renderers) r.Build(new Vector3(0, 2, 10), Quaternion.Identity, out _);
    }
}
