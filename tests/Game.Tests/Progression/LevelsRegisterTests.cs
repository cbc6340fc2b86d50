/*
 * Tests the level catalogue: which levels are unlocked, what a win unlocks, and which scene and
 * video are handed to the loader. Unlocks live in Prefs under the level names, while the active
 * level is held in memory on the register. The first half therefore writes keys, calls the
 * register and reads the keys back. The loading half first calls RegisterScenes, then checks the
 * strings in Intro, the active scene and the analytics events while the host runs frames.
 */
using Nestbreaker.Engine;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Tests.Services;
using L = Nestbreaker.Game.Progression.LevelInfo.Level;

namespace Nestbreaker.Game.Tests.Progression;

public sealed class LevelsRegisterTests : IDisposable
{
    /// <summary>
    /// The five unlock keys and the key of the rating prompt. Snapshot reads them all, so a write
    /// to the wrong key is noticed.
    /// </summary>
    static readonly string[] AllKeys = ["Station", "PlanetDunesa", "DomeCity", "Astro", "Nest", "AskToRate"];

    /// <summary>
    /// Kept in a field so that a second host can open the same stored data within one test.
    /// </summary>
    readonly string _dataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Not readonly, because the restart test closes this host and puts another in its place.
    /// Dispose then closes whichever is current.
    /// </summary>
    HeadlessHost _host;
    readonly LevelsRegister _register;

