using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The data download of Astro, built from its level file, with the upper deck's guards dead: a player
/// killed before the win hears no "Download Complete" and sees it nowhere over the mission-failed panel.
/// </summary>
public sealed class AstroDownloadTests : IDisposable
{
    readonly RealLevel _level = new("Astro");

    public void Dispose() => _level.Dispose();

    static Map4Computer Computer => SceneObject.FindObjectOfType<Map4Computer>()!;

    void StartDownload()
    {
        _level.CloseMissionPanel();
        foreach (var guard in Computer.aliensRequired!) if (guard.IsAlive()) RealLevel.Kill(guard!);
        _level.Host.Frames(2);
        var volume = Computer.GetComponent<Collider>()!.Bounds;
        _level.PutPlayerAt(new Vector3(volume.Center.X, volume.Min.Y + 0.9f, volume.Center.Z));
        _level.Host.Frames(2);
        Assert.True(Computer.missionComplete, "the download started");
        Assert.Equal(Map4Computer.DownloadingMessage, RealLevel.MessageLine);
    }

    [Theory]
    [InlineData(0.5)] // early in the download
    [InlineData(2.7)] // a moment before it completes
    public void A_player_killed_during_the_download_never_gets_its_message_sound_or_win(double diesAfter)
    {
        StartDownload();
        _level.Seconds(diesAfter);
        // What an alien's last hit does: no health left, and the mission-failed panel.
        RealLevel.Player.health = 0f;
        RealLevel.Ui.ShowMissionFailed(Vector3.UnitZ);
        for (int frame = 0; frame < 60 * 8; frame++)
        {
            _level.Host.Frame();
            Assert.True(RealLevel.Ui.panelMissionFailed!.ActiveSelf);
            Assert.NotEqual(Map4Computer.DownloadCompleteMessage, RealLevel.MessageLine);
            Assert.False(Computer.dataSound!.IsPlaying, "the download-complete sound plays over the failed panel");
            Assert.False(RealLevel.Ui.panelMissionComplete!.ActiveSelf);
        }
    }

    [Fact]
    public void A_living_player_gets_the_message_and_sound_and_then_the_win()
    {
        StartDownload();
        Frames.Until(_level.Host, () => RealLevel.MessageLine == Map4Computer.DownloadCompleteMessage, maxFrames: 60 * 3);
        Assert.True(Computer.dataSound!.IsPlaying);
        _level.Seconds(2.1);
        Assert.True(RealLevel.Ui.panelMissionComplete!.ActiveSelf);
    }
}
