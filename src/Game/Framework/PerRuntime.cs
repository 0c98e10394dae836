using Engine;

namespace Pavo;

/// <summary>
/// A class-wide value that belongs to one engine runtime: it reads as the default again once a new
/// runtime exists (a restart of the game, the next test), so no state leaks from one run into the next.
/// </summary>
public struct PerRuntime<T>
{
    private Runtime? _owner;
    private T _value;

    public T Value
    {
        readonly get => Runtime.HasCurrent && ReferenceEquals(_owner, Runtime.Current) ? _value : default!;
        set
        {
            _owner = Runtime.HasCurrent ? Runtime.Current : null;
            _value = value;
        }
    }
}
