using Nestbreaker.Engine;

namespace Nestbreaker.Game;

/// <summary>
/// Every tag the game gives objects, named by what carries it. Level files name tags by these same words
/// (<see cref="IsKnown"/>); code compares with the constants, never with a spelled-out word.
/// </summary>
public static class Tags
{
    /// <summary>Objects nobody tagged (the engine's default).</summary>
    public const string Untagged = SceneObject.DefaultTag;

    /// <summary>The camera the renderer draws the scene from.</summary>
    public const string MainCamera = Camera.MainCameraTag;

    /// <summary>The player's body: trigger volumes of props and missions react to it only, aliens look for it, bullets pass it.</summary>
    public const string Player = "Player";

    /// <summary>Aliens and their eggs: the simple control mode fires by itself at them.</summary>
    public const string Alien = "Alien";

    /// <summary>Walkable ground: aliens stand on it, and hits on it sound dull (stone) instead of ringing (metal).</summary>
    public const string Terrain = "Terrain";

    /// <summary>Props that react to a shot: the crosshair lights up over them.</summary>
    public const string Interactable = "Interactable";

    /// <summary>Every tag above.</summary>
    public static IReadOnlyList<string> All { get; } = [Untagged, MainCamera, Player, Alien, Terrain, Interactable];

    /// <summary>True for a tag of <see cref="All"/> (spelled exactly).</summary>
    public static bool IsKnown(string tag) => All.Contains(tag, StringComparer.Ordinal);
}
