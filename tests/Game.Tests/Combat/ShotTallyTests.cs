using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;
using Mode = Nestbreaker.Game.Progression.RunChoices.ControlMode;

namespace Nestbreaker.Game.Tests.Combat;

/// <summary>
/// The gun's own count of shots fired and shots that struck something that takes damage, and the
/// tally autoplay reads from the player.
/// </summary>
public sealed class ShotTallyTests
{
    /// <summary>
    /// Fires one shot per letter of <paramref name="shots"/> and lets each resolve: A an alien, E an
    /// alien that is gone before the shot lands, P a shootable prop, W a wall, S the open sky.
    /// </summary>
    [Theory]
    [InlineData("A", 1, 1)]
    [InlineData("P", 1, 1)]
    [InlineData("W", 1, 0)]
    [InlineData("S", 1, 0)]
    [InlineData("E", 1, 0)]
    [InlineData("AAWSPAE", 7, 4)]
    [InlineData("WWWWWA", 6, 1)]
    public void Every_shot_counts_as_fired_and_only_those_on_an_alien_or_a_shootable_prop_as_hits(string shots, int fired, int hits)
    {
        using var range = new ShootingRange(Mode.Advanced);
        foreach (char shot in shots)
        {
            SceneObject? target = shot == 'S' ? null : range.Target("Target " + shot, 8f, shot is 'A' or 'E' ? Tags.Alien : "Untagged");
            if (shot is 'A' or 'E') target!.AddComponent<RecordingAlien>().Enabled = false;
            if (shot == 'P') target!.AddComponent<RecordingProp>();
            range.Step(2);
            Assert.Same(target, range.Shooting.HoveredObject);
            range.Shooting.DoShoot();
            if (shot == 'E') SceneObject.Destroy(target!);
            range.Host.Seconds(0.1);
            if (target.IsAlive()) SceneObject.Destroy(target!);
            range.Host.Frame();
        }

        Assert.Equal(fired, range.Shooting.ShotsFired);
        Assert.Equal(fired, range.Shots); // the ammunition spent agrees
        Assert.Equal(hits, range.Shooting.Hits);
    }

    [Fact]
    public void A_pull_of_the_trigger_with_no_ammunition_left_fires_nothing_and_counts_nothing()
    {
        using var range = new ShootingRange(Mode.Advanced);
        range.Target("Wall", 8f);
        range.Step(2);
        range.Player.ammoPacks = 0f;
        range.Player.currentAmmo = range.Gun.spends; // exactly one shot left
        range.Shooting.DoShoot();
        range.Shooting.DoShoot();
        range.Shooting.DoShoot();
        range.Host.Seconds(0.1);
        Assert.Equal(1, range.Shooting.ShotsFired);
        Assert.Equal(0, range.Shooting.Hits);
    }

    [Fact]
    public void In_the_simple_mode_the_shots_that_fire_by_themselves_at_an_alien_count_too()
    {
        using var range = new ShootingRange(Mode.Simple, fireRate: 0.1f);
        var target = range.Target("Alien", 8f, Tags.Alien);
        var alien = target.AddComponent<RecordingAlien>();
        alien.Enabled = false;
        range.Host.Seconds(1.0);
        Assert.InRange(range.Shooting.ShotsFired, 8, 11); // one shot each 0.1 s
        // Every fired shot but those still in flight has landed on the alien.
        Assert.Equal(alien.Hits.Count, range.Shooting.Hits);
        Assert.InRange(range.Shooting.ShotsFired - range.Shooting.Hits, 0, 1);
    }

    [Theory]
    [InlineData(100f, 100f)]
    [InlineData(37.5f, 37.5f)]
    [InlineData(-15f, 0f)]
    public void The_tally_reads_the_player_s_health_and_the_gun_s_counts(float health, float shown)
    {
        using var range = new ShootingRange(Mode.Advanced);
        var target = range.Target("Alien", 8f, Tags.Alien);
        target.AddComponent<RecordingAlien>().Enabled = false;
        range.Step(2);
        range.Shooting.DoShoot();
        range.Host.Seconds(0.1);
        SceneObject.Destroy(target);
        range.Host.Frame();
        range.Shooting.DoShoot();
        range.Host.Seconds(0.1);
        range.Player.health = health;

        var tally = AutoplayTally.Read();

        Assert.Equal(new AutoplayTally(2, 1, shown), tally);
        Assert.Equal(0.5f, tally.Accuracy);
    }

    [Fact]
    public void With_no_player_the_tally_is_empty_and_its_accuracy_zero()
    {
        using var host = HeadlessHost.ForTests();
        Assert.False(PlayerController.Instance.IsAlive());
        Assert.Equal(default, AutoplayTally.Read());
        Assert.Equal(0f, AutoplayTally.Read().Accuracy);
    }
}
