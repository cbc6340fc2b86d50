using Nestbreaker.Content.Data;
using Nestbreaker.Content.Levels;
using Nestbreaker.Game.Tests.Ui;

namespace Nestbreaker.Game.Tests.Progression;

/// <summary>
/// A run that ended leaves nothing of its own to the next: a level register built after the host went
/// (from the shipped catalogue) would be taken over by the next run, which then misses the levels of
/// the catalogue it points at.
/// </summary>
public sealed class RunAfterRunTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "run-after-run-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>The shipped levels and a copy of the Station as "Annex", one catalogue line more.</summary>
    void GrowCatalogue()
    {
        Directory.CreateDirectory(_folder);
        foreach (var file in Directory.GetFiles(LevelLoader.DefaultFolder)) File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        File.Copy(Path.Combine(_folder, "Station.yaml"), Path.Combine(_folder, "Annex.yaml"));
        File.AppendAllText(Path.Combine(_folder, LevelCatalogue.FileName), "  - { name: Annex }\n");
    }

    [Fact]
    public void After_a_menu_run_ends_the_next_run_reads_the_catalogue_it_points_at()
    {
        using (var first = new MenuFixture(analytics: false))
        {
            first.OpenMenu();
            Assert.DoesNotContain("Annex", Registers.Levels.levels.Select(l => l.levelName));
        }
        GrowCatalogue();
        using var next = new MenuFixture(analytics: false, setUp: () =>
        {
            LevelCatalogue.FilePath = Path.Combine(_folder, LevelCatalogue.FileName);
            LevelLoader.Folder = _folder;
        });
        Assert.Equal("Annex", Registers.Levels.levels[^1].levelName);
        Assert.True(Nestbreaker.Engine.SceneManager.HasScene("Annex"));
    }
}
