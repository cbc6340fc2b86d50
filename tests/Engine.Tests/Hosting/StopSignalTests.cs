using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.Json;
using Nestbreaker.Engine.Tests.Core;

namespace Nestbreaker.Engine.Tests.Hosting;

/// <summary>A run stopped by Ctrl+C, SIGTERM or SIGHUP saves what is pending, says so, and exits with the signal's usual code.</summary>
public sealed class StopSignalTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-signal-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int sig);

    /// <summary>
    /// A child whose stop signals have their default handling. A shell without job control starts
    /// background commands with SIGINT ignored, the child would inherit that, and the game keeps an
    /// ignored signal ignored (as every program started in the background by a shell should); env
    /// puts the default back, so the test sees what a player's Ctrl+C does.
    /// </summary>
    internal static ProcessStartInfo ChildWithDefaultSignals(string program, params string[] args)
    {
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--default-signal=INT,TERM,HUP");
        psi.ArgumentList.Add(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>A child host holding one value only the save on the way out can write, past its "set" line.</summary>
    Process StartHolding(int coins)
    {
        var p = Process.Start(ChildWithDefaultSignals("dotnet", PreferenceStoreTests.WriterPath(), "--host", _dir, "CrystalCoins", coins.ToString(System.Globalization.CultureInfo.InvariantCulture)))!;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null && line != "set") { }
        Assert.Equal("set", line);
        return p;
    }

    int StoredCoins()
    {
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dir, PreferenceStore.FileName)));
        return doc.RootElement.GetProperty("ints").GetProperty("CrystalCoins").GetInt32();
    }

    [Theory]
    [InlineData(2, "SIGINT")]
    [InlineData(15, "SIGTERM")]
    [InlineData(1, "SIGHUP")]
    public async Task A_signal_just_after_a_value_is_set_saves_it_and_exits_with_the_signals_code(int signal, string name)
    {
        using var p = StartHolding(1234);
        try
        {
            var err = p.StandardError.ReadToEndAsync();
            Assert.Equal(0, kill(p.Id, signal));
            var rest = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the child did not stop");

            Assert.Equal(128 + signal, p.ExitCode);
            Assert.Contains($"Stopping on {name}; preferences saved.", await rest);
            Assert.Equal("", await err);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
        Assert.Equal(1234, StoredCoins());
        Assert.Contains($"Stopping on {name}; preferences saved.", File.ReadAllText(Path.Combine(_dir, "nestbreaker.log")));
    }

    [Fact]
    public async Task A_process_ended_by_Environment_Exit_mid_run_still_saves_and_says_so_once()
    {
        var psi = ChildWithDefaultSignals("dotnet", PreferenceStoreTests.WriterPath(), "--exit", _dir, "CrystalCoins", "2468");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the child did not stop");
        Assert.Equal(4, p.ExitCode);
        Assert.Single((await output).Split('\n'), l => l == "Stopping: the process is exiting; preferences saved.");
        Assert.Equal(2468, StoredCoins());
    }

    [Theory]
    [InlineData(15, 1)] // a desktop's logout: SIGTERM, then SIGHUP
    [InlineData(2, 2)] // Ctrl+C pressed twice
    [InlineData(1, 15)] // a closing terminal
    public async Task A_second_signal_right_after_the_first_waits_for_the_save_instead_of_cutting_it_off(int first, int second)
    {
        using var p = StartHolding(4321);
        try
        {
            var err = p.StandardError.ReadToEndAsync();
            Assert.Equal(0, kill(p.Id, first));
            Assert.Equal(0, kill(p.Id, second));
            var rest = p.StandardOutput.ReadToEndAsync();
            Assert.True(p.WaitForExit(60_000), "the child did not stop");

            // Two signals pending at once are taken lowest number first, so either may count as the first.
            Assert.Contains(p.ExitCode, new[] { 128 + first, 128 + second });
            Assert.Single((await rest).Split('\n'), l => l.StartsWith("Stopping on ", StringComparison.Ordinal) && l.EndsWith("; preferences saved.", StringComparison.Ordinal));
            Assert.Equal("", await err);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
        Assert.Equal(4321, StoredCoins());
    }
}
