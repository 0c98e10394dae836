namespace Engine;

/// <summary>
/// Resources by path ("Audio/success", "Levels/Level1"): first C# factories registered under the path,
/// then files under the content folder found by the loaders registered for the requested type
/// (path + one of the loader's extensions). Results are cached. A missing resource logs once and yields null.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, Func<object?>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<(string, Type), object?> _cache = new();
    private readonly List<(Type Type, string[] Extensions, Func<string, string, object?> Load)> _loaders = new();
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);

    public ResourceStore(string? contentRoot)
    {
        ContentRoot = contentRoot ?? FindContentRoot() ?? Path.Combine(AppContext.BaseDirectory, "content");
        RegisterLoader<TextAsset>(new[] { ".txt", ".csv", ".json", ".svg", ".bytes" },
            (path, name) => new TextAsset(name, File.ReadAllBytes(path)));
        Rendering.Texture2D.RegisterLoaders(this);
        Rendering.Shader.RegisterLoader(this);
    }

    public string ContentRoot { get; }

    /// <summary>Registers a factory; it runs on the first load of the path and its result is cached.</summary>
    public void Register<T>(string path, Func<T?> factory) where T : class
    {
        _factories[path] = factory;
        _cache.Remove((path, typeof(T)));
    }

    public void RegisterTemplate(string path, Func<Transform?, GameObject> build) =>
        Register(path, () => new Template(path, build));

    /// <summary>
    /// Registers a template whose tree is built once, on its first load, and then copied: the copies share the
    /// prototype's meshes and textures, so making one builds no geometry (for models generated in code that are
    /// placed again and again). The prototype waits switched off and survives scene changes.
    /// </summary>
    public void RegisterPrototype(string path, Func<Transform?, GameObject> build) =>
        Register(path, () =>
        {
            var prototype = build(null);
            prototype.SetActive(false);
            GameObject.DontDestroyOnLoad(prototype);
            return new Template(prototype.Name, prototype);
        });

    /// <summary>Registers a file loader: (full file path, resource path) to the loaded object.</summary>
    public void RegisterLoader<T>(string[] extensions, Func<string, string, T?> load) where T : class =>
        _loaders.Insert(0, (typeof(T), extensions, (p, n) => load(p, n)));

    public bool Exists(string path) => _factories.ContainsKey(path) || ResolveAnyFile(path) != null;

    public T? Load<T>(string path) where T : class
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (_cache.TryGetValue((path, typeof(T)), out var cached)) return cached as T;
        T? result = null;
        if (_factories.TryGetValue(path, out var f))
        {
            try { result = f() as T; }
            catch (Exception e) { Log.Exception(e, $"Resource '{path}' failed to build"); }
        }
        if (result == null) result = LoadFile<T>(path);
        if (result == null)
        {
            // A file that is there but gave nothing was refused by its loader, which says why.
            if (_reportedMissing.Add(path))
                Log.Warning(ResolveAnyFile(path) != null
                    ? $"Resource '{path}' ({typeof(T).Name}) could not be loaded from its file."
                    : $"Resource not found: '{path}' ({typeof(T).Name}).");
            return null;
        }
        _cache[(path, typeof(T))] = result;
        return result;
    }

    /// <summary>
    /// Drops the cached results that load again just as they were (texts, pictures, builder templates), so what no
    /// one holds any more can be collected, and tools that rewrite content see the new files. Prototype templates and
    /// shaders stay: forgetting them would build a second live prototype, or compile a second GPU program, while the
    /// first one lives on with whatever still uses it.
    /// </summary>
    public void ClearCache()
    {
        foreach (var key in _cache.Keys.ToArray())
            if (_cache[key] is not (Template { HasPrototype: true } or Rendering.Shader)) _cache.Remove(key);
    }

    /// <summary>Results held in the cache now.</summary>
    public int CachedCount => _cache.Count;

    public string? ResolveFile(string path, string extension)
    {
        var full = SafeCombine(path + extension);
        return full != null && File.Exists(full) ? full : null;
    }

    /// <summary>Resource paths below a content folder, without extension ("Levels" lists "Levels/Level1" ...).</summary>
    public IEnumerable<string> List(string folder, string extension)
    {
        var dir = SafeCombine(folder);
        if (dir == null || !Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*" + extension, SearchOption.TopDirectoryOnly).Order(StringComparer.Ordinal))
            yield return folder.TrimEnd('/') + "/" + Path.GetFileNameWithoutExtension(f);
    }

    private T? LoadFile<T>(string path) where T : class
    {
        foreach (var (type, exts, load) in _loaders)
        {
            if (!typeof(T).IsAssignableFrom(type)) continue;
            foreach (var ext in exts)
            {
                var full = ResolveFile(path, ext);
                if (full == null) continue;
                try
                {
                    if (load(full, path) is T t) return t;
                }
                catch (Exception e)
                {
                    Log.Error($"Resource '{path}' ({full}) could not be loaded: {e.Message}");
                    return null;
                }
            }
        }
        return null;
    }

    private string? ResolveAnyFile(string path)
    {
        foreach (var (_, exts, _) in _loaders)
            foreach (var ext in exts)
            {
                var f = ResolveFile(path, ext);
                if (f != null) return f;
            }
        return null;
    }

    // Resource paths come from data files; never let one escape the content folder.
    private string? SafeCombine(string relative)
    {
        if (Path.IsPathRooted(relative)) return null;
        var root = Path.GetFullPath(ContentRoot);
        var full = Path.GetFullPath(Path.Combine(root, relative));
        return full.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public static string? FindContentRoot()
    {
        var env = Environment.GetEnvironmentVariable("CAKESTUDIO_CONTENT");
        if (!string.IsNullOrEmpty(env) && Directory.Exists(env)) return Path.GetFullPath(env);
        // Prefer the source tree's content (so edits show without a rebuild), then the copy beside the binary.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "CakeStudio.sln")) && Directory.Exists(Path.Combine(dir.FullName, "content")))
                return Path.Combine(dir.FullName, "content");
        }
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        // A macOS application bundle keeps the program in Contents/MacOS and its data in Contents/Resources.
        var bundled = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "Resources", "content"));
        return Directory.Exists(bundled) ? bundled : null;
    }
}

/// <summary>Static view of the current runtime's resources.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.Resources.Load<T>(path);
    public static Template? LoadTemplate(string path) => Runtime.Current.Resources.Load<Template>(path);
    public static TextAsset? LoadText(string path) => Runtime.Current.Resources.Load<TextAsset>(path);
}