    public LevelsRegisterTests()
    {
        _host = HeadlessHost.ForTests(_dataDir);
        _register = Catalogue();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>Five levels whose scene names differ from the level names, so keys and scenes cannot be mixed up.</summary>
    static LevelsRegister Catalogue(params L[] only)
    {
        // Without arguments the catalogue holds the levels in enum order, which puts Station at 0,
        // DomeCity at 2 and Astro at 3. The order given here is what decides the furthest and the
        // next level.
        var names = only.Length > 0 ? only : Enum.GetValues<L>();
        return new LevelsRegister
        {
            levels = names.Select(l => new LevelInfo { levelName = l.ToString(), sceneName = "scene-" + l, videoName = l + ".mkv" }).ToArray(),
            defaultLevels = [nameof(L.Station)],
        };
    }

    /// <summary>
    /// Returns the register's own object, so tests can compare by reference. Single throws if the
    /// name is missing or appears twice.
    /// </summary>
    LevelInfo Entry(L level) => _register.levels.Single(e => e.levelName == level.ToString());

    /// <summary>
    /// Writes the keys directly, past the register's own rules, which is how a test can create gaps
    /// in the unlocked levels.
    /// </summary>
    static void Unlock(params L[] levels)
    {
        foreach (var l in levels) Prefs.SetInt(l.ToString(), 1);
    }

    /// <summary>
    /// A missing key becomes null and so differs from a stored 0. A key that is wrongly created
    /// with 0 therefore still shows up.
    /// </summary>
    static Dictionary<string, int?> Snapshot() => AllKeys.ToDictionary(k => k, k => Prefs.HasKey(k) ? Prefs.GetInt(k) : (int?)null);

    [Fact]
    public void A_fresh_install_has_only_the_default_level_unlocked()
    {
        foreach (var level in Enum.GetValues<L>())
            Assert.Equal(level == L.Station, _register.LevelUnlocked(level));
        Assert.Same(Entry(L.Station), _register.GetLastUnlockedLevel());
        Assert.Equal(0, _register.GetLastUnlockedLevelIndex());
    }

    /// <summary>
    /// Any other stored value counts as locked. With Astro unlocked the furthest index is 3,
    /// although the two levels between it and the Station are locked; otherwise it falls back to
    /// the Station at 0.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void Only_a_stored_1_unlocks_a_level(int stored, bool unlocked)
    {
        Prefs.SetInt("Astro", stored);
        Assert.Equal(unlocked, _register.LevelUnlocked(L.Astro));
        Assert.Equal(unlocked ? 3 : 0, _register.GetLastUnlockedLevelIndex());
    }

    /// <summary>
    /// A stored 1 is not enough for a level the catalogue lacks. Being listed as a default is, with
    /// or without an entry.
    /// </summary>
    [Fact]
    public void A_level_without_a_catalogue_entry_is_unlocked_only_as_a_default()
    {
        var register = Catalogue(L.Station, L.PlanetDunesa);
        Prefs.SetInt("Nest", 1);
        Assert.False(register.LevelUnlocked(L.Nest));
        register.defaultLevels.Add(nameof(L.Nest));
        Assert.True(register.LevelUnlocked(L.Nest));
    }

    [Fact]
    public void The_last_unlocked_level_is_the_furthest_in_catalogue_order_even_with_gaps()
    {
        Unlock(L.Astro);
        Assert.Same(Entry(L.Astro), _register.GetLastUnlockedLevel());
        Assert.Equal(3, _register.GetLastUnlockedLevelIndex());
    }

    /// <summary>
    /// In the second row DomeCity is the furthest unlocked level, so winning the Station again
    /// changes nothing. In the last row no level is active, so there is no win to credit.
    /// </summary>
    public static TheoryData<L[], L?, string?> WinCases => new()
    {
        // already unlocked, level won, key that must turn 1 (null: nothing changes)
        { [], L.Station, "PlanetDunesa" },
        { [L.PlanetDunesa, L.DomeCity], L.Station, null },
        { [L.PlanetDunesa, L.DomeCity], L.DomeCity, "Astro" },
        { [L.Astro], L.Astro, "PlanetDunesa" }, // the first locked level, not the one after the level won
        { [L.PlanetDunesa], null, null },
    };

    [Theory]
    [MemberData(nameof(WinCases))]
    public void A_win_unlocks_the_first_locked_level_only_when_the_furthest_level_was_won(L[] unlocked, L? won, string? expectedKey)
    {
        Unlock(unlocked);
        _register.ActiveLevel = won is L w ? Entry(w) : null;
        var before = Snapshot();

        _register.SetNextLevelUnlocked();

        var after = Snapshot();
        foreach (var key in AllKeys)
        {
            // A null expected key matches nothing, so in those rows each key must be as it was.
            // AskToRate is compared too, which shows that an ordinary win does not touch the
            // rating prompt.
            if (key == expectedKey) Assert.Equal(1, after[key]);
            else Assert.Equal(before[key], after[key]);
        }
    }

    /// <summary>
    /// A missing key or a 0 becomes 1. A 2 is left alone, so a later win does not bring the prompt
    /// back, and the second call shows that repeating the win changes nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    public void Winning_the_last_level_with_everything_unlocked_makes_the_rating_prompt_due_once(int? askToRate, int expected)
    {
        Unlock(L.PlanetDunesa, L.DomeCity, L.Astro, L.Nest);
        if (askToRate is int a) Prefs.SetInt("AskToRate", a);
        _register.ActiveLevel = Entry(L.Nest);

        _register.SetNextLevelUnlocked();
        Assert.Equal(expected, Prefs.GetInt("AskToRate"));
        _register.SetNextLevelUnlocked();
        Assert.Equal(expected, Prefs.GetInt("AskToRate"));
    }

    /// <summary>
    /// Winning the Station opens PlanetDunesa and winning that opens DomeCity, hence index 2 after
    /// the restart. The first host is closed before the second opens the same folder. The active
    /// level is not stored, so the new register starts without one.
    /// </summary>
    [Fact]
    public void Unlocked_levels_survive_a_restart_of_the_app()
    {
        _register.ActiveLevel = Entry(L.Station);
        _register.SetNextLevelUnlocked();
        _register.ActiveLevel = Entry(L.PlanetDunesa);
        _register.SetNextLevelUnlocked();
        _host.Dispose();

        _host = HeadlessHost.ForTests(_dataDir);
        var afterRestart = Catalogue();
        Assert.Null(afterRestart.ActiveLevel);
        Assert.True(afterRestart.LevelUnlocked(L.DomeCity));
        Assert.False(afterRestart.LevelUnlocked(L.Astro));
        Assert.Equal(2, afterRestart.GetLastUnlockedLevelIndex());
    }

    /// <summary>
    /// Matching is by scene name and respects case. The last row is a valid level name, but not a
    /// scene name, so it finds nothing.
    /// </summary>
    [Theory]
    [InlineData("scene-DomeCity", L.DomeCity)]
    [InlineData("scene-domecity", null)]
    [InlineData("SCENE-Nest", null)]
    [InlineData("", null)]
    [InlineData("Nest", null)]
    public void A_scene_name_finds_its_level_only_when_it_matches_exactly(string sceneName, L? expected)
    {
        var found = _register.GetLoadedLevelUsingSceneName(sceneName);
        if (expected is L e) Assert.Same(Entry(e), found);
        else Assert.Null(found);
    }

    /// <summary>
    /// Several calls run into the empty catalogue, yet the log has one line. The index is 0 even
    /// though there is no level 0, so it must not be used to index an empty catalogue. A default
    /// level still counts as unlocked.
    /// </summary>
    [Fact]
    public void An_empty_catalogue_is_reported_once_and_loads_the_menu()
    {
        RegisterScenes();
        var empty = new LevelsRegister { Name = "Empty", defaultLevels = [nameof(L.Station)] };
        using var log = Log.Capture();

        Assert.Null(empty.GetLastUnlockedLevel());
        Assert.Equal(0, empty.GetLastUnlockedLevelIndex());
        Assert.True(empty.LevelUnlocked(L.Station));
        empty.ActiveLevel = new LevelInfo { levelName = nameof(L.Station), sceneName = "scene-Station" };
        empty.SetNextLevelUnlocked();
        empty.LoadNextLevel();
        _host.Frames(6);

        Assert.Null(empty.ActiveLevel);
        Assert.Equal("Main", SceneManager.ActiveSceneName);
        Assert.False(Prefs.HasKey("PlanetDunesa"));
        Assert.Equal(1, log.Count("level register \"Empty\" has no levels"));
    }

    // ---- loading ----

    static void RegisterScenes()
    {
        // The scenes hold a bare root object. The loader scene has no Intro component, so the game
        // stays there and the strings handed over can be checked.
        SceneManager.Register("Main", () => new SceneObject("MainRoot"));
        SceneManager.Register("Intro", () => new SceneObject("IntroRoot"));
        foreach (var l in Enum.GetValues<L>()) SceneManager.Register("scene-" + l, () => new SceneObject("LevelRoot"));
    }

    /// <summary>
    /// The controller belongs to the current scene and may go with it at the next load. The fake is
    /// returned so that its events can still be read afterwards.
    /// </summary>
    FakeAnalyticsService StartAnalytics()
    {
        var fake = FakeAnalyticsService.Completed(DependencyStatus.Available);
        var controller = new SceneObject("Analytics").AddComponent<AnalyticsController>();
        controller.analyticsService = fake;
        Frames.Until(_host, () => controller.analyticsInitialized);
        return fake;
    }

    /// <summary>
    /// The first argument asks for a background load and the second drops the video. The event and
    /// both strings are checked before a frame has run, so they are set during the call itself.
    /// </summary>
    [Fact]
    public void Loading_the_active_level_hands_scene_and_video_to_the_loader_and_reports_it()
    {
        RegisterScenes();
        var analytics = StartAnalytics();
        _register.ActiveLevel = Entry(L.DomeCity);

        _register.LoadActiveLevel(true, false);

        Assert.Equal(["LoadLevel_scene-DomeCity"], analytics.Events);
        Assert.Equal("scene-DomeCity", Intro.TargetSceneName);
        Assert.Equal("DomeCity.mkv", Intro.VideoName);
        _host.Frame();
        Assert.NotEqual("Intro", SceneManager.ActiveSceneName); // in the background: not at once
        Frames.Until(_host, () => SceneManager.ActiveSceneName == "Intro", maxFrames: 20);
        Assert.Same(Entry(L.DomeCity), _register.ActiveLevel);
    }

    /// <summary>
    /// Here the load is a plain one, so a single frame is enough to reach the loader.
    /// </summary>
    [Fact]
    public void A_restart_skips_the_video()
    {
        RegisterScenes();
        _register.ActiveLevel = Entry(L.Station);

        _register.LoadActiveLevel(false, true);
        _host.Frame();

        Assert.Equal("", Intro.VideoName);
        Assert.Equal("scene-Station", Intro.TargetSceneName);
        Assert.Equal("Intro", SceneManager.ActiveSceneName); // a plain load takes effect at the end of the frame
    }

    /// <summary>
    /// Reporting is optional: with no controller in the scene the event is dropped and the load
    /// goes ahead.
    /// </summary>
    [Fact]
    public void Without_an_analytics_controller_the_level_still_loads()
    {
        RegisterScenes();
        using var log = Log.Capture();
        _register.ActiveLevel = Entry(L.Astro);

        _register.LoadActiveLevel(false, false);
        _host.Frame();

        Assert.Equal("Intro", SceneManager.ActiveSceneName);
        Assert.False(log.Contains("LoadLevel_"));
    }

    /// <summary>
    /// A missing active level and one that is not an entry of this catalogue are handled alike:
    /// play starts from the first level. After Nest, the last entry, the active level is cleared
    /// and the menu loads.
    /// </summary>
    public static TheoryData<L?, bool, L?, string> NextLevelCases => new()
    {
        // active before, active is a stranger entry, active after, scene loaded
        { L.Station, false, L.PlanetDunesa, "Intro" },
        { L.Astro, false, L.Nest, "Intro" },
        { null, false, L.Station, "Intro" },
        { null, true, L.Station, "Intro" },
        { L.Nest, false, null, "Main" },
    };

    [Theory]
    [MemberData(nameof(NextLevelCases))]
    public void The_next_level_follows_the_catalogue_and_the_menu_follows_the_last(L? active, bool stranger, L? expected, string scene)
    {
        RegisterScenes();
        var analytics = StartAnalytics();
        // The stranger carries the name of the last level but is another object with another
        // scene. If it were matched by name, the menu would come up instead of the Station.
        _register.ActiveLevel = stranger
            ? new LevelInfo { levelName = nameof(L.Nest), sceneName = "elsewhere" }
            : active is L a ? Entry(a) : null;
        // A marker value: if it is still there afterwards, the way to the menu handed nothing to
        // the loader.
        Intro.TargetSceneName = "untouched";

        _register.LoadNextLevel();
        Frames.Until(_host, () => SceneManager.ActiveSceneName == scene, maxFrames: 20);

        if (expected is L e)
        {
            Assert.Same(Entry(e), _register.ActiveLevel);
            Assert.Equal("scene-" + e, Intro.TargetSceneName);
            Assert.Equal(["LoadLevel_scene-" + e], analytics.Events);
        }
        else
        {
            Assert.Null(_register.ActiveLevel);
            Assert.Equal("untouched", Intro.TargetSceneName);
            Assert.Empty(analytics.Events);
        }
    }

    /// <summary>
    /// "Intro" is left unregistered on purpose. Six frames give a background load time to finish,
    /// so still being in "Main" shows that none was started.
    /// </summary>
    [Fact]
    public void A_missing_loader_scene_is_logged_and_the_game_stays_where_it_is()
    {
        SceneManager.Register("Main", () => new SceneObject("MainRoot"));
        SceneManager.LoadScene("Main");
        _host.Frame();
        using var log = Log.Capture();
        _register.ActiveLevel = Entry(L.Station);

        _register.LoadActiveLevel(true, false);
        _host.Frames(6);

        Assert.Equal("Main", SceneManager.ActiveSceneName);
        Assert.True(log.Contains("\"Intro\" is not in the build list"));
    }
}
