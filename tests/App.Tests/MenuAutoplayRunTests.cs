namespace Nestbreaker.App.Tests;

/// <summary>The whole road played by itself from the menu: the front end presses its way into the first level, whose bot wins it.</summary>
public sealed class MenuAutoplayRunTests
{
    [Fact]
    public void From_the_menu_a_fresh_install_plays_into_Station_and_wins_it()
    {
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));
        var (code, lines) = AppRun.Run("--headless", "--fixed-step", "--scene", "Main", "--autoplay", "--seconds", "120", "--data-dir", dir);
        try
        {
            int menu = Array.IndexOf(lines, "autoplay: menu -> Station");
            Assert.True(menu >= 0, string.Join("\n", lines.TakeLast(20)));
            Assert.StartsWith("autoplay: Station won in ", lines[^1]);
            Assert.Equal(0, code);
            // The win is stored: the next level is open and the mission's coins are paid.
            string prefs = File.ReadAllText(Path.Combine(dir, "prefs.json"));
            Assert.Contains("\"PlanetDunesa\": 1", prefs);
            Assert.Contains("\"CrystalCoins\": 1000", prefs);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
