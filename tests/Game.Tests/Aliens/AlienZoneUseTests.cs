using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Tests.Aliens;

/// <summary>How a chasing alien uses the navigation zones: entry points, chains, speed, dropping the chain.</summary>
public sealed class AlienZoneUseTests
{
    const float Step = 3f * 0.02f; // moveSpeed × one physics step

    static AlienZone Zone(Vector3 center, Vector3 size, params AlienZonePoint[] points)
    {
        var o = new SceneObject("Zone");
        o.Transform.Position = center;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var zone = o.AddComponent<AlienZone>();
        zone.zone = box;
        zone.points = points;
        return zone;
    }

    static AlienZonePoint Point(Vector3 at, AlienZonePoint? next = null)
    {
        var o = new SceneObject("Point");
        o.Transform.Position = at;
        var p = o.AddComponent<AlienZonePoint>();
        p.nextPoint = next;
        return p;
    }

    static float Moved(AlienScene scene, Alien alien)
    {
        var before = alien.Transform.Position;
        scene.Step();
        var after = alien.Transform.Position;
        return new Vector2(after.X - before.X, after.Z - before.Z).Length();
    }

    [Fact]
    public void With_the_player_in_another_zone_the_alien_walks_the_chain_at_double_speed_then_heads_for_the_player()
    {
        // The player stands in a room to the east; the alien west of it, outside.
        using var scene = new AlienScene(new Vector3(10f, 1f, 0f));
        var last = Point(new Vector3(2f, 1f, 3f));
        var entry = Point(new Vector3(0f, 1f, 3f), last);
        Zone(new Vector3(10f, 1f, 0f), new Vector3(6f, 4f, 6f), entry);
        var alien = scene.AddAlien(new Vector3(0f, 1f, 0f));

        scene.Step();
        Assert.Same(entry, alien.CurrentPoint);
        Assert.Equal(2 * Step, Moved(scene, alien), 3);
        Assert.True(Vector3.Dot(alien.Transform.Forward, Vector3.UnitZ) > 0.99f); // towards the entry point, not the player

        for (int i = 0; i < 100 && alien.CurrentPoint == entry; i++) scene.Step();
        Assert.Same(last, alien.CurrentPoint);
        Assert.True(Vector3.Distance(alien.Transform.Position, entry.Transform.Position) < 1f);

        float moved = 0f;
        for (int i = 0; i < 100 && alien.CurrentPoint != null; i++) moved = Moved(scene, alien);
        Assert.Null(alien.CurrentPoint); // the chain ended: this step went for the player at its own speed
        Assert.Equal(Step, moved, 3);
        Assert.True(Vector3.Distance(alien.Transform.Position, last.Transform.Position) < 1f);

        // The chain ended outside the zone, so the zone hands out its entry point again.
        scene.Step();
        Assert.Same(entry, alien.CurrentPoint);
    }

    [Fact]
    public void The_alien_drops_its_chain_once_it_shares_a_zone_with_the_player()
    {
        using var scene = new AlienScene(new Vector3(10f, 1f, 0f));
        var far = Point(new Vector3(-20f, 1f, 0f));
        Zone(new Vector3(10f, 1f, 0f), new Vector3(6f, 4f, 6f), far);
        var alien = scene.AddAlien(new Vector3(0f, 1f, 0f));
        scene.Step();
        Assert.Same(far, alien.CurrentPoint);

        // A second zone that holds both the alien and the player.
        Zone(new Vector3(5f, 1f, 0f), new Vector3(14f, 4f, 4f), far);
        float x = alien.Transform.Position.X;
        Assert.Equal(Step, Moved(scene, alien), 3); // dropped in this step: straight for the player at its own speed
        Assert.Null(alien.CurrentPoint);
        Assert.True(alien.Transform.Position.X > x);
    }

    [Fact]
    public void With_the_player_in_no_zone_the_alien_never_takes_a_point()
    {
        using var scene = new AlienScene(new Vector3(10f, 1f, 0f));
        Zone(new Vector3(-10f, 1f, 0f), new Vector3(6f, 4f, 6f), Point(new Vector3(-7f, 1f, 0f)));
        var alien = scene.AddAlien(new Vector3(0f, 1f, 0f));
        for (int i = 0; i < 30; i++)
        {
            scene.Step();
            Assert.Null(alien.CurrentPoint);
        }
        Assert.Equal(30 * Step, alien.Transform.Position.X, 3); // straight at the player, at its own speed
        Assert.Equal(0f, alien.Transform.Position.Z, 4);
    }

    [Fact]
    public void A_destroyed_point_counts_as_absent()
    {
        using var scene = new AlienScene(new Vector3(10f, 1f, 0f));
        var entry = Point(new Vector3(0f, 1f, 3f));
        Zone(new Vector3(10f, 1f, 0f), new Vector3(6f, 4f, 6f), entry);
        var alien = scene.AddAlien(new Vector3(0f, 1f, 0f));
        scene.Step();
        Assert.Same(entry, alien.CurrentPoint);
        SceneObject.Destroy(entry.SceneObject);
        scene.Step();
        Assert.Null(alien.CurrentPoint);
    }
}
