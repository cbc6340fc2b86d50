using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Autoplay.PlayerModel;

namespace Nestbreaker.Game.Tests.Autoplay.PlayerModel;

/// <summary>
/// Finding the way over the route's map: the way towards the goal first, a wrong turn followed to its end
/// and back, the shortest way for one who knows it, no way through a shut door; and the Station's route
/// read as the places its mission needs.
/// </summary>
public sealed class WayFinderTests : IDisposable
{
    readonly HeadlessHost _host;

    public WayFinderTests()
    {
        StaticSlots.ResetAll();
        _host = HeadlessHost.ForTests();
    }

    public void Dispose()
    {
        _host.Dispose();
        StaticSlots.ResetAll();
    }

    // A hub at the origin with a dead end west (two places deep) and the way north to the goal.
    static WayMap Fork(out int hub, out int west, out int deadEnd, out int north)
    {
        var map = new WayMap();
        hub = map.Add(Vector3.Zero);
        west = map.Add(new Vector3(-10f, 0f, 0f));
        deadEnd = map.Add(new Vector3(-20f, 0f, 0f));
        north = map.Add(new Vector3(0f, 0f, 10f));
        map.Join(hub, west);
        map.Join(west, deadEnd);
        map.Join(hub, north);
        return map;
    }

    /// <summary>Walks the finder from place to place (as if each were reached at once) and lists the places it walked to.</summary>
    static List<int> Walk(WayFinder finder, Vector3 from, Random rng)
    {
        var visited = new List<int>();
        var feet = from;
        for (int i = 0; i < 20; i++)
        {
            var next = finder.Next(feet, rng, out _);
            if (finder.Direct) break;
            if (visited.Count == 0 || visited[^1] != finder.Target) visited.Add(finder.Target);
            feet = next;
        }
        return visited;
    }

    [Fact]
    public void The_way_towards_the_goal_comes_first_and_a_wrong_turn_is_followed_to_its_end_and_back()
    {
        var map = Fork(out int hub, out int west, out int deadEnd, out int north);
        var goal = new Vector3(0f, 0f, 40f); // beyond the north place, too far to be seen from the hub
        var finder = new WayFinder(map);
        finder.Begin(Vector3.Zero, goal, knowsWay: false, wrongTurn: 0f);
        Assert.Equal([north], Walk(finder, Vector3.Zero, new Random(1)));

        // Always the wrong way at a fork: west to the dead end, back to the hub, then north.
        finder.Begin(Vector3.Zero, goal, knowsWay: false, wrongTurn: 1f);
        Assert.Equal([west, deadEnd, west, hub, north], Walk(finder, Vector3.Zero, new Random(1)));

        // Knowing the way: the shortest, whatever the chances.
        finder.Begin(new Vector3(-20f, 0f, 0f), goal, knowsWay: true, wrongTurn: 1f);
        Assert.Equal([west, hub, north], Walk(finder, new Vector3(-20f, 0f, 0f), new Random(1)));
    }

    [Fact]
    public void A_shut_door_across_a_join_closes_it_until_the_door_is_gone()
    {
        var map = Fork(out int hub, out _, out _, out int north);
        var door = new SceneObject("Door");
        door.Transform.Position = new Vector3(0f, 1f, 5f);
        door.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 0.3f);
        door.AddComponent<Animator>();
        var post = new SceneObject("Rock");
        post.Transform.Position = new Vector3(-5f, 1f, 0f);
        post.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 3f, 0.5f);
        _host.Frame();
        Assert.False(map.Open(hub, north));
        Assert.True(map.Open(hub, 1), "a fixed piece across a join the route walked is a bump, not a wall");
        var way = new List<int>();
        Assert.False(map.Way(hub, north, way));
        SceneObject.Destroy(door);
        _host.Frame();
        Assert.True(map.Way(hub, north, way));
        Assert.Equal([north], way);
    }

    [Fact]
    public void The_stations_route_gives_the_places_of_its_mission_and_keeps_the_corridors_as_map()
    {
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Station");
        _host.Frame();
        var route = SceneObject.FindObjectOfType<AutoplayRoute>()!;
        var start = Game.Player.RigidbodyFirstPersonController.Instance!.Transform.Position;
        var plan = MissionPlan.FromRoute(route, start);
        var kinds = plan.Tasks.Select(t => t.Step switch
        {
            WalkTo w => $"reach {w.point.X:0},{w.point.Z:0}",
            null => "?",
            var s => s.GetType().Name,
        }).ToList();
        // The key, the computer, the doors, the ride, the shelter, the core: not the corridor corners between.
        Assert.Equal(["reach -28,-4", "reach 30,-2", nameof(WaitUntilOpen), nameof(StandIn), "reach 0,34", nameof(HoldFireAt)], kinds);
        Assert.True(plan.Map.Count >= 10, $"{plan.Map.Count} places on the map");
        // The hub is a fork of the map: west, east, north and the start.
        int hub = plan.Map.Nearest(new Vector3(0f, 0f, -4f));
        Assert.Equal(4, plan.Map.Joins(hub).Count);
    }
}
