/*
 * Checks the third level's computer, which completes the mission on an entry made when no listed
 * alien is left alive, and the mission panel that opens shortly after the start. Map3Scene wires a
 * computer, a settings object and an optional panel; Map3SceneWithAliens adds a living alien, an
 * empty slot and an egg to the list. Tests move the player with Visit and advance time in frames
 * of 0.02 s. Most scenes leave the panel out, because an open panel pauses the level.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Tests.Aliens;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The third level's mission: the person is found once the listed aliens are dead.</summary>
public sealed class Map3Tests
{
    static readonly Vector3 Start = new(0f, 0.9f, 0f);
    static readonly Vector3 ComputerAt = new(0f, 1f, 10f);

    sealed class Map3Scene : IDisposable
    {
        public readonly PropScene Scene = new(Start);
        public readonly Map3Computer Computer;
        public readonly SceneObject Panel;
        public readonly PanelSettings Settings;

        /// <summary>
        /// With no aliens passed, the params array is empty, not null. Without a panel, the
        /// computer's missionPanel stays unset, though the Panel object is still created.
        /// </summary>
        public Map3Scene(bool withPanel = true, params Alien?[] required)
        {
            Settings = new SceneObject("Settings").AddComponent<PanelSettings>();
            Panel = new SceneObject("Mission panel");
            Panel.SetActive(false);
            var volume = PropScene.Volume("Computer", ComputerAt, new Vector3(2f, 2f, 2f));
            Computer = volume.AddComponent<Map3Computer>();
            Computer.aliensRequired = required;
            Computer.vipFoundSound = PropScene.Sound("Found", volume.Transform);
            if (withPanel) Computer.missionPanel = Panel;
            Scene.Step();
        }

        public void Visit()
        {
            // Going back to the start first ends the earlier contact, so the second move is a new
            // entry.
            Scene.MoveBody(Start);
            Scene.Step(3);
            Scene.MoveBody(ComputerAt);
            Scene.Step(3);
        }

        public bool Won => Scene.Ui.panelMissionComplete!.ActiveSelf;
        public string? Line => Scene.LineShown ? Scene.Line.TextValue : null;
        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// The alien stands 80 units away with a spotting range of 1, so it never notices the player
    /// and matters only as a living entry in the list.
    /// </summary>
    static Alien FarAlien(string name, float x)
    {
        var o = new SceneObject(name);
        o.Transform.Position = new Vector3(x, 0.8f, 80f);
        var alien = AlienScene.Dress<Alien>(o, 0f);
        alien.spottingRange = 1f; // stays where it is
        return alien;
    }

    [Fact]
    public void The_mission_panel_shows_half_a_second_after_the_start_and_pauses_the_level_while_open()
    {
        using var m = new Map3Scene();
        Assert.False(m.Panel.ActiveSelf);
        Assert.False(PanelSettings.IsGamePaused);
        // Together with the constructor's single frame this makes 25 frames, 0.5 s, and the panel
        // is still hidden. Two more reach 0.54 s, when it must be open.
        m.Scene.Step(24);
        Assert.False(m.Panel.ActiveSelf);
        m.Scene.Step(2);
        Assert.True(m.Panel.ActiveSelf);
        Assert.True(PanelSettings.IsGamePaused);
        m.Panel.SetActive(false); // its close control
        // No frame runs between closing the panel and this check, so the pause state must follow
        // the panel's active state directly.
        Assert.False(PanelSettings.IsGamePaused);
    }

    [Fact]
    public void Without_a_panel_nothing_is_shown_and_the_level_is_not_paused()
    {
        using var m = new Map3Scene(withPanel: false);
        m.Scene.Step(60);
        // An unset customPanel shows that the computer handed nothing to the settings, so there is
        // nothing to pause for.
        Assert.Null(m.Settings.customPanel);
        Assert.False(PanelSettings.IsGamePaused);
    }

    [Fact]
    public void With_listed_aliens_alive_the_volume_is_silent_and_once_they_are_dead_the_next_entry_wins_once()
    {
        using var scene = new Map3SceneWithAliens();
        var m = scene.M;
        m.Visit();
        Assert.False(m.Computer.missionComplete);
        Assert.False(m.Computer.vipFoundSound!.IsPlaying);

        SceneObject.Destroy(scene.Alien.SceneObject);
        // A frame passes after the destruction so that it has taken effect before the computer
        // looks at its list.
        m.Scene.Step();
        m.Visit();
        Assert.False(m.Computer.missionComplete); // the egg has not hatched yet

        scene.Egg.DestroyAlien();
        m.Scene.Step();
        m.Visit();
        Assert.True(m.Computer.missionComplete);
        Assert.Equal("VIP Found", m.Line);
        Assert.True(m.Computer.vipFoundSound.IsPlaying);
        // At most 98 frames have passed since the entry, 1.96 s, just under the two-second delay;
        // 10 more make at least 105, 2.1 s.
        m.Scene.Step(95);
        Assert.False(m.Won);
        m.Scene.Step(10);
        Assert.True(m.Won);
        int coins = Prefs.GetInt("CrystalCoins", 0);
        Assert.Equal(1000, coins);

        m.Computer.vipFoundSound.Stop();
        m.Visit();
        m.Scene.Step(110);
        Assert.False(m.Computer.vipFoundSound.IsPlaying);
        Assert.Equal(coins, Prefs.GetInt("CrystalCoins", 0));
    }

    sealed class Map3SceneWithAliens : IDisposable
    {
        public readonly Map3Scene M;
        public readonly Alien Alien;
        public readonly AlienEgg Egg;

        public Map3SceneWithAliens()
        {
            // The aliens are made inside the scene's host, before the computer is given its list.
            M = new Map3Scene(false);
            Alien = FarAlien("Guard", 20f);
            var egg = new SceneObject("Egg") { Tag = Tags.Alien, Layer = Layers.Aliens };
            egg.Transform.Position = new Vector3(-20f, 0.5f, 80f);
            var model = new SceneObject("Model", egg.Transform);
            Egg = egg.AddComponent<AlienEgg>();
            Egg.model = model.Transform;
            // The null slot is deliberate: an empty entry must not hold the mission back. The list
            // is replaced after the computer's first frame, so it must not be fixed at start-up.
            M.Computer.aliensRequired = [Alien, null, Egg];
            M.Scene.Step();
        }

        public void Dispose() => M.Dispose();
    }

    [Fact]
    public void An_empty_list_completes_on_the_first_entry()
    {
        using var m = new Map3Scene(false);
        m.Visit();
        Assert.True(m.Computer.missionComplete);
        m.Scene.Step(110);
        Assert.True(m.Won);
    }

    [Fact]
    public void A_player_who_dies_in_the_two_seconds_after_finding_the_person_gets_no_win()
    {
        using var m = new Map3Scene(false);
        m.Visit();
        // The player dies while the win is pending, so health has to be looked at when the delay
        // ends and not only on entry.
        m.Scene.Player.health = 0f;
        m.Scene.Step(110);
        Assert.False(m.Won);
        Assert.Equal(0, Prefs.GetInt("CrystalCoins", 0));
    }
}
