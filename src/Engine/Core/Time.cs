namespace Engine;

/// <summary>Frame timing owned by the runtime. Scaled values follow <see cref="TimeScale"/>; unscaled ones do not.</summary>
public sealed class FrameClock
{
    private const int SmoothWindow = 10;
    private readonly float[] _recent = new float[SmoothWindow];
    private int _recentCount, _recentIndex;
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SmoothDeltaTime { get; private set; }
    public float Time { get; private set; }
    public float UnscaledTime { get; private set; }
    public int FrameCount { get; private set; }
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Longest step a single frame may take (a hitch never teleports the simulation further).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Real seconds since start-up: wall clock in a window, the sum of unscaled steps when headless.</summary>
    public Func<double>? RealClock { get; set; }
    /// <summary>Real seconds the game has run: the wall clock less the time spent suspended (a real-time wait
    /// started before a pause does not fire the moment the game comes back).</summary>
    public float RealtimeSinceStartup => RealClock != null ? (float)(RealClock() - SuspendedSeconds()) : UnscaledTime;

    private double _suspendedTotal, _suspendedAt;
    private bool _suspended;

    private double SuspendedSeconds() => _suspendedTotal + (_suspended && RealClock != null ? RealClock() - _suspendedAt : 0);

    internal void SetSuspended(bool suspended)
    {
        if (_suspended == suspended) return;
        double now = RealClock?.Invoke() ?? 0;
        if (suspended) _suspendedAt = now;
        else _suspendedTotal += now - _suspendedAt;
        _suspended = suspended;
    }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal void Advance(float unscaledDt)
    {
        if (unscaledDt < 0) unscaledDt = 0;
        if (unscaledDt > MaximumDeltaTime) unscaledDt = MaximumDeltaTime;
        UnscaledDeltaTime = unscaledDt;
        DeltaTime = unscaledDt * _timeScale;
        UnscaledTime += unscaledDt;
        Time += DeltaTime;
        FrameCount++;
        _recent[_recentIndex] = DeltaTime;
        _recentIndex = (_recentIndex + 1) % SmoothWindow;
        if (_recentCount < SmoothWindow) _recentCount++;
        float sum = 0;
        for (int i = 0; i < _recentCount; i++) sum += _recent[i];
        SmoothDeltaTime = sum / _recentCount;
    }
}

/// <summary>Static view of the current runtime's clock, for game code.</summary>
public static class Time
{
    private static FrameClock C => Runtime.Current.Clock;
    public static float DeltaTime => C.DeltaTime;
    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;
    public static float SmoothDeltaTime => C.SmoothDeltaTime;
    public static float TimeSinceStart => C.Time;
    public static float UnscaledTime => C.UnscaledTime;
    public static float RealtimeSinceStartup => C.RealtimeSinceStartup;
    public static int FrameCount => C.FrameCount;
    public static float TimeScale { get => C.TimeScale; set => C.TimeScale = value; }
    public static int TargetFrameRate { get => C.TargetFrameRate; set => C.TargetFrameRate = value; }
}
