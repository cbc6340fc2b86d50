using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Player;

/// <summary>
/// Ends the level when the player's body has fallen off it: once the body is <see cref="depth"/> below the
/// lowest solid part of the level (taken when the level starts), the player dies of the fall and the
/// mission-failed panel says so. A scene with nothing solid in it has no floor to fall from. Sits on the
/// player's body.
/// </summary>
public class FallGuard : Behaviour
{
    /// <summary>How far below the lowest solid part the body must be to count as fallen.</summary>
    public float depth = 10f;

    [NonSerialized] float _floor = float.NegativeInfinity;
    [NonSerialized] bool _fallen;

    /// <summary>The height below which the body counts as fallen; negative infinity in a scene without solids.</summary>
    public float FallHeight => _floor - depth;

    protected override void Start()
    {
        float lowest = float.PositiveInfinity;
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            // Only what stays put: the player's own capsule, moving bodies and trigger volumes do not count.
            if (c.IsTrigger || !c.Enabled || c.AttachedRigidBody != null || c.SceneObject.CompareTag(Tags.Player)) continue;
            lowest = MathF.Min(lowest, c.Bounds.Min.Y);
        }
        _floor = float.IsFinite(lowest) ? lowest : float.NegativeInfinity;
    }

    protected override void FixedUpdate()
    {
        if (_fallen || Transform.Position.Y >= FallHeight) return;
        var player = PlayerController.Instance;
        if (!player.IsAlive() || player!.health <= 0f) return;
        _fallen = true;
        player.health = 0f;
        player.RecordHit(Transform.Position + Vector3.UnitY, null, DeathCause.Fall);
        Log.Info($"The player fell off the level (below {FallHeight:0.#}).");
        var ui = GameUIManager.Instance;
        if (ui.IsAlive()) ui!.ShowMissionFailed(-Vector3.UnitY, DeathCause.Fall);
    }
}
