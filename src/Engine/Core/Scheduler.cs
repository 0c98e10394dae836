namespace Engine;

/// <summary>Identifies a delayed call so it can be cancelled.</summary>
public readonly record struct TimerHandle(long Id)
{
    public static readonly TimerHandle None = new(0);
    public bool IsValid => Id != 0;
    public void Cancel() { if (Id != 0) Runtime.Current.Scheduler.Cancel(this); }
}

/// <summary>Delayed calls in scaled game time or real time, fired after coroutines each frame. A call tied
/// to an owner is dropped when the owner is destroyed.</summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public long Id;
        public float Due;
        public bool Realtime;
        public Action Action;
        public Component? Owner;
    }

    // Room for the delayed calls of a busy screen, so scheduling one in play grows nothing.
    private const int Room = 64;
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new(Room);
    private long _nextId = 1;
    private bool _ticking;
    private readonly List<Entry> _added = new(Room);

    internal Scheduler(Runtime runtime) { _runtime = runtime; }

    public int Pending => _entries.Count + _added.Count;

    public TimerHandle Delay(float seconds, Action action, bool realtime = false, Component? owner = null)
    {
        var clock = _runtime.Clock;
        var e = new Entry
        {
            Id = _nextId++,
            Due = (realtime ? clock.RealtimeSinceStartup : clock.Time) + MathF.Max(0, seconds),
            Realtime = realtime,
            Action = action,
            Owner = owner,
        };
        if (_ticking) _added.Add(e); else _entries.Add(e);
        return new TimerHandle(e.Id);
    }

    public bool Cancel(TimerHandle handle)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (_entries[i].Id == handle.Id) { var e = _entries[i]; e.Action = null!; e.Id = -1; _entries[i] = e; return true; }
        for (int i = 0; i < _added.Count; i++)
            if (_added[i].Id == handle.Id) { _added.RemoveAt(i); return true; }
        return false;
    }

    internal void Tick()
    {
        var clock = _runtime.Clock;
        float now = clock.Time, real = clock.RealtimeSinceStartup;
        _ticking = true;
        int write = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Id < 0) continue;
            if (e.Owner != null && e.Owner.IsDestroyed) continue;
            bool due = e.Realtime ? real >= e.Due : now >= e.Due;
            if (due)
            {
                var trace = _runtime.AllocTrace;
                var a = trace != null ? AllocationTrace.Now() : default;
                try { e.Action(); }
                catch (Exception ex) { Log.Exception(ex, "Delayed call failed"); }
                trace?.Add(e.Action.Method.DeclaringType ?? typeof(Scheduler), e.Action.Method.Name, a);
                continue;
            }
            // Cancel() during the action may have rewritten this slot.
            if (_entries[i].Id < 0) continue;
            _entries[write++] = _entries[i];
        }
        _entries.RemoveRange(write, _entries.Count - write);
        _ticking = false;
        if (_added.Count > 0) { _entries.AddRange(_added); _added.Clear(); }
    }
}
