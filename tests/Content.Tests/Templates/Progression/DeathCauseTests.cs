/*
 * Drives the spawned player to a failed mission, by an alien's blows or by a drop beside the
 * floor, and compares the cause text on the panel with the expected sentence. A last test checks
 * that standing still on the floor costs no health. The constructor builds a fresh host and floor
 * for each test but leaves spawning to the test, since the position differs. Waiting is done with
 * a condition and a frame limit, so the tests do not depend on the exact frame of death.
 */
using System.Numerics;
using Nestbreaker.Content.Templates;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Templates.Progression;

/// <summary>
/// The real player brought down in different ways: the mission-failed panel says what did it, on its own
/// line, by the kind of alien that struck last or the fall.
/// </summary>
public sealed class DeathCauseTests : IDisposable
{
    readonly HeadlessHost _host;

    public DeathCauseTests()
    {
        // At 0.02 seconds a frame, the limits of 200 and 400 frames below stand for 4 and 8
        // seconds.
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        Screen.SetSize(1920, 1080);
        var floor = new SceneObject("Floor") { Tag = Tags.Terrain };
        // A box one unit high centred at -0.5 has its top at 0 and its underside at -1, the height
        // the fall test counts from.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static GameUIManager Ui => GameUIManager.Instance!;

    [Theory]
    [InlineData("crawler", "Killed by a crawler.")]
    [InlineData("brute", "Killed by a brute.")]
    public void The_alien_kind_that_struck_is_named_on_the_failed_panel(string kind, string said)
    {
        PlayerTemplate.Spawn(Vector3.Zero, 0f);
        _host.Frames(5);
        var templates = AlienTemplates.Shared;
        // Any kind other than "crawler" picks the brute, so a new data row needs its own branch
        // here.
        var o = SceneObject.Instantiate(kind == "crawler" ? templates.Crawler : templates.Brute);
        o.Transform.Position = new Vector3(0f, 0f, 0.9f);
        // Health is cut to 5 so that the alien's blows can end the mission within the frame limit.
        PlayerController.Instance!.health = 5f;
        var alien = o.GetComponent<Alien>()!;
        _host.Frame();
        alien.SpottedFirstTime = true;
        Frames.Until(_host, () => Ui.panelMissionFailed!.ActiveSelf, 200);

        Assert.Equal(said, Ui.DeathCauseShown);
        Assert.Equal(said, Ui.missionFailedCauseText!.TextValue);
        Assert.True(Ui.missionFailedCauseText.SceneObject.ActiveInHierarchy);
        Assert.Equal(said, PlayerController.Instance.LastHit.Cause);
    }

    /// <summary>
    /// The floor reaches only to x = 20, half its width of 40, so a spawn at x = 30 has nothing to
    /// land on.
    /// </summary>
    [Fact]
    public void Falling_off_the_level_ends_it_as_a_fall()
    {
        // Beside the floor, with nothing under the feet.
        PlayerTemplate.Spawn(new Vector3(30f, 0f, 0f), 0f);
        var guard = RigidbodyFirstPersonController.Instance!.GetComponent<FallGuard>()!;
        _host.Frames(5);
        Assert.Equal(-1f - guard.depth, guard.FallHeight, 3); // the floor's underside, less the depth
        Assert.False(Ui.panelMissionFailed!.ActiveSelf);

        Frames.Until(_host, () => Ui.panelMissionFailed.ActiveSelf, 400);

        // The one unit of slack allows for the body's height at the moment of failure, while still
        // ruling out a mission that ends near the spawn height.
        Assert.True(RigidbodyFirstPersonController.Instance.Transform.Position.Y < guard.FallHeight + 1f);
        Assert.Equal(DeathCause.Fall, Ui.missionFailedCauseText!.TextValue);
        Assert.Equal(0f, PlayerController.Instance!.health);
    }

    [Fact]
    public void A_player_on_the_floor_never_falls()
    {
        PlayerTemplate.Spawn(Vector3.Zero, 0f);
        _host.Seconds(3);
        Assert.False(Ui.panelMissionFailed!.ActiveSelf);
        Assert.Equal(100f, PlayerController.Instance!.health);
    }
}
