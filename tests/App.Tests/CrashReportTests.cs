/*
 * Starts the built game as a child process with an option that makes it crash, then checks what
 * the crash leaves on disk. The child writes into a data folder of the test's own, and the
 * assertions read the crash file first and the log second, since the log must name the crash
 * file's path. Disposal removes the folder afterwards.
 */
using System.Diagnostics;

namespace Nestbreaker.App.Tests;

/// <summary>An error nothing catches, thrown while a test scene runs, leaves the error in the log and a crash file beside it.</summary>
public sealed class CrashReportTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public async Task A_crash_in_a_test_scene_writes_the_error_to_the_log_and_a_crash_file_with_the_header_and_the_last_lines()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "nestbreaker.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { dll, "--headless", "--fixed-step", "--scene", "Widgets", "--crash-after", "20", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. Read only after the wait, a full pipe would
        // block the child and use up the 120 seconds.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not end");
        await Task.WhenAll(output, error);
        Assert.NotEqual(0, p.ExitCode);

        var crash = Assert.Single(Directory.GetFiles(_dir, "crash-*.txt"));
        string report = File.ReadAllText(crash);
        Assert.StartsWith("Nestbreaker ", report); // the run's header
        Assert.Contains("System.InvalidOperationException: A crash asked for by --crash-after 20 in the scene \"Widgets\".", report);
        Assert.Contains("at Nestbreaker.App.Program.RunHost", report);
        // The slice starts at the heading, so a match earlier in the report does not count. With
        // no heading, IndexOf gives -1 and the slice throws, which fails the test as well.
        Assert.Contains("Scene \"Widgets\" ready", report[report.IndexOf("The last lines of the log:", StringComparison.Ordinal)..]);

        string log = File.ReadAllText(Path.Combine(_dir, "nestbreaker.log"));
        Assert.Contains("Error: The game stopped on an error nothing caught: System.InvalidOperationException: A crash asked for by --crash-after 20", log);
        Assert.Contains($"A crash report was written to {crash}.", log);
        Assert.Contains("Stopping: the game met an error nothing caught; preferences saved.", log);
    }
}
