using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A ready mission for any level file, "reach the exit": it sits on the exit, a trigger volume; the
/// mission panel is shown after the start, and when the player walks into the exit the task ticks and
/// the mission is won two seconds later (while the player is alive).
/// </summary>
public class ReachExitMission : Behaviour
{
    public const string ReachedMessage = "Exit reached!";

    /// <summary>The mission panel shown after the start; optional.</summary>
    public SceneObject? missionPanel;

    /// <summary>The task's tick on the panel; hidden on creation.</summary>
    public SceneObject? taskCompleted;

    /// <summary>Played when the exit is reached; optional.</summary>
    public SoundSource? completeSound;

    [NonSerialized] bool _reached, _completed;

    /// <summary>True once the player has walked into the exit.</summary>
    public bool Reached => _reached;

    protected override void Awake()
    {
        if (taskCompleted.IsAlive()) taskCompleted.SetActive(false);
        if (GetComponent<Collider>() is not { IsTrigger: true })
            Log.Warning($"ReachExitMission on '{SceneObject.Path}' has no trigger volume beside it; the exit can never be reached.");
    }

    protected override void Start() => Invoke(nameof(ShowMissionPanel), Map5Computer.MissionPanelDelay);

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);

    protected override void OnTriggerEnter(Collider other)
    {
        if (_reached || !other.CompareTag(Tags.Player)) return;
        _reached = true;
        if (taskCompleted.IsAlive()) taskCompleted.SetActive(true);
        InfoLine.Show(ReachedMessage, Map5Computer.MessageSeconds);
        if (completeSound.IsAlive()) completeSound.Play();
        Invoke(nameof(ShowMissionComplete), Map5Computer.MissionCompleteDelay);
    }

    /// <summary>The win, once, and only for a player still alive.</summary>
    public void ShowMissionComplete()
    {
        if (_completed) return;
        if (MissionOutcome.CompleteIfAlive(SceneObject)) _completed = true;
    }
}
