/*
 * Drives the main menu end to end against YAML files written into the fixture's data folder. Put
 * writes the files, OpenCustomPage walks the menu to the custom page, and Rows reads the cards
 * back for the assertions. Levels, coins and the active scene are static state shared with the
 * game, so the tests check Registers.Levels and SceneManager beside the panel's own texts. Files
 * go in before the page opens, because opening it is what reads them. After a restart the panel
 * has to be opened anew.
 */
using System.Numerics;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>
/// The player's own levels in the data folder's levels/: listed after the campaign on their own page,
/// titled from their files, always open, played through the loader, paying no coins and unlocking
/// nothing, with a best time kept; a broken one shows its mistakes and leaves the selection usable.
/// </summary>
public sealed class CustomLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test, so a fixture and its data folder are
    /// not carried from one test to the next; Dispose ends it.
    /// </summary>
    readonly MenuFixture _f = new();

    /// <summary>A floor and an exit just north of the start: walking in wins.</summary>
    internal const string Dock =
        "title: The Dock\n" +
        "materials:\n  grey: {}\n" +
        "geometry:\n  - solid: { at: [0, -0.5, 0], size: [30, 1, 30], material: grey, tag: Terrain }\n" +
        "player: { at: [0, 0, 0] }\n" +
        "objects:\n  - { id: exit, at: [0, 0, 8], trigger: { size: [2, 2, 2], center: [0, 1, 0] } }\n" +
        "mission: { goal: reach, exit: exit }\n";

    public void Dispose() => _f.Dispose();

    string Folder => Path.Combine(_f.DataDir, CustomLevels.FolderName);

    /// <summary>
    /// Creates the folder on first use (a folder already there is left alone) and overwrites a file
    /// of the same name. A test that doesn't call this leaves the folder unmade by this class.
    /// </summary>
    void Put(string name, string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, name), text);
    }

    /// <summary>
    /// Reaches the page the way a player does, through the campaign's page. The two frames run
    /// before the caller reads any rows, so the page change has been worked through by then.
    /// </summary>
    PanelLevels OpenCustomPage()
    {
        _f.OpenMenu();
        var panel = MenuRoad.OpenLevels(_f.Host);
        panel.customPageButton!.Press();
        _f.Host.Frames(2);
        return panel;
    }

    /// <summary>
    /// Searches inactive rows too, and drops those marked for destruction: after a page change the
    /// old page's rows can still hang under the parent and would be counted with the new ones.
    /// </summary>
    static PanelLevelsItem[] Rows(PanelLevels panel) =>
        panel.levelItemParent!.SceneObject.GetComponentsInChildren<PanelLevelsItem>(true).Where(r => !r.SceneObject.IsPendingDestroy).ToArray();

    [Fact]
    public void Custom_levels_have_their_own_page_after_the_campaign_titled_from_their_files_and_always_open()
    {
        Put("dock.yaml", Dock);
        Put("yard.yaml", Dock.Replace("title: The Dock\n", "")); // no title: named after its file
        _f.OpenMenu();
        var panel = MenuRoad.OpenLevels(_f.Host);

        // The campaign's page lists the campaign alone, and offers the other page with its count.
        Assert.Equal(Registers.Levels.levels.Length, Rows(panel).Length);
        Assert.Equal("MY LEVELS (2)", panel.customPageButtonText!.TextValue);

        panel.customPageButton!.Press();
        _f.Host.Frames(2);
        var rows = Rows(panel);
        Assert.Equal(["The Dock", "yard"], rows.Select(r => r.levelName!.TextValue));
        Assert.All(rows, r =>
        {
            Assert.True(r.selectLevelButton!.Interactable);
            Assert.False(r.levelLockedImage!.ActiveSelf);
            Assert.Equal("NOT WON YET", r.detailText!.TextValue);
        });
        Assert.Null(Registers.Levels.ActiveLevel); // nothing is picked on a page until the player picks
        Assert.False(panel.startButton!.Interactable);
        Assert.True(panel.campaignPageButton!.SceneObject.ActiveSelf);

        panel.campaignPageButton.Press();
        _f.Host.Frames(2);
        Assert.Equal(Registers.Levels.levels.Length, Rows(panel).Length);
        // Coming back to the campaign picks its first level by itself, unlike the custom page,
        // where the selection stays null until a card is pressed.
        Assert.Same(Registers.Levels.levels[0], Registers.Levels.ActiveLevel);
    }

    [Fact]
    public void A_won_custom_level_pays_no_coins_unlocks_nothing_and_keeps_its_best_time()
    {
        Put("dock.yaml", Dock);
        var panel = OpenCustomPage();
        Rows(panel)[0].selectLevelButton!.Press();
        panel.startButton!.Press();
        panel.buttonEasy!.Press();
        panel.buttonSimple!.Press();
        // The scene is named custom/ plus the file name without its extension, not the title.
        // Loading takes a varying number of frames, so the wait is bounded rather than fixed.
        Frames.Until(_f.Host, () => SceneManager.ActiveSceneName == "custom/dock", maxFrames: 600);
        Assert.Equal("", Intro.VideoName);

        _f.Host.Seconds(1);
        // Single throws unless exactly one such button exists, hidden ones included, so a second
        // closing button in the scene would break this step.
        SceneObject.FindObjectsOfType<ClosePanelButton>(includeInactive: true).Single().GetComponent<Engine.Interface.Button>()!.Press();
        _f.Host.Frames(2);
        // Puts the player inside the exit's trigger instead of walking there. The trigger sits at
        // z 8 with its centre raised by 1 and a size of 2, so it spans z 7 to 9 and y 0 to 2, and
        // a body at (0, 0.9, 8) is within it.
        RigidbodyFirstPersonController.Instance!.GetComponent<RigidBody>()!.MovePosition(new Vector3(0, 0.9f, 8));
        _f.Host.Seconds(3);
        var ui = GameUIManager.Instance!;
        Assert.True(ui.panelMissionComplete!.ActiveSelf);
        // Matches the beginning alone, since the last digits depend on how many frames the run
        // took.
        Assert.StartsWith("NEW BEST TIME 0:0", ui.missionRewardText!.TextValue);
        Assert.Equal(GameUIManager.StartingCoins, CrystalCoins.Balance);
        Assert.False(Registers.Levels.LevelUnlocked(LevelInfo.Level.PlanetDunesa));
        // Read before the restart, to be compared with the card's text in the next run.
        var best = LevelsRegister.BestTime(Registers.Levels.customLevels[0]);
        Assert.NotNull(best);

        // Continue leads back to the menu, where the card shows the time; it is kept on disk for the next run.
        ui.buttonMissionCompleteContinue!.Press();
        Frames.Until(_f.Host, () => SceneManager.ActiveSceneName == "Main", maxFrames: 600);
        Assert.Null(Registers.Levels.ActiveLevel);
        _f.Restart();
        // The old panel belonged to the run that ended, so the page is opened again on the same
        // data folder.
        panel = OpenCustomPage();
        Assert.Equal($"BEST {PanelLevelsItem.FormatTime(best!.Value)}", Rows(panel)[0].detailText!.TextValue);
    }

    [Fact]
    public void A_broken_custom_level_shows_its_first_ten_mistakes_and_a_count_and_the_others_stay_playable()
    {
        var broken = Dock + "aliens:\n" + string.Concat(Enumerable.Range(0, 12).Select(i => $"  - {{ kind: dragon{i}, at: [0, 0, {i + 10}] }}\n"));
        Put("broken.yaml", broken);
        Put("dock.yaml", Dock);
        var panel = OpenCustomPage();
        // Both files carry the title The Dock; the broken one is row 0 and the sound one row 1,
        // matching their indexes in customLevels.
        var rows = Rows(panel);
        Assert.Equal("12 MISTAKES: TAP TO SEE", rows[0].detailText!.TextValue);

        rows[0].selectLevelButton!.Press();
        Assert.True(panel.panelErrors!.ActiveSelf);
        Assert.Equal("The Dock: 12 MISTAKES", panel.errorsTitleText!.TextValue);
        var lines = panel.errorsText!.TextValue.Split('\n');
        // Ten mistakes and one closing line make 11; the closing line counts what was left out, 12
        // - 10 = 2.
        Assert.Equal(11, lines.Length);
        Assert.StartsWith("broken.yaml:11:13: ", lines[0]);
        Assert.Contains("unknown alien kind \"dragon0\"", lines[0]);
        Assert.Equal("... and 2 more", lines[10]);
        Assert.Null(Registers.Levels.ActiveLevel); // not picked

        panel.buttonCloseErrors!.Press();
        Assert.False(panel.panelErrors.ActiveSelf);
        rows[1].selectLevelButton!.Press();
        Assert.Same(Registers.Levels.customLevels[1], Registers.Levels.ActiveLevel);
        panel.startButton!.Press();
        panel.buttonHard!.Press();
        panel.buttonAdvanced!.Press();
        Frames.Until(_f.Host, () => SceneManager.ActiveSceneName == "custom/dock", maxFrames: 600);
        Assert.Equal("custom/dock", SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_file_mended_while_the_game_runs_is_checked_again_when_the_page_opens()
    {
        Put("dock.yaml", Dock + "weather: rain\n");
        var panel = OpenCustomPage();
        Assert.True(Registers.Levels.customLevels[0].IsBroken);

        File.WriteAllText(Path.Combine(Folder, "dock.yaml"), Dock);
        // Moves the write time five seconds ahead, so that it differs from the first version's
        // even when both writes fall within one tick of the file system's clock.
        File.SetLastWriteTimeUtc(Path.Combine(Folder, "dock.yaml"), DateTime.UtcNow.AddSeconds(5));
        // Leaving for the campaign and coming back reopens the page on the same panel, with no
        // restart in between.
        panel.campaignPageButton!.Press();
        panel.customPageButton!.Press();
        _f.Host.Frames(2);
        Assert.False(Registers.Levels.customLevels[0].IsBroken);
        Assert.Equal("NOT WON YET", Rows(panel)[0].detailText!.TextValue);
    }

    [Fact]
    public void With_no_level_of_their_own_the_page_says_where_to_put_them()
    {
        // No Put comes first, so the page opens with no level files. The text must then name the
        // full folder path, and the button drops its count instead of showing (0).
        var panel = OpenCustomPage();
        Assert.Empty(Rows(panel));
        Assert.Contains(Folder, panel.customPageText!.TextValue);
        Assert.Equal("MY LEVELS", panel.customPageButtonText!.TextValue);
    }
}
