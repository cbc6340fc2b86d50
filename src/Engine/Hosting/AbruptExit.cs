namespace Nestbreaker.Engine;

/// <summary>
/// The way out when a run ends without its host's own shutdown: the display server gone, the process
/// told to exit, an error nothing caught. Writes what the preferences still hold and one line saying
/// why, once, whichever path comes first.
/// </summary>
public static class AbruptExit
{
    // Whether this run took its way out; set from whichever thread gets there first.
    sealed class Once
    {
        public int Done;
    }

    static readonly StaticSlot<Once> TakenSlot = StaticSlot<Once>.Fresh(() => new Once());

    /// <summary>Saves the preferences and logs <c>Stopping: WHY; preferences saved.</c>; only the first call of a run does anything.</summary>
    public static void SaveAndSay(string why)
    {
        if (Interlocked.Exchange(ref TakenSlot.Value.Done, 1) == 1) return;
        string outcome;
        try
        {
            var store = Prefs.Store;
            outcome = store == null ? "no preferences were open"
                : !store.IsPersistent ? "preferences were kept in memory only and are not saved"
                : Prefs.Save() ? "preferences saved" : "preferences could not be saved";
        }
        catch (Exception e)
        {
            // The preferences may be in the middle of a change on another thread; say so rather than die here.
            outcome = $"preferences could not be saved ({e.GetType().Name}: {e.Message})";
        }
        Log.Info($"Stopping: {why}; {outcome}.");
        Log.Flush();
    }

    /// <summary>Whether a way out has already been taken in this run.</summary>
    public static bool Taken => Volatile.Read(ref TakenSlot.Value.Done) == 1;
}
