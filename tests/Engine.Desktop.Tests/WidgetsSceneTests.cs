/*
 * Drives the widget scene through its input queue and reads the result back from the widgets' own
 * text and state. The constructor builds the scene and runs one frame, and the tests then find
 * controls by their path below the canvas. Touches are queued first and take effect in the frame
 * that follows, so each step of a gesture is paired with a `Frame` call. xUnit makes a new
 * instance for each test, so each starts from a freshly built scene.
 */
using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The Widgets scene run headless at the window's size: its controls answer touches as a player would see.</summary>
public sealed class WidgetsSceneTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();
    readonly Transform _root;

    public WidgetsSceneTests()
    {
        // The size is set before the scene is built and the first frame run, so that the positions
        // read later belong to a 1280x720 layout.
        Screen.SetSize(1280, 720);
        WidgetsScene.Build();
        _host.Frame();
        _root = SceneObject.Find("Canvas")!.Transform;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The canvas's world units are used directly as screen pixels, so the result can be passed to
    /// a touch. The layout must have run, and a wrong path throws.
    /// </summary>
    Vector2 CenterOf(string path)
    {
        var c = _root.Find(path)!.SceneObject.GetComponent<RectTransform>()!.WorldCenter;
        return new Vector2(c.X, c.Y);
    }

    T Get<T>(string path) where T : class => _root.Find(path)!.SceneObject.GetComponent<T>()!;

    /// <summary>
    /// Press and release fall in separate frames, so the control sees the finger go down and then
    /// come up.
    /// </summary>
    void Tap(Vector2 p)
    {
        _host.Input.AddTouch(0, TouchPhase.Began, p);
        _host.Frame();
        _host.Input.AddTouch(0, TouchPhase.Ended, p);
        _host.Frame();
    }

    [Fact]
    public void Play_counts_clicks_and_the_coin_row_makes_room_for_the_longer_number()
    {
        var unitBefore = CenterOf("Status/Coins/Unit").X;
        for (int i = 0; i < 3; i++) Tap(CenterOf("Controls/Play"));
        Assert.Equal("Clicks: 3", Get<Text>("Controls/Clicks").TextValue);
        Assert.Equal("1250", Get<Text>("Status/Coins/Amount").TextValue);
        Assert.True(CenterOf("Status/Coins/Unit").X > unitBefore, "the unit label moves right for the extra digit");

        Tap(CenterOf("Controls/Disabled"));
        Assert.Equal("Clicks: 3", Get<Text>("Controls/Clicks").TextValue);
    }

    [Fact]
    public void The_fire_button_switches_between_pulsating_and_idle_and_the_toggle_flips()
    {
        var animator = Get<Animator>("Fire");
        Assert.Equal("Pulsate", animator.CurrentStateName);
        Tap(CenterOf("Fire"));
        Assert.Equal("Idle", animator.CurrentStateName);
        Tap(CenterOf("Fire"));
        Assert.Equal("Pulsate", animator.CurrentStateName);

        var toggle = Get<Toggle>("Controls/Toggle");
        // The touch lands on the label, a child of the toggle, and must still reach the toggle.
        Tap(CenterOf("Controls/Toggle/Label"));
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void Dragging_the_slider_and_the_joystick_shows_their_values()
    {
        var track = _root.Find("Controls/Sensitivity/Track")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var from = new Vector2(track.X + track.Width * 0.5f, track.Center.Y);
        _host.Input.AddTouch(1, TouchPhase.Began, from);
        _host.Frame();
        _host.Input.AddTouch(1, TouchPhase.Moved, new Vector2(track.X + track.Width * 0.8f, track.Center.Y));
        _host.Frame();
        _host.Input.AddTouch(1, TouchPhase.Ended, new Vector2(track.X + track.Width * 0.8f, track.Center.Y));
        _host.Frame();
        Assert.Equal("0.80", Get<Text>("Controls/Sensitivity/Value").TextValue);
        // The health bar follows the slider, so one drag shows up in two widgets.
        Assert.Equal(0.8f, Get<Image>("Status/Health/Fill").FillAmount, 2);

        var stick = OnScreenJoystick.Instance!;
        var at = CenterOf("Joystick/Base");
        _host.Input.AddTouch(2, TouchPhase.Began, at);
        _host.Frame();
        // However far the finger goes, the stick's reading stops at length 1. The touch is not
        // ended, so the stick is still held when its finger and value are read.
        _host.Input.AddTouch(2, TouchPhase.Moved, at + new Vector2(0, 200)); // well past the radius, straight up
        _host.Frame();
        Assert.Equal(2, stick.FingerId);
        Assert.Equal("Stick 0.00, 1.00", _root.Find("Stick")!.SceneObject.GetComponent<Text>()!.TextValue);
    }
}
