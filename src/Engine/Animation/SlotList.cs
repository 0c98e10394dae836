namespace Engine;

/// <summary>Something held by a <see cref="SlotList{T}"/>, which keeps its index for O(1) removal.</summary>
internal interface ISlotted
{
    int Slot { get; set; }
}

/// <summary>
/// The members a frame system ticks. Removal leaves a hole (so removing during a pass is safe) and the list
/// is compacted once holes are a quarter of it. Members added during a pass are ticked from the next one
/// when the pass reads <see cref="RawCount"/> first.
/// </summary>
internal sealed class SlotList<T> where T : class, ISlotted
{
    private readonly List<T?> _items = new();
    private int _holes;

    public int Count => _items.Count - _holes;
    public int RawCount => _items.Count;
    public T? this[int index] => _items[index];

    public void Add(T item)
    {
        int s = item.Slot;
        if (s >= 0 && s < _items.Count && _items[s] == item) return;
        item.Slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int s = item.Slot;
        if (s < 0 || s >= _items.Count || _items[s] != item) return;
        _items[s] = null;
        item.Slot = -1;
        _holes++;
    }

    public void CompactIfSparse()
    {
        if (_holes == 0 || _holes * 4 < _items.Count) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            item.Slot = w;
            _items[w++] = item;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
