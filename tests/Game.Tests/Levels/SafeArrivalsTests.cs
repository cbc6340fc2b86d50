using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// A player gets ten seconds to look round wherever they arrive: no alien of a level strikes in the first ten
/// seconds of play after its start, nor in the ten seconds after an elevator or a lift ride ends, for a
/// player who stands still there, on the hardest difficulty. The scenes are built from the level files.
/// </summary>
public sealed class SafeArrivalsTests : IDisposable
{
    const float Grace = 10f;

    readonly HeadlessHost _host;

    public SafeArrivalsTests()
    {
        StaticSlots.ResetAll();
        _host = HeadlessHost.ForTests(frameSeconds: 1.0 / 60.0);
        GameContent.RegisterScenes();
        PanelLevels.CurrentDifficulty = RunChoices.Difficulty.Hard;
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticSlots.ResetAll();
    }

    [Theory]
    [InlineData("Station")]
    [InlineData("PlanetDunesa")]
    [InlineData("DomeCity")]
    [InlineData("Astro")]
    [InlineData("Nest")]
    public void No_alien_strikes_in_the_first_ten_seconds_of_a_level(string level)
    {
        SceneManager.LoadScene(level);
        _host.Frames(2);
        // The briefing comes up half a second in and holds the level: closed at once, as a hurried player does.
        Play(() => GamePause.IsPaused, 120);
        _host.Input.TapKey(Key.Enter);
        _host.Frame();
        Assert.False(GamePause.IsPaused);
        StandAndWatch($"the start of {level}");
    }

    [Theory]
    [InlineData("Station")]
    [InlineData("Astro")]
    public void No_alien_strikes_in_the_ten_seconds_after_a_ride_ends(string level)
    {
        AutoplayDirector.Create();
        SceneManager.LoadScene(level);
        _host.Frame();
        // The perfect bot plays the way to the ride; once the ride has begun nobody plays (nor shoots what waits
        // at the top), and the watch starts when the floor under the player has come to rest.
        var route = PlayFor(() => SceneObject.FindObjectOfType<AutoplayRoute>());
        int ride = route.steps.FindIndex(s => s is StandIn);
        Assert.True(ride >= 0, $"{level}'s route rides nothing");
        var bot = PlayFor(() => SceneObject.FindObjectOfType<AutoplayBot>());
        Play(() => bot.StepIndex == ride, 60 * 300);
        var body = RigidbodyFirstPersonController.Instance!.Transform;
        var player = PlayerController.Instance!;
        float startHeight = body.Position.Y;
        Play(() => MathF.Abs(body.Position.Y - startHeight) > 0.3f, 60 * 60);
        bot.Enabled = false;
        float health = player.health, last = body.Position.Y;
        int still = 0;
        Play(() =>
        {
            Assert.True(player.health >= health, $"struck during {level}'s ride by {Attacker()}");
            still = MathF.Abs(body.Position.Y - last) < 1e-3f ? still + 1 : 0;
            last = body.Position.Y;
            return still >= 30;
        }, 60 * 60);
        Assert.True(MathF.Abs(body.Position.Y - startHeight) > 3f, $"the ride went from {startHeight:0.0} to {body.Position.Y:0.0} only");
        StandAndWatch($"the end of {level}'s ride");
    }

    // Frames until the condition holds (no waiting between them: nothing here comes from another thread).
    void Play(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames && !done(); i++) _host.Frame();
        Assert.True(done(), $"the condition did not hold within {maxFrames} frames");
    }

    T PlayFor<T>(Func<T?> value) where T : class
    {
        T? found = null;
        Play(() => (found = value()) != null, 600);
        return found!;
    }

    void StandAndWatch(string where)
    {
        var player = PlayerController.Instance!;
        float health = player.health, until = Time.UnpausedTime + Grace;
        for (int frame = 0; Time.UnpausedTime < until; frame++)
        {
            Assert.True(frame < Grace * 60 * 2, $"the game stayed paused after {where}");
            _host.Frame();
            Assert.True(player.health >= health, $"struck {Grace - (until - Time.UnpausedTime):0.0} s after {where} by {Attacker()}");
        }
    }

    // The alien nearest the body: the one that struck.
    static string Attacker()
    {
        var body = RigidbodyFirstPersonController.Instance!.Transform.Position;
        var near = SceneObject.FindObjectsOfType<Alien>().OrderBy(a => System.Numerics.Vector3.Distance(a.Transform.Position, body)).FirstOrDefault();
        return near == null ? "nothing" : $"{near.Name} at {near.Transform.Position}";
    }
}
