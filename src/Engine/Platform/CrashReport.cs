using System.Globalization;
using System.Text;

namespace Nestbreaker.Engine;

/// <summary>
/// What the game leaves behind when an error nothing caught ends the process: the error in the log, and
/// a crash file beside the log (crash-DATE-TIME.txt in the state folder) with the run's header, the error
/// with its stack and the last lines of the log, since a game started from a desktop menu shows no
/// terminal. The preferences are saved on the way out.
/// </summary>
public static class CrashReport
{
    /// <summary>Crash files kept in the state folder, newest first.</summary>
    public const int KeptReports = 5;

    static int _installed;

    /// <summary>Catches every error that would end the process unreported; once per process.</summary>
    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1) return;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => Write(e.ExceptionObject);
    }

    /// <summary>Reports <paramref name="error"/> in the log and a crash file, saves the preferences; the crash file's path, or null.</summary>
    public static string? Write(object error)
    {
        string what = error is Exception e ? $"{e.GetType().FullName}: {e.Message}" : error?.ToString() ?? "(nothing)";
        string full = error?.ToString() ?? "(nothing)";
        string? path = null;
        try
        {
            Log.Error($"The game stopped on an error nothing caught: {what}\n{(error as Exception)?.StackTrace}");
            path = WriteFile(full);
            Log.Info(path != null ? $"A crash report was written to {path}." : "No crash report could be written.");
        }
        catch (Exception) { /* a report must never be what stops the report */ }
        AbruptExit.SaveAndSay("the game met an error nothing caught");
        return path;
    }

    static string? WriteFile(string error)
    {
        var now = DateTime.Now;
        var text = new StringBuilder();
        text.Append(RunHeader.Describe()).Append('\n').Append('\n');
        text.Append("Crashed at ").Append(now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)).Append(":\n");
        text.Append(error).Append("\n\nThe last lines of the log:\n");
        foreach (var line in Log.RecentLines()) text.Append(line).Append('\n');
        try
        {
            Directory.CreateDirectory(App.StatePath);
            string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string path = Path.Combine(App.StatePath, $"crash-{stamp}.txt");
            for (int i = 2; File.Exists(path); i++) path = Path.Combine(App.StatePath, $"crash-{stamp}-{i}.txt");
            File.WriteAllText(path, text.ToString());
            // A game that crashes at every start must not fill the disk: the last few reports are enough.
            foreach (var old in Directory.GetFiles(App.StatePath, "crash-*.txt").Order(StringComparer.Ordinal).SkipLast(KeptReports)) File.Delete(old);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
