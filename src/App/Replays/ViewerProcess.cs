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
    public static bool Open(string file)
    {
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
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Error($"Watch replay: {exe} could not be started ({e.Message}).");
            return false;
        }
    }
}
