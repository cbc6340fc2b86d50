using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Combat;

namespace Nestbreaker.Game.Tests.Combat;

public sealed class WeaponTests : IDisposable
{
    static readonly Vector3 RestPosition = new(0.3f, -0.25f, 0.5f);
    static readonly Quaternion RestRotation = Mathf.Euler(5, -8, 0);

    /// <summary>
    /// Not readonly, because the spin test disposes this host and puts one with another frame
    /// length in its place; Dispose then ends whichever host is current.
    /// </summary>
    HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    /// <summary>A weapon model at its rest pose under a mount, with a barrel that starts turned about the vertical.</summary>
    static Weapon Model(bool rotate = false)
    {
        var mount = new SceneObject("Mount");
        var obj = new SceneObject("Gun", mount.Transform);
        // The object stays inactive until its pose, rotate and rotatingPart are set, so that
        // whatever the weapon does on activation finds them in place. Activating earlier could let
        // it start with default fields.
        obj.SetActive(false);
        obj.Transform.LocalPosition = RestPosition;
        obj.Transform.LocalRotation = RestRotation;
        var barrel = new SceneObject("Barrel", obj.Transform);
        barrel.Transform.LocalRotation = Mathf.Euler(0, 90, 0);
        var weapon = obj.AddComponent<Weapon>();
        weapon.rotate = rotate;
        weapon.rotatingPart = barrel;
        obj.SetActive(true);
        return weapon;
    }

    static void AssertAtRest(Weapon w)
    {
        Assert.Equal(RestPosition, w.Transform.LocalPosition);
        Assert.Equal(RestRotation, w.Transform.LocalRotation);
    }

    [Fact]
    public void The_defaults_are_the_catalogue_defaults_and_creation_takes_the_rest_pose()
    {
        var w = Model();
        Assert.Equal((0.033f, 8f, 0.05f, 0.002f, false, 0.1f, false), (w.spends, w.power, w.recoil, w.shakeDecay, w.oneShotMode, w.fireRate, w.rotate));
        Assert.False(w.OneShotExecuted);
        Assert.Equal(RestPosition, w.originPosition);
        Assert.Equal(RestRotation, w.originRotation);
        Assert.Null(w.Animator);
        _host.Frames(3);
        AssertAtRest(w);
    }

    [Fact]
    public void The_weapon_finds_the_animator_on_its_own_object()
    {
        var obj = new SceneObject("Gun");
        obj.SetActive(false);
        new SceneObject("Child", obj.Transform).AddComponent<Animator>(); // not this one
        var own = obj.AddComponent<Animator>();
        var w = obj.AddComponent<Weapon>();
        obj.SetActive(true);
        Assert.Same(own, w.Animator);
    }

    /// <summary>
    /// Sixty default frames make one second, so the intensity falls only from 0.05 to 0.048 and the
    /// model is still shaking when the loop ends.
    /// </summary>
    [Fact]
    public void A_shot_with_the_defaults_shakes_at_0_05_falling_by_0_002_a_second_around_the_rest_pose()
    {
        var w = Model();
        w.Shake();
        Assert.Equal((0.05f, 0.002f, 0.3f), (w.shake_intensity, w.shake_decay, w.rotateDelta));

        float maxOffset = 0f;
        for (int frame = 1; frame <= 60; frame++)
        {
            // Read before the frame, because the frame moves the model by the current intensity
            // and lowers it as well; the value afterwards would be too tight a bound.
            float before = w.shake_intensity;
            _host.Frame();
            var offset = w.Transform.LocalPosition - RestPosition;
            Assert.True(offset.Length() <= before + 1e-6f, $"frame {frame}: offset {offset.Length()} beyond the intensity {before}");
            var q = w.Transform.LocalRotation;
            Assert.Equal(1f, q.Length(), 1e-5f);
            // Each component moved by at most 0.2 x intensity before normalising, so the turn stays small.
            float dot = MathF.Abs(Quaternion.Dot(q, RestRotation));
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.95 allows a turn of about 36 degrees. The absolute value is needed
            // because q and -q are the same rotation.
            Assert.True(dot > 1f - 0.05f, $"frame {frame}: turned too far ({dot})");
            maxOffset = MathF.Max(maxOffset, offset.Length());
        }
        Assert.True(maxOffset > 0.005f, "the model never moved while shaking");
        Assert.Equal(0.05f - 0.002f, w.shake_intensity, 1e-5f); // one second of decay
    }

