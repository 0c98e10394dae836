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

    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("CAKE_ALLOC_TRACE") is "1" or "jit";
    /// <summary>CAKE_ALLOC_TRACE=jit also names the methods compiled while steady frames run (the listener costs
    /// time and allocates itself, so the other figures are rougher then).</summary>
    public static bool NameJitted { get; } = Environment.GetEnvironmentVariable("CAKE_ALLOC_TRACE") == "jit";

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

    private const int WorstKept = 16;
    // Slow frames the player saw and slow frames under a loading cover are kept apart, so a run's covered
    // loading frames do not crowd out the visible hitches.
    private readonly List<(long Frame, double Ms, bool Steady, int Gcs, long Jitted, string Top)> _worst = new();
    private readonly List<(long Frame, double Ms, bool Steady, int Gcs, long Jitted, string Top)> _worstCovered = new();
    private int _gcSeen = GC.CollectionCount(0);
    private long _jitSeen = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);

    /// <summary>Ends a frame's update: when it was slow, its costliest source is counted, and the slowest frames
    /// are kept with their three costliest sources, the collections and the methods compiled while they ran, and
    /// the game's note on what was on screen (<see cref="Runtime.FrameNote"/>).</summary>
    public void EndUpdate(double updateMs, long frame, bool steady, Func<bool>? covered = null, Func<string>? note = null)
    {
        int gcs = GC.CollectionCount(0);
        long jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        if (updateMs > FrameStats.SlowUpdateMs && _frameMs.Count > 0)
        {
            var worst = _frameMs.MaxBy(e => e.Value);
            var (frames, ms) = _slow.GetValueOrDefault(worst.Key);
            _slow[worst.Key] = (frames + 1, ms + worst.Value);
            var list = covered?.Invoke() == true ? _worstCovered : _worst;
            if (list.Count < WorstKept || updateMs > list[^1].Ms)
            {
                var top = string.Join(", ", _frameMs.OrderByDescending(e => e.Value).Take(3)
                    .Select(e => FormattableString.Invariant($"{e.Key.Item1.Name} {e.Key.Item2} {e.Value:0.0}")));
                if (note != null) top += " [" + note() + "]";
                list.Add((frame, updateMs, steady, gcs - _gcSeen, jitted - _jitSeen, top));
                list.Sort(static (a, b) => b.Ms.CompareTo(a.Ms));
                if (list.Count > WorstKept) list.RemoveAt(list.Count - 1);
            }
        }
        _gcSeen = gcs;
        _jitSeen = jitted;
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
        foreach (var w in _worst)
            yield return FormattableString.Invariant(
                $"worst frame: {w.Frame} {w.Ms:0.0} ms{(w.Steady ? " steady" : "")} gc0 {w.Gcs} jitted {w.Jitted}: {w.Top}");
        foreach (var w in _worstCovered)
            yield return FormattableString.Invariant(
                $"worst covered frame: {w.Frame} {w.Ms:0.0} ms{(w.Steady ? " steady" : "")} gc0 {w.Gcs} jitted {w.Jitted}: {w.Top}");
    }
}

/// <summary>Samples the types allocated (the runtime's allocation tick, about every 100 KB) while steady frames run.</summary>
internal sealed class AllocationTypeSampler : System.Diagnostics.Tracing.EventListener
{
    public static volatile bool Steady;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _bytes = new();

    protected override void OnEventSourceCreated(System.Diagnostics.Tracing.EventSource source)
    {
        // 0x1: allocation ticks; 0x10: methods compiled, named so JIT left in play frames can be found.
        if (source.Name == "Microsoft-Windows-DotNETRuntime")
            EnableEvents(source, System.Diagnostics.Tracing.EventLevel.Verbose, (System.Diagnostics.Tracing.EventKeywords)(AllocationTrace.NameJitted ? 0x11 : 0x1));
    }

    protected override void OnEventWritten(System.Diagnostics.Tracing.EventWrittenEventArgs e)
    {
        if (e.EventName == null || e.Payload == null || !Steady) return;
        if (e.EventName.StartsWith("MethodLoadVerbose", StringComparison.Ordinal))
        {
            int ns = e.PayloadNames!.IndexOf("MethodNamespace"), name = e.PayloadNames.IndexOf("MethodName"), flags = e.PayloadNames.IndexOf("MethodFlags");
            // Bits 7-9 of the flags carry the tier; 4 is a tier-1 recompile, done off the main thread.
            uint f = flags >= 0 && e.Payload[flags] is uint u ? u : 0;
            if (((f >> 7) & 7) == 4) return;
            string method = $"{(ns >= 0 ? e.Payload[ns] : "?")}::{(name >= 0 ? e.Payload[name] : "?")} (tier {(f >> 7) & 7})";
            _jitted.AddOrUpdate(method, 1, (_, v) => v + 1);
            return;
        }
        if (!e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int ti = e.PayloadNames!.IndexOf("TypeName");
        string type = ti >= 0 ? e.Payload[ti]?.ToString() ?? "?" : "?";
        _bytes.AddOrUpdate(type, 100_000, (_, v) => v + 100_000);
    }

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, long> _jitted = new();

    public IEnumerable<string> Report() =>
        _bytes.OrderByDescending(kv => kv.Value).Take(25).Select(kv => $"alloc types: {kv.Key} ~{kv.Value} B")
            .Concat(_jitted.OrderBy(kv => kv.Key, StringComparer.Ordinal).Take(60).Select(kv => $"jitted in play: {kv.Key}"));
}
