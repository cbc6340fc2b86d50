using Nestbreaker.Engine;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// A computer of the second level: once the link is up, the first computer the player reaches
/// establishes communication and wins the mission; every other computer then stays silent.
/// </summary>
public class Map2Computer : Behaviour
{
    public const string LinkMissingMessage = "Link Is Missing";
    public const string CommunicationMessage = "Communication Established";
    public const float LinkMissingSeconds = 2f;
    public const float CommunicationSeconds = 1.5f;
    public const float MissionCompleteDelay = 2f;

    public SoundSource? LinkMissing;
    public SoundSource? CommunicationEstablished;

    /// <summary>The plug that must be activated first.</summary>
    public Map2Plug? map2Plug;

    /// <summary>The mission has been completed at one of the level's computers.</summary>
    public bool missionComplete;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (!map2Plug.IsAlive() || !map2Plug.IsOpened)
        {
            if (LinkMissing.IsAlive()) LinkMissing.Play();
            InfoLine.Show(LinkMissingMessage, LinkMissingSeconds);
            return;
        }
        if (missionComplete) return;
        foreach (var computer in SceneObject.FindObjectsOfType<Map2Computer>(includeInactive: true)) computer.missionComplete = true;
        if (CommunicationEstablished.IsAlive()) CommunicationEstablished.Play();
        InfoLine.Show(CommunicationMessage, CommunicationSeconds);
        Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }

    public void ShowMissionComplete() => MissionOutcome.CompleteIfAlive(SceneObject);
}
