using System.Globalization;
using System.Text;

namespace Nestbreaker.Engine;

/// <summary>
/// The log file of one run: every line with the time it was written, a line repeated back to back
/// written once and then counted ("... repeated 120 times"). Lines go straight to the file, unbuffered,
/// so what was written is there even when the process dies. A file that cannot be written (a full disk)
/// is reported once through <paramref name="report"/> and then left alone: the game never stops for it.
/// </summary>
internal sealed class LogFile : IDisposable
{
    readonly Stream _stream;
    readonly string _name;
    readonly Action<string> _report;
    readonly Func<DateTime> _now;
    string? _last;
    int _repeats;
    DateTime _lastAt;
    bool _broken;

    public LogFile(Stream stream, string name, Action<string> report, Func<DateTime>? now = null)
    {
        _stream = stream;
        _name = name;
        _report = report;
        _now = now ?? (() => DateTime.Now);
    }

    /// <summary>Whether writing failed and the file is no longer written.</summary>
    public bool Broken => _broken;

    /// <summary>The time stamp a line starts with: local time to the millisecond.</summary>
    public static string Stamp(DateTime at) => at.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture);

    /// <summary>Writes a line as it is, without a time stamp (the run's header).</summary>
    public void WriteRaw(string text) => Put(text + "\n");

    public void Write(string line)
    {
        if (_broken) return;
        var at = _now();
        if (line == _last)
        {
            _repeats++;
            _lastAt = at;
            return;
        }
        FlushRepeats();
        _last = line;
        string stamp = Stamp(at);
        if (line.IndexOf('\n') < 0)
        {
            Put(stamp + " " + line + "\n");
            return;
        }
        // A message of several lines (an exception with its stack) keeps a stamp on each.
        var sb = new StringBuilder();
        foreach (var part in line.Split('\n')) sb.Append(stamp).Append(' ').Append(part).Append('\n');
        Put(sb.ToString());
    }

    /// <summary>Writes the count of a line that is still being repeated, so it is not lost at the end.</summary>
    public void FlushRepeats()
    {
        if (_repeats == 0 || _broken) return;
        int n = _repeats;
        _repeats = 0;
        // A single repeat is clearer as the line itself than as a count.
        if (n == 1) Put(Stamp(_lastAt) + " " + _last + "\n");
        else Put(Stamp(_lastAt) + " ... repeated " + n.ToString(CultureInfo.InvariantCulture) + " times\n");
    }

    void Put(string text)
    {
        if (_broken) return;
        try
        {
            _stream.Write(Encoding.UTF8.GetBytes(text));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            _broken = true;
            _report($"The log file {_name} cannot be written ({e.Message}); the game goes on, its lines now go to standard output only.");
        }
    }

    public void Dispose()
    {
        FlushRepeats();
        try { _stream.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
