/*
 * Starts a child process on a private X display, takes the display or the window away from it, and
 * checks how the child ends. Each case builds its own XvfbFixture, launches the probe in its
 * "hold" mode with the test's data folder, and waits for the line "set" before breaking anything.
 * It then checks the exit code and the printed reason, and, once the child has gone, the
 * preferences and log left in that folder.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// The display going away under a running game, by every way it happens: the display server stopped,
/// the game's connection killed by another client, its window destroyed by another client. Each ends
/// the game with code 1, its last unsaved change on disk and one line saying why.
/// </summary>
public sealed class DisplayLossWindowTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each theory case, so each case gets its own folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-display-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A missing folder, as when a case returns before starting the child, raises
        // DirectoryNotFoundException, which is an IOException and so is swallowed here.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static void Xdotool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = display;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        Assert.True(p.WaitForExit(20_000), "xdotool did not finish");
    }

    [WindowTheory]
    [InlineData("server stopped", "the connection to the display was lost")]
    [InlineData("client killed", "the connection to the display was lost")]
    [InlineData("window destroyed", "the game's window was destroyed by another program")]
    public async Task Losing_the_display_saves_the_last_change_says_so_once_and_exits_1(string how, string why)
    {
        var x = new XvfbFixture();
        try
        {
            Assert.True(x.SkipReason == null, x.SkipReason);
            if (how != "server stopped" && XvfbFixture.FindOnPath("xdotool") == null) return; // needs xdotool (apt-get install xdotool)
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Probe.ProbeDll, "hold", _dir }) psi.ArgumentList.Add(a);
            psi.Environment["DISPLAY"] = x.Display;
            psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
            using var p = Process.Start(psi)!;
            try
            {
                // Reading starts before the blocking loop below, so a child that writes much to
                // stderr cannot stall on a full pipe.
                var err = p.StandardError.ReadToEndAsync();
                string? line;
                // Ends at "set" or, if the child closes its output early, at null, which the next
                // assertion reports.
                while ((line = p.StandardOutput.ReadLine()) != null && line != "set") { }
                Assert.Equal("set", line);
                await Task.Delay(500); // some frames drawn
                switch (how)
                {
                    case "server stopped": x.Dispose(); break;
                    // windowkill has the server cut the client's connection, while windowclose
                    // destroys only the window, hence the different reason expected.
                    case "client killed": Xdotool(x.Display!, "search", "--name", "Nestbreaker", "windowkill"); break;
                    default: Xdotool(x.Display!, "search", "--name", "Nestbreaker", "windowclose"); break;
                }
                var rest = p.StandardOutput.ReadToEndAsync();
                Assert.True(p.WaitForExit(60_000), "the game did not end");
                string output = await rest;
                Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}: {output}\n{await err}");
                Assert.Single(output.Split('\n'), l => l.StartsWith("Stopping: ", StringComparison.Ordinal));
                Assert.Contains($"Stopping: {why}", output);
                Assert.Contains("; preferences saved.", output);
            }
            finally
            {
                // Reached with a live child only when something above threw or timed out.
                if (!p.HasExited) p.Kill(true);
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, "prefs.json")));
            Assert.Equal(777, doc.RootElement.GetProperty("ints").GetProperty("CrystalCoins").GetInt32());
            Assert.Contains($"Stopping: {why}", File.ReadAllText(Path.Combine(_dir, "nestbreaker.log")));
        }
        finally
        {
            // In the "server stopped" case this is the second Dispose, so the fixture must accept
            // repeated calls.
            x.Dispose();
        }
    }
}
