using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Rendering;
using Kestrova;
using Pavo;

namespace Benchmarks.MirrorGlaze;

/// <summary>
/// One frame of a mirror-glaze pour: the liquid's 1/90 s step over the 128 × 128 grid with the round tier's baked
/// flow, the 64 KiB image copied into the liquid texture and marked for upload, and a pour where the stream lands.
/// The glaze is kept half poured, so the excess always moves.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MirrorGlazeLiquidBenchmark
{
    private Runtime _rt = null!;
    private Texture2D _texture = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), Seed = 1 });
        Plugin.Validate();
        var (vx, vy) = FlowMap.Bake(CakeMeshes.BuildMirror("round", 5f, 1.4f));
        Plugin.setLiquidVelocityMap(FlowMap.Encode(vx, vy));
        Plugin.resetLiquid();
        _texture = new Texture2D(new Engine.Rendering.Image(128, 128), FilterMode.Bilinear, WrapMode.Clamp);
        for (int i = 0; i < 120; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => Runtime.DestroyCurrent();

    [Benchmark]
    public void Frame()
    {
        float t = ++_frame * 0.05f;
        MirrorGlazeManual.Advance(_texture, true, new Vector2(0.5f + MathF.Cos(t) * 0.2f, 0.5f + MathF.Sin(t) * 0.2f));
    }
}
