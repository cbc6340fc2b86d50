/*
 * Feeds mouse, keys and touches into a headless host and checks what reaches the look axes, the
 * fire button and the cursor. Input is set first and takes effect when the host runs a frame, so
 * each test sets, steps and then asserts. The cursor's lock state decides whether the mouse plays
 * at all: locked, its motion looks and its left button fires; free, it does neither. The last test
 * uses a whole player body instead of the touch rig, because there the game itself locks and frees
 * the cursor.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Player;

public sealed class DesktopControlsTests
{
    /// <summary>
    /// The pointer stays at one point; the delta alone carries the motion.
    /// </summary>
    static void MoveMouse(TouchRig rig, Vector2 delta) => rig.Host.Input.MoveMouse(new Vector2(960, 540), delta);

    [Fact]
    public void The_locked_mouse_looks_with_the_free_look_gain_in_the_frame_it_moves()
    {
        using var rig = new TouchRig(desktop: true);
        Cursor.LockState = CursorLockMode.Locked;
        MoveMouse(rig, new Vector2(30, -10));
        rig.Host.Frame();
        // The look is the delta times the gain, with no frame time in it: 30 * 0.045 = 1.35 across
        // and -10 * 0.045 = -0.45 up and down.
        Assert.Equal(30f * 0.045f, rig.MouseX, 5);
        Assert.Equal(-10f * 0.045f, rig.MouseY, 5);
        rig.Host.Frame(); // no motion, no turn
        Assert.Equal(0f, rig.MouseX);
    }

    [Fact]
    public void The_free_mouse_does_not_look_and_the_last_locked_motion_does_not_linger()
    {
        using var rig = new TouchRig(desktop: true);
        Cursor.LockState = CursorLockMode.Locked;
        MoveMouse(rig, new Vector2(30, 0));
        rig.Host.Frame();
        // The same motion is sent once locked and once free, so a value left over from the locked
        // frame would show as 1.35 instead of 0.
        Cursor.LockState = CursorLockMode.None;
        MoveMouse(rig, new Vector2(30, 0));
        rig.Host.Frame();
        Assert.Equal(0f, rig.MouseX);
        Assert.Equal(Vector2.Zero, rig.Player.lookInput);
    }

    [Fact]
    public void The_left_button_holds_the_fire_button_while_locked_and_the_mouse_keeps_the_look_gain()
    {
        using var rig = new TouchRig(desktop: true);
        Cursor.LockState = CursorLockMode.Locked;
        rig.Host.Input.SetMouseButton(0, true);
        rig.Host.Frame();
        Assert.True(rig.Fire!.isOver);
        // The button remembers which pointer holds it; -1 stands for none.
        Assert.Equal(DesktopControls.MousePointerId, rig.Fire.touchId);
        // A mouse is not a finger: holding fire does not slow its look to the aim speed (0.03 here).
        MoveMouse(rig, new Vector2(10, 0));
        rig.Host.Frame();
        Assert.Equal(10f * 0.045f, rig.MouseX, 5);
        Assert.True(rig.Fire.isOver);
        rig.Host.Input.SetMouseButton(0, false);
        rig.Host.Frame();
        Assert.False(rig.Fire.isOver);
    }

    /// <summary>
    /// In the first two rows the delta (20, -8) gives 1.0 and -0.4, fire held or not. In the third
    /// the look gain gives 0.6, where the aim gain would give 1.8.
    /// </summary>
    [Theory]
    [InlineData(false, 0.05f, 0.02f)]
    [InlineData(true, 0.05f, 0.02f)]
    [InlineData(true, 0.03f, 0.09f)] // an aim speed above the look speed does not speed the mouse up either
    public void The_locked_mouse_has_one_sensitivity_with_or_without_the_fire_button_held(bool fireHeld, float look, float aim)
    {
        using var rig = new TouchRig(desktop: true);
        PlayerController._freeLookSpeed = look;
        PlayerController._aimSpeed = aim;
        Cursor.LockState = CursorLockMode.Locked;
        rig.Host.Input.SetMouseButton(0, fireHeld);
        // This frame lets the fire button go down before the mouse moves, so the motion is
        // measured with the hold already in force.
        rig.Host.Frame();
        Assert.Equal(fireHeld, rig.Fire!.isOver);
        MoveMouse(rig, new Vector2(20, -8));
        rig.Host.Frame();
        Assert.Equal(20f * look, rig.MouseX, 5);
        Assert.Equal(-8f * look, rig.MouseY, 5);
    }

    [Fact]
    public void Freeing_the_cursor_while_firing_lets_go_of_the_fire_button()
    {
        using var rig = new TouchRig(desktop: true);
        Cursor.LockState = CursorLockMode.Locked;
        rig.Host.Input.SetMouseButton(0, true);
        rig.Host.Frame();
        Assert.True(rig.Fire!.isOver);
        // The mouse button stays down; only the lock changes, so the release can come from nothing
        // else.
        Cursor.LockState = CursorLockMode.None;
        rig.Host.Frame();
        Assert.False(rig.Fire.isOver);
    }

    [Fact]
    public void A_hidden_fire_button_is_not_pressed_by_the_mouse()
    {
        using var rig = new TouchRig(desktop: true);
        Cursor.LockState = CursorLockMode.Locked;
        rig.Fire!.SceneObject.SetActive(false);
        rig.Host.Input.SetMouseButton(0, true);
        rig.Host.Frame();
        Assert.Equal(-1, rig.Fire.touchId);
    }

    [Fact]
    public void A_touch_that_already_looks_keeps_the_look_while_the_cursor_is_locked()
    {
        using var rig = new TouchRig(desktop: true);
        rig.Touch(3, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        // The touch began while the cursor was free and so owns the look. Its 4 units give 0.18,
        // where the mouse's 50 would give 2.25.
        Cursor.LockState = CursorLockMode.Locked;
        MoveMouse(rig, new Vector2(50, 0));
        rig.Touch(3, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(4, 0), new Vector2(4, 0));
        rig.Host.Frame();
        Assert.Equal(4f * 0.045f, rig.MouseX, 5);
    }

    [Fact]
    public void Escape_frees_the_cursor_a_left_click_takes_it_back_and_left_control_frees_it_while_held()
    {
        using var rig = new BodyRig(new Vector3(0, 0.95f, 0));
        // BodyRig turns cursor locking off, so it has to be turned on again before the first
        // frame.
        rig.Controller.mouseLook.lockCursor = true;
        rig.Body.AddComponent<PlatformSpecificSettings>();
        var input = rig.Host.Input;
        rig.Host.Frames(2);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
        Assert.False(Cursor.Visible);
        // The lock has to reach the host's input as well as the static cursor state.
        Assert.Equal(CursorLockMode.Locked, input.AppliedLock);

        input.SetKey(Key.Escape, true);
        rig.Host.Frame();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState); // on release, not on press
        input.SetKey(Key.Escape, false);
        rig.Host.Frame();
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);

        input.SetMouseButton(0, true);
        rig.Host.Frame();
        // Like Escape, the click counts when it is released, so the cursor is still free while the
        // button is down.
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        input.SetMouseButton(0, false);
        rig.Host.Frame();
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);

        input.SetKey(Key.LeftControl, true);
        rig.Host.Frames(2);
        Assert.Equal(CursorLockMode.None, Cursor.LockState);
        Assert.True(Cursor.Visible);
        // Letting go of the key is enough to lock the cursor again; no click is needed as after
        // Escape.
        input.SetKey(Key.LeftControl, false);
        rig.Host.Frames(2);
        Assert.Equal(CursorLockMode.Locked, Cursor.LockState);
    }
}
