using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Pavo;

namespace Benchmarks.Play;

/// <summary>
/// Per-frame work of a piping step's path: the guide line's scroll, its mesh rebuilt in place (flat and wrapped
/// round a tier), and a point walked along the polyline. None of it should allocate.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GuidelineBenchmark : RuntimeBenchmark
{
    private Runtime _runtime = null!;
    private Guideline _guide = null!;
    private Polyline _poly = null!;
    private PolylinePosition _pos;

    [Params(0f, 0.8f)]
    public float Radius { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        var go = new GameObject("step");
        var path = go.AddComponent<BezierPath>();
        path.SetSvg("M -1.5 0 C -1 0.6 -0.5 -0.6 0 0 S 1 0.6 1.5 0");
        _poly = new Polyline(path, go.Transform);
        _guide = Guideline.Create(go.Transform);
        _guide.Init(_poly, Radius);
        _guide.Sections.Add(new GuideLineSection { Length = _guide.ScrollLength * 0.5f, Colors = { Color.FromHex("FF8FAB") } });
        _guide.Sections.Add(new GuideLineSection { Length = _guide.ScrollLength * 0.5f, Colors = { Color.FromHex("8FCBFF") } });
        _pos = _poly.StartPosition;
    }


    [Benchmark]
    public int RefreshGuideMesh()
    {
        _guide.Refresh(_poly, Radius);
        return _guide.Mesh!.VertexCount;
    }

    [Benchmark]
    public float AnimateGuide()
    {
        _guide.Animate(1f / 60f);
        return _guide.T;
    }

    [Benchmark]
    public Vector2 WalkPolyline()
    {
        _pos = _poly.Advance(0.05f, _pos);
        if (_pos.Offset >= _poly.Length) _pos = _poly.StartPosition;
        return _pos.Pos;
    }
}

/// <summary>A fill stroke starts a stamp every few frames: the ring is reused, nothing is made.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class PainterBenchmark : RuntimeBenchmark
{
    private sealed class Owner : IFillPainterOwner
    {
        public float TransformScale => 1f;
        public float PatternScale => 1f;
        public IFillOption? CorrectOption => null;
        public float MaxBrushSize => 1f;
    }

    private Runtime _runtime = null!;
    private RenderCamera _painter = null!;
    private float _x;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = StartRuntime("cake-bench");
        _painter = new GameObject("Painter").AddComponent<RenderCamera>();
        _painter.Init(new Owner());
    }


    [Benchmark]
    public int Stamp()
    {
        _x = (_x + 0.01f) % 1f;
        _painter.CreateDrawElement(new Vector3(_x, 0, 0), null);
        return _painter.DrawCount;
    }
}
