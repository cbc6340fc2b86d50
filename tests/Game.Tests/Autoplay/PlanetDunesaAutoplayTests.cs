using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>
/// The bot plays Planet Dunesa from its level file with the default weapons (fixed 1/60 s frames) and
/// wins it the player's way: key, door, link, computer; the win unlocks the next level on disk.
/// </summary>
public sealed class PlanetDunesaAutoplayTests : LevelAutoplayTest
{
    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple)]
    [InlineData(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Simple)]
    [InlineData(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Advanced)]
    public void Autoplay_wins_planet_dunesa_and_unlocks_the_dome_city(RunChoices.Difficulty difficulty, RunChoices.ControlMode control)
    {
        Prefs.SetInt("PlanetDunesa", 1); // reached from the Station, as a player would
        Enter("PlanetDunesa", difficulty, control);
        var door = SceneObject.FindObjectOfType<Map2Doors>()!;
        var plug = SceneObject.FindObjectOfType<Map2Plug>()!;
        var aliens = SceneObject.FindObjectsOfType<Alien>(includeInactive: true);
        Assert.True(aliens.Count >= 8, $"the level has {aliens.Count} aliens");
        Assert.False(door.IsOpened);

        PlayUntilDecided();

        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: PlanetDunesa won in ", AutoplayDirector.ResultLine);
        Assert.True(door.IsOpened);
        Assert.True(plug.IsOpened);
        Assert.All(SceneObject.FindObjectsOfType<Map2Computer>(), c => Assert.True(c.missionComplete));
        Assert.Equal(1, StoredInt("DomeCity"));
        Assert.Equal(1000, StoredInt("CrystalCoins"));
    }
}
