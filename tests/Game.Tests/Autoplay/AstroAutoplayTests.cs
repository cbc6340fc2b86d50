using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// The bot plays Astro from its level file with the default weapons (fixed 1/60 s frames): it closes
/// the mission panel, fetches the wrench, repairs the crane switch, types the door code on the keypad's
/// on-screen buttons, rides the lift up, clears the upper deck's guards and downloads the data.
/// </summary>
public sealed class AstroAutoplayTests : LevelAutoplayTest
{
    [Theory]
    [InlineData(RunChoices.Difficulty.Easy)]
    [InlineData(RunChoices.Difficulty.Hard)]
    public void Autoplay_types_the_code_rides_the_lift_and_downloads_the_data(RunChoices.Difficulty difficulty)
    {
        Enter("Astro", difficulty, RunChoices.ControlMode.Simple);
        var computer = SceneObject.FindObjectOfType<Map4Computer>()!;
        var pin = SceneObject.FindObjectsOfType<Map4Pin>(includeInactive: true).Single();
        var crane = SceneObject.FindObjectOfType<Map4CraneSwitch>()!;
        var door = pin.doors!;
        Assert.False(door.IsOpened);
        Assert.False(pin.SceneObject.ActiveSelf);
        Assert.Equal(10, pin.numberButtons!.Length);
        var guards = computer.aliensRequired!.ToArray();
        Assert.Equal(4, guards.Length);

        bool keypadSeen = false, openedWhileShown = false;
        // The keypad's state before each frame: the door must open in a frame that began with it shown.
        bool shown = pin.SceneObject.ActiveInHierarchy;
        PlayUntilDecided(600, () =>
        {
            keypadSeen |= shown;
            openedWhileShown |= shown && door.IsOpened;
            shown = pin.SceneObject.ActiveInHierarchy;
        });

        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: Astro won in ", AutoplayDirector.ResultLine);
        Assert.True(crane.opened, "the crane switch was repaired with the wrench");
        Assert.True(keypadSeen, "the keypad was shown at the door");
        Assert.True(openedWhileShown, "the door opened from the keypad");
        Assert.True(door.IsOpened);
        Assert.False(pin.SceneObject.ActiveSelf);
        Assert.True(computer.missionComplete, "the download was started");
        Assert.All(guards, g => Assert.False(g.IsAlive()));
    }
}
