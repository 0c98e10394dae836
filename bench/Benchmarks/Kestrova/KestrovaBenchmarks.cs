/*
 * Times three pieces of native-style geometry and fluid work directly, without an engine runtime:
 * stroke meshing, glaze spreading and a liquid grid step. Each class prepares its input in Setup,
 * outside the timing. The polyline and liquid calls pass state through the library between calls,
 * so their order in Setup matters, and the glaze and liquid benchmarks carry on from what earlier
 * calls left.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kestrova;

namespace Benchmarks.KestrovaLib;

/// <summary>A growing stroke rebuilds its whole mesh every frame: 600 polyline points, star and round nozzles.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class StrokeMeshBenchmark
{
    private Vector2[] _points = [];
    private readonly float[] _widths = Enumerable.Repeat(0.1f, 256).ToArray();
    private TipProfile _tip = TipProfile.Star();

    [Params("star", "round")]
    public string Nozzle { get; set; } = "star";

    [Params(0f, 2.5f)]
    public float Radius { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var path = SvgPathParser.Parse("M -2.5 0 C -1.5 1.2 -0.5 -1.2 0.5 0 S 2 1 3 0");
        // Spacing is set before makePolyline, which returns the point count that sizes the array
        // for getPolyline.
        Native.setSpacing(0.01);
        int n = Native.makePolyline(path.Points, path.Commands, path.Points.Length, 0, 0, 0, 1, 1);
        _points = new Vector2[n];
        // The path must yield at least 600 points, or the slice below throws.
        Native.getPolyline(_points);
        // Exactly 600 points.
        _points = _points[..600];
        // Any value but "star" selects the round profile.
        _tip = Nozzle == "star" ? TipProfile.Star() : TipProfile.Round();
        Rebuild();
    }

    [Benchmark]
    public int Rebuild()
    {
        // The length is summed anew on each call, so measuring the polyline is part of the timed
        // work.
        float length = 0;
        for (int i = 1; i < _points.Length; i++)
            length += Vector2.Distance(_points[i - 1], _points[i]);
        return Native.makeStrokeMesh(_points, _points.Length, length, 0, 0, 0, _points[0].X, _points[0].Y, Radius,
            _widths, 256, _tip.Points, _tip.Normals, _tip.Uvs, _tip.Points.Length, _tip.Segments, _tip.SegmentCount,
            _tip.TipSize, 3f, 0, length, 0.2f, 0.2f);
    }
}

/// <summary>The glaze under a fill step: 100 × 100 vertices, 15 active blobs.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class GlazeUpdateBenchmark
{
    private const int N = 100;
    private const float Cell = 3.735f / 100;
    private readonly Vector3[] _vertices = new Vector3[N * N];
    /// <summary>
    /// Setup and every Update pass these same arrays, so they must keep their N * N size.
    /// </summary>
    private readonly float[] _targets = new float[N * N];
    private readonly GlazeElementInfo[] _blobs = new GlazeElementInfo[15];

    [GlobalSetup]
    public void Setup()
    {
        var mask = Enumerable.Repeat(new Color32(255, 255, 255, 255), 1024 * 1024).ToArray();
        Native.initGlazeVertices(N, N, Cell, _vertices, new Vector3[N * N], new Vector2[N * N], mask, 1024, 1024, 1024, -2000, _targets);
        // A fixed seed gives the same blobs each run, with centres within 0.4 of zero on both
        // axes.
        var rng = new Random(3);
        for (int i = 0; i < _blobs.Length; i++)
            _blobs[i] = new GlazeElementInfo(new Vector2(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 0.8f, 0.26f + 0.15f * rng.NextSingle(), 0.1f * i);
    }

    /// <summary>
    /// 100 vertices in a row have 99 gaps, so the width passed is 0.03735 * 99, about 3.7.
    /// </summary>
    [Benchmark]
    public void Update() =>
        Native.updateGlaze(_vertices, _targets, N * N, _blobs, _blobs.Length, Cell * (N - 1), 0.3f * 0.349f / 0.04f, 0.04f);
}

/// <summary>One mirror-glaze step on the 128 × 128 grid with a flow map, glaze spread over much of it.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class LiquidStepBenchmark
{
    private readonly Color32[] _pixels = new Color32[128 * 128];

    [GlobalSetup]
    public void Setup()
    {
        Native.initLiquid(128, 0.0002f, 10, 0.6f, 1000, 0.99f, 0.5f);
        Native.setLiquidPixels(_pixels);
        // Two planes of 128 × 128 floats, one after the other: the first holds a wave within
        // ±0.03, the second starts at byte 65,536 and holds -0.1 throughout.
        var map = new byte[2 * 128 * 128 * 4];
        for (int k = 0; k < 128 * 128; k++)
        {
            BitConverter.TryWriteBytes(map.AsSpan(k * 4), 0.03f * MathF.Sin(k * 0.01f));
            BitConverter.TryWriteBytes(map.AsSpan((128 * 128 + k) * 4), -0.1f);
        }
        Native.setLiquidVelocityMap(map);
        Native.resetLiquid();
        // Pours come after the reset: x and y run 8, 24 up to 120, giving 64 spots with ten pours
        // each.
        for (int y = 8; y < 128; y += 16)
            for (int x = 8; x < 128; x += 16)
                for (int i = 0; i < 10; i++)
                    Native.pourLiquid(x, y);
    }

    [Benchmark]
    public void Step()
    {
        // Keep the grid busy so every step has moving glaze to push around.
        Native.pourLiquid(64, 120);
        Native.updateLiquid(1f / 90f);
    }
}
