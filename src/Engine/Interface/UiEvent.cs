namespace Nestbreaker.Engine.Interface;

/// <summary>
/// A list of listeners that a widget calls (a button's click). Listeners are bound in code and
/// belong to the widget they were added to: template copies start with none.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> _listeners = new();
    Action[] _snapshot = Array.Empty<Action>();
    bool _dirty;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        if (listener == null) return;
        _listeners.Add(listener);
        _dirty = true;
    }

    public void RemoveListener(Action listener)
    {
        if (_listeners.Remove(listener)) _dirty = true;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _dirty = true;
    }

    /// <summary>Calls every listener in the order added; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        if (_dirty) { _snapshot = _listeners.ToArray(); _dirty = false; }
        var snap = _snapshot;
        for (int i = 0; i < snap.Length; i++)
        {
            try { snap[i](); }
            catch (Exception e) { Log.Error($"A widget listener ({snap[i].Method.DeclaringType?.Name}.{snap[i].Method.Name}) threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }
}
