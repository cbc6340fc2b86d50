namespace Nestbreaker.Engine;

/// <summary>Where a part keeps its place in one <see cref="SlotList{T}"/>: a field of the part, -1 when not listed.</summary>
internal delegate ref int SlotOf<in T>(T item);

/// <summary>
/// An unordered list of registered parts with O(1) add and remove: each part keeps its place in a field of
/// its own (named by <see cref="SlotOf{T}"/>), and a removal moves the last part into the gap. A part can sit
/// in several lists at once with one field per list. Adding a listed part or removing an unlisted one does nothing.
/// </summary>
internal sealed class SlotList<T> where T : class
{
    readonly List<T> _items = new();
    readonly SlotOf<T> _slot;

    public SlotList(SlotOf<T> slot) => _slot = slot;

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>The listed parts, for read-only views; changed only through this list.</summary>
    internal List<T> Items => _items;

    /// <summary>True when the part is in this list.</summary>
    public bool Contains(T item)
    {
        int i = _slot(item);
        return i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item);
    }

    public void Add(T item)
    {
        ref int slot = ref _slot(item);
        if (slot >= 0) return;
        slot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        ref int slot = ref _slot(item);
        int i = slot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            var moved = _items[last];
            _items[i] = moved;
            _slot(moved) = i;
        }
        _items.RemoveAt(last);
        slot = -1;
    }

    public void Clear()
    {
        foreach (var t in _items) _slot(t) = -1;
        _items.Clear();
    }
}
