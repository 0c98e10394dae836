using System.Collections.Concurrent;
using Engine;
using Engine.Rendering;
using Pavo;

namespace Kestrova;

/// <summary>
/// The gallery's pictures, read and decoded off the main thread and kept once loaded. A picture that fails to
/// load is logged and asked for again the next time its row shows. Only plain names are read, straight from the
/// data folder: a name with a path in it (from a damaged or edited save) is refused.
/// </summary>
public sealed class GalleryPictures
{
    private readonly string _folder;
    private readonly Dictionary<string, Texture2D> _loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<(string Name, Image? Image, string? Error)> _done = new();
    private readonly Dictionary<string, List<Action<Texture2D>>> _waiting = new(StringComparer.Ordinal);

    public GalleryPictures(string folder) { _folder = folder; }

    public int Loaded => _loaded.Count;
    public bool Busy => _pending.Count > 0;

    public static bool IsPlainName(string? name) =>
        Profile.IsSafeFileName(name) && !Path.IsPathRooted(name!) && !name!.Contains("..", StringComparison.Ordinal);

    /// <summary>The picture when loaded; otherwise starts loading it and calls <paramref name="ready"/> when it is.</summary>
    public Texture2D? Get(string name, Action<Texture2D>? ready)
    {
        if (_loaded.TryGetValue(name, out var t)) return t;
        if (!IsPlainName(name))
        {
            Log.Warning($"Gallery: '{name}' is not a picture name; it is not read.");
            return null;
        }
        if (ready != null)
        {
            if (!_waiting.TryGetValue(name, out var list)) _waiting[name] = list = new List<Action<Texture2D>>();
            list.Add(ready);
        }
        if (_pending.Add(name))
        {
            string path = Path.Combine(_folder, name + ".png");
            Task.Run(() =>
            {
                try { _done.Enqueue((name, Image.FromPng(File.ReadAllBytes(path)), null)); }
                catch (Exception e) { _done.Enqueue((name, null, e.Message)); }
            });
        }
        return null;
    }

    /// <summary>Hands finished pictures to their rows; call once a frame on the main thread.</summary>
    public void Pump()
    {
        while (_done.TryDequeue(out var r))
        {
            _pending.Remove(r.Name);
            _waiting.Remove(r.Name, out var callbacks);
            if (r.Image == null)
            {
                Log.Warning($"Gallery picture '{r.Name}' could not be loaded: {r.Error}");
                continue;
            }
            var tex = new Texture2D(r.Image) { Name = "gallery " + r.Name };
            _loaded[r.Name] = tex;
            if (callbacks != null) foreach (var c in callbacks) c(tex);
        }
    }

    /// <summary>Waits (for tests and tools) until nothing is loading, pumping as it goes.</summary>
    public void WaitAll(int timeoutMs = 5000)
    {
        var end = Environment.TickCount64 + timeoutMs;
        while (Busy && Environment.TickCount64 < end)
        {
            Pump();
            Thread.Sleep(1);
        }
        Pump();
    }
}
