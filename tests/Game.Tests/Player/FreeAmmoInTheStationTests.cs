using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>
/// The free-ammunition video in the Station as a real run has it: the level built from its file, the
/// house adverts with their real video, and the settings panel's three notices.
/// </summary>
public sealed class FreeAmmoInTheStationTests : IDisposable
{
    readonly HeadlessHost _host;

    public FreeAmmoInTheStationTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        Screen.SetSize(1280, 720);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>The notices of the settings panel that are up now, by name.</summary>
    static string Notices(PanelSettings s) => string.Join(", ", new[]
    {
        s.panelRewardNotAvailable!.ActiveSelf ? "not available" : null,
        s.panelReward!.ActiveSelf ? "reward" : null,
        s.videoSkippedNoRewardPanel!.ActiveSelf ? "skipped" : null,
    }.Where(n => n != null));

    [Theory]
    [InlineData(true)]  // a video is loaded when the player asks
    [InlineData(false)] // none yet: "not available", cancelled, then asked again once one has loaded
    public void The_watched_video_pays_five_packs_and_leaves_only_the_reward_notice(bool loadedAtFirst)
    {
        ServiceSettings.Current = new ServiceSettings { AnswerDelaySeconds = loadedAtFirst ? 0.01 : 0.5 };
        GameContent.WithServices = true;
        GameContent.RegisterScenes();
        SceneManager.LoadScene("Station");
        _host.Frame();
        var ads = Frames.UntilValue(_host, () => AdsManagerMediation.Instance is { Started: true } m ? m : null);
        var player = PlayerController.Instance!;
        var settings = PanelSettings.Instance!;
        player.ammoPacks = 0f;
        player.currentAmmo = 0f;
        var button = player.freeAmmoButton!;
        Frames.Until(_host, () => button.IsActiveAndEnabled);

        if (!loadedAtFirst)
        {
            Assert.Null(ads.rewardedAd);
            button.Press();
            Assert.Equal("not available", Notices(settings));
            settings.buttonRewardNotAvailableCancel!.Press();
            Frames.Until(_host, () => ads.rewardedAd != null);
        }
        else Frames.Until(_host, () => ads.rewardedAd != null);

        button.Press();
        var overlay = HouseAdOverlay.Current;
        Assert.NotNull(overlay);
        Assert.NotNull(overlay.video);
        for (int i = 0; i < 60 * 15 && !overlay.Closable; i++)
        {
            _host.Frame();
            Assert.Equal("", Notices(settings)); // nothing is said while the video plays
        }
        Frames.Until(_host, () => player.ammoPacks > 0f);
        overlay.Close();
        _host.Frames(30);

        Assert.Equal(FreeAmmoOffer.Packs, player.ammoPacks);
        Assert.Equal("reward", Notices(settings));
        settings.panelRewardOkButton!.Press();
        _host.Frames(30);
        Assert.Equal("", Notices(settings));
        Assert.Equal(FreeAmmoOffer.Packs, player.ammoPacks);
    }
}
