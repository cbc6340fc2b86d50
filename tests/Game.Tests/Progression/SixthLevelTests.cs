using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests.Ui;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Progression;

/// <summary>
/// A sixth level added as the catalogue says a level is added, with no code: its level file beside the
/// others and one line in the catalogue. It is listed after the Nest, locked until the Nest is won, built
/// as a scene of its own, and the bot wins it.
/// </summary>
public sealed class SixthLevelTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "sixth-" + Guid.NewGuid().ToString("N"));
    readonly MenuFixture _f;

    public SixthLevelTests()
    {
        // The shipped levels and pictures, the guide's example as "Outpost", and one line more in the catalogue.
        Directory.CreateDirectory(_folder);
        foreach (var file in Directory.GetFiles(LevelLoader.DefaultFolder)) File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "examples", "outpost.yaml"), Path.Combine(_folder, "Outpost.yaml"));
        File.AppendAllText(Path.Combine(_folder, LevelCatalogue.FileName), "  - { name: Outpost }\n");
        _f = new MenuFixture(beforeStart: null, analytics: false, setUp: () =>
        {
            LevelCatalogue.FilePath = Path.Combine(_folder, LevelCatalogue.FileName);
            LevelLoader.Folder = _folder;
        });
    }

    public void Dispose()
    {
        _f.Dispose();
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void A_level_file_and_one_catalogue_line_make_a_sixth_level_that_is_listed_unlocked_after_the_nest_and_won()
    {
        var register = Registers.Levels;
        Assert.Equal([.. Enum.GetNames<LevelInfo.Level>(), "Outpost"], register.levels.Select(l => l.levelName));
        Assert.True(SceneManager.HasScene("Outpost"));

        // Listed after the Nest, locked, and it says which win opens it.
        _f.OpenMenu();
        var panel = MenuRoad.OpenLevels(_f.Host);
        var rows = panel.levelItemParent!.SceneObject.GetComponentsInChildren<PanelLevelsItem>(true).Where(r => !r.SceneObject.IsPendingDestroy).ToArray();
        Assert.Equal("Outpost", rows[^1].levelName!.TextValue);
        Assert.False(rows[^1].selectLevelButton!.Interactable);
        Assert.Equal("Win Nest to unlock", PanelLevelsItem.UnlockHint(register, register.levels[^1]));

        // Winning the Nest, the furthest level, opens it (under its own name in the preferences).
        foreach (var level in register.levels.Take(5)) Prefs.SetInt(level.levelName, 1);
        register.ActiveLevel = register.levels[4];
        register.SetNextLevelUnlocked();
        Assert.Equal(1, Prefs.GetInt("Outpost", 0));
        Assert.Equal(0, Prefs.GetInt(LevelsRegister.AskToRateKey, 0)); // the last level is the Outpost now

        // The bot wins it, on Hard.
        RunChoices.CurrentDifficulty = RunChoices.Difficulty.Hard;
        AutoplayDirector.Create();
        SceneManager.LoadScene("Outpost");
        for (int i = 0; i < 60 * 300 && AutoplayDirector.Outcome == AutoplayOutcome.Undecided; i++) _f.Host.Frame();
        Assert.Equal(AutoplayOutcome.Won, AutoplayDirector.Outcome);
        Assert.StartsWith("autoplay: Outpost won in ", AutoplayDirector.ResultLine);
    }
}
