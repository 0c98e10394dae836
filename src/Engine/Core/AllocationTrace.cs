namespace Engine;

/// <summary>
/// A developer aid (CAKE_ALLOC_TRACE=1): splits what steady frames allocate by behaviour and engine system,
/// names what took longest in each slow update (over <see cref="FrameStats.SlowUpdateMs"/>), and prints the
/// largest sources when the runtime shuts down. Off, it costs one flag test per call.
/// </summary>
internal sealed class AllocationTrace
{
    private readonly Dictionary<(Type, string), long> _frame = new();
    private readonly Dictionary<(Type, string), long> _total = new();
    private readonly Dictionary<(Type, string), double> _frameMs = new();
    private readonly Dictionary<(Type, string), (int Frames, double Ms)> _slow = new();
    private long _frames;

    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("CAKE_ALLOC_TRACE") == "1";

    private static readonly string[] PhaseNames = Enum.GetNames<FramePhase>();

    public static string PhaseName(FramePhase phase) => PhaseNames[(int)phase];

    public static (long Bytes, long Ticks) Now() => (GC.GetAllocatedBytesForCurrentThread(), System.Diagnostics.Stopwatch.GetTimestamp());

    public void Add(Type source, string phase, (long Bytes, long Ticks) since)
    {
        var key = (source, phase);
        _frameMs[key] = _frameMs.GetValueOrDefault(key) + System.Diagnostics.Stopwatch.GetElapsedTime(since.Ticks).TotalMilliseconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - since.Bytes;
        if (bytes > 0) _frame[key] = _frame.GetValueOrDefault(key) + bytes;
    }

    /// <summary>Ends a frame's update: when it was slow, its costliest source is counted.</summary>
    public void EndUpdate(double updateMs)
    {
        if (updateMs > FrameStats.SlowUpdateMs && _frameMs.Count > 0)
        {
            var worst = _frameMs.MaxBy(e => e.Value);
            var (frames, ms) = _slow.GetValueOrDefault(worst.Key);
            _slow[worst.Key] = (frames + 1, ms + worst.Value);
        }
        _frameMs.Clear();
    }

    /// <summary>Ends a frame: its figures count only when the game marked it steady.</summary>
    public readonly AllocationTypeSampler Sampler = new();

    public void EndFrame(bool steady)
    {
        // Drawing is timed by the draw figures, not charged to the next update.
        _frameMs.Clear();
        AllocationTypeSampler.Steady = steady;
        if (steady)
        {
            _frames++;
            foreach (var (key, bytes) in _frame) _total[key] = _total.GetValueOrDefault(key) + bytes;
        }
        _frame.Clear();
    }

    public IEnumerable<string> Report()
    {
        yield return $"alloc trace: {_frames} steady frames";
        foreach (var line in Sampler.Report()) yield return line;
        foreach (var ((type, phase), bytes) in _total.OrderByDescending(e => e.Value).Take(30))
            yield return FormattableString.Invariant($"alloc trace: {type.FullName} {phase} {bytes} B ({bytes / (double)Math.Max(1, _frames):0.#} B/frame)");
        foreach (var ((type, phase), (frames, ms)) in _slow.OrderByDescending(e => e.Value.Frames).Take(20))
            yield return FormattableString.Invariant($"slow trace: {type.FullName} {phase} costliest in {frames} slow updates, {ms / frames:0.0} ms each");
    }
}

/// <summary>Samples the types allocated (the runtime's allocation tick, about every 100 KB) while steady frames run.</summary>
internal sealed class AllocationTypeSampler : System.Diagnostics.Tracing.EventListener
{
    public static volatile bool Steady;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _bytes = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)0x1);
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload == null || !Steady) return;
        int ti = e.PayloadNames!.IndexOf("TypeName");
        string type = ti >= 0 ? e.Payload[ti]?.ToString() ?? "?" : "?";
        _bytes.AddOrUpdate(type, 100_000, (_, v) => v + 100_000);
    }

    public IEnumerable<string> Report() =>
        _bytes.OrderByDescending(kv => kv.Value).Take(25).Select(kv => $"alloc types: {kv.Key} ~{kv.Value} B");
}
