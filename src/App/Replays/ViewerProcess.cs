using System.Diagnostics;
using Nestbreaker.Engine;

namespace Nestbreaker.App.Replays;

/// <summary>
/// Opens a replay in a window of its own: this same program started again with <c>--replay FILE</c>
/// (and the data folder of this run), by an argument list and never through a shell, so the file's name
/// is only ever a file name.
/// </summary>
internal static class ViewerProcess
{
    static Process? _open;

    public static bool Open(string file)
    {
        // One replay window at a time: a second press while it plays brings no second window.
        if (_open is { HasExited: false })
        {
            Log.Info("Watch replay: a replay window is open already.");
            return false;
        }
        string? exe = Environment.ProcessPath;
        if (string.IsNullOrEmpty(exe)) return false;
        var start = new ProcessStartInfo { FileName = exe, UseShellExecute = false };
        // Run through the dotnet host (dotnet Nestbreaker.dll), the program's own file comes first.
        if (string.Equals(Path.GetFileNameWithoutExtension(exe), "dotnet", StringComparison.Ordinal))
            start.ArgumentList.Add(typeof(Program).Assembly.Location);
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(file);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(Engine.App.DataPath);
        try
        {
            _open?.Dispose();
            _open = Process.Start(start);
            return _open != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Watch replay: {exe} could not be started ({e.Message}).");
            return false;
        }
    }
}
