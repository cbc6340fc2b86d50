using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>The free-ammunition button's offer: a rewarded video for five packs, or the message that none is available.</summary>
public static class FreeAmmoOffer
{
    /// <summary>Packs a watched ammunition video pays.</summary>
    public const int Packs = 5;

    /// <summary>The button was pressed: shows the video, or the settings panel's not-available message.</summary>
    public static void Request()
    {
        Services.Analytics.Send(Services.AnalyticsEvents.GetAmmoGame);
        Log.Info("Watch ad");
        Services.AdsManagerMediation.OnRewardedVideoFinish = OnVideoFinish;
        if (Services.AdsManagerMediation.ShowRewardedVideo()) return;
        var settings = Ui.PanelSettings.Instance;
        if (settings.IsAlive() && settings!.panelRewardNotAvailable.IsAlive()) settings.panelRewardNotAvailable!.SetActive(true);
    }

    /// <summary>
    /// The ammunition video's outcome: five packs and the reward message of the open shop (else of the
    /// settings panel), or the no-reward messages where the not-available message is set.
    /// </summary>
    public static void OnVideoFinish(bool success)
    {
        var shop = Economy.PanelShop.Instance;
        var settings = Ui.PanelSettings.Instance;
        if (success)
        {
            var player = PlayerController.Instance;
            if (player.IsAlive()) player!.ammoPacks += Packs;
            if (shop.IsAlive())
            {
                if (shop!.panelRewardNotAvailable.IsAlive()) shop.panelRewardNotAvailable!.SetActive(false);
                if (shop.panelAmmoReward.IsAlive()) shop.panelAmmoReward!.SetActive(true);
                return;
            }
            if (settings.IsAlive())
            {
                if (settings!.panelRewardNotAvailable.IsAlive()) settings.panelRewardNotAvailable!.SetActive(false);
                if (settings.panelReward.IsAlive()) settings.panelReward!.SetActive(true);
            }
            return;
        }
        if (shop.IsAlive() && shop!.panelRewardNotAvailable.IsAlive())
        {
            shop.panelRewardNotAvailable!.SetActive(false);
            if (shop.videoSkippedNoRewardPanel.IsAlive()) shop.videoSkippedNoRewardPanel!.SetActive(true);
        }
        if (settings.IsAlive() && settings!.panelRewardNotAvailable.IsAlive())
        {
            settings.panelRewardNotAvailable!.SetActive(false);
            if (settings.videoSkippedNoRewardPanel.IsAlive()) settings.videoSkippedNoRewardPanel!.SetActive(true);
        }
    }
}
