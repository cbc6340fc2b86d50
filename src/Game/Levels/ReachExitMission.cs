using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A ready mission for any level file, "reach the exit": it sits on the exit, a trigger volume; the
/// mission panel is shown after the start, and when the player walks into the exit the task ticks and
/// the mission is won two seconds later (while the player is alive).
/// </summary>
public class ReachExitMission : ReadyMission
{
    public const string ReachedMessage = "Exit reached!";

    /// <summary>True once the player has walked into the exit.</summary>
    public bool Reached => GoalIsMet;

    protected override void Awake()
    {
        base.Awake();
        if (GetComponent<Collider>() is not { IsTrigger: true })
            Log.Warning($"ReachExitMission on '{SceneObject.Path}' has no trigger volume beside it; the exit can never be reached.");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(Tags.Player)) MeetGoal(ReachedMessage);
    }
}
