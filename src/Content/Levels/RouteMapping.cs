using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// Turns the route section of a level file into the steps the autoplay bot follows, and places them in
/// the level as its <see cref="AutoplayRoute"/>.
/// </summary>
public static class RouteMapping
{
    /// <summary>Puts an "Autoplay route" object under <paramref name="root"/> with one step for each of the file's steps, in order.</summary>
    public static AutoplayRoute Place(IReadOnlyList<LevelRouteStep> steps, SceneObject root)
    {
        var route = new SceneObject("Autoplay route", root.Transform).AddComponent<AutoplayRoute>();
        foreach (var s in steps) route.Add(ToStep(s));
        return route;
    }

    /// <summary>The bot's step for one step of the file.</summary>
    public static RouteStep ToStep(LevelRouteStep s) => s.Kind switch
    {
        LevelRouteKind.Walk => new WalkTo(s.Point),
        LevelRouteKind.LookAt => new LookAt(s.Point),
        LevelRouteKind.WaitOpen => new WaitUntilOpen(s.Target!),
        LevelRouteKind.Stand => new StandIn(s.Target!),
        LevelRouteKind.Wait => new Wait(s.Seconds),
        LevelRouteKind.FireAt => new HoldFireAt(s.Target!),
        _ => throw new ArgumentOutOfRangeException(nameof(s), s.Kind, "unknown route step"),
    };
}
