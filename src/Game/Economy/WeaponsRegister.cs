using Nestbreaker.Engine;

namespace Nestbreaker.Game.Economy;

/// <summary>
/// The weapon catalogue and what the player owns and has equipped. Every answer is read from the
/// preference store when asked and every change is written to it at once; nothing is cached.
/// One shared object for the whole app run.
/// </summary>
public sealed class WeaponsRegister : SharedAsset
{
    /// <summary>Preference key of the equipped primary weapon's value.</summary>
    public const string EquippedPrimaryKey = "EquippedPrimaryWeapon";

    /// <summary>Preference key of the equipped secondary weapon's value.</summary>
    public const string EquippedSecondaryKey = "EquippedSecondaryWeapon";

    /// <summary>The catalogue; its order is the display order of the shop and the inventory.</summary>
    public WeaponInfo[] Weapons = [];

    /// <summary>Weapons every player owns from the start, whatever the store holds.</summary>
    public List<WeaponInfo.WeaponName> defaultWeapons = new();

    /// <summary>The equipped primary weapon until the player equips another.</summary>
    public WeaponInfo.WeaponName defaultPrimaryWeapon;

    /// <summary>The equipped secondary weapon until the player equips another.</summary>
    public WeaponInfo.WeaponName defaultSecondaryWeapon;

    [NonSerialized] bool _reportedEmptyCatalogue;
    [NonSerialized] int? _reportedPrimary, _reportedSecondary;

    /// <summary>Whether the player owns the weapon: a default weapon, or a catalogue weapon whose stored flag is 1.</summary>
    public bool PlayerOwnWeapon(WeaponInfo.WeaponName weaponName)
    {
        if (defaultWeapons != null && defaultWeapons.Contains(weaponName)) return true;
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] == null || list[i].weapon != weaponName) continue;
            return Prefs.GetInt(weaponName.ToString(), 0) == 1;
        }
        return false;
    }

    /// <summary>Whether the weapon is the equipped weapon of its kind.</summary>
    public bool PlayerHaveEquippedWeapon(WeaponInfo.WeaponName weaponName)
    {
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry == null || entry.weapon != weaponName) continue;
            switch (entry.weaponType)
            {
                case WeaponInfo.WeaponType.Secondary: return GetEquippedSecondaryWeapon() == weaponName;
                case WeaponInfo.WeaponType.Primary: return GetEquippedPrimaryWeapon() == weaponName;
            }
        }
        return false;
    }

    /// <summary>Records the weapon as bought. Takes no coins; the shop does that.</summary>
    public void OnWeaponPurchased(WeaponInfo.WeaponName weaponName)
    {
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry == null || entry.weapon != weaponName) continue;
            if (entry.weaponType is WeaponInfo.WeaponType.Primary or WeaponInfo.WeaponType.Secondary)
                Prefs.SetInt(weaponName.ToString(), 1);
        }
    }

    /// <summary>Makes the weapon the equipped weapon of its kind; the other kind is left alone. Ownership is not checked.</summary>
    public void OnWeaponEquipped(WeaponInfo.WeaponName weaponName)
    {
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry == null || entry.weapon != weaponName) continue;
            switch (entry.weaponType)
            {
                case WeaponInfo.WeaponType.Secondary: Prefs.SetInt(EquippedSecondaryKey, (int)weaponName); break;
                case WeaponInfo.WeaponType.Primary: Prefs.SetInt(EquippedPrimaryKey, (int)weaponName); break;
            }
        }
    }

    /// <summary>The equipped primary weapon; the default when the store holds nothing, or a value that names no primary weapon of the catalogue.</summary>
    public WeaponInfo.WeaponName GetEquippedPrimaryWeapon() =>
        Equipped(EquippedPrimaryKey, WeaponInfo.WeaponType.Primary, defaultPrimaryWeapon, ref _reportedPrimary);

    /// <summary>The equipped secondary weapon; the default when the store holds nothing, or a value that names no secondary weapon of the catalogue.</summary>
    public WeaponInfo.WeaponName GetEquippedSecondaryWeapon() =>
        Equipped(EquippedSecondaryKey, WeaponInfo.WeaponType.Secondary, defaultSecondaryWeapon, ref _reportedSecondary);

    /// <summary>
    /// What the store holds under <paramref name="key"/> when it names a catalogue weapon of that kind.
    /// Anything else (a number that is no weapon, a weapon of the other kind, one the catalogue lacks)
    /// would leave the player's hand empty: the default of the kind stands in, said once per value.
    /// The store keeps its value; the next weapon equipped replaces it.
    /// </summary>
    WeaponInfo.WeaponName Equipped(string key, WeaponInfo.WeaponType kind, WeaponInfo.WeaponName fallback, ref int? reported)
    {
        if (!Prefs.TryGetInt(key, out int stored)) return fallback;
        var name = (WeaponInfo.WeaponName)stored;
        if (name == fallback || IsInCatalogueAs(name, kind)) return name;
        if (reported != stored)
        {
            reported = stored;
            string what = Enum.IsDefined(name) ? $"{stored} ({name})" : stored.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Log.Warning($"The preferences hold {what} under \"{key}\", which is no {kind.ToString().ToLowerInvariant()} weapon of the catalogue; the default {fallback} is equipped instead.");
        }
        return fallback;
    }

    /// <summary>Whether an entry of the catalogue names the weapon with that kind (every entry counts, as for equipping).</summary>
    bool IsInCatalogueAs(WeaponInfo.WeaponName name, WeaponInfo.WeaponType kind)
    {
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].weapon == name && list[i].weaponType == kind) return true;
        return false;
    }

    /// <summary>Catalogue position of the equipped primary weapon, or -1.</summary>
    public int GetEquippedPrimaryWeaponIndex() => IndexOf(GetEquippedPrimaryWeapon());

    /// <summary>Catalogue position of the equipped secondary weapon, or -1.</summary>
    public int GetEquippedSecondaryWeaponIndex() => IndexOf(GetEquippedSecondaryWeapon());

    int IndexOf(WeaponInfo.WeaponName weaponName)
    {
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && list[i].weapon == weaponName) return i;
        return -1;
    }

    WeaponInfo[] Catalogue()
    {
        var list = Weapons;
        if (list is { Length: > 0 }) return list;
        if (!_reportedEmptyCatalogue)
        {
            _reportedEmptyCatalogue = true;
            Log.Error($"The weapon register \"{Name}\" has no weapons; only its default weapons count as owned.");
        }
        return [];
    }
}
