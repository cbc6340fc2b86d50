/*
 * Follows a request for free ammunition from a button, through the advert manager, to the player's
 * packs and the panel that reports the result. Level() builds a small level with player, settings
 * panel and inventory; Manager() and LoadedVideo() add a scripted advert source. A test calls as
 * many of these as its case needs, in that order, presses a button and then decides the outcome
 * itself through the scripted advert.
 */
using Nestbreaker.Content.Templates.Progression;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Tests.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>Five ammunition packs for a rewarded video, from the free-ammunition button and from the shop over the level.</summary>
public sealed class AmmoForAdvertsTests : IDisposable
{
    readonly MenuFixture _f = new();
    readonly ScriptedAdvertService _service = new();
    /// <summary>
    /// This and the two panels below stay null until a test calls Level().
    /// </summary>
    PlayerController? _player;
    PanelSettings? _settings;
    PanelInventory? _inventory;

    public void Dispose() => _f.Dispose();

    void Level()
    {
        // Built switched off, so each behaviour wakes with its fields set, as in a level's template.
        var level = new SceneObject("Level");
        level.SetActive(false);
        _player = level.AddComponent<PlayerController>();
        // Starting from zero makes the pack counts in the tests the reward alone.
        _player.ammoPacks = 0f;
        _player.currentAmmo = 0f;
        var button = new SceneObject("FreeAmmoButton", level.Transform);
        button.SetActive(false);
        _player.freeAmmoButton = button.AddComponent<Button>();
        var cam = new SceneObject("Camera", level.Transform).AddComponent<Camera>();
        _settings = SettingsPanelTemplate.Build(level.Transform, cam);
        _inventory = InventoryTemplate.Build(level.Transform);
        level.SetActive(true);
        _f.Host.Frame();
    }

    void PressFreeAmmo()
    {
        // Level() leaves the button switched off, so it is switched on before the press.
        _player!.freeAmmoButton!.SceneObject.SetActive(true);
        _player.freeAmmoButton.Press();
    }

    PanelShop OpenShop()
    {
        var shop = _inventory!.OpenShop()!;
        // One frame passes before a test reads or presses anything in the shop.
        _f.Host.Frame();
        return shop;
    }

    AdsManagerMediation Manager()
    {
        var manager = _service.StartManager(_f.Host);
        // The buttons are pressed without being handed a manager, so the game code has to find it
        // through this static. A test that skips Manager() therefore covers the case of no
        // manager.
        AdsManagerMediation.Instance = manager;
        return manager;
    }

