using System.Numerics;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Tests.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

/// <summary>The gamepad's D-pad moving the focus between buttons, A pressing it, and what keeps buttons out of reach.</summary>
public sealed class PadNavigationTests : UiFixture
{
    readonly Dictionary<string, Button> _buttons = new();
    readonly List<string> _clicks = new();

    // A 2x2 grid in the middle of the screen, and one more far to the right of the top row.
    //   TL  TR        FAR
    //   BL  BR
    void Grid()
    {
        foreach (var (name, at) in new[] { ("TL", new Vector2(900, 640)), ("TR", new Vector2(1200, 640)), ("BL", new Vector2(900, 500)), ("BR", new Vector2(1200, 500)), ("FAR", new Vector2(1750, 660)) })
        {
            var b = ButtonAt(name, at, new Vector2(200, 100));
            b.OnClick.AddListener(() => _clicks.Add(name));
            _buttons[name] = b;
        }
        Host.Input.ConnectPad();
        Host.Frame();
    }

    string? Focused => InterfaceSystem.Current!.Navigation.Focused?.SceneObject.Name;

    void Press(string steps)
    {
        foreach (var s in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Host.Input.TapPad(s switch
            {
                "up" => PadButton.DPadUp,
                "down" => PadButton.DPadDown,
                "left" => PadButton.DPadLeft,
                "right" => PadButton.DPadRight,
                _ => PadButton.A,
            });
            Host.Frame();
        }
    }

    [Theory]
    [InlineData("down", "BL")]                 // the first press takes the button nearest the middle (960, 540)
    [InlineData("down right", "BR")]
    [InlineData("down up", "TL")]
    [InlineData("down up right", "TR")]
    [InlineData("down up right right", "FAR")]
    [InlineData("down up right right right", "FAR")] // nothing further: the focus stays
    [InlineData("down left", "BL")]
    [InlineData("down right up left", "TL")]
    public void The_d_pad_moves_the_focus_to_the_nearest_button_in_its_direction(string steps, string expected)
    {
        Grid();
        Press(steps);
        Assert.Equal(expected, Focused);
        Assert.True(_buttons[expected].HasPadFocus);
        Assert.Single(_buttons.Values, b => b.HasPadFocus);
        Assert.Equal(Colors(_buttons[expected]).Highlighted, _buttons[expected].StateColor);
        Assert.Empty(_clicks);
    }

    static ColorBlock Colors(Selectable s) => s.Colors;

    [Fact]
    public void A_presses_the_focused_button_once_even_as_a_tap_inside_one_frame()
    {
        Grid();
        Press("down right a");
        Assert.Equal(["BR"], _clicks);
        Assert.True(InterfaceSystem.Current!.Navigation.PressedThisFrame);
        Host.Frame();
        Assert.False(InterfaceSystem.Current!.Navigation.PressedThisFrame);
        Press("a a");
        Assert.Equal(["BR", "BR", "BR"], _clicks);
    }

    [Fact]
    public void A_with_no_focus_presses_nothing()
    {
        Grid();
        Press("a");
        Assert.Empty(_clicks);
        Assert.Null(Focused);
    }

    [Fact]
    public void Buttons_behind_a_panel_in_front_hidden_or_not_interactable_are_out_of_reach()
    {
        Grid();
        _buttons["TR"].Interactable = false;
        _buttons["FAR"].SceneObject.SetActive(false);
        // A panel in front over the bottom row, with its own OK button.
        var panel = ImageAt("Panel", new Vector2(1050, 480), new Vector2(600, 200));
        var ok = ButtonAt("OK", new Vector2(300, 60), new Vector2(150, 60), panel.Transform); // at (1050, 440) on the screen
        ok.OnClick.AddListener(() => _clicks.Add("OK"));
        Host.Frame();
        Press("up");
        Assert.Equal("TL", Focused); // nearest the middle that can be pressed
        Press("right");
        Assert.Equal("OK", Focused); // TR cannot be pressed, FAR is switched off: OK is all there is to the right
        Press("left");
        Assert.Equal("TL", Focused);
        Press("down");
        Assert.Equal("OK", Focused); // BL and BR lie under the panel
        Press("a");
        Assert.Equal(["OK"], _clicks);

        // The focused button goes away: the focus goes with it.
        ok.SceneObject.SetActive(false);
        Host.Frame();
        Press("a");
        Assert.Null(Focused);
        Assert.Equal(["OK"], _clicks);
    }

    [Theory]
    [InlineData("unplug")]
    [InlineData("mouse")]
    [InlineData("key")]
    public void The_focus_goes_when_the_pad_is_pulled_out_or_other_input_is_used(string what)
    {
        Grid();
        Press("down");
        Assert.Equal("BL", Focused);
        switch (what)
        {
            case "unplug": Host.Input.DisconnectPad(); break;
            case "mouse": Host.Input.MoveMouse(new Vector2(10, 10), new Vector2(5, 5)); break;
            case "key": Host.Input.TapKey(Key.W); break;
        }
        Host.Frame();
        Assert.Null(Focused);
        Assert.False(_buttons["BL"].HasPadFocus);
        Assert.Equal(Colors(_buttons["BL"]).Normal, _buttons["BL"].StateColor);
    }
}
