using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Levels;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>
/// The ride both elevators share, started directly past its wait: each eases at its own rate towards its
/// own height, and only the fourth level's lift starts its motor on a step that already arrives.
/// </summary>
public sealed class EasedElevatorTests
{
    [Theory]
    // elevator, distance from the target at the start, motor running after one step, still moving
    [InlineData("Map1", 5f, true, true)]
    [InlineData("Map1", 0.2005f, false, false)]
    [InlineData("Map4", 5f, true, true)]
    [InlineData("Map4", 0.2005f, true, false)]
    public void One_moving_step_eases_by_the_elevators_rate_and_starts_the_motor_as_that_elevator_does(string which, float distance, bool motor, bool moving)
    {
        using var scene = new PropScene(new Vector3(0f, 1f, -30f));
        bool down = which == "Map1";
        float target = down ? Map1ElevatorTrigger.BottomHeight : Map4ElevatorTrigger.TopHeight;
        float rate = down ? Map1ElevatorTrigger.Easing : Map4ElevatorTrigger.Easing;
        float start = down ? target + distance : target - distance;

        var platform = new SceneObject("Platform");
        platform.Transform.Position = new Vector3(0f, start, 20f);
        platform.SetActive(false);
        platform.AddComponent<BoxCollider>().Size = new Vector3(3f, 0.3f, 3f);
        var body = platform.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var holder = new SceneObject("Elevator");
        holder.SetActive(false); // wired before it wakes, as a level file does
        EasedElevator lift = down ? holder.AddComponent<Map1ElevatorTrigger>() : holder.AddComponent<Map4ElevatorTrigger>();
        lift.elevatorPlane = platform;
        lift.elevatorSound = PropScene.Sound("Motor", holder.Transform);
        lift.elevatorSound.Loop = true;
        platform.SetActive(true);
        holder.SetActive(true);
        scene.Step();
        Assert.Same(body, lift.rigidBody);

        lift._isMoving = true;
        lift.insideTime = EasedElevator.StartDelay;
        scene.Step();

        float expected = start + (target - start) * rate * Time.FixedDeltaTime;
        Assert.Equal(expected, body.Position.Y, 3);
        Assert.Equal(moving, lift._isMoving);
        Assert.Equal(motor, lift.elevatorSound.IsPlaying);
    }
}
