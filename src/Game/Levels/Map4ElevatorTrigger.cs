using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The lift of the fourth level: when the player steps on, its doors close, and after half a second the
/// platform eases up to the upper deck, where it stays.
/// </summary>
public class Map4ElevatorTrigger : EasedElevator
{
    /// <summary>World height the platform eases up to.</summary>
    public const float TopHeight = 7.3f;

    /// <summary>Fraction of the remaining way covered per second.</summary>
    public const float Easing = 0.35f;

    public const string CloseState = "Close";

    /// <summary>The elevator's doors, with the state "Close".</summary>
    public Animator? elevator;

    /// <summary>Shown when the ride starts.</summary>
    public SceneObject? activateOnStart;

    protected override float TargetHeight => TopHeight;

    protected override float EaseRate => Easing;

    protected override void OnTriggerEnter(Collider other)
    {
        if (_isMoving || !other.CompareTag(Tags.Player)) return;
        Board(other);
        insideTime = 0f;
        if (elevator.IsAlive()) elevator.Play(CloseState, 0f);
        if (activateOnStart.IsAlive()) activateOnStart.SetActive(true);
    }
}
