using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// The bot plays the Station level from a fresh start (default weapons, fixed 1/60 s frames) through the
/// player's own inputs, and wins it: the outcome is written to the preferences file before the run ends.
/// </summary>
public sealed class StationAutoplayTests : IDisposable
{
    readonly string _data = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "autoplay-" + Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;

    public StationAutoplayTests()
    {
        GameStatics.Reset();
        _host = HeadlessHost.ForTests(_data);
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
        try { Directory.Delete(_data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData(PanelLevels.Difficulty.Easy, PanelLevels.ControlMode.Simple)]
    [InlineData(PanelLevels.Difficulty.Hard, PanelLevels.ControlMode.Simple)]
    [InlineData(PanelLevels.Difficulty.Hard, PanelLevels.ControlMode.Advanced)]
    public void Autoplay_wins_the_station_and_the_win_is_stored(PanelLevels.Difficulty difficulty, PanelLevels.ControlMode control)
    {
        PanelLevels.CurrentDifficulty = difficulty;
        PanelLevels.CurrentControlMode = control;
        AutoplayDirector.Create();
        SceneManager.LoadScene("Station");
        _host.Frame();
        var guards = SceneObject.FindObjectOfType<Map1ElevatorDoors>()!.aliens!.ToArray();
        Assert.NotEmpty(guards);
        Assert.All(guards, g => Assert.True(g.IsAlive()));
        var route = SceneObject.FindObjectOfType<AutoplayRoute>()!;
        var computer = SceneObject.FindObjectOfType<Map1Computer>()!;

        int frames = 0;
        while (AutoplayDirector.Outcome == AutoplayOutcome.Undecided && frames++ < 900 * 60) _host.Frame();

        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: Station won in ", AutoplayDirector.ResultLine);
        Assert.True(App.IsQuitRequested, "the run is asked to end once the mission is won");
        // The way it was won: the key went into the computer, the guards fell to the gun, every step was taken.
        Assert.True(computer.keyInComputer!.ActiveSelf);
        Assert.All(guards, g => Assert.False(g.IsAlive() && g!.GetComponent<Alien>()!.health > 0f));
        var bot = SceneObject.FindObjectOfType<AutoplayBot>()!;
        Assert.True(bot.StepIndex >= route.steps.Count - 1, $"stopped at step {bot.StepIndex + 1} of {route.steps.Count}");
        // Stored on disk before the run ends.
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(_data, "prefs.json")));
        var ints = prefs.RootElement.GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("PlanetDunesa").GetInt32());
        Assert.Equal(1000, ints.GetProperty("CrystalCoins").GetInt32());
    }

    [Fact]
    public void Firing_at_the_target_from_outside_the_safe_zone_loses_the_station_and_stores_no_win()
    {
        AutoplayDirector.Create();
        SceneManager.LoadScene("Station");
        _host.Frame();
        // The same way through, less the last walk into the safe zone: the bot fires from the elevator's foot.
        var route = SceneObject.FindObjectOfType<AutoplayRoute>()!;
        int fire = route.steps.FindIndex(st => st is HoldFireAt);
        Assert.True(fire > 0 && route.steps[fire - 1] is WalkTo);
        route.steps.RemoveAt(fire - 1);

        int frames = 0;
        while (AutoplayDirector.Outcome == AutoplayOutcome.Undecided && frames++ < 900 * 60) _host.Frame();

        Assert.Equal(AutoplayOutcome.Lost, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: Station lost at ", AutoplayDirector.ResultLine);
        Assert.True(App.IsQuitRequested);
        Assert.False(SceneObject.FindObjectOfType<AutoplayBot>()!.Enabled);
        Assert.True(SceneObject.FindObjectOfType<Map1Explosion>()!.missionComplete, "the blast of the target, not an alien, ended it");
        // Nothing was won, so nothing new is stored: no file, or one without the next planet.
        string file = Path.Combine(_data, "prefs.json");
        if (File.Exists(file))
        {
            using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Assert.False(prefs.RootElement.GetProperty("ints").TryGetProperty("PlanetDunesa", out var unlocked) && unlocked.GetInt32() >= 1);
        }
    }
}
