using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The Station played by autoplay along its level file's route, headless on a fixed 60 Hz clock with
/// the default weapons: it wins on every difficulty, and the fights come one room at a time.
/// </summary>
public sealed class StationFightsTests : IDisposable
{
    readonly HeadlessHost _host;

    public StationFightsTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 1.0 / 60.0);
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>The room an alien started in, by its place: the rooms are the Station's fights.</summary>
    static string Room(Vector3 p) =>
        p.Y < -5f ? "reactor hall" : p.X < -19f ? "storage room" : p.X > 19f ? "control room" : p.Z > 13f ? "elevator hall" : "hub and corridors";

    [Theory]
    [InlineData(RunChoices.Difficulty.Easy)]
    [InlineData(RunChoices.Difficulty.Hard)]
    public void Autoplay_wins_the_station_fighting_one_room_at_a_time(RunChoices.Difficulty difficulty)
    {
        PanelLevels.CurrentDifficulty = difficulty;
        PanelLevels.CurrentControlMode = RunChoices.ControlMode.Simple;
        var director = AutoplayDirector.Create();
        SceneManager.LoadScene("Station");

        var rooms = new Dictionary<Alien, string>();
        var fights = new List<string>();
        float lowest = 100f;
        for (int frame = 0; frame < 60 * 300 && AutoplayDirector.Outcome == AutoplayOutcome.Undecided; frame++)
        {
            _host.Frame();
            foreach (var alien in SceneObject.FindObjectsOfType<Alien>())
                if (!rooms.ContainsKey(alien)) rooms[alien] = Room(alien.Transform.Position);
            // The rooms whose aliens are alive and after the player right now.
            var now = rooms.Where(r => r.Key.IsAlive() && r.Key.SpottedFirstTime && r.Key.health > 0f && r.Key is not AlienEgg)
                .Select(r => r.Value).Distinct().ToList();
            Assert.True(now.Count <= 1, $"at {Time.TimeSinceLevelLoad:0.0} s aliens of {string.Join(" and ", now)} fight at once");
            if (now.Count == 1 && (fights.Count == 0 || fights[^1] != now[0])) fights.Add(now[0]);
            if (PlayerController.Instance.IsAlive()) lowest = MathF.Min(lowest, PlayerController.Instance!.health);
        }

        Assert.True(AutoplayDirector.Outcome == AutoplayOutcome.Won, $"{AutoplayDirector.ResultLine}; fights: {string.Join(", ", fights)}");
        Assert.Equal(1, Prefs.GetInt("PlanetDunesa", 0));
        Assert.Equal(1000, Prefs.GetInt("CrystalCoins", 0));
        // The crawlers by the key, then the elevator's guards (the doors open only once they are gone),
        // then the reactor hall: each room once, in the order of the mission. The reactor hall's crawlers
        // notice the player only out at the shelter, so the bot may shoot them before they come for it.
        Assert.Equal(new[] { "storage room", "elevator hall" }, fights.Take(2));
        Assert.True(fights.Count == 2 || (fights.Count == 3 && fights[2] == "reactor hall"), string.Join(", ", fights));
        Assert.True(lowest > 0f);
        Assert.Same(director, AutoplayDirector.Instance);
    }
}
