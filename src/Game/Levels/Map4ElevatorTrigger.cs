using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The lift of the fourth level: when the player steps on, its doors close, and after half a second the
/// platform eases up to the upper deck, where it stays.
/// </summary>
public class Map4ElevatorTrigger : Behaviour
{
    /// <summary>World height the platform eases up to.</summary>
    public const float TopHeight = 7.3f;

    public const float StartDelay = 0.5f;

    /// <summary>Fraction of the remaining way covered per second.</summary>
    public const float Easing = 0.35f;

    public const float ArriveDistance = 0.2f;

    public const string CloseState = "Close";

    /// <summary>The moving platform; it carries a rigid body.</summary>
    public SceneObject? elevatorPlane;

    public SoundSource? elevatorSound;

    /// <summary>The elevator's doors, with the state "Close".</summary>
    public Animator? elevator;

    /// <summary>Shown when the ride starts.</summary>
    public SceneObject? activateOnStart;

    /// <summary>The platform is travelling.</summary>
    public bool _isMoving;

    /// <summary>The platform's rigid body, taken on creation.</summary>
    public RigidBody? rigidBody;

    /// <summary>Seconds since the ride was started.</summary>
    public float insideTime;

    protected override void Awake()
    {
        rigidBody = elevatorPlane.IsAlive() ? elevatorPlane.GetComponent<RigidBody>() : null;
        if (rigidBody == null) Log.Warning($"Map4ElevatorTrigger on '{SceneObject.Path}': the platform has no rigid body; the elevator does not move.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isMoving || !other.CompareTag(Tags.Player)) return;
        _isMoving = true;
        var body = other.GetComponent<RigidbodyFirstPersonController>() ?? RigidbodyFirstPersonController.Instance;
        if (body.IsAlive()) body.ActiveElevator = SceneObject;
        insideTime = 0f;
        if (elevator.IsAlive()) elevator.Play(CloseState, 0f);
        if (activateOnStart.IsAlive()) activateOnStart.SetActive(true);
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
        if (insideTime < StartDelay) return;
        var platform = rigidBody;
        if (platform == null) { _isMoving = false; return; }

        var at = platform.Position;
        float k = Mathf.Clamp01(Easing * step);
        float y = at.Y + (TopHeight - at.Y) * k;
        platform.MovePosition(new Vector3(at.X, y, at.Z));
        if (elevatorSound.IsAlive() && !elevatorSound.IsPlaying) elevatorSound.Play();
        if (MathF.Abs(y - TopHeight) < ArriveDistance)
        {
            _isMoving = false;
            var body = RigidbodyFirstPersonController.Instance;
            if (body.IsAlive() && body.ActiveElevator == SceneObject) body.ActiveElevator = null;
        }
    }
}
