/*
 * Checks how an egg waits, takes damage and opens into an alien, by shots, by a trigger volume or
 * by a direct call to DestroyAlien. Each test builds an AlienScene with the player at a chosen
 * spot, places an egg through AddEgg, and steps the scene before acting so that the egg has
 * started up. Hatching happens inside the call that causes it, so the new alien can be looked up
 * at once, while the egg's own component is removed only by a later step. The scene's Instantiated
 * and Destroyed lists show which aliens have been counted so far.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Aliens;

public sealed class AlienEggTests
{
    /// <summary>
    /// With the collider's radius of 0.5, the lowest point of the egg lies at height 0.
    /// </summary>
    static readonly Vector3 EggAt = new(0f, 0.5f, 0f);

    /// <summary>
    /// Keeps hold of the pieces a test inspects, including the egg and trigger components after
    /// they have been destroyed.
    /// </summary>
    sealed class Nest
    {
        public required AlienEgg Egg;
        public required SceneObject Shell;
        public required SceneObject Model;
        public required SphereCollider Collider;
        public required AlienEggTrigger Trigger;
    }

    /// <summary>An egg with its shell, solid collider and a trigger volume in front of it (towards +z).</summary>
    static Nest AddEgg(Vector3 at)
    {
        var o = new SceneObject("Egg") { Tag = Tags.Alien, Layer = Layers.Aliens };
        o.Transform.Position = at;
        var collider = o.AddComponent<SphereCollider>();
        collider.Radius = 0.5f;
        var model = new SceneObject("Model", o.Transform);
        var shell = new SceneObject("Shell", o.Transform);
        var spot = new SceneObject("HealthBarSpot", o.Transform);
        spot.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var egg = o.AddComponent<AlienEgg>();
        egg.model = model.Transform;
        egg.eggShell = shell;
        egg.eggCollider = collider;
        egg.healthBarPrefab = AlienScene.HealthBarTemplate();
        egg.healthBarSpot = spot;
        egg.hitAlientSound = AlienScene.SoundTemplate("Hit");
        egg.alienBreakSound = AlienScene.SoundTemplate("Break");
        egg.particleAlienPrefab = AlienScene.EffectTemplate("HitEffect");
        egg.particleAlienBreakPrefab = AlienScene.EffectTemplate("BreakEffect");
        egg.breakEggParticlePrefab = AlienScene.EffectTemplate("HatchEffect");
        var alienTemplate = SceneObject.CreateTemplate("Hatchling");
        var hatchling = AlienScene.Dress<Alien>(alienTemplate, 3f);
        // The range a hatchling has when the egg does not override it; the range test expects this
        // 12 for an override of -1.
        hatchling.spottingRange = 12f;
        egg.alienPrefab = alienTemplate;

        var volume = new SceneObject("EggTrigger");
        // For an egg at z = 0 the volume spans z 2 to 4 and x -1.5 to 1.5, so a body moved to (0,
        // 1, 3) lands in its centre.
        volume.Transform.Position = at + new Vector3(0f, 0.5f, 3f);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(3f, 3f, 2f);
        box.IsTrigger = true;
        var trigger = volume.AddComponent<AlienEggTrigger>();
        trigger.alienEgg = egg;
        return new Nest { Egg = egg, Shell = shell, Model = model, Collider = collider, Trigger = trigger };
    }

    /// <summary>
    /// The point lies one collider radius from the centre, on the egg's surface facing -z, the side
    /// away from the trigger.
    /// </summary>
    static RaycastHit HitOn(Nest n) => new(n.Egg.Transform.Position + new Vector3(0f, 0f, -0.5f), -Vector3.UnitZ, 4f, n.Collider);

    /// <summary>
    /// AlienEgg is itself an Alien, so the search also finds the egg while its component lives;
    /// without the filter it would be counted as a hatchling.
    /// </summary>
    static List<Alien> Hatchlings() => SceneObject.FindObjectsOfType<Alien>().Where(a => a is not AlienEgg).ToList();

    [Fact]
    public void An_untouched_egg_hides_its_shell_and_bar_and_neither_looks_nor_moves_nor_attacks()
    {
        // At 0.8 across, an ordinary alien would attack, and the spot is short of the trigger
        // volume at z = 2, so unchanged health shows that the egg itself stays passive.
        using var scene = new AlienScene(new Vector3(0f, 1f, 0.8f));
        var nest = AddEgg(EggAt);
        scene.Step(60);
        Assert.False(nest.Shell.ActiveSelf);
        Assert.False(nest.Egg._alienHealthBar!.SceneObject.ActiveSelf);
        Assert.Equal(EggAt, nest.Egg.Transform.Position);
        Assert.False(nest.Egg.SpottedFirstTime);
        Assert.Equal(100f, scene.Player.health);
        Assert.Equal(new Alien[] { nest.Egg }, scene.Instantiated);
    }

    [Fact]
    public void On_easy_the_egg_shows_its_bar_at_the_first_damage_and_hatches_after_its_easy_health()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        var nest = AddEgg(EggAt);
        scene.Step();
        // Derived from the difficulty table, so the damage amounts below still fit if the egg's
        // health is retuned.
        float full = nest.Egg.defaultHealth * DifficultyTable.For(RunChoices.Difficulty.Easy).AlienHealthFactor;
        Assert.Equal(full, nest.Egg.health);

        nest.Egg.TakeHealth(20f, HitOn(nest), scene.Shooter);
        var bar = nest.Egg._alienHealthBar!;
        Assert.True(bar.SceneObject.ActiveSelf);
        Assert.Equal((full - 20f) / full, bar.healthBarLeft!.LocalScale.X, 4);
        // Together with the first 20 this leaves exactly 1 health, and the step that follows shows
        // that a nearly dead egg stays shut.
        nest.Egg.TakeHealth(full - 21f, HitOn(nest), scene.Shooter);
        scene.Step();
        Assert.False(nest.Egg.Hatched);
        Assert.Empty(Hatchlings());

        nest.Egg.TakeHealth(1f, HitOn(nest), scene.Shooter);
        Assert.True(nest.Egg.Hatched);
        Assert.False(bar.SceneObject.ActiveSelf); // the killing hit hides it
        Assert.Equal(1, scene.CopiesUnderShooter("Break"));
        Assert.Equal(1, scene.CopiesUnderShooter("BreakEffect"));
        // One for each of the three TakeHealth calls, whereas the break sound and effect come only
        // from the killing one.
        Assert.Equal(3, scene.CopiesUnderShooter("Hit"));
        Assert.False(nest.Model.ActiveSelf);
        Assert.True(nest.Shell.ActiveSelf);
        Assert.False(nest.Collider.Enabled);
        var hatched = Assert.Single(Hatchlings()); // there at once
        Assert.Equal(EggAt, hatched.Transform.Position);
        var effect = SceneObject.Find("HatchEffect");
        Assert.NotNull(effect);
        Assert.Null(effect.Transform.Parent);
        Assert.Equal(EggAt, effect.Transform.Position);

        scene.Step();
        Assert.False(nest.Egg.IsAlive());
        Assert.True(nest.Egg.SceneObject.IsAlive()); // the shell stays
        Assert.Equal(new Alien[] { nest.Egg }, scene.Destroyed);
        // The hatchling joins the count only once it has been stepped, after the egg.
        Assert.Equal(new Alien[] { nest.Egg, hatched }, scene.Instantiated);
    }

    [Fact]
    public void Walking_into_the_trigger_hatches_the_egg_once_and_removes_the_trigger()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 10f));
        var nest = AddEgg(EggAt);
        scene.Step(2);
        scene.Body.GetComponent<RigidBody>()!.MovePosition(new Vector3(0f, 1f, 3f));
        scene.Step(2);
        Assert.True(nest.Egg.Hatched);
        Assert.False(nest.Trigger.IsAlive());
        Assert.Single(Hatchlings());
    }

    [Fact]
    public void A_trigger_of_an_egg_already_shot_open_only_removes_itself()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 10f));
        var nest = AddEgg(EggAt);
        scene.Step();
        // No step follows, so the egg has hatched but its component still exists when DestroyAlien
        // is called again; that second call must not produce another alien.
        nest.Egg.TakeHealth(500f, HitOn(nest), scene.Shooter);
        // The player walks in during the same frame, before the egg's behaviour is gone.
        nest.Trigger.alienEgg!.DestroyAlien();
        scene.Body.GetComponent<RigidBody>()!.MovePosition(new Vector3(0f, 1f, 3f));
        scene.Step(3);
        Assert.False(nest.Trigger.IsAlive());
        Assert.Single(Hatchlings());
    }

    [Fact]
    public void Non_player_colliders_do_not_hatch_the_egg()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 20f));
        var nest = AddEgg(EggAt);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 1f, 10f);
        // The crate makes the same move into the volume as the player does in the walking test, so
        // the outcome depends on who enters.
        crate.AddComponent<RigidBody>().IsKinematic = true;
        crate.AddComponent<BoxCollider>();
        scene.Step();
        crate.GetComponent<RigidBody>()!.MovePosition(new Vector3(0f, 1f, 3f));
        scene.Step(3);
        Assert.False(nest.Egg.Hatched);
        Assert.True(nest.Trigger.IsAlive());
    }

    /// <summary>
    /// A negative override means not set and leaves the template's 12, while 0 counts as a real
    /// value and gives a range of 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 12f)]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    public void Range_override_replaces_the_hatched_aliens_spotting_range_only_when_set(float rangeOverride, float expected)
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        var nest = AddEgg(EggAt);
        nest.Egg.rangeOverride = rangeOverride;
        scene.Step();
        nest.Egg.DestroyAlien();
        scene.Step();
        Assert.Equal(expected, Assert.Single(Hatchlings()).spottingRange);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_hatchling_told_to_be_aware_chases_from_its_first_step_without_seeing_the_player(bool aware)
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 8f));
        // The player is 8 away, within the hatchling's range of 12, so the wall halfway between
        // them is what keeps it from seeing the player.
        AlienScene.Wall(new Vector3(0f, 1f, 4f), new Vector3(6f, 4f, 0.2f));
        var nest = AddEgg(EggAt);
        // Has to be set before DestroyAlien, because the hatchling is created during that call.
        nest.Egg.SpottedFirstTimeOverride = aware;
        scene.Step();
        nest.Egg.DestroyAlien();
        var hatched = Assert.Single(Hatchlings());
        scene.Step(); // its start-up and first physics step
        Assert.Equal(aware, hatched.SpottedFirstTime);
        Assert.Equal(aware ? "Move" : "Idle", AlienScene.State(hatched));
        // The player stands towards +z, so a chase raises Z; the unaware hatchling must not have
        // advanced.
        Assert.Equal(aware, hatched.Transform.Position.Z > EggAt.Z);
    }
}
