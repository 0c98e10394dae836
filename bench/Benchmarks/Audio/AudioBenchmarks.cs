/*
 * Times one engine step with music playing and a new one-shot started each frame, spread over
 * eight sources. Setup runs Frame 240 times first, four simulated seconds, so that measuring
 * starts with sounds already overlapping.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Audio;

namespace Benchmarks.Audio;

/// <summary>A busy moment without a device: music plus a stream of overlapping one-shots (coin ticks, pops).</summary>
[MemoryDiagnoser]
public class AudioBenchmarks : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private AudioSource[] _sources = [];
    private AudioClip _tick = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        var audio = AudioSystem.Get(_runtime);
        audio.PlayMusic(new AudioClip("Audio/music", 24f));
        _tick = new AudioClip("Audio/coin", 0.4f);
        _sources = Enumerable.Range(0, 8).Select(i => new GameObject("s" + i).AddComponent<AudioSource>()).ToArray();
        for (int i = 0; i < 240; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        _frame++;
        // A source's turn returns after 8 frames, about 0.13 s, well within the 0.4 s tick.
        var s = _sources[_frame % _sources.Length];
        s.Pitch = 1f + (_frame % 5) * 0.1f;
        s.PlayOneShot(_tick);
        _runtime.Step(1f / 60f);
    }
}
