using System.Numerics;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The menu pressing its own buttons by pointer presses where they are on screen, all the way into a level.</summary>
public sealed class MenuAutoplayTests : IDisposable
{
    readonly HeadlessHost _host;

    public MenuAutoplayTests()
    {
        GameStatics.Reset();
        Registers.Levels.ActiveLevel = null;
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1280, 720);
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        MainScene.Autoplay = null;
        _host.Dispose();
        Registers.Levels.ActiveLevel = null;
        GameStatics.Reset();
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
}
