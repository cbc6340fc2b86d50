using System.Numerics;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Tests.Interface;

namespace Nestbreaker.Engine.Tests;

/// <summary>Which kind of input the engine says the player used last, and touch controls hidden as a group.</summary>
public sealed class LastUsedInputTests : UiFixture
{
    /// <summary>
    /// One frame's input by name: "key" a key tap, "lockedmove"/"freemove" mouse motion with the cursor
    /// locked or free, "lockedclick"/"freeclick" a click, "touch" a finger down, "pad" a pad button,
    /// "stick"/"smallstick" the left stick past or inside its dead zone, "trigger" the right trigger,
    /// "padmix" a pad button and a key in one frame, "" nothing.
    /// </summary>
    void Do(string step)
    {
        var input = Host.Input;
        Cursor.LockState = step.StartsWith("locked") ? CursorLockMode.Locked : CursorLockMode.None;
        switch (step)
        {
            case "key": input.TapKey(Key.W); break;
            case "lockedmove": case "freemove": input.MoveMouse(new Vector2(500, 500), new Vector2(12, 3)); break;
            case "lockedclick": case "freeclick": input.Click(0); break;
            case "touch": input.Tap(3, new Vector2(100, 100)); break;
            case "pad": input.TapPad(PadButton.X); break;
            case "stick": input.SetSticks(new Vector2(0.6f, 0), Vector2.Zero); break;
            case "smallstick": input.SetSticks(new Vector2(0.1f, 0.05f), Vector2.Zero); break;
            case "trigger": input.SetTriggers(0, 0.8f); break;
            case "padmix": input.TapPad(PadButton.A); input.TapKey(Key.Space); break;
        }
        Host.Frame();
        input.SetSticks(Vector2.Zero, Vector2.Zero);
        input.SetTriggers(0, 0);
        input.DisconnectPad();
    }

    [Theory]
    [InlineData("", InputKind.Touch)]                       // nothing used yet
    [InlineData("key", InputKind.KeyboardMouse)]
    [InlineData("key lockedmove", InputKind.KeyboardMouse)]
    [InlineData("key freemove", InputKind.Touch)]           // the free mouse is a finger
    [InlineData("key freeclick", InputKind.Touch)]
    [InlineData("touch lockedclick", InputKind.KeyboardMouse)]
    [InlineData("key touch", InputKind.Touch)]
    [InlineData("key pad", InputKind.Gamepad)]
    [InlineData("touch stick", InputKind.Gamepad)]
    [InlineData("touch smallstick", InputKind.Touch)]       // a resting stick inside its dead zone is not use
    [InlineData("key trigger", InputKind.Gamepad)]
    [InlineData("pad key", InputKind.KeyboardMouse)]
    [InlineData("touch padmix", InputKind.Gamepad)]
    [InlineData("pad ", InputKind.Gamepad)]                 // a quiet frame keeps the last kind
    public void The_kind_used_last_follows_the_players_hands(string steps, InputKind expected)
    {
        foreach (var step in steps.Split(' ')) Do(step);
        Host.Frame();
        Assert.Equal(expected, Input.LastUsedKind);
    }

    [Fact]
    public void A_hidden_group_draws_nothing_of_its_widgets_but_still_takes_their_presses()
    {
        var area = ImageAt("Area", new Vector2(400, 400), new Vector2(300, 300));
        var child = ImageAt("Knob", new Vector2(400, 400), new Vector2(100, 100), area.Transform);
        var button = area.SceneObject.AddComponent<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        var other = ImageAt("Other", new Vector2(1200, 400), new Vector2(100, 100));
        var group = area.SceneObject.AddComponent<CanvasGroup>();
        Host.Frame();
        int shown = Ui.DrawList.Count;

        group.Visible = false;
        Host.Frame();
        Assert.Equal(shown - 2, Ui.DrawList.Count);
        Host.Input.Tap(0, new Vector2(400, 400));
        Host.Frame();
        Assert.Equal(1, clicks);
        Assert.True(Ui.TakesPointerAt(new Vector2(400, 400)));
        Assert.False(Ui.TakesPointerAt(new Vector2(1200, 400))); // an image with no handler takes nothing

        group.Visible = true;
        Host.Frame();
        Assert.Equal(shown, Ui.DrawList.Count);
        Assert.True(child.IsActiveAndEnabled && other.IsActiveAndEnabled);
    }
}
