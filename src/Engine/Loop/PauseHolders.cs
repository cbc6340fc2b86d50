namespace Nestbreaker.Engine;

/// <summary>
/// Who holds the game's pause in this app run (see <see cref="GamePause"/>): one entry per holder, told
/// apart by identity, each either held outright or held while its condition is true.
/// </summary>
internal sealed class PauseHolders
{
    struct Entry
    {
        public object Holder;
        public Func<bool>? While;
    }

    readonly List<Entry> _entries = new(8);

    public void Hold(object holder, Func<bool>? condition)
    {
        var entry = new Entry { Holder = holder, While = condition };
        int i = IndexOf(holder);
        if (i >= 0) _entries[i] = entry;
        else _entries.Add(entry);
    }

    public void Release(object holder)
    {
        int i = IndexOf(holder);
        if (i >= 0) _entries.RemoveAt(i);
    }

    /// <summary>True while at least one holder holds. Holders that were destroyed are dropped on the way.</summary>
    public bool IsPaused
    {
        get
        {
            for (int i = 0; i < _entries.Count;)
            {
                switch (Check(i))
                {
                    case State.Holds: return true;
                    case State.Gone: _entries.RemoveAt(i); break;
                    default: i++; break;
                }
            }
            return false;
        }
    }

    public bool IsHeldBy(object holder)
    {
        int i = IndexOf(holder);
        if (i < 0) return false;
        var state = Check(i);
        if (state == State.Gone) _entries.RemoveAt(i);
        return state == State.Holds;
    }

    public int HolderCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _entries.Count;)
            {
                var state = Check(i);
                if (state == State.Gone)
                {
                    _entries.RemoveAt(i);
                    continue;
                }
                if (state == State.Holds) n++;
                i++;
            }
            return n;
        }
    }

    enum State { Holds, Idle, Gone }

    State Check(int i)
    {
        var e = _entries[i];
        if (e.Holder is Component c ? !c.IsAlive() : e.Holder is SceneObject o && !o.IsAlive()) return State.Gone;
        if (e.While == null) return State.Holds;
        try
        {
            return e.While() ? State.Holds : State.Idle;
        }
        catch (Exception ex)
        {
            // A broken condition must not freeze the game: the holder is dropped, once, with a line.
            Log.Error($"The pause held by {Describe(e.Holder)} was dropped: its condition threw {ex.GetType().Name}: {ex.Message}");
            return State.Gone;
        }
    }

    int IndexOf(object holder)
    {
        for (int i = 0; i < _entries.Count; i++)
            if (ReferenceEquals(_entries[i].Holder, holder)) return i;
        return -1;
    }

    static string Describe(object holder) => holder switch
    {
        Component c => $"{c.GetType().Name} on '{c._owner?.Path ?? "?"}'",
        SceneObject o => $"'{o.Path}'",
        _ => holder.GetType().Name,
    };
}
