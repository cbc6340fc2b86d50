/*
 * Checks the timing of a hit and the gun's visible reaction by firing at one recording alien on
 * the fixed clock. Each test starts from AimedAtAlien, which returns a range whose crosshair
 * already rests on the alien, then calls DoShoot and advances the host by exact amounts before
 * looking at the hits, the gun's pose or its animator. The caller owns the returned range and
 * disposes it through a using declaration.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game.Combat;
using Mode = Nestbreaker.Game.Progression.RunChoices.ControlMode;

namespace Nestbreaker.Game.Tests.Combat;

/// <summary>
/// When a shot lands (after the bullet's travel time, whatever it is set to at the moment of firing),
/// what the gun in hand does when it fires (recoil shake, its firing animation), and that a gun
/// destroyed in hand fires nothing.
/// </summary>
public sealed class ShotTimingAndFeedbackTests
{
    /// <summary>
    /// The optional dressGun goes to the range's constructor, because the gun in hand is a copy
    /// made there and later changes to the template would come too late.
    /// </summary>
    static (ShootingRange Range, RecordingAlien Alien) AimedAtAlien(Action<SceneObject>? dressGun = null)
    {
        var range = new ShootingRange(Mode.Advanced, dressGun: dressGun);
        // Raised by 0.3, the 2-unit-high box still spans from 0.7 below eye height to 1.3 above
        // it, so the level line of sight meets it.
        var target = range.Target("Alien", 8f, Tags.Alien, height: 0.3f);
        var alien = target.AddComponent<RecordingAlien>();
        // Switched off so the alien's own steps cannot move it out of the line of fire.
        alien.Enabled = false;
        range.Step(2);
        Assert.Same(target, range.Shooting.HoveredObject);
        return (range, alien);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void A_shot_lands_after_the_bullet_s_travel_time_and_not_before(float travel)
    {
        var (range, alien) = AimedAtAlien();
        using var _ = range;
        range.Shooting.bulletTravelTime = travel;
        range.Shooting.DoShoot();
        Assert.Empty(alien.Hits);
        // Stops 0.03 s short of landing and then goes 0.02 s past it, each more than one frame at
        // 60 per second. For 0.25 the checks fall at 0.22 s and 0.27 s.
        range.Host.Seconds(travel - 0.03);
        Assert.Empty(alien.Hits);
        range.Host.Seconds(0.05);
        Assert.Single(alien.Hits);
    }

    [Theory]
    [InlineData(0.05f, 0.4f)]
    [InlineData(0.4f, 0.05f)]
    public void A_travel_time_changed_between_shots_holds_for_the_next_shot(float first, float second)
    {
        var (range, alien) = AimedAtAlien();
        using var _ = range;
        range.Shooting.bulletTravelTime = first;
        range.Shooting.DoShoot();
        // The first shot must have landed before the travel time changes, so that the hits counted
        // below belong to the second shot alone.
        range.Host.Seconds(first + 0.05);
        Assert.Single(alien.Hits);

        range.Shooting.bulletTravelTime = second;
        range.Shooting.DoShoot();
        range.Host.Seconds(second - 0.03);
        Assert.Single(alien.Hits);
        range.Host.Seconds(0.05);
        Assert.Equal(2, alien.Hits.Count);
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)]
    public void Firing_shakes_the_gun_about_its_rest_by_up_to_its_recoil(float recoil)
    {
        var (range, _) = AimedAtAlien();
        using var __ = range;
        var gun = range.Gun;
        gun.recoil = recoil;
        // The rest pose is read before the shot, since the shake moves the gun away from it.
        var rest = gun.Transform.LocalPosition;
        var restTurn = gun.Transform.LocalRotation;
        range.Host.Frames(3);
        Assert.Equal(rest, gun.Transform.LocalPosition); // steady until it fires

        range.Shooting.DoShoot();
        float furthest = 0f;
        bool turned = false;
        for (int i = 0; i < 10; i++)
        {
            range.Host.Frame();
            // The largest offset over all ten frames is kept, because a single frame may catch the
            // gun close to its rest.
            furthest = MathF.Max(furthest, Vector3.Distance(rest, gun.Transform.LocalPosition));
            // The dot product of two unit quaternions is 1 or -1 for the same rotation, hence the
            // absolute value. The threshold corresponds to a turn of about 0.16 degrees, which
            // keeps rounding from passing as a turn.
            turned |= MathF.Abs(Quaternion.Dot(restTurn, gun.Transform.LocalRotation)) < 0.999999f;
        }
        Assert.True(furthest > 0f, "the gun did not shake");
        Assert.True(furthest <= recoil + 1e-5f, $"shook {furthest}, more than the recoil {recoil}");
        Assert.True(turned, "the gun did not turn while shaking");
    }

    [Fact]
    public void Each_shot_plays_the_gun_s_firing_animation_from_its_start()
    {
        var (range, _) = AimedAtAlien(gun =>
        {
            // The clip's curve addresses this child by name, so the two names must match.
            new SceneObject("Slide", gun.Transform);
            var animator = gun.AddComponent<Animator>();
            // The firing clip lasts 1 s, so the second shot, 0.2 s after the first, arrives while
            // it is still playing.
            animator.Controller = new AnimatorController("Gun")
                .AddState("Idle", new AnimationClip("Idle", loop: true))
                .AddState(ShootingController.GunState, new AnimationClip("Fire")
                    .SetCurve("Slide", AnimatedProperty.LocalPositionZ, AnimationCurve.Linear((0f, 0f), (1f, -0.1f))));
        });
        using var _ = range;
        var animator = range.Gun.Animator!;
        range.Host.Frame();
        Assert.Equal("Idle", animator.CurrentStateName);

        range.Shooting.DoShoot();
        Assert.Equal(ShootingController.GunState, animator.CurrentStateName);
        range.Host.Seconds(0.2);
        // Shows that the clip has advanced, so the zero read after the second shot can only come
        // from a restart.
        Assert.True(animator.StateTime > 0.1f);
        range.Shooting.DoShoot();
        Assert.Equal(ShootingController.GunState, animator.CurrentStateName);
        // No frame runs between the shot and this check, so the time is exactly zero.
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void A_gun_destroyed_in_hand_fires_nothing_and_spends_nothing()
    {
        var (range, alien) = AimedAtAlien();
        using var _ = range;
        var gun = range.Gun;
        SceneObject.Destroy(gun.SceneObject);
        // Destruction takes effect with the frame, so the gun is gone before the trigger is
        // pulled.
        range.Host.Frame();
        Assert.False(gun.IsAlive());

        range.Shooting.DoShoot();
        range.Host.Seconds(0.2);
        // One full pack in use and five spare are the starting amounts, so nothing was spent.
        Assert.Equal(1f, range.Player.currentAmmo);
        Assert.Equal(5f, range.Player.ammoPacks);
        Assert.Equal(0, range.Bullets);
        Assert.Empty(alien.Hits);
        Assert.False(range.Shooting.shootSound!.IsPlaying);
    }
}
