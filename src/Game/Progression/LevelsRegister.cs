using Nestbreaker.Engine;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Progression;

/// <summary>
/// The level catalogue in playing order: which levels are unlocked (a flag per level in the
/// preference store), unlocking the next one after a win, the level being chosen or played, and
/// loading it through the loader scene. One shared object for the whole app run.
/// </summary>
public sealed class LevelsRegister : SharedAsset
{
    /// <summary>The loader scene every level is entered through.</summary>
    public const string LoaderScene = "Intro";

    /// <summary>The main-menu scene, loaded when there is no level to play.</summary>
    public const string MenuScene = "Main";

    /// <summary>Preference key of the rating prompt: 0 not due, 1 ask at a later menu visit, 2 answered.</summary>
    public const string AskToRateKey = "AskToRate";

    /// <summary>The catalogue, in playing order; a level's index is its position here.</summary>
    public LevelInfo[] levels = [];

    /// <summary>Levels unlocked from the start whatever the store holds.</summary>
    public List<string> defaultLevels = new();

    /// <summary>The player's own levels, after the campaign on a page of their own; filled by <see cref="customLevelSource"/>.</summary>
    public List<LevelInfo> customLevels = new();

    /// <summary>Where the custom levels come from; none in a register without them.</summary>
    public ICustomLevelSource? customLevelSource;

    /// <summary>Preference key of a custom level's best time (seconds, a float): this then the level's scene name.</summary>
    public const string BestTimeKeyPrefix = "BestTime ";

    [NonSerialized] bool _reportedEmptyCatalogue;

    /// <summary>The level being chosen or played; kept for the app run, never stored.</summary>
    public LevelInfo? ActiveLevel { get; set; }

    public void SetActiveLevel(LevelInfo? levelInfo) => ActiveLevel = levelInfo;

    /// <summary>Whether a level may be played: a default level, or a catalogue level whose stored flag is 1.</summary>
    public bool LevelUnlocked(string levelName)
    {
        if (defaultLevels != null && defaultLevels.Contains(levelName)) return true;
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry == null || entry.levelName != levelName) continue;
            return Prefs.GetInt(levelName, 0) == 1;
        }
        return false;
    }

    /// <summary>Whether one of the campaign's levels may be played.</summary>
    public bool LevelUnlocked(LevelInfo.Level levelName) => LevelUnlocked(levelName.ToString());

    /// <summary>Whether a level may be played: a custom level always, a campaign level as <see cref="LevelUnlocked(string)"/> says.</summary>
    public bool IsUnlocked(LevelInfo level) => level.custom || LevelUnlocked(level.levelName);

    /// <summary>Looks for the player's own levels again (the level selection does when it opens their page).</summary>
    public void RefreshCustomLevels() => customLevelSource?.Refresh(this);

    /// <summary>A custom level's best time in seconds, or null before its first win.</summary>
    public static float? BestTime(LevelInfo level)
    {
        string key = BestTimeKeyPrefix + level.sceneName;
        return Prefs.HasKey(key) ? Prefs.GetFloat(key, 0f) : null;
    }

    /// <summary>Keeps a custom level's winning time when it beats the best (or is the first); true when it did.</summary>
    public static bool RecordTime(LevelInfo level, float seconds)
    {
        var best = BestTime(level);
        if (best is float b && b <= seconds) return false;
        Prefs.SetFloat(BestTimeKeyPrefix + level.sceneName, seconds);
        return true;
    }

    /// <summary>The last unlocked level in catalogue order; the first level when none is; null only for an empty catalogue.</summary>
    public LevelInfo? GetLastUnlockedLevel()
    {
        int index = GetLastUnlockedLevelIndex();
        var list = Catalogue();
        return index < list.Length ? list[index] : null;
    }

    /// <summary>Position of the last unlocked level in the catalogue; 0 when none is.</summary>
    public int GetLastUnlockedLevelIndex()
    {
        var list = Catalogue();
        int result = 0;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && LevelUnlocked(list[i].levelName)) result = i;
        return result;
    }

    /// <summary>
    /// After a won mission: when the level won is the furthest unlocked one, unlocks the first locked
    /// level of the catalogue; when every level is already unlocked, makes the rating prompt due once.
    /// </summary>
    public void SetNextLevelUnlocked()
    {
        if (ActiveLevel is { custom: true }) return; // a player's own level unlocks nothing
        var furthest = GetLastUnlockedLevel();
        if (furthest == null || !ReferenceEquals(furthest, ActiveLevel)) return;
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
        {
            var entry = list[i];
            if (entry == null || LevelUnlocked(entry.levelName)) continue;
            Prefs.SetInt(entry.levelName, 1);
            return;
        }
        if (Prefs.GetInt(AskToRateKey, 0) == 0) Prefs.SetInt(AskToRateKey, 1);
    }

    /// <summary>Moves the active level on by one (to none after the last) and loads it; with none active, starts at the first level.</summary>
    public void LoadNextLevel()
    {
        var list = Catalogue();
        // After a player's own level the menu comes next: it leads nowhere in the campaign.
        if (ActiveLevel is { custom: true }) ActiveLevel = null;
        else if (ActiveLevel != null)
        {
            // Not in the catalogue: position -1, so it starts over at the first level.
            // After the last level there is none, and the menu is loaded.
            int p = Array.IndexOf(list, ActiveLevel);
            ActiveLevel = p + 1 < list.Length ? list[p + 1] : null;
        }
        else if (list.Length > 0)
        {
            ActiveLevel = list[0];
        }
        LoadActiveLevel(true, false);
    }

    /// <summary>
    /// Loads the active level through the loader scene (handing over its scene and, unless skipped,
    /// its video), or the main menu when there is no active level.
    /// </summary>
    public void LoadActiveLevel(bool async, bool skipVideo)
    {
        string scene;
        var level = ActiveLevel;
        if (level != null)
        {
            var analytics = AnalyticsController.Instance;
            if (analytics.IsAlive()) analytics.CustomEvent(AnalyticsEvents.LoadLevel(level.sceneName));
            Intro.TargetSceneName = level.sceneName;
            Intro.VideoName = skipVideo ? "" : level.videoName;
            scene = LoaderScene;
        }
        else
        {
            scene = MenuScene;
        }
        if (async) SceneManager.LoadSceneAsync(scene);
        else SceneManager.LoadScene(scene);
    }

    /// <summary>The first catalogue entry whose scene name equals the given one exactly, or null.</summary>
    public LevelInfo? GetLoadedLevelUsingSceneName(string sceneName)
    {
        var list = Catalogue();
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && string.Equals(list[i].sceneName, sceneName, StringComparison.Ordinal)) return list[i];
        return null;
    }

    LevelInfo[] Catalogue()
    {
        var list = levels;
        if (list is { Length: > 0 }) return list;
        if (!_reportedEmptyCatalogue)
        {
            _reportedEmptyCatalogue = true;
            Log.Error($"The level register \"{Name}\" has no levels; there is nothing to unlock or play.");
        }
        return [];
    }
}
