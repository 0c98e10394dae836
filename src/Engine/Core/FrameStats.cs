using System.Diagnostics;

namespace Engine;

/// <summary>
/// Per-frame update and draw times and allocated bytes, kept in a ring for percentiles. The game can mark
/// frames as steady (the frames that must allocate nothing, apart from loading and screen changes) and the
/// moment the player can first act, so the report separates what one-off frames cost from what every frame costs.
/// </summary>
public sealed class FrameStats
{
    private const int Capacity = 1 << 14;
    /// <summary>An update slower than this is counted as a slow frame: it eats into the 60 fps budget.</summary>
    public const double SlowUpdateMs = 3.0;

    private readonly float[] _update = new float[Capacity];
    private readonly float[] _draw = new float[Capacity];
    private readonly long[] _alloc = new long[Capacity];
    private readonly float[] _drawCalls = new float[Capacity];
    private readonly float[] _steadyUpdate = new float[Capacity];
    private readonly float[] _steadyDraw = new float[Capacity];
    private int _count, _steadyCount;
    private bool _steadyMarked;

    /// <summary>Frames at the start left out of the percentiles and the allocation mean (loading, JIT).</summary>
    public int WarmupFrames { get; set; } = 120;
    public long TotalFrames { get; private set; }
    public long LastFrameAllocatedBytes { get; private set; }
    /// <summary>Frames after the warm-up whose update took longer than <see cref="SlowUpdateMs"/>.</summary>
    public int SlowFrames { get; private set; }
    /// <summary>Frames the game marked steady, and what they allocated in all.</summary>
    public long SteadyFrames { get; private set; }
    public long SteadyAllocatedBytes { get; private set; }
    /// <summary>Milliseconds from process start to the first frame marked ready; null until then.</summary>
    public double? ReadyMs { get; private set; }
    /// <summary>Where time is taken from for <see cref="ReadyMs"/>; tests replace it.</summary>
    public Func<double> MillisecondsSinceProcessStart { get; set; } = DefaultSinceStart;

    /// <summary>Marks the running frame as steady: its allocations go into the steady mean.</summary>
    public void MarkSteadyFrame() => _steadyMarked = true;

    internal bool SteadyMarked => _steadyMarked;

    /// <summary>The player can act from this frame on; only the first call counts.</summary>
    public void MarkReady() => ReadyMs ??= MillisecondsSinceProcessStart();

    internal void Record(double updateMs, double drawMs, long allocatedBytes, int drawCalls = 0)
    {
        TotalFrames++;
        LastFrameAllocatedBytes = allocatedBytes;
        if (_steadyMarked)
        {
            _steadyMarked = false;
            SteadyFrames++;
            SteadyAllocatedBytes += allocatedBytes;
            _steadyUpdate[_steadyCount % Capacity] = (float)updateMs;
            _steadyDraw[_steadyCount++ % Capacity] = (float)drawMs;
        }
        if (TotalFrames <= WarmupFrames) return;
        if (updateMs > SlowUpdateMs) SlowFrames++;
        int i = _count % Capacity;
        _update[i] = (float)updateMs;
        _draw[i] = (float)drawMs;
        _alloc[i] = allocatedBytes;
        _drawCalls[i] = drawCalls;
        _count++;
    }

    public int Samples => Math.Min(_count, Capacity);

    public double Percentile(bool draw, double p) => Percentile(draw ? _draw : _update, Samples, p);

    /// <summary>Percentile of the GPU draw calls per frame (meshes, shadow casters, filter passes).</summary>
    public double DrawCallPercentile(double p) => Percentile(_drawCalls, Samples, p);

    /// <summary>Update-time percentile over the frames marked steady.</summary>
    public double SteadyUpdatePercentile(double p) => Percentile(_steadyUpdate, Math.Min(_steadyCount, Capacity), p);

    /// <summary>Draw-time percentile over the frames marked steady (a level's play, without the screens around it).</summary>
    public double SteadyDrawPercentile(double p) => Percentile(_steadyDraw, Math.Min(_steadyCount, Capacity), p);

    private static double Percentile(float[] values, int n, double p)
    {
        if (n == 0) return 0;
        var copy = new float[n];
        Array.Copy(values, copy, n);
        Array.Sort(copy);
        int idx = (int)Math.Clamp(Math.Ceiling(p / 100.0 * n) - 1, 0, n - 1);
        return copy[idx];
    }

    public double MeanAllocatedBytes()
    {
        int n = Samples;
        if (n == 0) return 0;
        double sum = 0;
        for (int i = 0; i < n; i++) sum += _alloc[i];
        return sum / n;
    }

    public double MeanSteadyAllocatedBytes() => SteadyFrames == 0 ? 0 : (double)SteadyAllocatedBytes / SteadyFrames;

    /// <summary>The process's largest working set so far, in MiB.</summary>
    public static double PeakMemoryMb()
    {
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64 / (1024.0 * 1024.0);
    }

    public string[] Report() => new[]
    {
        FormattableString.Invariant($"stats update_ms p50 {Percentile(false, 50):0.###} p99 {Percentile(false, 99):0.###}"),
        FormattableString.Invariant($"stats draw_ms p50 {Percentile(true, 50):0.###} p99 {Percentile(true, 99):0.###}"),
        FormattableString.Invariant($"stats draw_calls p50 {DrawCallPercentile(50):0} p99 {DrawCallPercentile(99):0}"),
        FormattableString.Invariant($"stats alloc_bytes_per_frame {MeanAllocatedBytes():0.#}"),
        FormattableString.Invariant($"stats play_alloc_bytes_per_frame {MeanSteadyAllocatedBytes():0.#}"),
        FormattableString.Invariant($"stats play_frames {SteadyFrames}"),
        FormattableString.Invariant($"stats play_update_ms p50 {SteadyUpdatePercentile(50):0.###} p99 {SteadyUpdatePercentile(99):0.###}"),
        FormattableString.Invariant($"stats play_draw_ms p50 {SteadyDrawPercentile(50):0.###} p99 {SteadyDrawPercentile(99):0.###}"),
        FormattableString.Invariant($"stats slow_frames {SlowFrames}"),
        ReadyMs is double ready ? FormattableString.Invariant($"stats ready_ms {ready:0}") : "stats ready_ms none",
        FormattableString.Invariant($"stats peak_mb {PeakMemoryMb():0.0}"),
    };

    private static double DefaultSinceStart()
    {
        using var p = Process.GetCurrentProcess();
        return (DateTime.Now - p.StartTime).TotalMilliseconds;
    }
}
