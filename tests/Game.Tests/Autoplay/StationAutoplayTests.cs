using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// The bot plays the Station level from a fresh start (default weapons, fixed 1/60 s frames) through the
/// player's own inputs, and wins it: the outcome is written to the preferences file before the run ends.
/// </summary>
public sealed class StationAutoplayTests : LevelAutoplayTest
{
    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple)]
    [InlineData(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple)]
    [InlineData(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Advanced)]
    public void Autoplay_wins_the_station_and_the_win_is_stored(RunChoices.Difficulty difficulty, RunChoices.ControlMode control)
    {
        Enter("Station", difficulty, control);
        var guards = SceneObject.FindObjectOfType<Map1ElevatorDoors>()!.aliens!.ToArray();
        Assert.NotEmpty(guards);
        Assert.All(guards, g => Assert.True(g.IsAlive()));
        var route = SceneObject.FindObjectOfType<AutoplayRoute>()!;
        var computer = SceneObject.FindObjectOfType<Map1Computer>()!;

        PlayUntilDecided();

        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: Station won in ", AutoplayDirector.ResultLine);
        Assert.True(App.IsQuitRequested, "the run is asked to end once the mission is won");
        // The way it was won: the key went into the computer, the guards fell to the gun, every step was taken.
        Assert.True(computer.keyInComputer!.ActiveSelf);
        Assert.All(guards, g => Assert.False(g.IsAlive() && g!.GetComponent<Alien>()!.health > 0f));
        var bot = SceneObject.FindObjectOfType<AutoplayBot>()!;
        Assert.True(bot.StepIndex >= route.steps.Count - 1, $"stopped at step {bot.StepIndex + 1} of {route.steps.Count}");
        // The tally is the player's own state when the mission was won, and stays so.
        var player = PlayerController.Instance!;
        var gun = player.GetComponent<ShootingController>()!;
        var tally = AutoplayDirector.Tally;
        Assert.Equal(new AutoplayTally(gun.ShotsFired, gun.Hits, player.health), tally);
        Assert.True(tally.Hits >= guards.Length, $"{tally.Hits} hits for {guards.Length} guards");
        Assert.True(tally.ShotsFired >= tally.Hits && tally.HealthLeft > 0f, tally.ToString());
        Host.Frame();
        Assert.Equal(tally, AutoplayDirector.Tally);
        // Stored on disk before the run ends.
        Assert.Equal(1, StoredInt("PlanetDunesa"));
        Assert.Equal(1000, StoredInt("CrystalCoins"));
    }

    // The elevator hall's two crawlers and brute come at once. Walking backwards from each as it closes
    // keeps the bot out of their reach; standing its ground, it trades blows with them.
    [Theory]
    [InlineData(RunChoices.ControlMode.Simple, true)]
    [InlineData(RunChoices.ControlMode.Advanced, true)]
    [InlineData(RunChoices.ControlMode.Advanced, false)]
    public void On_hard_the_bot_backs_off_from_the_elevator_guards_and_no_blow_lands(RunChoices.ControlMode control, bool backsOff)
    {
        Enter("Station", RunChoices.Difficulty.Hard, control);
        AutoplayBot? bot = null;
        var guards = SceneObject.FindObjectOfType<Map1ElevatorDoors>()!.aliens!.ToArray();
        var player = PlayerController.Instance!;
        float least = player.health;
        bool GuardsLeft() => guards.Any(g => !ClearAliens.IsGone(g));

        PlayUntilDecided(eachFrame: () =>
        {
            // The director puts the bot on the player once the level is up.
            bot ??= SceneObject.FindObjectOfType<AutoplayBot>();
            if (bot != null && !backsOff) bot.backOffRange = 0f;
            if (GuardsLeft()) least = MathF.Min(least, player.health);
        });

        Assert.NotNull(bot);

        if (backsOff)
        {
            Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
            Assert.Equal(100f, least);
        }
        else Assert.True(least < 100f, "standing still, the bot took no blow from the guards");
        Assert.False(GuardsLeft() && AutoplayDirector.Outcome == AutoplayOutcome.Won);
    }

    [Fact]
    public void The_bot_throws_grenades_as_a_player_does()
    {
        Enter("Station", RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple);
        var thrower = GrenadeThrower.Instance!;
        var player = PlayerController.Instance!;
        int least = int.MaxValue;
        PlayUntilDecided(eachFrame: () => least = Math.Min(least, player.grenades));

        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.True(thrower.Thrown >= 1, "the bot threw no grenade at the hall's brute");
        Assert.True(least <= GrenadeThrower.FullLoad() - 1, $"the grenades never went down (at least {least} left)");
    }

    [Fact]
    public void Firing_at_the_target_from_outside_the_safe_zone_loses_the_station_and_stores_no_win()
    {
        AutoplayDirector.Create();
        SceneManager.LoadScene("Station");
        Host.Frame();
        // The same way through, less the last walk into the safe zone: the bot fires from the elevator's foot.
        var route = SceneObject.FindObjectOfType<AutoplayRoute>()!;
        int fire = route.steps.FindIndex(st => st is HoldFireAt);
        Assert.True(fire > 0 && route.steps[fire - 1] is WalkTo);
        route.steps.RemoveAt(fire - 1);

        PlayUntilDecided();

        Assert.Equal(AutoplayOutcome.Lost, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: Station lost at ", AutoplayDirector.ResultLine);
        Assert.True(App.IsQuitRequested);
        Assert.False(SceneObject.FindObjectOfType<AutoplayBot>()!.Enabled);
        Assert.True(SceneObject.FindObjectOfType<Map1Explosion>()!.missionComplete, "the blast of the target, not an alien, ended it");
        // And the failed panel says so, on its own line.
        var ui = GameUIManager.Instance!;
        Assert.Equal(DeathCause.Blast, ui.DeathCauseShown);
        Assert.Equal(DeathCause.Blast, ui.missionFailedCauseText!.TextValue);
        // Nothing was won, so nothing new is stored: no file, or one without the next planet.
        string file = Path.Combine(DataDir, "prefs.json");
        if (File.Exists(file))
        {
            using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            Assert.False(prefs.RootElement.GetProperty("ints").TryGetProperty("PlanetDunesa", out var unlocked) && unlocked.GetInt32() >= 1);
        }
    }
}
