namespace Nestbreaker.Engine;

/// <summary>
/// An ordered list of behaviours for one kind of frame call. Removal leaves a hole that is closed
/// before the next pass, so a pass never skips or repeats an entry when the list changes under it.
/// </summary>
internal sealed class BehaviourList
{
    public enum Kind { Update, FixedUpdate, LateUpdate }

    readonly Kind _kind;
    Behaviour?[] _items = new Behaviour?[256];
    int _count;
    int _holes;

    public BehaviourList(Kind kind) => _kind = kind;

    public int Count => _count - _holes;

    ref int IndexOf(Behaviour b)
    {
        switch (_kind)
        {
            case Kind.Update: return ref b._updateIndex;
            case Kind.FixedUpdate: return ref b._fixedIndex;
            default: return ref b._lateIndex;
        }
    }

    public void Add(Behaviour b)
    {
        ref int idx = ref IndexOf(b);
        if (idx >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count] = b;
        idx = _count++;
    }

    public void Remove(Behaviour b)
    {
        ref int idx = ref IndexOf(b);
        if (idx < 0) return;
        _items[idx] = null;
        idx = -1;
        _holes++;
    }

    /// <summary>Closes holes left by removals; call only between passes.</summary>
    public void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var b = _items[r];
            if (b == null) continue;
            if (w != r)
            {
                _items[w] = b;
                _items[r] = null;
                IndexOf(b) = w;
            }
            w++;
        }
        _count = w;
        _holes = 0;
    }

    /// <summary>Slots to visit in a pass: entries added during the pass are left for the next one.</summary>
    public int SlotCount => _count;

    public Behaviour? this[int slot] => _items[slot];

    public void Clear()
    {
        for (int i = 0; i < _count; i++)
            if (_items[i] is { } b) IndexOf(b) = -1;
        Array.Clear(_items, 0, _count);
        _count = 0;
        _holes = 0;
    }
}
