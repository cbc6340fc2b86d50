using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The menu pressing its own buttons by pointer presses where they are on screen, all the way into a level.</summary>
public sealed class MenuAutoplayTests : IDisposable
{
    readonly HeadlessHost _host;

    public MenuAutoplayTests()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1280, 720);
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        MainScene.Autoplay = null;
        _host.Dispose();
    }

    /// <summary>A tap: the finger goes down in one frame and up in the next, at the same place.</summary>
    void Tap(Vector2 at)
    {
        _host.Input.AddTouch(0, TouchPhase.Began, at);
        _host.Frame();
        _host.Input.AddTouch(0, TouchPhase.Ended, at);
    }

    static Vector2 CentreOf(Button b) => b.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;

    [Fact]
    public void Taps_on_screen_walk_start_the_advert_and_a_purchase()
    {
        SceneManager.LoadScene(MainScene.Name);
        _host.Frames(3);
        var menu = SceneObject.FindObjectOfType<MainMenu>()!;
        Tap(CentreOf(menu.startButton!));
        _host.Seconds(1.5);
        var shop = PanelShop.Instance!;
        Assert.True(shop.IsAlive());
        Tap(CentreOf(shop.watchAdButton!));
        _host.Frames(2);
        Assert.Equal(1000, CrystalCoins.Balance);
        Tap(CentreOf(shop.panelRewardOkButton!));
        _host.Frames(2);
        Assert.False(shop.panelReward!.ActiveSelf);
    }

    /// <summary>
    /// Runs the menu on its own: the autoplay presses with its own injected pointer. Every press it makes
    /// is recorded where the interface received it. Stops when the menu autoplay has gone (it reported).
    /// </summary>
    void PlayMenu(RunChoices.Difficulty difficulty, RunChoices.ControlMode control, List<Vector2> presses)
    {
        MainScene.Autoplay = new MenuAutoplaySetup(difficulty, control);
        SceneManager.LoadScene(MainScene.Name);
        _host.Frames(2);
        Assert.NotNull(SceneObject.FindObjectOfType<MenuAutoplay>());
        for (int i = 0; i < 60 * 60 && SceneObject.FindObjectOfType<MenuAutoplay>() != null; i++)
        {
            _host.Frame();
            foreach (var t in Input.Touches)
                if (t.Phase == TouchPhase.Began) presses.Add(t.Position);
        }
    }

    [Fact]
    public void On_a_fresh_install_it_presses_its_way_into_Station_with_the_given_options()
    {
        using var log = Log.Capture();
        var presses = new List<Vector2>();
        PlayMenu(RunChoices.Difficulty.Hard, RunChoices.ControlMode.Advanced, presses);

        Assert.True(log.Contains("autoplay: menu -> Station"));
        Assert.Equal("Station", SceneManager.ActiveSceneName);
        Assert.Equal(RunChoices.Difficulty.Hard, PanelLevels.CurrentDifficulty);
        Assert.Equal(RunChoices.ControlMode.Advanced, PanelLevels.CurrentControlMode);
        // 500 coins buy nothing new (the two free weapons are owned): start, shop start, level start,
        // difficulty, control mode. The picked level is already the last unlocked one.
        Assert.Equal(5, presses.Count);
        Assert.Equal(500, CrystalCoins.Balance);
        Assert.All(presses, p => Assert.InRange(p.X, 0, 1280));
    }

    [Fact]
    public void With_coins_to_spend_it_buys_and_equips_the_dearest_weapon_they_pay_for_and_picks_the_furthest_level()
    {
        Prefs.SetInt("CrystalCoins", 2400);
        Prefs.SetInt("PlanetDunesa", 1);
        var presses = new List<Vector2>();
        PlayMenu(RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple, presses);

        Assert.Equal("PlanetDunesa", SceneManager.ActiveSceneName);
        var weapons = Registers.Weapons;
        // 2400 pays for the S35 (2000); then 400 is left, which buys nothing more.
        Assert.True(weapons.PlayerOwnWeapon(WeaponInfo.WeaponName.S35));
        Assert.Equal(WeaponInfo.WeaponName.S35, weapons.GetEquippedPrimaryWeapon());
        Assert.False(weapons.PlayerOwnWeapon(WeaponInfo.WeaponName.M400));
        Assert.Equal(400, CrystalCoins.Balance);
        Assert.Same(Registers.Levels.levels[1], Registers.Levels.ActiveLevel);
        Assert.Equal(RunChoices.Difficulty.Easy, PanelLevels.CurrentDifficulty);
    }

    [Fact]
    public void Best_affordable_weapon_is_the_dearest_not_owned_within_the_balance()
    {
        var weapons = Registers.Weapons;
        Assert.Null(MenuAutoplay.BestAffordable(weapons, 499)); // owned defaults do not count
        Assert.Equal(WeaponInfo.WeaponName.M400, MenuAutoplay.BestAffordable(weapons, 1000)!.weapon); // a gun before a grenade at the same price
        Assert.Equal(WeaponInfo.WeaponName.S35, MenuAutoplay.BestAffordable(weapons, 2999)!.weapon);
        Assert.Equal(WeaponInfo.WeaponName.T1000, MenuAutoplay.BestAffordable(weapons, 100000)!.weapon);
        Assert.Null(MenuAutoplay.BestAffordable(null, 100000));
    }

    [Fact]
    public void A_dialog_over_the_menu_stops_the_presses_and_the_wait_is_reported_once()
    {
        using var log = Log.Capture();
        MainScene.Autoplay = new MenuAutoplaySetup(RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple);
        SceneManager.LoadScene(MainScene.Name);
        _host.Frames(2);
        // A dialog of someone else's on a canvas above the menu, with a button of its own over the start button.
        var canvas = new SceneObject("Dialog canvas").AddComponent<Canvas>();
        canvas.SortingOrder = 100;
        var plate = new SceneObject("Plate", canvas.Transform);
        plate.AddComponent<RectTransform>().Stretch();
        plate.AddComponent<Image>().RaycastTarget = true;
        plate.AddComponent<Button>();
        var menu = SceneObject.FindObjectOfType<MainMenu>()!;
        _host.Seconds(8);
        Assert.True(menu.startButton!.SceneObject.ActiveSelf); // never pressed through the dialog
        Assert.Equal(1, log.Count("autoplay: the menu waits"));
        Assert.True(log.Contains("is covered by 'Dialog canvas/Plate'"));

        SceneObject.Destroy(canvas.SceneObject); // answered: the menu goes on
        _host.Seconds(2);
        Assert.False(menu.startButton.SceneObject.ActiveSelf);
    }
}
