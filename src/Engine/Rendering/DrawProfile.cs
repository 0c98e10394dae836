using System.Diagnostics;

namespace Engine.Rendering;

/// <summary>
/// Optional per-pass draw timing (cameras, interface, present). Each section waits for the GPU to finish
/// (glFinish) so its time is the real cost of its pixels; that slows the frame, so it is off unless the
/// CAKE_DRAW_PROFILE environment variable is set. Sections are keyed by a fixed name; nothing allocates
/// once every name has been seen.
/// </summary>
public static class DrawProfile
{
    private const int Max = 64;
    private static readonly string[] Names = new string[Max];
    private static readonly double[] TotalMs = new double[Max];
    private static readonly long[] Counts = new long[Max];
    private static int _count;
    private static readonly long[] Starts = new long[8];
    private static int _depth;

    public static bool Enabled { get; set; } = Environment.GetEnvironmentVariable("CAKE_DRAW_PROFILE") is { Length: > 0 } v && v != "0";

    /// <summary>Also times every draw call (CAKE_DRAW_PROFILE=2).</summary>
    public static bool Detail { get; set; } = Environment.GetEnvironmentVariable("CAKE_DRAW_PROFILE") == "2";

    /// <summary>Frames to ignore before recording (loading, shader compiles).</summary>
    public static int WarmupFrames { get; set; } = int.TryParse(Environment.GetEnvironmentVariable("CAKE_DRAW_PROFILE_FROM"), out var f) ? f : 120;
    public static int LastFrame { get; set; } = int.TryParse(Environment.GetEnvironmentVariable("CAKE_DRAW_PROFILE_TO"), out var t) ? t : int.MaxValue;

    public static void Begin()
    {
        if (!Enabled) return;
        Graphics.Device?.Finish();
        if (_depth < Starts.Length) Starts[_depth] = Stopwatch.GetTimestamp();
        _depth++;
    }

    public static void End(string name)
    {
        if (!Enabled) return;
        Graphics.Device?.Finish();
        if (_depth == 0) return;
        _depth--;
        if (Time.FrameCount < WarmupFrames || Time.FrameCount > LastFrame || _depth >= Starts.Length) return;
        double ms = Stopwatch.GetElapsedTime(Starts[_depth]).TotalMilliseconds;
        int i = 0;
        while (i < _count && !ReferenceEquals(Names[i], name) && Names[i] != name) i++;
        if (i == _count) { if (_count == Max) return; Names[_count++] = name; }
        TotalMs[i] += ms;
        Counts[i]++;
    }

    public static IEnumerable<string> Report()
    {
        for (int i = 0; i < _count; i++)
            yield return FormattableString.Invariant($"profile {Names[i]} calls {Counts[i]} mean_ms {TotalMs[i] / Math.Max(1, Counts[i]):0.###}");
    }
}
