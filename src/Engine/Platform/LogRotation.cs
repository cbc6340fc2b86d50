namespace Nestbreaker.Engine;

/// <summary>
/// Opens a run's log file, keeping the logs of the runs before it: nestbreaker.log is this run,
/// nestbreaker.1.log the one before, up to nestbreaker.4.log (five runs in all). Only a regular file
/// moves aside; a link or a device standing at the path is written through as it is, and a pipe, a
/// socket or a folder is refused, since opening one could block or fail the start.
/// </summary>
internal static class LogRotation
{
    /// <summary>Runs whose logs are kept, this one included.</summary>
    public const int KeptRuns = 5;

    /// <summary>The file of the run <paramref name="back"/> runs ago (0 is this run).</summary>
    public static string PathOf(string path, int back)
    {
        if (back == 0) return path;
        string dir = Path.GetDirectoryName(path) ?? "";
        string name = Path.GetFileNameWithoutExtension(path), ext = Path.GetExtension(path);
        return Path.Combine(dir, $"{name}.{back}{ext}");
    }

    /// <summary>An unbuffered stream appending to the run's log file, or null with the reason.</summary>
    public static Stream? Open(string path, out string? problem)
    {
        problem = null;
        try
        {
            string? dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"its folder cannot be created: {e.Message}";
            return null;
        }
        var kind = FileKinds.Of(path);
        var target = kind == FileKind.SymbolicLink ? FileKinds.Of(path, followLinks: true) : kind;
        switch (target)
        {
            case FileKind.Fifo or FileKind.Socket or FileKind.Directory or FileKind.BlockDevice or FileKind.Unknown:
                problem = $"it is a {Describe(target)}, not a file";
                return null;
        }
        if (kind == FileKind.Regular) MoveAside(path);
        try
        {
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    // The oldest kept log goes, each other moves one place back. A step that fails leaves the files as
    // they are: the run then appends to the file at the path, which loses nothing.
    static void MoveAside(string path)
    {
        try
        {
            string oldest = PathOf(path, KeptRuns - 1);
            if (FileKinds.Of(oldest) == FileKind.Regular) File.Delete(oldest);
            for (int back = KeptRuns - 2; back >= 0; back--)
            {
                string from = PathOf(path, back), to = PathOf(path, back + 1);
                if (FileKinds.Of(from) == FileKind.Regular && FileKinds.Of(to) == FileKind.Missing) File.Move(from, to);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static string Describe(FileKind kind) => kind switch
    {
        FileKind.Fifo => "named pipe",
        FileKind.Socket => "socket",
        FileKind.Directory => "folder",
        FileKind.BlockDevice => "block device",
        _ => "special file",
    };
}
