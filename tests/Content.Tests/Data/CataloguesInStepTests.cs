/*
 * Compares the enums, registers, templates and level files that refer to one another by name or
 * value, so that an entry added to one and forgotten in another fails a test. Theories walk the
 * enum values, while facts check the opposite direction, from catalogue rows and files back to
 * names. Further tests pass values or files that do not exist and expect a refusal. Every test
 * runs inside its own headless host, and the test that redirects the level folder must put the
 * static setting back.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Content.Levels;
using Nestbreaker.Content.Templates.Aliens;
using Nestbreaker.Content.Templates.Weapons;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Content.Tests.Data;

/// <summary>
/// The lists that must stay in step: the weapon names, the weapon catalogue and the weapon models; the
/// level names, the level catalogue and the level files; the alien kinds and the alien templates. A name
/// missing from one of them fails here, and where the game looks one up it is an error, never a stand-in.
/// </summary>
public sealed class CataloguesInStepTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each gets a fresh host,
    /// disposed when the case ends.
    /// </summary>
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Empty stands for no weapon and has no model, so it is left out here and tested separately.
    /// </summary>
    public static TheoryData<WeaponInfo.WeaponName> WeaponNames() =>
        new(Enum.GetValues<WeaponInfo.WeaponName>().Where(w => w != WeaponInfo.WeaponName.Empty));

    [Theory]
    [MemberData(nameof(WeaponNames))]
    public void Every_weapon_name_has_one_catalogue_row_with_its_model(WeaponInfo.WeaponName name)
    {
        var rows = Registers.CreateWeapons().Weapons.Where(w => w.weapon == name).ToArray();
        // Single fails on no row as well as on two, so a duplicated weapon is caught too.
        var row = Assert.Single(rows);
        Assert.NotNull(row.prefab);
        Assert.NotNull(row.Icon);
        var model = WeaponTemplates.Create(name);
        Assert.NotNull(model);
        Assert.NotNull(model.GetComponent<Weapon>());
    }

    [Fact]
    public void Every_catalogue_row_names_a_weapon_there_is_and_carries_its_model()
    {
        var register = Registers.CreateWeapons();
        Assert.All(register.Weapons, w =>
        {
            Assert.True(Enum.IsDefined(w.weapon) && w.weapon != WeaponInfo.WeaponName.Empty, $"catalogue row {w.Name} names no weapon");
            // The model's name must equal the enum member's name; a row without a model compares
            // as null and fails here.
            Assert.Equal(w.weapon.ToString(), w.prefab?.Name);
        });
        // The default loadout is checked as well, since a default naming a weapon outside the
        // catalogue would not show up in the row checks above.
        Assert.All(register.defaultWeapons.Append(register.defaultPrimaryWeapon).Append(register.defaultSecondaryWeapon),
            d => Assert.Contains(register.Weapons, w => w.weapon == d));
    }

    [Fact]
    public void A_weapon_without_a_model_is_refused_rather_than_left_empty_handed()
    {
        Assert.Null(WeaponTemplates.Create(WeaponInfo.WeaponName.Empty));
        // One above the highest defined value is certain to be undefined, and stays so when
        // weapons are added.
        var unknown = (WeaponInfo.WeaponName)(Enum.GetValues<WeaponInfo.WeaponName>().Max() + 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => WeaponTemplates.Create(unknown));
    }

    [Fact]
    public void Every_catalogue_level_has_its_level_file_and_every_level_file_its_catalogue_level()
    {
        // Both lists are sorted because only their contents matter; comparing whole arrays also
        // catches a scene listed twice. The catalogue's own file shares the folder and is filtered
        // out before extensions are removed.
        var catalogue = Registers.CreateLevels().levels.Select(l => l.sceneName).Order().ToArray();
        var files = Directory.GetFiles(LevelLoader.DefaultFolder, "*.yaml").Select(Path.GetFileName)
            .Where(f => f != LevelCatalogue.FileName).Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(catalogue, files);
        // The campaign's named levels are the catalogue's first, at their positions.
        Assert.Equal(Enum.GetNames<LevelInfo.Level>(), Registers.CreateLevels().levels.Take(5).Select(l => l.levelName));
    }

    [Fact]
    public void A_catalogue_level_without_its_file_fails_to_load_with_the_file_named()
    {
        // A new, empty folder with a random name guarantees that Station.yaml is missing and keeps
        // runs from colliding.
        string folder = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            LevelLoader.Folder = folder;
            GameContent.RegisterScenes();
            using var log = Log.Capture();
            SceneManager.LoadScene("Station");
            _host.Frame();
            Assert.NotEqual("Station", SceneManager.ActiveSceneName);
            Assert.Contains(log.Lines, l => l.Contains("Station.yaml") && l.Contains("cannot be read"));
        }
        finally
        {
            // Folder is static, so without this reset later tests would look for levels in the
            // deleted folder.
            LevelLoader.Folder = LevelLoader.DefaultFolder;
            Directory.Delete(folder, true);
        }
    }

    public static TheoryData<AlienKind> AlienKinds() => new(Enum.GetValues<AlienKind>());

    [Theory]
    [MemberData(nameof(AlienKinds))]
    public void Every_alien_kind_has_its_template_and_a_name_level_files_can_use(AlienKind kind)
    {
        var template = AlienTemplates.Build().For(kind);
        var alien = template.GetComponent<Alien>();
        Assert.NotNull(alien);
        // Works in both directions: the egg must be an AlienEgg, and no other kind may be one.
        Assert.Equal(kind == AlienKind.Egg, alien is AlienEgg);
        // A round trip: the name written for a kind must parse back to the same kind, so two kinds
        // cannot share a name.
        Assert.True(AlienTemplateSet.TryParseKind(AlienTemplateSet.LevelName(kind), out var parsed));
        Assert.Equal(kind, parsed);
    }

    /// <summary>
    /// A misspelling, a capitalised name and an empty string: near misses must not be matched
    /// loosely.
    /// </summary>
    [Theory]
    [InlineData("crawlr")]
    [InlineData("Crawler")]
    [InlineData("")]
    public void An_alien_kind_that_names_no_template_is_an_error_not_a_crawler(string name)
    {
        Assert.False(AlienTemplateSet.TryParseKind(name, out _));
        var unknown = (AlienKind)(Enum.GetValues<AlienKind>().Max() + 1);
        Assert.Throws<ArgumentOutOfRangeException>(() => AlienTemplates.Build().For(unknown));
    }
}
