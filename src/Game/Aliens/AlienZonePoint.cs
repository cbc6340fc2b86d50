using Nestbreaker.Engine;

namespace Nestbreaker.Game.Aliens;

/// <summary>A patrol point: the world position of its scene object, and the next point of its chain.</summary>
public class AlienZonePoint : Behaviour
{
    /// <summary>The next point of the chain; absent at the last point. Chains are walked forwards only.</summary>
    public AlienZonePoint? nextPoint;
}
