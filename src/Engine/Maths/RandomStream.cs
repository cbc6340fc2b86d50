namespace Nestbreaker.Engine;

/// <summary>
/// A seeded source of random numbers (SplitMix64): the same seed gives the same draws on every run, so
/// a recorded level visit plays back exactly. Streams are made and reseeded by <see cref="Seeds"/>; the
/// object stays the same for the whole app run, so a reference to it never goes stale.
/// </summary>
public sealed class RandomStream
{
    ulong _state;

    internal RandomStream(string name, ulong seed)
    {
        Name = name;
        Reseed(seed);
    }

    /// <summary>The name the stream is known by in <see cref="Seeds"/> and in a recording's seed table.</summary>
    public string Name { get; }

    /// <summary>The seed it was last started from.</summary>
    public ulong Seed { get; private set; }

    /// <summary>Where the stream stands now (for checking that two runs drew alike).</summary>
    public ulong State => _state;

    /// <summary>Its draws change only what is heard or seen; replays' checks leave it out (see <see cref="Seeds.Stream"/>).</summary>
    public bool Cosmetic { get; internal init; }

    /// <summary>Draws made since it was last seeded.</summary>
    public long Draws { get; private set; }

    internal void Reseed(ulong seed)
    {
        Seed = seed;
        _state = seed;
        Draws = 0;
    }

    /// <summary>64 random bits.</summary>
    public ulong NextULong()
    {
        Draws++;
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt() => (uint)(NextULong() >> 32);

    /// <summary>A whole number from 0 up to, not including, <paramref name="maxExclusive"/> (0 when that is 0 or less).</summary>
    public int Next(int maxExclusive)
    {
        if (maxExclusive <= 1) return 0;
        return (int)((NextULong() >> 33) % (ulong)maxExclusive);
    }

    /// <summary>A number in [0, 1).</summary>
    public double NextDouble() => (NextULong() >> 11) * (1.0 / (1UL << 53));

    /// <summary>A number in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A uniform draw from [-extent, extent].</summary>
    public float Range(float extent) => (float)(NextDouble() * 2.0 - 1.0) * extent;
}
