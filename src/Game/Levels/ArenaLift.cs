using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The arena's lift: a kinematic platform that waits at the bottom, rises to the balcony, waits and
/// comes down again, forever. While the player's body stands in the volume over the platform the
/// lift is the body's active elevator, so the body rides it instead of resting or jumping.
/// </summary>
public sealed class ArenaLift : Behaviour
{
    /// <summary>How far the platform rises.</summary>
    public float travel = 3.35f;

    /// <summary>Units per second while moving.</summary>
    public float speed = 1.2f;

    /// <summary>Seconds spent at each end.</summary>
    public float wait = 2f;

    [NonSerialized] RigidBody? _body;
    [NonSerialized] Vector3 _bottom;
    [NonSerialized] float _height;
    [NonSerialized] float _waited;
    [NonSerialized] bool _goingUp = true;

    /// <summary>Height above the bottom stop, 0 to <see cref="travel"/>.</summary>
    public float Height => _height;

    protected override void Start()
    {
        _body = GetComponent<RigidBody>();
        _bottom = Transform.Position;
        if (_body == null) Log.Warning($"ArenaLift on '{SceneObject.Path}' has no rigid body; it stays where it is.");
    }

    protected override void FixedUpdate()
    {
        if (_body == null) return;
        float dt = Time.FixedDeltaTime;
        if (!Time.Reached(_waited, wait))
        {
            _waited += dt;
            return;
        }
        float target = _goingUp ? travel : 0f;
        _height = Mathf.MoveTowards(_height, target, speed * dt);
        _body.MovePosition(_bottom + new Vector3(0, _height, 0));
        if (_height == target)
        {
            _goingUp = !_goingUp;
            _waited = 0f;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var rider = other.GetComponent<RigidbodyFirstPersonController>();
        if (rider != null) rider.ActiveElevator = SceneObject;
    }

    protected override void OnTriggerExit(Collider other)
    {
        var rider = other.GetComponent<RigidbodyFirstPersonController>();
        if (rider != null && rider.ActiveElevator == SceneObject) rider.ActiveElevator = null;
    }
}
