using System.Diagnostics;
using System.Numerics;
using Engine.Rendering;
using Xunit.Abstractions;

namespace Engine.Tests.Rendering;

/// <summary>
/// What reading a finished picture back costs the frame. The win's picture is rendered when the photo is taken
/// and read frames later, so the read waits for no drawing: it is one copy of its pixels into a reused image.
/// </summary>
[Collection("GPU")]
public sealed class ReadBackCostTests : GpuTest
{
    private readonly ITestOutputHelper _out;
    public ReadBackCostTests(GpuFixture gpu, ITestOutputHelper output) : base(gpu) => _out = output;

    [Fact]
    public void Reading_back_a_rendered_win_picture_is_a_short_copy_that_allocates_nothing()
    {
        var camGo = new GameObject("cam");
        camGo.Transform.Position = new Vector3(0, 3, 5);
        camGo.Transform.LookAt(Vector3.Zero);
        var cam = camGo.AddComponent<Camera>();
        new GameObject("sun").AddComponent<Light>().Transform.Rotation = MathX.Euler(-50, 20, 0);
        MeshRenderer.Create("cake", MeshFactory.Cylinder(1.2f, 1f, 48), Material.Create("Lit", Color.FromHex("F6C1D6")));
        using var rt = new RenderTexture(512, 512);
        cam.TargetTexture = rt;
        cam.Render();
        cam.TargetTexture = null;
        Rt.StepFrames(1, 1f / 60f);
        var into = new Image(512, 512);
        rt.ReadPixels(into); // first read: driver paths warm

        var times = new List<double>(16);
        long allocated = 0;
        for (int i = 0; i < 15; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            rt.ReadPixels(into);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        times.Sort();
        double median = times[times.Count / 2];
        _out.WriteLine(FormattableString.Invariant($"512 x 512 read-back: median {median:0.000} ms, max {times[^1]:0.000} ms; load {Load()}"));
        Assert.Equal(0, allocated);
        Assert.NotEqual(0u, into.GetPixel32(256, 256));
        // A generous ceiling: on the software renderer under load the copy takes about a millisecond.
        Assert.True(median < 8.0, $"median read-back {median:0.00} ms");
    }

    private static string Load() => File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "?";
}
