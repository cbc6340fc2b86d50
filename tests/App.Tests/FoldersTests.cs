using System.Diagnostics;

namespace Nestbreaker.App.Tests;

/// <summary>
/// Where a run without --data-dir keeps its files: the player's data where it always was, the log in
/// the XDG state folder; an XDG variable counts only when it holds an absolute path.
/// </summary>
public sealed class FoldersTests : IDisposable
{
    readonly string _home = Path.Combine(Path.GetTempPath(), "nestbreaker-home-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_home, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null, null, ".local/share/nestbreaker", ".local/state/nestbreaker")]
    [InlineData("data", "state", "data/nestbreaker", "state/nestbreaker")]
    [InlineData("relative/data", "relative/state", ".local/share/nestbreaker", ".local/state/nestbreaker")]
    public async Task Preferences_go_to_the_data_folder_and_the_log_to_the_state_folder(string? dataHome, string? stateHome, string data, string state)
    {
        Directory.CreateDirectory(_home);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = _home };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "nestbreaker.dll"), "--headless", "--fixed-step", "--frames", "30" }) psi.ArgumentList.Add(a);
        foreach (var v in new[] { "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "DISPLAY" }) psi.Environment.Remove(v);
        psi.Environment["HOME"] = _home;
        // An absolute value is taken as it is; a relative one ("relative/...") is ignored, as XDG says.
        if (dataHome != null) psi.Environment["XDG_DATA_HOME"] = dataHome.StartsWith("relative", StringComparison.Ordinal) ? dataHome : Path.Combine(_home, dataHome);
        if (stateHome != null) psi.Environment["XDG_STATE_HOME"] = stateHome.StartsWith("relative", StringComparison.Ordinal) ? stateHome : Path.Combine(_home, stateHome);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {await output}\n{await error}");

        Assert.True(File.Exists(Path.Combine(_home, data, "prefs.json")), "no preferences in " + data);
        Assert.False(File.Exists(Path.Combine(_home, data, "nestbreaker.log")), "the log is not the player's data");
        string log = Path.Combine(_home, state, "nestbreaker.log");
        Assert.True(File.Exists(log), "no log in " + state);
        Assert.StartsWith("Nestbreaker ", File.ReadLines(log).First());
        Assert.False(Directory.Exists(Path.Combine(_home, "relative")), "a relative XDG folder is not used");
    }
}
