/*
 * Checks how a level's description reaches the autoplay bot and the scene. The first test gives
 * hand-made file steps to RouteMapping.Place and reads back the route it hangs under the level
 * root; the second drives a door by moving a player body near it; the third loads the Station and
 * inspects its merged meshes. Each test gets its own HeadlessHost, with the game's statics reset
 * before the host is made and again after it is disposed.
 */
using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Tools;

namespace Nestbreaker.Game.Tests.Autoplay;

/// <summary>A level file's route steps become the bot's steps; a level merges its static geometry at start.</summary>
public sealed class RouteMappingTests : IDisposable
{
    readonly HeadlessHost _host;

    public RouteMappingTests()
    {
        // xUnit makes a new instance for each test, but static state outlives it; without this a
        // test could see what an earlier one left.
        GameStatics.Reset();
        _host = HeadlessHost.ForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    [Fact]
    public void Every_kind_of_file_step_becomes_the_bot_step_with_its_point_target_or_seconds()
    {
        var p = new Vector3(1, 2, 3);
        var door = new SceneObject("Door");
        var volume = new SceneObject("Volume");
        var target = new SceneObject("Target");
        // Each step fills only the field its kind uses: a point, an object or 2.5 seconds. The
        // last argument, 1 to 6, plays no part in the checks.
        var steps = new[]
        {
            new LevelRouteStep(LevelRouteKind.Walk, p, null, 0f, 1),
            new LevelRouteStep(LevelRouteKind.LookAt, p, null, 0f, 2),
            new LevelRouteStep(LevelRouteKind.WaitOpen, default, door, 0f, 3),
            new LevelRouteStep(LevelRouteKind.Stand, default, volume, 0f, 4),
            new LevelRouteStep(LevelRouteKind.Wait, default, null, 2.5f, 5),
            new LevelRouteStep(LevelRouteKind.FireAt, default, target, 0f, 6),
        };
        var root = new SceneObject("Level");

        var route = RouteMapping.Place(steps, root);

        Assert.Same(root.Transform, route.Transform.Parent);
        // The count, with the indexed checks below, pins the order and rules out a dropped or an
        // extra step.
        Assert.Equal(steps.Length, route.steps.Count);
        Assert.Equal(p, Assert.IsType<WalkTo>(route.steps[0]).point);
        Assert.Equal(p, Assert.IsType<LookAt>(route.steps[1]).point);
        Assert.Same(door, Assert.IsType<WaitUntilOpen>(route.steps[2]).door);
        Assert.Same(volume, Assert.IsType<StandIn>(route.steps[3]).volume);
        Assert.Equal(2.5f, Assert.IsType<Wait>(route.steps[4]).seconds);
        Assert.Same(target, Assert.IsType<HoldFireAt>(route.steps[5]).target);
    }

    [Fact]
    public void A_level_door_counts_as_open_once_it_has_opened_and_its_animation_has_played_through()
    {
        var door = new SceneObject("Door");
        var doors = door.AddComponent<Doors>();
        doors.updateTime = 0.1f;
        // The clip's length separates the two states under test: IsOpened turns true first, IsOpen
        // only once the clip has run.
        var open = new AnimationClip("open") { Length = 0.5f };
        var controller = new AnimatorController("door");
        controller.AddState("Closed", null);
        controller.AddState(Doors.OpenState, open);
        door.AddComponent<Animator>().Controller = controller;
        var body = new SceneObject("Body");
        body.AddComponent<Nestbreaker.Game.Player.RigidbodyFirstPersonController>();
        body.Transform.Position = new Vector3(0, 0, 10); // too far: the door stays shut
        _host.Frames(2);
        _host.Seconds(0.5);
        Assert.False(WaitUntilOpen.IsOpen(door));

        body.Transform.Position = new Vector3(0, 0, 1);
        // Long enough for the 0.1 s update to notice the body, too short for the clip: at most 0.2
        // s of its 0.5 s can have played. The 0.6 s further on outlast it.
        _host.Seconds(0.2);
        Assert.True(doors.IsOpened);
        Assert.False(WaitUntilOpen.IsOpen(door)); // opening, not yet open
        _host.Seconds(0.6);
        Assert.True(WaitUntilOpen.IsOpen(door));
    }

    [Fact]
    public void The_station_merges_its_static_geometry_at_start_and_keeps_doors_and_the_elevator_apart()
    {
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Station");
        _host.Frames(2);

        var comb = Assert.Single(SceneObject.FindObjectsOfType<MeshCombine>());
        Assert.Equal("Geometry", comb.SceneObject.Name);
        Assert.NotEmpty(comb.Merged);
        // Strictly more pieces than meshes, so at least one mesh took in several pieces.
        Assert.True(comb.Pieces.Count > comb.Merged.Count);
        // The source renderers must be off while the merged ones are on, or the same geometry
        // would be drawn twice.
        Assert.All(comb.Pieces, r => Assert.False(r.IsActiveAndEnabled));
        Assert.All(comb.Merged, r => Assert.True(r.IsActiveAndEnabled));
        // One merged mesh for each material (and layer) in use.
        Assert.Equal(comb.Merged.Count, comb.Merged.Select(r => (r.Material, r.SceneObject.Layer)).Distinct().Count());
        // What moves is drawn on its own.
        foreach (var moving in new Behaviour[] { SceneObject.FindObjectOfType<Map1ElevatorDoors>()!, SceneObject.FindObjectOfType<Map1ElevatorTrigger>()! })
            Assert.DoesNotContain(comb.Pieces, r => r.Transform.IsChildOf(moving.Transform) || moving.Transform.IsChildOf(r.Transform));
    }
}
