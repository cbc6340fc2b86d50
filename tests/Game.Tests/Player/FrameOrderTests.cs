/*
 * Pins down the order of work inside one frame, from touch input through the interface and the
 * player's touch step to the camera controller. Each test queues touches on a TouchRig, steps one
 * frame and checks that the effect is already there. A change in update order would show here as a
 * turn that comes a frame late or as a finger given to the wrong control.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Player;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_look_finger_turns_the_view_in_the_frame_it_moves()
    {
        using var rig = new TouchRig();
        var body = new SceneObject("Body");
        var camObj = new SceneObject("Camera", body.Transform);
        var cam = camObj.AddComponent<Camera>();
        var controller = body.AddComponent<RigidbodyFirstPersonController>();
        controller.cam = cam;
        controller.mouseLook.lockCursor = false;
        rig.Host.Frame();

        rig.Touch(1, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        rig.Touch(1, TouchPhase.Moved, TouchRig.Elsewhere + new Vector2(100, 0), new Vector2(100, 0));
        rig.Host.Frame();
        // 100 pixels x 0.045 x 2 degrees.
        Assert.Equal(9f, Mathf.ToEuler(body.Transform.Rotation).Y, 2);
        rig.Touch(1, TouchPhase.Stationary, TouchRig.Elsewhere + new Vector2(100, 0));
        // A resting finger must put the axis back to zero, or the view would turn another 9
        // degrees.
        rig.Host.Frame();
        Assert.Equal(9f, Mathf.ToEuler(body.Transform.Rotation).Y, 2);
    }

    [Fact]
    public void The_joystick_claims_its_finger_before_the_touch_step_looks_for_a_look_finger()
    {
        using var rig = new TouchRig();
        // Both land in one frame: the joystick's finger first in touch order, so only the
        // interface's earlier delivery keeps it from becoming the look finger.
        rig.Touch(2, TouchPhase.Began, TouchRig.StickPos);
        rig.Touch(3, TouchPhase.Began, TouchRig.Elsewhere);
        rig.Host.Frame();
        Assert.Equal(2, rig.Stick.FingerId);
        Assert.Equal(3, rig.Player.rightFingerId);
    }
}
