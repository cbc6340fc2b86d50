namespace Nestbreaker.Engine;

/// <summary>Base of every collider shape; trigger volumes are colliders with the trigger switch on.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps instead of blocking.</summary>
    public bool IsTrigger { get; set; }
}
