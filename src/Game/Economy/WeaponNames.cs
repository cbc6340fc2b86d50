namespace Nestbreaker.Game.Economy;

/// <summary>The weapons' names as the in-level display shows them (the catalogue's own names are store keys).</summary>
public static class WeaponNames
{
    public static string Shown(WeaponInfo.WeaponName weapon) => weapon switch
    {
        WeaponInfo.WeaponName.StuntGranate => "STUN GRENADE",
        WeaponInfo.WeaponName.FragGranate => "FRAG GRENADE",
        WeaponInfo.WeaponName.Empty => "",
        _ => weapon.ToString().ToUpperInvariant(),
    };
}
