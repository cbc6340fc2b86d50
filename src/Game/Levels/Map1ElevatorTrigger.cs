using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The elevator of the first level: when the player steps on, the platform waits half a second and then
/// eases down its shaft to the lower floor, where it stays.
/// </summary>
public class Map1ElevatorTrigger : EasedElevator
{
    /// <summary>World height the platform eases down to.</summary>
    public const float BottomHeight = -13.47f;

    /// <summary>Fraction of the remaining way covered per second.</summary>
    public const float Easing = 0.2f;

    protected override float TargetHeight => BottomHeight;

    protected override float EaseRate => Easing;

    // The motor runs while the platform travels; a step that only arrives does not start it.
    protected override bool MotorStartsOnArrival => false;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        // The half-second wait comes before a ride starts. The volume rides down with the platform and
        // the body can bob out of it and back in; that must not stop the platform in mid-shaft. A platform
        // already at the bottom has no ride to wait for: it stops again in its first moving step.
        if (!_isMoving) insideTime = AtTarget() ? StartDelay : 0f;
        Board(other);
    }
}
