namespace Nestbreaker.Engine;

/// <summary>An unordered list of registered parts with O(1) add and remove; each part keeps its slot.</summary>
internal sealed class SlotList<T> where T : class, ISlotListItem
{
    readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>The listed parts, for read-only views; changed only through this list.</summary>
    internal List<T> Items => _items;

    public void Add(T item)
    {
        // A slot of 0 or more means already listed, so a second add does nothing.
        if (item.ListSlot >= 0) return;
        item.ListSlot = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.ListSlot;
        if (i < 0 || i >= _items.Count || !ReferenceEquals(_items[i], item)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            // The last item fills the gap: removing A from A, B, C leaves C, B.
            var moved = _items[last];
            _items[i] = moved;
            moved.ListSlot = i;
        }
        _items.RemoveAt(last);
        item.ListSlot = -1;
    }

    public void Clear()
    {
        foreach (var t in _items) t.ListSlot = -1;
        _items.Clear();
    }
}
