/*
 * Buffers the lines Log passes to Add until Dispose unregisters the capture, and searches them by
 * case-sensitive fragment.
 */
namespace Nestbreaker.Engine;

/// <summary>Lines written to the log while the capture was open.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _lines = new();

    internal void Add(string line)
    {
        lock (_lines) _lines.Add(line);
    }

    public IReadOnlyList<string> Lines
    {
        get
        {
            // Copied under the lock, so callers can enumerate the result while other threads keep
            // logging.
            lock (_lines) return _lines.ToArray();
        }
    }

    public bool Contains(string fragment) => Lines.Any(l => l.Contains(fragment, StringComparison.Ordinal));

    public int Count(string fragment) => Lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));

    /// <summary>
    /// Lines already collected stay readable afterwards.
    /// </summary>
    public void Dispose() => Log.Release(this);
}
