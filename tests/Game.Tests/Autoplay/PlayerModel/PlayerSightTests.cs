using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay.PlayerModel;

namespace Nestbreaker.Game.Tests.Autoplay.PlayerModel;

/// <summary>What the player's camera shows: on the screen and not hidden by the level, within range and fog.</summary>
public sealed class PlayerSightTests : IDisposable
{
    readonly ModelRange _range = new();
    readonly PlayerSight _sight = new();

    public void Dispose()
    {
        RenderSettings.Fog = false;
        _range.Dispose();
    }

    bool Sees(Game.Aliens.Alien alien, out Vector3 point)
    {
        _range.Host.Frames(2);
        Assert.True(_sight.Begin(_range.Camera, 40f));
        return _sight.Sees(alien.SceneObject, out point);
    }

    [Theory]
    [InlineData(0f, 8f, true)] // straight ahead
    [InlineData(3f, 8f, true)] // to one side, on the screen
    [InlineData(0f, -8f, false)] // behind the player
    [InlineData(12f, 3f, false)] // far off to the side, out of the view
    [InlineData(0f, 45f, false)] // beyond the sight range
    public void An_alien_counts_as_seen_only_on_the_screen_and_within_range(float x, float z, bool seen)
    {
        var crawler = _range.Crawler(new Vector3(x, 0f, z), still: true);
        Assert.Equal(seen, Sees(crawler, out _));
    }

    [Fact]
    public void A_wall_between_hides_it_and_a_wall_that_hides_only_its_middle_leaves_the_rest_seen()
    {
        var crawler = _range.Crawler(new Vector3(0f, 0f, 8f), still: true);
        var wall = _range.Wall(new Vector3(0f, 1.5f, 4f), new Vector3(4f, 3f, 0.3f));
        Assert.False(Sees(crawler, out _));

        // A thin post hides the middle of the body and its left side, not its right: the eye goes to what shows.
        SceneObject.Destroy(wall);
        _range.Wall(new Vector3(-0.05f, 1.5f, 4f), new Vector3(0.2f, 3f, 0.3f));
        Assert.True(Sees(crawler, out var point));
        Assert.True(point.X > 0.1f, $"looked at {point}");
    }

    [Fact]
    public void Fog_ends_the_sight_where_it_ends_the_view()
    {
        var crawler = _range.Crawler(new Vector3(0f, 0f, 12f), still: true);
        Assert.True(Sees(crawler, out _));
        RenderSettings.Fog = true;
        RenderSettings.FogEnd = 10f;
        Assert.False(Sees(crawler, out _));
    }
}
