namespace Nestbreaker.Engine;

/// <summary>
/// The seeds of the run: every source of randomness that can change what happens (the weapon's recoil
/// shake, the interface's sound picks, particles) draws from a named <see cref="RandomStream"/> here,
/// never from an unseeded generator. A stream's seed comes from the master seed and its name, unless the
/// seed table says otherwise; <see cref="Begin"/> starts every stream again from a new master seed (a
/// recorded level visit does so as it begins, and its playback with the recorded seeds). A stream first
/// asked for later (a new weapon's random source) derives from the same master seed, so it plays back
/// alike with no change to what a recording holds.
/// </summary>
public static class Seeds
{
    /// <summary>The master seed of an engine run before any level visit picks its own.</summary>
    public const ulong DefaultMaster = 0x4E45535442524B52UL;

    static readonly List<RandomStream> Streams = new();
    static readonly Dictionary<string, ulong> Table = new(StringComparer.Ordinal);
    static readonly Lock Gate = new();

    // A run starts from the default master seed, with the rest of its class-wide state. The streams are
    // kept (code holds on to them), so they are seeded again, not replaced.
    static readonly ResetAction Restart = new(() => Begin(DefaultMaster));

    /// <summary>The master seed in force.</summary>
    public static ulong Master { get; private set; } = DefaultMaster;

    /// <summary>
    /// The stream of that name, made on first use; the same object for the whole app run. A stream marked
    /// <paramref name="cosmetic"/> changes only what is heard or seen (which click sound plays): it is
    /// seeded like the others, but a replay's checks do not count its draws, since a playback may lack
    /// what drew from it in the recording (the interface sounds of the menu the player came from).
    /// </summary>
    public static RandomStream Stream(string name, bool cosmetic = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            for (int i = 0; i < Streams.Count; i++)
                if (Streams[i].Name == name) return Streams[i];
            var s = new RandomStream(name, SeedFor(name)) { Cosmetic = cosmetic };
            Streams.Add(s);
            return s;
        }
    }

    /// <summary>Every stream made so far, in the order they were first asked for.</summary>
    public static IReadOnlyList<RandomStream> All
    {
        get { lock (Gate) return Streams.ToArray(); }
    }

    /// <summary>The seed of each stream made so far, by name.</summary>
    public static Dictionary<string, ulong> CurrentTable()
    {
        lock (Gate)
        {
            var t = new Dictionary<string, ulong>(StringComparer.Ordinal);
            foreach (var s in Streams) t[s.Name] = s.Seed;
            return t;
        }
    }

    /// <summary>
    /// Starts every stream again: from <paramref name="table"/> where it names the stream, else from
    /// <paramref name="master"/> and the stream's name. Streams made later follow the same rule.
    /// </summary>
    public static void Begin(ulong master, IReadOnlyDictionary<string, ulong>? table = null)
    {
        lock (Gate)
        {
            Master = master;
            Table.Clear();
            if (table != null)
                foreach (var kv in table) Table[kv.Key] = kv.Value;
            foreach (var s in Streams) s.Reseed(SeedFor(s.Name));
        }
    }

    /// <summary>A fresh master seed for a new level visit: the one unseeded draw, written into its recording.</summary>
    public static ulong NewMaster() => (ulong)Random.Shared.NextInt64() ^ ((ulong)Random.Shared.Next() << 63);

    /// <summary>The seed a stream of this name gets from a master seed.</summary>
    public static ulong Derive(ulong master, string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        ulong z = master ^ h;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    static ulong SeedFor(string name) => Table.TryGetValue(name, out ulong s) ? s : Derive(Master, name);

    /// <summary>
    /// Adds where every stream drawn from since <see cref="Begin"/> stands to a checkpoint's hash, in no
    /// particular order: a run may have made its streams in another order, or made one it never drew from.
    /// </summary>
    internal static void MixState(Replays.CheckpointValues values)
    {
        ulong sum = 0;
        lock (Gate)
            for (int i = 0; i < Streams.Count; i++)
                if (Streams[i].Draws > 0 && !Streams[i].Cosmetic) sum += Derive(Streams[i].State, Streams[i].Name);
        values.Mix(sum);
    }
}