    ScriptedAdvert LoadedVideo(AdsManagerMediation manager)
    {
        var ad = _service.Fill(AdFormat.Rewarded);
        // Filling the request does not yet mean that the manager holds the video. A press before
        // it does would test the no-video case instead.
        Frames.Until(_f.Host, () => manager.rewardedAd == ad);
        return ad;
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_five_packs_and_shows_the_settings_reward_panel()
    {
        Level();
        var manager = Manager();
        var ad = LoadedVideo(manager);
        PressFreeAmmo();
        Assert.Contains("GetAmmoGame", _f.Analytics.Events);
        Assert.Equal(1, ad.Shows);
        // Showing the video pays nothing; the packs wait for the grant.
        Assert.Equal(0f, _player!.ammoPacks);

        ad.Grant(1);
        // The payment may come some frames after the grant, so the test waits for it instead of
        // checking at once.
        Frames.Until(_f.Host, () => _player.ammoPacks > 0f);
        Assert.Equal(5f, _player.ammoPacks);
        Assert.True(_settings!.panelReward!.ActiveSelf);
        Assert.True(PanelSettings.IsGamePaused);
        _settings.panelRewardOkButton!.Press();
        Assert.False(_settings.panelReward.ActiveSelf);
    }

    [Fact]
    public void A_video_that_earns_nothing_pays_nothing_and_shows_the_no_reward_notice()
    {
        Level();
        var manager = Manager();
        var ad = LoadedVideo(manager);
        PressFreeAmmo();
        _settings!.panelRewardNotAvailable!.SetActive(true); // as after a try again
        ad.Grant(0);
        Frames.Until(_f.Host, () => _settings.videoSkippedNoRewardPanel!.ActiveSelf);
        Assert.Equal(0f, _player!.ammoPacks);
        // The notice takes the place of the panel left open above, so the two do not show
        // together.
        Assert.False(_settings.panelRewardNotAvailable.ActiveSelf);
    }

    [Theory]
    [InlineData(false)] // no video loaded
    [InlineData(true)]  // a video the manager holds but can no longer show
    public void With_no_video_to_show_the_not_available_panel_pauses_the_game_and_nothing_is_paid(bool loadedButUnshowable)
    {
        Level();
        var manager = Manager();
        // With false the manager has nothing to show; with true it holds a video that refuses to
        // show. Both have to end in the same panel.
        if (loadedButUnshowable) LoadedVideo(manager).Showable = false;
        PressFreeAmmo();
        _f.Host.Frames(3);
        Assert.Equal(0f, _player!.ammoPacks);
        Assert.True(_settings!.panelRewardNotAvailable!.ActiveSelf);
        Assert.True(PanelSettings.IsGamePaused);
        _settings.buttonRewardNotAvailableCancel!.Press();
        // Cancelling has to end the pause too, or the level would stay frozen with no panel up.
        Assert.False(PanelSettings.IsGamePaused);
    }

    [Fact]
    public void Without_an_ad_manager_the_packs_are_paid_at_once()
    {
        Level();
        PressFreeAmmo();
        // No frame runs after the press, so the payment has to happen within it.
        Assert.Equal(5f, _player!.ammoPacks);
        Assert.True(_settings!.panelReward!.ActiveSelf);
    }

    [Fact]
    public void Through_the_shop_over_the_level_the_shops_own_ammo_message_shows_not_the_settings_panels()
    {
        Level();
        var manager = Manager();
        var ad = LoadedVideo(manager);
        var shop = OpenShop();
        Assert.True(shop.buttonWatchAdToGetAmmo!.SceneObject.ActiveSelf);
        Assert.False(shop.panelAmmoReward!.ActiveSelf);
        shop.buttonWatchAdToGetAmmo.Press();
        Assert.Contains("GetAmmoShop", _f.Analytics.Events);
        ad.Grant(1);
        Frames.Until(_f.Host, () => _player!.ammoPacks > 0f);
        Assert.Equal(5f, _player!.ammoPacks);
        Assert.True(shop.panelAmmoReward.ActiveSelf);
        Assert.False(_settings!.panelReward!.ActiveSelf);
        shop.panelGotAmmoOkButton!.Press();
        Assert.False(shop.panelAmmoReward.ActiveSelf);
    }

    [Fact]
    public void The_shop_with_no_video_shows_its_own_not_available_message()
    {
        Level();
        Manager();
        var shop = OpenShop();
        shop.buttonWatchAdToGetAmmo!.Press();
        // Checked without running a frame: the message comes up within the press.
        Assert.True(shop.panelRewardNotAvailable!.ActiveSelf);
        Assert.False(_settings!.panelRewardNotAvailable!.ActiveSelf);
    }

    [Fact]
    public void A_reward_with_no_player_pays_nothing_but_still_shows_the_reward_panel()
    {
        Level();
        // Only the player component is destroyed. The level object and its settings panel live on,
        // so there is still a panel to show the reward.
        SceneObject.Destroy(_player!);
        _f.Host.Frame();
        Assert.False(PlayerController.Instance.IsAlive());
        // Called directly, as if a video had just been watched to its end.
        FreeAmmoOffer.OnVideoFinish(true);
        Assert.True(_settings!.panelReward!.ActiveSelf);
    }
}
