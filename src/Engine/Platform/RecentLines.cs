namespace Nestbreaker.Engine;

/// <summary>The last lines of the log, kept in a ring for a crash report. Not thread-safe: the log locks around it.</summary>
internal sealed class RecentLines
{
    readonly string[] _ring;
    int _next, _count;

    public RecentLines(int capacity) => _ring = new string[capacity];

    public void Add(string line)
    {
        _ring[_next] = line;
        _next = (_next + 1) % _ring.Length;
        if (_count < _ring.Length) _count++;
    }

    /// <summary>The lines kept, oldest first.</summary>
    public string[] ToArray()
    {
        var lines = new string[_count];
        int start = (_next - _count + _ring.Length) % _ring.Length;
        for (int i = 0; i < _count; i++) lines[i] = _ring[(start + i) % _ring.Length];
        return lines;
    }
}
