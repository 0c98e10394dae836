using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Storage;

/// <summary>
/// Integers, floats and texts under string keys, kept in "prefs.json" in the data folder. Writes are
/// batched: a change marks the store dirty and the runtime saves it at the end of the frame (and on quit).
/// A damaged file is logged and set aside; the store then starts empty. A file that is there but cannot be
/// read (permissions, a folder of that name) is left alone and the run keeps its settings in memory only.
/// A failing write is retried with a growing delay and logged once per failure streak, not every frame.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly DataFolder _folder;
    private readonly Func<double> _now;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;
    private bool _readOnly;
    private RetryBackoff _retry;

    private enum Kind { Int, Float, Text }
    private readonly record struct Entry(Kind Kind, long I, double F, string? S);

    /// <param name="now">Seconds on the clock that paces retries of failed writes.</param>
    public KeyValueStore(DataFolder folder, Func<double>? now = null)
    {
        _folder = folder;
        _now = now ?? (() => Environment.TickCount64 / 1000.0);
    }

    public string FilePath => _folder.Combine(FileName);

    /// <summary>True while changes cannot reach the file: the last write failed, or the file could not be read
    /// and is being kept as it is.</summary>
    public bool WriteFailing => _retry.Failing || (_readOnly && _dirty);

    public bool HasKey(string key) { EnsureLoaded(); return _values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch { Kind.Int => (int)e.I, Kind.Float => (int)e.F, _ => defaultValue };
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        if (!_values.TryGetValue(key, out var e)) return defaultValue;
        return e.Kind switch { Kind.Float => (float)e.F, Kind.Int => e.I, _ => defaultValue };
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.S ?? defaultValue : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, 0, value ?? ""));

    public void DeleteKey(string key) { EnsureLoaded(); if (_values.Remove(key)) _dirty = true; }
    public void DeleteAll() { EnsureLoaded(); _values.Clear(); _dirty = true; }

    private void Set(string key, Entry e)
    {
        EnsureLoaded();
        if (_values.TryGetValue(key, out var old) && old == e) return;
        _values[key] = e;
        _dirty = true;
    }

    public void Save()
    {
        EnsureLoaded();
        var root = new JsonObject();
        foreach (var (k, v) in _values)
        {
            root[k] = v.Kind switch
            {
                Kind.Int => new JsonObject { ["i"] = v.I },
                Kind.Float => new JsonObject { ["f"] = v.F },
                _ => new JsonObject { ["s"] = v.S },
            };
        }
        if (_readOnly) return;
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString());
            _dirty = false;
            if (_retry.Failing) Log.Info($"Settings are saved to {FilePath} again.");
            _retry.Succeeded();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _retry.Failed(_now());
            if (_retry.Failures == 1)
                Log.Error($"Settings could not be saved to {FilePath}: {ex.Message}; trying again now and then.");
        }
    }

    /// <summary>Writes pending changes; after a failure, only once the retry delay has passed.</summary>
    public void FlushIfDirty() { if (_dirty && !_readOnly && _retry.Due(_now())) Save(); }

    /// <summary>The last chance for pending changes: one more try even while retries are waiting.</summary>
    public void FlushOnQuit() { if (_dirty && !_readOnly) Save(); }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (a "restart").</summary>
    public void Reload() { _values.Clear(); _loaded = false; _dirty = false; _readOnly = false; _retry.Succeeded(); }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePath;
        AtomicFile.RemoveStaleTemp(path);
        var read = SmallFile.Read(path);
        switch (read.Status)
        {
            case SmallFileStatus.Missing:
                return;
            case SmallFileStatus.Folder or SmallFileStatus.Unreadable:
                _readOnly = true;
                Log.Warning($"Settings file {path} cannot be read: {read.Detail}. It is left as it is; this run keeps its settings in memory.");
                return;
            case SmallFileStatus.NotAFile or SmallFileStatus.TooLarge:
                SetAside(path, read.Detail);
                return;
        }
        try
        {
            var node = JsonNode.Parse(WithoutByteOrderMark(read.Bytes!)) as JsonObject
                ?? throw new JsonException("top level is not an object");
            foreach (var (k, v) in node)
            {
                if (v is not JsonObject o) continue;
                if (o["i"] is JsonValue iv && iv.TryGetValue<long>(out var l)) _values[k] = new Entry(Kind.Int, l, 0, null);
                else if (o["f"] is JsonValue fv && fv.TryGetValue<double>(out var d)) _values[k] = new Entry(Kind.Float, 0, d, null);
                else if (o["s"] is JsonValue sv && sv.TryGetValue<string>(out var s)) _values[k] = new Entry(Kind.Text, 0, 0, s);
            }
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException)
        {
            SetAside(path, ex.Message);
        }
    }

    // A hand-edited file may start with one; JSON itself must not.
    private static ReadOnlySpan<byte> WithoutByteOrderMark(byte[] b) =>
        b.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? b.AsSpan(3) : b;

    private void SetAside(string path, string why)
    {
        var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        Log.Warning($"Settings file {path} is damaged ({why}); starting with defaults, old file kept as {aside}.");
        _values.Clear();
        try { File.Move(path, aside, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It could not be moved: keep it rather than write over it.
            _readOnly = true;
            Log.Warning($"Could not move {path} aside ({e.Message}); this run keeps its settings in memory.");
        }
    }
}

/// <summary>Static view of the current runtime's key-value store.</summary>
public static class Prefs
{
    private static KeyValueStore S => Runtime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void Save() => S.Save();
}
