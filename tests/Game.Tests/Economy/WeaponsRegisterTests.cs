/*
 * Checks how a weapons register decides which weapons are owned and equipped, from its catalogue,
 * its default lists and the values held in Prefs. Each test gets its own headless host over its
 * own data folder, so the store starts with none of the keys used here. The tests then either
 * write Prefs directly or go through the purchase and equip calls, and compare the register's
 * answers, the stored keys and, for bad data, the log. Prefs is static, so a host must be running
 * before a test reads or writes it.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using T = Nestbreaker.Game.Economy.WeaponInfo.WeaponType;
using W = Nestbreaker.Game.Economy.WeaponInfo.WeaponName;

namespace Nestbreaker.Game.Tests.Economy;

public sealed class WeaponsRegisterTests : IDisposable
{
    /// <summary>
    /// Holds "Empty" as well as the real weapons, so a stray write under that name shows up in a
    /// snapshot.
    /// </summary>
    static readonly string[] AllKeys =
        ["L250", "M400", "S35", "T1000", "StuntGranate", "FragGranate", "Empty", "EquippedPrimaryWeapon", "EquippedSecondaryWeapon"];

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the Guid gives each test a
    /// separate store. Keeping the path in a field lets the restart test open a second host on the
    /// same data.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
    HeadlessHost _host;
    readonly WeaponsRegister _register = Catalogue();

    public WeaponsRegisterTests() => _host = HeadlessHost.ForTests(_dataDir);

    public void Dispose() => _host.Dispose();

    /// <summary>Four guns and two grenades, S35 at position 2; M400 and StuntGranate owned from the start.</summary>
    static WeaponsRegister Catalogue() => new()
    {
        Weapons =
        [
            Info(W.L250, T.Primary),
            Info(W.M400, T.Primary),
            Info(W.S35, T.Primary),
            Info(W.T1000, T.Primary),
            Info(W.StuntGranate, T.Secondary),
            Info(W.FragGranate, T.Secondary),
        ],
        defaultWeapons = [W.M400, W.StuntGranate],
        defaultPrimaryWeapon = W.M400,
        defaultSecondaryWeapon = W.StuntGranate,
    };

    static WeaponInfo Info(W name, T type) => new() { weapon = name, weaponType = type };

    /// <summary>
    /// A missing key becomes null rather than 0, so a comparison can tell "never written" from
    /// "written as 0".
    /// </summary>
    static Dictionary<string, int?> Snapshot() => AllKeys.ToDictionary(k => k, k => Prefs.HasKey(k) ? Prefs.GetInt(k) : (int?)null);

    [Fact]
    public void A_fresh_install_owns_exactly_the_defaults_and_has_the_default_weapons_equipped()
    {
        // The loop runs over the whole enum, so W.Empty must come out as not owned too.
        foreach (var name in Enum.GetValues<W>())
            Assert.Equal(name is W.M400 or W.StuntGranate, _register.PlayerOwnWeapon(name));
        Assert.Equal(W.M400, _register.GetEquippedPrimaryWeapon());
        Assert.Equal(W.StuntGranate, _register.GetEquippedSecondaryWeapon());
        // Indexes are positions in Weapons, counted from 0 across both kinds: M400 is at 1 and
        // StuntGranate, after four guns, at 4.
        Assert.Equal(1, _register.GetEquippedPrimaryWeaponIndex());
        Assert.Equal(4, _register.GetEquippedSecondaryWeaponIndex());
        foreach (var name in Enum.GetValues<W>())
            Assert.Equal(name is W.M400 or W.StuntGranate, _register.PlayerHaveEquippedWeapon(name));
        Assert.All(Snapshot().Values, v => Assert.Null(v)); // answering wrote nothing
    }

    [Theory]
    [InlineData(W.T1000, 1, true)]
    [InlineData(W.T1000, 2, false)]
    [InlineData(W.T1000, -1, false)]
    [InlineData(W.T1000, 0, false)]
    [InlineData(W.M400, 0, true)] // a default weapon is owned whatever the store holds
    public void Only_a_stored_1_or_the_default_list_makes_a_weapon_owned(W name, int stored, bool owned)
    {
        Prefs.SetInt(name.ToString(), stored);
        Assert.Equal(owned, _register.PlayerOwnWeapon(name));
    }

    [Fact]
    public void A_bought_weapon_stays_owned_after_a_restart()
    {
        // Ownership is stored under the enum member's name, with 1 meaning owned.
        _register.OnWeaponPurchased(W.T1000);
        Assert.Equal(1, Prefs.GetInt("T1000"));
        Assert.True(_register.PlayerOwnWeapon(W.T1000));
        _host.Dispose();

        // The first host is disposed before this one opens the same folder. Fresh registers answer
        // below, so ownership can only have come from the store, and S35 shows that the purchase
        // did not spill over to another weapon.
        _host = HeadlessHost.ForTests(_dataDir);
        Assert.True(Catalogue().PlayerOwnWeapon(W.T1000));
        Assert.False(Catalogue().PlayerOwnWeapon(W.S35));
    }

    /// <summary>
    /// The stored value is the enum number, not the catalogue position: S35 is stored as 3 although
    /// it sits at index 2.
    /// </summary>
    [Theory]
    [InlineData(W.FragGranate, "EquippedSecondaryWeapon", 6)]
    [InlineData(W.S35, "EquippedPrimaryWeapon", 3)]
    public void Equipping_changes_only_the_key_of_its_own_kind(W name, string key, int value)
    {
        var before = Snapshot();
        _register.OnWeaponEquipped(name);
        var after = Snapshot();
        foreach (var k in AllKeys)
            Assert.Equal(k == key ? value : before[k], after[k]);
    }

    [Fact]
    public void Equipping_a_primary_weapon_moves_the_index_and_the_equipped_answers()
    {
        _register.OnWeaponEquipped(W.S35);

        Assert.Equal(2, _register.GetEquippedPrimaryWeaponIndex());
        Assert.True(_register.PlayerHaveEquippedWeapon(W.S35));
        Assert.False(_register.PlayerHaveEquippedWeapon(W.M400));
        Assert.Equal(W.StuntGranate, _register.GetEquippedSecondaryWeapon());
        Assert.Equal(4, _register.GetEquippedSecondaryWeaponIndex());

        _register.OnWeaponEquipped(W.FragGranate);
        Assert.Equal(2, _register.GetEquippedPrimaryWeaponIndex());
        Assert.Equal(5, _register.GetEquippedSecondaryWeaponIndex());
    }

    [Fact]
    public void Names_without_a_usable_entry_write_nothing_and_answer_false()
    {
        var register = Catalogue();
        // Covers three ways to be unusable: FragGranate has an entry of type Empty, T1000 has no
        // entry, and Empty is listed under its own name with type Empty.
        register.Weapons = [Info(W.L250, T.Primary), Info(W.FragGranate, T.Empty), Info(W.Empty, T.Empty)];
        var before = Snapshot();

        foreach (var name in new[] { W.FragGranate, W.T1000, W.Empty })
        {
            register.OnWeaponPurchased(name);
            register.OnWeaponEquipped(name);
            Assert.False(register.PlayerHaveEquippedWeapon(name));
        }

        Assert.Equal(before, Snapshot());
        Assert.False(register.PlayerOwnWeapon(W.T1000)); // no entry, not a default
    }

    // A stored value that would leave a hand empty: a number that is no weapon, a weapon of the
    // other kind, nothing at all, or a weapon this catalogue lacks.
    [Theory]
    [InlineData("EquippedPrimaryWeapon", 999, "999")]
    [InlineData("EquippedPrimaryWeapon", -1, "-1")]
    [InlineData("EquippedPrimaryWeapon", (int)W.FragGranate, "6 (FragGranate)")]
    [InlineData("EquippedPrimaryWeapon", (int)W.Empty, "0 (Empty)")]
    [InlineData("EquippedSecondaryWeapon", 42, "42")]
    [InlineData("EquippedSecondaryWeapon", (int)W.L250, "1 (L250)")]
    public void A_stored_weapon_that_names_no_entry_of_its_kind_gives_the_default_and_says_so_once(string key, int stored, string said)
    {
        var register = Catalogue();
        // Taking T1000 out moves StuntGranate from index 4 to 3, which is why the secondary index
        // below is 3.
        register.Weapons = register.Weapons.Where(w => w.weapon != W.T1000).ToArray();
        Prefs.SetInt(key, stored);
        using var log = Log.Capture();
        // Only one key is stored in each case; the other is absent and gives its default silently.
        // Fifteen queries over three rounds must therefore leave a single warning.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(W.M400, register.GetEquippedPrimaryWeapon());
            Assert.Equal(1, register.GetEquippedPrimaryWeaponIndex());
            Assert.Equal(W.StuntGranate, register.GetEquippedSecondaryWeapon());
            Assert.Equal(3, register.GetEquippedSecondaryWeaponIndex());
            Assert.True(register.PlayerHaveEquippedWeapon(key == "EquippedPrimaryWeapon" ? W.M400 : W.StuntGranate));
        }
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Warning:", line);
        Assert.Contains($"{said} under \"{key}\"", line);
        Assert.Equal(stored, Prefs.GetInt(key)); // the store keeps what it held until a weapon is equipped
        // A different bad value is reported again, so the count goes from 1 to 2: the earlier
        // warning does not silence later ones.
        Prefs.SetInt(key, (int)W.T1000); // a weapon, but not of this catalogue
        Assert.Equal(key == "EquippedPrimaryWeapon" ? W.M400 : W.StuntGranate,
            key == "EquippedPrimaryWeapon" ? register.GetEquippedPrimaryWeapon() : register.GetEquippedSecondaryWeapon());
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void With_duplicate_entries_the_first_one_answers()
    {
        var register = Catalogue();
        // L250 appears twice, as a secondary at index 1 and as a primary at index 2.
        register.Weapons = [Info(W.S35, T.Primary), Info(W.L250, T.Secondary), Info(W.L250, T.Primary)];

        register.OnWeaponEquipped(W.L250); // every entry counts for equipping: both kinds now name L250
        Assert.Equal(W.L250, register.GetEquippedPrimaryWeapon());
        Assert.Equal(W.L250, register.GetEquippedSecondaryWeapon());
        // The index lookup goes by name alone, so even the primary query lands on the secondary
        // entry at 1.
        Assert.Equal(1, register.GetEquippedPrimaryWeaponIndex());

        // The primary key still holds L250, yet the answer turns false, because the first entry's
        // kind decides which key is compared.
        Prefs.SetInt("EquippedSecondaryWeapon", (int)W.S35);
        Assert.False(register.PlayerHaveEquippedWeapon(W.L250)); // the first entry is secondary, and S35 is the secondary
    }

    [Fact]
    public void A_register_without_a_catalogue_logs_once_and_keeps_its_defaults()
    {
        var register = Catalogue();
        register.Weapons = null!;
        register.Name = "Broken";
        using var log = Log.Capture();

        // The default list is enough to own a weapon, so this holds with no catalogue to search.
        Assert.True(register.PlayerOwnWeapon(W.M400));
        Assert.False(register.PlayerOwnWeapon(W.T1000));
        register.OnWeaponPurchased(W.T1000);
        Assert.Equal(-1, register.GetEquippedPrimaryWeaponIndex());
        Assert.False(Prefs.HasKey("T1000"));
        // Several of the calls above need the catalogue, but the message, which carries the
        // register's Name, is logged once for them all.
        Assert.Equal(1, log.Count("weapon register \"Broken\" has no weapons"));
    }
}
