using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Pavo;

namespace Benchmarks.Sprinkles;

/// <summary>
/// One strew of ten pieces onto a cake tier's landing body, as the manual tool does every 0.4 of trail: pieces
/// come from the option's pool (made ahead, as a step does before play), are styled, placed by a ray onto the
/// tier and counted. Each iteration starts from a full pool, so no piece is ever made new while measured.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(2000)]
public class SprinkleStrewBenchmark : RuntimeBenchmark
{
    private Runtime _rt = null!;
    private Pavo.Sprinkles _option = null!;
    private Polyline _poly = null!;
    private Transform _display = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), Seed = 1 });
        SprinkleContent.Ensure(_rt);
        var tier = new GameObject("Tier");
        tier.Transform.Position = new Vector3(0, 0.7f, 0);
        SprinkleLanding.Build(tier.Transform, MeshFactory.Cylinder(2.5f, 1.4f, 64));
        var step = new GameObject("Step");
        _option = new SprinkleOption { pieces = new[] { SprinklePieceKind.Jimmies, SprinklePieceKind.Stars }, count = 10 }.Create(step.Transform, "Option");
        _option.Init();
        var display = new GameObject("Display");
        display.Transform.Position = new Vector3(0, 1.4f, 0);
        display.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        _display = display.Transform;
        _poly = new Polyline();
        _poly.AddPoint(new Vector3(-2, 0, 0));
        _poly.AddPoint(new Vector3(2, 0, 0));
        _option.OnStepBegan(null, _display);
        _option.Prewarm(2000 * 10 + 10, placed: true);
        _rt.StepFrames(2, 1f / 60f);
    }

    [IterationSetup]
    public void Refill()
    {
        // The last iteration's pieces go back to the pool.
        _option.Clear();
        _option.OnStepBegan(null, _display);
        _option.Reserve(2000 * 10 + 10);
        _option.Begin(_poly, _poly.StartPosition, AnimationType.None, false);
    }


    [Benchmark]
    public void StrewTen() => _option.Strew();
}
