using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>
/// The Arena's touch controls hide while keys, the locked mouse or a pad are used and come back at the
/// first touch, which they take at once; the free mouse on the touch controls keeps the cursor free,
/// a click elsewhere takes it back.
/// </summary>
public sealed class TouchControlsAndCursorTests : IDisposable
{
    static readonly Vector2 StickRest = new(250, 240);
    static readonly Vector2 Middle = new(960, 700);
    readonly HeadlessHost _host;

    public TouchControlsAndCursorTests()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        PanelLevels.CurrentControlMode = RunChoices.ControlMode.Advanced;
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frames(2);
        SceneObject.Destroy(SceneObject.Find("Aliens")!);
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static TouchControlsVisibility Visibility => SceneObject.FindObjectOfType<TouchControlsVisibility>()!;

    static bool StickDrawn => OnScreenJoystick.Instance!.GetComponent<CanvasGroup>()!.Visible;

    static bool FireDrawn => ShootButton.Instance!.GetComponent<CanvasGroup>()!.Visible;

    [Theory]
    [InlineData("key", false)]
    [InlineData("pad", false)]
    [InlineData("lockedmouse", false)]
    [InlineData("freemouse", true)]
    [InlineData("", true)]
    public void The_touch_controls_show_only_while_touch_is_the_input_used_last(string used, bool shown)
    {
        _host.Frame();
        Assert.True(StickDrawn && FireDrawn);
        if (used == "freemouse")
        {
            _host.Input.TapKey(Key.Escape); // frees the cursor: a key, so the controls hide first
            _host.Frames(2);
            Assert.False(StickDrawn);
        }
        switch (used)
        {
            case "key": _host.Input.TapKey(Key.W); break;
            case "pad": _host.Input.TapPad(PadButton.A); break;
            case "lockedmouse": case "freemouse": _host.Input.MoveMouse(Middle, new Vector2(30, 0)); break;
        }
        _host.Frames(2);
        Assert.Equal(shown, StickDrawn);
        Assert.Equal(shown, FireDrawn);
        Assert.Equal(shown, Visibility.ControlsShown);
    }

    [Fact]
    public void A_touch_on_the_hidden_joystick_takes_it_at_once_and_shows_the_controls()
    {
        _host.Input.TapKey(Key.D);
        _host.Frames(2);
        Assert.False(StickDrawn);
        _host.Input.AddTouch(4, TouchPhase.Began, StickRest);
        _host.Frame();
        _host.Input.AddTouch(4, TouchPhase.Moved, StickRest + new Vector2(150, 0), new Vector2(150, 0));
        _host.Frame();
        Assert.Equal(4, OnScreenJoystick.Instance!.FingerId);
        Assert.True(OnScreenJoystick.Instance.Horizontal > 0.9f);
        Assert.True(StickDrawn && FireDrawn);
        // Keys while the finger still holds the stick do not hide it under the finger.
        _host.Input.AddTouch(4, TouchPhase.Stationary, StickRest + new Vector2(150, 0));
        _host.Input.TapKey(Key.W);
        _host.Frame();
        Assert.True(StickDrawn);
    }

    [Fact]
    public void In_the_simple_mode_the_fire_button_shows_whatever_the_input_when_it_is_shown_at_all()
    {
        PanelLevels.CurrentControlMode = RunChoices.ControlMode.Simple;
        _host.Input.TapKey(Key.W);
        _host.Frames(2);
        Assert.False(StickDrawn);
        Assert.True(FireDrawn);
    }

    /// <summary>The free desktop mouse pressed and released at a point as the desktop backend reports it: a mouse button and pointer 0.</summary>
    void FreeMouseDrag(Vector2 from, Vector2 to, bool quick)
    {
        var input = _host.Input;
        input.MoveMouse(from, Vector2.Zero);
        if (quick)
        {
            input.Click(0, from);
            input.Tap(0, from);
            _host.Frame();
            return;
        }
        input.SetMouseButton(0, true);
        input.AddTouch(0, TouchPhase.Began, from);
        _host.Frame();
        input.MoveMouse(to, to - from);
        input.AddTouch(0, TouchPhase.Moved, to, to - from);
        _host.Frame();
        input.SetMouseButton(0, false);
        input.AddTouch(0, TouchPhase.Ended, to);
        _host.Frame();
    }

    [Theory]
    [InlineData("stick", false, false)]  // dragging the joystick keeps the cursor free
    [InlineData("stick", true, false)]
    [InlineData("fire", false, false)]   // so does holding the fire button
    [InlineData("middle", false, true)]  // a click on the view takes the cursor back
    [InlineData("middle", true, true)]
    public void The_free_mouse_on_the_touch_controls_keeps_the_cursor_free(string where, bool quick, bool locksAgain)
    {
        // Without a settings panel Escape itself frees the cursor (with one it opens the panel, whose
        // dimmed screen takes every click: PanelSettingsTests).
        SceneObject.Destroy(PanelSettings.Instance!.SceneObject);
        _host.Frame();
        _host.Input.TapKey(Key.Escape);
        _host.Frames(2);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        var at = where switch
        {
            "stick" => StickRest,
            "fire" => ShootButton.Instance!.GetComponent<RectTransform>()!.ScreenRect.Center,
            _ => Middle,
        };
        for (int i = 0; i < 3; i++)
        {
            FreeMouseDrag(at, at + new Vector2(120, 0), quick);
            _host.Frame();
            Assert.Equal(locksAgain ? CursorLockMode.Locked : CursorLockMode.None, Cursor.LockState);
            if (locksAgain) return;
        }
    }
}
