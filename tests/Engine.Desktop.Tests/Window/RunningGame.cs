using System.Diagnostics;
using System.Text;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The game running on the test display until disposed, its output gathered as it comes.</summary>
internal sealed class RunningGame : IDisposable
{
    readonly Process _p;
    readonly StringBuilder _out = new();
    public readonly string Data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
    readonly string _display;

    /// <param name="prefsJson">A preference file the game starts on, as an earlier run left it; none when null.</param>
    public RunningGame(string display, string scene, string? prefsJson = null, params string[] options)
    {
        _display = display;
        if (prefsJson != null)
        {
            Directory.CreateDirectory(Data);
            File.WriteAllText(Path.Combine(Data, "prefs.json"), prefsJson);
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Probe.AppDll, "--scene", scene, "--data-dir", Data }) psi.ArgumentList.Add(a);
        foreach (var a in options) psi.ArgumentList.Add(a);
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

    public void Dispose()
    {
        try { if (!_p.HasExited) _p.Kill(true); _p.WaitForExit(10_000); } catch (InvalidOperationException) { }
        _p.Dispose();
        try { Directory.Delete(Data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
