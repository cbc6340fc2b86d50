using System.Diagnostics;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>Starts a private Xvfb server for the window tests, when Xvfb is installed, and stops it afterwards.</summary>
public class XvfbFixture : IDisposable
{
    readonly Process? _server;

    public XvfbFixture() : this("1280x720x24") { }

    /// <summary>A server whose one screen is <paramref name="screen"/> (width x height x depth), started with <paramref name="extra"/> options too.</summary>
    protected XvfbFixture(string screen, params string[] extra)
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            SkipReason = "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri); window tests are skipped.";
            return;
        }
        for (int n = 90; n < 140; n++)
        {
            if (!ClearIfStale(n)) continue;
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var a in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }.Concat(extra)) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _server = p;
                Display = $":{n}";
                return;
            }
            try { if (!p.HasExited) p.Kill(); } catch (InvalidOperationException) { }
        }
        SkipReason = "Xvfb is installed but no server could be started.";
    }

    /// <summary>The DISPLAY value of the running server; null when skipped.</summary>
    public string? Display { get; }

    /// <summary>Why window tests cannot run, or null when they can.</summary>
    public string? SkipReason { get; }

    internal static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            string p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// True when display <paramref name="n"/> is free. A killed server leaves its lock file and socket
    /// behind; when the lock names no running process they are removed, so old runs do not use up the range.
    /// </summary>
    static bool ClearIfStale(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && pid > 0 && Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            if (File.Exists(socket)) File.Delete(socket);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public void Dispose()
    {
        if (_server == null) return;
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
        // Killed, the server cannot remove its own lock and socket.
        if (Display != null) ClearIfStale(int.Parse(Display.AsSpan(1)));
    }
}
