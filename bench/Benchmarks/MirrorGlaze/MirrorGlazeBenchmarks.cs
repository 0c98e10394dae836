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
public class MirrorGlazeLiquidBenchmark : RuntimeBenchmark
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


    [Benchmark]
    public void Frame()
    {
        float t = ++_frame * 0.05f;
        MirrorGlazeManual.Advance(_texture, true, new Vector2(0.5f + MathF.Cos(t) * 0.2f, 0.5f + MathF.Sin(t) * 0.2f));
    }
}

/// <summary>
/// One frame of the jug's stream over a mirror-glaze tier: a drop emitted, all drops fallen, the stream's stretches
/// tried against the tier's collision mesh from the spout down until one meets it, the oldest recycled and the tube
/// rebuilt. On a raised tier the drops fall on past the top to the table, so more stretches are tried.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MirrorStreamLandingBenchmark : RuntimeBenchmark
{
    private Runtime _rt = null!;
    private CarafeStream _stream = null!;
    private float _now;

    /// <summary>Height of the tier's base: on the stand, or on a tier below.</summary>
    [Params(0.2f, 1.8f)]
    public float TierBase { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), Seed = 1 });
        var tier = new GameObject("Tier");
        tier.Transform.LocalPosition = new Vector3(0, TierBase, 0);
        var collider = tier.AddComponent<Engine.Physics.MeshCollider>();
        collider.QueryOnly = true;
        collider.Mesh = CakeMeshes.Collider(CakeMeshes.BuildMirror("round", 5f, 1.6f));
        var go = new GameObject("Stream");
        go.Transform.LocalPosition = new Vector3(0, TierBase + 1.6f + CarafeSkinFactory.SpoutHeight, 0);
        _stream = go.AddComponent<CarafeStream>();
        _stream.move = new GameObject("Spout", go.Transform).Transform;
        _stream.pointer = new GameObject("Marker", go.Transform).Transform;
        _stream.renderer = MeshRenderer.Create("Tube", new Mesh("stream"), Material.Create("Unlit", Color.White), go.Transform);
        _stream.SetMeshCollider(collider);
        _stream.Begin();
        for (int i = 0; i < 120; i++) Frame();
        if (!_stream.Pouring) throw new InvalidOperationException("the stream does not land on the tier");
    }


    [Benchmark]
    public void Frame()
    {
        _now += 1f / 60f;
        _stream.move!.LocalPosition = new Vector3(MathF.Sin(_now) * 1.5f, 0, MathF.Cos(_now) * 1.5f);
        _stream.Step(1f / 60f, _now);
    }
}
