using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// The bot plays Dome City from its level file with the default weapons (fixed 1/60 s frames): it
/// reads and closes the mission panel, fights up the avenue, clears the plaza's guards and finds the
/// survivor at the tower computer.
/// </summary>
public sealed class DomeCityAutoplayTests : LevelAutoplayTest
{
    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple)]
    [InlineData(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple)]
    [InlineData(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Advanced)]
    public void Autoplay_closes_the_mission_panel_clears_the_guards_and_finds_the_survivor(RunChoices.Difficulty difficulty, RunChoices.ControlMode control)
    {
        Enter("DomeCity", difficulty, control);
        var computer = SceneObject.FindObjectOfType<Map3Computer>()!;
        var guards = computer.aliensRequired!.ToArray();
        Assert.Equal(4, guards.Length);
        Assert.All(guards, g => Assert.True(g.IsAlive()));
        var panel = computer.missionPanel!;

        bool panelSeen = false;
        PlayUntilDecided(eachFrame: () => panelSeen |= panel.ActiveSelf);

        Assert.True(panelSeen, "the mission panel was shown after the start");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: DomeCity won in ", AutoplayDirector.ResultLine);
        Assert.True(computer.missionComplete);
        Assert.All(guards, g => Assert.False(g.IsAlive()));
        Assert.Equal(1000, StoredInt("CrystalCoins"));
    }
}
