using System.Numerics;
using Engine.Scenes;

namespace Engine;

/// <summary>
/// A named node of the scene graph with a transform, an active flag, a tag, a render layer (0-31) and
/// components. New objects join the runtime's active scene (the scene being built, else the default scene).
/// Destroy is deferred to the end of the frame; afterwards <see cref="IsDestroyed"/> is true.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private bool _activeInHierarchy = true;
    private int _layer;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        var rt = Runtime.Current;
        Id = rt.NextObjectId();
        if (parent != null)
        {
            Scene = parent.GameObject.Scene;
            Transform.SetParent(parent, false);
            _layer = parent.GameObject._layer;
        }
        else
        {
            Scene = rt.Scenes.ActiveScene;
            Scene.AddRoot(this);
        }
        _activeInHierarchy = ComputeActiveInHierarchy();
    }

    public int Id { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public SceneInstance Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }

    public int Layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Render layers are 0-31.");
            _layer = value;
        }
    }

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;
    public bool CompareTag(string tag) => Tag == tag;

    public int ComponentCount => _components.Count;
    public Component GetComponentAt(int index) => _components[index];

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyChanged(was);
    }

    /// <summary>Sets the render layer of this object and all its descendants.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.SetLayerRecursively(layer);
    }

    private bool ComputeActiveInHierarchy() =>
        _activeSelf && (Transform.Parent == null || Transform.Parent.GameObject._activeInHierarchy);

    internal void OnHierarchyChanged(bool wasActive)
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy && now == wasActive)
        {
            // Own state unchanged; children follow us so nothing to do.
            return;
        }
        _activeInHierarchy = now;
        if (now != wasActive) Runtime.Current.OnActivationChanged(this, now);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i].GameObject;
            c.OnHierarchyChanged(c._activeInHierarchy);
        }
    }

    internal void MoveToSceneRecursive(SceneInstance scene)
    {
        Scene = scene;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.MoveToSceneRecursive(scene);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type} is not a component.");
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c, bool runLifecycle = true)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed '{Name}'.");
        c.Attach(this);
        _components.Add(c);
        if (runLifecycle && _activeInHierarchy) Runtime.Current.AwakeAndEnable(c);
    }

    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed) return _components[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var r = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        var children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Queues the object (and its subtree) for destruction at the end of this frame, or after a delay.</summary>
    public static void Destroy(GameObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        if (delay > 0f) { Runtime.Current.Scheduler.Delay(delay, () => Destroy(obj)); return; }
        Runtime.Current.QueueDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        Runtime.Current.QueueDestroy(component);
    }

    /// <summary>Destroys at once; for tools and tests that cannot wait for the frame to end.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.Transform.Root.GameObject;
        Runtime.Current.Scenes.MoveToPersistent(root);
    }

    /// <summary>Copies <paramref name="original"/> and its subtree with all components; references inside the
    /// copied tree point at the copies, references outside it are shared.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, false, copy => copy.Transform.SetPositionAndRotation(position, rotation));

    /// <summary>A copy under <paramref name="parent"/> that <paramref name="prepare"/> sets up (places, puts on a
    /// layer) before any of its components wakes; it then comes alive only when <paramref name="comeAlive"/> and the
    /// original is active. A body or collider so joins the world where it will be, not where the original stands.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, Action<GameObject> prepare, bool comeAlive = true) =>
        ObjectCloner.Clone(original, parent, false, prepare, comeAlive);

    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var go = ObjectCloner.Clone(original.GameObject, parent, false);
        int index = original.GameObject._components.IndexOf(original);
        return (T)go._components[index];
    }

    /// <summary>A root object of any loaded scene with this name, or null.</summary>
    public static GameObject? Find(string name) => Runtime.Current.Scenes.FindRoot(name);

    internal List<Component> ComponentList => _components;
    internal void SetActiveSelfRaw(bool v) { _activeSelf = v; }
    internal void SetActiveInHierarchyRaw(bool v) { _activeInHierarchy = v; }

    public override string ToString() => $"GameObject '{Name}'";
}

public static class AliveExtensions
{
    /// <summary>False for null and for destroyed objects: the check to use before touching a stored reference.</summary>
    public static bool IsAlive(this GameObject? go) => go != null && !go.IsDestroyed;
    public static bool IsAlive(this Component? c) => c != null && !c.IsDestroyed && !c.GameObject.IsDestroyed;
    public static bool IsAlive(this Transform? t) => t != null && !t.GameObject.IsDestroyed;
}
