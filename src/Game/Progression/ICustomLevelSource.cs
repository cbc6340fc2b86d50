namespace Nestbreaker.Game.Progression;

/// <summary>Finds the player's own levels (the custom levels folders) and brings the register's list of them up to date.</summary>
public interface ICustomLevelSource
{
    /// <summary>
    /// Looks at the folders again: a new file adds a level, a changed file is checked again, a removed one
    /// goes. The same file keeps the same <see cref="LevelInfo"/>, so a picked level stays picked.
    /// </summary>
    void Refresh(LevelsRegister register);

    /// <summary>The custom level of a level file given by its path, checked and ready to load (its scene registered).</summary>
    LevelInfo Open(string path);

    /// <summary>The folder a player puts level files in, as the level selection names it.</summary>
    string Folder { get; }
}
