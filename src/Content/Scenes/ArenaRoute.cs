using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Content.Scenes;

/// <summary>
/// The Arena's autoplay route: out into the yard, every alien and egg hunted down, then the lift up to
/// the balcony and a last look over the yard. The Arena has no mission, so an autoplay run there ends
/// undecided (or lost); the route shows the bot walking, fighting and riding.
/// </summary>
public static class ArenaRoute
{
    public static AutoplayRoute Add(SceneObject root)
    {
        var aliens = root.Transform.Find("Aliens")!;
        var hunted = new SceneObject?[aliens.ChildCount];
        for (int i = 0; i < hunted.Length; i++) hunted[i] = aliens.GetChild(i).SceneObject;
        var lift = root.Transform.Find("Lift")!.SceneObject;
        var arenaLift = lift.GetComponent<ArenaLift>()!;
        var rider = lift.Transform.Find("Rider volume")!.SceneObject;

        var route = new SceneObject("Autoplay route", root.Transform).AddComponent<AutoplayRoute>();
        route.Add(new WalkTo(new Vector3(0, 0, -6)))
            .Add(new ClearAliens(hunted))
            .Add(new WalkTo(ArenaScene.LiftBottom + new Vector3(0, 0, -3.2f), 0.5f))
            .Add(new WaitFor(() => arenaLift.Height <= 0.01f, "the lift is down"))
            .Add(new StandIn(rider))
            .Add(new WaitFor(() => arenaLift.Height >= arenaLift.travel - 0.01f, "the lift is up"))
            .Add(new WalkTo(new Vector3(6, ArenaScene.BalconyHeight, 24)))
            .Add(new LookAt(new Vector3(0, 0, 0)))
            .Add(new Wait(3f));
        return route;
    }
}
