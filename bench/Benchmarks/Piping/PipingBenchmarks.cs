using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Kestrova;
using Pavo;

namespace Benchmarks.Piping;

/// <summary>
/// One frame of automatic piping: the step walks the path, the stroke segment grows and its mesh is rebuilt
/// into its pooled storage, the bag follows. The path is long enough that the stroke keeps growing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class PipingFrameBenchmark : RuntimeBenchmark
{
    private Runtime _rt = null!;
    private StrokeDisplay _stroke = null!;
    private PastryBag _bag = null!;
    private Vector2[] _points = [];
    private float _length, _offset;

    [GlobalSetup]
    public void Setup()
    {
        _rt = Runtime.Create(new RuntimeOptions { Platform = new HeadlessPlatform(), Seed = 1 });
        Plugin.Validate();
        PipingContent.Ensure(_rt);
        var path = SvgPathParser.Parse("M -2.5 0 C -1.5 1.2 -0.5 -1.2 0.5 0 S 2 1 3 0 S 4 -1 5 0");
        Plugin.setSpacing(0.01);
        int n = Plugin.makePolyline(path.Points, path.Commands, path.Points.Length, 0, 0, 0, 1, 1);
        _points = new Vector2[n];
        Plugin.getPolyline(_points);
        _length = Polyline.Measure(_points);
        var display = new GameObject("Display").Transform;
        _bag = PipingContent.BuildBag(display);
        _bag.Init("Default");
        _stroke = StrokeDisplay.Create(display);
        _stroke.Init(_points, _length, 0, 0, 0, _points[0], 0, StrokeTip.From(TipProfile.Star()),
            Enumerable.Repeat(0.2f, StrokeDisplay.WidthCount).ToArray(), 0, new[] { Color.FromHex("FF7FA8") }, null, null);
        _offset = 0;
        for (int i = 0; i < 60; i++) Frame();
    }


    [Benchmark]
    public void Frame()
    {
        // Piping speed, wrapping round near the end so every frame pipes a stroke of about half the path.
        float delta = Config.DrawSpeed / 60f;
        if (_offset + delta > _length * 0.75f)
        {
            _stroke.Advance(-_offset + _length * 0.25f);
            _offset = _length * 0.25f;
        }
        _offset += delta;
        _stroke.Advance(delta);
        _stroke.Tick(1f / 60f);
        _bag.Move(_points[Math.Min(_points.Length - 1, (int)(_offset / _length * _points.Length))], 0);
    }
}
