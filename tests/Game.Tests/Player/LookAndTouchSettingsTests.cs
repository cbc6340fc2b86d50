/*
 * Changes the settings through the panel's own buttons, slider and choices, then measures what
 * follows in the game: the camera's pitch, its field of view, or whether the touch controls are
 * drawn. PitchChange plays the same upward look for either device, so its results before and after
 * inverting can be compared. The open panel pauses the game, so a test that goes on to play has to
 * close it first. The constructor gives each test a settled player and a locked cursor, which the
 * mouse needs in order to look.
 */
using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests.Ui;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>
/// The look and touch settings of the settings panel's second page in the Arena: inverted look turns
/// the mouse's and the right stick's vertical motion round, the
/// field of view reaches the player's camera, and the touch controls follow their mode.
/// </summary>
public sealed class LookAndTouchSettingsTests : IDisposable
{
    readonly HeadlessHost _host;

    public LookAndTouchSettingsTests()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        PanelLevels.CurrentControlMode = RunChoices.ControlMode.Advanced; // the fire button follows the touch rule
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frames(2);
        SceneObject.Destroy(SceneObject.Find("Aliens")!);
        Cursor.LockState = CursorLockMode.Locked;
        _host.Frames(30);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    static RigidbodyFirstPersonController Body => RigidbodyFirstPersonController.Instance!;

    /// <summary>
    /// Tilt of the camera in degrees, negative when looking up. The clamp keeps rounding from
    /// pushing the sine beyond 1, where Asin gives NaN.
    /// </summary>
    static float Pitch(Transform camera)
    {
        var q = camera.LocalRotation;
        return MathF.Asin(Math.Clamp(2 * (q.W * q.X - q.Y * q.Z), -1f, 1f)) * 180f / MathF.PI;
    }

    // Invert look switched on the page, as the player would: open the settings, MORE, the switch, resume.
    void SetInvertOnThePage()
    {
        var s = PanelSettings.Instance!;
        s.buttonShowSettings!.Press();
        s.buttonMore!.Press();
        s.morePage!.Switch(DesktopSettings.InvertLook).Press();
        s.panelMore!.Transform.Find("ButtonResume")!.SceneObject.GetComponent<Button>()!.Press();
        _host.Frame();
        // Opening the panel frees the cursor, and a free mouse does not look, so the lock is set
        // again before the pitch is measured.
        Cursor.LockState = CursorLockMode.Locked;
        _host.Frame();
        Assert.False(PanelSettings.IsGamePaused);
    }

    /// <summary>
    /// Looks up for ten frames and returns the change in pitch, below zero when up looks up. The
    /// mouse needs a new delta for each frame, as its motion lasts only one.
    /// </summary>
    float PitchChange(string device)
    {
        var camera = Body.cam!.Transform;
        float before = Pitch(camera);
        for (int i = 0; i < 10; i++)
        {
            if (device == "mouse") _host.Input.MoveMouse(new Vector2(960, 540), new Vector2(0, 12)); // up, as the device reports it
            else _host.Input.SetSticks(Vector2.Zero, new Vector2(0, 1));
            _host.Frame();
        }
        _host.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        // The released stick takes effect in this frame, so nothing carries over into the next
        // measurement.
        _host.Frame();
        return Pitch(camera) - before;
    }

    [Theory]
    [InlineData("mouse")]
    [InlineData("stick")]
    public void Inverted_look_turns_the_vertical_look_round_for_the_mouse_and_the_right_stick(string device)
    {
        float normal = PitchChange(device);
        Assert.True(normal < -3f, $"up looks up by default (pitch change {normal})");
        float back = PitchChange(device); // look up further, so turning round has room either way
        Assert.True(back < 0f);

        SetInvertOnThePage();
        float inverted = PitchChange(device);
        Assert.True(inverted > 3f, $"up looks down with the look inverted (pitch change {inverted})");
        // The same input has to give the same angle with the opposite sign, to the nearest degree.
        // The two looks upward before it leave room to come down without meeting a pitch limit.
        Assert.Equal(-normal, inverted, 0);
    }

    [Fact]
    public void The_field_of_view_on_the_page_reaches_the_players_camera_at_once()
    {
        var cam = Body.cam!;
        // Checking the default first shows that 88 is a real change.
        Assert.Equal(DesktopSettings.DefaultFieldOfView, cam.FieldOfView);
        var s = PanelSettings.Instance!;
        s.buttonShowSettings!.Press();
        s.buttonMore!.Press();
        s.morePage!.Slider(DesktopSettings.FieldOfView).Value = 88f;
        // No frame has run since the slider moved and the panel is still open, so the value must
        // arrive from the change itself.
        Assert.Equal(88f, cam.FieldOfView);
    }

    /// <summary>
    /// Reads the canvas group and not the active state, because a control can be active without
    /// being drawn.
    /// </summary>
    static bool StickDrawn => OnScreenJoystick.Instance!.GetComponent<CanvasGroup>()!.Visible;

    static bool FireDrawn => ShootButton.Instance!.GetComponent<CanvasGroup>()!.Visible;

    [Theory]
    // mode, input used last, drawn
    [InlineData(DesktopSettings.TouchControlsMode.Auto, "key", false)]
    [InlineData(DesktopSettings.TouchControlsMode.Auto, "touch", true)]
    [InlineData(DesktopSettings.TouchControlsMode.Always, "key", true)]
    [InlineData(DesktopSettings.TouchControlsMode.Always, "pad", true)]
    [InlineData(DesktopSettings.TouchControlsMode.Always, "touch", true)]
    [InlineData(DesktopSettings.TouchControlsMode.Never, "key", false)]
    [InlineData(DesktopSettings.TouchControlsMode.Never, "touch", false)]
    public void The_touch_controls_are_drawn_as_their_mode_says(DesktopSettings.TouchControlsMode mode, string used, bool drawn)
    {
        var s = PanelSettings.Instance!;
        s.buttonShowSettings!.Press();
        s.buttonMore!.Press();
        // The mode's number is the index of its button, so the enum and the buttons on the page
        // have to keep the same order.
        s.morePage!.Choices(DesktopSettings.TouchControls)[(int)mode].Press();
        s.OnCloseSettingsButtonPressed();
        _host.Frame();
        // The fallback of -1 matches no mode, so a setting that was not stored fails here.
        Assert.Equal((int)mode, Prefs.GetInt(DesktopSettings.TouchControlsKey, -1));
        // The input comes after the panel is closed, so this is the device used last when the
        // controls are checked.
        switch (used)
        {
            case "key": _host.Input.TapKey(Key.W); break;
            case "pad": _host.Input.TapPad(PadButton.A); break;
            case "touch": _host.Input.Tap(5, new Vector2(960, 300)); break;
        }
        _host.Frames(2);
        Assert.Equal(drawn, StickDrawn);
        Assert.Equal(drawn, FireDrawn);
    }
}
