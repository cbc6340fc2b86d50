/*
 * Checks the starting state of the level and weapon registers: their order, what is open or owned
 * at first, and that the shared ones are single objects. xUnit makes a new instance of the class
 * per test, so the headless host in the field is started before a test and disposed after it. The
 * catalogue tests build fresh registers through CreateLevels and CreateWeapons, while the sharing
 * test uses the static Levels and Weapons. The broken-picture test closes the field's host first
 * and runs one of its own on a temporary folder.
 */
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Progression;
using W = Nestbreaker.Game.Economy.WeaponInfo.WeaponName;

namespace Nestbreaker.Content.Tests.Data;

public sealed class RegistersTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_level_catalogue_lists_the_five_levels_in_playing_order_with_only_the_first_open()
    {
        var register = Registers.CreateLevels();

        // Both the names and their order are compared, so a level added to the catalogue or moved
        // in it fails here unless the enum changes with it.
        Assert.Equal(Enum.GetNames<LevelInfo.Level>(), register.levels.Select(l => l.levelName));
        Assert.All(register.levels, l => Assert.Equal(l.levelName, l.sceneName));
        Assert.All(register.levels, l => Assert.Same(l, register.GetLoadedLevelUsingSceneName(l.sceneName)));
        Assert.Equal(["Station"], register.defaultLevels);
        // The flags are matched by position: the first and fourth levels, at indexes 0 and 3, have
        // it off. Moving a level means moving its flag here too.
        Assert.Equal([false, true, true, false, true], register.levels.Select(l => l.keepPostProcessing));
        Assert.Same(register.levels[0], register.GetLastUnlockedLevel());
        Assert.Null(register.ActiveLevel);
    }

    [Fact]
    public void A_broken_level_picture_is_decoded_only_once_the_runs_log_is_open_and_its_error_is_readable_there()
    {
        // The field's host is closed before another is started on a different data folder. xUnit
        // calls Dispose again after the test, so the host has to accept a second call.
        _host.Dispose();
        string dir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
        string levels = Path.Combine(dir, "levels");
        Directory.CreateDirectory(levels);
        try
        {
            foreach (var file in Directory.GetFiles(Content.Levels.LevelLoader.DefaultFolder)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
            // A picture cut short: the decoder's own reason for it is a row of NUL bytes.
            var picture = File.ReadAllBytes(Path.Combine(levels, "Station.png"));
            // Keeps the first 3000 bytes, enough to be found as a file but not to be decoded. The
            // range would throw if the shipped picture were shorter than that.
            File.WriteAllBytes(Path.Combine(levels, "Station.png"), picture[..3000]);
            Content.Levels.LevelLoader.Folder = levels;
            Content.Levels.LevelCatalogue.FilePath = Path.Combine(levels, Content.Levels.LevelCatalogue.FileName);

            using var log = Log.Capture();
            var names = SceneManager.NamesRegisteredBy(GameContent.RegisterScenes); // what the program asks before any file opens
            Assert.Contains("Station", names);
            // Listing the scene names must not decode the broken picture: an error logged at this
            // point would come before the host has opened its log file.
            Assert.Empty(log.Lines);

            // The braceless using closes this host right after the one assertion, so the log file
            // is complete and released before it is read below and its folder deleted.
            using (new HeadlessHost(new HostOptions { DataDir = Path.Combine(dir, "data"), FixedFrameSeconds = 0.02 }))
                Assert.NotNull(Registers.Levels.levels[0].levelScreenshot); // the catalogue's own drawn picture stands in
            // Single also proves that the picture is not tried and reported a second time.
            var line = Assert.Single(log.Lines, l => l.Contains("could not be decoded"));
            Assert.Equal("Error: The picture 'Station' could not be decoded: the data is broken or cut short", line);
            Assert.Contains(line, File.ReadAllText(Path.Combine(dir, "data", Log.FileName)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_fresh_install_owns_and_equips_one_gun_and_one_grenade()
    {
        var register = Registers.CreateWeapons();

        // Where keeps the catalogue's order, and guns come before grenades there, so owned[0] is
        // the gun and owned[1] the grenade. The next assertion pins both the count and that order.
        var owned = register.Weapons.Where(w => register.PlayerOwnWeapon(w.weapon)).ToArray();
        Assert.Equal([WeaponInfo.WeaponType.Primary, WeaponInfo.WeaponType.Secondary], owned.Select(w => w.weaponType));
        Assert.True(register.PlayerHaveEquippedWeapon(owned[0].weapon));
        Assert.True(register.PlayerHaveEquippedWeapon(owned[1].weapon));
        Assert.Equal(Array.IndexOf(register.Weapons, owned[0]), register.GetEquippedPrimaryWeaponIndex());
        // The index counts through the whole weapon array, not within its type: with four guns
        // ahead of them, a grenade's index is 4 or 5, not 0 or 1.
        Assert.Equal(Array.IndexOf(register.Weapons, owned[1]), register.GetEquippedSecondaryWeaponIndex());
    }

    [Fact]
    public void The_weapon_catalogue_holds_each_weapon_once_guns_first_with_a_price()
    {
        var register = Registers.CreateWeapons();

        Assert.Equal([W.L250, W.M400, W.S35, W.T1000, W.StuntGranate, W.FragGranate], register.Weapons.Select(w => w.weapon));
        Assert.Equal(4, register.Weapons.Count(w => w.weaponType == WeaponInfo.WeaponType.Primary));
        Assert.Equal(2, register.Weapons.Count(w => w.weaponType == WeaponInfo.WeaponType.Secondary));
        Assert.All(register.Weapons, w => Assert.True(w.price > 0, $"{w.weapon} has no price"));
        // A default weapon missing from the catalogue could never be shown or priced, so each
        // default must have an entry.
        Assert.All(register.defaultWeapons, d => Assert.Contains(register.Weapons, w => w.weapon == d));
    }

    [Fact]
    public void The_shared_registers_are_one_object_each_for_the_run()
    {
        Assert.Same(Registers.Levels, Registers.Levels);
        Assert.Same(Registers.Weapons, Registers.Weapons);
        // CreateLevels builds a new register per call. Code that needs the run's state, such as
        // the active level, has to go through the shared property instead.
        Assert.NotSame(Registers.Levels, Registers.CreateLevels());

        // A template copy refers to the same register: the active level set in one scene is seen in the next.
        var template = SceneObject.CreateTemplate("Holder");
        template.AddComponent<RegisterHolder>().levels = Registers.Levels;
        var copy = SceneObject.Instantiate(template).GetComponent<RegisterHolder>()!;
        Assert.Same(Registers.Levels, copy.levels);
    }

    /// <summary>
    /// The smallest component with a register field, there to show that Instantiate carries the
    /// reference over and does not clone the register.
    /// </summary>
    sealed class RegisterHolder : Behaviour
    {
        public LevelsRegister? levels;
    }
}
