using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// Shows a level's mission panel shortly after the start, for a level whose mission script has no panel
/// of its own (the first and second levels): a new player learns where to go before the first fight.
/// </summary>
public class MissionBriefing : Behaviour
{
    /// <summary>Seconds after the start before the panel shows, as the missions with their own panel wait.</summary>
    public const float DefaultDelay = 0.5f;

    /// <summary>The mission panel (see <see cref="MissionPanel"/>).</summary>
    public SceneObject? missionPanel;

    /// <summary>Seconds after the start before it shows.</summary>
    public float delay = DefaultDelay;

    protected override void Start() => Invoke(nameof(ShowMissionPanel), delay);

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);
}
