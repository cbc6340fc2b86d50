/*
 * Checks the built alien templates in two ways: by reading the components wired onto a template,
 * and by putting copies into an AlienScene and stepping it until their behaviour shows. Each test
 * opens its scene before it builds or instantiates anything and keeps it until the end, because
 * aliens and effects are looked up through static SceneObject searches. Time moves only through
 * scene.Step, where 250 steps are 5 seconds, so a result is read only after enough steps for it to
 * happen.
 */
using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Animation;
using Nestbreaker.Game;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests.Aliens;

namespace Nestbreaker.Content.Tests.Templates.Aliens;

/// <summary>The built alien templates: what the alien logic and the shooting need of them, and that their copies clean up after themselves.</summary>
public sealed class AlienTemplatesTests
{
    /// <summary>Every kind there is, so a new kind is checked here without being listed.</summary>
    public static TheoryData<string> Kinds => new(Enum.GetNames<AlienKind>());

    /// <summary>
    /// The kind comes as text because the theories pass strings; Enum.Parse throws on a name that
    /// is not a kind, which fails the test at once.
    /// </summary>
    static SceneObject Template(AlienTemplateSet set, string kind) => set.For(Enum.Parse<AlienKind>(kind));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_kind_is_a_shootable_alien_with_its_model_bar_effects_and_sounds(string kind)
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        var t = Template(AlienTemplates.Build(), kind);
        Assert.Equal(Tags.Alien, t.Tag);
        Assert.Equal(Layers.Aliens, t.Layer);
        var alien = t.GetComponent<Alien>()!;
        // Checks both directions: the egg kind must be an AlienEgg, and another kind must not be
        // one.
        Assert.Equal(kind == "Egg", alien is AlienEgg);
        Assert.NotNull(t.GetComponent<Collider>()); // the aim ray must hit a collider on the alien's own object
        var animator = alien.model!.SceneObject.GetComponent<Animator>()!;
        Assert.True(animator.HasState("Idle"));
        // An egg is excused from having a Move state; a kind that walks is not.
        Assert.True(animator.HasState("Move") || alien is AlienEgg);
        Assert.NotNull(alien.healthBarPrefab!.GetComponent<AlienHealthBar>());
        Assert.NotNull(alien.healthBarSpot);
        foreach (var s in new[] { alien.hitAlientSound, alien.alienBreakSound })
            Assert.True(s!.Clip!.Length > 0.1f);
        Assert.NotNull(alien.particleAlienPrefab);
        Assert.NotNull(alien.particleAlienBreakPrefab);
        if (alien is AlienEgg egg)
        {
            Assert.NotNull(egg.eggShell);
            // The egg must hold the very collider that the aim ray hits, not merely one like it.
            Assert.Same(t.GetComponent<Collider>(), egg.eggCollider);
            Assert.NotNull(egg.alienPrefab!.GetComponent<Alien>());
            Assert.NotNull(egg.breakEggParticlePrefab);
            // The trigger may sit on a child object, so it needs its own reference back to this
            // egg.
            Assert.Same(egg, t.GetComponentInChildren<AlienEggTrigger>()!.alienEgg);
        }
        else
        {
            foreach (var s in new[] { alien.attackSoundPrefab, alien.spottedSoundPrefab, alien.unspottedSoundPrefab })
                Assert.True(s!.Clip!.Length > 0.1f);
            Assert.Single(alien.raycastOrigins!);
        }
    }

    [Theory]
    [InlineData("Crawler", RunChoices.Difficulty.Easy, 60f)]
    [InlineData("Crawler", RunChoices.Difficulty.Medium, 60f)]
    [InlineData("Crawler", RunChoices.Difficulty.Hard, 60f)]
    [InlineData("Brute", RunChoices.Difficulty.Easy, 220f)]
    [InlineData("Brute", RunChoices.Difficulty.Medium, 220f)]
    [InlineData("Brute", RunChoices.Difficulty.Hard, 220f)]
    public void Each_kind_s_health_and_blow_on_each_difficulty_are_the_table_s_times_its_own(string kind, RunChoices.Difficulty difficulty, float kindHealth)
    {
        var row = DifficultyTable.For(difficulty);
        // Health is the kind's own figure times the row's factor, while the blow is the row's
        // alone. With a factor of 1.5, say, a Crawler would have 90 and a Brute 330.
        float health = kindHealth * row.AlienHealthFactor, blow = row.AlienDamage;
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        // The difficulty is set before the copy is made and stepped, so that the alien takes its
        // numbers from this row.
        RunChoices.CurrentDifficulty = difficulty;
        var alien = SceneObject.Instantiate(Template(AlienTemplates.Build(), kind), Vector3.Zero, Quaternion.Identity).GetComponent<Alien>()!;
        scene.Step();
        Assert.Equal(1f, alien.damageScale); // no kind hits harder than the table yet
        Assert.Equal(health, alien.maxHealth);
        Assert.Equal(blow, alien.damage);
    }

    [Theory]
    [InlineData("Crawler")]
    [InlineData("Brute")]
    public void Both_kinds_walk_a_chain_of_floor_points_to_its_end(string kind)
    {
        using var scene = new AlienScene(new Vector3(10f, 1f, 0f));
        // From the alien's start at the origin the legs are 4, 3 and about 3.6 units long, some
        // 10.6 in all.
        var points = new[] { new Vector3(0f, 0f, 4f), new Vector3(3f, 0f, 4f), new Vector3(5f, 0f, 1f) }
            .Select(p => { var o = new SceneObject("Point"); o.Transform.Position = p; return o.AddComponent<AlienZonePoint>(); }).ToArray();
        points[0].nextPoint = points[1];
        points[1].nextPoint = points[2];
        var zoneObj = new SceneObject("Zone");
        zoneObj.Transform.Position = new Vector3(10f, 1f, 0f);
        var box = zoneObj.AddComponent<BoxCollider>();
        box.Size = new Vector3(4f, 4f, 4f);
        box.IsTrigger = true;
        var zone = zoneObj.AddComponent<AlienZone>();
        zone.zone = box;
        // Only the first point is given to the zone. The other two hang on it by nextPoint, so
        // seeing them as CurrentPoint later shows that the links are followed.
        zone.points = [points[0]];

        var alien = SceneObject.Instantiate(Template(AlienTemplates.Build(), kind), Vector3.Zero, Quaternion.Identity).GetComponent<Alien>()!;
        alien.spottingRange = 30f;
        var visited = new HashSet<AlienZonePoint?>();
        // 600 steps are 12 seconds. The current point is noted after every step, since a look at
        // the end alone would miss the points passed on the way.
        for (int i = 0; i < 600; i++)
        {
            scene.Step();
            visited.Add(alien.CurrentPoint);
        }
        Assert.Contains(points[1], visited);
        Assert.Contains(points[2], visited);
        Assert.Equal(0f, alien.Transform.Position.Y, 3); // it stays on the floor
    }

    [Fact]
    public void Hit_and_death_copies_remove_themselves()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        var alien = SceneObject.Instantiate(AlienTemplates.Build().Crawler, Vector3.Zero, Quaternion.Identity).GetComponent<Alien>()!;
        scene.Step();
        // The hit is made by hand, with no ray cast: half a unit up on the alien's near side,
        // facing back along -Z.
        var hit = new RaycastHit(new Vector3(0f, 0.5f, -0.4f), -Vector3.UnitZ, 5f, alien.GetComponent<Collider>()!);
        alien.TakeHealth(10f, hit, scene.Shooter);
        // Against the Crawler's base health of 60, 10 is a wound and 1000 is far more than enough
        // to kill, so both the hit and the death effects are called for.
        alien.TakeHealth(1000f, hit, scene.Shooter);
        scene.Step();
        Assert.False(alien.IsAlive());
        // Some effect must exist now, either hung on the shooter or loose in the scene; otherwise
        // finding none after the wait would prove nothing.
        Assert.True(scene.Shooter.Transform.ChildCount > 0 || SceneObject.Find("CrawlerBreakEffect") != null);

        scene.Step(250); // 5 s
        Assert.Equal(0, scene.Shooter.Transform.ChildCount);
        Assert.Null(SceneObject.Find("CrawlerHitEffect"));
        Assert.Null(SceneObject.Find("CrawlerBreakEffect"));
    }

    [Fact]
    public void The_egg_hatches_a_crawler_on_the_floor_when_the_player_walks_up_and_its_effect_clears()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 12f));
        var egg = SceneObject.Instantiate(AlienTemplates.Build().Egg, Vector3.Zero, Quaternion.Identity).GetComponent<AlienEgg>()!;
        // These steps run with the player still 12 units off; the steps after the move give the
        // trigger time to notice the player 2 units away.
        scene.Step(2);
        scene.Body.GetComponent<RigidBody>()!.MovePosition(new Vector3(0f, 1f, 2f));
        scene.Step(2);
        Assert.True(egg.Hatched);
        // An egg is an Alien too, so it is filtered out; Single then throws unless exactly one
        // other alien exists.
        var crawler = SceneObject.FindObjectsOfType<Alien>().Single(a => a is not AlienEgg);
        Assert.True(crawler.SpottedFirstTime);
        Assert.NotNull(SceneObject.Find("EggHatch"));
        scene.Step(250);
        Assert.Null(SceneObject.Find("EggHatch"));
        Assert.Equal(0f, crawler.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_arena_gets_aliens_inside_and_outside_its_zones_and_eggs()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, -9f));
        var root = new SceneObject("Arena");
        ArenaZones.AddAlienZones(root);
        ArenaAliens.AddAliens(root);
        scene.Step();
        var aliens = SceneObject.FindObjectsOfType<Alien>();
        // The expected count follows the layout's length, but the two eggs below are a fixed
        // number, so changing the eggs in the layout means changing it here.
        Assert.Equal(ArenaAliens.Layout.Length, aliens.Count);
        int inside = aliens.Count(a => AlienZone.AlienZones.Any(z => z.zone!.Bounds.Contains(a.Transform.Position)));
        // From 1 to one less than the total means at least one alien inside a zone and at least
        // one outside; of 10 aliens, 1 to 9 may be inside.
        Assert.InRange(inside, 1, aliens.Count - 1);
        Assert.Equal(2, aliens.Count(a => a is AlienEgg));
    }
}
