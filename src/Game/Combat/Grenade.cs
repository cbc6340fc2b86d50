using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// A thrown grenade: it flies on its rigid body, bounces off walls and floors, and goes off once its fuse
/// has burnt down (<see cref="GrenadeBlast"/>), leaving its blast effect and sound behind. While the game
/// is paused it hangs where it is and its fuse waits, and it flies on as it was when the pause ends: the
/// physics goes on through a pause, so the grenade runs while paused to hold its own body still.
/// </summary>
[RunsWhilePaused]
public class Grenade : Behaviour
{
    /// <summary>Seconds from the throw to the blast.</summary>
    public float fuse = 1.8f;

    /// <summary>How far the blast reaches (to the nearest point of an alien's body).</summary>
    public float radius = 5f;

    /// <summary>Within this distance the blast deals its full damage.</summary>
    public float fullDamageRadius = 1.5f;

    /// <summary>Damage at full strength: the weapon's own power, set when it is thrown.</summary>
    public float power = 60f;

    /// <summary>Seconds the blast holds each alien it reaches; 0 for a grenade that does not stun.</summary>
    public float stunSeconds;

    /// <summary>The blast's effect, made where it goes off (it removes itself).</summary>
    public SceneObject? blastPrefab;

    /// <summary>The grenade's rigid body.</summary>
    public RigidBody? rigidBody;

    /// <summary>The player's gun logic, parent of the hit effects on the aliens (set when thrown).</summary>
    [NonSerialized] public ShootingController? thrower;

    [NonSerialized] float _burnt;
    [NonSerialized] bool _held, _done;
    [NonSerialized] Vector3 _heldVelocity, _heldSpin;

    /// <summary>Seconds of fuse left.</summary>
    public float FuseLeft => MathF.Max(0f, fuse - _burnt);

    /// <summary>Aliens and eggs the blast reached; -1 before it went off.</summary>
    public int Reached { get; private set; } = -1;

    protected override void FixedUpdate()
    {
        if (_done) return;
        if (GamePause.IsPaused)
        {
            Hold();
            return;
        }
        if (_held) Release();
        _burnt += Time.FixedDeltaTime;
        if (_burnt >= fuse) GoOff();
    }

    /// <summary>Goes off now: the blast, its effect, and the grenade is gone.</summary>
    public void GoOff()
    {
        if (_done) return;
        _done = true;
        var at = Transform.Position;
        Reached = GrenadeBlast.Apply(at, radius, fullDamageRadius, power, stunSeconds, thrower);
        if (blastPrefab.IsAlive())
        {
            var blast = Instantiate(blastPrefab!, at, Quaternion.Identity);
            blast.SetActive(true);
        }
        Destroy(SceneObject);
    }

    void Hold()
    {
        var body = rigidBody;
        if (_held || !body.IsAlive()) return;
        _held = true;
        _heldVelocity = body!.Velocity;
        _heldSpin = body.AngularVelocity;
        body.IsKinematic = true;
    }

    void Release()
    {
        _held = false;
        var body = rigidBody;
        if (!body.IsAlive()) return;
        body!.IsKinematic = false;
        body.Velocity = _heldVelocity;
        body.AngularVelocity = _heldSpin;
    }
}
