using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The front end with a gamepad: the D-pad and A press the buttons on screen, A alone is Enter, B is Escape.</summary>
public sealed class MenuPadTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    void Tap(PadButton b)
    {
        _f.Host.Input.TapPad(b);
        _f.Host.Frame();
    }

    static PadNavigation Nav => InterfaceSystem.Current!.Navigation;

    [Fact]
    public void A_with_nothing_in_focus_starts_and_B_comes_back_from_the_shop()
    {
        var menu = _f.OpenMenu();
        _f.Host.Input.ConnectPad();
        _f.Host.Frame();
        Tap(PadButton.A);
        Assert.False(menu.startButton!.SceneObject.ActiveSelf); // pressed, as Enter presses it
        _f.Host.Seconds(1.1);
        var shop = PanelShop.Instance;
        Assert.True(shop.IsAlive());

        Tap(PadButton.B);
        _f.Host.Frame();
        Assert.False(shop.IsAlive());
        Assert.True(menu.startButton.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_d_pad_walks_the_menus_buttons_and_A_presses_the_one_in_focus_only()
    {
        var menu = _f.OpenMenu();
        _f.Host.Input.ConnectPad();
        _f.Host.Frame();
        // Walk until the information button has the focus; every button on the way can be reached.
        var seen = new HashSet<Selectable>();
        // (SETTINGS sits between START and INFO.)
        foreach (var dir in new[] { PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadLeft, PadButton.DPadUp, PadButton.DPadRight, PadButton.DPadDown, PadButton.DPadLeft, PadButton.DPadLeft })
        {
            Tap(dir);
            Assert.NotNull(Nav.Focused);
            seen.Add(Nav.Focused!);
            if (Nav.Focused == menu.buttonShowInfo) break;
        }
        Assert.True(seen.Count >= 2, $"the focus visited {seen.Count} button(s)");
        Assert.Contains(menu.startButton!, seen);
        Assert.Same(menu.buttonShowInfo!, Nav.Focused);

        Tap(PadButton.A);
        Assert.True(menu.panelInfo!.ActiveSelf);
        Assert.True(menu.startButton!.SceneObject.ActiveSelf); // A pressed the focused button, not start as well
        // The information panel covers the menu: the focus can only go to its own buttons, and B closes it.
        Tap(PadButton.DPadDown);
        Assert.True(Nav.Focused == null || menu.buttonsHideInfo.Contains((Nav.Focused as Button)!), $"focus on {Nav.Focused?.SceneObject.Path}");
        Tap(PadButton.B);
        Assert.False(menu.panelInfo.ActiveSelf);
    }
}
