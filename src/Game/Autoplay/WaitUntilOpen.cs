using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Waits, standing where the route brought the bot, until a door has opened: a level door has said it
/// opened, and its animator (when it has one) has played the state "Open" through; or the door is gone.
/// A door opens only with the player near, so walk up to it first.
/// </summary>
public sealed class WaitUntilOpen : RouteStep
{
    public const string OpenState = "Open";

    /// <summary>The door: the object that carries its animator.</summary>
    public SceneObject? door;

    public WaitUntilOpen() { }

    public WaitUntilOpen(SceneObject door) => this.door = door;

    public override bool Tick(AutoplayBot bot) => IsOpen(door);

    /// <summary>True once the door has opened and its "Open" state has run to its end, or when the door no longer exists.</summary>
    public static bool IsOpen(SceneObject? door)
    {
        if (!door.IsAlive() || !door!.ActiveInHierarchy) return true;
        var doors = door.GetComponent<Doors>();
        if (doors != null && !doors.IsOpened) return false;
        var scripted = door.GetComponent<Map2Doors>();
        if (scripted != null && !scripted.IsOpened) return false;
        var animator = door.GetComponent<Animator>() ?? door.GetComponentInChildren<Animator>();
        if (animator == null) return doors != null || scripted != null;
        return animator.IsInState(OpenState) && animator.NormalizedTime >= 1f;
    }

    public override string Describe() => $"wait until {door?.Name ?? "(no door)"} is open";
}
