namespace Engine.Storage;

/// <summary>
/// Runs a write off the main thread. Only the newest submitted value matters (a newer save supersedes an
/// older one), so values submitted while a write runs replace each other and the worker writes the last.
/// The main thread polls <see cref="TryTakeOutcome"/> once per frame (no allocation, a short lock) and waits
/// for the queue to drain before quitting (<see cref="WaitIdle"/>); the process-exit and unhandled-exception
/// hooks wait too, so a quit through any path still finishes the last write.
/// </summary>
public sealed class BackgroundWriter<T> : IThreadPoolWorkItem, IDisposable where T : class
{
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    private readonly Action<T> _write;
    private readonly object _gate = new();
    private readonly EventHandler _onExit;
    private readonly UnhandledExceptionEventHandler _onCrash;
    private T? _next;
    private bool _busy;
    private bool _hasOutcome;
    private Exception? _lastError;
    private bool _disposed;

    public BackgroundWriter(Action<T> write)
    {
        _write = write;
        _onExit = (_, _) => WaitIdle(QuitWait);
        _onCrash = (_, _) => WaitIdle(QuitWait);
        AppDomain.CurrentDomain.ProcessExit += _onExit;
        AppDomain.CurrentDomain.UnhandledException += _onCrash;
    }

    /// <summary>Writes <paramref name="value"/> soon, on a worker thread; the caller must not change it afterwards.</summary>
    public void Submit(T value)
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            _next = value;
            if (_busy) return;
            _busy = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
    }

    /// <summary>True while a value waits or is being written.</summary>
    public bool Busy { get { lock (_gate) return _busy; } }

    /// <summary>The result of the newest write finished since the last call: true, with
    /// <paramref name="error"/> null on success or the failure's exception.</summary>
    public bool TryTakeOutcome(out Exception? error)
    {
        lock (_gate)
        {
            error = _lastError;
            if (!_hasOutcome) return false;
            _hasOutcome = false;
            return true;
        }
    }

    /// <summary>Blocks until nothing waits or runs; false when <paramref name="timeout"/> passed first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        lock (_gate)
        {
            while (_busy)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left)) return !_busy;
            }
            return true;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        while (true)
        {
            T value;
            lock (_gate)
            {
                if (_next == null)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                    return;
                }
                value = _next;
                _next = null;
            }
            Exception? error = null;
            try { _write(value); }
            catch (Exception e) { error = e; }
            lock (_gate)
            {
                _lastError = error;
                _hasOutcome = true;
            }
        }
    }

    /// <summary>Finishes what is queued (up to <see cref="QuitWait"/>) and unhooks from the process events.</summary>
    public void Dispose()
    {
        if (!WaitIdle(QuitWait)) Log.Warning("A background write was still running when its writer closed.");
        lock (_gate) _disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= _onExit;
        AppDomain.CurrentDomain.UnhandledException -= _onCrash;
    }
}
