using Nestbreaker.Engine;

namespace Nestbreaker.Game.Progression;

/// <summary>One entry of the level catalogue: the level's identity, its picture, scene and intro video.</summary>
public sealed class LevelInfo : SharedAsset
{
    /// <summary>
    /// The campaign's five levels as shipped, for code and tests that name one of them. The catalogue
    /// (a data file of the content) is what lists the levels; a level added there needs no value here.
    /// </summary>
    public enum Level
    {
        Station = 0,
        PlanetDunesa = 1,
        DomeCity = 2,
        Astro = 3,
        Nest = 4,
    }

    /// <summary>
    /// The level's identity ("Station", "PlanetDunesa"): the preference key of its unlocked flag and,
    /// split before each capital, its displayed title.
    /// </summary>
    public string levelName = "";

    /// <summary>Picture on the level's row in the level selection; null for the row's plain placeholder.</summary>
    public Texture? levelScreenshot;

    /// <summary>Name of the level's scene in the build list.</summary>
    public string sceneName = "";

    /// <summary>File name of the level's intro video in the streaming-assets folder; empty for none.</summary>
    public string videoName = "";

    /// <summary>Keep post-processing on this level at the lower graphics qualities.</summary>
    public bool keepPostProcessing;
}
