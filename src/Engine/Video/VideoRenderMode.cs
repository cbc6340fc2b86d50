namespace Nestbreaker.Engine.Video;

/// <summary>Where a <see cref="VideoPlayer"/> puts its pictures.</summary>
public enum VideoRenderMode
{
    /// <summary>On the camera's near plane: in front of everything the camera sees, below the interface.</summary>
    CameraNearPlane,

    /// <summary>Over the whole screen, above the interface too (full-screen movies).</summary>
    ScreenOverlay,

    /// <summary>Not drawn by the player: the pictures are only decoded, for other parts to show (<see cref="VideoPlayer.CurrentFrame"/>).</summary>
    ApiOnly,
}
