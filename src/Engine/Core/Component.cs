namespace Engine;

/// <summary>
/// Something attached to a <see cref="GameObject"/>. Lifecycle hooks run in this order:
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the object is first active in the hierarchy (at once if it already is).</item>
/// <item><see cref="OnEnable"/>: each time it becomes active and enabled (right after Awake the first time).</item>
/// <item><c>Start</c> (behaviours): once, at the start of the next update phase, before its first Update.</item>
/// <item><c>Update</c>, then coroutines, timers and engine systems (tweens, physics), then <c>LateUpdate</c>.</item>
/// <item><see cref="OnDisable"/>: when deactivated, disabled or destroyed while enabled.</item>
/// <item><see cref="OnDestroy"/>: once, when the deferred destroy runs at the end of the frame (only if awake).</item>
/// </list>
/// Components added during a callback are awake at once but get Start and their first Update on the
/// next frame.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");
    public Transform Transform => GameObject.Transform;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }

    /// <summary>True once the deferred destroy of this component (or its object) has run.</summary>
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyQueued { get; set; }
    internal bool Awoken { get; set; }

    /// <summary>Whether this component currently takes part; plain components are always enabled.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal void Attach(GameObject go) => _gameObject = go;

    internal Component CloneShallow() => (Component)MemberwiseClone();

    internal virtual void ResetForClone()
    {
        _gameObject = null;
        IsDestroyed = false;
        DestroyQueued = false;
        Awoken = false;
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The runtime calls the hooks through these so subclasses in any assembly simply write `protected override`.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnCloned(Component original) => OnCloned(original);

    /// <summary>Called on the copy after <see cref="GameObject.Instantiate(GameObject, Transform?)"/>
    /// cloned the fields, before Awake; override to reset run-time state that must not be shared.</summary>
    protected virtual void OnCloned(Component original) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    public override string ToString() => $"{GetType().Name} on '{_gameObject?.Name}'";
}
