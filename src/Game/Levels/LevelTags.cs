namespace Nestbreaker.Game.Levels;

/// <summary>The tags the level props compare.</summary>
public static class LevelTags
{
    /// <summary>The player's body: every trigger volume of the props and missions reacts to it only.</summary>
    public const string Player = "Player";
}
