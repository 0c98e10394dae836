using System.Threading;

namespace Engine.Tests.Core;

public class FrameStatsTests : TestRuntime
{
    /// <summary>Allocates on chosen frames and marks chosen frames steady; optionally spins to make an update slow.</summary>
    private sealed class Probe : Behaviour
    {
        public Func<int, (int Bytes, bool Steady, bool Ready, bool Slow)> Plan = _ => default;
        public static object? Sink;
        private int _frame;

        protected override void Update()
        {
            var (bytes, steady, ready, slow) = Plan(_frame++);
            if (bytes > 0) Sink = new byte[bytes];
            if (steady) Runtime.Current.Stats.MarkSteadyFrame();
            if (ready) Runtime.Current.Stats.MarkReady();
            if (slow) Thread.Sleep(5);
        }
    }

    [Fact]
    public void Steady_mean_counts_only_marked_frames_and_ready_keeps_the_first_mark()
    {
        var stats = Rt.Stats;
        stats.WarmupFrames = 0;
        double clock = 100;
        stats.MillisecondsSinceProcessStart = () => clock += 10;
        // Frames 0-9 unmarked and allocating a lot (loading); 10-19 steady, one of them allocating 64 KB.
        var probe = new GameObject("p").AddComponent<Probe>();
        probe.Plan = f => (f < 10 || f == 15 ? 64 * 1024 : 0, f >= 10, f >= 12, false);
        Step(20);

        Assert.Equal(10, stats.SteadyFrames);
        double mean = stats.MeanSteadyAllocatedBytes();
        Assert.InRange(mean, 64 * 1024 / 10.0, 64 * 1024 / 10.0 + 200);
        Assert.Equal(110, stats.ReadyMs);
        Assert.Contains(stats.Report(), l => l.StartsWith("stats play_alloc_bytes_per_frame ", StringComparison.Ordinal));
        Assert.Contains("stats ready_ms 110", stats.Report());
    }

    [Fact]
    public void Steady_update_percentiles_leave_out_the_slow_unmarked_frames()
    {
        var stats = Rt.Stats;
        stats.WarmupFrames = 0;
        var probe = new GameObject("p").AddComponent<Probe>();
        // Frames 0-9 load slowly; 10-19 are steady and quick, except frame 18.
        probe.Plan = f => (0, f >= 10, false, f < 10 || f == 18);
        Step(20);

        Assert.True(stats.Percentile(false, 90) >= 5);
        Assert.True(stats.SteadyUpdatePercentile(50) < 3);
        Assert.True(stats.SteadyUpdatePercentile(99) >= 5);
        Assert.Contains(stats.Report(), l => l.StartsWith("stats play_update_ms p50 ", StringComparison.Ordinal));
    }

    [Fact]
    public void Steady_draw_percentiles_leave_out_the_screens_around_play()
    {
        // Ten costly menu frames around twenty steady play frames: the play figure is the play's own.
        var stats = new FrameStats { WarmupFrames = 0 };
        for (int f = 0; f < 30; f++)
        {
            bool play = f >= 5 && f < 25;
            if (play) stats.MarkSteadyFrame();
            stats.Record(0.5, play ? 8 + (f == 20 ? 4 : 0) : 30, 0);
        }
        Assert.Equal(30, stats.Percentile(true, 99));
        Assert.Equal(8, stats.SteadyDrawPercentile(50));
        Assert.Equal(12, stats.SteadyDrawPercentile(99));
        Assert.Contains("stats play_draw_ms p50 8 p99 12", stats.Report());
    }

    [Fact]
    public void Slow_frames_count_updates_over_budget_after_the_warmup()
    {
        var stats = Rt.Stats;
        stats.WarmupFrames = 2;
        var probe = new GameObject("p").AddComponent<Probe>();
        // Frame 0 is the Start frame (no Update); slow updates run on frames 1, 3 and 4: the first is in the warm-up.
        probe.Plan = f => (0, false, false, f is 0 or 2 or 3);
        Step(6);
        Assert.Equal(2, stats.SlowFrames);
        Assert.Contains("stats slow_frames 2", stats.Report());
        Assert.Contains("stats ready_ms none", stats.Report());
        Assert.Contains(stats.Report(), l => l.StartsWith("stats peak_mb ", StringComparison.Ordinal));
    }

    [Fact]
    public void Draw_call_percentiles_leave_out_the_warmup()
    {
        var stats = new FrameStats { WarmupFrames = 2 };
        // The warm-up's loading frames draw a lot; then 98 frames of 40 calls and two of 300.
        stats.Record(1, 1, 0, 5000);
        stats.Record(1, 1, 0, 5000);
        for (int i = 0; i < 100; i++) stats.Record(1, 1, 0, i is 50 or 70 ? 300 : 40);
        Assert.Equal(40, stats.DrawCallPercentile(50));
        Assert.Equal(300, stats.DrawCallPercentile(99));
        Assert.Contains("stats draw_calls p50 40 p99 300", stats.Report());
    }
}
