using BenchmarkDotNet.Attributes;
using Engine;
using Pavo;

namespace Benchmarks.Play;

/// <summary>
/// A frame of play in the gameplay scene with a step running (the controller, the state machine, the level,
/// layer, surface and step, the progress label and the screen): steady play should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class LevelFrameBenchmarks
{
    private Runtime _runtime = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = Runtime.Create(new RuntimeOptions { DataDirectory = Path.Combine(Path.GetTempPath(), "cake-bench-level") });
        GameOptions.Current.InstantAds = true;
        PlayContent.Ensure(_runtime);
        // A step that never finishes by itself keeps the play in steady state.
        _runtime.Resources.RegisterTemplate("Levels/Bench", parent =>
        {
            var go = Resources.LoadTemplate("Levels/Demo")!.Instantiate(parent);
            foreach (var s in go.GetComponentsInChildren<DecorationStep>(true)) if (s is TestStep t) t.frames = 0;
            foreach (var s in go.GetComponentsInChildren<StrokeManual>(true)) s.frames = 0;
            return go;
        });
        Pavo.Demos.PlayHarness.OpenPlay(_runtime, "Levels/Bench");
        _runtime.StepFrames(120);
    }

    [Benchmark]
    public void PlayFrame() => _runtime.Step(1f / 60f);

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.DestroyCurrent();
    }
}
