/*
 * Plays the fifth level's mission in a small scene stepped by hand. The nested Nest wires a
 * Map5Computer to two ticks and two sounds, adds the aliens a test asks for, and offers Kill and
 * TakeCrystal to finish the two tasks. A test then reads the results where a player would see
 * them: the ticks, the message line, the win panel and the saved coins. Time is counted in frames
 * of 0.02 s, so the two seconds between the second task and the win are about 100 steps.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Tests.Aliens;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The fifth level's mission: every alien dead and five crystals taken, in either order.</summary>
public sealed class Map5Tests
{
    static readonly Vector3 Start = new(0f, 0.9f, 0f);

    sealed class Nest : IDisposable
    {
        public readonly PropScene Scene = new(Start);
        public readonly Map5Computer Mission;
        public readonly SceneObject AliensTick = new("Aliens tick");
        public readonly SceneObject CrystalsTick = new("Crystals tick");
        public readonly List<Alien> Aliens = new();
        /// <summary>
        /// Number of crystals placed so far; it picks the next crystal's place in the row.
        /// </summary>
        int _crystals;

        public Nest(int aliens = 1, bool withSwitchedOffAlien = false, bool withEgg = false)
        {
            var o = new SceneObject("Mission");
            // Switched off while it is wired, so the mission comes alive with its ticks and sounds
            // already set.
            o.SetActive(false);
            Mission = o.AddComponent<Map5Computer>();
            Mission.taskCompleted1 = AliensTick;
            Mission.taskCompleted2 = CrystalsTick;
            Mission.aliensElimiatedSound = PropScene.Sound("Eliminated", o.Transform);
            Mission.crystalsCollectedSound = PropScene.Sound("Crystals", o.Transform);
            o.SetActive(true);
            for (int i = 0; i < aliens; i++) Aliens.Add(Still("Alien " + i, 10f * i));
            if (withSwitchedOffAlien)
            {
                var waiting = Still("Waiting alien", -30f);
                waiting.SceneObject.SetActive(false); // shown later by a trigger volume in a real nest
                Aliens.Add(waiting);
            }
            if (withEgg) Aliens.Add(Egg());
            // Two frames let the mission and the aliens start, so a test can read the alien count
            // straight away.
            Scene.Step(2);
        }

        /// <summary>
        /// Stands at z = 80, 60 units beyond the row of crystals, and spots only within 1 unit, so
        /// it leaves the player alone while crystals are taken.
        /// </summary>
        static Alien Still(string name, float x)
        {
            var o = new SceneObject(name);
            o.Transform.Position = new Vector3(x, 0.8f, 80f);
            var alien = AlienScene.Dress<Alien>(o, 0f);
            alien.spottingRange = 1f;
            return alien;
        }

        /// <summary>
        /// An egg whose hatchling is a template with the same 1 unit spotting range, so the alien
        /// that comes out does not disturb the test either.
        /// </summary>
        AlienEgg Egg()
        {
            var egg = new SceneObject("Egg") { Tag = Tags.Alien, Layer = Layers.Aliens };
            egg.Transform.Position = new Vector3(-10f, 0.5f, 80f);
            var model = new SceneObject("Model", egg.Transform);
            var e = egg.AddComponent<AlienEgg>();
            e.model = model.Transform;
            var hatchling = SceneObject.CreateTemplate("Hatchling");
            hatchling.Transform.Position = Vector3.Zero;
            var h = AlienScene.Dress<Alien>(hatchling, 0f);
            h.spottingRange = 1f;
            e.alienPrefab = hatchling;
            return e;
        }

        public void Kill(Alien alien)
        {
            alien.DestroyAlien();
            Scene.Step(2);
        }

        /// <summary>
        /// Puts a new crystal in the row at z = 20 and walks the body into it. The crystals stand 4
        /// units apart (x = -20, -16, -12 and so on) and are 1.5 wide, so the body touches one at a
        /// time. Going back to Start first makes the next move a fresh entry from outside, and the
        /// last three steps cover the arrival, the pickup and the removal.
        /// </summary>
        public void TakeCrystal()
        {
            var at = new Vector3(-20f + 4f * _crystals++, 1f, 20f);
            var c = PropScene.Volume("Crystal", at, new Vector3(1.5f, 2f, 1.5f));
            var pickup = c.AddComponent<CrystalPickup>();
            pickup.pickupSound = PropScene.Sound("Pickup");
            Scene.Step();
            Scene.MoveBody(Start);
            Scene.Step(2);
            Scene.MoveBody(at);
            Scene.Step(3);
            Assert.False(c.IsAlive());
        }

        // The test interface starts with its line shown empty; an empty line says nothing.
        public string? Line => Scene.LineShown && Scene.Line.TextValue.Length > 0 ? Scene.Line.TextValue : null;
        public bool Won => Scene.Ui.panelMissionComplete!.ActiveSelf;
        /// <summary>
        /// Reads the saved balance, with 0 standing for a balance that was never saved.
        /// </summary>
        public int Coins => Prefs.GetInt("CrystalCoins", 0);
        public void Dispose() => Scene.Dispose();
    }

    [Fact]
    public void Crystals_count_up_to_five_while_aliens_live_and_the_last_alien_then_wins_two_seconds_later()
    {
        using var n = new Nest(aliens: 2);
        Assert.Equal(2, n.Mission.aliensCount);
        Assert.False(n.AliensTick.ActiveSelf);
        Assert.False(n.CrystalsTick.ActiveSelf);
        for (int i = 1; i <= 4; i++)
        {
            n.TakeCrystal();
            Assert.Equal($"Red crystal collected: {i}/5", n.Line);
        }
        Assert.False(n.CrystalsTick.ActiveSelf);
        n.TakeCrystal();
        Assert.Equal("All crystals have been collected!", n.Line);
        Assert.True(n.CrystalsTick.ActiveSelf);
        Assert.True(n.Mission.crystalsCollectedSound!.IsPlaying);
        // Four seconds, twice the wait before a win, show that the crystals alone do not finish
        // the mission.
        n.Scene.Step(200);
        Assert.False(n.Won);

        n.Kill(n.Aliens[0]);
        Assert.False(n.AliensTick.ActiveSelf);
        n.Kill(n.Aliens[1]);
        Assert.Equal(0, n.Mission.aliensCount);
        Assert.True(n.AliensTick.ActiveSelf);
        Assert.Equal("Aliens have been eliminated!", n.Line);
        Assert.True(n.Mission.aliensElimiatedSound!.IsPlaying);
        // Kill has already run 2 frames, so this ends at frame 97 (1.94 s), just short of the win;
        // the next 10 frames reach 2.14 s.
        n.Scene.Step(95);
        Assert.False(n.Won);
        n.Scene.Step(10);
        Assert.True(n.Won);
        Assert.Equal(1000, n.Coins);
    }

    [Fact]
    public void With_the_aliens_dead_first_the_fifth_crystal_wins_and_later_crystals_pay_nothing_more()
    {
        using var n = new Nest(aliens: 1);
        n.Kill(n.Aliens[0]);
        Assert.True(n.AliensTick.ActiveSelf);
        for (int i = 0; i < 5; i++) n.TakeCrystal();
        n.Scene.Step(105);
        Assert.True(n.Won);
        Assert.Equal(1000, n.Coins);

        n.TakeCrystal(); // a sixth: the fifth crystal's step again, but the mission is paid once
        Assert.Equal("All crystals have been collected!", n.Line);
        // Long enough for a second win to be paid, which would raise the balance above 1000.
        n.Scene.Step(105);
        Assert.Equal(1000, n.Coins);
    }

    [Fact]
    public void An_alien_that_waits_switched_off_counts_from_the_start_so_the_nest_is_not_cleared_early()
    {
        using var n = new Nest(aliens: 1, withSwitchedOffAlien: true);
        Assert.Equal(2, n.Mission.aliensCount);
        n.Kill(n.Aliens[0]);
        Assert.False(n.AliensTick.ActiveSelf);
        Assert.Null(n.Line);

        var waiting = n.Aliens[1];
        waiting.SceneObject.SetActive(true); // it starts now and is not counted twice
        n.Scene.Step(2);
        // Two were counted at the start and one was killed. Counting the alien again as it wakes
        // would give 2.
        Assert.Equal(1, n.Mission.aliensCount);
        n.Kill(waiting);
        Assert.Equal("Aliens have been eliminated!", n.Line);
    }

    [Fact]
    public void An_egg_hatching_as_the_last_alien_is_no_clearing_and_its_hatchling_killed_is()
    {
        // With no plain aliens, the egg is the first entry of Aliens.
        using var n = new Nest(aliens: 0, withEgg: true);
        Assert.Equal(1, n.Mission.aliensCount);
        n.Kill(n.Aliens[0]); // hatches
        Assert.Null(n.Line);
        Assert.False(n.AliensTick.ActiveSelf);
        var hatchling = Assert.Single(SceneObject.FindObjectsOfType<Alien>(), a => a is not AlienEgg);
        // The egg's death and the hatchling's arrival cancel out, so the count stays at 1 and the
        // mission remains open.
        Assert.Equal(1, n.Mission.aliensCount);
        n.Kill(hatchling);
        Assert.Equal("Aliens have been eliminated!", n.Line);
        Assert.True(n.AliensTick.ActiveSelf);
    }

    [Fact]
    public void A_player_who_dies_in_the_two_seconds_before_the_win_gets_none()
    {
        using var n = new Nest(aliens: 1);
        for (int i = 0; i < 5; i++) n.TakeCrystal();
        n.Kill(n.Aliens[0]);
        // Both tasks are done and the wait is running when the player dies; the 150 frames (3 s)
        // that follow outlast it.
        n.Scene.Player.health = 0f;
        n.Scene.Step(150);
        Assert.False(n.Won);
        Assert.Equal(0, n.Coins);
    }

    [Fact]
    public void A_crystal_in_a_level_without_the_mission_plays_its_sound_and_goes()
    {
        // No mission is built here, so the pickup has to work without one to report to.
        using var scene = new PropScene(Start);
        var c = PropScene.Volume("Crystal", new Vector3(5f, 1f, 0f), Vector3.One);
        var pickup = c.AddComponent<CrystalPickup>();
        pickup.pickupSound = PropScene.Sound("Pickup");
        scene.Step();
        scene.MoveBody(new Vector3(5f, 0.9f, 0f));
        scene.Step(3);
        Assert.False(c.IsAlive());
        // The sound sits on an object of its own, so it goes on playing after the crystal is
        // destroyed.
        Assert.True(pickup.pickupSound.IsPlaying);
    }
}
