using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The computer of the fourth level: once the listed aliens are dead, the player walking in starts the
/// download, which wins the mission 4.8 seconds later unless the player dies in between.
/// </summary>
public class Map4Computer : Behaviour
{
    public const string DownloadingMessage = "Downloading data...";
    public const string DownloadCompleteMessage = "Download Complete";
    public const float DownloadSeconds = 2.8f;
    public const float DownloadCompleteSeconds = 1.5f;
    public const float MissionPanelDelay = 0.5f;
    public const float MissionCompleteDelay = 2f;

    /// <summary>The aliens that must be dead first; an empty or destroyed entry counts as dead.</summary>
    public Alien?[]? aliensRequired;

    public SoundSource? downloading;
    public SoundSource? dataSound;

    /// <summary>The mission panel shown after the start; optional.</summary>
    public SceneObject? missionPanel;

    /// <summary>The download has been started.</summary>
    public bool missionComplete;

    protected override void Start() => Invoke(nameof(ShowMissionPanel), MissionPanelDelay);

    public void ShowMissionPanel() => MissionPanel.Show(missionPanel);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Player)) return;
        if (MissionOutcome.AnyAlive(aliensRequired) || missionComplete) return;
        missionComplete = true;
        if (downloading.IsAlive()) downloading.Play();
        InfoLine.Show(DownloadingMessage, DownloadSeconds);
        Invoke(nameof(OnDownloaded), DownloadSeconds);
    }

    public void OnDownloaded()
    {
        if (PlayerIsDead()) return;
        InfoLine.Show(DownloadCompleteMessage, DownloadCompleteSeconds);
        if (dataSound.IsAlive()) dataSound.Play();
        Invoke(nameof(ShowMissionComplete), MissionCompleteDelay);
    }

    public void ShowMissionComplete() => MissionOutcome.CompleteIfAlive(SceneObject);

    static bool PlayerIsDead()
    {
        var player = PlayerController.Instance;
        return player.IsAlive() && player.health <= 0f;
    }
}
