/*
 * Drives the running menu with simulated keys and pad buttons, then checks which panels are alive
 * or active. xUnit builds a new instance for each test, so each gets its own host and data folder
 * from the fixture. Tests either walk the panels by key or let MenuRoad press its way to a
 * starting point. Panels come and go during a walk, so they are looked up again after the step
 * that opens them.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Tests.Services;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The menu's desktop keys: back one panel at a time, and the main button of what is in front.</summary>
public sealed class MenuKeysTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The tap only reaches the game when the host runs frames, so asserts after this see the menu
    /// two frames later.
    /// </summary>
    void Tap(Key key)
    {
        _f.Host.Input.TapKey(key);
        _f.Host.Frames(2);
    }

    static PanelLevels? Levels => SceneObject.FindObjectOfType<PanelLevels>();

    [Fact]
    public void Enter_walks_from_the_menu_into_the_level_with_the_last_chosen_options()
    {
        // The choice is static, so it can be set before a level selection exists. Enter on the
        // difficulty question must then pick it.
        PanelLevels.CurrentDifficulty = RunChoices.Difficulty.Medium;
        var menu = _f.OpenMenu();
        Tap(Key.Enter);
        Assert.False(menu.startButton!.SceneObject.ActiveSelf);
        // The shop opens one second after start, and 1.1 seconds leaves a small margin.
        _f.Host.Seconds(1.1);
        Assert.True(PanelShop.Instance.IsAlive());

        Tap(Key.Enter); // the shop's start
        var levels = Levels;
        Assert.True(levels.IsAlive());
        Tap(Key.Enter); // the picked level's start
        Assert.True(levels!.panelDifficulty!.ActiveSelf);
        Tap(Key.Enter); // the difficulty chosen last
        Assert.Equal(RunChoices.Difficulty.Medium, PanelLevels.CurrentDifficulty);
        Assert.True(levels.panelControlMode!.ActiveSelf);
        Tap(Key.Enter);
        Assert.Equal(RunChoices.ControlMode.Simple, PanelLevels.CurrentControlMode);
        Assert.True(levels.loadingBarPanel!.ActiveSelf);
        Frames.Until(_f.Host, () => SceneManager.ActiveSceneName == "Station", 60 * 30);
    }

    [Fact]
    public void While_an_advert_covers_the_shop_its_keys_do_nothing_beneath_it()
    {
        var service = new ScriptedAdvertService();
        var ads = service.StartManager(_f.Host);
        _f.OpenMenu();
        var shop = MenuRoad.OpenShop(_f.Host);

        var video = service.Fill(AdFormat.Rewarded);
        // The filled advert reaches the manager over some frames. Pressing the watch button before
        // the manager holds it would leave nothing to show.
        Frames.Until(_f.Host, () => ads.rewardedAd == video);
        shop.watchAdButton!.Press();
        Assert.True(ads.AdvertOnShow);
        Tap(Key.Escape); // the advert's own key: it does not also close the shop
        Tap(Key.Enter);
        Assert.True(shop.IsAlive());
        Assert.False(Levels.IsAlive());

        video.Close();
        Frames.Until(_f.Host, () => !ads.AdvertOnShow);
        // The same key that was ignored under the advert now closes the shop, which shows that
        // only the advert was holding it back.
        Tap(Key.Escape);
        Assert.False(shop.IsAlive());
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Backspace)]
    public void Back_closes_one_panel_at_a_time_down_to_the_menu(Key back)
    {
        var menu = _f.OpenMenu();
        var levels = MenuRoad.OpenLevels(_f.Host);
        // Presses from code act at once, so both questions are passed without a frame in between.
        levels.startButton!.Press();
        levels.buttonHard!.Press(); // the control-mode question is up

        Tap(back);
        Assert.False(levels.panelControlMode!.ActiveSelf);
        Assert.True(levels.IsAlive());
        Assert.Equal(RunChoices.Difficulty.Hard, PanelLevels.CurrentDifficulty); // kept, as closing the question keeps it

        // Start asks for the difficulty again, so this Back has that question in front and must
        // leave the level selection open.
        levels.startButton.Press();
        Tap(back);
        Assert.False(levels.panelDifficulty!.ActiveSelf);

        Tap(back); // the level selection back to the shop
        Assert.False(levels.IsAlive());
        var shop = PanelShop.Instance;
        Assert.True(shop.IsAlive());

        // The message is raised by hand, which spares the test from having to run out of coins.
        shop!.PanelNotEnoughCoins!.SetActive(true);
        Tap(back); // a message first
        Assert.False(shop.PanelNotEnoughCoins.ActiveSelf);
        Assert.True(shop.IsAlive());

        Tap(back); // the shop back to the menu
        Assert.False(shop.IsAlive());
        Assert.True(menu.startButton!.SceneObject.ActiveSelf);
        Tap(back); // nothing further back: the menu stays
        Assert.True(menu.IsAlive());
    }

    [Fact]
    public void A_pads_B_goes_back_and_A_presses_the_main_button()
    {
        _f.Host.Input.ConnectPad();
        var menu = _f.OpenMenu();
        // Tap takes keyboard keys only, so the pad press and its two frames are written out here.
        _f.Host.Input.TapPad(PadButton.A);
        _f.Host.Frames(2);
        _f.Host.Seconds(1.1);
        var shop = PanelShop.Instance;
        Assert.True(shop.IsAlive());
        _f.Host.Input.TapPad(PadButton.B);
        _f.Host.Frames(2);
        Assert.False(shop.IsAlive());
        Assert.True(menu.startButton!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Keys_leave_the_information_panel_and_the_loading_level_alone_as_they_should()
    {
        var menu = _f.OpenMenu();
        menu.buttonShowInfo!.Press();
        Tap(Key.Escape);
        Assert.False(menu.panelInfo!.ActiveSelf);
        Assert.True(menu.startButton!.SceneObject.ActiveSelf); // Escape closed only the information

        // Runs through to the last choice, Simple, which puts the loading bar up without a further
        // frame.
        MenuRoad.PlayFurthestLevel(_f.Host);
        var levels = Levels!;
        Assert.True(levels.loadingBarPanel!.ActiveSelf);
        Tap(Key.Escape); // the level is loading: no way back to the shop
        Assert.False(PanelShop.Instance.IsAlive());
    }
}
