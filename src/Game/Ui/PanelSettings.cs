using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The pause and settings panel of a level. For now it answers the pause query over the panels that
/// pause the game; its buttons, quality and sensitivity settings come with the settings-panel work.
/// Pausing is logical only: readers test <see cref="GamePaused"/> and skip their own step.
/// </summary>
public class PanelSettings : Behaviour
{
    /// <summary>The settings panel.</summary>
    public SceneObject? panelSettings;

    /// <summary>The panel saying that no rewarded video is available.</summary>
    public SceneObject? panelRewardNotAvailable;

    /// <summary>The panel saying that the reward was received.</summary>
    public SceneObject? panelReward;

    /// <summary>Any further panel that pauses the game while shown.</summary>
    public SceneObject? customPanel;

    /// <summary>The panel saying that the video earned no reward; it does not pause the game.</summary>
    public SceneObject? videoSkippedNoRewardPanel;

    /// <summary>The settings panel created last; a destroyed one counts as absent.</summary>
    public static PanelSettings? Instance;

    /// <summary>
    /// The game counts as paused while an advert covers the screen, while the settings or reward panels
    /// are shown (by their own active flag), while a shop exists, while a mission outcome is shown, or
    /// while the custom panel is shown.
    /// </summary>
    public bool GamePaused
    {
        get
        {
            if (AdvertOnScreen) return true;
            if (Shown(panelSettings)) return true;
            if (Shown(panelRewardNotAvailable)) return true;
            if (Shown(panelReward)) return true;
            if (PanelShop.Instance.IsAlive()) return true;
            var ui = GameUIManager.Instance;
            if (ui.IsAlive())
            {
                if (Shown(ui.panelMissionComplete)) return true;
                if (Shown(ui.panelMissionFailed)) return true;
            }
            return Shown(customPanel);
        }
    }

    /// <summary>The pause query for level behaviours: false when the running scene has no live settings panel.</summary>
    public static bool IsGamePaused
    {
        get
        {
            if (AdvertOnScreen) return true;
            var panel = Instance;
            return panel.IsAlive() && panel.GamePaused;
        }
    }

    /// <summary>
    /// A full-screen advert of the ad manager is up. On a phone the advert's own screen stops the game
    /// beneath it; here the game keeps drawing, so its aliens and gun must hold still until it closes.
    /// </summary>
    static bool AdvertOnScreen
    {
        get
        {
            var ads = AdsManagerMediation.Instance;
            return ads.IsAlive() && ads.AdvertOnShow;
        }
    }

    protected override void Awake() => Instance = this;

    /// <summary>
    /// The rating outcome: 10 stars (the request after winning the game) is reported as such; any
    /// rating then opens the game's page in the store.
    /// </summary>
    public static void RateUs(int stars)
    {
        if (stars == 10) Analytics.Send(AnalyticsEvents.RateUsWonGame);
        App.OpenUrl(StoreLinks.GamePage(App.PackageId, AmazonStore));
    }

    /// <summary>Opens the publisher's other games in the store.</summary>
    public static void MoreGames()
    {
        Analytics.Send(AnalyticsEvents.MoreGamesPressed);
        App.OpenUrl(StoreLinks.PublisherPage(App.PackageId, App.Publisher, AmazonStore));
    }

    // The desktop build is not sold through the Amazon appstore, so its links are the Android store's.
    static bool AmazonStore => false;

    static bool Shown(SceneObject? panel) => panel.IsAlive() && panel.ActiveSelf;
}
