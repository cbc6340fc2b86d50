using Nestbreaker.Engine;

namespace Nestbreaker.Game;

/// <summary>
/// Every layer the game puts objects on, named by what lives there, and the ray masks made from them. Level
/// files name a layer by its number or by the name in <see cref="Names"/>.
/// </summary>
public static class Layers
{
    /// <summary>Where every object starts.</summary>
    public const int Default = 0;

    /// <summary>Objects casts leave out unless they ask for them (the engine's own).</summary>
    public const int IgnoreRaycast = Physics.IgnoreRaycastLayer;

    /// <summary>The player's own shapes: the aim ray passes through them.</summary>
    public const int Player = 8;

    /// <summary>Bullets in flight: the aim ray passes through them.</summary>
    public const int Bullets = 9;

    /// <summary>The weapons in the player's hands: the player's camera draws them in front of the world.</summary>
    public const int WeaponsInHand = 10;

    /// <summary>Grenades in flight: they bounce off the world and the aliens, never off the thrower's own body.</summary>
    public const int Grenades = 11;

    /// <summary>Aliens, their eggs, their zones' volumes and their effects (spit, blood, pieces): the aliens' own rays pass through them.</summary>
    public const int Aliens = 14;

    /// <summary>What the player's aim ray hits: every layer except <see cref="Player"/> and <see cref="Bullets"/>.</summary>
    public const int AimMask = ~((1 << Player) | (1 << Bullets));

    /// <summary>What an alien's sight and ground rays hit: every layer except <see cref="Aliens"/>.</summary>
    public const int AlienRayMask = ~(1 << Aliens);

    /// <summary>
    /// What hides a thing from the player's eyes: the level, its doors and props, but not the aliens, the
    /// player's own body and weapons, bullets or grenades in flight.
    /// </summary>
    public const int SightMask = ~((1 << Player) | (1 << Bullets) | (1 << WeaponsInHand) | (1 << Aliens) | (1 << Grenades) | (1 << IgnoreRaycast));

    /// <summary>
    /// What stops a grenade's blast on its way to an alien: the world, but not the aliens themselves, the
    /// player, bullets, grenades or the weapons in hand.
    /// </summary>
    public const int BlastMask = ~((1 << Aliens) | (1 << Player) | (1 << Bullets) | (1 << Grenades) | (1 << WeaponsInHand));

    /// <summary>The layers by name, as level files write them.</summary>
    public static IReadOnlyList<(string Name, int Layer)> Names { get; } =
    [
        (nameof(Default), Default), (nameof(IgnoreRaycast), IgnoreRaycast), (nameof(Player), Player),
        (nameof(Bullets), Bullets), (nameof(WeaponsInHand), WeaponsInHand), (nameof(Grenades), Grenades), (nameof(Aliens), Aliens),
    ];

    /// <summary>The layer of a name of <see cref="Names"/> (spelled exactly); false for any other.</summary>
    public static bool TryParse(string name, out int layer)
    {
        foreach (var (n, l) in Names)
            if (n == name) { layer = l; return true; }
        layer = -1;
        return false;
    }
}
