/*
 * Checks the gun's content at three levels: the wiring of the player and bullet templates, the
 * life of the copies a shot leaves, and the raw samples of the synthesised sounds. The wiring
 * tests only read templates under a headless host. The clean-up tests assign real templates to a
 * ShootingRange's controller, step it, shoot, then advance the range's host and count what is
 * left, so the templates must be in place before the first shot. The sound tests need neither host
 * nor scene.
 */
using System.Numerics;
using Nestbreaker.Content.Audio;
using Nestbreaker.Content.Templates;
using Nestbreaker.Content.Templates.Combat;
using Nestbreaker.Engine;
using Nestbreaker.Game;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests.Combat;
using Mode = Nestbreaker.Game.Progression.RunChoices.ControlMode;

namespace Nestbreaker.Content.Tests.Templates.Combat;

/// <summary>The gun's content: the templates the player carries, their copies cleaning up after themselves, and the sounds.</summary>
public sealed class ShootingContentTests
{
    [Fact]
    public void The_player_template_carries_a_shooting_controller_beside_the_player_state_with_every_template()
    {
        using var host = HeadlessHost.ForTests();
        var template = PlayerTemplate.Create();
        var shooting = template.GetComponent<ShootingController>()!;
        Assert.NotNull(template.GetComponent<Nestbreaker.Game.Player.PlayerController>());
        Assert.NotNull(shooting.shootSound);
        // The two sounds are reached with ?. so that an unset one arrives as null and fails the
        // NotNull check below instead of throwing here.
        foreach (var t in new[] { shooting.bulletPrefab, shooting.particlePrefab, shooting.decalPrefab, shooting.hitMetalSound?.SceneObject, shooting.hitStoneSound?.SceneObject })
        {
            Assert.NotNull(t);
            Assert.False(t!.ActiveSelf, $"{t.Name} must wake only once placed");
        }
        Assert.NotSame(shooting.hitMetalSound!.Clip, shooting.hitStoneSound!.Clip);

        // Passing true makes the search include inactive objects, so the display is found even if
        // its part of the template is asleep.
        var ui = template.GetComponentInChildren<GameUIManager>(true)!;
        Assert.NotNull(ui.levelsRegister);
        Assert.False(ui.panelMissionComplete!.ActiveSelf);
        Assert.False(ui.panelMissionFailed!.ActiveSelf);
        Assert.NotNull(ui.buttonMissionCompleteContinue);
        Assert.NotNull(ui.buttonMissionFailedRestart);
        Assert.NotNull(ui.buttonMissionFailedMainMenu);
        Assert.NotNull(ui.interactionInfoText);
        Assert.NotNull(ui.soundMissionComplete?.Clip);
        Assert.NotNull(ui.soundMissionFailed?.Clip);
    }

    [Fact]
    public void The_bullet_glows_flies_without_gravity_and_is_a_trigger_the_aim_ray_passes()
    {
        using var host = HeadlessHost.ForTests();
        var bullet = CombatTemplates.Bullet();
        var body = bullet.GetComponent<RigidBody>()!;
        Assert.False(body.UseGravity);
        Assert.True(bullet.GetComponent<BoxCollider>()!.IsTrigger);
        Assert.Same(body, bullet.GetComponent<Bullet>()!.rigidBody);
        // The bullet's layer must stay out of the aim mask, or a bullet in flight could stop the
        // next aim ray.
        Assert.False(LayerMask.Includes(Layers.AimMask, bullet.Layer));
        var glow = bullet.GetComponentInChildren<MeshRenderer>(true)!.Material!;
        // Plain white, 1 + 1 + 1, sums to exactly 3 and would fail, so at least one channel has to
        // be brighter than 1.
        Assert.True(glow.EmissiveColor.R + glow.EmissiveColor.G + glow.EmissiveColor.B > 3f);
    }

