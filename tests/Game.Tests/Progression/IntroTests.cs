/*
 * Runs the Intro loader from start to hand-over with a short video file written for each test.
 * EnterLoader sets the two static strings, loads the loader scene and runs its first frame; the
 * tests then move the fixed clock on and feed in touches. The loader plays the video while the
 * target loads in the background, and lets the target take over when the video has ended, been
 * skipped or failed to open. The end of the video phase is seen from outside by the player being
 * gone and the loading panel being active.
 */
using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Video;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Game.Tests.Progression;

/// <summary>
/// The loader scene with a real video player on a fixed clock: a one-second video (10 pictures at
/// 10 per second) in a throwaway streaming-assets folder, and a target scene that records when it
/// took over.
/// </summary>
public sealed class IntroTests : IDisposable
{
    /// <summary>
    /// Serves both as the file name and as the Prefs key of the seen flag.
    /// </summary>
    const string Video = "Level intro.mkv";
    const string Target = "TargetLevel";

    /// <summary>
    /// A fresh folder for each test, so a seen flag stored by one test cannot make the video
    /// skippable in another.
    /// </summary>
    readonly string _root = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"));
    readonly HeadlessHost _host;
    Intro? _intro;
    SceneObject? _panel, _bar1, _bar2;

    public IntroTests()
    {
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(_root, "data"),
            StreamingAssetsDir = Path.Combine(_root, "streaming"),
            FixedFrameSeconds = 1.0 / 60.0,
            LogToFile = false,
        });
        // Written before a test can enter the loader, since the video is opened in the loader's
        // first frames.
        TestVideos.Write(Path.Combine(_root, "streaming"), Video, frames: 10);
        SceneManager.Register("Intro", BuildLoader);
        SceneManager.Register(Target, () => new SceneObject("Level root"));
        SceneManager.Register("Main", () => new SceneObject("Menu root"));
    }

    public void Dispose()
    {
        // The host goes first, so that files it holds open are closed before the folder is
        // deleted. A folder that still cannot be removed is left behind and does not fail the
        // test.
        _host.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    void BuildLoader()
    {
        var cam = new SceneObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        _panel = new SceneObject("Loading panel");
        _bar1 = new SceneObject("Bar 1", _panel.Transform);
        _bar2 = new SceneObject("Bar 2", _panel.Transform);
        var loader = new SceneObject("Loader");
        _intro = loader.AddComponent<Intro>();
        // The fields are filled inside the scene build, which is done before the loader's first
        // frame needs them.
        _intro.loadingBarPanel = _panel;
        _intro.loadingBar1 = _bar1;
        _intro.loadingBar2 = _bar2;
    }

    /// <summary>Hands over the strings as the level register does, loads the loader and runs its first frame.</summary>
    void EnterLoader(string? video, string target = Target)
    {
        // Static strings outlive the change of scene, which is how the loader gets them. They must
        // be set before its first frame.
        Intro.VideoName = video;
        Intro.TargetSceneName = target;
        SceneManager.LoadScene("Intro");
        _host.Frame(); // the load takes effect at the end of this frame
        Assert.Equal("Intro", SceneManager.ActiveSceneName);
        _host.Frame(); // the loader's first frame: its start-up steps

    }

    /// <summary>
    /// Searched afresh at each use. Null means the player has been removed, which the tests take as
    /// the end of the video phase.
    /// </summary>
    VideoPlayer? Player => SceneObject.FindObjectOfType<VideoPlayer>();

    /// <summary>
    /// Press and release go into separate frames, so the loader sees each as an event of its own.
    /// </summary>
    void Tap()
    {
        _host.Input.AddTouch(0, TouchPhase.Began, new Vector2(640, 360));
        _host.Frame();
        _host.Input.AddTouch(0, TouchPhase.Ended, new Vector2(640, 360));
        _host.Frame();
    }

    /// <summary>
    /// The flag is stored when the video starts, not when it ends, yet this viewing still counts as
    /// the first. The tap comes after 0.4 s, when a seen video could already be skipped, so it is
    /// the first viewing that blocks it and not the guard time.
    /// </summary>
    [Fact]
    public void A_first_viewing_cannot_be_skipped_and_counts_as_seen_at_once()
    {
        EnterLoader(Video);
        Assert.Equal(1, Prefs.GetInt(Video, 0));
        Assert.NotNull(Player);
        Assert.True(Player!.IsPlaying);

        _host.Seconds(0.4);
        Tap();
        Assert.NotNull(Player);
        Assert.False(_panel!.ActiveSelf);
        Assert.Equal("Intro", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The guard time ends somewhere between the two rows. A skip happens on the press, without
    /// waiting for the release, and within that frame the player goes and the panel appears.
    /// </summary>
    [Theory]
    [InlineData(0.10, false)]
    [InlineData(0.35, true)]
    public void A_seen_video_is_skipped_by_a_tap_only_after_the_guard_time(double tapAt, bool skips)
    {
        Prefs.SetInt(Video, 1);
        EnterLoader(Video);
        _host.Seconds(tapAt);
        _host.Input.AddTouch(0, TouchPhase.Began, new Vector2(640, 360));
        _host.Frame();
        Assert.Equal(skips, Player == null);
        Assert.Equal(skips, _panel!.ActiveSelf);
        if (!skips) return;
        _host.Frames(3);
        Assert.Equal(Target, SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// At 0.8 s the target has had time to load but must not show yet. About 0.2 s of video is
    /// left, which is 12 frames of 1/60 s, and the range of 6 to 20 leaves room around that. The
    /// cap of 120 frames keeps a hang from running forever.
    /// </summary>
    [Fact]
    public void The_target_scene_waits_for_the_end_of_the_video_then_takes_over()
    {
        EnterLoader(Video);
        // The background load needs a few frames; the video runs a full second.
        _host.Seconds(0.8);
        Assert.Equal("Intro", SceneManager.ActiveSceneName);
        Assert.False(_panel!.ActiveSelf);

        int frames = 0;
        while (SceneManager.ActiveSceneName == "Intro" && frames++ < 120) _host.Frame();
        Assert.Equal(Target, SceneManager.ActiveSceneName);
        // A time near zero shows that the target's own clock starts when it takes over, not when
        // its background load finished.
        Assert.InRange(Time.TimeSinceLevelLoad, 0f, 0.05f);
        Assert.InRange(frames, 6, 20); // about 0.2 s of video left plus the activation frame
    }

    /// <summary>
    /// With no video phase nothing touches the sleep timeout, so 45 holds both in the loader and in
    /// the target scene.
    /// </summary>
    [Fact]
    public void With_no_video_the_loading_panel_shows_at_once_and_the_level_loads()
    {
        using var log = Log.Capture();
        Screen.SleepTimeout = 45;
        EnterLoader("");
        Assert.True(log.Contains("VideoName is null"));
        Assert.True(log.Contains("Video playback completed."));
        Assert.True(_panel!.ActiveSelf);
        Assert.Null(Player);
        Assert.Equal(45, Screen.SleepTimeout);
        _host.Frames(6);
        Assert.Equal(Target, SceneManager.ActiveSceneName);
        Assert.Equal(45, Screen.SleepTimeout);
    }

    /// <summary>
    /// Both ways out of the video, running to its end and being skipped, must give back the 30 that
    /// was set before. The skip row needs the seen flag stored first, or the tap would be ignored.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_screen_stays_awake_during_the_video_and_gets_its_timeout_back(bool skip)
    {
        if (skip) Prefs.SetInt(Video, 1);
        Screen.SleepTimeout = 30;
        EnterLoader(Video);
        Assert.Equal(SleepTimeout.NeverSleep, Screen.SleepTimeout);
        if (skip)
        {
            _host.Seconds(0.3);
            Tap();
        }
        else
        {
            _host.Seconds(1.2);
        }
        Assert.Null(Player);
        Assert.Equal(30, Screen.SleepTimeout);
    }

    /// <summary>
    /// The first pass plays to the end and stores the flag under the video's name. The second has
    /// another target but finds the same flag, so a tap after 0.3 s already skips it.
    /// </summary>
    [Fact]
    public void Levels_sharing_a_video_share_its_seen_flag()
    {
        EnterLoader(Video, target: Target);
        _host.Seconds(1.5);
        Assert.Equal(Target, SceneManager.ActiveSceneName);

        EnterLoader(Video, target: "Main");
        _host.Seconds(0.3);
        Tap();
        Assert.Null(Player);
        _host.Frames(4);
        Assert.Equal("Main", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// A video that cannot be opened must not hold up the game: the file is named in the log, the
    /// panel appears and the target still loads.
    /// </summary>
    [Fact]
    public void A_missing_video_file_ends_the_video_phase_at_once()
    {
        using var log = Log.Capture();
        EnterLoader("no such video.mkv");
        _host.Frame();
        Assert.True(log.Contains("no such video.mkv"));
        Assert.True(_panel!.ActiveSelf);
        _host.Frames(6);
        Assert.Equal(Target, SceneManager.ActiveSceneName);
    }

    [Fact]
    public void A_target_scene_outside_the_build_falls_back_to_the_menu()
    {
        using var log = Log.Capture();
        EnterLoader("", target: "SciFiScene");
        _host.Frames(6);
        Assert.True(log.Contains("\"SciFiScene\""));
        Assert.Equal("Main", SceneManager.ActiveSceneName);
    }

    /// <summary>
    /// The panel is inactive while the video plays, so the turning must be driven from the loader's
    /// own object. The two bars turn by the same angle in opposite directions.
    /// </summary>
    [Fact]
    public void The_indicator_turns_both_ways_at_fifteen_degrees_a_second_even_while_hidden()
    {
        EnterLoader(Video);
        var start1 = _bar1!.Transform.LocalRotation;
        var start2 = _bar2!.Transform.LocalRotation;
        _host.Frames(30); // half a second: 7.5 degrees
        Assert.False(_panel!.ActiveSelf);
        Assert.Equal(7.5f, AngleAboutZ(start1, _bar1.Transform.LocalRotation), 1);
        Assert.Equal(-7.5f, AngleAboutZ(start2, _bar2.Transform.LocalRotation), 1);
    }

    [Fact]
    public void The_indicator_turn_is_applied_after_the_current_local_rotation()
    {
        EnterLoader(Video);
        var tilted = Mathf.Euler(0, 90, 0);
        _bar1!.Transform.LocalRotation = tilted;
        _host.Frames(60);
        // About its own z axis: the bar's forward (its z axis) stays where the tilt put it.
        var forward = Vector3.Transform(Vector3.UnitZ, _bar1.Transform.LocalRotation);
        Assert.True(Vector3.Distance(Vector3.Transform(Vector3.UnitZ, tilted), forward) < 1e-3f, $"forward moved to {forward}");
        // Sixty frames turn the bar by 15 degrees, and the cosine of 15 degrees is about 0.966,
        // which is below the limit of 0.99.
        var up = Vector3.Transform(Vector3.UnitY, _bar1.Transform.LocalRotation);
        Assert.True(up.Y < 0.99f, "the bar did not turn about its own axis");
    }

    /// <summary>
    /// The product gives the turn as seen from the starting rotation. The angle is then read from
    /// where that turn takes the x axis: for 7.5 degrees it lands near (0.991, 0.131). This holds
    /// for turns about z and gives values from -180 to 180.
    /// </summary>
    static float AngleAboutZ(Quaternion from, Quaternion to)
    {
        var delta = Quaternion.Inverse(from) * to;
        var right = Vector3.Transform(Vector3.UnitX, delta);
        return MathF.Atan2(right.Y, right.X) * Mathf.Rad2Deg;
    }
}
