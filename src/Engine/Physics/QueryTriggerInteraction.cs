namespace Nestbreaker.Engine;

/// <summary>Whether a ray or sphere cast stops at trigger volumes.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.QueriesHitTriggers"/> (off unless changed).</summary>
    UseGlobal = 0,
    /// <summary>Trigger volumes are passed through.</summary>
    Ignore = 1,
    /// <summary>Trigger volumes are hit like solid colliders.</summary>
    Collide = 2,
}
