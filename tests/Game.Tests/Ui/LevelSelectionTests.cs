/*
 * Drives the level selection the way a player does, in a menu run by a fixture that lives for one
 * test and is disposed after it. Unlocked levels are written to the preferences first, then the
 * menu is opened and walked to the panel, and buttons are pressed or screen positions tapped.
 * Results are read from three places: the cards themselves, the shared level register that holds
 * the active level, and the static choices the panel keeps for the coming run. Time moves only
 * when a test runs frames, so checks on animations, hints and closing panels come after them. The
 * theories at the end call the pure layout and naming helpers with no menu open.
 */
using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;
using L = Nestbreaker.Game.Progression.LevelInfo.Level;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The level selection: its rows (locked, picked), the start button, the two questions and the road into the level.</summary>
public sealed class LevelSelectionTests : IDisposable
{
    readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Tests that need more than the first level unlocked write the preferences before calling
    /// this, because the panel picks its level as it opens.
    /// </summary>
    PanelLevels Open()
    {
        _f.OpenMenu();
        return MenuRoad.OpenLevels(_f.Host);
    }

    /// <summary>
    /// Inactive cards are included, but those already marked for destruction are left out, since
    /// they stay in the tree until the frame ends. The order is that of the catalogue, so the tests
    /// use a row's index as its level's index.
    /// </summary>
    static PanelLevelsItem[] Rows(PanelLevels panel) =>
        panel.levelItemParent!.SceneObject.GetComponentsInChildren<PanelLevelsItem>(true).Where(r => !r.SceneObject.IsPendingDestroy).ToArray();

    static void Unlock(params L[] levels)
    {
        // The key is the enum member's own name and 1 means unlocked, for example "DomeCity" = 1.
        foreach (var l in levels) Prefs.SetInt(l.ToString(), 1);
    }

    [Fact]
    public void A_fresh_install_picks_Station_and_dims_locks_and_disables_the_other_four()
    {
        var panel = Open();
        var rows = Rows(panel);
        // One card a catalogue level, in its order; the campaign's five come first, titled from their names.
        Assert.Equal(Registers.Levels.levels.Select(l => l.levelName), rows.Select(r => r._levelInfo!.levelName));
        Assert.Equal(Enum.GetNames<L>(), rows.Take(5).Select(r => r._levelInfo!.levelName));
        Assert.Equal(["Station", "Planet Dunesa", "Dome City", "Astro", "Nest"], rows.Take(5).Select(r => r.levelName!.TextValue));
        // Each card shows its own level's picture from the catalogue, and no two levels share one.
        Assert.Equal(Registers.Levels.levels.Select(l => l.levelScreenshot), rows.Select(r => r.levelScreenshot!.Texture));
        // Null pictures are dropped before counting, so a card without a picture fails this check
        // just as two cards sharing one would.
        Assert.Equal(rows.Count(), rows.Select(r => r.levelScreenshot!.Texture).Where(t => t != null).Distinct().Count());
        // Same, not Equal: the active level must be the catalogue's own entry, not a look-alike.
        Assert.Same(Registers.Levels.levels[0], Registers.Levels.ActiveLevel);

        var station = rows[0];
        Assert.True(station.levelSelectedButton!.SceneObject.ActiveSelf);
        Assert.True(station.selectLevelButton!.Interactable);
        Assert.False(station.levelLockedImage!.ActiveSelf);
        Assert.Equal(1f, station.levelScreenshot!.Color.A);
        foreach (var locked in rows.Skip(1))
        {
            Assert.False(locked.selectLevelButton!.Interactable);
            Assert.False(locked.levelSelectedButton!.SceneObject.ActiveSelf);
            Assert.True(locked.levelLockedImage!.ActiveSelf);
            Assert.Equal(0.5f, locked.levelScreenshot!.Color.A);
            Assert.Equal(0.5f, locked.levelName!.Color.A);
            Assert.Equal(1f, locked.levelName.Color.R); // only the alpha is dimmed
        }
        // Start is usable at once because opening the panel has already picked a level.
        Assert.True(panel.startButton!.Interactable);
        Assert.Equal(1f, panel.startButtonText!.Color.A);
    }

    [Fact]
    public void The_furthest_unlocked_level_is_picked_and_a_locked_row_cannot_be_picked_by_a_press()
    {
        Unlock(L.PlanetDunesa, L.DomeCity);
        var panel = Open();
        var rows = Rows(panel);
        Assert.Same(Registers.Levels.levels[2], Registers.Levels.ActiveLevel);
        // The comparison covers length as well as content, so this list also holds the panel to
        // five cards; a sixth level in the catalogue would need a sixth value here.
        Assert.Equal([false, false, true, false, false], rows.Select(r => r.levelSelectedButton!.SceneObject.ActiveSelf));

        rows[0].selectLevelButton!.Press(); // pick Station instead
        Assert.Same(Registers.Levels.levels[0], Registers.Levels.ActiveLevel);
        Assert.Equal([true, false, false, false, false], rows.Select(r => r.levelSelectedButton!.SceneObject.ActiveSelf));
        // The select button is the mirror of the selected mark: hidden on the picked card, shown
        // on the others. Locked cards show it too, only not interactable.
        Assert.Equal([false, true, true, true, true], rows.Select(r => r.selectLevelButton!.SceneObject.ActiveSelf));

        rows[4].selectLevelButton!.Press(); // Nest is locked: not interactable
        Assert.Same(Registers.Levels.levels[0], Registers.Levels.ActiveLevel);
    }

