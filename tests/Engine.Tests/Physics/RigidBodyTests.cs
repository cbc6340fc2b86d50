/*
 * Exercises rigid bodies over simulated time: falling and sleeping, drag, frozen rotation,
 * explosions, riding a moving platform, teleporting, friction and template copies. Each test sets
 * up a headless host, runs it by seconds or frames, and compares the resulting position, velocity
 * or rotation with a hand-derived value or a tolerance band. Tests that need an exact number of
 * physics steps ask for 0.02-second frames. Many of them first let the bodies settle, because
 * contact and resting height have to exist before a push or a platform ride can be judged.
 */
using System.Numerics;

namespace Nestbreaker.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void CapsuleComesToRestOnBoxAtItsHeightAndFallsAsleep()
    {
        using var host = HeadlessHost.ForTests();
        PhysicsScene.Floor(top: 0f);
        var rb = PhysicsScene.Player(new Vector3(1f, 3f, 2f));
        host.Seconds(0.3);
        // Proves that the body really fell, so the later rest and sleep checks cannot pass on a
        // body that was stuck from the start.
        Assert.True(rb.Transform.Position.Y < 2.9f, "the body should be falling");
        host.Seconds(4);
        var p = rb.Transform.Position;
        Assert.InRange(p.Y, 0.97f, 1.01f); // half the capsule's height above the floor, less the contact slop
        Assert.InRange(p.X, 0.99f, 1.01f);
        Assert.True(rb.IsSleeping, "a body at rest should fall asleep");
        Assert.True(rb.Velocity.Length() < 0.05f);
        // Exact equality is possible because the player body has its rotation frozen; landing must
        // not add even a rounding error.
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
    }

    [Theory]
    [InlineData(5f, 10)]
    [InlineData(5f, 25)]
    [InlineData(1f, 20)]
    [InlineData(0f, 20)]
    [InlineData(60f, 3)] // drag × step above 1 stops the body at once
    public void DragDampsVelocityPerStepByOneMinusDragTimesStep(float drag, int steps)
    {
        // One frame is made as long as the 0.02 step used in the formula below, so the frame count
        // is also the number of drag steps.
        using var host = HeadlessHost.ForTests(frameSeconds: 0.02);
        var o = new SceneObject("Body");
        var rb = o.AddComponent<RigidBody>();
        o.AddComponent<SphereCollider>();
        rb.UseGravity = false;
        rb.Drag = drag;
        rb.Velocity = new Vector3(10f, 0f, 0f);
        host.Frames(steps);
        // Drag 5 gives a factor of 1 - 0.1 = 0.9 per step, so 10 steps leave 10 × 0.9^10, about
        // 3.49. Drag 60 gives 1 - 1.2, below zero, and the clamp to 0 means a stop instead of a
        // reversal.
        float expected = 10f * MathF.Pow(MathF.Max(0f, 1f - drag * 0.02f), steps);
        Assert.Equal(expected, rb.Velocity.X, 3);
    }

    [Fact]
    public void FrozenRotationSurvivesAnOffCentreImpulse()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.02);
        var o = new SceneObject("Crate");
        var rb = o.AddComponent<RigidBody>();
        o.AddComponent<BoxCollider>();
        rb.UseGravity = false;
        rb.FreezeRotation = true;
        host.Frames(1);
        // The point is in world space and the crate is still at the origin, so it is also the
        // offset from the centre. The force along z there has a turning moment of (2.5, -2.5, 0),
        // which the lock must swallow.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 5f), new Vector3(0.5f, 0.5f, 0f), ForceMode.Impulse);
        host.Frames(20);
        Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(o.Transform.Position.Z > 1f, "the impulse still moves the body");

        // The same push without the lock turns it.
        rb.FreezeRotation = false;
        // The crate has drifted along z since the first push, so its position is added to keep the
        // same lever arm.
        rb.AddForceAtPosition(new Vector3(0f, 0f, 5f), o.Transform.Position + new Vector3(0.5f, 0.5f, 0f), ForceMode.Impulse);
        host.Frames(10);
        Assert.True(rb.AngularVelocity.Length() > 0.5f);
        Assert.NotEqual(Quaternion.Identity, o.Transform.Rotation);
    }

    /// <summary>
    /// Angle in degrees between the body's up axis and world up: 0 is upright, 90 is lying flat,
    /// and turning about the vertical does not count. The clamp matters because rounding can push
    /// the dot product just past 1, where Acos returns NaN.
    /// </summary>
    static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;

    [Fact]
    public void ReleasingFrozenRotationLetsAnExplosionTipTheBodyOver()
    {
        using var host = HeadlessHost.ForTests();
        PhysicsScene.Floor();
        var rb = PhysicsScene.Player(new Vector3(0f, 1f, 0f));
        host.Seconds(1);
        // To the left of the capsule and 0.6 above its centre, so the push goes towards +x and has
        // leverage to turn a body that is free to rotate.
        var blast = rb.Transform.Position + new Vector3(-1.2f, 0.6f, 0f);

        rb.AddExplosionForce(40f, blast, 3f, 0f, ForceMode.Impulse);
        host.Seconds(2);
        Assert.True(Tilt(rb.Transform) < 0.01f, "frozen rotation must hold through the blast");
        Assert.True(rb.Transform.Position.X > 0.3f, "the blast pushes the body away from its centre");

        rb.FreezeRotation = false;
        // The first blast moved the body, so the centre is worked out again from its present
        // position to give the same relative push.
        rb.AddExplosionForce(40f, rb.Transform.Position + new Vector3(-1.2f, 0.6f, 0f), 3f, 0f, ForceMode.Impulse);
        host.Seconds(3);
        Assert.True(Tilt(rb.Transform) > 60f, $"the body should tip over, tilt {Tilt(rb.Transform)}");
    }

    [Fact]
    public void ExplosionBeyondItsRadiusDoesNothingAndFallsOffLinearly()
    {
        using var host = HeadlessHost.ForTests(frameSeconds: 0.02);
        // Makes a sphere body of radius 0.5 on the x axis, free of gravity and rotation, so that
        // the explosion alone sets its velocity.
        RigidBody Make(float x)
        {
            var o = new SceneObject("B" + x);
            o.Transform.Position = new Vector3(x, 0f, 0f);
            var rb = o.AddComponent<RigidBody>();
            rb.UseGravity = false;
            rb.FreezeRotation = true;
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            return rb;
        }
        var near = Make(2f);   // surface 1.5 from the centre: a quarter of the force at radius 2
        var far = Make(-10f);  // beyond the radius
        host.Frames(1);
        near.AddExplosionForce(8f, Vector3.Zero, 2f, 0f, ForceMode.Impulse);
        far.AddExplosionForce(8f, Vector3.Zero, 2f, 0f, ForceMode.Impulse);
        host.Frames(1);
        // Falloff is measured to the surface, 2 - 0.5 = 1.5 away, giving 8 × 0.25 = 2; measured to
        // the centre it would be zero. Velocity equals the impulse here only for a mass of 1,
        // which Make leaves at its default.
        Assert.Equal(8f * (1f - 1.5f / 2f), near.Velocity.X, 2);
        Assert.Equal(Vector3.Zero, far.Velocity);
    }

    [Fact]
    public void PlayerLikeCapsuleRidesAKinematicPlatformDownAndUp()
    {
        using var host = HeadlessHost.ForTests();
        var plat = new SceneObject("Elevator");
        // Half of the 0.2 thickness puts the top face at y = 0, so the rider should rest about 1.1
        // above the platform's centre.
        plat.Transform.Position = new Vector3(0f, -0.1f, 0f);
        var platBody = plat.AddComponent<RigidBody>();
        platBody.IsKinematic = true;
        plat.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        var player = PhysicsScene.Player(new Vector3(0f, 1.2f, 0f));
        player.Drag = 5f;
        host.Seconds(2);
        float rest = player.Transform.Position.Y - plat.Transform.Position.Y;
        Assert.InRange(rest, 1.07f, 1.11f);

        var driver = plat.AddComponent<PlatformDriver>();
        driver.Body = platBody;
        // The driver covers a fixed share of the remaining distance each step, so it is fastest at
        // the start, 13 × 0.2 = 2.6 units per second. After 30 seconds about e^-6 of the way is
        // left, some 0.03 units, which is why the end checks use a range.
        driver.TargetY = -13.1f;
        float worst = 0f, maxUp = 0f;
        // Samples after every frame, so a brief hop in mid-ride is caught and not just the final
        // state. Both maxima carry over from the first ride to the second. The loop counts 1/60
        // second per frame, so the ride time holds while the host's default frame has that length.
        void Ride(double seconds)
        {
            for (double t = 0; t < seconds; t += 1.0 / 60.0)
            {
                host.Frame();
                float rel = player.Transform.Position.Y - plat.Transform.Position.Y;
                worst = MathF.Max(worst, MathF.Abs(rel - rest));
                maxUp = MathF.Max(maxUp, player.Velocity.Y - platBody.Velocity.Y);
            }
        }
        Ride(30);
        Assert.InRange(plat.Transform.Position.Y, -13.15f, -13.0f); // 13 units down
        Assert.True(worst < 0.02f, $"the rider left its resting height by {worst} on the way down");

        driver.TargetY = -6.1f;
        Ride(30);
        Assert.InRange(plat.Transform.Position.Y, -6.15f, -6.0f); // 7 units up
        Assert.True(worst < 0.02f, $"the rider left its resting height by {worst} on the way up");
        Assert.True(maxUp < 0.5f, $"the rider was launched at {maxUp} relative to the platform");
        Assert.InRange(player.Transform.Position.X, -0.01f, 0.01f);
    }

    [Fact]
    public void MovingATransformTeleportsItsBody()
    {
        using var host = HeadlessHost.ForTests();
        var wall = new SceneObject("Wall");
        wall.AddComponent<BoxCollider>();
        var o = new SceneObject("Ball");
        var rb = o.AddComponent<RigidBody>();
        rb.UseGravity = false;
        o.AddComponent<SphereCollider>();
        o.Transform.Position = new Vector3(0f, 0f, 20f);
        // Lets physics take in the first positions, so the moves below are changes to objects it
        // already knows.
        host.Frames(2);

        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        o.Transform.Position = new Vector3(0f, 5f, 20f);
        host.Frames(2);
        // Fails if either collider stayed behind: the wall began around the ray's start, and the
        // ball used to stand in the ray's path at z = 20.
        Assert.True(Nestbreaker.Engine.Physics.Raycast(new Vector3(0f, 0f, 0f), Vector3.UnitZ, out var hit));
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0f, 5f, 20f), rb.Position);
        Assert.Equal(new Vector3(0f, 5f, 20f), o.Transform.Position);
    }

    [Fact]
    public void ZeroFrictionLetsTheControllerAloneDecideSpeed()
    {
        using var host = HeadlessHost.ForTests();
        PhysicsScene.Floor();
        var slippery = PhysicsScene.Player(new Vector3(0f, 1f, 0f));
        var grippy = PhysicsScene.Player(new Vector3(0f, 1f, 5f));
        // Without a material the capsule uses the default friction, making it the control case.
        // The two stand 5 apart in z, so they cannot touch while sliding along x.
        grippy.GetComponent<CapsuleCollider>()!.Material = null;
        host.Seconds(0.5);
        slippery.Velocity = new Vector3(4f, 0f, 0f);
        grippy.Velocity = new Vector3(4f, 0f, 0f);
        host.Seconds(0.5);
        Assert.True(slippery.Velocity.X > 3.95f, $"zero friction kept {slippery.Velocity.X}");
        Assert.True(grippy.Velocity.X < 2.5f, $"default friction kept {grippy.Velocity.X}");
    }

    [Fact]
    public void TemplateCopiesGetTheirOwnBodies()
    {
        using var host = HeadlessHost.ForTests();
        PhysicsScene.Floor();
        var t = SceneObject.CreateTemplate("Crate");
        t.AddComponent<RigidBody>();
        t.AddComponent<BoxCollider>();
        var a = SceneObject.Instantiate(t, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        var b = SceneObject.Instantiate(t, new Vector3(5f, 6f, 0f), Quaternion.Identity);
        var sys = host.GetSystem<PhysicsSystem>()!;
        // Counted before any frame runs: the two copies have bodies, while the template and the
        // static floor add none.
        Assert.Equal(2, sys.BodyCount);
        host.Seconds(0.2);
        Assert.NotEqual(a.GetComponent<RigidBody>()!.Position, b.GetComponent<RigidBody>()!.Position);
        host.Seconds(3);
        Assert.Equal(0.5f, a.Transform.Position.Y, 1);
        Assert.Equal(0.5f, b.Transform.Position.Y, 1);
        SceneObject.Destroy(a);
        host.Frames(1);
        Assert.Equal(1, sys.BodyCount);
    }

    [Fact]
    public void SleepStopsTheBodyUntilAForceWakesIt()
    {
        using var host = HeadlessHost.ForTests();
        PhysicsScene.Floor();
        var rb = PhysicsScene.Player(new Vector3(0f, 1f, 0f));
        host.Seconds(0.2);
        rb.Sleep();
        Assert.True(rb.IsSleeping);
        host.Seconds(0.5);
        Assert.True(rb.IsSleeping);
        // 20 on a mass of 10 gives 2 units per second, enough to pass the 0.05 mark within three
        // frames once the body is awake. Nothing else wakes it, so the force itself must.
        rb.AddForce(new Vector3(20f, 0f, 0f), ForceMode.Impulse);
        host.Frames(3);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.X > 0.05f);
    }
}
