namespace Nestbreaker.Engine;

/// <summary>
/// Every <see cref="StaticSlot{T}"/> made so far (a slot joins when its class is first used; until then it
/// holds its default anyway). The end of a host's run calls <see cref="ResetAll"/>, so the next run (the
/// next test) starts from the defaults.
/// </summary>
public static class StaticSlots
{
    static readonly List<IStaticSlot> All = new();
    static readonly Lock Gate = new();

    /// <summary>Slots made so far.</summary>
    public static int Count
    {
        get { lock (Gate) return All.Count; }
    }

    internal static void Register(IStaticSlot slot)
    {
        lock (Gate) All.Add(slot);
    }

    /// <summary>Puts every slot back to its default; a slot whose default cannot be made is logged and the rest still reset.</summary>
    public static void ResetAll()
    {
        IStaticSlot[] slots;
        lock (Gate) slots = All.ToArray();
        foreach (var s in slots)
        {
            try { s.Reset(); }
            catch (Exception e) { Log.Error($"Class-wide state {s.GetType().Name} could not be reset: {e.Message}"); }
        }
    }
}
