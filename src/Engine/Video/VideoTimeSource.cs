namespace Nestbreaker.Engine.Video;

/// <summary>Which engine clock drives a <see cref="VideoPlayer"/>.</summary>
public enum VideoTimeSource
{
    /// <summary>Game time: follows the time scale (a paused game pauses the video).</summary>
    GameTime,

    /// <summary>Unscaled time: plays on while the game is paused.</summary>
    UnscaledTime,
}
