using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// Where the person of the third level is found: once every listed alien is dead (a hatched egg
/// counts as dead), the player walking in wins the mission. Shortly after the start it shows the
/// mission panel, which pauses the level while it is open. Until then it is where the mission goes.
/// </summary>
public class Map3Computer : Behaviour, IMissionGoals
{
    public const string VipFoundMessage = "VIP Found";
    public const float VipFoundSeconds = 1.5f;
    public const float MissionPanelDelay = 0.5f;
    public const float MissionCompleteDelay = 2f;

    /// <summary>The aliens that must be dead first; an empty or destroyed entry counts as dead.</summary>
    public Alien?[]? aliensRequired;

    public SoundSource? vipFoundSound;

    /// <summary>The mission panel shown after the start; optional.</summary>
    public SceneObject? missionPanel;

    /// <summary>The mission has been completed here.</summary>
    public bool missionComplete;

    protected override void Start() => Invoke(nameof(ShowMissionPanel), MissionPanelDelay);

    public bool TryGetGoal(out MissionGoal goal)
    {
        goal = missionComplete ? default : MissionGoal.At(SceneObject);
        return !missionComplete;
    }

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (MissionOutcome.AnyAlive(aliensRequired) || missionComplete) return;
        missionComplete = true;
        InfoLine.Show(VipFoundMessage, VipFoundSeconds);
        if (vipFoundSound.IsAlive()) vipFoundSound.Play();
        Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }

    public void ShowMissionComplete() => MissionOutcome.CompleteIfAlive(SceneObject);
}
