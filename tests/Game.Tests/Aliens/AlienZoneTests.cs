using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Aliens;

public sealed class AlienZoneTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly RigidbodyFirstPersonController _player;

    public AlienZoneTests()
    {
        _host = HeadlessHost.ForTests();
        _player = new SceneObject("Player").AddComponent<RigidbodyFirstPersonController>();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>A zone: a box trigger volume at <paramref name="center"/> with entry points at the given world positions.</summary>
    static AlienZone Zone(string name, Vector3 center, Vector3 size, params Vector3[] points)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = center;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        var zone = obj.AddComponent<AlienZone>();
        zone.zone = box;
        zone.points = points.Select((p, i) => Point($"{name}.P{i}", p)).ToArray();
        return zone;
    }

    static AlienZonePoint Point(string name, Vector3 at)
    {
        var obj = new SceneObject(name);
        obj.Transform.Position = at;
        return obj.AddComponent<AlienZonePoint>();
    }

    static Alien AlienAt(Vector3 at)
    {
        var obj = new SceneObject("Alien");
        obj.Transform.Position = at;
        return obj.AddComponent<Alien>();
    }

    void PlayerAt(Vector3 at) => _player.Transform.Position = at;

    // Zone A spans x in [-5, 5], zone B spans x in [3, 13]; both 10 high and deep around the origin.
    static readonly Vector3 ZoneSize = new(10, 10, 10);
    static readonly Vector3 CenterA = Vector3.Zero;
    static readonly Vector3 CenterB = new(8, 0, 0);

    [Theory]
    // player x, alien x, same zone?   (A: -5..5, B: 3..13, nothing beyond)
    [InlineData(30f, 0f, true)]    // player in no zone: true for an alien inside a zone
    [InlineData(30f, 40f, true)]   // ... and for one outside every zone
    [InlineData(0f, 1f, true)]     // both in A
    [InlineData(4f, 10f, true)]    // player where A and B overlap, alien in B only
    [InlineData(4f, -4f, true)]    // player in the overlap, alien in A only
    [InlineData(0f, 30f, false)]   // player in A, alien in no zone
    [InlineData(0f, 10f, false)]   // player in A only, alien in B only
    [InlineData(10f, -4f, false)]  // player in B only, alien in A only
    [InlineData(5f, 5f, true)]     // on the shared face of A: the box includes its surface
    public void The_same_zone_answer_follows_the_zones_that_hold_the_player(float playerX, float alienX, bool same)
    {
        Zone("A", CenterA, ZoneSize, new Vector3(-20, 0, 0));
        Zone("B", CenterB, ZoneSize, new Vector3(20, 0, 0));
        PlayerAt(new Vector3(playerX, 0, 0));

        Assert.Equal(same, AlienZone.PlayerIsInSameZone(AlienAt(new Vector3(alienX, 0, 0))));
    }

    [Theory]
    // player x, alien x, which zone's first point comes back ("" = none)
    [InlineData(30f, 40f, "")]    // player in no zone: no zone hands out a point
    [InlineData(0f, 1f, "")]      // alien in the player's zone
    [InlineData(0f, 30f, "A")]    // player in A, alien outside
    [InlineData(10f, -4f, "B")]   // player in B only; A holds the alien and does not hold the player
    [InlineData(4f, 30f, "A")]    // both hold the player and both could answer: the first created does
    [InlineData(4f, 10f, "A")]    // the player's other zone holds the alien, A still hands out its point
    public void Any_navigation_point_comes_from_the_first_zone_that_holds_the_player_and_not_the_alien(float playerX, float alienX, string zone)
    {
        var a = Zone("A", CenterA, ZoneSize, new Vector3(-20, 0, 0));
        var b = Zone("B", CenterB, ZoneSize, new Vector3(20, 0, 0));
        PlayerAt(new Vector3(playerX, 0, 0));

        var point = AlienZone.GetAnyNavigationPoint(AlienAt(new Vector3(alienX, 0, 0)));
        var expected = zone switch { "A" => a.points[0], "B" => b.points[0], _ => null };
        Assert.Same(expected, point);
    }

    [Theory]
    // Distances of the entry points from the alien, in array order, and the index handed out.
    [InlineData(new[] { 0.5f, 3f, 2f }, 2)]     // the nearest at 1 or more wins over the near first point
    [InlineData(new[] { 0.5f, 0.8f }, 0)]       // closer than 1: never chosen, the first is the fallback
    [InlineData(new[] { 9f, 4f, 4f }, 1)]       // a tie goes to the earlier point
    [InlineData(new[] { 2f, 1f }, 1)]           // exactly 1 counts
    [InlineData(new[] { 2f, 0.999f }, 0)]
    [InlineData(new[] { 3f, 5f, 2.5f, 7f }, 2)]
    [InlineData(new[] { 1.5f, 6f }, 0)]         // the first keeps its place when it is the nearest
    [InlineData(new[] { 3f, 3f }, 0)]           // ... and on a tie with a later point
    [InlineData(new[] { 0.5f, 1f, 1f }, 1)]     // a near first point sets no distance to beat
    public void A_zone_hands_out_its_nearest_entry_point_at_least_1_away_else_the_first(float[] distances, int expected)
    {
        var alienPos = new Vector3(30, 0, 0);
        // Points in different directions around the alien, so only the distance matters.
        Vector3[] directions = [Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        var at = distances.Select((d, i) => alienPos + d * directions[i]).ToArray();
        var a = Zone("A", CenterA, ZoneSize, at);
        PlayerAt(Vector3.Zero);

        Assert.Same(a.points[expected], a.GetNavigationPoint(AlienAt(alienPos)));
    }

    [Fact]
    public void Destroyed_points_count_as_absent_and_an_empty_zone_hands_out_nothing()
    {
        var alienPos = new Vector3(30, 0, 0);
        var a = Zone("A", CenterA, ZoneSize,
            alienPos + new Vector3(0.5f, 0, 0), alienPos + new Vector3(0, 4, 0), alienPos + new Vector3(0, -3, 0), alienPos + new Vector3(0, 0, 0.7f));
        var empty = Zone("Empty", CenterA, ZoneSize);
        PlayerAt(Vector3.Zero);
        var alien = AlienAt(alienPos);

        Assert.Same(a.points[2], a.GetNavigationPoint(alien));
        SceneObject.Destroy(a.points[2]!.SceneObject);
        _host.Frame();
        Assert.Same(a.points[1], a.GetNavigationPoint(alien));

        // With the points before it gone, the last one is the fallback although it is nearer than 1.
        SceneObject.Destroy(a.points[0]!.SceneObject);
        SceneObject.Destroy(a.points[1]!.SceneObject);
        _host.Frame();
        Assert.Same(a.points[3], a.GetNavigationPoint(alien));

        SceneObject.Destroy(a.points[3]!.SceneObject);
        _host.Frame();
        Assert.Null(a.GetNavigationPoint(alien));
        Assert.Null(empty.GetNavigationPoint(alien));
        Assert.Null(AlienZone.GetAnyNavigationPoint(alien));
        Assert.False(AlienZone.PlayerIsInSameZone(alien)); // the zones still hold the player
    }

    [Fact]
    public void A_destroyed_zone_is_no_longer_consulted()
    {
        var a = Zone("A", CenterA, ZoneSize, new Vector3(-20, 0, 0));
        var b = Zone("B", CenterB, ZoneSize, new Vector3(20, 0, 0));
        PlayerAt(new Vector3(4, 0, 0));
        var outside = AlienAt(new Vector3(30, 0, 0));
        Assert.Equal([a, b], AlienZone.AlienZones);
        Assert.Same(a.points[0], AlienZone.GetAnyNavigationPoint(outside));

        SceneObject.Destroy(a.SceneObject);
        _host.Frame();

        Assert.Equal([b], AlienZone.AlienZones);
        Assert.Same(b.points[0], AlienZone.GetAnyNavigationPoint(outside));
        SceneObject.Destroy(b.SceneObject);
        _host.Frame();

        // No zone at all: no point, and every alien counts as in the player's zone.
        Assert.Empty(AlienZone.AlienZones);
        Assert.Null(AlienZone.GetAnyNavigationPoint(outside));
        Assert.True(AlienZone.PlayerIsInSameZone(outside));
    }

    [Fact]
    public void A_moving_zone_is_followed()
    {
        var a = Zone("A", CenterA, ZoneSize, new Vector3(-20, 0, 0));
        PlayerAt(new Vector3(30, 0, 0));
        var alien = AlienAt(new Vector3(-30, 0, 0));
        Assert.Null(a.GetNavigationPoint(alien));

        a.Transform.Position = new Vector3(30, 0, 0);
        Assert.Same(a.points[0], a.GetNavigationPoint(alien));
        Assert.False(AlienZone.PlayerIsInSameZone(alien));

        a.Transform.LocalScale = new Vector3(14, 1, 1); // now reaches the alien as well
        Assert.Null(a.GetNavigationPoint(alien));
        Assert.True(AlienZone.PlayerIsInSameZone(alien));
    }

    [Fact]
    public void The_zone_takes_the_published_body_and_finds_one_published_later()
    {
        var stranger = new SceneObject("Stranger").AddComponent<RigidbodyFirstPersonController>();
        RigidbodyFirstPersonController.Instance = _player;
        var obj = new SceneObject("Zone");
        obj.SetActive(false);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = ZoneSize;
        var zone = obj.AddComponent<AlienZone>();
        zone.zone = box;
        zone.player = stranger; // whatever the designer set is replaced
        obj.SetActive(true);
        Assert.Same(_player, zone.player);

        // A zone made before the body published itself looks it up when asked.
        RigidbodyFirstPersonController.Instance = null;
        var early = Zone("Early", CenterA, ZoneSize, new Vector3(-20, 0, 0));
        Assert.Null(early.player);
        RigidbodyFirstPersonController.Instance = _player;
        PlayerAt(Vector3.Zero);
        Assert.Same(early.points[0], early.GetNavigationPoint(AlienAt(new Vector3(30, 0, 0))));
        Assert.Same(_player, early.player);
    }

    [Fact]
    public void A_zone_without_a_collider_or_player_holds_nothing_and_says_so_once()
    {
        using var log = Log.Capture();
        var broken = Zone("Broken", CenterA, ZoneSize, new Vector3(-20, 0, 0));
        broken.zone = null;
        PlayerAt(Vector3.Zero);
        var alien = AlienAt(new Vector3(30, 0, 0));

        Assert.Null(broken.GetNavigationPoint(alien));
        Assert.True(AlienZone.PlayerIsInSameZone(alien));
        Assert.Null(AlienZone.GetAnyNavigationPoint(alien));
        Assert.Equal(1, log.Count("has no zone collider"));

        // Without a live player body no zone holds the player.
        var ok = Zone("Ok", CenterA, ZoneSize, new Vector3(-20, 0, 0));
        SceneObject.Destroy(_player.SceneObject);
        _host.Frame();
        Assert.Null(ok.GetNavigationPoint(alien));
        Assert.True(AlienZone.PlayerIsInSameZone(alien));
    }
}
