/*
 * Runs one autoplay visit per difficulty and checks it from outside: the last printed line, the
 * exit code, then the numbers stored in prefs.json. Each case makes its own data folder and
 * deletes it even when an assertion fails.
 */
using System.Text.Json;

namespace Nestbreaker.App.Tests;

/// <summary>The Station played by autoplay from the command line, as a fresh install would: a win, stored.</summary>
public sealed class StationAcceptanceTests
{
    [Theory]
    [InlineData("easy")]
    [InlineData("hard")]
    public void Autoplay_wins_the_station_prints_the_win_last_exits_0_and_stores_the_unlock_and_the_coins(string difficulty)
    {
        // A new GUID gives each case an empty start, so the exact values 1 and 1000 below come
        // from this run alone.
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));
        var (code, lines) = AppRun.Run("--scene", "Station", "--autoplay", "--difficulty", difficulty, "--headless", "--fixed-step", "--seconds", "900", "--data-dir", dir);
        try
        {
            Assert.StartsWith("autoplay: Station won in ", lines[^1]);
            Assert.Equal(0, code);
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
            // GetProperty throws on a missing key, so a value that was not stored fails the test
            // too.
            var ints = prefs.RootElement.GetProperty("ints");
            Assert.Equal(1, ints.GetProperty("PlanetDunesa").GetInt32());
            Assert.Equal(1000, ints.GetProperty("CrystalCoins").GetInt32());
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
