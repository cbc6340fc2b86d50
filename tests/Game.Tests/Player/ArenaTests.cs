/*
 * Builds the arena scene in a headless host and checks its ground, ramps, decks and steep slope
 * with rays cast straight down, its crates by tag, and its lift by setting the player's body on
 * it. The test framework makes a new instance for each test, so the constructor loads a fresh
 * scene and Dispose closes the host. The tests find the player and the lift through static
 * lookups, so the scene has to be loaded and stepped once before they run.
 */
using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Player;

public sealed class ArenaTests : IDisposable
{
    readonly HeadlessHost _host;

    public ArenaTests()
    {
        // At 0.02 s a frame, the 50 frames of the first test are one second of settling.
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        Screen.SetSize(1920, 1080);
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static RigidbodyFirstPersonController Body => RigidbodyFirstPersonController.Instance!;

    [Fact]
    public void The_player_starts_standing_on_the_terrain_at_the_start_point()
    {
        Assert.Equal(ArenaScene.Name, SceneManager.ActiveSceneName);
        _host.Frames(50);
        Assert.True(Body.m_IsGrounded);
        // The body's position is its middle, 0.9 above its feet.
        var feet = Body.Transform.Position - new Vector3(0, 0.9f, 0);
        Assert.True(Vector3.Distance(feet, ArenaScene.SpawnPoint) < 0.3f, $"feet at {feet}");
        Assert.True(Physics.Raycast(Body.Transform.Position, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal(Tags.Terrain, hit.Collider!.SceneObject.Tag);
    }

    [Theory]
    [InlineData(-1, 30f)]
    [InlineData(+1, 45f)]
    public void The_ramps_climb_at_their_angles_onto_the_decks(int side, float degrees)
    {
        var foot = side < 0 ? ArenaScene.Ramp30Foot : ArenaScene.Ramp45Foot;
        float rise = side < 0 ? ArenaScene.WestDeckHeight : ArenaScene.EastDeckHeight;
        // At 45 degrees the run equals the rise; at 30 degrees it is about 1.73 times the rise.
        // The side gives the direction along X, so the west ramp runs towards negative X.
        float run = rise / MathF.Tan(degrees * Mathf.Deg2Rad);
        var middle = foot + new Vector3(side * run / 2f, 10f, 0);
        Assert.True(Physics.Raycast(middle, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(degrees, Mathf.Angle(hit.Normal, Vector3.UnitY), 1);
        Assert.Equal(rise / 2f, hit.Point.Y, 1);
        Assert.Equal(Tags.Terrain, hit.Collider!.SceneObject.Tag);
        // The top of the ramp meets the deck.
        var top = foot + new Vector3(side * (run + 0.5f), 10f, 0);
        // The ray falls 0.5 beyond the end of the run, so it meets the flat deck and not the
        // ramp's edge.
        Assert.True(Physics.Raycast(top, -Vector3.UnitY, out var deck, 20f));
        Assert.Equal(rise, deck.Point.Y, 2);
    }

    [Fact]
    public void The_steep_slope_is_too_steep_to_push_up()
    {
        var probe = new Vector3(0, 10f, -20f);
        Assert.True(Physics.Raycast(probe, -Vector3.UnitY, out var hit, 20f));
        Assert.Equal(60f, Mathf.Angle(hit.Normal, Vector3.UnitY), 1);
        // The slope's normal is handed straight to the controller, so the multiplier can be asked
        // for 60 degrees without standing the body there.
        Body.m_GroundContactNormal = hit.Normal;
        Assert.True(Body.SlopeMultiplier() < 0.3f);
    }

    [Fact]
    public void Crates_to_aim_at_are_tagged_interactable()
    {
        var crates = new List<SceneObject>();
        foreach (var t in SceneObject.FindObjectsOfType<BoxCollider>())
            if (t.SceneObject.Tag == Tags.Interactable) crates.Add(t.SceneObject);
        Assert.True(crates.Count >= 4, $"{crates.Count} crates");
    }

    [Fact]
    public void The_lift_carries_the_player_up_to_the_balcony_as_the_active_elevator_and_comes_back()
    {
        var lift = SceneObject.FindObjectOfType<ArenaLift>()!;
        SceneObject.Destroy(SceneObject.Find("Aliens")!); // nobody to push the rider off
        // The feet start 0.17 above LiftBottom, since the middle is put 1.07 up and the feet are
        // 0.9 below it.
        Body.Transform.Position = ArenaScene.LiftBottom + new Vector3(0, 0.15f + 0.92f, 0);
        Body.GetComponent<RigidBody>()!.Velocity = Vector3.Zero;
        _host.Frames(20);
        Assert.Same(lift.SceneObject, Body.ActiveElevator);

        // The bound of 400 frames, 8 seconds, lets a lift that stalls fail at the next assert
        // instead of looping for ever.
        for (int i = 0; i < 400 && lift.Height < lift.travel; i++) _host.Frame();
        Assert.Equal(lift.travel, lift.Height, 3);
        _host.Frames(25);
        float feet = Body.Transform.Position.Y - 0.9f;
        Assert.Equal(ArenaScene.BalconyHeight, feet, 0.2f);
        Assert.True(Body.m_IsGrounded);

        // Stepping off onto the balcony ends the ride.
        Body.Transform.Position = new Vector3(0, ArenaScene.BalconyHeight + 0.95f, 25f);
        _host.Frames(10);
        Assert.Null(Body.ActiveElevator);

        // The lift goes back down by itself.
        for (int i = 0; i < 600 && lift.Height > 0; i++) _host.Frame();
        Assert.Equal(0f, lift.Height);
    }
}
