using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The elevator hall's guards of the Station, built from its level file, coming for a player who
/// stands in the hall: the settings panel freezes them every time it opens and each walks at its own
/// pace again every time it closes; each of their hits flashes the screen red.
/// </summary>
public sealed class StationPauseAndHitTests : IDisposable
{
    static readonly Vector3 InTheHall = new(0f, 0.9f, 17f);
    readonly RealLevel _level = new("Station");

    public void Dispose() => _level.Dispose();

    static Animator AnimatorOf(Alien alien) => alien.model!.SceneObject.GetComponent<Animator>()!;

    static List<Alien> Guards() =>
        SceneObject.FindObjectsOfType<Alien>().Where(a => a is not AlienEgg && Vector3.Distance(a.Transform.Position, InTheHall) < 12f).ToList();

    [Fact]
    public void Each_pause_freezes_the_guards_and_each_resume_gives_every_guard_its_own_pace_again()
    {
        _level.CloseMissionPanel();
        var guards = Guards();
        Assert.Equal(3, guards.Count);
        var pace = guards.ToDictionary(g => g, g => AnimatorOf(g).Speed);
        Assert.Equal(3, pace.Values.Distinct().Count()); // neighbours do not step in time
        _level.PutPlayerAt(InTheHall);
        RealLevel.Player.health = 1000f; // the test watches them come, not the player fall
        RealLevel.Player.currentAmmo = 0f; // nor the gun bring them down: the elevator brute stands in its line of fire
        RealLevel.Player.ammoPacks = 0f;
        var settings = PanelSettings.Instance!;

        for (int pause = 1; pause <= 2; pause++)
        {
            _level.Seconds(1.5);
            Assert.All(guards, g => Assert.True(g.SpottedFirstTime, $"{g.SceneObject.Name} comes for the player before pause {pause}"));

            settings.buttonShowSettings!.Press();
            _level.Host.Frame();
            var where = guards.ToDictionary(g => g, g => g.Transform.Position);
            var when = guards.ToDictionary(g => g, g => AnimatorOf(g).StateTime);
            float health = RealLevel.Player.health;
            _level.Seconds(2);
            foreach (var g in guards)
            {
                Assert.Equal(where[g], g.Transform.Position);
                Assert.Equal(when[g], AnimatorOf(g).StateTime);
            }
            Assert.Equal(health, RealLevel.Player.health);

            settings.buttonCloseSettings![0].Press();
            for (int frame = 0; frame < 30; frame++)
            {
                _level.Host.Frame();
                foreach (var g in guards) Assert.Equal(pace[g], AnimatorOf(g).Speed);
            }
            Assert.Contains(guards, g => g.Transform.Position != where[g]); // they walk on
            Assert.All(guards, g => Assert.NotEqual(when[g], AnimatorOf(g).StateTime));
        }
    }

    [Fact]
    public void Every_hit_of_a_guard_flashes_the_screen_red()
    {
        _level.CloseMissionPanel();
        var overlay = RealLevel.Player.damageAnimator!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(0f, overlay.Color.A);
        _level.PutPlayerAt(InTheHall);
        RealLevel.Player.health = 1000f;

        // Each hit, and the brightest the red overlay gets in the half second after it.
        var flashes = new List<float>();
        float health = RealLevel.Player.health;
        for (int frame = 0; frame < 60 * 20 && flashes.Count < 4; frame++)
        {
            _level.Host.Frame();
            if (RealLevel.Player.health >= health) continue;
            health = RealLevel.Player.health;
            float brightest = overlay.Color.A;
            for (int after = 0; after < 30; after++)
            {
                _level.Host.Frame();
                brightest = MathF.Max(brightest, overlay.Color.A);
            }
            flashes.Add(brightest);
            health = RealLevel.Player.health; // hits inside that half second count with this one
        }
        Assert.True(flashes.Count >= 4, $"the guards hit {flashes.Count} times in twenty seconds");
        Assert.All(flashes, a => Assert.True(a > 0.5f, $"a hit flashed the overlay only to {a:0.00}: [{string.Join(", ", flashes.Select(f => f.ToString("0.00")))}]"));
    }
}