    [Fact]
    public void Every_copy_a_shot_leaves_removes_itself_when_finished()
    {
        using var range = new ShootingRange(Mode.Advanced);
        range.Shooting.bulletPrefab = CombatTemplates.Bullet();
        range.Shooting.particlePrefab = CombatTemplates.Impact();
        range.Shooting.decalPrefab = CombatTemplates.BulletHole();
        range.Shooting.hitMetalSound = CombatTemplates.HitMetal();
        range.Target("Wall", 6f);
        range.Step(2);

        for (int i = 0; i < 5; i++)
        {
            range.Shooting.DoShoot();
            range.Host.Frames(6);
        }
        // The waits bracket each lifetime: effects and the metal sound must still be there after
        // 0.3 s and gone 3 s later, while the holes must outlast that and be gone after 10 s more.
        range.Host.Seconds(0.3);
        Assert.True(range.Decals >= 5, $"holes: {range.Decals}"); // each with its cooling glow
        Assert.Equal(0, range.Bullets); // each went at the wall
        Assert.Contains(SceneObject.FindObjectsOfType<SoundSource>(), s => s.SceneObject.Name == "HitMetal" && s.IsPlaying);
        Assert.True(range.Effects > 0);

        range.Host.Seconds(3.0);
        Assert.Equal(0, range.Effects);
        Assert.DoesNotContain(SceneObject.FindObjectsOfType<SoundSource>(), s => s.SceneObject.Name == "HitMetal");
        Assert.True(range.Decals >= 5);

        range.Host.Seconds(10.0);
        Assert.Equal(0, range.Decals);
    }

    [Fact]
    public void A_bullet_that_touches_nothing_goes_after_its_lifetime()
    {
        using var range = new ShootingRange(Mode.Advanced);
        range.Shooting.bulletPrefab = CombatTemplates.Bullet();
        range.Step(2);
        range.Shooting.DoShoot();
        // Counted before any frame runs, this proves that a bullet was made, so the zero at the
        // end means it was removed.
        Assert.Equal(1, range.Bullets);
        range.Host.Seconds(CombatTemplates.BulletLifetime + 0.1);
        Assert.Equal(0, range.Bullets);
    }

    public static TheoryData<string> Clips => new() { "shot", "metal", "stone", "complete", "failed" };

    [Theory]
    [MemberData(nameof(Clips))]
    public void The_synthesised_sounds_are_finite_audible_and_not_clipped(string which)
    {
        // The last arm serves "failed" but would also take any unknown name, so a name added to
        // Clips needs its own arm here or it would test the failure voice again.
        var clip = which switch
        {
            "shot" => HitSounds.Shot(),
            "metal" => HitSounds.Metal(),
            "stone" => HitSounds.Stone(),
            "complete" => MissionSounds.Complete(),
            _ => MissionSounds.FailedVoice(),
        };
        Assert.All(clip.Samples, s => Assert.True(float.IsFinite(s)));
        float peak = clip.Samples.Max(MathF.Abs);
        // The peak must be loud enough to hear yet stay just under 1, the full scale of a sample.
        Assert.InRange(peak, 0.1f, 0.999f);
        Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, "the clip ends in silence, without a click");
    }

    [Fact]
    public void Metal_rings_on_where_stone_has_gone_dull()
    {
        // Gives the mean squared sample between two times. At 1000 samples a second, 0.2 to 0.3 s
        // covers samples 200 to 299. If the clip ends before the window, b is below a, the loop
        // does not run, and the result is 0 / 1 = 0.
        static float Energy(SoundClip c, float from, float to)
        {
            int a = (int)(from * c.SampleRate), b = Math.Min(c.Samples.Length, (int)(to * c.SampleRate));
            float e = 0;
            for (int i = a; i < b; i++) e += c.Samples[i] * c.Samples[i];
            return e / Math.Max(1, b - a);
        }
        var metal = HitSounds.Metal();
        var stone = HitSounds.Stone();
        // Four times the energy is twice the amplitude. If the stone clip is already over by 0.2 s
        // its energy is 0, and the metal only has to be still sounding.
        Assert.True(Energy(metal, 0.2f, 0.3f) > 4f * Energy(stone, 0.2f, 0.3f));
        Assert.True(metal.Length > stone.Length);
    }
}
