namespace Nestbreaker.Content.Levels;

/// <summary>
/// Where a level's intro video and level picture live, by the level's scene name: the video tool writes
/// them there and the level catalogue names them. "Station" has "Station Intro.mkv" in the streaming
/// assets and "Station.png" beside its level file.
/// </summary>
public static class LevelMedia
{
    /// <summary>File name of the level's intro video in the streaming-assets folder.</summary>
    public static string VideoName(string scene) => scene + " Intro.mkv";

    /// <summary>File name of the level's picture in the level files' folder.</summary>
    public static string PictureName(string scene) => scene + ".png";
}
