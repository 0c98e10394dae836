namespace Engine.Physics;

/// <summary>
/// Chooses between stepping a busy world on the worker threads and on the main thread by what each has cost
/// lately. On an idle machine the workers win several times over; on one whose cores are all taken by other
/// programs a worker that is not scheduled holds the whole step up, and the main thread alone is faster and
/// steadier. Both ways give the same contacts (the callbacks are sorted either way), so switching is safe.
/// Every <see cref="ProbeEvery"/> steps the other way is tried for <see cref="ProbeSteps"/> steps to keep its
/// figure current.
/// </summary>
internal sealed class StepModeChooser
{
    public const int ProbeEvery = 120, ProbeSteps = 6;
    // Smoothed step times in stopwatch ticks; 0 until measured.
    private double _workers, _main;
    private int _steps;

    /// <summary>The way the next busy step should run.</summary>
    public bool UseWorkers()
    {
        bool probing = _steps % ProbeEvery >= ProbeEvery - ProbeSteps;
        if (_workers <= 0) return true; // measure the workers first,
        if (_main <= 0) return !probing; // then the main thread at the first probe
        bool preferWorkers = _workers <= _main;
        return probing ? !preferWorkers : preferWorkers;
    }

    public void Record(bool workers, long ticks)
    {
        _steps++;
        ref double avg = ref workers ? ref _workers : ref _main;
        // A single stall (the process descheduled) moves the figure only a little.
        avg = avg <= 0 ? ticks : avg + (Math.Min(ticks, avg * 3) - avg) * 0.2;
    }

    /// <summary>Smoothed costs (ticks) of the two ways, for tests and figures.</summary>
    public (double Workers, double Main) Costs => (_workers, _main);
}
