using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>
/// The Arena's controls after the scene is loaded again and again (by its restart button or straight
/// away): the movement joystick under a finger and under the free mouse, the locked mouse's look and
/// fire, every time.
/// </summary>
public sealed class ReloadInputTests : IDisposable
{
    static readonly Vector2 StickRest = new(250, 240);
    readonly HeadlessHost _host;

    public ReloadInputTests()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        PanelLevels.CurrentControlMode = RunChoices.ControlMode.Advanced; // the fire button always shows
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        _host.Frames(2);
        // Nobody to bring the player down while the controls are tried.
        SceneObject.Destroy(SceneObject.Find("Aliens")!);
        _host.Frame();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>Presses a finger on the stick, drags it right by its radius and checks the walk axis, then lifts it.</summary>
    void DragStickRight(int finger, bool tapFirst)
    {
        var input = _host.Input;
        if (tapFirst)
        {
            input.Tap(finger, StickRest); // a quick tap takes and lets go of the stick inside one frame
            _host.Frame();
        }
        input.AddTouch(finger, TouchPhase.Began, StickRest);
        _host.Frame();
        for (int i = 1; i <= 4; i++)
        {
            input.AddTouch(finger, TouchPhase.Moved, StickRest + new Vector2(40 * i, 0), new Vector2(40, 0));
            _host.Frame();
        }
        var stick = OnScreenJoystick.Instance!;
        Assert.Equal(finger, stick.FingerId);
        Assert.True(stick.Horizontal > 0.9f, $"stick {stick.Horizontal}");
        Assert.True(Input.GetAxis("Horizontal") > 0.9f, $"walk axis {Input.GetAxis("Horizontal")}");
        input.AddTouch(finger, TouchPhase.Ended, StickRest + new Vector2(160, 0));
        _host.Frame();
        Assert.Equal(-1, OnScreenJoystick.Instance!.FingerId);
        Assert.Equal(0f, Input.GetAxis("Horizontal"));
    }

    void Restart(bool byButton)
    {
        var ui = GameUIManager.Instance!;
        var before = PlayerController.Instance;
        if (byButton)
        {
            Cursor.LockState = CursorLockMode.None;
            ui.panelMissionFailed!.SetActive(true);
            _host.Frame();
            var at = ui.buttonMissionFailedRestart!.GetComponent<RectTransform>()!.ScreenRect.Center;
            _host.Input.Tap(0, at); // a quick click of the free mouse
        }
        else
        {
            SceneManager.LoadScene(SceneManager.ActiveSceneIndex);
        }
        _host.Frames(3);
        Assert.NotSame(before, PlayerController.Instance);
        Assert.True(PlayerController.Instance.IsAlive());
        SceneObject.Destroy(SceneObject.Find("Aliens")!);
        _host.Frame();
    }

    [Theory]
    [InlineData(true, 0)]   // the free mouse after the restart button
    [InlineData(false, 7)]  // a finger after plain reloads
    public void The_joystick_answers_a_drag_after_every_reload(bool byButton, int finger)
    {
        DragStickRight(finger, tapFirst: false);
        for (int reload = 0; reload < 3; reload++)
        {
            Restart(byButton);
            Cursor.LockState = CursorLockMode.None;
            _host.Frame();
            DragStickRight(finger, tapFirst: reload == 1);
        }
    }

    [Fact]
    public void The_locked_mouse_looks_and_fires_after_every_reload()
    {
        for (int reload = 0; reload < 3; reload++)
        {
            Cursor.LockState = CursorLockMode.Locked;
            _host.Frame();
            var body = RigidbodyFirstPersonController.Instance!;
            float yaw = body.Transform.Rotation.Y;
            _host.Input.MoveMouse(new Vector2(960, 540), new Vector2(200, 0));
            _host.Frame();
            Assert.NotEqual(yaw, body.Transform.Rotation.Y);

            _host.Input.SetMouseButton(0, true);
            _host.Frame();
            Assert.Equal(DesktopControls.MousePointerId, ShootButton.Instance!.touchId);
            _host.Input.SetMouseButton(0, false);
            _host.Frame();
            Assert.Equal(-1, ShootButton.Instance!.touchId);
            Restart(byButton: reload % 2 == 0);
        }
    }
}
