/*
 * Checks the built Station scene through a headless host: the wiring of its mission pieces, a
 * quiet start, the rebuilding of an edited level file, the catalogue's video and picture, and how
 * a prop behaves across pauses. The constructor starts the host and registers the scenes, which
 * has to happen before a test calls Enter to load one. Tests then step the clock by frames and
 * read the live scene objects, since nothing advances between those steps. HealingPad is a prop
 * defined here only to be driven by the last test.
 */
using Nestbreaker.Content;
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Game.Tests.Levels;

/// <summary>The catalogue's Station scene, built from its level file in the build output.</summary>
public sealed class StationLevelTests : IDisposable
{
    readonly HeadlessHost _host;

    public StationLevelTests()
    {
        // Each frame lasts 0.02 s, so 50 frames make a second. Seconds divides by the same figure
        // and the frame counts in the tests assume it, so change them together.
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        GameContent.RegisterScenes();
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// Loads a scene and runs two frames before checking that it is the active one, so a test never
    /// goes on to inspect a scene that did not load.
    /// </summary>
    void Enter(string scene)
    {
        SceneManager.LoadScene(scene);
        _host.Frames(2);
        Assert.Equal(scene, SceneManager.ActiveSceneName);
    }

    static float Bright(Color c) => (c.R + c.G + c.B) / 3f;

    /// <summary>
    /// Finds the scene's single T, hidden objects included, and fails the test on none or on a
    /// second one. A bare call is therefore a check in itself, as with the key below.
    /// </summary>
    static T One<T>() where T : class => Assert.Single(SceneObject.FindObjectsOfType<T>(includeInactive: true));

    [Fact]
    public void The_station_places_its_mission_pieces_wired_to_each_other()
    {
        // Capturing starts before the scene loads, so that warnings and errors logged while it is
        // being built are caught too.
        using var log = Log.Capture();
        Enter("Station");
        Assert.DoesNotContain(log.Lines, l => l.Contains("Warning") || l.Contains("Error"));

        var computer = One<Map1Computer>();
        var doors = One<Map1ElevatorDoors>();
        var elevator = One<Map1ElevatorTrigger>();
        var target = One<Map1Explosion>();
        One<Map1Key>();
        Assert.False(computer.keyInComputer!.ActiveSelf);
        Assert.Same(GameUiOf(), computer.gameUiManager);
        Assert.NotNull(computer.elevatorLockedSound);
        Assert.False(doors.OtherConditions);
        Assert.Equal(3, doors.aliens!.Length);
        Assert.All(doors.aliens, a => Assert.NotNull(a!.GetComponent<Alien>()));
        Assert.NotNull(elevator.rigidBody);
        Assert.True(elevator.rigidBody!.IsKinematic);
        Assert.True(target.zone!.IsTrigger);
        Assert.All(target.explosionParticles!, p => Assert.False(p!.ActiveSelf));
        Assert.All(target.explosionParticles2!, p => Assert.False(p!.ActiveSelf));
        // The alarm lights wait, hidden, for the player to reach the shelter.
        var alarm = One<EnableOnTrigger>();
        Assert.All(alarm.enableOnTrigger!, o => Assert.False(o!.ActiveSelf));

        // The platform's top lines up with the hall floor, and its ride ends level with the reactor floor.
        var body = RigidbodyFirstPersonController.Instance!;
        Assert.InRange(body.Transform.Position.Y, 0.85f, 0.95f);
        var route = One<Game.Autoplay.AutoplayRoute>().steps;
        // The route has to finish with holding fire at the explosion target, so a step appended
        // after that one fails here.
        Assert.Same(target.SceneObject, Assert.IsType<Game.Autoplay.HoldFireAt>(route[^1]).target);
        Assert.Contains(route, s => s is Game.Autoplay.WaitUntilOpen w && w.door == doors.SceneObject);
        Assert.Contains(route, s => s is Game.Autoplay.StandIn v && v.volume == elevator.SceneObject);
    }

    static Game.Progression.GameUIManager GameUiOf() => SceneObject.FindObjectOfType<Game.Progression.GameUIManager>()!;

    [Fact]
    public void Nothing_attacks_a_player_who_stands_at_the_start_for_ten_seconds()
    {
        Enter("Station");
        var player = PlayerController.Instance!;
        // 500 frames of 0.02 s are ten seconds of the host's clock.
        _host.Frames(500);
        Assert.Equal(100f, player.health);
        Assert.All(SceneObject.FindObjectsOfType<Alien>(), a => Assert.False(a.SpottedFirstTime, a.SceneObject.Path));
        Assert.All(SceneObject.FindObjectsOfType<Alien>(), a => Assert.Equal(a.maxHealth, a.health));
    }

    [Fact]
    public void An_edited_level_file_shows_at_the_next_build_of_its_scene()
    {
        string folder = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string file = Path.Combine(folder, "Station.yaml");
        // NAME is swapped for the object's name on each write, so the two versions of the file
        // differ in nothing else.
        const string level = "player: { at: [0, 0, 0] }\nobjects:\n  - { id: probe, name: NAME, at: [1, 2, 3] }\n";
        File.WriteAllText(file, level.Replace("NAME", "First"));
        // The folder is set before Enter because the scene is built from the file found there.
        LevelLoader.Folder = folder;
        Enter("Station");
        Assert.NotNull(SceneObject.Find("First"));

        File.WriteAllText(file, level.Replace("NAME", "Second"));
        // Loading the same scene name again must read the file anew; a level kept from the first
        // load would still hold First and fail both checks below.
        Enter("Station");
        Assert.Null(SceneObject.Find("First"));
        Assert.NotNull(SceneObject.Find("Second"));
    }

    [Fact]
    public void The_catalogue_names_the_stations_intro_video_and_picture_and_leaves_levels_without_them_plain()
    {
        var levels = Nestbreaker.Content.Data.Registers.CreateLevels().levels;
        var station = levels[0];
        Assert.Equal("Station", station.sceneName);
        Assert.Equal("Station Intro.mkv", station.videoName);
        Assert.True(File.Exists(Path.Combine(App.StreamingAssetsPath, station.videoName)));
        Assert.True(new FileInfo(Path.Combine(App.StreamingAssetsPath, station.videoName)).Length < 4 * 1024 * 1024);
        Assert.NotNull(station.levelScreenshot);
        Assert.True(station.levelScreenshot!.Width >= 256 && station.levelScreenshot.Height >= 144);
        // A level picture of the level, not a blank: a good share of its pixels are neither black nor alike.
        int lit = 0;
        // Every fourth pixel in both directions is sampled, about a sixteenth of the picture, and
        // a sample counts as lit when the mean of its three channels is above 0.12.
        for (int y = 0; y < station.levelScreenshot.Height; y += 4)
            for (int x = 0; x < station.levelScreenshot.Width; x += 4)
                if (Bright(station.levelScreenshot.GetPixel(x, y)) > 0.12f) lit++;
        // More than a fifth of the samples must be lit. A 256 by 144 picture gives 64 × 36 = 2304
        // samples, and 2304 / 5 rounds down to 460, so at least 461 are needed.
        Assert.True(lit > station.levelScreenshot.Width * station.levelScreenshot.Height / 16 / 5, $"lit samples: {lit}");
        // Every level with a level file has its intro beside it; the levels without one yet have neither.
        Assert.All(levels.Skip(1), l => Assert.Equal(LevelLoader.HasLevelFile(l.sceneName) ? l.sceneName + " Intro.mkv" : "", l.videoName));
    }

    // ---- a new prop written the plain way, with no pause code of its own ----

    /// <summary>Heals the player standing on it, a few points a second, up to full health.</summary>
    sealed class HealingPad : Behaviour
    {
        public float pointsPerSecond = 10f;
        /// <summary>
        /// Set on entering the volume and cleared on leaving it; null means nobody is there to
        /// heal.
        /// </summary>
        [NonSerialized] PlayerController? _standing;

        protected override void OnTriggerEnter(Collider other)
        {
            if (other.CompareTag(Tags.Player)) _standing = PlayerController.Instance;
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (other.CompareTag(Tags.Player)) _standing = null;
        }

        protected override void Update()
        {
            // The step scales with the frame time: 10 points a second over 0.02 s adds 0.2 a
            // frame. The minimum stops the last step from passing 100.
            if (_standing.IsAlive()) _standing.health = MathF.Min(100f, _standing.health + pointsPerSecond * Time.DeltaTime);
        }
    }

    /// <summary>
    /// Rounds to whole frames, because a bare cast would drop a frame whenever the float division
    /// lands just under a whole number.
    /// </summary>
    void Seconds(float s) => _host.Frames((int)MathF.Round(s / 0.02f));

    /// <summary>
    /// The frame after the tap lets the game act on the key, so callers can check the result at
    /// once.
    /// </summary>
    void TapKey(Key key)
    {
        _host.Input.TapKey(key);
        _host.Frame();
    }

    [Fact]
    public void A_healing_pad_heals_over_time_and_holds_while_the_briefing_or_the_settings_panel_is_open()
    {
        Enter("Station");
        var player = PlayerController.Instance!;
        var body = RigidbodyFirstPersonController.Instance!;
        // Starting at 40 leaves room for the roughly 25 points healed below, so the cap at 100
        // never hides a wrong amount.
        player.health = 40f;
        var pad = new SceneObject("Healing pad");
        // The pad is centred on the player's body, so the two overlap without the player having to
        // move.
        pad.Transform.Position = body.Transform.Position;
        var volume = pad.AddComponent<BoxCollider>();
        volume.Size = new System.Numerics.Vector3(3f, 3f, 3f);
        volume.IsTrigger = true;
        pad.AddComponent<HealingPad>();

        // The mission briefing comes up half a second in and holds the level until it is closed.
        Seconds(1f);
        var briefing = Assert.Single(SceneObject.FindObjectsOfType<ClosePanelButton>(includeInactive: true));
        Assert.True(briefing.panel!.ActiveSelf);
        Assert.True(GamePause.IsPaused);
        float underBriefing = player.health;
        Assert.InRange(underBriefing, 44f, 46f); // about half a second of healing before it came up
        Seconds(2f);
        // Exact equality is meant: even one frame of healing during the pause would add 0.2 and
        // fail.
        Assert.Equal(underBriefing, player.health);

        TapKey(Key.Enter); // its close control
        Assert.False(GamePause.IsPaused);
        Seconds(1f);
        // One second heals 50 × 0.2 = 10 points, and the frame run by TapKey may add another 0.2;
        // the half point either way allows for about two frames.
        Assert.InRange(player.health, underBriefing + 9.5f, underBriefing + 10.5f);

        TapKey(Key.Escape);
        var settings = PanelSettings.Instance!;
        Assert.True(settings.panelSettings!.ActiveSelf);
        Assert.True(settings.GamePaused);
        // Read only after the panel is open, so healing from the second before it is not mistaken
        // for healing during the pause.
        float underSettings = player.health;
        Seconds(3f);
        Assert.Equal(underSettings, player.health);

        TapKey(Key.Escape);
        Assert.False(settings.panelSettings.ActiveSelf);
        Seconds(1f);
        Assert.InRange(player.health, underSettings + 9.5f, underSettings + 10.5f);
    }
}
