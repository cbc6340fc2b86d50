/*
 * Checks the fire button's hold on a pointer: who may press it, who drags it, what releases it and
 * where it may go. The tests press it through touches at TouchRig.FirePos and run a frame for each
 * step, then read touchId, which is -1 while nobody holds the button, and the button's position.
 * The start position is read before the press wherever a test checks that the button stays or
 * returns there. The last test covers the animation chosen when the button is shown again.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Player;

public sealed class ShootButtonTests
{
    /// <summary>
    /// X is kept between half the screen width and the full width: 10 becomes 960, 5000 becomes
    /// 1920 and 1500 stays. At width 1921 the half is 960 by integer division, and the 0.01
    /// tolerance below tells it from 960.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 10f, 960f)]
    [InlineData(1921, 10f, 960f)] // half the width rounded towards zero
    [InlineData(1920, 5000f, 1920f)]
    [InlineData(1920, 1500f, 1500f)]
    public void Dragging_clamps_x_to_the_right_half(int width, float toX, float expectedX)
    {
        using var rig = new TouchRig(width: width);
        rig.Touch(2, TouchPhase.Began, TouchRig.FirePos);
        rig.Host.Frame();
        var to = new Vector2(toX, 200);
        rig.Touch(2, TouchPhase.Moved, to, to - TouchRig.FirePos);
        rig.Host.Frame();
        var p = rig.Fire!.Transform.Position;
        Assert.Equal(expectedX, p.X, 0.01f);
        Assert.Equal(200f, p.Y, 0.01f);
        Assert.Equal(0f, p.Z);
    }

    [Fact]
    public void Dragging_above_the_screen_top_is_not_clamped_and_sliding_off_does_not_release()
    {
        using var rig = new TouchRig();
        rig.Touch(2, TouchPhase.Began, TouchRig.FirePos);
        rig.Host.Frame();
        // Y 1500 lies above the 1080 pixel screen and is kept as it is; only x has limits.
        var to = new Vector2(1700, 1500);
        rig.Touch(2, TouchPhase.Moved, to, to - TouchRig.FirePos);
        rig.Host.Frame();
        Assert.Equal(new Vector3(1700, 1500, 0), rig.Fire!.Transform.Position);
        // The pointer left the button's old place long ago and still holds it.
        rig.Fire.OnPointerExit(null!);
        Assert.Equal(2, rig.Fire.touchId);
    }

    [Fact]
    public void Only_the_holding_pointer_drags_and_a_second_press_takes_the_button_over()
    {
        using var rig = new TouchRig();
        var start = rig.Fire!.Transform.LocalPosition;
        rig.Touch(2, TouchPhase.Began, TouchRig.FirePos);
        rig.Host.Frame();
        Assert.Equal(2, rig.Fire.touchId);
        rig.Touch(2, TouchPhase.Stationary, TouchRig.FirePos);
        // Ten pixels to the side is still well inside the 200 pixel button, so this press lands on
        // it while finger 2 is down.
        rig.Touch(5, TouchPhase.Began, TouchRig.FirePos + new Vector2(10, 0));
        rig.Host.Frame();
        Assert.Equal(5, rig.Fire.touchId);
        rig.Touch(2, TouchPhase.Moved, TouchRig.FirePos + new Vector2(60, 60), new Vector2(60, 60));
        rig.Touch(5, TouchPhase.Stationary, TouchRig.FirePos + new Vector2(10, 0));
        rig.Host.Frame();
        Assert.Equal(start, rig.Fire.Transform.LocalPosition); // finger 2 no longer drags it
        // Any pointer that lifts releases it.
        rig.Touch(2, TouchPhase.Ended, TouchRig.FirePos + new Vector2(60, 60));
        rig.Touch(5, TouchPhase.Stationary, TouchRig.FirePos + new Vector2(10, 0));
        rig.Host.Frame();
        Assert.Equal(-1, rig.Fire.touchId);
    }

    [Fact]
    public void A_press_by_the_look_finger_is_ignored()
    {
        using var rig = new TouchRig();
        // Set by hand, so finger 8 already looks before it touches the button. The press must then
        // leave touchId at -1.
        rig.Player.rightFingerId = 8;
        rig.Touch(8, TouchPhase.Began, TouchRig.FirePos);
        rig.Host.Frame();
        Assert.Equal(-1, rig.Fire!.touchId);
    }

    [Fact]
    public void Switching_the_button_off_releases_it_and_puts_it_back()
    {
        using var rig = new TouchRig();
        var start = rig.Fire!.Transform.LocalPosition;
        rig.Touch(2, TouchPhase.Began, TouchRig.FirePos);
        rig.Host.Frame();
        rig.Touch(2, TouchPhase.Moved, TouchRig.FirePos + new Vector2(100, 100), new Vector2(100, 100));
        rig.Host.Frame();
        Assert.NotEqual(start, rig.Fire.Transform.LocalPosition);
        // No frame runs between this and the checks, so the release and the return must happen
        // inside the switch-off itself. Instance still has to point at the button while it is
        // inactive.
        rig.Fire.SceneObject.SetActive(false);
        Assert.Equal(-1, rig.Fire.touchId);
        Assert.Equal(start, rig.Fire.Transform.LocalPosition);
        Assert.Same(rig.Fire, ShootButton.Instance);
    }

    [Theory]
    [InlineData(RunChoices.ControlMode.Simple, "Pulsate")]
    [InlineData(RunChoices.ControlMode.Advanced, "Idle")]
    public void Shown_again_the_button_pulsates_in_the_simple_mode_only(RunChoices.ControlMode mode, string state)
    {
        using var rig = new TouchRig();
        PanelLevels.CurrentControlMode = mode;
        rig.Fire!.SceneObject.SetActive(false);
        // Starts from the state that isn't expected, so the test passes only if showing the button
        // really plays the right one.
        rig.FireAnimator.Play(state == "Idle" ? "Pulsate" : "Idle");
        rig.Fire.SceneObject.SetActive(true);
        rig.Host.Frame();
        Assert.True(rig.FireAnimator.IsInState(state));
    }
}
