using Nestbreaker.Engine;

namespace Nestbreaker.Game.Progression;

/// <summary>
/// The loader of the "Intro" scene. For now it holds only the two class-wide strings that the level
/// register hands over before it loads the loader scene; the loader's own behaviour (the intro video,
/// the background load and the loading panel) comes with the loader work.
/// </summary>
public class Intro : Behaviour
{
    /// <summary>File name of the video to play, relative to the streaming-assets folder; null or empty for none.</summary>
    public static string? VideoName = "0001-1429 Intro v2.mkv";

    /// <summary>Name of the scene the loader loads after the video.</summary>
    public static string TargetSceneName = "SciFiScene";
}
