/*
 * Exercises RigidbodyFirstPersonController and its movement and look settings: ground contact,
 * sleep, walking, jumping, slopes, elevators and the view. Apart from the two target-speed tests,
 * which call MovementSettings directly, each case builds its own BodyRig, sets virtual axes or
 * keys, steps frames and reads the body and controller. Because a frame runs the physics step
 * before the frame's Update, input read in Update reaches the body one frame later, which is why
 * the jump tests step twice. Some tests write controller fields such as m_IsGrounded beforehand to
 * stage what the previous step would have left.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Tests.Player;

public sealed class BodyControllerTests
{
    const float Standing = 0.9f; // capsule half height above the floor top

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Standing_still_on_flat_ground_puts_the_body_to_sleep_at_once_unless_on_an_elevator(bool onElevator)
    {
        // The capsule starts 0.02 above the floor and falls that far in about 0.06 s, so the 10
        // frames (0.2 s) below cover both landing and going to sleep.
        using var rig = new BodyRig(new Vector3(0, Standing + 0.02f, 0));
        if (onElevator) rig.Controller.ActiveElevator = new SceneObject("Elevator");
        // Well before the simulation would let a resting body sleep by itself.
        rig.Settle(10);
        Assert.True(rig.Controller.m_IsGrounded);
        Assert.Equal(!onElevator, rig.Rigid.IsSleeping);
        // The ground drag of 5 applies in both cases; the elevator changes only whether the body
        // sleeps.
        Assert.Equal(5f, rig.Rigid.Drag);
    }

    [Fact]
    public void Riding_a_moving_elevator_the_body_stays_awake_and_rises_with_it()
    {
        // There is no floor, so the lift is the body's sole support. Its box is 1 high and centred
        // on 0, which puts its top at 0.5.
        using var rig = new BodyRig(new Vector3(0, 0.5f + Standing + 0.05f, 0), floor: false);
        var lift = rig.Block("Lift", new Vector3(0, 0, 0), new Vector3(4, 1, 4), Quaternion.Identity);
        var liftBody = lift.AddComponent<RigidBody>();
        liftBody.IsKinematic = true;
        rig.Settle(30);
        // Named only after the settle, when a resting body without an elevator would be put to
        // sleep. The loop below thus also checks that naming an elevator has the body awake from
        // the first step on.
        rig.Controller.ActiveElevator = lift;
        var mover = lift.AddComponent<LiftMover>();
        // The lift starts moving after the body has landed, so startY is a resting height.
        mover.Speed = 1f;
        float startY = rig.Body.Transform.Position.Y;
        for (int i = 0; i < 100; i++)
        {
            rig.Host.Frame();
            Assert.False(rig.Rigid.IsSleeping, $"asleep at step {i}");
        }
        Assert.True(rig.Controller.m_IsGrounded);
        Assert.Equal(5f, rig.Rigid.Drag);
        // 100 steps of 0.02 s at speed 1 make 2 units of rise; the tolerance leaves room for the
        // contact lagging or sinking a little.
        Assert.Equal(startY + 2f, rig.Body.Transform.Position.Y, 0.15f);
    }

    [Fact]
    public void On_an_elevator_a_jump_is_dropped()
    {
        using var rig = new BodyRig(new Vector3(0, Standing + 0.05f, 0));
        rig.Controller.ActiveElevator = new SceneObject("Elevator");
        rig.Settle(30);
        Assert.True(rig.Controller.m_IsGrounded);
        rig.Host.Input.SetKey(Key.Space, true);
        // Update runs last in the frame and records the request. The physics step of the following
        // frame is the one that must discard it.
        rig.Host.Frame();
        Assert.True(rig.Controller.m_Jump);
        rig.Host.Input.SetKey(Key.Space, false);
        rig.Host.Frame();
        Assert.False(rig.Controller.m_Jump);
        Assert.False(rig.Controller.m_Jumping);
        // A jump that was taken would leave about 3 units per second here, as in the test of a
        // jump on the ground.
        Assert.True(rig.Rigid.Velocity.Y < 0.5f, $"vertical speed {rig.Rigid.Velocity.Y}");
    }

    /// <summary>Moves a kinematic body upwards at a steady speed.</summary>
    public sealed class LiftMover : Behaviour
    {
        public float Speed;

        protected override void FixedUpdate()
        {
            // Looked up at each step, so the component must sit on an object that has a RigidBody.
            var b = GetComponent<RigidBody>()!;
            // The move is made in the physics step and scaled by its length, so speed 1 gives 0.02
            // per step whatever the frame rate.
            b.MovePosition(b.Position + new Vector3(0, Speed * Time.FixedDeltaTime, 0));
        }
    }

    [Fact]
    public void An_elevator_that_was_destroyed_counts_as_none()
    {
        using var rig = new BodyRig(new Vector3(0, Standing + 0.05f, 0));
        var elevator = new SceneObject("Elevator");
        rig.Controller.ActiveElevator = elevator;
        // The controller's field still refers to the object after this. The body can only fall
        // asleep if the controller asks whether the elevator is alive instead of merely comparing
        // it with null.
        SceneObject.Destroy(elevator);
        rig.Settle();
        Assert.True(rig.Rigid.IsSleeping);
    }

    [Fact]
    public void Walking_wakes_a_sleeping_body_and_reaches_the_forward_speed()
    {
        using var rig = new BodyRig(new Vector3(0, Standing + 0.05f, 0));
        rig.Settle();
        Assert.True(rig.Rigid.IsSleeping);
        // The axes keep their values until they are set again, so one call walks through all the
        // following frames.
        rig.Walk(0, 1);
        rig.Host.Frames(100);
        var v = rig.Rigid.Velocity;
        // Drag keeps working against the push, so the speed settles near the target of 8 and not
        // exactly on it.
        Assert.InRange(BodyRig.Flat(v).Length(), 6.5f, 9f);
        Assert.True(v.Z > 0 && MathF.Abs(v.X) < 0.01f, $"velocity {v}");
        Assert.Equal(8f, rig.Controller.movementSettings.CurrentTargetSpeed);
    }

    [Fact]
    public void Looking_straight_down_does_not_slow_walking()
    {
        // Returns the mean ground speed for one pitch input. Each call uses a new rig, so the two
        // runs share no velocity or view direction.
        float Speed(float pitchInput)
        {
            using var rig = new BodyRig(new Vector3(0, Standing + 0.05f, 0));
            rig.Settle(5);
            // At 2 degrees per unit, -1000 goes far past the limit and leaves the view straight
            // down after one frame. The input is then zeroed, so walking begins with a steady
            // view.
            rig.Look(0, pitchInput);
            rig.Host.Frame();
            rig.Look(0, 0);
            rig.Walk(0, 1);
            float sum = 0;
            for (int i = 0; i < 100; i++)
            {
                rig.Host.Frame();
                // The first 50 frames are the run-up. Averaging the other 50 evens out small
                // changes from step to step, which allows the tight tolerance of 0.05.
                if (i >= 50) sum += BodyRig.Flat(rig.Rigid.Velocity).Length();
            }
            return sum / 50;
        }
        float level = Speed(0), down = Speed(-1000);
        Assert.InRange(level, 6.5f, 9f);
        Assert.Equal(level, down, 0.05f);
    }

    [Fact]
    public void At_full_speed_no_push_is_added_and_the_drag_slows_the_body()
    {
        using var rig = new BodyRig(new Vector3(0, Standing + 0.05f, 0));
        rig.Settle(20);
        rig.Walk(0, 1);
        // 9 lies above the forward target of 8, so the controller must add nothing.
        rig.Rigid.Velocity = new Vector3(0, 0, 9);
        rig.Host.Frame();
        // Drag 5 over a 0.02 s step takes away a tenth: 9 becomes 8.1. A push in the same step
        // would show as a higher speed.
        Assert.Equal(9f * (1f - 5f * 0.02f), rig.Rigid.Velocity.Z, 0.05f);
    }

    /// <summary>
    /// The rows fix a priority. Sideways input picks the strafe speed, but any backward or forward
    /// part overrides it: (-1, -0.1) gives 3 although it is mostly sideways, and (1, 1) gives 8.
    /// </summary>
    [Theory]
    // forward, backward, strafe speeds 8, 3, 5 so that each rule shows
    [InlineData(0f, 1f, 8f)]
    [InlineData(0f, -1f, 3f)]
    [InlineData(1f, 0f, 5f)]
    [InlineData(-0.2f, 0f, 5f)]
    [InlineData(1f, 1f, 8f)]
    [InlineData(-1f, -0.1f, 3f)]
    [InlineData(0f, 0f, 6f)] // no input keeps the last value
    [InlineData(1e-6f, 0f, 6f)] // below the no-input threshold
    public void The_target_speed_follows_the_input(float x, float y, float expected)
    {
        // The starting value 6 matches none of the three speeds, so a result of 6 can only mean
        // that the value was left alone.
        var m = new RigidbodyFirstPersonController.MovementSettings { ForwardSpeed = 8, BackwardSpeed = 3, StrafeSpeed = 5, CurrentTargetSpeed = 6 };
        m.UpdateDesiredTargetSpeed(new Vector2(x, y));
        Assert.Equal(expected, m.CurrentTargetSpeed);
    }

    [Fact]
    public void Releasing_the_stick_keeps_the_last_target_speed()
    {
        var m = new RigidbodyFirstPersonController.MovementSettings();
        m.UpdateDesiredTargetSpeed(new Vector2(1, 0));
        // Here the kept value comes from an earlier call, not from an initial setting: zero input
        // must return without choosing a speed.
        m.UpdateDesiredTargetSpeed(Vector2.Zero);
        Assert.Equal(m.StrafeSpeed, m.CurrentTargetSpeed);
    }

    /// <summary>
    /// The factor is one minus a smooth step over 0 to 90 degrees. At 60 degrees t is 2/3, so 3t² -
    /// 2t³ is 0.7407 and 0.2593 remains. Beyond 90 degrees the factor stays at 0 and does not turn
    /// negative or rise again.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 0.5f)]
    [InlineData(60f, 0.2593f)]
    [InlineData(90f, 0f)]
    [InlineData(120f, 0f)]
    [InlineData(180f, 0f)]
    public void The_push_factor_falls_with_the_slope(float degrees, float expected)
    {
        using var rig = new BodyRig(new Vector3(0, 5, 0), floor: false);
        float r = degrees * Mathf.Deg2Rad;
        // A unit normal tilted from straight up towards +X by the given angle. No frame is run
        // afterwards, so the ground check cannot overwrite it.
        rig.Controller.m_GroundContactNormal = new Vector3(MathF.Sin(r), MathF.Cos(r), 0);
        Assert.Equal(expected, rig.Controller.SlopeMultiplier(), 3);
    }

    [Fact]
    public void A_zero_ground_normal_counts_as_flat()
    {
        using var rig = new BodyRig(new Vector3(0, 5, 0), floor: false);
        // A zero vector has no direction to measure an angle from; the factor must still come out
        // as full push, not as NaN or zero.
        rig.Controller.m_GroundContactNormal = Vector3.Zero;
        Assert.Equal(1f, rig.Controller.SlopeMultiplier());
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(45f)]
    public void On_a_ramp_the_ground_check_reports_its_slope(float degrees)
    {
        using var rig = new BodyRig(new Vector3(0, 6, 0), floor: false);
        // A wide ramp through the origin, rising towards +Z.
        rig.Block("Ramp", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * Mathf.Deg2Rad));
        // The fall of about 5 units takes roughly one second of these 1.6, which leaves time to
        // make contact before the check.
        rig.Host.Frames(80);
        Assert.True(rig.Controller.m_IsGrounded);
        Assert.Equal(degrees, Mathf.Angle(rig.Controller.m_GroundContactNormal, Vector3.UnitY), 1);
        // Ties the measured contact to the push factor: at 30 degrees Smooth(1/3) is about 0.259,
        // so about 0.74 of the push is left.
        Assert.Equal(1f - Smooth(degrees / 90f), rig.Controller.SlopeMultiplier(), 2);
    }

    /// <summary>
    /// The expected curve, worked out independently of the controller. It does not clamp, so
    /// callers must pass values from 0 to 1.
    /// </summary>
    static float Smooth(float t) => 3 * t * t - 2 * t * t * t;

    [Fact]
    public void A_jump_on_the_ground_lifts_the_body_and_ends_on_landing()
    {
        using var rig = new BodyRig(new Vector3(0, Standing + 0.05f, 0));
        rig.Settle();
        rig.Host.Input.SetKey(Key.Space, true);
        rig.Host.Frame(); // the frame step asks for the jump
        rig.Host.Input.SetKey(Key.Space, false);
        rig.Host.Frame(); // the next physics step takes it
        Assert.True(rig.Controller.m_Jumping);
        // An impulse of 30 on the rig's mass of 10 gives 3 units per second. The lower bound
        // allows for one step of gravity, about 0.196, and a little slack.
        Assert.InRange(rig.Rigid.Velocity.Y, 30f / 10f - 9.81f * 0.02f - 0.05f, 30f / 10f + 0.01f);
        // Records the peak while the flight runs its course. A launch at 3 rises about 0.46, so
        // the threshold of 0.3 is passed with a margin, and the 2.4 s also cover the landing.
        float top = 0;
        for (int i = 0; i < 120; i++)
        {
            rig.Host.Frame();
            top = MathF.Max(top, rig.Body.Transform.Position.Y);
        }
        Assert.True(top > Standing + 0.3f, $"top {top}");
        Assert.False(rig.Controller.m_Jumping);
        Assert.True(rig.Controller.m_IsGrounded);
    }

    [Fact]
    public void A_jump_asked_while_airborne_is_dropped_at_the_next_step()
    {
        using var rig = new BodyRig(new Vector3(0, 8, 0));
        rig.Host.Frames(5);
        Assert.False(rig.Controller.m_IsGrounded);
        rig.Host.Input.SetKey(Key.Space, true);
        rig.Host.Frame();
        rig.Host.Input.SetKey(Key.Space, false);
        // The request is recorded even in the air; whether it may be taken is decided in the
        // physics step.
        Assert.True(rig.Controller.m_Jump);
        rig.Host.Frame();
        Assert.False(rig.Controller.m_Jump);
        Assert.False(rig.Controller.m_Jumping);
        Assert.True(rig.Rigid.Velocity.Y < 0);
        // Drag is lifted while airborne, so it does not slow the fall.
        Assert.Equal(0f, rig.Rigid.Drag);
        // Landing later does not take the old request.
        rig.Host.Frames(150);
        Assert.True(rig.Controller.m_IsGrounded);
        Assert.True(rig.Body.Transform.Position.Y < Standing + 0.1f);
    }

    /// <summary>
    /// A positive mouse value looks up, which is a negative downward pitch. Each frame adds 2
    /// degrees per unit: 10 over 40 frames asks for 800 degrees and stops at 90, while 3 frames
    /// give just 60.
    /// </summary>
    [Theory]
    [InlineData(10f, 40, -90f)]
    [InlineData(-10f, 40, 90f)]
    [InlineData(10f, 3, -60f)] // 10 units x 2 degrees a frame
    [InlineData(-44f, 1, 88f)]
    public void The_pitch_stops_at_straight_up_and_straight_down(float mouseY, int frames, float expectedPitchDown)
    {
        using var rig = new BodyRig(new Vector3(0, 5, 0), floor: false);
        rig.Look(0, mouseY);
        rig.Host.Frames(frames);
        var forward = rig.Cam.Transform.Forward;
        // Reads the pitch back from the view direction. The clamp matters at the limits, where
        // rounding can push the component slightly past 1 and the arcsine would return NaN.
        float pitchDown = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        Assert.Equal(expectedPitchDown, pitchDown, 1);
        // Moving the other way at once leaves the limit: nothing was wound up beyond it.
        rig.Look(0, -mouseY);
        rig.Host.Frame();
        float after = MathF.Asin(Math.Clamp(-rig.Cam.Transform.Forward.Y, -1f, 1f)) * Mathf.Rad2Deg;
        // From a limit of -90 an input of -10 must give -70 in one frame. Had the excess been
        // stored, the view would still be stuck at -90.
        Assert.Equal(Math.Clamp(expectedPitchDown + 2f * mouseY, -90f, 90f), after, 1);
    }

    [Fact]
    public void Narrow_limits_hold_the_pitch_between_them()
    {
        using var rig = new BodyRig(new Vector3(0, 5, 0), floor: false);
        // Pitch counts positive downwards, so the minimum limits looking up and the maximum limits
        // looking down.
        rig.Controller.mouseLook.MinimumX = -30f;
        rig.Controller.mouseLook.MaximumX = 45f;
        rig.Look(0, 5);
        rig.Host.Frames(10);
        Assert.Equal(-30f, Pitch(rig), 1);
        rig.Look(0, -5);
        // Going from -30 to 45 at 10 degrees a frame takes 8 frames; the others press against the
        // lower limit.
        rig.Host.Frames(20);
        Assert.Equal(45f, Pitch(rig), 1);
    }

    /// <summary>
    /// Downward pitch of the camera in degrees, from -90 (straight up) to 90 (straight down).
    /// </summary>
    static float Pitch(BodyRig rig) => MathF.Asin(Math.Clamp(-rig.Cam.Transform.Forward.Y, -1f, 1f)) * Mathf.Rad2Deg;

    [Fact]
    public void Turning_the_view_turns_the_body_and_moving_the_finger_up_looks_up()
    {
        using var rig = new BodyRig(new Vector3(0, 5, 0), floor: false);
        rig.Look(45, 10); // 90 degrees right, 20 degrees up
        rig.Host.Frame();
        var f = rig.Body.Transform.Forward;
        Assert.Equal(1f, f.X, 3);
        Assert.True(rig.Cam.Transform.Forward.Y > 0.3f);
        // After the quarter turn the body faces +X, so any pitch given to the body would tilt its
        // up vector along X.
        Assert.Equal(0f, rig.Body.Transform.Up.X, 3); // the body only yaws
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]
    public void The_velocity_follows_the_yaw_on_the_ground_or_with_air_control(bool grounded, bool airControl, bool follows)
    {
        using var rig = new BodyRig(grounded ? new Vector3(0, Standing + 0.05f, 0) : new Vector3(0, 30, 0));
        rig.Controller.advancedSettings.airControl = airControl;
        rig.Settle(grounded ? 30 : 2);
        Assert.Equal(grounded, rig.Controller.m_IsGrounded);
        // Keeps the vertical speed and replaces only the horizontal part, now 4 along +Z, the
        // direction the body faces before the turn.
        rig.Rigid.Velocity = new Vector3(0, rig.Rigid.Velocity.Y, 4);
        rig.Look(45, 0); // a quarter turn to the right in one frame
        rig.Host.Frame();
        rig.Look(0, 0);
        var v = BodyRig.Flat(rig.Rigid.Velocity);
        if (follows)
        {
            // The turned velocity points along +X. The ground drag of the same frame takes 4 down
            // to about 3.6, hence the bound of 3; in the air there is no drag and the unturned
            // case can ask for 3.9.
            Assert.True(v.X > 3f && MathF.Abs(v.Z) < 0.05f, $"velocity {v}");
        }
        else
        {
            Assert.True(v.Z > 3.9f && MathF.Abs(v.X) < 0.01f, $"velocity {v}");
        }
    }

    [Fact]
    public void Walking_off_an_edge_onto_a_slope_close_below_keeps_the_body_on_it()
    {
        using var rig = new BodyRig(new Vector3(0, 5, 0), floor: false);
        // A 20 degree slope falling towards +Z, its surface 0.3 below the capsule's bottom.
        float deg = 20f;
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * Mathf.Deg2Rad);
        var normal = Vector3.Transform(Vector3.UnitY, q);
        var bottom = rig.Body.Transform.Position - new Vector3(0, 0.9f, 0);
        var surface = bottom - new Vector3(0, 0.3f, 0);
        // Moving the centre back by half the thickness along the normal makes the top face pass
        // exactly through the chosen surface point.
        rig.Block("Slope", surface - normal * 0.5f, new Vector3(10, 1, 10), q);
        rig.Controller.m_IsGrounded = true; // it stood on the edge in the last step
        // Without gravity, a downward velocity can only come from the controller or from contact
        // with the slope.
        rig.Rigid.UseGravity = false;
        rig.Rigid.Velocity = new Vector3(0, 0, 6);
        rig.Host.Frame();
        Assert.False(rig.Controller.m_IsGrounded);
        var v = rig.Rigid.Velocity;
        // The velocity has lost its part along the normal. With 6 along +Z that part is 6 × sin
        // 20° ≈ 2.05, which leaves about -1.93 in Y and 5.30 in Z, so the body moves parallel to
        // the slope although it does not count as grounded.
        Assert.Equal(0f, Vector3.Dot(v, normal), 3);
        Assert.True(v.Y < -1f, $"velocity {v}");
        Assert.Equal(0f, rig.Rigid.Drag);
    }

    [Theory]
    [InlineData(0.62f)] // just beyond the reach of 0.5
    [InlineData(2.0f)]
    public void Walking_off_a_cliff_leaves_the_body_falling(float drop)
    {
        using var rig = new BodyRig(new Vector3(0, 5, 0), floor: false);
        var surface = rig.Body.Transform.Position - new Vector3(0, 0.9f + drop, 0);
        // The centre is shifted straight down here, not along the normal, so the tilted face lies
        // about 0.03 higher under the body: a drop of 0.62 leaves a gap of about 0.59, still out
        // of reach.
        rig.Block("Below", surface - new Vector3(0, 0.5f, 0), new Vector3(10, 1, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 20f * Mathf.Deg2Rad));
        rig.Controller.m_IsGrounded = true;
        rig.Rigid.UseGravity = false;
        rig.Rigid.Velocity = new Vector3(0, 0, 6);
        rig.Host.Frame();
        Assert.False(rig.Controller.m_IsGrounded);
        // With gravity off and drag 0 nothing else acts on the body, so the velocity can be
        // compared exactly.
        Assert.Equal(new Vector3(0, 0, 6), rig.Rigid.Velocity);
        Assert.Equal(0f, rig.Rigid.Drag);
    }

    [Fact]
    public void A_jump_in_progress_does_not_stick_to_the_ground()
    {
        using var rig = new BodyRig(new Vector3(0, 5, 0), floor: false);
        // The gap is 1.2 - 0.9 = 0.3, well within reach, so the jump flag alone has to prevent the
        // sticking.
        var surface = rig.Body.Transform.Position - new Vector3(0, 1.2f, 0);
        rig.Block("Below", surface - new Vector3(0, 0.5f, 0), new Vector3(10, 1, 10), Quaternion.Identity);
        rig.Controller.m_IsGrounded = true;
        rig.Controller.m_Jumping = true;
        rig.Rigid.UseGravity = false;
        rig.Rigid.Velocity = new Vector3(0, 3, 2);
        rig.Host.Frame();
        // Sticking to this flat surface would have removed the upward 3 and cut the jump short.
        Assert.Equal(new Vector3(0, 3, 2), rig.Rigid.Velocity);
    }
}
