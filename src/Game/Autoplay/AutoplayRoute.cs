using Nestbreaker.Engine;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// The way through a level for the autoplay bot: steps taken in order. Placed once in a level scene
/// (by the level file's route or by a scene builder); the bot finds it by type.
/// </summary>
public class AutoplayRoute : Behaviour
{
    public List<RouteStep> steps = new();

    /// <summary>Adds a step at the end; returns the route so steps can be chained.</summary>
    public AutoplayRoute Add(RouteStep step)
    {
        steps.Add(step);
        return this;
    }
}
