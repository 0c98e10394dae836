/*
 * Takes each scene from its registered builder through notification to unloading. LoadAdditive
 * runs the builder with the new scene on top of the build stack, which is how ActiveScene names it
 * meanwhile, and then queues an operation. DeliverNotifications later drains that queue, sets
 * IsLoaded and raises the events. Between the two steps the scene is already in the loaded list,
 * so lookups find it while IsLoaded is still false. Nothing here takes a lock, so calls must not
 * overlap across threads.
 */
namespace Engine.Scenes;

/// <summary>
/// Scenes registered by name with a builder that creates their root objects. Loading is additive: the
/// roots exist at once, and the loaded notification (<see cref="SceneLoaded"/>, the operation's Completed)
/// arrives at the start of the next frame. Unloading destroys the scene's roots at the end of the frame.
/// </summary>
public sealed class SceneLoader
{
    private readonly Dictionary<string, Action<SceneInstance>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneInstance> _loaded = new();
    private readonly List<SceneLoadOperation> _pendingNotifications = new();
    /// <summary>
    /// The batch being announced, kept apart from the pending list so that a handler may load
    /// another scene without changing the list under enumeration.
    /// </summary>
    private readonly List<SceneLoadOperation> _delivering = new();
    /// <summary>
    /// A stack, because a builder may itself load a scene; popping the inner one makes the outer
    /// scene active again.
    /// </summary>
    private readonly Stack<SceneInstance> _buildStack = new();
    private int _nextHandle = 1;

    internal SceneLoader()
    {
        // The two built-in scenes take handles 1 and 2 and start as loaded, so SceneLoaded is not
        // raised for them; the first additive load gets handle 3.
        DefaultScene = new SceneInstance("Main", _nextHandle++) { IsLoaded = true };
        PersistentScene = new SceneInstance("DontDestroyOnLoad", _nextHandle++, persistent: true) { IsLoaded = true };
        _loaded.Add(DefaultScene);
        _loaded.Add(PersistentScene);
    }

    public SceneInstance DefaultScene { get; }
    public SceneInstance PersistentScene { get; }

    /// <summary>Where new root objects go: the scene being built, else the default scene.</summary>
    public SceneInstance ActiveScene => _buildStack.Count > 0 ? _buildStack.Peek() : DefaultScene;

    public IReadOnlyList<SceneInstance> Loaded => _loaded;

    public event Action<SceneInstance>? SceneLoaded;
    public event Action<SceneInstance>? SceneUnloaded;

    /// <summary>
    /// Registering a name again replaces its builder; scenes already built from the old one stay as
    /// they are.
    /// </summary>
    public void Register(string name, Action<SceneInstance> build) => _builders[name] = build;
    public bool IsRegistered(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> RegisteredNames => _builders.Keys;

    /// <summary>Loads a registered scene additively; null (and a log line) when no such scene exists.</summary>
    public SceneLoadOperation? LoadAdditive(string name)
    {
        if (!_builders.TryGetValue(name, out var build))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it is not registered.");
            return null;
        }
        var scene = new SceneInstance(name, _nextHandle++);
        _loaded.Add(scene);
        _buildStack.Push(scene);
        // A builder that throws is only logged: the scene stays loaded with the roots made so far,
        // and its operation is still queued and returned.
        try { build(scene); }
        catch (Exception e) { Log.Exception(e, $"Building scene '{name}' failed"); }
        finally { _buildStack.Pop(); }
        var op = new SceneLoadOperation(scene);
        _pendingNotifications.Add(op);
        return op;
    }

    public SceneInstance? GetLoaded(string name)
    {
        // One name can be loaded several times; the oldest instance still loaded wins.
        for (int i = 0; i < _loaded.Count; i++) if (_loaded[i].Name == name && !_loaded[i].IsUnloaded) return _loaded[i];
        return null;
    }

    public void Unload(SceneInstance scene)
    {
        if (scene.IsPersistent || scene == DefaultScene || scene.IsUnloaded) return;
        scene.IsUnloaded = true;
        scene.IsLoaded = false;
        // Runs backwards so that a root leaving the list during the loop cannot make another be
        // skipped.
        for (int i = scene.Roots.Count - 1; i >= 0; i--) GameObject.Destroy(scene.Roots[i]);
        // Removed before the event, so handlers no longer find the scene in Loaded.
        _loaded.Remove(scene);
        SceneUnloaded?.Invoke(scene);
    }

    public bool Unload(string name)
    {
        var s = GetLoaded(name);
        if (s == null) return false;
        Unload(s);
        return true;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == PersistentScene) return;
        // Comes before the move, while root.Scene still names the scene to detach from.
        root.Scene.RemoveRoot(root);
        root.MoveToSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(root);
    }

    internal void DeliverNotifications()
    {
        if (_pendingNotifications.Count == 0) return;
        _delivering.AddRange(_pendingNotifications);
        _pendingNotifications.Clear();
        foreach (var op in _delivering)
        {
            // The scene may have been unloaded while waiting, or by an earlier handler in this
            // batch; its Completed is then not raised.
            if (op.Scene.IsUnloaded) continue;
            op.Scene.IsLoaded = true;
            // Caught per operation, so a failing handler does not hold back the other scenes'
            // notifications.
            try
            {
                SceneLoaded?.Invoke(op.Scene);
                op.Complete();
            }
            catch (Exception e) { Log.Exception(e, $"Scene '{op.Scene.Name}' loaded handler failed"); }
        }
        _delivering.Clear();
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Searches the default scene, then the persistent one, then the others in load order.
        for (int i = 0; i < _loaded.Count; i++)
        {
            var c = _loaded[i].FindComponent<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            var roots = _loaded[i].Roots;
            for (int r = 0; r < roots.Count; r++)
                if (!roots[r].IsDestroyed) roots[r].GetComponentsInChildren(results, includeInactive);
        }
    }

    /// <summary>Objects in all loaded scenes, the persistent one included (children counted).</summary>
    public int CountObjects()
    {
        int n = 0;
        for (int i = 0; i < _loaded.Count; i++)
        {
            var roots = _loaded[i].Roots;
            for (int r = 0; r < roots.Count; r++) if (!roots[r].IsDestroyed) n += CountTree(roots[r].Transform);
        }
        return n;
    }

    private static int CountTree(Transform t)
    {
        // Counts the object itself, then its subtrees: a root with two children, one having a
        // child, gives 1 + 1 + 2 = 4.
        int n = 1;
        var children = t.ChildList;
        for (int i = 0; i < children.Count; i++) n += CountTree(children[i]);
        return n;
    }

    public GameObject? FindRoot(string name)
    {
        for (int i = 0; i < _loaded.Count; i++)
        {
            var roots = _loaded[i].Roots;
            for (int r = 0; r < roots.Count; r++)
                if (roots[r].Name == name && !roots[r].IsDestroyed) return roots[r];
        }
        return null;
    }

    /// <summary>Runs <paramref name="build"/> with <paramref name="scene"/> as the active scene.</summary>
    public void BuildInto(SceneInstance scene, Action build)
    {
        // Unlike LoadAdditive, this lets an exception from the builder reach the caller, though
        // the previous active scene is restored first.
        _buildStack.Push(scene);
        try { build(); }
        finally { _buildStack.Pop(); }
    }
}
