namespace Nestbreaker.Engine;

/// <summary>
/// The engine's log: plain text lines to standard output and, with a time stamp each, to the run's log
/// file (<see cref="LogFile"/>, opened with <see cref="OpenFile(string?)"/>, the last runs kept beside it
/// by <see cref="LogRotation"/>). Safe to call from any thread. Tests read lines with <see cref="Capture"/>,
/// which sees every line as written, without a stamp and unfolded. Output that cannot be written
/// (a closed terminal, a full disk) is reported once and never stops the game.
/// </summary>
public static class Log
{
    /// <summary>The log file's name in the state folder (the runs before it are nestbreaker.1.log to .4.log).</summary>
    public const string FileName = "nestbreaker.log";

    static readonly object Gate = new();
    static readonly List<LogCapture> Captures = new();
    static readonly RecentLines Recent = new(200);
    static LogFile? _file;
    static TextWriter? _brokenConsole; // the standard output that failed; another one set later is tried again

    /// <summary>Whether lines go to standard output (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

    /// <summary>The log file lines go to, or null.</summary>
    public static string? FilePath { get; private set; }

    public static void Info(string message) => Write(message);

    public static void Warning(string message) => Write("Warning: " + message);

    public static void Error(string message) => Write("Error: " + message);

    /// <summary>Starts collecting lines until the returned capture is disposed.</summary>
    public static LogCapture Capture()
    {
        var c = new LogCapture();
        lock (Gate) Captures.Add(c);
        return c;
    }

    internal static void Release(LogCapture c)
    {
        lock (Gate) Captures.Remove(c);
    }

    /// <summary>The last lines written (up to 200), with their time stamps, oldest first: what a crash report carries.</summary>
    public static IReadOnlyList<string> RecentLines()
    {
        lock (Gate) return Recent.ToArray();
    }

    /// <summary>
    /// Starts this run's log file at <paramref name="path"/>: the file of the run before moves aside
    /// (the last five runs are kept), the new one starts with <paramref name="header"/>. Null stops writing
    /// to a file.
    /// </summary>
    public static void OpenFile(string? path, string? header = null)
    {
        lock (Gate)
        {
            CloseFileLocked();
            if (path == null) return;
            var opened = LogRotation.Open(path, out string? problem);
            if (opened == null)
            {
                WriteLocked($"Warning: the log file {path} cannot be used ({problem}); log lines go to standard output only.");
                return;
            }
            _file = new LogFile(opened, path, ReportLocked);
            FilePath = path;
            if (header != null) _file.WriteRaw(header);
        }
    }

    /// <summary>Writes to a stream instead of a file (tests hand in one that fails as a full disk does).</summary>
    internal static void OpenStream(Stream stream, string name)
    {
        lock (Gate)
        {
            CloseFileLocked();
            _file = new LogFile(stream, name, ReportLocked);
            FilePath = name;
        }
    }

    /// <summary>Writes the count of a line still being repeated (before the process may end).</summary>
    public static void Flush()
    {
        lock (Gate) _file?.FlushRepeats();
    }

    static void CloseFileLocked()
    {
        _file?.Dispose();
        _file = null;
        FilePath = null;
    }

    static void Write(string line)
    {
        lock (Gate) WriteLocked(line);
    }

    static void WriteLocked(string line)
    {
        line = LogText.Readable(line);
        var console = Console.Out;
        if (ToConsole && console != _brokenConsole)
        {
            try { console.WriteLine(line); }
            catch (IOException e)
            {
                _brokenConsole = console;
                _file?.Write($"Warning: standard output cannot be written ({e.Message}); log lines go to the log file only.");
            }
        }
        _file?.Write(line);
        Recent.Add(LogFile.Stamp(DateTime.Now) + " " + line);
        for (int i = 0; i < Captures.Count; i++) Captures[i].Add(line);
    }

    // The file's own failure: said once on standard output and to the captures (the file is what failed).
    static void ReportLocked(string message)
    {
        string line = "Warning: " + message;
        var console = Console.Out;
        if (ToConsole && console != _brokenConsole)
        {
            try { console.WriteLine(line); }
            catch (IOException) { _brokenConsole = console; }
        }
        Recent.Add(LogFile.Stamp(DateTime.Now) + " " + line);
        for (int i = 0; i < Captures.Count; i++) Captures[i].Add(line);
    }

}