    /// <summary>A tap: the finger goes down in one frame and up in the next, at the same place.</summary>
    void Tap(Vector2 at)
    {
        _f.Host.Input.AddTouch(0, TouchPhase.Began, at);
        _f.Host.Frame();
        _f.Host.Input.AddTouch(0, TouchPhase.Ended, at);
        _f.Host.Frame();
    }

    [Fact]
    public void A_tapped_locked_level_shakes_and_says_which_win_opens_it_and_stays_locked()
    {
        Unlock(L.PlanetDunesa);
        var panel = Open();
        var rows = Rows(panel);
        var domeCity = rows[2];
        var picture = domeCity.levelScreenshot!.SceneObject.GetComponent<RectTransform>()!;
        // Taken before the tap, because the shake moves the picture itself and its swings are
        // measured from here.
        var rest = picture.AnchoredPosition;
        Assert.False(domeCity.lockedHint!.ActiveSelf);

        // A finger on the middle of the card rather than Press on its select button, which does
        // nothing while the level is locked.
        Tap(domeCity.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);

        Assert.True(domeCity.lockedHint.ActiveSelf);
        Assert.Equal("Win Planet Dunesa to unlock", domeCity.lockedHintText!.TextValue);
        Assert.Same(Registers.Levels.levels[1], Registers.Levels.ActiveLevel); // still Planet Dunesa: nothing was picked
        var swings = new List<float>();
        // Each position is sampled before the next frame runs, so the shake has to swing more than
        // 3 units to both sides and also be over within these thirty frames.
        for (int i = 0; i < 30; i++)
        {
            swings.Add(picture.AnchoredPosition.X - rest.X);
            _f.Host.Frame();
        }
        Assert.True(swings.Max() > 3f && swings.Min() < -3f, $"the card swung {swings.Min():0.0} to {swings.Max():0.0}");
        Assert.Equal(rest, picture.AnchoredPosition); // back in its place once the shake is over
        Assert.All(rows.Where(r => r != domeCity), r => Assert.False(r.lockedHint!.ActiveSelf));

        // The shake's frames have already used up part of the hint's time, so a full HintSeconds
        // more is sure to pass its end.
        _f.Host.Seconds(PanelLevelsItem.HintSeconds);
        Assert.False(domeCity.lockedHint.ActiveSelf);

        // The Nest, further on, names the level just before it; an open level takes the tap as a pick.
        Tap(rows[4].SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal("Win Astro to unlock", rows[4].lockedHintText!.TextValue);
        Tap(rows[0].SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Same(Registers.Levels.levels[0], Registers.Levels.ActiveLevel);
        Assert.False(rows[0].lockedHint!.ActiveSelf);
    }

    [Fact]
    public void Unpicking_disables_start_and_halves_its_label_and_picking_again_enables_it()
    {
        var panel = Open();
        var station = Rows(panel)[0];
        // Pressing the selected mark of the picked card takes the pick back and leaves no level
        // active.
        station.levelSelectedButton!.Press();
        Assert.Null(Registers.Levels.ActiveLevel);
        Assert.False(panel.startButton!.Interactable);
        Assert.Equal(0.5f, panel.startButtonText!.Color.A);
        Assert.True(station.selectLevelButton!.SceneObject.ActiveSelf);
        Assert.False(station.levelSelectedButton.SceneObject.ActiveSelf);
        // With nothing picked the press must be ignored; otherwise the difficulty question would
        // open with no level to start.
        panel.startButton.Press();
        Assert.False(panel.panelDifficulty!.ActiveSelf);

        station.selectLevelButton.Press();
        Assert.True(panel.startButton.Interactable);
        Assert.Equal(1f, panel.startButtonText.Color.A);
    }

    [Fact]
    public void Difficulty_then_control_mode_store_the_options_and_enter_the_level_through_the_loader_with_its_video()
    {
        // Makes Planet Dunesa the furthest unlocked level, so the panel picks it and the road
        // below ends in index 1 of the catalogue.
        Unlock(L.PlanetDunesa);
        var panel = Open();
        panel.startButton!.Press();
        Assert.True(panel.panelDifficulty!.ActiveSelf);
        panel.buttonHard!.Press();
        Assert.Equal(RunChoices.Difficulty.Hard, PanelLevels.CurrentDifficulty);
        Assert.False(panel.panelDifficulty.ActiveSelf);
        Assert.True(panel.panelControlMode!.ActiveSelf);

        // Closing the second question keeps the difficulty already chosen.
        panel.buttonCloseControlMode!.Press();
        Assert.False(panel.panelControlMode.ActiveSelf);
        Assert.Equal(RunChoices.Difficulty.Hard, PanelLevels.CurrentDifficulty);

        // The second pass starts again from the difficulty question, and Medium must replace the
        // Hard kept from the first.
        panel.startButton.Press();
        panel.buttonMedium!.Press();
        panel.buttonAdvanced!.Press();
        Assert.Equal(RunChoices.Difficulty.Medium, PanelLevels.CurrentDifficulty);
        Assert.Equal(RunChoices.ControlMode.Advanced, PanelLevels.CurrentControlMode);
        Assert.True(panel.loadingBarPanel!.ActiveSelf);
        // The list is exact and in order: both difficulty choices are reported, while the start
        // and close buttons add no event ending in "Pressed".
        Assert.Equal(["HardPressed", "MediumPressed", "AdvancedPressed"], _f.Analytics.Events.Where(e => e.EndsWith("Pressed")).ToArray());

        // The loader needs some frames before the video scene is active. The limit of 30 only
        // keeps a failed load from looping forever; the assertion after it decides.
        for (int i = 0; i < 30 && SceneManager.ActiveSceneName != "Intro"; i++) _f.Host.Frame();
        Assert.Equal("Intro", SceneManager.ActiveSceneName);
        Assert.Equal("PlanetDunesa", Intro.TargetSceneName);
        Assert.Equal(Registers.Levels.levels[1].videoName, Intro.VideoName);
        Assert.Contains("LoadLevel_PlanetDunesa", _f.Analytics.Events);
    }

    [Fact]
    public void Back_returns_to_a_new_shop_and_the_loading_indicator_turns_both_ways()
    {
        var panel = Open();
        float a1 = panel.loadingBar1!.Transform.LocalEulerAngles.Z, a2 = panel.loadingBar2!.Transform.LocalEulerAngles.Z;
        _f.Host.Seconds(1.0);
        // Adding 360 before the remainder keeps the difference positive across the wrap: from 350
        // to 5 degrees gives 5 - 350 + 360 = 15. A turn of -15 therefore reads as 345.
        float d1 = (panel.loadingBar1.Transform.LocalEulerAngles.Z - a1 + 360f) % 360f;
        float d2 = (panel.loadingBar2.Transform.LocalEulerAngles.Z - a2 + 360f) % 360f;
        Assert.Equal(15f, d1, 0.3f);
        Assert.Equal(345f, d2, 0.3f); // -15 degrees

        panel.backButton!.Press();
        // The closed panel is only gone once the frame has ended.
        _f.Host.Frame();
        Assert.False(panel.IsAlive());
        Assert.True(Game.Economy.PanelShop.Instance.IsAlive());
    }

    /// <summary>
    /// Levels share a position in pairs: indices 0 and 1 give 1, 2 and 3 give 0.5, and 4 gives 0.
    /// These values are exact in a float, so no tolerance is needed.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    [InlineData(2, 0.5f)]
    [InlineData(3, 0.5f)]
    [InlineData(4, 0f)]
    public void The_list_scrolls_to_where_the_furthest_unlocked_level_is(int index, float position) =>
        Assert.Equal(position, PanelLevels.ScrollPosition(index));

    /// <summary>
    /// Rows are the whole quotient plus the remainder, not the quotient rounded up, and 210 is
    /// added once. Five entries in three columns make 1 + 2 = 3 rows, so 3 * 300 + 210 = 1110,
    /// where rounding up would give two rows and 810. No entries leave just the 210.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 300f, 1110f)]
    [InlineData(5, 1, 300f, 1710f)]
    [InlineData(5, 3, 300f, 1110f)]
    [InlineData(6, 1, 150f, 1110f)]
    [InlineData(6, 4, 150f, 660f)]
    [InlineData(0, 3, 150f, 210f)]
    public void Grid_height_counts_the_remainder_as_whole_rows(int entries, int columns, float cell, float height) =>
        Assert.Equal(height, PanelRows.GridHeight(entries, columns, cell, 210f));

    /// <summary>
    /// The first letter gets no space in front of it, each capital in a run is split off, and text
    /// without capitals, or with none at all, comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("PlanetDunesa", "Planet Dunesa")]
    [InlineData("DomeCity", "Dome City")]
    [InlineData("Station", "Station")]
    [InlineData("ABC", "A B C")]
    [InlineData("already spaced", "already spaced")]
    [InlineData("", "")]
    public void Names_are_split_before_each_capital(string input, string shown) =>
        Assert.Equal(shown, PanelLevelsItem.FormatName(input));
}
