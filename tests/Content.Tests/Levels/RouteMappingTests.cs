/*
 * Checks what a level file turns into for the bot and for drawing. The first test builds a level
 * from text and compares its route, step by step, with the bot's step types. The second leaves the
 * loader out and makes a door by hand, to follow WaitUntilOpen.IsOpen through shut, opening and
 * open. The third loads the whole station scene and looks at what MeshCombine did with its
 * geometry.
 */
using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Tests;
using Nestbreaker.Game.Tools;

namespace Nestbreaker.Content.Tests.Levels;

/// <summary>A level file's route steps become the bot's steps; a level merges its static geometry at start.</summary>
public sealed class RouteMappingTests : IDisposable
{
    readonly HeadlessHost _host;

    public RouteMappingTests()
    {
        _host = HeadlessHost.ForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    [Fact]
    public void Every_kind_of_file_step_becomes_the_bot_step_with_its_point_target_or_seconds()
    {
        // The order of the route is the order of the indexes checked below. Walk appears in its
        // short form and with a radius, and both "Doors:" and "jump:" have no value, which the
        // loader must accept.
        const string level =
            "player: { at: [0, 0, 0] }\n" +
            "objects:\n" +
            "  - { id: door, at: [0, 2, 9], open: { move: [-4, 0, 0], seconds: 1 }, sound: { clip: door-open }, behaviours: { Doors: } }\n" +
            "  - { id: volume, at: [0, 1, 12], trigger: [2, 2, 2] }\n" +
            "  - { id: target, at: [0, 1, 20], collider: [1, 1, 1] }\n" +
            "aliens:\n" +
            "  - { id: guard, name: Guard, kind: crawler, at: [4, 0, 4] }\n" +
            "route:\n" +
            "  - walk: [1, 2, 3]\n" +
            "  - walk: { to: [1, 2, 4], radius: 0.3 }\n" +
            "  - lookAt: [1, 2, 3]\n" +
            "  - waitOpen: door\n" +
            "  - stand: volume\n" +
            "  - wait: 2.5\n" +
            "  - fireAt: target\n" +
            "  - clear: [guard]\n" +
            "  - jump:\n";
        var build = LevelLoader.BuildText(level, "levels/Test.yaml");
        var route = build.Route;
        var p = new Vector3(1, 2, 3);
        // Looks up by name, not by file id. The door, volume and target have no name and go by
        // their id, but the alien has both: the route says "guard" and the object is found as
        // "Guard".
        SceneObject Obj(string name) => SceneObject.Find(name)!;

        Assert.Same(build.Root.Transform, route.Transform.Parent);
        Assert.Equal(9, route.steps.Count);
        Assert.Equal(p, Assert.IsType<WalkTo>(route.steps[0]).point);
        var closer = Assert.IsType<WalkTo>(route.steps[1]);
        Assert.Equal((new Vector3(1, 2, 4), 0.3f), (closer.point, closer.radius));
        Assert.Equal(p, Assert.IsType<LookAt>(route.steps[2]).point);
        Assert.Same(Obj("door"), Assert.IsType<WaitUntilOpen>(route.steps[3]).door);
        Assert.Same(Obj("volume"), Assert.IsType<StandIn>(route.steps[4]).volume);
        Assert.Equal(2.5f, Assert.IsType<Wait>(route.steps[5]).seconds);
        Assert.Same(Obj("target"), Assert.IsType<HoldFireAt>(route.steps[6]).target);
        Assert.Same(Obj("Guard"), Assert.Single(Assert.IsType<ClearAliens>(route.steps[7]).aliens));
        Assert.IsType<Jump>(route.steps[8]);
    }

    [Fact]
    public void A_level_door_counts_as_open_once_it_has_opened_and_its_animation_has_played_through()
    {
        var door = new SceneObject("Door");
        var doors = door.AddComponent<Doors>();
        // Set before the first frame and kept below the 0.2 s the test later gives the door to
        // notice the body.
        doors.updateTime = 0.1f;
        var open = new AnimationClip("open") { Length = 0.5f };
        var controller = new AnimatorController("door");
        controller.AddState("Closed", null);
        // The state takes its name from the constant in Doors, so the door and this controller
        // cannot drift apart.
        controller.AddState(Doors.OpenState, open);
        door.AddComponent<Animator>().Controller = controller;
        var body = new SceneObject("Body");
        body.AddComponent<Nestbreaker.Game.Player.RigidbodyFirstPersonController>();
        body.Transform.Position = new Vector3(0, 0, 10); // too far: the door stays shut
        _host.Frames(2);
        _host.Seconds(0.5);
        Assert.False(WaitUntilOpen.IsOpen(door));

        body.Transform.Position = new Vector3(0, 0, 1);
        // Long enough for the door to open but shorter than its 0.5 s clip, so IsOpened is already
        // true while IsOpen is not. The further 0.6 s outlasts the whole clip, whenever in the 0.2
        // s it began.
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
        // More pieces than merged meshes means at least one mesh joins several pieces; equal
        // counts would mean that nothing was gained.
        Assert.True(comb.Pieces.Count > comb.Merged.Count);
        // The pieces must be off and the merged meshes on, or the same geometry would be drawn
        // twice or not at all.
        Assert.All(comb.Pieces, r => Assert.False(r.IsActiveAndEnabled));
        Assert.All(comb.Merged, r => Assert.True(r.IsActiveAndEnabled));
        // One merged mesh for each material (and layer) in use.
        Assert.Equal(comb.Merged.Count, comb.Merged.Select(r => (r.Material, r.SceneObject.Layer)).Distinct().Count());
        // What moves is drawn on its own.
        foreach (var moving in new Behaviour[] { SceneObject.FindObjectOfType<Map1ElevatorDoors>()!, SceneObject.FindObjectOfType<Map1ElevatorTrigger>()! })
            Assert.DoesNotContain(comb.Pieces, r => r.Transform.IsChildOf(moving.Transform) || moving.Transform.IsChildOf(r.Transform));
    }
}
