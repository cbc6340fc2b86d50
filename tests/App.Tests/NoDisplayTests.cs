/*
 * Runs the built game as a child process with the display variables removed, then judges it by
 * what it leaves behind: exit code, output streams and crash files. A separate process is needed
 * because an abort or segmentation fault inside the test process would take the test runner down
 * with it.
 */
using System.Diagnostics;

namespace Nestbreaker.App.Tests;

/// <summary>Starting the game where no display exists ends with a clear message and an error code, not a crash.</summary>
public sealed class NoDisplayTests
{
    [Fact]
    public async Task Start_without_a_display_says_so_and_exits_non_zero_without_a_crash_dump()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "nestbreaker.dll");
        string work = Path.Combine(Path.GetTempPath(), "nestbreaker-nodisplay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(work);
        try
        {
            // The child works in the fresh temporary directory, so a core or dump file written to
            // its current directory is found by the searches below.
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = work };
            foreach (var a in new[] { dll, "--frames", "5", "--data-dir", Path.Combine(work, "data") }) psi.ArgumentList.Add(a);
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
            using var p = Process.Start(psi)!;
            // Both reads start before either is awaited; otherwise a child blocked on one full
            // pipe while the test waits on the other would hang them both.
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEndAsync();
            string errText = await err, outText = await output;
            Assert.True(p.WaitForExit(60_000), "the game did not exit");
            Assert.NotEqual(0, p.ExitCode);
            // 134 and 139 are the codes of an abort and a segmentation fault.
            Assert.NotEqual(134, p.ExitCode);
            Assert.NotEqual(139, p.ExitCode);
            Assert.Contains("no display is available", errText);
            Assert.DoesNotContain("Unhandled exception", errText + outText);
            Assert.Empty(Directory.GetFiles(work, "core*"));
            Assert.Empty(Directory.GetFiles(work, "*.dmp"));
        }
        finally
        {
            try { Directory.Delete(work, true); } catch (IOException) { }
        }
    }
}
