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

    /// <summary>
    /// A player's own level from a custom levels folder, not the campaign's: always open, it pays no coins,
    /// unlocks nothing and keeps a best time.
    /// </summary>
    public bool custom;

    /// <summary>The title its card shows; empty for the campaign's levels, whose title comes from their name.</summary>
    public string title = "";

    /// <summary>The level file it is built from, for a custom level; empty for the campaign's.</summary>
    public string filePath = "";

    /// <summary>The mistakes of a custom level's file, one line each ("file:line:column: reason"); empty when it is sound.</summary>
    public IReadOnlyList<string> errors = [];

    /// <summary>A custom level whose file has mistakes: its card shows them instead of starting it.</summary>
    public bool IsBroken => errors.Count > 0;

    /// <summary>The title shown for the level: its own, else its name split before each capital.</summary>
    public string DisplayTitle => title.Length > 0 ? title : Ui.PanelLevelsItem.FormatName(levelName);
}
