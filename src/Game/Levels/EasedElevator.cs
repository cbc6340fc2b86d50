using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A platform that rides to one height and stays there: once a ride is started it waits
/// <see cref="StartDelay"/> seconds, then each physics step covers a share of the remaining way
/// (<see cref="EaseRate"/> per second) until it is within <see cref="ArriveDistance"/> of
/// <see cref="TargetHeight"/>. The motor sound runs while it travels and stops once it has arrived;
/// the rider's body is told it stands on the elevator for the ride.
/// </summary>
public abstract class EasedElevator : Behaviour
{
    /// <summary>Seconds the platform waits after a ride is started before it moves.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>The ride ends this close to the target height.</summary>
    public const float ArriveDistance = 0.2f;

    /// <summary>The moving platform; it carries a rigid body.</summary>
    public SceneObject? elevatorPlane;

    /// <summary>The running sound.</summary>
    public SoundSource? elevatorSound;

    /// <summary>The platform is travelling.</summary>
    public bool _isMoving;

    /// <summary>The platform's rigid body, taken on creation.</summary>
    public RigidBody? rigidBody;

    /// <summary>Seconds since the ride was started.</summary>
    public float insideTime;

    /// <summary>World height the platform eases to.</summary>
    protected abstract float TargetHeight { get; }

    /// <summary>Fraction of the remaining way covered per second.</summary>
    protected abstract float EaseRate { get; }

    /// <summary>Whether the step that arrives starts a motor that is not already running.</summary>
    protected virtual bool MotorStartsOnArrival => true;

    protected override void Awake()
    {
        rigidBody = elevatorPlane.IsAlive() ? elevatorPlane.GetComponent<RigidBody>() : null;
        if (rigidBody == null) Log.Warning($"{GetType().Name} on '{SceneObject.Path}': the platform has no rigid body; the elevator does not move.");
    }

    /// <summary>The platform stands within the arrival distance of its target height.</summary>
    /// <summary>The platform stands at the end of its ride.</summary>
    public bool Arrived => AtTarget();

    protected bool AtTarget() => rigidBody != null && MathF.Abs(rigidBody.Position.Y - TargetHeight) < ArriveDistance;

    /// <summary>The ride is on, and the rider's body (or the player's) stands on this elevator.</summary>
    protected void Board(Collider rider)
    {
        _isMoving = true;
        var body = rider.GetComponent<RigidbodyFirstPersonController>() ?? RigidbodyFirstPersonController.Instance;
        if (body.IsAlive()) body.ActiveElevator = SceneObject;
    }

    protected override void FixedUpdate()
    {
        if (!_isMoving)
        {
            if (elevatorSound.IsAlive() && elevatorSound.IsPlaying) elevatorSound.Stop();
            return;
        }
        float step = Time.FixedDeltaTime;
        insideTime += step;
        if (!Time.Reached(insideTime, StartDelay)) return;
        var platform = rigidBody;
        if (platform == null) { _isMoving = false; return; }

        var at = platform.Position;
        float target = TargetHeight;
        float k = Mathf.Clamp01(EaseRate * step);
        float y = at.Y + (target - at.Y) * k;
        platform.MovePosition(new Vector3(at.X, y, at.Z));
        bool arrived = MathF.Abs(y - target) < ArriveDistance;
        if ((!arrived || MotorStartsOnArrival) && elevatorSound.IsAlive() && !elevatorSound.IsPlaying) elevatorSound.Play();
        if (arrived)
        {
            _isMoving = false;
            var body = RigidbodyFirstPersonController.Instance;
            if (body.IsAlive() && body.ActiveElevator == SceneObject) body.ActiveElevator = null;
        }
    }
}
