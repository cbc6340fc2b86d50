/*
 * Tests the campaign catalogue from its text to the register and the stored progress. The broken
 * cases go straight to LevelCatalogue.ReadText and compare its error list, while Check is run on
 * files on disk. RegisterOf writes a catalogue to the test's own folder, points
 * LevelCatalogue.FilePath at it and builds a register, so logging and fallbacks are tested as the
 * game meets them. The last test swaps the host for one on an old player's data folder, then reads
 * the saved prefs back as JSON.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Tests;

namespace Nestbreaker.Content.Tests.Levels;

/// <summary>
/// The campaign's catalogue file: the shipped one is sound, a broken one names every mistake at its line
/// and column, and players' stored progress reads the same as it did before the catalogue was a file.
/// </summary>
public sealed class LevelCatalogueTests : IDisposable
{
    /// <summary>
    /// The name that errors are expected to carry, even when the catalogue lies in a temporary
    /// folder. The constant hides System.IO.File inside this class, which is why file calls are
    /// written out in full.
    /// </summary>
    const string File = "levels/catalogue.yaml";

    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "catalogue-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the stored-progress test closes this host and puts others in its
    /// place. Dispose closes whichever one is here last.
    /// </summary>
    HeadlessHost _host;

    public LevelCatalogueTests()
    {
        // Prefs go to a folder unique to this instance, so levels unlocked in one test cannot leak
        // into another.
        _host = HeadlessHost.ForTests(Path.Combine(_dir, "data"));
    }

    public void Dispose()
    {
        _host.Dispose();
        // Clean-up is best effort: a folder still in use must not fail a test that passed. A
        // folder that was never created is covered too, since DirectoryNotFoundException is an
        // IOException.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public void The_shipped_catalogue_is_sound_and_every_level_it_names_has_its_file()
    {
        Assert.Empty(LevelCatalogue.Check(LevelCatalogue.DefaultPath));
        var entries = LevelCatalogue.Read(LevelCatalogue.DefaultPath);
        // Take(5) ties only the first five entries to the enum, so levels may be added after them
        // without breaking this test.
        Assert.Equal(Enum.GetNames<LevelInfo.Level>(), entries.Take(5).Select(e => e.Name));
        Assert.Equal(["Station"], entries.Where(e => e.Unlocked).Select(e => e.Name));
    }

    public static TheoryData<string, string[]> BrokenCatalogues() => new()
    {
        { "levels:\n  - { name: station }\n", [$"{File}:2:13: a level name is a capital letter and then letters and digits"] },
        { "levels:\n  - { name: Planet Dunesa }\n", [$"{File}:2:13: a level name is a capital letter"] },
        { "levels:\n  - { name: Station }\n  - { name: Station }\n", [$"{File}:3:13: \"Station\" is listed twice"] },
        { "levels:\n  - { name: Station, locked: true }\n", [$"{File}:2:22: unknown key \"locked\""] },
        { "levels:\n  - { unlocked: true }\n", [$"{File}:2:5: the catalogue.levels item 1 needs a \"name\""] },
        { "levels:\n  - { name: Station, unlocked: maybe }\n", [$"{File}:2:32: the catalogue.levels item 1.unlocked must be true or false"] },
        { "levels: []\n", [$"{File}:1:9: the catalogue lists no levels"] },
        { "levels:\n  - { name: Station\n", [$"{File}:3:1: "] },
        { "level:\n  - { name: Station }\n", [$"{File}:1:1: unknown key \"level\"", $"{File}:1:1: the catalogue needs a \"levels\""] },
        // Every mistake of the file in one pass, in the file's order.
        {
            "levels:\n  - { name: Station, unlocked: yes }\n  - { name: dunes }\n  - { name: Station }\n  - { name: Nest, glow: true }\n",
            [$"{File}:3:13: a level name", $"{File}:4:13: \"Station\" is listed twice", $"{File}:5:19: unknown key \"glow\""]
        },
    };

    [Theory]
    [MemberData(nameof(BrokenCatalogues))]
    public void A_broken_catalogue_names_each_mistake_at_its_line_and_column(string text, string[] expected)
    {
        var e = Assert.Throws<SceneBuildException>(() => LevelCatalogue.ReadText(text, File));
        // The count comes first, so an extra or a missing error fails before the texts are
        // compared in order. StartsWith lets a case leave out the end of a message.
        Assert.Equal(expected.Length, e.Errors.Count);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith(expected[i], e.Errors[i]);
    }

    /// <summary>The register made from a catalogue of this text, in a folder of the test's own.</summary>
    LevelsRegister RegisterOf(string catalogue)
    {
        Directory.CreateDirectory(_dir);
        // FilePath has to be set before CreateLevels, which reads the catalogue from there.
        LevelCatalogue.FilePath = Path.Combine(_dir, LevelCatalogue.FileName);
        System.IO.File.WriteAllText(LevelCatalogue.FilePath, catalogue);
        return Registers.CreateLevels();
    }

    [Fact]
    public void A_broken_catalogue_is_logged_line_by_line_and_the_game_starts_with_no_levels()
    {
        using var log = Log.Capture();
        var register = RegisterOf("levels:\n  - { name: station }\n  - { name: Nest, glow: true }\n");

        // Mistakes in the catalogue are logged and not thrown here, unlike with ReadText. The
        // result is a usable empty register, whose last unlocked level is null.
        Assert.Empty(register.levels);
        Assert.Contains(log.Lines, l => l.Contains($"{File}:2:13: a level name"));
        Assert.Contains(log.Lines, l => l.Contains($"{File}:3:19: unknown key \"glow\""));
        Assert.Null(register.GetLastUnlockedLevel());
    }

    [Fact]
    public void A_level_the_catalogue_names_without_its_file_is_a_mistake_of_the_check()
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, LevelCatalogue.FileName);
        System.IO.File.WriteAllText(path, "levels:\n  - { name: Station }\n  - { name: Outpost }\n");
        // Only Station gets a level file, so Outpost must be the one mistake. Neither has a
        // picture, which shows that Check does not count a missing picture as an error.
        System.IO.File.WriteAllText(Path.Combine(_dir, "Station.yaml"), "player: { at: [0, 0, 0] }\n");

        var only = Assert.Single(LevelCatalogue.Check(path));
        Assert.Equal($"{File}:3:13: there is no level file Outpost.yaml beside the catalogue", only);
    }

    [Fact]
    public void A_level_without_a_picture_shows_the_plain_card_and_says_so_once()
    {
        using var log = Log.Capture();
        var register = RegisterOf("levels:\n  - { name: Station, unlocked: true }\n  - { name: Outpost }\n");

        Assert.Null(register.levels[1].levelScreenshot); // the row keeps its template's neutral card
        // The folder holds no pictures at all, yet only Outpost is reported, and once: it has no
        // painted picture to fall back on, as Station does.
        Assert.Single(log.Lines, l => l.Contains("Outpost.png"));
        // A campaign level without its rendered picture keeps its painted one, and is not a stand-in for any other.
        Assert.NotNull(register.levels[0].levelScreenshot);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Station.png"));
    }

    [Fact]
    public void Progress_stored_by_the_game_before_the_catalogue_was_a_file_reads_the_same()
    {
        // Written by the build before this change, after winning the Station and Planet Dunesa (see Fixtures/README.md).
        _host.Dispose();
        string data = Path.Combine(_dir, "old-player");
        Directory.CreateDirectory(data);
        // The old prefs are put in place before a host starts on that folder, so the game meets
        // them as an existing player's file.
        System.IO.File.Copy(Path.Combine(AppContext.BaseDirectory, "Data", "Fixtures", "prefs-two-levels-won.json"), Path.Combine(data, "prefs.json"));
        _host = HeadlessHost.ForTests(data);

        var register = Registers.CreateLevels();

        // Two wins leave three levels open: the first is open from the start, and each win opens
        // the one after it. The last unlocked index is therefore 2, counted from 0.
        Assert.Equal([true, true, true, false, false], register.levels.Take(5).Select(l => register.LevelUnlocked(l.levelName)));
        Assert.Equal(2, register.GetLastUnlockedLevelIndex());
        Assert.Equal("DomeCity", register.GetLastUnlockedLevel()!.levelName);
        Assert.Equal(1500, Prefs.GetInt("CrystalCoins", 0));

        // Winning Dome City goes on from there, under the same key a player's file has always held.
        register.ActiveLevel = register.GetLastUnlockedLevel();
        // Opens the level after ActiveLevel, so the active level has to be set first.
        register.SetNextLevelUnlocked();
        // The host is closed before the file is read, since the new unlock is expected on disk by
        // then.
        _host.Dispose();
        using var stored = System.Text.Json.JsonDocument.Parse(System.IO.File.ReadAllText(Path.Combine(data, "prefs.json")));
        var ints = stored.RootElement.GetProperty("ints");
        Assert.Equal(1, ints.GetProperty("Astro").GetInt32());
        Assert.Equal(1, ints.GetProperty("DomeCity").GetInt32());
        Assert.Equal(1, ints.GetProperty("PlanetDunesa").GetInt32());
        // A level that is still locked has no key at all, as opposed to a stored 0.
        Assert.False(ints.TryGetProperty("Nest", out _));
        // Gives Dispose a live host again, on the test's usual data folder.
        _host = HeadlessHost.ForTests(Path.Combine(_dir, "data"));
    }
}
