/*
 * Plays the in-level interface inside a loaded level scene and checks what it leaves behind. The
 * constructor registers the scenes and waits for analytics. A test then calls Enter, which makes
 * the scene manager run BuildLevel, and that fills _ui, _player and _body. From there the test
 * shows a win or a loss, presses buttons and moves time on with the host's frames, since nothing
 * pending runs in between. Results are read from Prefs, the register's active level, the strings
 * handed to Intro, the active scene and the recorded analytics events. A reload replaces the three
 * fields, so a test that needs the older interface must keep its own reference.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Tests.Services;
using L = Nestbreaker.Game.Progression.LevelInfo.Level;

namespace Nestbreaker.Game.Tests.Progression;

/// <summary>
/// The in-level interface in a level scene of a small build list ("Intro", "Main" and three levels
/// whose scene names differ from the level names), on a fixed clock with 50 frames a second.
/// </summary>
public sealed class GameUIManagerTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly LevelsRegister _register;
    /// <summary>
    /// The dependency check is already answered, so the controller can finish its start-up in the
    /// constructor. The tests read the reported names back from Events.
    /// </summary>
    readonly FakeAnalyticsService _analytics = FakeAnalyticsService.Completed(DependencyStatus.Available);
    /// <summary>
    /// One silent clip serves all the sounds: 22050 samples at 44100 a second last half a second. A
    /// sound seen playing therefore started less than half a second earlier, which the test of the
    /// delayed voice relies on.
    /// </summary>
    readonly SoundClip _clip = new(new float[22050], 44100, 1, "clip");
    /// <summary>
    /// Null until a level scene is built, and from then on the object of the latest build.
    /// </summary>
    GameUIManager? _ui;
    PlayerController? _player;
    SceneObject? _body;
    /// <summary>
    /// Counts level builds across a test, so a restart that loads twice gives 3 here instead of 2.
    /// </summary>
    int _builds;

    public GameUIManagerTests()
    {
        _host = HeadlessHost.ForTests(frameSeconds: 0.02);
        // Catalogue order matters: a win at the Station has PlanetDunesa to unlock, and DomeCity
        // is the last level, after which the menu follows. The Station is open without a stored
        // key because it is a default.
        _register = new LevelsRegister
        {
            levels = [Level(L.Station), Level(L.PlanetDunesa), Level(L.DomeCity)],
            defaultLevels = [nameof(L.Station)],
        };
        // The loader scene holds a bare object and no Intro component. Nothing moves on from it,
        // so a test can stop there and read the strings handed over.
        SceneManager.Register("Intro", () => new SceneObject("Loader"));
        SceneManager.Register("Main", () => new SceneObject("Menu"));
        foreach (var level in _register.levels) SceneManager.Register(level.sceneName, BuildLevel);
        // Built like a level but absent from the register, for the case where the scene name
        // matches no entry.
        SceneManager.Register("Sandbox", BuildLevel);

        var services = new SceneObject("Services");
        var analytics = services.AddComponent<AnalyticsController>();
        analytics.analyticsService = _analytics;
        // Enter loads a new scene, which would otherwise destroy the analytics controller and lose
        // the reports the tests look for.
        SceneObject.DontDestroyOnLoad(services);
        // The controller needs some frames to start. Waiting here keeps a test's first report from
        // coming before it is ready.
        Frames.Until(_host, () => analytics.analyticsInitialized);
    }

    public void Dispose()
    {
        _host.Dispose();
    }

    /// <summary>
    /// For L.Station the level name is "Station" and the scene name "map-Station". Unlock keys use
    /// the first and analytics events the second, so a mix-up of the two fails a test.
    /// </summary>
    static LevelInfo Level(L level) => new() { levelName = level.ToString(), sceneName = "map-" + level, videoName = level + ".mkv" };

    SoundSource Sound(string name, Transform parent)
    {
        var s = new SceneObject(name, parent).AddComponent<SoundSource>();
        // With automatic play off, IsPlaying turns true only when the code under test starts the
        // sound.
        s.PlayOnAwake = false;
        s.Clip = _clip;
        return s;
    }

    /// <summary>A level: floor, the player's body on it, the player's state, and the interface with both panels.</summary>
    void BuildLevel()
    {
        _builds++;
        var floor = new SceneObject("Floor") { Tag = Tags.Terrain };
        // The box is 1 thick and centred at -0.5, so the walking surface lies at y = 0.
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);

        _body = new SceneObject("Body") { Tag = Tags.Player };
        _body.Transform.Position = new Vector3(20f, 1f, 30f); // far from the world origin
        var rb = _body.AddComponent<RigidBody>();
        rb.Mass = 10f;
        // Keeps the body upright during play. ShowMissionFailed has to lift this before the body
        // can tip over.
        rb.FreezeRotation = true;
        var capsule = _body.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        // Half the height is 0.9 and the body starts at y = 1, so its lower end hangs about 0.1
        // above the floor. Tests that look at the fall first give it a second to settle.
        capsule.Height = 1.8f;
        _body.AddComponent<RigidbodyFirstPersonController>();

        var player = new SceneObject("Player");
        _player = player.AddComponent<PlayerController>();
        _player.missionLostSound = Sound("Lost", player.Transform);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var ui = new SceneObject("GameUI", canvas.Transform);
        // The object stays inactive while its fields are filled and is switched on as the last
        // step, so the manager does not start with its panels, buttons, text or register still
        // null.
        ui.SetActive(false);
        _ui = ui.AddComponent<GameUIManager>();
        _ui.panelMissionComplete = new SceneObject("Complete", ui.Transform);
        // Both panels start hidden, so an active panel in a test proves that the win or the loss
        // showed it.
        _ui.panelMissionComplete.SetActive(false);
        _ui.buttonMissionCompleteContinue = Button("Continue", _ui.panelMissionComplete.Transform);
        _ui.panelMissionFailed = new SceneObject("Failed", ui.Transform);
        _ui.panelMissionFailed.SetActive(false);
        _ui.buttonMissionFailedRestart = Button("Restart", _ui.panelMissionFailed.Transform);
        _ui.buttonMissionFailedMainMenu = Button("Menu", _ui.panelMissionFailed.Transform);
        var line = new SceneObject("Info", ui.Transform);
        line.AddComponent<RectTransform>();
        _ui.interactionInfoText = line.AddComponent<Text>();
        _ui.soundMissionComplete = Sound("Won", ui.Transform);
        _ui.soundMissionFailed = Sound("Voice", ui.Transform);
        // The same instance the tests hold, so a change of ActiveLevel made by the interface can
        // be compared by reference.
        _ui.levelsRegister = _register;
        ui.SetActive(true);
    }

    static Button Button(string name, Transform parent)
    {
        var o = new SceneObject(name, parent);
        o.AddComponent<RectTransform>();
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    /// <summary>
    /// A load takes effect at the end of the frame, so the first frame swaps the scene and the
    /// second is the new scene's own first frame. Without the second one, a test would look at the
    /// interface before it had run at all. The name check stops a test early if the scene did not
    /// load.
    /// </summary>
    void Enter(string scene)
    {
        SceneManager.LoadScene(scene);
        _host.Frame();
        Assert.Equal(scene, SceneManager.ActiveSceneName);
        _host.Frame();
    }

    bool LineShown => _ui!.interactionInfoText!.SceneObject.ActiveSelf;

    /// <summary>
    /// The first message would hide at 2 s. The second comes at 1 s and moves the hide to 3 s, so
    /// the line is still shown at 2.5 s and gone at 3.1 s.
    /// </summary>
    [Fact]
    public void The_message_line_starts_hidden_and_a_later_timed_message_replaces_the_pending_hide()
    {
        Enter("map-Station");
        Assert.False(LineShown);
        _ui!.ShowInteractionInfoText("Key Collected", 2f);
        Assert.True(LineShown);
        _host.Seconds(1.0);
        _ui.ShowInteractionInfoText("Ammo Pack Collected", 2f);
        _host.Seconds(1.5); // the first message's hide would have come at 2 s
        Assert.True(LineShown);
        Assert.Equal("Ammo Pack Collected", _ui.interactionInfoText!.TextValue);
        _host.Seconds(0.6);
        Assert.False(LineShown);
    }

    /// <summary>
    /// A time of 0 changes the text but neither sets a new hide nor cancels the old one: the hide
    /// set for 2 s has not come at 1.9 s and has at 2.1 s. Once that hide has run, an untimed
    /// message stays, here for 5 s.
    /// </summary>
    [Fact]
    public void A_message_without_a_time_keeps_the_older_pending_hide()
    {
        Enter("map-Station");
        _ui!.ShowInteractionInfoText("Key Collected", 2f);
        _host.Seconds(1.0);
        _ui.ShowInteractionInfoText("Find the elevator", 0f);
        Assert.Equal("Find the elevator", _ui.interactionInfoText!.TextValue);
        _host.Seconds(0.9);
        Assert.True(LineShown);
        _host.Seconds(0.2);
        Assert.False(LineShown);

        _ui.ShowInteractionInfoText("Stays", 0f);
        _host.Seconds(5.0);
        Assert.True(LineShown);
    }

    /// <summary>
    /// With nothing stored the balance counts as 500, so the first win gives 1000. A stored 0 is a
    /// real balance and gives 500, which shows that zero is not taken for a missing key.
    /// </summary>
    [Theory]
    [InlineData(null, 1000)]
    [InlineData(1200, 1700)]
    [InlineData(0, 500)]
    public void Winning_pays_500_coins_on_top_of_the_balance(int? stored, int expected)
    {
        if (stored is int s) Prefs.SetInt("CrystalCoins", s);
        Enter("map-Station");
        _ui!.ShowMissionComplete();
        // The default of -1 cannot be mistaken for a balance, so a key that was never written
        // fails the check.
        Assert.Equal(expected, Prefs.GetInt("CrystalCoins", -1));
        _ui.ShowMissionComplete(); // no guard here: every call pays
        Assert.Equal(expected + 500, Prefs.GetInt("CrystalCoins", -1));
    }

    /// <summary>
    /// The test never sets the active level: entering the scene does it by matching "map-Station"
    /// in the register. The unlock depends on that match, because it looks at which level was won.
    /// DomeCity stays at 0, so one win opens one level.
    /// </summary>
    [Fact]
    public void Winning_shows_the_panel_plays_its_sound_reports_and_unlocks_the_next_level()
    {
        Enter("map-Station");
        Assert.Same(_register.levels[0], _register.ActiveLevel); // recovered from the scene name
        _ui!.ShowMissionComplete();
        Assert.True(_ui.panelMissionComplete!.ActiveSelf);
        Assert.True(_ui.soundMissionComplete!.IsPlaying);
        Assert.Contains("Won_map-Station", _analytics.Events);
        Assert.Equal(1, Prefs.GetInt("PlanetDunesa", 0));
        Assert.Equal(0, Prefs.GetInt("DomeCity", 0));
    }

    /// <summary>
    /// The first press moves the active level from Station to PlanetDunesa. If the second press
    /// also counted, it would move on to DomeCity, and the active level and both strings for the
    /// loader would show it.
    /// </summary>
    [Fact]
    public void Continue_unlocks_nothing_more_and_enters_the_next_level_through_the_loader_once()
    {
        Enter("map-Station");
        _ui!.ShowMissionComplete();
        _ui.buttonMissionCompleteContinue!.Press();
        _ui.buttonMissionCompleteContinue.Press(); // a double press must not skip a level
        Assert.Same(_register.levels[1], _register.ActiveLevel);
        Assert.Equal("map-PlanetDunesa", Intro.TargetSceneName);
        Assert.Equal("PlanetDunesa.mkv", Intro.VideoName);
        // The loader is loaded in the background, which takes a few frames to finish.
        _host.Frames(6);
        Assert.Equal("Intro", SceneManager.ActiveSceneName);
        Assert.Contains("LoadLevel_map-PlanetDunesa", _analytics.Events);
    }

    /// <summary>
    /// With no entry after DomeCity, the active level is cleared and the menu is loaded instead of
    /// the loader.
    /// </summary>
    [Fact]
    public void Continue_after_the_last_level_goes_to_the_menu()
    {
        Enter("map-DomeCity");
        Assert.Same(_register.levels[2], _register.ActiveLevel);
        _ui!.OnMissionCompleteButtonPressed();
        Assert.Null(_register.ActiveLevel);
        _host.Frames(6);
        Assert.Equal("Main", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// Recovery from the scene name fills in a missing active level and leaves a set one alone.
    /// Sandbox matches nothing, so the level stays null, and DomeCity, once set, survives entering
    /// the Station's scene.
    /// </summary>
    [Fact]
    public void A_scene_outside_the_catalogue_leaves_the_active_level_absent_and_a_set_one_alone()
    {
        Enter("Sandbox");
        Assert.Null(_register.ActiveLevel);
        _register.ActiveLevel = _register.levels[2];
        Enter("map-Station");
        Assert.Same(_register.levels[2], _register.ActiveLevel);
    }

    /// <summary>
    /// The voice is still silent at 0.96 s and playing at 1.02 s, which places its start at one
    /// second, give or take a few frames of 0.02 s.
    /// </summary>
    [Fact]
    public void Losing_shows_the_panel_plays_the_lost_sound_then_the_voice_a_second_later()
    {
        Enter("map-Station");
        _ui!.ShowMissionFailed(new Vector3(0f, 0f, 1f));
        Assert.True(_ui.panelMissionFailed!.ActiveSelf);
        Assert.True(_player!.missionLostSound!.IsPlaying);
        Assert.Contains("Lost_map-Station", _analytics.Events);
        Assert.False(_ui.soundMissionFailed!.IsPlaying);
        _host.Seconds(0.96);
        Assert.False(_ui.soundMissionFailed.IsPlaying);
        _host.Seconds(0.06);
        Assert.True(_ui.soundMissionFailed.IsPlaying);
    }

    /// <summary>
    /// The vector points from the source of the blow to the player, so the body should fall along
    /// it. After the fall the body's up axis lies roughly in that direction: Y below 0.5 means a
    /// tilt of more than 60 degrees, and a positive Z means forward.
    /// </summary>
    [Fact]
    public void Losing_hands_the_body_to_physics_and_it_tips_over_away_from_the_source()
    {
        Enter("map-Station");
        _host.Seconds(1.0); // the body settles on the floor
        var controller = RigidbodyFirstPersonController.Instance!;
        var rb = _body!.GetComponent<RigidBody>()!;
        Assert.True(Vector3.Dot(_body.Transform.Up, Vector3.UnitY) > 0.999f);

        // The fatal blow comes from an alien behind the player (on -Z), so the body falls forward (+Z).
        _ui!.ShowMissionFailed(new Vector3(0f, 0f, 0.8f));
        Assert.False(controller.Enabled);
        Assert.False(rb.FreezeRotation);
        _host.Seconds(4.0);
        var up = _body.Transform.Up;
        Assert.True(up.Y < 0.5f, $"the body still stands: up {up}");
        Assert.True(up.Z > 0.3f, $"the body fell the wrong way: up {up}");
    }

    /// <summary>
    /// The reload is a plain load and is done within one frame, without a stop at the loader. The
    /// build count of 2 is the first entry plus the restart.
    /// </summary>
    [Fact]
    public void Restart_reloads_the_same_scene_by_its_build_index_without_the_menu()
    {
        Enter("map-PlanetDunesa");
        int index = SceneManager.ActiveSceneIndex;
        // BuildLevel overwrites _ui during the reload, so the old manager is kept here to check
        // that it is gone.
        var before = _ui;
        before!.ShowMissionFailed(Vector3.UnitX);
        before.buttonMissionFailedRestart!.Press();
        _host.Frame();
        Assert.Equal(index, SceneManager.ActiveSceneIndex);
        Assert.Equal(2, _builds);
        Assert.NotSame(before, GameUIManager.Instance);
        Assert.False(before.IsAlive());
        Assert.Contains("RestartMissionFailed_map-PlanetDunesa", _analytics.Events);

        // The voice of the lost level was dropped with it.
        _host.Seconds(1.5);
        // _ui is now the new level's manager. The wait of 1.5 s goes past the moment when the lost
        // level's voice was due.
        Assert.False(_ui!.soundMissionFailed!.IsPlaying);
    }

    /// <summary>
    /// The report is made at the press, before the load has finished. The level stays active for
    /// the next frame and the menu has taken over five frames later.
    /// </summary>
    [Fact]
    public void The_menu_button_reports_and_loads_the_menu_in_the_background()
    {
        Enter("map-Station");
        _ui!.ShowMissionFailed(Vector3.UnitX);
        _ui.buttonMissionFailedMainMenu!.Press();
        Assert.Contains("BackToMenuMissionFailed_map-Station", _analytics.Events);
        _host.Frame();
        Assert.Equal("map-Station", SceneManager.ActiveSceneName); // still loading
        _host.Frames(5);
        Assert.Equal("Main", SceneManager.ActiveSceneName);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_a_lost_level_by_restart_or_menu_shows_the_loaded_interstitial(bool restart)
    {
        // The advert has to be filled and held by the manager before the level is lost. Without
        // the wait, the button would find nothing loaded to show.
        var service = new ScriptedAdvertService();
        var ads = service.StartManager(_host);
        var advert = service.Fill(Nestbreaker.Game.Services.Adverts.AdFormat.Interstitial);
        Frames.Until(_host, () => ads.interstitialAd == advert);

        Enter("map-Station");
        _ui!.ShowMissionFailed(Vector3.UnitX);
        (restart ? _ui.buttonMissionFailedRestart : _ui.buttonMissionFailedMainMenu)!.Press();
        // Shown during the press itself, not after the scene change. The same count at the end
        // proves that the change of scene does not show it again.
        Assert.Equal(1, advert.Shows);
        _host.Frames(6);
        Assert.Equal(restart ? "map-Station" : "Main", SceneManager.ActiveSceneName);
        Assert.True(ads.IsAlive()); // the manager outlives the level
        Assert.Equal(1, advert.Shows);
    }

    /// <summary>
    /// FallCentre drops the height of the direction and takes one unit towards the source. For (-3,
    /// 5, 4) the flat part has length 5, so the centre lies at (20.6, 1.9, 29.2). The last two rows
    /// have no flat direction at all, and the centre must still be one unit away instead of
    /// becoming NaN from a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-3f, 5f, 4f)]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void The_push_comes_from_one_unit_towards_the_source_at_the_top_of_the_body(float x, float y, float z)
    {
        var body = new Vector3(20f, 1f, 30f);
        var centre = GameUIManager.FallCentre(body, 1.9f, new Vector3(x, y, z));
        Assert.Equal(1f, Vector3.Distance(new Vector3(body.X, 0f, body.Z), new Vector3(centre.X, 0f, centre.Z)), 4);
        Assert.Equal(1.9f, centre.Y);
        var across = new Vector3(x, 0f, z);
        // With no flat direction there is no side to check, so those rows test just the distance
        // and the height.
        if (across.LengthSquared() > 0f) Assert.True(Vector3.Dot(body - centre, across) > 0f);
    }

    /// <summary>
    /// The values give the direction from the source to the player. The upward 0.3 added in the
    /// call must not change which way the body falls.
    /// </summary>
    [Theory]
    [InlineData(0f, -0.8f)] // the alien in front (+Z): the body falls back (-Z)
    [InlineData(0.8f, 0f)]
    [InlineData(-0.8f, 0f)]
    [InlineData(-0.6f, -0.6f)]
    public void The_body_falls_away_from_the_source_of_the_fatal_blow_from_any_side(float x, float z)
    {
        Enter("map-Station");
        _host.Seconds(1.0);
        _ui!.ShowMissionFailed(new Vector3(x, 0.3f, z));
        _host.Seconds(4.0);
        var up = _body!.Transform.Up;
        var away = Vector3.Normalize(new Vector3(x, 0f, z));
        Assert.True(up.Y < 0.5f, $"the body still stands: up {up}");
        Assert.True(Vector3.Dot(up, away) > 0.3f, $"the body fell the wrong way: up {up}, away {away}");
    }

    /// <summary>
    /// Checks the exact point, not just the side. For (-4, 1, -3) the flat direction is (-0.8,
    /// -0.6), the source lies the opposite way, and the centre is (-11.2, 1.9, -39.4).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-4f, 1f, -3f)]
    [InlineData(0.5f, -2f, -0.5f)]
    public void The_push_comes_from_the_side_of_the_source_behind_the_player_too(float x, float y, float z)
    {
        var body = new Vector3(-12f, 1f, -40f);
        var centre = GameUIManager.FallCentre(body, 1.9f, new Vector3(x, y, z));
        var towardsSource = -Vector3.Normalize(new Vector3(x, 0f, z));
        var expected = new Vector3(body.X + towardsSource.X, 1.9f, body.Z + towardsSource.Z);
        Assert.True(Vector3.Distance(expected, centre) < 1e-4f, $"centre {centre}, expected {expected}");
    }

    /// <summary>
    /// The first press marks the level as being left, and later presses of either button are
    /// ignored. A second reload would raise the build count to 3, and a second report would break
    /// the Single check.
    /// </summary>
    [Fact]
    public void Restart_pressed_twice_reloads_and_reports_once()
    {
        Enter("map-PlanetDunesa");
        _ui!.ShowMissionFailed(Vector3.UnitX);
        var first = _ui;
        first.buttonMissionFailedRestart!.Press();
        first.buttonMissionFailedRestart.Press();
        first.buttonMissionFailedMainMenu!.Press(); // already leaving: the menu button does nothing either
        _host.Frames(6);
        Assert.Equal("map-PlanetDunesa", SceneManager.ActiveSceneName);
        Assert.Equal(2, _builds);
        Assert.Single(_analytics.Events, e => e == "RestartMissionFailed_map-PlanetDunesa");
        Assert.DoesNotContain("BackToMenuMissionFailed_map-PlanetDunesa", _analytics.Events);
    }

    /// <summary>
    /// The menu loads in the background, so the lost level and its buttons are still there after
    /// the first press. The restart press must not start a rival load: the build count stays at 1
    /// and the menu is what comes up.
    /// </summary>
    [Fact]
    public void The_menu_button_pressed_twice_reports_once_and_a_later_restart_press_does_nothing()
    {
        Enter("map-Station");
        _ui!.ShowMissionFailed(Vector3.UnitX);
        _ui.buttonMissionFailedMainMenu!.Press();
        _ui.buttonMissionFailedMainMenu.Press();
        _ui.buttonMissionFailedRestart!.Press();
        Assert.Single(_analytics.Events, e => e == "BackToMenuMissionFailed_map-Station");
        Assert.DoesNotContain("RestartMissionFailed_map-Station", _analytics.Events);
        _host.Frames(6);
        Assert.Equal("Main", SceneManager.ActiveSceneName);
        Assert.Equal(1, _builds);
    }
}
