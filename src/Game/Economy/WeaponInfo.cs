using Nestbreaker.Engine;

namespace Nestbreaker.Game.Economy;

/// <summary>One entry of the weapon catalogue: which weapon, its kind, pictures, model template and price.</summary>
public sealed class WeaponInfo : SharedAsset
{
    /// <summary>
    /// The weapons. A value's name is the preference key of the weapon's bought flag and part of
    /// shop titles and event names; <see cref="Empty"/> names no weapon.
    /// </summary>
    public enum WeaponName
    {
        Empty = 0,
        L250 = 1,
        M400 = 2,
        S35 = 3,
        T1000 = 4,
        StuntGranate = 5,
        FragGranate = 6,
    }

    /// <summary>The two kinds of weapon the player equips one of each; <see cref="Empty"/> entries are ignored.</summary>
    public enum WeaponType
    {
        Empty = 0,
        Primary = 1,
        Secondary = 2,
    }

    /// <summary>The weapon's identity.</summary>
    public WeaponName weapon;

    public WeaponType weaponType;

    /// <summary>Picture on the weapon's shop row.</summary>
    public Texture? Icon;

    /// <summary>Picture on the weapon's inventory row.</summary>
    public Texture? PlainIcon;

    /// <summary>Template of the weapon held in hand, carrying its weapon behaviour.</summary>
    public SceneObject? prefab;

    /// <summary>Price in crystal coins.</summary>
    public int price = 500;
}
