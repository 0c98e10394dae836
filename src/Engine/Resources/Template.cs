namespace Engine;

/// <summary>
/// A resource that makes a new object tree on demand: either a C# builder or a live prototype object
/// (kept inactive, outside any scene's view) that is copied.
/// </summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject>? _build;
    private readonly GameObject? _prototype;

    public Template(string name, Func<Transform?, GameObject> build) { Name = name; _build = build; }
    public Template(string name, GameObject prototype) { Name = name; _prototype = prototype; }

    public string Name { get; }

    /// <summary>True when copies come from a live prototype object rather than a builder.</summary>
    public bool HasPrototype => _prototype != null;

    public GameObject Instantiate(Transform? parent = null)
    {
        if (_prototype != null)
        {
            var copy = GameObject.Instantiate(_prototype, parent);
            copy.Name = Name;
            if (!copy.ActiveSelf) copy.SetActive(true);
            return copy;
        }
        var go = _build!(parent);
        if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
        return go;
    }

    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent).GetComponent<T>();
}
