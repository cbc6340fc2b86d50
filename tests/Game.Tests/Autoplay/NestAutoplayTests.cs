using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// The bot plays the Nest from its level file with the default weapons (fixed 1/60 s frames): every
/// alien of the nest dead, hatchlings included, and the five crystals taken, both ticks on the panel.
/// </summary>
public sealed class NestAutoplayTests : LevelAutoplayTest
{
    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple)]
    [InlineData(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple)]
    [InlineData(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Advanced)]
    public void Autoplay_clears_the_nest_and_takes_the_five_crystals(RunChoices.Difficulty difficulty, RunChoices.ControlMode control)
    {
        Enter("Nest", difficulty, control);
        Host.Frame();
        var mission = SceneObject.FindObjectOfType<Map5Computer>()!;
        Assert.True(mission.aliensCount >= 10, $"the nest starts with {mission.aliensCount} aliens");
        Assert.Equal(5, SceneObject.FindObjectsOfType<CrystalPickup>().Count);

        PlayUntilDecided();

        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: Nest won in ", AutoplayDirector.ResultLine);
        Assert.Equal(5, mission.crystalsCollected);
        Assert.Equal(0, mission.aliensCount);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<Alien>(), a => a is not AlienEgg && a.health > 0f);
        Assert.True(mission.taskCompleted1!.ActiveSelf);
        Assert.True(mission.taskCompleted2!.ActiveSelf);
        Assert.Equal(1000, StoredInt("CrystalCoins"));
    }
}
