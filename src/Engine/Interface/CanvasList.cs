namespace Nestbreaker.Engine.Interface;

/// <summary>
/// The top-level canvases of the running interface, in drawing order: by sorting order, then by when they
/// joined. Nested canvases are left out (their parent draws them).
/// </summary>
internal sealed class CanvasList
{
    readonly List<Canvas> _canvases = new();
    readonly List<Canvas> _sorted = new();
    bool _sortDirty;
    int _serial;

    public void Add(Canvas c)
    {
        if (_canvases.Contains(c)) return;
        var parent = c.Transform.Parent;
        if (parent != null && parent.SceneObject.GetComponentInParent<Canvas>() != null) return; // nested: drawn with its parent
        c._registrationIndex = _serial++;
        _canvases.Add(c);
        _sortDirty = true;
    }

    public void Remove(Canvas c)
    {
        if (_canvases.Remove(c)) _sortDirty = true;
    }

    /// <summary>Sorting orders changed: sort again before the next use.</summary>
    public void MarkUnsorted() => _sortDirty = true;

    /// <summary>The canvases in drawing order (first drawn first).</summary>
    public List<Canvas> Sorted()
    {
        if (_sortDirty)
        {
            _sorted.Clear();
            _sorted.AddRange(_canvases);
            _sorted.Sort(static (a, b) => a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a._registrationIndex.CompareTo(b._registrationIndex));
            _sortDirty = false;
        }
        return _sorted;
    }

    public void Clear()
    {
        _canvases.Clear();
        _sorted.Clear();
    }
}
