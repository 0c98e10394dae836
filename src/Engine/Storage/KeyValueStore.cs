using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine.Storage;

/// <summary>
/// Integers, floats and texts under string keys, kept in "prefs.json" in the data folder. Writes are
/// batched: a change marks the store dirty and the runtime saves it at the end of the frame (and on quit).
/// A damaged file is logged and set aside; the store then starts empty.
/// </summary>
public sealed class KeyValueStore
{
    public const string FileName = "prefs.json";

    private readonly DataFolder _folder;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private bool _loaded;
    private bool _dirty;

    private enum Kind { Int, Float, Text }
    private readonly record struct Entry(Kind Kind, long I, double F, string? S);

    public KeyValueStore(DataFolder folder) { _folder = folder; }

    public string FilePath => _folder.Combine(FileName);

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
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString());
            _dirty = false;
        }
        catch (Exception ex)
        {
            Log.Error($"Settings could not be saved to {FilePath}: {ex.Message}");
        }
    }

    public void FlushIfDirty() { if (_dirty) Save(); }

    /// <summary>Forgets the in-memory copy so the next read loads the file again (a "restart").</summary>
    public void Reload() { _values.Clear(); _loaded = false; _dirty = false; }

    private void EnsureLoaded()
    {
        if (_loaded) return;
        _loaded = true;
        var path = FilePath;
        if (!File.Exists(path)) return;
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new JsonException("top level is not an object");
            foreach (var (k, v) in node)
            {
                if (v is not JsonObject o) continue;
                if (o["i"] is JsonValue iv && iv.TryGetValue<long>(out var l)) _values[k] = new Entry(Kind.Int, l, 0, null);
                else if (o["f"] is JsonValue fv && fv.TryGetValue<double>(out var d)) _values[k] = new Entry(Kind.Float, 0, d, null);
                else if (o["s"] is JsonValue sv && sv.TryGetValue<string>(out var s)) _values[k] = new Entry(Kind.Text, 0, 0, s);
            }
        }
        catch (Exception ex)
        {
            var aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            Log.Warning($"Settings file {path} is damaged ({ex.Message}); starting with defaults, old file kept as {aside}.");
            _values.Clear();
            try { File.Move(path, aside, overwrite: true); } catch (IOException) { }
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
