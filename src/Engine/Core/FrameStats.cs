namespace Engine;

/// <summary>Per-frame update and draw times and allocated bytes, kept in a ring for percentiles.</summary>
public sealed class FrameStats
{
    private const int Capacity = 1 << 14;
    private readonly float[] _update = new float[Capacity];
    private readonly float[] _draw = new float[Capacity];
    private readonly long[] _alloc = new long[Capacity];
    private int _count;

    /// <summary>Frames at the start left out of the allocation mean (loading, JIT).</summary>
    public int WarmupFrames { get; set; } = 120;
    public long TotalFrames { get; private set; }
    public long LastFrameAllocatedBytes { get; private set; }

    internal void Record(double updateMs, double drawMs, long allocatedBytes)
    {
        TotalFrames++;
        LastFrameAllocatedBytes = allocatedBytes;
        if (TotalFrames <= WarmupFrames) return;
        int i = _count % Capacity;
        _update[i] = (float)updateMs;
        _draw[i] = (float)drawMs;
        _alloc[i] = allocatedBytes;
        _count++;
    }

    public int Samples => Math.Min(_count, Capacity);

    public double Percentile(bool draw, double p)
    {
        int n = Samples;
        if (n == 0) return 0;
        var copy = new float[n];
        Array.Copy(draw ? _draw : _update, copy, n);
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

    public string[] Report() => new[]
    {
        FormattableString.Invariant($"stats update_ms p50 {Percentile(false, 50):0.###} p99 {Percentile(false, 99):0.###}"),
        FormattableString.Invariant($"stats draw_ms p50 {Percentile(true, 50):0.###} p99 {Percentile(true, 99):0.###}"),
        FormattableString.Invariant($"stats alloc_bytes_per_frame {MeanAllocatedBytes():0.#}"),
    };
}
