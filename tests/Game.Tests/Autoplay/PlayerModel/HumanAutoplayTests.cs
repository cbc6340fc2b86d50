using System.Globalization;
using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Autoplay.PlayerModel;

/// <summary>
/// The player model plays each level from its level file as a new player on Easy and wins it; a run with
/// a seed plays the same every time. The balance benchmark plays the many runs; here one a level.
/// </summary>
public sealed class HumanAutoplayTests : LevelAutoplayTest
{
    [Theory]
    [InlineData("Station", 1)]
    [InlineData("PlanetDunesa", 1)]
    [InlineData("DomeCity", 1)]
    [InlineData("Astro", 1)]
    [InlineData("Nest", 1)]
    public void A_new_player_wins_every_level_on_easy(string level, int seed)
    {
        BotChoice.Current = new BotChoice(Human: true, PlayerProfiles.NewPlayer, seed);
        Enter(level, RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple);
        var bot = Assert.IsType<HumanBot>(Frames.UntilValue(Host, () => SceneObject.FindObjectOfType<AutoplayBot>()));
        PlayUntilDecided();
        Assert.True(AutoplayDirector.Outcome == AutoplayOutcome.Won, $"{AutoplayDirector.ResultLine} at place {bot.TaskIndex + 1}, {AutoplayDirector.Tally}");
        Assert.Equal(PlayerProfiles.NewPlayer, bot.profile);
        // It fought its way through: the aliens it shot at were the ones it saw.
        Assert.True(AutoplayDirector.Tally.Hits > 0, AutoplayDirector.Tally.ToString());
        Assert.True(bot.TaskIndex > 0, "won without reaching a place of the mission");
    }

    [Fact]
    public void A_seeded_run_plays_the_same_every_time_and_another_seed_plays_otherwise()
    {
        var first = Play(seed: 3);
        var again = Play(seed: 3);
        Assert.Equal(first, again);
        Assert.NotEqual(first, Play(seed: 4));
    }

    /// <summary>The Station on Easy by the new player with a seed, in a host of its own: where the body was each second, and how it ended.</summary>
    static string Play(int seed)
    {
        StaticSlots.ResetAll();
        using var host = HeadlessHost.ForTests(Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "human-" + Guid.NewGuid().ToString("N")));
        GameContent.RegisterScenes();
        PanelLevels.CurrentDifficulty = RunChoices.Difficulty.Easy;
        BotChoice.Current = new BotChoice(Human: true, PlayerProfiles.NewPlayer, seed);
        AutoplayDirector.Create();
        SceneManager.LoadScene("Station");
        var trace = new System.Text.StringBuilder();
        for (int frame = 0; frame < 60 * 900 && AutoplayDirector.Outcome == AutoplayOutcome.Undecided; frame++)
        {
            host.Frame();
            if (frame % 60 != 0 || !RigidbodyFirstPersonController.Instance.IsAlive()) continue;
            var p = RigidbodyFirstPersonController.Instance!.Transform.Position;
            trace.Append(CultureInfo.InvariantCulture, $"{p.X:0.###} {p.Y:0.###} {p.Z:0.###};");
        }
        trace.Append(AutoplayDirector.ResultLine).Append(' ').Append(AutoplayDirector.Tally);
        StaticSlots.ResetAll();
        return trace.ToString();
    }
}
