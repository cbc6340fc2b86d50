using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A mission's goal that the player walks into once the aliens guarding it are dead (a hatched egg
/// counts as dead): the first walk-in after that starts what the level's goal does, once. Shortly
/// after the start it shows the mission panel, which pauses the level while it is open.
/// </summary>
public abstract class MissionComputer : Behaviour
{
    public const float MissionPanelDelay = 0.5f;
    public const float MissionCompleteDelay = 2f;

    /// <summary>The aliens that must be dead first; an empty or destroyed entry counts as dead.</summary>
    public Alien?[]? aliensRequired;

    /// <summary>The mission panel shown after the start; optional.</summary>
    public SceneObject? missionPanel;

    /// <summary>The player has reached the goal with its guards dead.</summary>
    public bool missionComplete;

    protected override void Start() => Invoke(nameof(ShowMissionPanel), MissionPanelDelay);

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (MissionOutcome.AnyAlive(aliensRequired) || missionComplete) return;
        missionComplete = true;
        OnReached();
    }

    /// <summary>What reaching the goal starts: the level's own line and sound, then the mission's end.</summary>
    protected abstract void OnReached();

    public void ShowMissionComplete() => MissionOutcome.CompleteIfAlive(SceneObject);
}
