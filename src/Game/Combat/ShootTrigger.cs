using Nestbreaker.Engine;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// Base of shootable scene props. A shot that resolves on the object carrying it calls
/// <see cref="TakeHealth"/> once, and the shooting controller shows no impact of its own.
/// </summary>
public class ShootTrigger : Behaviour
{
    /// <summary>
    /// A shot hit this prop: <paramref name="amount"/> is the power of the weapon in hand,
    /// <paramref name="hitPoint"/> the aim-ray hit taken when the shot was fired, and the controller's
    /// object parents any hit effects. Does nothing here.
    /// </summary>
    public virtual void TakeHealth(float amount, RaycastHit hitPoint, ShootingController shootingController)
    {
    }
}
