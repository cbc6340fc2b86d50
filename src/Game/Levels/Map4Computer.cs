using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Levels;

/// <summary>
/// The computer of the fourth level: once the listed aliens are dead, the player walking in starts the
/// download, which wins the mission 4.8 seconds later unless the player dies in between.
/// </summary>
public class Map4Computer : MissionComputer
{
    public const string DownloadingMessage = "Downloading data...";
    public const string DownloadCompleteMessage = "Download Complete";
    public const float DownloadSeconds = 2.8f;
    public const float DownloadCompleteSeconds = 1.5f;

    public SoundSource? downloading;
    public SoundSource? dataSound;

    protected override void OnReached()
    {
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

    static bool PlayerIsDead()
    {
        var player = PlayerController.Instance;
        return player.IsAlive() && player.health <= 0f;
    }
}