    [Fact]
    public void The_model_snaps_back_only_once_the_intensity_reaches_zero_or_below()
    {
        var w = Model();
        w.Shake();
        w.shake_intensity = 1e-5f;
        w.shake_decay = 0.5f; // one frame's decay takes it below zero

        _host.Frame();
        Assert.NotEqual(RestPosition, w.Transform.LocalPosition); // this frame still shakes, with the small intensity
        // Within the intensity, give or take the rounding of a position near 0.5 (a float step there is 6e-8).
        Assert.True((w.Transform.LocalPosition - RestPosition).Length() <= 1e-5f + 2e-7f);
        Assert.True(w.shake_intensity <= 0f);

        _host.Frame();
        AssertAtRest(w);

        // A new shot restarts at full recoil.
        w.Shake();
        Assert.Equal(w.recoil, w.shake_intensity);
        _host.Frame();
        Assert.NotEqual(RestPosition, w.Transform.LocalPosition);
    }

    /// <summary>
    /// The spin time of 0.3 drops by one frame length before each turn, and the turn is 20 times
    /// what remains. At 1/60 that sums to 20 x 153/60 = 51 degrees; at 1/30 it is 20 x 36/30 = 24.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60.0, 51f)] // 18 frames: 20 x (0.2833 + 0.2667 + ... + 0)
    [InlineData(1.0 / 30.0, 24f)] // 9 frames
    public void The_barrel_spins_down_about_its_own_x_axis_further_at_higher_frame_rates(double frameSeconds, float degrees)
    {
        // The old host goes first and Model runs only after the new one exists, so the gun is
        // built and stepped under the frame length of this case.
        _host.Dispose();
        _host = HeadlessHost.ForTests(frameSeconds: frameSeconds);
        var w = Model(rotate: true);
        var barrel = w.rotatingPart!.Transform;
        var start = barrel.LocalRotation;

        w.Shake();
        _host.Frames(40);

        // The turn since the start, in the barrel's own frame, is about its local x axis only.
        var turn = Quaternion.Inverse(start) * barrel.LocalRotation;
        // W is the cosine of half the angle: 51 degrees gives about 0.903. Rounding can push it
        // just above 1, where Acos returns NaN, hence the clamp.
        float angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0f, 1f)) * Mathf.Rad2Deg;
        Assert.Equal(degrees, angle, 0.6f);
        // Multiplying by the sign of W picks the form of the quaternion that has a positive angle,
        // so the check for +1 on X also fixes the direction of the spin.
        var axis = Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z) * MathF.Sign(turn.W));
        Assert.Equal(1f, axis.X, 1e-3f);
        Assert.True(w.rotateDelta <= 0f);

        var settled = barrel.LocalRotation;
        _host.Frames(10);
        Assert.Equal(settled, barrel.LocalRotation); // spun down: no further turn
    }

    [Fact]
    public void A_weapon_without_a_rotating_part_ignores_the_spin()
    {
        var w = Model(rotate: false);
        var start = w.rotatingPart!.Transform.LocalRotation;
        w.Shake();
        _host.Frames(30);
        Assert.Equal(start, w.rotatingPart.Transform.LocalRotation);
        Assert.Equal(0.3f, w.rotateDelta); // nothing counts it down

        // Switched on with no part set: the spin counts down and nothing is thrown.
        w.rotate = true;
        w.rotatingPart = null;
        using var log = Log.Capture();
        _host.Frames(30);
        Assert.True(w.rotateDelta <= 0f);
        Assert.Equal(0, log.Count("threw"));
    }
}
