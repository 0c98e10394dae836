using System.Numerics;

namespace Kestrova;

/// <summary>
/// Runs every per-frame kernel (path sampling, guide ribbon, stroke mesh, glaze field, liquid step) on small
/// private inputs, so their code is compiled and tiered up during loading instead of in the first play frame
/// that needs it. Works on its own instances: the library's shared state is left as it was.
/// </summary>
public static class KernelWarmup
{
    /// <summary>Calls per kernel: past the runtime's call-count threshold, so each one is promoted to optimised code.</summary>
    public const int Rounds = 40;

    public static void Run()
    {
        var sampler = new BezierSampler();
        var mesh = new MeshBuffer();
        var stroke = new StrokeBuilder();
        var settings = new StrokeSettings();
        var path = SvgPathParser.Parse("M -1 0 C -0.5 0.6 0 -0.6 0.5 0 S 1 0.5 1.5 0");
        var widths = new float[32];
        Array.Fill(widths, 0.1f);
        var star = TipProfile.Star();
        var round = TipProfile.Round();
        Vector2[] points = Array.Empty<Vector2>();
        for (int r = 0; r < Rounds; r++)
        {
            int n = sampler.Sample(path.Points, path.Commands, path.Points.Length, 0, 0, 0, 1, 1, 0.02);
            if (points.Length != n) points = sampler.Points.ToArray();
            float radius = (r & 1) == 0 ? 0f : 2.5f;
            GuidelineBuilder.Build(mesh, points, n, 0.05f, radius);
            var tip = (r & 2) == 0 ? star : round;
            var input = new StrokeInput
            {
                Points = points, NPoints = n, MaxLength = 3f, StartX = points[0].X, StartY = points[0].Y, SurfaceRadius = radius,
                Widths = widths, NWidths = widths.Length, TipPoints = tip.Points, TipNormals = tip.Normals, TipUvs = tip.Uvs,
                TipVertexCount = tip.Points.Length, TipSegs = tip.Segments, TipSegCount = tip.SegmentCount, TipSize = tip.TipSize,
                Twist = r % 3, Current = 0.5f + r * 0.05f, FallTime = 0.2f, ScaleTime = 0.2f,
            };
            stroke.Build(mesh, settings, input);
        }
        WarmGlaze();
        WarmLiquid();
    }

    private static void WarmGlaze()
    {
        const int n = 16, size = 64;
        const float cell = 3.735f / n;
        var glaze = new GlazeField();
        var vertices = new Vector3[n * n];
        var targets = new float[n * n];
        var mask = new Color32[size * size];
        Array.Fill(mask, new Color32(255, 255, 255, 255));
        glaze.InitVertices(n, n, cell, vertices, new Vector3[n * n], new Vector2[n * n], mask, size, size, size, -2000, targets);
        GlazeField.InitIndices(n, n, new int[(n - 1) * (n - 1) * 6]);
        var blobs = new[] { new GlazeElementInfo(Vector2.Zero, 0.3f, 0.1f), new GlazeElementInfo(new Vector2(0.2f, -0.1f), 0.2f, 0.3f) };
        for (int r = 0; r < Rounds; r++) glaze.Update(vertices, targets, n * n, blobs, blobs.Length, cell * (n - 1), 2.6f, 0.04f);
        glaze.Preview(vertices, targets, n * n);
        glaze.Reset(vertices, targets, n * n);
    }

    private static void WarmLiquid()
    {
        const int n = 32;
        var liquid = new LiquidSolver();
        liquid.Init(n, 0.0002f, 4, 0.6f, 1000f, 0.99f, 0.5f);
        liquid.SetPixels(new Color32[n * n]);
        var map = new byte[2 * n * n * 4];
        for (int k = 0; k < n * n; k++) BitConverter.TryWriteBytes(map.AsSpan((n * n + k) * 4), -0.1f);
        liquid.SetVelocityMap(map);
        liquid.Reset();
        for (int r = 0; r < Rounds; r++)
        {
            liquid.Pour(n / 2, n - 4);
            liquid.Update(1f / 90f);
        }
    }
}
