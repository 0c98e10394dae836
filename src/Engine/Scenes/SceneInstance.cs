namespace Engine.Scenes;

/// <summary>A loaded scene: a named set of root objects.</summary>
public sealed class SceneInstance
{
    private readonly List<GameObject> _roots = new();

    internal SceneInstance(string name, int handle, bool persistent = false)
    {
        Name = name;
        Handle = handle;
        IsPersistent = persistent;
    }

    public string Name { get; }
    public int Handle { get; }
    public bool IsPersistent { get; }
    /// <summary>True from the frame its loaded notification arrives until it is unloaded.</summary>
    public bool IsLoaded { get; internal set; }
    public bool IsUnloaded { get; internal set; }
    public IReadOnlyList<GameObject> Roots => _roots;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);
    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.IsDestroyed) continue;
            var c = r.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => $"Scene '{Name}'";
}

/// <summary>Tracks the progress of an additive load; done when the loaded notification has arrived.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(SceneInstance scene) { Scene = scene; }
    public SceneInstance Scene { get; }
    public bool IsDone => Scene.IsLoaded;
    public event Action<SceneLoadOperation>? Completed;
    internal void Complete() => Completed?.Invoke(this);
}
