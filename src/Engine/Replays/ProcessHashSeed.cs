using System.Runtime.CompilerServices;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// The seed of <see cref="HashCode"/> in this process. The physics library keeps the pairs of shapes that
/// may touch in a table ordered by <see cref="HashCode"/>, and solves their contacts in that order; the
/// runtime draws the seed at random for every process, so the same scene with the same input comes out a
/// little differently in two processes. A recording carries its process's seed, and a playback in a new
/// process takes it before anything hashes (<see cref="TryAdopt"/>, first thing in the program), so the
/// physics pairs its shapes in the same order as the recording did.
/// </summary>
public static class ProcessHashSeed
{
    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "s_seed")]
    static extern ref uint SeedOf(HashCode _);

    /// <summary>The seed now, or null where the runtime keeps it elsewhere.</summary>
    public static uint? Current
    {
        get
        {
            try { return SeedOf(default); }
            catch (MissingFieldException) { return null; }
        }
    }

    /// <summary>
    /// Makes <paramref name="seed"/> this process's seed. Call it before anything has hashed with
    /// <see cref="HashCode"/> (a table filled before would no longer find its entries). False where the
    /// runtime keeps the seed elsewhere.
    /// </summary>
    public static bool TryAdopt(uint seed)
    {
        try
        {
            SeedOf(default) = seed;
            return true;
        }
        catch (MissingFieldException)
        {
            return false;
        }
    }

    /// <summary>
    /// Before a playback of <paramref name="replayPath"/> in this process: takes the seed the file's
    /// recording ran with, reading only the file's first bytes. False (and nothing changed) when the file
    /// cannot be read or carries no seed.
    /// </summary>
    public static bool AdoptFrom(string replayPath)
    {
        Span<byte> head = stackalloc byte[ReplayFormat.PreambleLength];
        try
        {
            using var fs = new FileStream(replayPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            if (fs.ReadAtLeast(head, head.Length, throwOnEndOfStream: false) < head.Length) return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
        return ReplayFormat.TryReadPreamble(head, out _, out uint seed, out _) && seed != 0 && TryAdopt(seed);
    }
}
