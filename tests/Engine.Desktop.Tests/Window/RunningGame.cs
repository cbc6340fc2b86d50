using System.Diagnostics;
using System.Text;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The game running on the test display until disposed, its output gathered as it comes.</summary>
internal sealed partial class RunningGame : IDisposable
{
    [System.Runtime.InteropServices.LibraryImport("libc", SetLastError = true)]
    private static partial int kill(int pid, int sig);

    readonly Process _p;
    readonly StringBuilder _out = new();
    public readonly string Data;
    readonly string _display;
    readonly bool _ownData;

    /// <summary>The folder the game is started from (empty, and deleted after): nothing of the game's may land there.</summary>
    public readonly string WorkingDirectory = Path.Combine(Path.GetTempPath(), $"nestbreaker-cwd-{Guid.NewGuid():N}");

    /// <summary>Starts the game with <paramref name="args"/> in a data folder of its own, deleted after.</summary>
    public RunningGame(string display, params string[] args) : this(display, (string?)null, args) { }

    /// <summary>Starts the game with <paramref name="args"/> in the data folder <paramref name="data"/> (kept after).</summary>
    public static RunningGame InFolder(string display, string data, params string[] args) => new(display, data, args, ownData: false);

    /// <summary>
    /// Starts the game in <paramref name="scene"/> with <paramref name="options"/>, in a data folder of its own
    /// (deleted after) that holds <paramref name="prefsJson"/> as its preference file when given, as an earlier run left it.
    /// </summary>
    public static RunningGame InScene(string display, string scene, string? prefsJson = null, params string[] options)
    {
        string data = NewDataFolder();
        if (prefsJson != null)
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefsJson);
        }
        return new RunningGame(display, data, ["--scene", scene, .. options], ownData: true);
    }

    static string NewDataFolder() => Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");

    RunningGame(string display, string? data, string[] args, bool? ownData = null)
    {
        _display = display;
        _ownData = ownData ?? data == null;
        Data = data ?? NewDataFolder();
        Directory.CreateDirectory(WorkingDirectory);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = WorkingDirectory };
        foreach (var a in (string[])[Probe.AppDll, .. args, "--data-dir", Data]) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        _p = Process.Start(psi)!;
        _p.OutputDataReceived += (_, e) => { lock (_out) _out.AppendLine(e.Data); };
        _p.ErrorDataReceived += (_, e) => { lock (_out) _out.AppendLine(e.Data); };
        _p.BeginOutputReadLine();
        _p.BeginErrorReadLine();
    }

    public string Output { get { lock (_out) return _out.ToString(); } }

    int Count(string text)
    {
        var s = Output;
        int n = 0;
        for (int i = s.IndexOf(text, StringComparison.Ordinal); i >= 0; i = s.IndexOf(text, i + text.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>Waits (a busy machine renders slowly) until the output holds the text that many times.</summary>
    public void WaitFor(string text, int times = 1, int seconds = 180)
    {
        var sw = Stopwatch.StartNew();
        while (Count(text) < times)
        {
            Assert.False(_p.HasExited, $"the game ended early: {Output}");
            Assert.True(sw.Elapsed.TotalSeconds < seconds, $"no \"{text}\" (x{times}) in {seconds} s: {Output}");
            Thread.Sleep(100);
        }
    }

    /// <summary>Real X input: one xdotool command line on the game's display.</summary>
    public void X(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(10_000), "xdotool hung");
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    /// <summary>A left click at a screen position (pixels, origin top-left), with the pauses a hand takes.</summary>
    public void Click((int X, int Y) at)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        X("mousemove", at.X.ToString(inv), at.Y.ToString(inv));
        Thread.Sleep(300);
        X("click", "1");
        Thread.Sleep(500);
    }

    /// <summary>Closes the mission panel the level shows after its start, with Enter as a player would.</summary>
    public void CloseMissionPanel()
    {
        WaitFor("Mission panel \"Mission panel\" shown");
        X("key", "Return");
        WaitFor("Mission panel \"Mission panel\" closed");
    }

    public string[] Screenshots()
    {
        var dir = Path.Combine(Data, "screenshots");
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.png").OrderBy(f => f, StringComparer.Ordinal).ToArray() : [];
    }

    /// <summary>Asks the game to stop as a player's Ctrl+C would (it saves first) and waits for it; its exit code.</summary>
    public int Stop(int seconds = 60)
    {
        if (!_p.HasExited) kill(_p.Id, 15);
        Assert.True(_p.WaitForExit(seconds * 1000), $"the game did not stop in {seconds} s: {Output}");
        _p.WaitForExit(); // the output is read to its end
        return _p.ExitCode;
    }

    /// <summary>Waits for the game to end by itself; its exit code.</summary>
    public int WaitForExit(int seconds = 120)
    {
        Assert.True(_p.WaitForExit(seconds * 1000), $"the game did not end in {seconds} s: {Output}");
        _p.WaitForExit();
        return _p.ExitCode;
    }

    public void Dispose()
    {
        try { if (!_p.HasExited) _p.Kill(true); _p.WaitForExit(10_000); } catch (InvalidOperationException) { }
        _p.Dispose();
        try { Directory.Delete(WorkingDirectory, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (!_ownData) return;
        try { Directory.Delete(Data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
