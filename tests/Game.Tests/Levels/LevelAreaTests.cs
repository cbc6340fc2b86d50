using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The levels' named areas, as the balance table names where players die, in the scenes built from the level files.</summary>
public sealed class LevelAreaTests : IDisposable
{
    readonly HeadlessHost _host;

    public LevelAreaTests()
    {
        StaticSlots.ResetAll();
        _host = HeadlessHost.ForTests();
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticSlots.ResetAll();
    }

    [Theory]
    [InlineData("Station", -28f, 1f, -4f, "Storage room")]
    [InlineData("Station", 0f, 1f, 20f, "Elevator hall")]
    [InlineData("Station", 0f, -12f, 33f, "Shelter")] // inside the reactor hall too: the first area that holds it names it
    [InlineData("Station", 0f, -12f, 48f, "Reactor hall")]
    [InlineData("Station", 60f, 1f, -4f, "near Control room")]
    [InlineData("PlanetDunesa", 0f, 1f, 15f, "Outpost")]
    [InlineData("PlanetDunesa", -20f, 1f, -20f, "Basin")]
    [InlineData("DomeCity", 0f, 1f, 40f, "Plaza")]
    [InlineData("Astro", 0f, 8.5f, 30f, "Upper deck")]
    [InlineData("Nest", 0f, 1f, 25f, "Heart")]
    public void A_place_is_named_by_the_first_area_that_holds_it_else_the_nearest(string level, float x, float y, float z, string name)
    {
        SceneManager.LoadScene(level);
        _host.Frame();
        Assert.Equal(name, LevelArea.NameAt(new Vector3(x, y, z)));
    }

    [Fact]
    public void A_scene_without_areas_names_no_place()
    {
        SceneManager.LoadScene("Arena");
        _host.Frame();
        Assert.Equal("somewhere", LevelArea.NameAt(Vector3.Zero));
    }
}
