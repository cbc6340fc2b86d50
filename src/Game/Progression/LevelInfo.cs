using Nestbreaker.Engine;

namespace Nestbreaker.Game.Progression;

/// <summary>One entry of the level catalogue: the level's identity, its picture, scene and intro video.</summary>
public sealed class LevelInfo : SharedAsset
{
    /// <summary>
    /// The game's levels. A value's name is the preference key of the level's unlocked flag and,
    /// split before each capital, the level's displayed title.
    /// </summary>
    public enum Level
    {
        Station = 0,
        PlanetDunesa = 1,
        DomeCity = 2,
        Astro = 3,
        Nest = 4,
    }

    /// <summary>The level's identity.</summary>
    public Level levelName;

    /// <summary>Picture on the level's row in the level selection.</summary>
    public Texture? levelScreenshot;

    /// <summary>Name of the level's scene in the build list.</summary>
    public string sceneName = "";

    /// <summary>File name of the level's intro video in the streaming-assets folder; empty for none.</summary>
    public string videoName = "";

    /// <summary>Keep post-processing on this level at the lower graphics qualities.</summary>
    public bool keepPostProcessing;
}
