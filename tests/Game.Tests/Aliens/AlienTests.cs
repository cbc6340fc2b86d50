/*
 * Exercises one alien's life from start-up through spotting, chasing, attacking, pausing, being
 * hit and being destroyed, and then the health bar on its own. A test builds an AlienScene, adds
 * aliens, steps the host by hand and reads the resulting fields, positions, sounds and animation
 * states. An alien's start-up runs in its first step, so whatever a test sets between AddAlien and
 * that step counts as the alien's initial set-up. The alien events and the difficulty choice are
 * static, so they outlive a scene: a test that adds its own handler must take it off again, while
 * the scene removes its own when disposed.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Aliens;

/// <summary>
/// Step counts read as times: one step is 0.02 s, so 50 steps are a second and 5 steps last as long
/// as the 0.1 s sound templates. The default move speed of 3 gives 0.06 units a step.
/// </summary>
public sealed class AlienTests
{
    /// <summary>
    /// One unit above the terrain's top at height 0. The walking tests rely on this height: the
    /// alien must still be 1 above whatever ground it stands on.
    /// </summary>
    static readonly Vector3 AlienAt = new(0f, 1f, 0f);

    // The scenes play on Easy unless a test says otherwise: its row, as the difficulty table has it.
    static readonly DifficultyRow Easy = DifficultyTable.For(RunChoices.Difficulty.Easy);

    /// <summary>The player's health after one blow of an Easy alien of damage scale 1.</summary>
    static float AfterOneBlow => 100f - Easy.AlienDamage;

    /// <summary>
    /// Health is the alien's own default times the row's factor, while damage comes from the row
    /// alone. The 240 case shows that the factor scales the default and does not replace it.
    /// </summary>
    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, 100f)]
    [InlineData(RunChoices.Difficulty.Medium, 100f)]
    [InlineData(RunChoices.Difficulty.Hard, 100f)]
    [InlineData(RunChoices.Difficulty.Easy, 240f)]
    public void Difficulty_sets_health_damage_and_the_bar_before_the_start_is_announced(RunChoices.Difficulty difficulty, float defaultHealth)
    {
        var row = DifficultyTable.For(difficulty);
        float expectedHealth = defaultHealth * row.AlienHealthFactor, expectedDamage = row.AlienDamage;
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        // Set before the first step, because start-up reads the difficulty then. Most other tests
        // set RunChoices directly; the choice must reach the alien by this way too.
        PanelLevels.CurrentDifficulty = difficulty;
        var alien = scene.AddAlien(AlienAt);
        alien.defaultHealth = defaultHealth;
        // No expected health is negative, so -1 still standing at the end means that the event
        // never came for this alien.
        float healthSeenBySubscriber = -1f;
        // Health is copied at the moment of the event. Reading it after the step could not tell
        // whether it was set before or after the announcement.
        void Seen(Alien a) { if (a == alien) healthSeenBySubscriber = a.health; }
        Alien.OnAlienInstantiated += Seen;
        try { scene.Step(); }
        finally { Alien.OnAlienInstantiated -= Seen; }

        Assert.Equal(expectedHealth, alien.maxHealth);
        Assert.Equal(expectedHealth, alien.health);
        Assert.Equal(expectedDamage, alien.damage);
        Assert.Equal(expectedHealth, alien._alienHealthBar!._maxHealth);
        Assert.Equal(expectedHealth, healthSeenBySubscriber);
        Assert.Equal(new[] { alien }, scene.Instantiated);
    }

    /// <summary>
    /// An out-of-range choice must not make the game harder or flood the log.
    /// </summary>
    [Fact]
    public void An_unknown_difficulty_is_an_error_once_and_the_aliens_take_the_easiest_row_not_the_hardest()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        using var log = Log.Capture();
        // C# lets any integer be cast to an enum, so this value gets past the compiler and reaches
        // the table lookup.
        RunChoices.CurrentDifficulty = (RunChoices.Difficulty)7;
        // Two aliens start in the same step, so a message logged per alien would be counted twice
        // below.
        var aliens = new[] { scene.AddAlien(AlienAt), scene.AddAlien(AlienAt + new Vector3(3f, 0f, 0f)) };
        scene.Step();
        Assert.All(aliens, a => Assert.Equal((100f * Easy.AlienHealthFactor, Easy.AlienDamage), (a.maxHealth, a.damage)));
        Assert.Equal(1, log.Count("Difficulty 7 has no row in the difficulty table (Easy, Medium, Hard); the aliens take the Easy row."));
    }

    [Theory]
    [InlineData(RunChoices.Difficulty.Easy, 1f)]
    [InlineData(RunChoices.Difficulty.Medium, 1.5f)]
    [InlineData(RunChoices.Difficulty.Hard, 0.5f)]
    public void A_kind_s_damage_scale_multiplies_the_difficulty_s_blow_and_the_blow_lands_at_that(RunChoices.Difficulty difficulty, float scale)
    {
        float blow = scale * DifficultyTable.For(difficulty).AlienDamage;
        // The player is 0.8 across from the alien, inside the reach of 1, and the alien has speed
        // 0, so the single step below already lands a blow.
        using var scene = new AlienScene(AlienAt + new Vector3(0.8f, 0f, 0f));
        RunChoices.CurrentDifficulty = difficulty;
        var alien = scene.AddAlien(AlienAt, moveSpeed: 0f);
        alien.damageScale = scale;
        scene.Step();
        Assert.Equal(blow, alien.damage);
        Assert.Equal(100f - blow, scene.Player.health);
    }

    [Fact]
    public void Start_up_makes_its_own_sound_copies_and_bar_under_the_alien()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        var alien = scene.AddAlien(new Vector3(3f, 1f, 2f));
        scene.Step();

        // With no ray origins given, start-up falls back to the alien's own transform as its only
        // eye.
        Assert.Equal(new[] { alien.Transform }, alien.raycastOrigins);
        Assert.Same(alien.model!.SceneObject.GetComponent<Engine.Animation.Animator>(), alien._animator);
        Assert.Same(alien.Transform, alien._spottedSound!.Transform.Parent);
        Assert.Equal(Vector3.Zero, alien._spottedSound.Transform.LocalPosition);
        Assert.Same(alien.Transform, alien._unspottedSound!.Transform.Parent);
        Assert.Same(alien.Transform, alien._attackSound!.Transform.Parent);
        Assert.Same(alien.Transform, alien._alienHealthBar!.Transform.Parent);
        Assert.Equal(new Vector3(0f, 1.4f, 0f), alien._alienHealthBar.Transform.LocalPosition);
        // The attack accumulator starts full, which is why the first step in reach strikes without
        // a wait.
        Assert.Equal(alien._damageTime, alien._damageDelta);
        Assert.Same(scene.Body, alien._player);
        Assert.Same(scene.Player, alien._playerController);
    }

    /// <summary>
    /// A null sound or bar template must be skipped both at start-up and at each later use.
    /// Spotting and striking in one step passes through the places that would play the spotted
    /// sound.
    /// </summary>
    [Fact]
    public void Without_optional_sounds_and_bar_it_still_chases_and_attacks()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 0.8f));
        var alien = scene.AddAlien(AlienAt, moveSpeed: 0f);
        alien.spottedSoundPrefab = null;
        alien.unspottedSoundPrefab = null;
        alien.healthBarPrefab = null;
        scene.Step();
        Assert.True(alien.SpottedFirstTime);
        Assert.Equal(AfterOneBlow, scene.Player.health);
    }

    /// <summary>
    /// With a range of 10 the player stands at 10, 10.01 and 5 units. The first shows that the
    /// comparison includes the limit, and the state shows that spotting and starting to move happen
    /// in the same step.
    /// </summary>
    [Theory]
    [InlineData(0f, true, "Move")] // exactly at the spotting range counts as in range
    [InlineData(0.01f, false, "Idle")] // a hair farther and the alien forgets the player
    [InlineData(-5f, true, "Move")]
    public void Player_at_the_edge_of_the_spotting_range(float beyond, bool aware, string state)
    {
        const float range = 10f;
        using var scene = new AlienScene(new Vector3(0f, 1f, range + beyond));
        var alien = scene.AddAlien(AlienAt);
        alien.spottingRange = range;
        scene.Step();
        Assert.Equal(aware, alien.SpottedFirstTime);
        Assert.Equal(state, AlienScene.State(alien));
    }

    [Fact]
    public void An_unaware_alien_stands_still_until_an_eye_sees_the_player()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 8f));
        // The wall spans x from -2 to 2 at z = 4 and cuts the straight line from the alien to the
        // player at z = 8.
        var wall = AlienScene.Wall(new Vector3(0f, 1f, 4f), new Vector3(4f, 4f, 0.2f));
        var alien = scene.AddAlien(AlienAt);
        scene.Step(5);
        Assert.False(alien.SpottedFirstTime);
        Assert.Equal("Idle", AlienScene.State(alien));
        Assert.Equal(AlienAt, alien.Transform.Position);

        // A second eye off to the side, past the wall's edge, sees the player.
        var eye = new SceneObject("Eye", alien.Transform);
        // The line from x = 6 at z = 0 to the player at x = 0, z = 8 crosses the wall's depth at
        // about x = 3, clear of its edge at 2.
        eye.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        // Replaced after start-up, so this also requires the alien to read its eyes afresh on each
        // look. One eye that sees is enough, although the first is still blocked.
        alien.raycastOrigins = [alien.Transform, eye.Transform];
        scene.Step();
        Assert.True(alien.SpottedFirstTime);
        Assert.True(alien._spotted);
        Assert.True(alien._spottedSound!.IsPlaying);
        Assert.True(alien.Transform.Position.Z > AlienAt.Z);
        GC.KeepAlive(wall);
    }

    [Fact]
    public void A_blind_aware_alien_keeps_chasing_plays_the_unspotted_sound_once_and_does_not_attack()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 6f));
        var alien = scene.AddAlien(AlienAt);
        scene.Step();
        Assert.True(alien._spotted);
        Assert.True(alien._spottedSound!.IsPlaying);

        // The wall goes up only after the alien has spotted the player, so sight is lost while
        // awareness stays. At 0.06 a step the alien covers less than 1 unit in this test and does
        // not get to the wall.
        AlienScene.Wall(new Vector3(0f, 1f, 4.5f), new Vector3(6f, 4f, 0.2f));
        float z = alien.Transform.Position.Z;
        scene.Step();
        Assert.False(alien._spotted);
        Assert.True(alien._unspottedSound!.IsPlaying);
        Assert.Equal("Move", AlienScene.State(alien));
        Assert.True(alien.Transform.Position.Z > z);

        scene.Step(10); // the 0.1 s clip has ended and is not started again while blind
        Assert.False(alien._unspottedSound.IsPlaying);
        Assert.True(alien.SpottedFirstTime);
        Assert.Equal(100f, scene.Player.health);
    }

    [Fact]
    public void A_blind_alien_in_reach_does_no_damage_and_keeps_its_accumulator()
    {
        // The player is within reach, so only the lack of sight can hold the blow back.
        using var scene = new AlienScene(new Vector3(0f, 1f, 0.8f));
        var alien = scene.AddAlien(AlienAt, moveSpeed: 0f);
        // Its only eye is far behind a wall.
        var eye = new SceneObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1f, -10f);
        AlienScene.Wall(new Vector3(0f, 1f, -5f), new Vector3(6f, 4f, 0.2f));
        alien.raycastOrigins = [eye.Transform];
        // Awareness is set by hand because the blocked eye could not gain it. Without it the alien
        // would stay idle and the test would not reach the attack rule.
        alien.SpottedFirstTime = true;
        // 1.6 s, longer than the one-second attack interval. The accumulator must still be at its
        // full 1: neither spent by a blow nor added to.
        scene.Step(80);
        Assert.Equal(100f, scene.Player.health);
        Assert.Equal(1f, alien._damageDelta);
        Assert.Equal("Move", AlienScene.State(alien));
    }

    [Fact]
    public void Attacks_come_on_the_first_step_in_reach_then_per_second_of_in_reach_time_and_time_away_neither_counts_nor_resets()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 0.8f));
        var alien = scene.AddAlien(AlienAt, moveSpeed: 0f);
        scene.Step();
        Assert.Equal(AfterOneBlow, scene.Player.health); // one Easy blow
        // A blow empties the accumulator, and from here only steps within reach fill it again.
        Assert.Equal(0f, alien._damageDelta);
        Assert.True(alien._attackSound!.IsPlaying);
        Assert.Equal("Damage", scene.Player.damageAnimator!.CurrentStateName);

        scene.Step(30); // 0.6 s in reach
        Assert.Equal(AfterOneBlow, scene.Player.health);

        scene.Body.Transform.Position = new Vector3(0f, 1f, 3f); // out of reach, still in sight
        scene.Step(100);
        Assert.Equal(AfterOneBlow, scene.Player.health);
        // The 2 s away added nothing to the 0.6 and took nothing off. It is compared to four
        // decimals because it is a sum of thirty float steps.
        Assert.Equal(0.6f, alien._damageDelta, 4);

        scene.Body.Transform.Position = new Vector3(0f, 1f, 0.8f);
        scene.Step(19); // 0.38 of the 0.4 s left of the second
        Assert.Equal(AfterOneBlow, scene.Player.health);
        scene.Step(1);
        Assert.Equal(100f - 2f * Easy.AlienDamage, scene.Player.health);
        // Adding 0.02 fifty times in floats need not give exactly 1. The counts here require that
        // such rounding does not delay the blow by a step.
        scene.Step(49); // then a whole second of reach: fifty steps, not fifty-one
        Assert.Equal(100f - 2f * Easy.AlienDamage, scene.Player.health);
        scene.Step(1);
        Assert.Equal(100f - 3f * Easy.AlienDamage, scene.Player.health);
    }

    /// <summary>
    /// Distance across and height are limited separately. The case 0.9 across and 1.9 up is about
    /// 2.1 away in a straight line and still counts as in reach.
    /// </summary>
    [Theory]
    [InlineData(0.9f, 2.5f, false)] // the height limit is 2
    [InlineData(0.9f, -2.5f, false)]
    [InlineData(0.9f, 1.9f, true)]
    [InlineData(0.99f, 0f, true)]
    [InlineData(1.0f, 0f, false)] // closer than 1 across is required
    public void Reach_is_one_unit_across_and_two_in_height(float across, float up, bool attacked)
    {
        // Raised to 4 so that the player 2.5 lower, at 1.5 with a capsule reaching 1 below its
        // centre, is still clear of the terrain.
        var at = new Vector3(0f, 4f, 0f);
        using var scene = new AlienScene(at + new Vector3(across, up, 0f));
        var alien = scene.AddAlien(at, moveSpeed: 0f);
        scene.Step();
        Assert.True(alien.SpottedFirstTime);
        Assert.Equal(attacked ? AfterOneBlow : 100f, scene.Player.health);
    }

    [Fact]
    public void A_fatal_attack_sets_health_to_zero_fails_the_mission_and_other_aliens_go_idle()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 0.8f));
        // Less than one Easy blow, so health must stop at 0 and not go negative.
        scene.Player.health = 10f;
        var first = scene.AddAlien(AlienAt, moveSpeed: 0f);
        // Also 0.8 from the player, on the far side. It could strike in the same step, so only the
        // player's death can hold it back.
        var second = scene.AddAlien(new Vector3(0f, 1f, 1.6f), moveSpeed: 0f);
        scene.Step();

        Assert.Equal(0f, scene.Player.health);
        Assert.True(scene.Ui.panelMissionFailed!.ActiveSelf);
        Assert.Equal(0f, first._damageDelta);
        // A full accumulator proves that no blow was made, which the player's health, already 0,
        // could not show.
        Assert.Equal(1f, second._damageDelta); // it saw the dead player and did not attack
        Assert.Equal("Idle", AlienScene.State(second));
        Assert.True(second._unspottedSound!.IsPlaying);
        Assert.Equal(0.25f, second._unspottedSound.Volume);
    }

    [Fact]
    public void After_the_player_died_aliens_idle_with_their_quiet_unspotted_sound_again_and_again()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 5f));
        // Dead before the alien starts. The player is 5 away with nothing between, yet the alien
        // must not become aware.
        scene.Player.health = 0f;
        var alien = scene.AddAlien(AlienAt);
        scene.Step();
        Assert.Equal("Idle", AlienScene.State(alien));
        Assert.True(alien._unspottedSound!.IsPlaying);
        Assert.Equal(0.25f, alien._unspottedSound.Volume);
        Assert.False(alien.SpottedFirstTime);
        Assert.Equal(AlienAt, alien.Transform.Position);

        // 0.2 s is twice the clip's length, so a sound still playing must have been restarted. A
        // blind alien chasing a living player plays it only once.
        scene.Step(10); // the clip ended and was started again
        Assert.True(alien._unspottedSound.IsPlaying);
    }

    [Fact]
    public void While_paused_nothing_happens()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 0.8f));
        var settings = new SceneObject("Settings").AddComponent<PanelSettings>();
        // An active settings panel is what pauses the game. The new object is active from the
        // start, so the alien is paused from its first step.
        settings.panelSettings = new SceneObject("PanelSettings", settings.Transform);
        var alien = scene.AddAlien(AlienAt);
        var animator = alien.model!.SceneObject.GetComponent<Nestbreaker.Engine.Animation.Animator>()!;
        animator.Speed = 1.1f; // its own pace, as a level gives each alien
        // With a length of 1 s the clips can run, so a pose that went on during the pause would
        // show up in StateTime.
        foreach (var state in new[] { "Idle", "Move" }) animator.Controller!.Find(state)!.Clip!.Length = 1f; // clips that run
        scene.Step();
        float heldAt = animator.StateTime;
        scene.Step(60);
        Assert.Equal(100f, scene.Player.health);
        Assert.False(alien.SpottedFirstTime);
        Assert.NotEqual("Move", AlienScene.State(alien));
        Assert.Equal(AlienAt, alien.Transform.Position);
        Assert.Equal(heldAt, animator.StateTime); // the pose holds too

        settings.panelSettings.SetActive(false);
        scene.Step();
        // Spotting and the first blow both come in the first step after the pause, so the pause
        // cost the alien nothing of its full accumulator.
        Assert.Equal(AfterOneBlow, scene.Player.health);
        Assert.Equal(1.1f, animator.Speed); // its own pace again
    }

    /// <summary>
    /// The second round matters: a pace saved while the animator was already frozen would come back
    /// as a standstill after the second resume.
    /// </summary>
    [Fact]
    public void Pausing_twice_freezes_the_aliens_again_and_each_keeps_its_own_pace_after_each_resume()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 8f));
        var settings = new SceneObject("Settings").AddComponent<PanelSettings>();
        settings.panelSettings = new SceneObject("PanelSettings", settings.Transform);
        settings.panelSettings.SetActive(false);
        // Two different paces, neither of them 1, so a resume that set a common or default speed
        // would fail.
        float[] paces = [0.8f, 1.3f];
        var aliens = paces.Select((pace, i) => scene.AddAlien(new Vector3(i * 2f, 1f, 0f))).ToArray();
        var animators = aliens.Select(a => a.model!.SceneObject.GetComponent<Nestbreaker.Engine.Animation.Animator>()!).ToArray();
        for (int i = 0; i < aliens.Length; i++)
        {
            animators[i].Speed = paces[i];
            foreach (var state in new[] { "Idle", "Move" }) animators[i].Controller!.Find(state)!.Clip!.Length = 1f;
        }
        scene.Step(5);
        Assert.All(aliens, a => Assert.True(a.SpottedFirstTime));

        for (int round = 0; round < 2; round++)
        {
            settings.panelSettings.SetActive(true);
            // One paused step goes by before the readings, so the comparison covers only steps
            // that began and ended in the pause.
            scene.Step();
            var at = aliens.Select(a => a.Transform.Position).ToArray();
            var held = animators.Select(a => a.StateTime).ToArray();
            scene.Step(30);
            for (int i = 0; i < aliens.Length; i++)
            {
                Assert.Equal(at[i], aliens[i].Transform.Position);
                Assert.Equal(held[i], animators[i].StateTime);
            }

            settings.panelSettings.SetActive(false);
            scene.Step(10);
            for (int i = 0; i < aliens.Length; i++)
            {
                Assert.Equal(paces[i], animators[i].Speed);
                // Ten steps are 0.2 s, so the poses advance by 0.16 and 0.26. Over the whole test
                // the faster one runs for about 0.65 s, below the clip length of 1, so looping
                // does not disturb the sum.
                Assert.Equal(held[i] + 10 * 0.02f * paces[i], animators[i].StateTime, 4);
                Assert.True(aliens[i].Transform.Position.Z > at[i].Z, $"alien {i} chases again after resume {round + 1}");
            }
        }
    }

    [Fact]
    public void Chasing_walks_flat_at_move_speed_faces_the_player_in_three_dimensions_and_keeps_its_height_on_flat_terrain()
    {
        // The player is 4 across and 2 higher than the alien, so walking and facing need different
        // directions.
        using var scene = new AlienScene(new Vector3(4f, 3f, 0f));
        var alien = scene.AddAlien(AlienAt);
        scene.Step(); // spotted; the first move lands in this step's simulation
        scene.Step();
        var p = alien.Transform.Position;
        Assert.Equal(1f, p.Y, 4);
        // Two steps of the full 0.06 across. A move along the slanted line to the player would
        // cover only about 0.107, outside the tolerance.
        Assert.InRange(p.X, 2 * 0.06f - 1e-3f, 2 * 0.06f + 1e-3f);
        Assert.Equal(0f, p.Z, 4);
        var toPlayer = Vector3.Normalize(new Vector3(4f, 3f, 0f) - AlienAt);
        // A level facing would give about 0.89 here, so the alien must tilt up towards the player.
        Assert.True(Vector3.Dot(alien.Transform.Forward, toPlayer) > 0.99f);
    }

    [Fact]
    public void A_player_straight_above_leaves_the_aliens_facing_as_it_was_instead_of_keeling_it_over()
    {
        // Only about 0.18 across but 1.6 higher. Facing this point in three dimensions would pitch
        // the alien up by more than 80 degrees.
        using var scene = new AlienScene(new Vector3(0.1f, 2.6f, 0.15f)); // standing on the alien's back
        var alien = scene.AddAlien(AlienAt);
        alien.SpottedFirstTime = true;
        alien.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x
        var facing = alien.Transform.Forward;
        scene.Step(5);
        Assert.True(Vector3.Dot(alien.Transform.Forward, facing) > 0.999f, $"now faces {alien.Transform.Forward}");
        Assert.True(MathF.Abs(alien.Transform.Up.Y - 1f) < 1e-3f, "it stands upright");
    }

    [Fact]
    public void On_sloped_terrain_the_alien_keeps_its_height_above_the_ground()
    {
        using var scene = new AlienScene(new Vector3(10f, 3f, 0f));
        // A raised terrain step at height 1 that the alien walks onto.
        var step = new SceneObject("Step") { Tag = Tags.Terrain };
        // The box covers x from 2 to 10 with its top at height 1. Sixty steps carry the alien
        // about 3.6 units, well onto it, where keeping 1 above the ground means a height of 2.
        step.Transform.Position = new Vector3(6f, 0.5f, 0f);
        step.AddComponent<BoxCollider>().Size = new Vector3(8f, 1f, 8f);
        var alien = scene.AddAlien(AlienAt);
        scene.Step(60);
        var p = alien.Transform.Position;
        Assert.True(p.X > 2.5f);
        Assert.Equal(2f, p.Y, 3);
    }

    [Fact]
    public void Damage_below_zero_plays_hit_and_break_shows_both_effects_and_destroys_the_alien_once()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        var alien = scene.AddAlien(AlienAt);
        scene.Step();
        // Built by hand as point, normal, distance and collider, so no shot has to be fired. The
        // point is where the effects must appear.
        var hit = new RaycastHit(new Vector3(0f, 1.2f, -0.3f), -Vector3.UnitZ, 5f, alien.GetComponent<CapsuleCollider>()!);

        float full = 100f * Easy.AlienHealthFactor;
        alien.TakeHealth(20f, hit, scene.Shooter);
        Assert.Equal(full - 20f, alien.health);
        Assert.Equal(1, scene.CopiesUnderShooter("HitEffect"));
        Assert.Equal(1, scene.CopiesUnderShooter("Hit"));
        Assert.Equal(0, scene.CopiesUnderShooter("Break"));
        // The bar is read only after a step, while health itself drops within the call.
        scene.Step();
        Assert.True(alien.IsAlive());
        Assert.Equal((full - 20f) / full, alien._alienHealthBar!.healthBarLeft!.LocalScale.X, 4);

        alien.TakeHealth(1000f, hit, scene.Shooter);
        Assert.Equal(0f, alien.health);
        // The copies from the first hit are still there, since only 0.02 s of their 0.1 s sound
        // has passed. The fatal hit adds its own hit copies as well as the break ones.
        Assert.Equal(2, scene.CopiesUnderShooter("HitEffect"));
        Assert.Equal(2, scene.CopiesUnderShooter("Hit"));
        Assert.Equal(1, scene.CopiesUnderShooter("Break"));
        Assert.Equal(1, scene.CopiesUnderShooter("BreakEffect"));
        var sound = FindUnder(scene, "Break").GetComponent<SoundSource>()!;
        Assert.True(sound.IsPlaying);
        // The break sound plays at the shooter, while the effect appears where the alien was hit.
        Assert.Equal(scene.Shooter.Transform.Position, sound.Transform.Position);
        var effect = FindUnder(scene, "BreakEffect");
        Assert.Equal(hit.Point, effect.Transform.Position);
        // Destruction waits for the step to complete, so the end is not announced inside
        // TakeHealth.
        Assert.Empty(scene.Destroyed);

        scene.Step();
        Assert.False(alien.IsAlive());
        Assert.Equal(new[] { alien }, scene.Destroyed);
    }

    /// <summary>
    /// Returns the first child of that name, pending destruction or not, and throws with the name
    /// if there is none, so a missing copy fails with a clear message.
    /// </summary>
    static SceneObject FindUnder(AlienScene scene, string name)
    {
        var t = scene.Shooter.Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (t.GetChild(i).Name == name) return t.GetChild(i).SceneObject;
        throw new InvalidOperationException(name);
    }

    [Fact]
    public void Every_started_alien_announces_its_end_once_however_it_goes_and_one_that_never_started_does_not()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        var a = scene.AddAlien(new Vector3(-3f, 1f, 0f));
        var b = scene.AddAlien(new Vector3(3f, 1f, 0f));
        scene.Step();
        Assert.Equal(new[] { a, b }, scene.Instantiated);

        var c = scene.AddAlien(new Vector3(6f, 1f, 0f));
        // Disabled before its first step, so start-up does not run. It was never announced as
        // instantiated, and its end must stay silent to keep the two events paired.
        c.Enabled = false; // awake, but never started
        SceneObject.Destroy(c.SceneObject);
        SceneObject.Destroy(a.SceneObject);
        scene.Step();
        Assert.Equal(new[] { a }, scene.Destroyed);

        SceneManager.Register("Empty", () => { });
        // The scene change is carried out by the next step. It must announce b, but not a for a
        // second time.
        SceneManager.LoadScene("Empty"); // leaving the level destroys the rest
        scene.Step();
        Assert.Equal(new[] { a, b }, scene.Destroyed);
        Assert.Equal(2, scene.Instantiated.Count);
    }

    [Fact]
    public void A_failing_subscriber_does_not_stop_the_others_or_the_alien()
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        using var log = Log.Capture();
        static void Throws(Alien a) => throw new InvalidOperationException("boom");
        // Handlers run in the order they were added, and an exception normally stops the ones
        // after it. Taking the scene's handler off and adding it again behind the throwing one
        // puts it where it would be skipped.
        Alien.OnAlienInstantiated -= scene.Instantiated.Add;
        Alien.OnAlienInstantiated += Throws;
        Alien.OnAlienInstantiated += scene.Instantiated.Add;
        try
        {
            var alien = scene.AddAlien(AlienAt);
            scene.Step();
            Assert.Equal(new[] { alien }, scene.Instantiated);
            Assert.Equal(100f * Easy.AlienHealthFactor, alien.health);
            Assert.Contains(log.Lines, l => l.Contains("OnAlienInstantiated") && l.Contains("boom"));
        }
        finally { Alien.OnAlienInstantiated -= Throws; }
    }

    /// <summary>
    /// The left part scales with the share of health and the right part with the rest: 50 of 100
    /// gives 0.5 each.
    /// </summary>
    [Theory]
    [InlineData(100f, 1f, 0f)]
    [InlineData(50f, 0.5f, 0.5f)]
    [InlineData(0f, 0f, 1f)]
    public void The_health_bar_shows_the_share_of_health_left_and_turns_away_from_the_camera(float health, float left, float right)
    {
        using var scene = new AlienScene(new Vector3(0f, 1f, 40f));
        var cam = new SceneObject("Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        // Level with the bar and diagonal to it, so the expected direction is flat, about (-0.71,
        // 0, 0.71).
        cam.Transform.Position = new Vector3(5f, 2f, -5f);
        var bar = SceneObject.Instantiate(AlienScene.HealthBarTemplate()).GetComponent<AlienHealthBar>()!;
        bar.Transform.Position = new Vector3(0f, 2f, 0f);
        bar.Setup(100f);
        // No step follows, so the scaling and the turn must both have happened by the time this
        // call returns.
        bar.SetValue(health);
        Assert.Equal(new Vector3(left, 1f, 1f), bar.healthBarLeft!.LocalScale);
        Assert.Equal(new Vector3(right, 1f, 1f), bar.healthBarRight!.LocalScale);
        var away = Vector3.Normalize(new Vector3(0f, 2f, 0f) - cam.Transform.Position);
        // The parent is the pivot that holds both parts. Its forward must point from the camera to
        // the bar, not back at the camera.
        Assert.True(Vector3.Dot(bar.healthBarLeft.Parent!.Forward, away) > 0.999f);
    }
}
