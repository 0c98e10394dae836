using System.Runtime;

namespace Engine;

/// <summary>
/// The moment between levels, under a cover: caches let go of what the last level used and this one does not
/// (<see cref="TrimmedCache{TKey, TValue}"/>), then a full, compacting collection that also compacts the large
/// object heap, where meshes and pictures of earlier levels otherwise leave holes that keep the process growing
/// level after level.
/// </summary>
public static class MemoryTrim
{
    private static readonly List<WeakReference<ITrimmable>> s_caches = new();

    /// <summary>Counts trims; a cache entry remembers the count it was last used in.</summary>
    public static int Generation { get; private set; }

    public static void Now()
    {
        TrimCaches();
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // Finalized meshes and textures hand their GPU copies over now, to be freed on the next frame.
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// A full collection without touching the caches, for the moment before a big build (a whole screen or level in
    /// one frame): what the screen before left behind is still on the heap, and the build would otherwise stack its
    /// own on top of it. It takes ten to twenty milliseconds; call it only where a frame is long anyway.
    /// </summary>
    public static void Collect()
    {
        Collections++;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>How many times <see cref="Collect"/> ran (for tests).</summary>
    public static int Collections { get; private set; }

    /// <summary>Drops from every cache what was not used since the previous trim.</summary>
    public static void TrimCaches()
    {
        lock (s_caches)
        {
            for (int i = s_caches.Count - 1; i >= 0; i--)
            {
                if (s_caches[i].TryGetTarget(out var cache)) cache.Trim(Generation);
                else s_caches.RemoveAt(i);
            }
            Generation++;
        }
    }

    internal static void Register(ITrimmable cache)
    {
        lock (s_caches) s_caches.Add(new WeakReference<ITrimmable>(cache));
    }
}

internal interface ITrimmable
{
    void Trim(int generation);
}

/// <summary>
/// A cache of things that can be made again (pictures, masks, materials) that keeps only what was used since the
/// last <see cref="MemoryTrim"/>: the level just built keeps its entries, the levels before it do not. Forgetting
/// an entry does not dispose it, since what was made from it may still show (the finished cake on the counter);
/// once nothing holds it, it is collected and its GPU copy freed. Safe to use from several threads.
/// </summary>
public sealed class TrimmedCache<TKey, TValue> : ITrimmable where TKey : notnull
{
    private readonly Dictionary<TKey, (TValue Value, int Used)> _items;

    public TrimmedCache(IEqualityComparer<TKey>? comparer = null)
    {
        _items = new Dictionary<TKey, (TValue, int)>(comparer);
        MemoryTrim.Register(this);
    }

    public int Count { get { lock (_items) return _items.Count; } }

    public bool TryGetValue(TKey key, out TValue value)
    {
        lock (_items)
        {
            if (_items.TryGetValue(key, out var e))
            {
                if (e.Used != MemoryTrim.Generation) _items[key] = (e.Value, MemoryTrim.Generation);
                value = e.Value;
                return true;
            }
        }
        value = default!;
        return false;
    }

    public TValue this[TKey key]
    {
        set { lock (_items) _items[key] = (value, MemoryTrim.Generation); }
    }

    /// <summary>The cached value, or the one <paramref name="make"/> gives (cached unless null).</summary>
    public TValue GetOrAdd(TKey key, Func<TKey, TValue> make)
    {
        if (TryGetValue(key, out var v)) return v;
        v = make(key);
        if (v != null) this[key] = v;
        return v;
    }

    public void Clear() { lock (_items) _items.Clear(); }

    void ITrimmable.Trim(int generation)
    {
        lock (_items)
        {
            List<TKey>? stale = null;
            foreach (var (key, e) in _items) if (e.Used < generation) (stale ??= new()).Add(key);
            if (stale != null) foreach (var key in stale) _items.Remove(key);
        }
    }
}
