namespace Engine.UI;

/// <summary>
/// A list of listeners (a button's click, a slider's change). Invoking allocates nothing; listeners added
/// or removed during an invoke take effect from the next one. A failing listener is logged and the others
/// still run.
/// </summary>
public sealed class UiEvent
{
    private Action[] _listeners = Array.Empty<Action>();

    public int Count => _listeners.Length;

    public void AddListener(Action listener)
    {
        var a = new Action[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action>();

    public void Invoke()
    {
        var list = _listeners;
        var trace = Runtime.HasCurrent ? Runtime.Current.AllocTrace : null;
        for (int i = 0; i < list.Length; i++)
        {
            var a = trace != null ? AllocationTrace.Now() : default;
            try { list[i](); }
            catch (Exception e) { Log.Exception(e, "Interface listener failed"); }
            trace?.Add(list[i].Method.DeclaringType ?? typeof(UiEvent), list[i].Method.Name, a);
        }
    }
}

/// <summary>A <see cref="UiEvent"/> with a value (a toggle's state, a slider's value, a drop-down's index).</summary>
public sealed class UiEvent<T>
{
    private Action<T>[] _listeners = Array.Empty<Action<T>>();

    public int Count => _listeners.Length;

    public void AddListener(Action<T> listener)
    {
        var a = new Action<T>[_listeners.Length + 1];
        _listeners.CopyTo(a, 0);
        a[^1] = listener;
        _listeners = a;
    }

    public void RemoveListener(Action<T> listener)
    {
        int i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var a = new Action<T>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, a, 0, i);
        Array.Copy(_listeners, i + 1, a, i, _listeners.Length - i - 1);
        _listeners = a;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<T>>();

    public void Invoke(T value)
    {
        var list = _listeners;
        for (int i = 0; i < list.Length; i++)
        {
            try { list[i](value); }
            catch (Exception e) { Log.Exception(e, "Interface listener failed"); }
        }
    }
}
