/*
 * Lets the bot play single scenes through the executable's entry point and reads the outcome from
 * the exit code and the last printed line. A win gives code 0 and leaves its progress in
 * prefs.json in the data folder; a run cut off by --seconds gives code 1.
 */
namespace Nestbreaker.App.Tests;

public sealed class AutoplayRunTests
{
    static (int Code, string[] Lines) Run(params string[] args) => AppRun.Run(args);

    [Theory]
    [InlineData("easy")]
    [InlineData("hard")]
    public void The_station_played_by_autoplay_is_won_with_code_0_and_the_win_is_in_the_preferences_on_disk(string difficulty)
    {
        // The folder is only named here, not created: the run has to make it before it can store
        // prefs.json.
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, lines) = Run("--scene", "Station", "--autoplay", "--headless", "--fixed-step", "--seconds", "900",
                "--difficulty", difficulty, "--data-dir", dir);
            Assert.StartsWith("autoplay: Station won in ", lines[^1]);
            Assert.Equal(0, code);
            using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            var ints = prefs.RootElement.GetProperty("ints");
            Assert.Equal(1, ints.GetProperty("PlanetDunesa").GetInt32());
            Assert.Equal(1000, ints.GetProperty("CrystalCoins").GetInt32());
        }
        finally
        {
            // A folder that cannot be deleted is left behind, so that cleaning up does not hide
            // the test's own result.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void An_autoplay_run_that_reaches_its_time_limit_ends_undecided_with_that_as_its_last_line_and_code_1()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));
        var (code, lines) = Run("--headless", "--fixed-step", "--scene", "Arena", "--autoplay", "--seconds", "5", "--data-dir", dir);
        Assert.Equal(1, code);
        Assert.Equal("autoplay: Arena undecided after 5.0 s", lines[^1]);
    }
}
