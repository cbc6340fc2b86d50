namespace Nestbreaker.App.Tests;

/// <summary>
/// A disk that fills during a run: the log file or standard output landing on a full device is said once
/// and the game plays on to its end, with its exit code and last line, never an abort at exit.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-full-" + Guid.NewGuid().ToString("N"));

    public FullDiskTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    static readonly string[] StationRun = ["--scene", "Station", "--autoplay", "--headless", "--fixed-step", "--seconds", "900"];

    [Fact]
    public void A_log_file_on_a_full_device_is_reported_once_and_the_won_run_ends_with_its_line_and_code_0()
    {
        if (!File.Exists("/dev/full")) return; // Linux only
        File.CreateSymbolicLink(Path.Combine(_dir, "nestbreaker.log"), "/dev/full");
        var (code, lines) = AppRun.Run([.. StationRun, "--data-dir", _dir]);
        Assert.Equal(0, code);
        Assert.StartsWith("autoplay: Station won in ", lines[^1]);
        Assert.Single(lines, l => l.Contains("cannot be written") && l.Contains("No space left on device"));
        Assert.Contains("\"PlanetDunesa\": 1", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }

    [Fact]
    public void Standard_output_on_a_full_device_is_noted_in_the_log_file_and_the_run_still_ends_with_code_0()
    {
        if (!File.Exists("/dev/full")) return;
        var old = Console.Out;
        var full = new StreamWriter(new FileStream("/dev/full", FileMode.Open, FileAccess.Write)) { AutoFlush = true };
        Console.SetOut(full);
        int code;
        try { code = Program.Main([.. StationRun, "--data-dir", _dir]); }
        finally
        {
            Console.SetOut(old);
            try { full.Dispose(); } catch (IOException) { } // what it still holds cannot be written either
        }
        Assert.Equal(0, code);
        string log = File.ReadAllText(Path.Combine(_dir, "nestbreaker.log"));
        Assert.Single(log.Split('\n'), l => l.Contains("standard output cannot be written"));
        Assert.Contains("\"PlanetDunesa\": 1", File.ReadAllText(Path.Combine(_dir, "prefs.json")));
    }
}
