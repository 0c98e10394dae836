namespace Kestrova;

/// <summary>
/// A reusable array that only grows. Rebuilding a mesh every frame reuses the same storage, so the
/// steady state allocates nothing.
/// </summary>
internal sealed class GrowBuffer<T> where T : struct
{
    private T[] _items;

    public GrowBuffer(int capacity) => _items = new T[Math.Max(capacity, 4)];

    public int Count;

    public T[] Items => _items;

    public Span<T> Span => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="capacity"/> items, keeping the first <see cref="Count"/>.</summary>
    public void Reserve(int capacity)
    {
        if (capacity <= _items.Length)
            return;
        int size = _items.Length;
        while (size < capacity)
            size = size > int.MaxValue / 2 ? int.MaxValue : size * 2;
        Array.Resize(ref _items, size);
    }

    public void Add(in T item)
    {
        if (Count == _items.Length)
            Reserve(Count + 1);
        _items[Count++] = item;
    }
}
