using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Player;

/// <summary>The walk axes from the movement joystick in every direction, and the look finger whatever its id (0 included: the desktop mouse).</summary>
public sealed class PlayerTouchAxesTests
{
    [Theory]
    [InlineData(100f, 0f, 1f, 0f)] // the joystick's radius is 100 pixels
    [InlineData(-100f, 0f, -1f, 0f)]
    [InlineData(-50f, 0f, -0.5f, 0f)]
    [InlineData(30f, -40f, 0.3f, -0.4f)]
    [InlineData(0f, -100f, 0f, -1f)]
    [InlineData(-300f, 400f, -0.6f, 0.8f)] // beyond the rim: the direction at full length
    public void The_joystick_drives_both_walk_axes(float dx, float dy, float horizontal, float vertical)
    {
        using var rig = new TouchRig();
        rig.Touch(2, TouchPhase.Began, TouchRig.StickPos);
        rig.Host.Frame();
        var to = TouchRig.StickPos + new Vector2(dx, dy);
        rig.Touch(2, TouchPhase.Moved, to, new Vector2(dx, dy));
        rig.Host.Frame();
        Assert.Equal(horizontal, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(vertical, Input.GetAxis("Vertical"), 3);
        Assert.Equal(0f, rig.MouseX); // the walking finger never looks
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(8)]
    public void A_look_finger_of_any_id_looks_and_cannot_take_the_joystick(int finger)
    {
        using var rig = new TouchRig();
        rig.Touch(finger, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        Assert.Equal(finger, rig.Player.rightFingerId);
        var ignore = OnScreenJoystick.IgnorePointer!;
        Assert.True(ignore(finger));
        Assert.False(ignore(finger + 1));

        rig.Touch(finger, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(10f, -20f), new Vector2(10f, -20f));
        rig.Host.Frame();
        Assert.Equal(10f * 0.045f, rig.MouseX, 5);
        Assert.Equal(-20f * 0.045f, rig.MouseY, 5);

        rig.Touch(finger, TouchPhase.Ended, TouchRig.Elsewhere + new Vector2(10f, -20f));
        rig.Host.Frame();
        Assert.Equal(-1, rig.Player.rightFingerId);
        Assert.False(ignore(finger)); // once lifted, the same id may walk
    }
}
