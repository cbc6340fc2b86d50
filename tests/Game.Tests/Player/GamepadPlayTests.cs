/*
 * Sets sticks, triggers and buttons on a headless host and reads the result at the far end: the
 * walk axes, the fire button's pointer, the body's position and turn, and the focused button of
 * the interface. The constructor leaves each test a settled player in an arena without aliens,
 * with the cursor locked. Sticks and triggers keep their values from frame to frame, so a test
 * lets go by setting them to zero and running another frame. Turns are measured by comparing Yaw
 * or Pitch before and after.
 */
using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>
/// A gamepad in the Arena through the input snapshot: the left stick walks through the movement
/// joystick, the right stick looks through the look gains, the right trigger holds the fire button,
/// A jumps; dead zones; a pad plugged in or pulled out mid-game; and no pad changes nothing.
/// </summary>
public sealed class GamepadPlayTests : IDisposable
{
    readonly HeadlessHost _host;

    public GamepadPlayTests()
    {
        _host = HeadlessHost.ForTests();
        Screen.SetSize(1920, 1080);
        PanelLevels.CurrentControlMode = RunChoices.ControlMode.Advanced; // the fire button always shows
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        // The scene has to come up before its objects can be found by name.
        _host.Frames(2);
        SceneObject.Destroy(SceneObject.Find("Aliens")!); // nobody to bring the player down
        Cursor.LockState = CursorLockMode.Locked;
        _host.Frames(30); // the body settles on the floor
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Read from Instance at each use, so it follows whichever player the scene has now.
    /// </summary>
    static RigidbodyFirstPersonController Body => RigidbodyFirstPersonController.Instance!;

    /// <summary>
    /// The last two rows probe the dead zone: (0.15, 0.1) is about 0.18 long and (0, -0.19) is
    /// 0.19, and neither may walk the body.
    /// </summary>
    [Theory]
    // left stick, expected walk axes (0 means none): inside the dead zone nothing moves
    [InlineData(1f, 0f, 1, 0)]
    [InlineData(0f, 1f, 0, 1)]
    [InlineData(-0.7f, -0.7f, -1, -1)]
    [InlineData(0.15f, 0.1f, 0, 0)]
    [InlineData(0f, -0.19f, 0, 0)]
    public void The_left_stick_walks_through_the_movement_joystick(float x, float y, int signX, int signY)
    {
        var start = Body.Transform.Position;
        _host.Input.SetSticks(new Vector2(x, y), Vector2.Zero);
        _host.Frames(40);
        var stick = OnScreenJoystick.Instance!;
        // Rounding to three places first makes a tiny remainder such as 0.0004 count as 0; without
        // it, its sign would be 1.
        Assert.Equal(signX, MathF.Sign(MathF.Round(stick.Horizontal, 3)));
        Assert.Equal(signY, MathF.Sign(MathF.Round(stick.Vertical, 3)));
        // The walk axes have to equal the joystick's own values, which shows that the pad goes
        // through the joystick and not around it.
        Assert.Equal(stick.Horizontal, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(stick.Vertical, Input.GetAxis("Vertical"), 3);
        float moved = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(Body.Transform.Position.X, Body.Transform.Position.Z));
        if (signX == 0 && signY == 0) Assert.True(moved < 0.05f, $"moved {moved} inside the dead zone");
        else Assert.True(moved > 1f, $"moved only {moved}");
    }

    /// <summary>
    /// Turn about the Y axis in degrees, from -180 to 180. A quarter turn has W = Y = 0.707, which
    /// gives Atan2(1, 0) = 90. The tests subtract two readings directly, which holds while the turn
    /// does not cross 180.
    /// </summary>
    static float Yaw(Quaternion q) => MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X)) * 180f / MathF.PI;

    /// <summary>
    /// Tilt of the camera relative to the body, in degrees; looking up makes it smaller. A tilt of
    /// 30 degrees has W = 0.966 and X = 0.259, so the sine is 0.5.
    /// </summary>
    static float Pitch(Transform camera)
    {
        var q = camera.LocalRotation;
        // The clamp keeps a rounding error just beyond 1 from turning Asin into NaN.
        return MathF.Asin(Math.Clamp(2 * (q.W * q.X - q.Y * q.Z), -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>
    /// The last row is 0.15 on each axis, about 0.21 long, and still must not look.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, false)]
    [InlineData(-1f, 0f, true, false)]
    [InlineData(0f, 1f, false, true)]
    [InlineData(0.15f, 0.15f, false, false)] // inside the dead zone
    public void The_right_stick_looks_and_stops_when_let_go(float x, float y, bool turns, bool pitches)
    {
        var camera = Body.cam!.Transform;
        float yaw0 = Yaw(Body.Transform.Rotation), pitch0 = Pitch(camera);
        _host.Input.SetSticks(Vector2.Zero, new Vector2(x, y));
        _host.Frames(20);
        float yaw1 = Yaw(Body.Transform.Rotation), pitch1 = Pitch(camera);
        Assert.Equal(turns, MathF.Abs(yaw1 - yaw0) > 5f);
        Assert.Equal(pitches, MathF.Abs(pitch1 - pitch0) > 5f);
        if (turns) Assert.Equal(MathF.Sign(x), MathF.Sign(yaw1 - yaw0)); // right turns right
        if (pitches) Assert.True(pitch1 < pitch0, "up on the stick looks up");

        _host.Input.SetSticks(Vector2.Zero, Vector2.Zero);
        // One frame lets the release act; the yaw read after it is the reference that ten more
        // frames must not change.
        _host.Frame();
        float yaw2 = Yaw(Body.Transform.Rotation);
        _host.Frames(10);
        Assert.Equal(yaw2, Yaw(Body.Transform.Rotation), 3);
    }

    [Fact]
    public void The_right_stick_turns_slower_while_the_fire_button_is_held_as_the_look_gains_say()
    {
        // Gives the degrees turned by ten frames of the same stick push, including the frame in
        // which the stick is let go.
        float Turn()
        {
            float a = Yaw(Body.Transform.Rotation);
            _host.Input.SetSticks(Vector2.Zero, new Vector2(0.6f, 0));
            _host.Frames(10);
            _host.Input.SetSticks(Vector2.Zero, Vector2.Zero);
            _host.Frame();
            return Yaw(Body.Transform.Rotation) - a;
        }
        float free = Turn();
        _host.Input.SetTriggers(0, 1);
        _host.Frame();
        Assert.True(ShootButton.Instance!.isOver);
        float aiming = Turn();
        // The trigger stays pulled through the second turn. Comparing the ratio of the turns
        // cancels the frame time and the stick's response, leaving only the two gains.
        Assert.Equal(PlayerController._aimSpeed / PlayerController._freeLookSpeed, aiming / free, 1);
    }

    /// <summary>
    /// The middle rows put the press point between 0.45 and 0.55.
    /// </summary>
    [Theory]
    [InlineData(0.9f, true)]
    [InlineData(0.55f, true)]
    [InlineData(0.45f, false)]
    [InlineData(0.05f, false)]
    public void The_right_trigger_holds_the_fire_button_past_its_press_point(float pull, bool fires)
    {
        _host.Input.SetTriggers(0, pull);
        _host.Frames(3);
        var fire = ShootButton.Instance!;
        Assert.Equal(fires, fire.isOver);
        if (fires) Assert.Equal(DesktopControls.PadPointerId, fire.touchId);
        _host.Input.SetTriggers(0, 0);
        _host.Frame();
        Assert.False(fire.isOver);
    }

    [Fact]
    public void A_jumps()
    {
        _host.Input.TapPad(PadButton.A);
        _host.Frame();
        // Either flag will do, since the request may already have become a jump within this frame.
        Assert.True(Body.m_Jump || Body.m_Jumping);
        float y0 = Body.Transform.Position.Y;
        _host.Frames(15);
        Assert.True(Body.Transform.Position.Y > y0 + 0.3f, $"rose from {y0} to {Body.Transform.Position.Y}");
    }

    [Fact]
    public void A_pad_plugged_in_mid_game_plays_and_pulled_out_lets_go_of_everything()
    {
        var fire = ShootButton.Instance!;
        _host.Frames(5);
        Assert.False(Input.GamepadConnected);
        _host.Input.ConnectPad();
        _host.Input.SetSticks(new Vector2(1, 0), new Vector2(1, 0));
        _host.Input.SetTriggers(0, 1);
        _host.Frames(3);
        Assert.True(Input.GamepadConnected);
        Assert.True(fire.isOver);
        Assert.True(OnScreenJoystick.Instance!.Horizontal > 0.9f);
        Assert.Equal(InputKind.Gamepad, Input.LastUsedKind);

        _host.Input.DisconnectPad();
        _host.Frame();
        // Read after the frame that notices the missing pad, so any later turn would come from a
        // stick value that was kept.
        float yaw = Yaw(Body.Transform.Rotation);
        _host.Frames(5);
        Assert.False(Input.GamepadConnected);
        Assert.False(fire.isOver);
        Assert.Equal(0f, OnScreenJoystick.Instance!.Horizontal);
        Assert.Equal(yaw, Yaw(Body.Transform.Rotation), 3);

        // Plugged in again, it plays again.
        _host.Input.SetTriggers(0, 1);
        // Moving a trigger is enough to bring the pad back; ConnectPad is not called again.
        _host.Frame();
        Assert.True(fire.isOver);
    }

    [Fact]
    public void Without_a_pad_nothing_of_the_pad_acts()
    {
        var fire = ShootButton.Instance!;
        var start = Body.Transform.Position;
        float yaw = Yaw(Body.Transform.Rotation);
        _host.Frames(20);
        Assert.False(Input.GamepadConnected);
        Assert.Equal(Vector2.Zero, Input.LeftStick);
        Assert.False(fire.isOver);
        Assert.Equal(yaw, Yaw(Body.Transform.Rotation), 3);
        Assert.True(Vector3.Distance(start, Body.Transform.Position) < 0.05f);
        // With no input given at all, the kind last used reads as touch.
        Assert.Equal(InputKind.Touch, Input.LastUsedKind);
    }

    [Fact]
    public void The_d_pad_and_A_press_restart_on_the_mission_failed_panel()
    {
        var ui = GameUIManager.Instance!;
        // Kept to prove the restart, which puts a new player in place of this one.
        var before = PlayerController.Instance;
        ui.panelMissionFailed!.SetActive(true);
        _host.Frame();
        _host.Input.TapPad(PadButton.DPadLeft);
        _host.Frame();
        var nav = InterfaceSystem.Current!.Navigation;
        Assert.NotNull(nav.Focused);
        // The first press may only give the panel its focus or may already land on restart.
        // Pressing again in the second case could move the focus off it.
        if (nav.Focused != ui.buttonMissionFailedRestart)
        {
            _host.Input.TapPad(PadButton.DPadLeft);
            _host.Frame();
        }
        Assert.Same(ui.buttonMissionFailedRestart!, nav.Focused);
        _host.Input.TapPad(PadButton.A);
        _host.Frames(3);
        Assert.NotSame(before, PlayerController.Instance);
        Assert.True(PlayerController.Instance.IsAlive());
    }
}
