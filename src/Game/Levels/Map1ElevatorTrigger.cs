using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The elevator of the first level: when the player steps on, the platform waits half a second and then
/// eases down its shaft to the lower floor, where it stays.
/// </summary>
public class Map1ElevatorTrigger : Behaviour
{
    /// <summary>World height the platform eases down to.</summary>
    public const float BottomHeight = -13.47f;

    /// <summary>Seconds the platform waits after the player steps on before it moves.</summary>
    public const float StartDelay = 0.5f;

    /// <summary>Fraction of the remaining way covered per second.</summary>
    public const float Easing = 0.2f;

    /// <summary>The ride ends this close to the bottom.</summary>
    public const float ArriveDistance = 0.2f;

    /// <summary>The moving platform; it carries a rigid body.</summary>
    public SceneObject? elevatorPlane;

    /// <summary>The running sound.</summary>
    public SoundSource? elevatorSound;

    /// <summary>The platform is travelling.</summary>
    public bool _isMoving;

    /// <summary>The platform's rigid body, taken on creation.</summary>
    public RigidBody? rigidBody;

    /// <summary>Seconds since the player last stepped on.</summary>
    public float insideTime;

    protected override void Awake()
    {
        rigidBody = elevatorPlane.IsAlive() ? elevatorPlane.GetComponent<RigidBody>() : null;
        if (rigidBody == null) Log.Warning($"Map1ElevatorTrigger on '{SceneObject.Path}': the platform has no rigid body; the elevator does not move.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        // The half-second wait comes before a ride starts. The volume rides down with the platform and
        // the body can bob out of it and back in; that must not stop the platform in mid-shaft. A platform
        // already at the bottom has no ride to wait for: it stops again in its first moving step.
        if (!_isMoving) insideTime = AtBottom() ? StartDelay : 0f;
        _isMoving = true;
        var body = other.GetComponent<RigidbodyFirstPersonController>() ?? RigidbodyFirstPersonController.Instance;
        if (body.IsAlive()) body.ActiveElevator = SceneObject;
    }

    bool AtBottom() => rigidBody != null && MathF.Abs(rigidBody.Position.Y - BottomHeight) < ArriveDistance;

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
        float y = at.Y + (BottomHeight - at.Y) * k;
        platform.MovePosition(new Vector3(at.X, y, at.Z));
        bool arrived = MathF.Abs(y - BottomHeight) < ArriveDistance;
        // The motor runs while the platform travels; a step that only arrives does not start it.
        if (!arrived && elevatorSound.IsAlive() && !elevatorSound.IsPlaying) elevatorSound.Play();
        if (arrived)
        {
            _isMoving = false;
            var body = RigidbodyFirstPersonController.Instance;
            if (body.IsAlive() && body.ActiveElevator == SceneObject) body.ActiveElevator = null;
        }
    }
}
