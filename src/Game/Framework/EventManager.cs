using Engine;

namespace Pavo;

/// <summary>
/// The global event bus. Announcements are queued and delivered later, one per frame, oldest first, so a
/// burst of changes never runs every listener in the same frame. A handler is registered at most once per
/// event type. Main thread only.
/// </summary>
public sealed class EventManager : Singleton<EventManager>
{
    public struct Event
    {
        public EventType type;
        public object? data;

        public Event(EventType type, object? data)
        {
            this.type = type;
            this.data = data;
        }
    }

    private static readonly int TypeCount = Enum.GetValues<EventType>().Length;

    private List<Action<object?>?> actions = new(TypeCount);
    private Queue<Event> events = new();

    public EventManager()
    {
        for (int i = 0; i < TypeCount; i++) actions.Add(null);
    }

    /// <summary>Events announced but not yet delivered.</summary>
    public int Pending => events.Count;

    /// <summary>Handlers subscribed now, over every event type (a count that climbs level after level is a leak).</summary>
    public int ListenerCount
    {
        get
        {
            int n = 0;
            foreach (var a in actions) if (a != null) n += a.GetInvocationList().Length;
            return n;
        }
    }

    public void Subscribe(EventType type, Action<object?> action)
    {
        if (action == null || !TryIndex(type, out int i)) return;
        var entry = actions[i];
        if (entry == null) { actions[i] = action; return; }
        if (Contains(entry, action)) return;
        actions[i] = entry + action;
    }

    public void Unsubscribe(EventType type, Action<object?> action)
    {
        if (action == null || !TryIndex(type, out int i)) return;
        var entry = actions[i];
        if (entry != null) actions[i] = entry - action;
    }

    /// <summary>Queues an event; nothing is called now.</summary>
    public void Annouce(EventType type, object? data) => events.Enqueue(new Event(type, data));

    /// <summary>Delivers the oldest waiting event, if any; an event nobody listens to is dropped.</summary>
    public void Dispatch()
    {
        if (events.Count == 0) return;
        var e = events.Dequeue();
        if (!TryIndex(e.type, out int i)) return;
        var handlers = actions[i];
        if (handlers == null) return;
        try { handlers(e.data); }
        catch (Exception ex) { Log.Exception(ex, $"Handler of event {e.type} failed"); }
    }

    protected override void Update() => Dispatch();

    private bool TryIndex(EventType type, out int index)
    {
        index = (int)type;
        if ((uint)index < (uint)actions.Count) return true;
        Log.Warning($"Unknown event type {index}.");
        return false;
    }

    private static bool Contains(Delegate combined, Delegate action)
    {
        foreach (var d in combined.GetInvocationList())
            if (d.Equals(action)) return true;
        return false;
    }

    protected override void OnCloned(Component original)
    {
        actions = new List<Action<object?>?>(TypeCount);
        for (int i = 0; i < TypeCount; i++) actions.Add(null);
        events = new Queue<Event>();
    }
}
