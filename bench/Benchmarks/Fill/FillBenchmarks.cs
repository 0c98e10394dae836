using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Pavo;

namespace Benchmarks.Fill;

/// <summary>
/// One frame of the glaze over a full-size fill area with all fifteen blobs active: the library raises and
/// spreads the height field in place, the drawn edge is shaped, the mesh takes the vertices and its normals are
/// recomputed.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GlazeSurfaceBenchmark : RuntimeBenchmark
{
    private sealed class Owner : IFillSurfaceOwner
    {
        public float TransformScale => 1f;
        public float PatternScale => 1f;
        public IFillOption? CorrectOption => null;
        public float MaxBrushSize => 2f;
        public float TextureMaxScale => 1f;
        public FillTuning FillTuning { get; } = new();
    }

    private Runtime _rt = null!;
    private FillColorSurface _surface = null!;
    private RenderCamera _painter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), Seed = 1 });
        var owner = new Owner();
        _painter = new GameObject("Painter").AddComponent<RenderCamera>();
        _painter.fillElementPrefab = FillBrushElement.CreateTemplate;
        _painter.Init(owner);
        _surface = FillColorSurface.Create(new GameObject("Step").Transform);
        _surface.Init(_painter, FillArt.Mask("round", 1024, 1024)!, false, owner);
        var option = new FillManualOption { color = Color.FromHex("FFB3C7") };
        for (int i = 0; i < RenderCamera.DrawElementMax; i++)
        {
            float a = i * 0.42f;
            _painter.CreateDrawElement(new Vector3(MathF.Cos(a) * 0.1f * i, MathF.Sin(a) * 0.1f * i, 0), option);
        }
        // Old enough to spread, young enough to keep rising: the glaze never settles, so every call does the work.
        foreach (var e in _painter.elements) ((FillBrushElement)e).LifeTime = 0.5f;
        for (int i = 0; i < 30; i++) Frame();
    }


    [Benchmark]
    public void Frame()
    {
        _surface.UpdateGlaze();
        _surface.Undo();
    }
}

/// <summary>One frame of the pouring stream: a drop emitted, all drops fallen, the landing found, the oldest
/// recycled and the 8-sided tube rebuilt in place over the steady ~15 drops.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class StreamTubeBenchmark : RuntimeBenchmark
{
    private Runtime _rt = null!;
    private CarafeStream _stream = null!;
    private float _now;

    [GlobalSetup]
    public void Setup()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), Seed = 1 });
        var go = new GameObject("Stream");
        _stream = go.AddComponent<CarafeStream>();
        _stream.move = new GameObject("Spout", go.Transform).Transform;
        _stream.pointer = new GameObject("Marker", go.Transform).Transform;
        _stream.renderer = Engine.Rendering.MeshRenderer.Create("Tube", new Engine.Rendering.Mesh("stream"),
            Engine.Rendering.Material.Create("Unlit", Color.White), go.Transform);
        _stream.Begin();
        for (int i = 0; i < 120; i++) Frame();
    }


    [Benchmark]
    public void Frame()
    {
        _now += 1f / 60f;
        _stream.move!.LocalPosition = new Vector3(MathF.Sin(_now) * 0.5f, 0, MathF.Cos(_now) * 0.5f);
        _stream.Step(1f / 60f, _now);
    }
}
