namespace Nestbreaker.Engine;

/// <summary>
/// The engine's log: plain text lines to standard output and to a log file in the data folder.
/// Safe to call from any thread. Tests read lines with <see cref="Capture"/>.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static readonly List<LogCapture> Captures = new();
    static StreamWriter? _file;

    /// <summary>Whether lines go to standard output (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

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

    /// <summary>Also writes lines to this file (appending); null stops writing to a file.</summary>
    public static void OpenFile(string? path)
    {
        lock (Gate)
        {
            _file?.Dispose();
            _file = null;
            if (path == null) return;
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Warning: cannot write the log file {path}: {e.Message}");
            }
        }
    }

    static void Write(string line)
    {
        lock (Gate)
        {
            if (ToConsole) Console.Out.WriteLine(line);
            try { _file?.WriteLine(line); }
            catch (IOException) { /* a full disk must not stop the game */ }
            for (int i = 0; i < Captures.Count; i++) Captures[i].Add(line);
        }
    }
}
