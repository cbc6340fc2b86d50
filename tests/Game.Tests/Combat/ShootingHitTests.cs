/*
 * Fires single shots in a ShootingRange and checks what they leave: recorded hits, impact effects,
 * bullet holes and sounds. Several tests start from FireAt, which returns with the shot still
 * pending, so the host has to run on before there is a result to see. The result hangs on what the
 * crosshair was on, not on the bullet's arrival: it is there within 0.07 s, when the bullet, at 30
 * units a second, has flown about 2 units. The last test follows the bullet's own flight and
 * collisions.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Mode = Nestbreaker.Game.Progression.RunChoices.ControlMode;

namespace Nestbreaker.Game.Tests.Combat;

/// <summary>How a shot resolves: who takes the damage, what a surface gets, and the bullet's flight.</summary>
public sealed class ShootingHitTests
{
    /// <summary>
    /// The kinds differ in tag and components. TaggedAlienOnly has the alien tag but no alien
    /// component; Prop and Metal are both untagged, and Metal has no component to take the damage.
    /// </summary>
    public enum Kind { Alien, AlienAndProp, Prop, TaggedAlienOnly, Terrain, Metal }

    /// <summary>Aims at a target 8 units ahead, fires once from code and waits for the shot to resolve.</summary>
    static (ShootingRange Range, SceneObject Target) FireAt(Kind kind)
    {
        // Not disposed here: the range leaves in the tuple, and the calling test takes it over
        // with a using.
        var range = new ShootingRange(Mode.Advanced);
        string tag = kind switch
        {
            Kind.Alien or Kind.AlienAndProp or Kind.TaggedAlienOnly => Tags.Alien,
            Kind.Terrain => Tags.Terrain,
            _ => Tags.Untagged,
        };
        var target = range.Target("Target", 8f, tag, height: 0.3f);
        if (kind is Kind.Alien or Kind.AlienAndProp) target.AddComponent<RecordingAlien>().Enabled = false;
        if (kind is Kind.Prop or Kind.AlienAndProp) target.AddComponent<RecordingProp>();
        // The aim has to settle on the target before the shot; the check after it stops a test
        // whose set-up missed.
        range.Step(2);
        Assert.Same(target, range.Shooting.HoveredObject);
        range.Shooting.DoShoot();
        return (range, target);
    }

    /// <summary>
    /// Only the expected receiver may show a result. With both components the alien takes the hit
    /// and the prop gets none, while the alien tag alone earns no damage and ends as a metal
    /// surface.
    /// </summary>
    [Theory]
    [InlineData(Kind.Alien, "alien")]
    [InlineData(Kind.AlienAndProp, "alien")]
    [InlineData(Kind.Prop, "prop")]
    [InlineData(Kind.TaggedAlienOnly, "metal")]
    [InlineData(Kind.Terrain, "stone")]
    [InlineData(Kind.Metal, "metal")]
    public void A_shot_resolves_on_the_alien_first_then_a_shootable_prop_then_the_surface(Kind kind, string expected)
    {
        var (range, target) = FireAt(kind);
        using var _ = range;
        var alien = target.GetComponent<RecordingAlien>();
        var prop = target.GetComponent<RecordingProp>();

        range.Host.Frame(); // 1/60 s: still in flight
        Assert.Equal(0, range.Effects);
        Assert.Empty(alien?.Hits ?? []);
        Assert.Empty(prop?.Hits ?? []);

        // Three more frames, about 0.067 s since the shot: enough for it to resolve, though the
        // bullet is far short of the target 8 units away.
        range.Host.Seconds(0.05);
        Assert.Equal(expected == "alien" ? 1 : 0, alien?.Hits.Count ?? 0);
        Assert.Equal(expected == "prop" ? 1 : 0, prop?.Hits.Count ?? 0);
        bool surface = expected is "metal" or "stone";
        Assert.Equal(surface ? 1 : 0, range.Effects);
        Assert.Equal(surface ? 1 : 0, range.Decals);
        Assert.Equal(expected == "metal" ? 1 : 0, range.Sounds(range.MetalClip));
        Assert.Equal(expected == "stone" ? 1 : 0, range.Sounds(range.StoneClip));

        // Surface kinds leave both lists empty, so the details below are checked just for the
        // alien and the prop.
        var hits = alien?.Hits.Count > 0 ? alien.Hits : prop?.Hits;
        if (hits is { Count: 1 })
        {
            Assert.Equal(12f, hits[0].Amount);
            Assert.Same(target.GetComponent<BoxCollider>(), hits[0].Hit.Collider);
            Assert.Same(range.Shooting, hits[0].By);
        }
    }

    [Fact]
    public void The_damage_is_the_power_of_the_weapon_in_hand_when_the_shot_resolves()
    {
        var (range, target) = FireAt(Kind.Alien);
        using var _ = range;
        // Changed after the shot is fired and before it resolves: the hit carries 30, not the 12
        // in force at the trigger.
        range.Gun.power = 30f;
        range.Host.Seconds(0.1);
        Assert.Equal(30f, target.GetComponent<RecordingAlien>()!.Hits.Single().Amount);
    }

    [Fact]
    public void A_surface_hit_faces_the_viewer_and_leaves_a_hole_just_off_the_surface_that_moves_with_it()
    {
        var (range, target) = FireAt(Kind.Metal);
        using var _ = range;
        var hit = range.Shooting.HitPoint;
        range.Host.Seconds(0.1);

        var effect = SceneObject.FindObjectOfType<ParticleEmitter>()!;
        // The effect hangs on the player and the hole on the target, so the two follow different
        // objects when something moves.
        Assert.Same(range.PlayerObject.Transform, effect.Transform.Parent);
        Assert.True(Vector3.Distance(hit.Point, effect.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(-range.Camera.Transform.Forward, effect.Transform.Forward) < 1e-4f);

        var decal = SceneObject.FindObjectOfType<Decal>()!;
        Assert.Same(target.Transform, decal.Transform.Parent);
        Assert.True(Vector3.Distance(-decal.Transform.Forward, hit.Normal) < 1e-4f, $"decal forward {decal.Transform.Forward}, normal {hit.Normal}");
        Assert.True(Vector3.Distance(hit.Point + hit.Normal * 0.01f, decal.Transform.Position) < 1e-4f);

        var sound = SceneObject.FindObjectsOfType<SoundSource>().Single(s => s.Clip == range.MetalClip);
        Assert.Equal(decal.Transform.Position, sound.Transform.Position);

        // No frame is run after the move: the hole follows at once, as a child of the target.
        target.Transform.Position += new Vector3(0f, 2f, 0f);
        Assert.True(Vector3.Distance(hit.Point + hit.Normal * 0.01f + new Vector3(0f, 2f, 0f), decal.Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// From the identity start the back is (0, 0, -1). The first normal then needs no turn, and (0,
    /// 0, 1) needs a half turn, where the cross product of the two is zero and gives no axis. The
    /// last is a slanted normal of length 1, as 0.36 + 0.64 = 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 1f)]
    [InlineData(0.6f, -0.8f, 0f)]
    public void The_hole_turn_takes_the_decals_back_onto_any_normal(float x, float y, float z)
    {
        var normal = new Vector3(x, y, z);
        foreach (var start in new[] { Quaternion.Identity, Mathf.Euler(30, 70, 10) })
        {
            var back = -Vector3.Transform(Vector3.UnitZ, start);
            // The product applies start first and the turn second, which matters because back was
            // measured after start.
            var turned = ShootingController.FromToRotation(back, normal) * start;
            Assert.True(Vector3.Distance(normal, -Vector3.Transform(Vector3.UnitZ, turned)) < 1e-4f);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_target_destroyed_in_flight_leaves_only_the_impact_effect(bool alien)
    {
        var (range, target) = FireAt(alien ? Kind.Alien : Kind.Metal);
        using var _ = range;
        // Fetched before the target is destroyed, so that its list can still be read afterwards.
        var recorder = target.GetComponent<RecordingAlien>();
        SceneObject.Destroy(target);
        range.Host.Seconds(0.1);
        Assert.Empty(recorder?.Hits ?? []);
        Assert.Equal(1, range.Effects);
        Assert.Equal(0, range.Decals);
        Assert.Equal(0, range.Sounds(range.MetalClip));
    }

    /// <summary>
    /// With no hit there is no surface to carry a hole, but the effect is still shown, at a point
    /// left at zero.
    /// </summary>
    [Fact]
    public void A_shot_at_nothing_shows_its_impact_at_the_world_origin()
    {
        using var range = new ShootingRange(Mode.Advanced);
        range.Step(2);
        Assert.Null(range.Shooting.HoveredObject);
        Assert.False(range.Shooting.HitPoint.Hit);
        range.Shooting.DoShoot();
        range.Host.Seconds(0.1);
        var effect = SceneObject.FindObjectOfType<ParticleEmitter>()!;
        Assert.Equal(Vector3.Zero, effect.Transform.Position);
        Assert.Equal(0, range.Decals);
    }

    /// <summary>
    /// The pending shot goes with the player object that carries the controller. The target stays,
    /// so its empty list shows that the shot was dropped and not that the receiver was missing.
    /// </summary>
    [Fact]
    public void A_shot_left_pending_when_the_controller_goes_never_resolves()
    {
        var (range, target) = FireAt(Kind.Alien);
        using var _ = range;
        SceneObject.Destroy(range.PlayerObject);
        range.Host.Seconds(0.1);
        Assert.Empty(target.GetComponent<RecordingAlien>()!.Hits);
    }

    [Fact]
    public void The_bullet_flies_from_the_muzzle_to_the_aimed_point_through_the_player_and_trigger_volumes_and_goes_at_the_target()
    {
        using var range = new ShootingRange(Mode.Advanced);
        var wall = range.Target("Wall", 12f);
        // A collider of the player's own between the muzzle and the wall, on a layer the aim ray passes.
        var shield = new SceneObject("Player shield") { Tag = Tags.Player, Layer = Layers.Player };
        // It spans 3.5 to 4.5 units from the eye, right across the path, so both the aim ray and
        // the bullet have to pass it.
        shield.Transform.Position = ShootingRange.Eye + new Vector3(0f, 0f, 4f);
        shield.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 1f);
        // And a trigger volume (an alien zone, a pickup) across the path: not something a bullet strikes.
        var zone = new SceneObject("Zone");
        zone.Transform.Position = ShootingRange.Eye + new Vector3(0f, 0f, 8f);
        var volume = zone.AddComponent<BoxCollider>();
        volume.Size = new Vector3(6f, 6f, 2f);
        volume.IsTrigger = true;
        range.Step(2);
        Assert.Same(wall, range.Shooting.HoveredObject);

        range.Shooting.DoShoot();
        var bullet = SceneObject.FindObjectOfType<Bullet>()!;
        Assert.Same(range.Shooting, bullet.shootingController);
        Assert.Null(bullet.Transform.Parent);
        Assert.Equal(range.Gun.bulletSpawnPoint!.Position, bullet.Transform.Position);
        var toPoint = Vector3.Normalize(range.Shooting.HitPoint.Point - bullet.Transform.Position);
        // The speed of 30 units a second gives the distances below: 0.2 s is 6 units, 0.3 s is 9.
        Assert.True(Vector3.Distance(toPoint * 30f, bullet.rigidBody!.Velocity) < 1e-3f);

        range.Host.Seconds(0.2); // 6 units: past the player's shield
        Assert.True(bullet.IsAlive());
        range.Host.Seconds(0.1); // 9 units: inside the trigger volume
        Assert.True(bullet.IsAlive());
        // 0.5 s in all would be 15 units, which leaves a margin beyond the wall.
        range.Host.Seconds(0.2); // past 11.4 units: at the wall
        Assert.False(bullet.IsAlive());
    }
}
