/*
 * Follows the physics system's count of worlds made and its count of broad phase shapes across
 * scene loads. The constructor registers a level with a floor and a body, and a scene with nothing
 * in it; each test loads the level, then the empty scene, and compares the count with the one read
 * just before. A load is followed by a host frame or more before anything is checked.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Tests.Physics;

/// <summary>When a scene goes and nothing is left in the simulation, physics starts again from an empty world, so the tables a level grew go with it.</summary>
public sealed class WorldRenewalTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests(frameSeconds: 0.02);
    readonly PhysicsSystem _physics;

    public WorldRenewalTests()
    {
        _physics = _host.GetSystem<PhysicsSystem>()!;
        SceneManager.Register("Level", () =>
        {
            PhysicsScene.Floor();
            PhysicsScene.Player(new Vector3(0f, 3f, 0f));
        });
        SceneManager.Register("Empty", () => { });
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_level_left_for_an_empty_scene_leaves_a_fresh_world_and_the_next_level_plays_in_it()
    {
        SceneManager.LoadScene("Level");
        _host.Seconds(1);
        int made = _physics.WorldsMade;
        Assert.True(_physics.BroadPhaseShapeCount > 0);
        // Changed from its earlier value while the first world is in use, so that finding it after
        // the renewal shows it was carried into the new one.
        Engine.Physics.Gravity = new Vector3(0f, -5f, 0f);

        SceneManager.LoadScene("Empty");
        _host.Frame();
        Assert.Equal(made + 1, _physics.WorldsMade);
        Assert.Equal(0, _physics.BroadPhaseShapeCount);
        Assert.Equal(new Vector3(0f, -5f, 0f), Engine.Physics.Gravity); // the settings carry over

        SceneManager.LoadScene("Level");
        // At gravity 5 the fall from 3 to 1 takes about 0.9 seconds, so two seconds leave time to
        // settle.
        _host.Seconds(2);
        var body = SceneObject.Find("Player")!.GetComponent<RigidBody>()!;
        Assert.InRange(body.Transform.Position.Y, 0.95f, 1.05f); // lands on the floor of the new world
        Assert.True(Engine.Physics.Raycast(new Vector3(3f, 5f, 0f), -Vector3.UnitY, out _, 10f));
    }

    /// <summary>
    /// The counterpart of the test above: one collider that outlives the load is enough to stop the
    /// renewal, and rays must go on finding it.
    /// </summary>
    [Fact]
    public void A_collider_kept_across_loads_keeps_the_world_it_is_in()
    {
        SceneManager.LoadScene("Level");
        _host.Frame();
        var kept = new SceneObject("Kept");
        kept.AddComponent<BoxCollider>();
        SceneObject.DontDestroyOnLoad(kept);
        int made = _physics.WorldsMade;
        SceneManager.LoadScene("Empty");
        _host.Frame();
        Assert.Equal(made, _physics.WorldsMade);
        Assert.True(Engine.Physics.Raycast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(kept, hit.Collider!.SceneObject);
    }
}
