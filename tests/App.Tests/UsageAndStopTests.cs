/*
 * Checks how the game ends when it cannot start, cannot keep its files or is told to stop. The
 * usage and data folder cases call Program.Main inside the test process and read its return value,
 * with the console redirected where the messages matter. The signal case needs a child process,
 * because the signal would otherwise reach the test runner itself.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;

namespace Nestbreaker.App.Tests;

/// <summary>Usage errors before anything opens, a run in a data folder that cannot be used, and the game stopped by a signal.</summary>
public sealed class UsageAndStopTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-usage-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Some cases never create the folder. The DirectoryNotFoundException that follows is an
        // IOException, so it is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData("scene \"NoSuchScene\" is not in the build list", "--scene", "NoSuchScene")]
    [InlineData("scene \"NoSuchScene\" is not in the build list", "--headless", "--scene", "NoSuchScene")]
    [InlineData("unknown option \"--sceen\"", "--sceen", "Arena")]
    [InlineData("--frames needs a whole number", "--frames", "ten")]
    public void A_usage_error_goes_to_standard_error_before_any_window_or_file_with_code_2(string message, params string[] args)
    {
        string data = Path.Combine(_dir, "data");
        var err = new StringWriter();
        var output = new StringWriter();
        var oldErr = Console.Error;
        var oldOut = Console.Out;
        Console.SetError(err);
        Console.SetOut(output);
        int code;
        // The console writers belong to the whole process, so the finally block puts them back
        // even if Main throws.
        try { code = Program.Main([.. args, "--data-dir", data]); }
        finally
        {
            Console.SetError(oldErr);
            Console.SetOut(oldOut);
        }
        Assert.Equal(2, code);
        Assert.Contains(message, err.ToString());
        Assert.Equal("", output.ToString());
        Assert.False(Directory.Exists(data), "nothing is written for a run that never starts");
    }

    [Fact]
    public void An_unknown_scene_lists_the_build_list()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try { Assert.Equal(2, Program.Main(["--headless", "--scene", "Nope", "--data-dir", _dir])); }
        finally { Console.SetError(old); }
        Assert.Contains("Scenes: ", err.ToString());
        Assert.Contains("Arena", err.ToString());
    }

    [Fact]
    public void A_headless_run_whose_preferences_cannot_be_kept_exits_non_zero()
    {
        Directory.CreateDirectory(_dir);
        string file = Path.Combine(_dir, "data");
        File.WriteAllText(file, "a file where the data folder should be");
        Assert.Equal(1, Program.Main(["--headless", "--fixed-step", "--frames", "30", "--data-dir", file]));
        // The same run with a usable folder returns 0, which ties the 1 above to the blocked path.
        Assert.Equal(0, Program.Main(["--headless", "--fixed-step", "--frames", "30", "--data-dir", Path.Combine(_dir, "ok")]));
    }

    /// <summary>
    /// Process.Kill sends SIGKILL, which no program can handle, so SIGTERM has to go through libc.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    [Fact]
    public async Task The_game_stopped_by_SIGTERM_saves_says_so_and_exits_143()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "nestbreaker.dll");
        // Through env with the default handling of the signal, as a player's terminal gives it (a shell
        // without job control would start the child with some stop signals ignored).
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // env replaces itself with dotnet and keeps the process id, so p.Id below is the game's
        // own.
        foreach (var a in new[] { "--default-signal=INT,TERM,HUP", "dotnet", dll, "--headless", "--data-dir", _dir }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            var err = p.StandardError.ReadToEndAsync();
            string? line;
            // Reading up to this line makes sure the game is running before the signal goes out.
            // If the game ends early, ReadLine returns null and the next assertion fails.
            while ((line = p.StandardOutput.ReadLine()) != null && !line.Contains("Running headless until stopped")) { }
            Assert.NotNull(line);
            Thread.Sleep(200); // the loader starts and marks its video as seen
            Assert.Equal(0, kill(p.Id, 15));
            var rest = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the game did not stop");
            // An end by signal is reported as 128 plus its number: 128 + 15 = 143.
            Assert.Equal(143, p.ExitCode);
            Assert.Contains("Stopping on SIGTERM; preferences saved.", await rest);
            Assert.DoesNotContain("Unhandled exception", await err);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, "prefs.json")));
        Assert.Equal(1, doc.RootElement.GetProperty("ints").GetProperty("0001-1429 Intro v2.mkv").GetInt32());
    }
}
