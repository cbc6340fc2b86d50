namespace Nestbreaker.Engine.Video;

/// <summary>What the player can do while a full-screen movie plays.</summary>
public enum MovieControlMode
{
    /// <summary>Nothing: the movie plays to its end.</summary>
    Hidden,

    /// <summary>A click, a tap or a key press ends the movie.</summary>
    CancelOnInput,
}
