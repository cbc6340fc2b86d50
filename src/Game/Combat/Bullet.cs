using Nestbreaker.Engine;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// The visible projectile of a shot. Its collider is a trigger volume; it removes itself on touching
/// anything not tagged "Player". It flies on through other trigger volumes (alien zones, pickups,
/// mission triggers), which are not things a bullet can strike. The hit itself is resolved by the
/// shooting controller, not here.
/// </summary>
public class Bullet : Behaviour
{
    /// <summary>The bullet's rigid body, which carries its flight.</summary>
    public RigidBody? rigidBody;

    /// <summary>The controller that fired it; set at firing.</summary>
    public ShootingController? shootingController;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.IsAlive() || other.IsTrigger || other.SceneObject.Tag == Tags.Player) return;
        var controller = shootingController;
        // A bullet whose controller has gone (the level is closing) still goes.
        if (controller.IsAlive()) controller.OnBulletHit(this, other);
        else Destroy(SceneObject);
    }
}
