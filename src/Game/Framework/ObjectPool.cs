using Engine;

namespace Pavo;

/// <summary>
/// A stack of spare copies of a template (a <see cref="GameObject"/> or a component). The pool neither
/// activates nor deactivates anything: the caller does.
/// </summary>
public sealed class ObjectPool<T> where T : class
{
    private T? _template;
    private Stack<T> inactive = new();

    public ObjectPool() { }

    public ObjectPool(T template, int capacity) => Init(template, capacity);

    public void Init(T template, int capacity)
    {
        _template = template;
        inactive = new Stack<T>(Math.Max(0, capacity));
    }

    public T? Template => _template;
    public int InactiveCount => inactive.Count;

    /// <summary>The most recently returned object, else a new copy of the template.</summary>
    public T? Spawn()
    {
        if (inactive.Count > 0) return inactive.Pop();
        return _template switch
        {
            null => null,
            GameObject go => GameObject.Instantiate(go) as T,
            Component c => GameObject.Instantiate(c) as T,
            _ => throw new InvalidOperationException($"Cannot copy a {typeof(T).Name}; pool game objects or components."),
        };
    }

    public void Despawn(T? obj)
    {
        if (obj != null) inactive.Push(obj);
    }
}
