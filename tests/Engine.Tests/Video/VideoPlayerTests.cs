using Nestbreaker.Engine.Video;

namespace Nestbreaker.Engine.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>A player on a fresh object with the given file, not yet playing.</summary>
    private static (VideoPlayer Player, List<int> Ends) MakePlayer(string url, bool playOnAwake = false)
    {
        // PlayOnAwake and Url are set only after AddComponent has returned, so the helper depends
        // on the automatic start waiting for a later frame. The returned list is the one the
        // handler fills, so it grows as the test steps the host; each entry is the engine frame in
        // which the end was reported.
        var o = new SceneObject("Main Camera");
        var player = o.AddComponent<VideoPlayer>();
        player.PlayOnAwake = playOnAwake;
        player.Url = url;
        var ends = new List<int>();
        player.EndReached += _ => ends.Add(Time.FrameCount);
        return (player, ends);
    }

    private static (byte R, byte G, byte B) CentreColour(VideoFrame frame)
    {
        // Four bytes a pixel, rows from the start of the buffer: for 64 by 36 the centre is (18 *
        // 64 + 32) * 4 = 4736.
        int i = (frame.Height / 2 * frame.Width + frame.Width / 2) * 4;
        return (frame.Pixels[i], frame.Pixels[i + 1], frame.Pixels[i + 2]);
    }

    /// <summary>
    /// JPEG coding shifts colours a little, so each channel may be off by 8; the palette colours
    /// lie far enough apart that no two can be confused.
    /// </summary>
    private static bool Near((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        Math.Abs(a.R - b.R) <= 8 && Math.Abs(a.G - b.G) <= 8 && Math.Abs(a.B - b.B) <= 8;

    /// <summary>Plays a one-second file on the fixed 1/60 s clock; returns the frame numbers of the end and the pictures shown.</summary>
    private static (List<int> Ends, List<long> Shown) PlayOneSecond(string path)
    {
        using var host = HeadlessHost.ForTests();
        var (player, ends) = MakePlayer(path);
        var shown = new List<long>();
        player.Play();
        // The file lasts 60 steps; the 30 beyond that show what happens after the end, including a
        // second end event if there were one.
        for (int i = 0; i < 90; i++)
        {
            host.Frame();
            shown.Add(player.Frame);
            if (player.CurrentFrame is { } f)
                Assert.True(Near(CentreColour(f), VideoFixtures.ColourOf((int)f.Index)), $"picture {f.Index} shows the wrong colour");
        }
        return (ends, shown);
    }

    [Fact]
    public void Playback_follows_the_engine_clock_and_ends_once_on_the_same_frame_every_run()
    {
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 30, fps: 30));
        var first = PlayOneSecond(path);
        var second = PlayOneSecond(path);

        // Played from frame 0 at 60 frames a second: the clock reaches 1 s on frame 60.
        Assert.Equal(new[] { 60 }, first.Ends);
        // Two runs on separate hosts must agree step by step, so decoder thread timing may not
        // influence which picture is shown.
        Assert.Equal(first.Ends, second.Ends);
        Assert.Equal(first.Shown, second.Shown);
        // Two steps share each picture: steps 0 and 1 show picture 0, steps 58 and 59 show picture
        // 29.
        for (int k = 0; k < 60; k++) Assert.Equal(k / 2, first.Shown[k]);
        // After the end the last picture stays on show.
        Assert.All(first.Shown.Skip(60), f => Assert.Equal(29, f));
    }

    /// <summary>An engine system that notes the textures whose makers gave them up.</summary>
    private sealed class ReleaseRecorder : EngineSystem
    {
        /// <summary>
        /// Keeps the references themselves, so a test can check that the very same texture object
        /// was given up, and how often.
        /// </summary>
        public readonly List<Texture> Released = new();

        public override void TextureReleased(Texture texture) => Released.Add(texture);
    }

    [Fact]
    public void A_destroyed_player_gives_up_its_frames_texture_at_once_and_a_playing_one_keeps_it()
    {
        using var host = HeadlessHost.ForTests();
        var recorder = new ReleaseRecorder();
        host.AddSystem(recorder);
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 30, fps: 30));
        var (player, _) = MakePlayer(path);
        player.Play();
        host.Frames(10);
        var frames = player.Texture;
        Assert.NotNull(frames);
        // Checked before the destruction, so the single release found afterwards can only come
        // from destroying the player.
        Assert.Empty(recorder.Released);

        SceneObject.Destroy(player.SceneObject);
        host.Frame();
        Assert.Same(frames, Assert.Single(recorder.Released));
    }

    [Fact]
    public void Play_on_awake_starts_before_the_first_frame_with_settings_made_after_adding()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 10, fps: 30));
        var o = new SceneObject("screen");
        var player = o.AddComponent<VideoPlayer>();
        Assert.True(player.PlayOnAwake);
        player.Url = path; // set after adding: still used by the automatic start
        host.Frame();
        Assert.True(player.IsPlaying);
        Assert.Equal(0, player.Frame);

        // The list belongs to this second player alone. The first one's ten pictures run out
        // within these 30 frames, but its end is not recorded here.
        var (idle, ends) = MakePlayer(path, playOnAwake: false);
        host.Frames(30);
        Assert.False(idle.IsPlaying);
        Assert.Equal(-1, idle.Frame);
        Assert.Empty(ends);
    }

    [Fact]
    public void Start_frame_begins_the_picture_and_the_sound_there()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 30, fps: 30, sampleRate: 8000));
        var output = new RecordingSoundOutput();
        // The recorder is put in place before Play, so the sound stream of this video is opened on
        // it.
        host.GetSystem<VideoSystem>()!.SoundOutput = output;
        var (player, ends) = MakePlayer(path);
        player.StartFrame = 15;
        player.Play();
        host.Frame();
        Assert.Equal(15, player.Frame);
        // Picture 15 at 30 fps is due at 15 / 30 = 0.5 s, so the player's time counts from the
        // start of the file, not from the start picture.
        Assert.Equal(0.5, player.Time, 6);
        Assert.True(Near(CentreColour(player.CurrentFrame!), VideoFixtures.ColourOf(15)));
        host.Frames(60);
        // Half a second left from frame 15: the end comes 30 frames after the start.
        Assert.Equal(new[] { 30 }, ends);

        var samples = output.Streams.Single().Samples;
        // One second at 8000 Hz holds 8000 samples and the first half is skipped: 4000 remain, and
        // the first one heard must be number 4000. Comparing values, not just the count, catches a
        // start that is off by even one sample.
        Assert.Equal(4000, samples.Count);
        for (int i = 0; i < samples.Count; i++) Assert.Equal(VideoFixtures.SampleAt(4000 + i), samples[i]);
    }

    [Theory]
    [InlineData(8000, 1)]
    [InlineData(44100, 2)]
    public void Sound_reaches_the_output_in_step_with_the_clock(int sampleRate, int channels)
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 30, fps: 30, sampleRate: sampleRate, channels: channels));
        var output = new RecordingSoundOutput();
        host.GetSystem<VideoSystem>()!.SoundOutput = output;
        var (player, ends) = MakePlayer(path);
        player.Volume = 0.25f;
        player.Play();
        host.Frames(31); // half a second in
        var stream = output.Streams.Single();
        Assert.Equal((sampleRate, channels), (stream.SampleRate, stream.Channels));
        Assert.Equal(0.25f, stream.Volume);
        // Delivery may run slightly ahead of or behind the clock, so 5 percent of a second is
        // allowed either way: 3600 to 4400 samples for 8000 Hz mono. Multiplying by the channels
        // after the cast keeps the limits on whole sample frames.
        Assert.InRange(stream.Samples.Count, (long)(0.45 * sampleRate) * channels, (long)(0.55 * sampleRate) * channels);

        host.Frames(40);
        Assert.Single(ends);
        // By now 71 frames have run and the one-second file is over, so the count must be exact:
        // 8000 values in the mono case and 88200 in the stereo one.
        Assert.Equal(sampleRate * channels, stream.Samples.Count);
        for (int i = 0; i < stream.Samples.Count; i++) Assert.Equal(VideoFixtures.SampleAt(i), stream.Samples[i]);
        Assert.True(stream.Disposed);
    }

    public static TheoryData<string, string> Faults()
    {
        var data = new TheoryData<string, string>();
        // Reuses the damaged-file cases of the stream tests: the first column names the kind, the
        // second is text the error must contain. The two rows added below are no files at all, so
        // only the player can be asked about them.
        foreach (var row in VideoFaultTests.Faults) data.Add((string)row[0], (string)row[1]);
        data.Add("web", "only local video files are played");
        data.Add("unset", "no video source set");
        return data;
    }

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_video_that_cannot_be_played_logs_one_line_and_ends_in_the_same_frame(string kind, string expected)
    {
        using var host = HeadlessHost.ForTests();
        string url = kind switch
        {
            "web" => "https://example.invalid/intro.mkv",
            "unset" => "",
            _ => VideoFaultTests.MakeFault(kind),
        };
        using var log = Log.Capture();
        var (player, ends) = MakePlayer(url);
        int playFrame = Time.FrameCount;
        player.Play();
        // Starts at -1 so that a video that never shows a picture gives the tightest limit below:
        // an end at most one frame after Play. With picture 4 as the last one shown, picture 5 was
        // due 10 frames in, and the limit is 11.
        long lastShown = -1;
        for (int i = 0; i < 120 && ends.Count == 0; i++)
        {
            host.Frame();
            // The highest number is kept because the player's current one need not stay at its
            // peak once playback ends.
            lastShown = Math.Max(lastShown, player.Frame);
        }
        Assert.Single(ends);
        // A fault in the file ends playback within a frame of the moment the first picture that is
        // missing was due (the fixture runs at 30 pictures a second, the clock at 60 frames).
        Assert.InRange(ends[0] - playFrame, 0, 2 * (lastShown + 1) + 1);
        // These kinds fail before any picture is due, so the end must carry the same frame number
        // as the call to Play.
        if (kind is "missing" or "folder" or "empty" or "png" or "codec" or "web" or "unset")
            Assert.Equal(playFrame, ends[0]);
        Assert.False(player.IsPlaying);
        Assert.Contains(expected, player.Error);
        // Further frames would bring out a repeated end event or a second log line.
        host.Frames(10);
        Assert.Single(ends);
        var errors = log.Lines.Where(l => l.Contains("Video '")).ToList();
        Assert.Single(errors);
        Assert.Contains(expected, errors[0]);
        // The count is static, so a worker thread left behind is seen even though the test holds
        // no reference to its stream.
        Assert.Equal(0, VideoStream.LiveWorkers);
    }

    [Fact]
    public void Destroying_the_player_stops_the_decoder_in_that_frame_without_an_end_event()
    {
        using var host = HeadlessHost.ForTests();
        // Ten seconds of video against ten frames of play: the natural end is far off, so an end
        // event here could only come from the destruction.
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 300, fps: 30));
        var (player, ends) = MakePlayer(path);
        player.Play();
        host.Frames(5);
        // Shows that a decoder really was running; without this the zero below would prove
        // nothing.
        Assert.Equal(1, VideoStream.LiveWorkers);
        SceneObject.Destroy(player.SceneObject);
        host.Frame();
        Assert.Equal(0, VideoStream.LiveWorkers);
        Assert.False(player.IsAlive());
        host.Frames(5);
        Assert.Empty(ends);
    }

    [Fact]
    public void Disabling_stops_and_enabling_again_plays_from_the_start()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 60, fps: 30));
        var (player, ends) = MakePlayer(path, playOnAwake: true);
        host.Frames(20);
        // After 20 frames the clock stands at step 19, and integer division gives picture 9.
        Assert.Equal(19 / 2, player.Frame);
        player.SceneObject.SetActive(false);
        // Read without stepping the host: disabling must stop playback and the worker at once, not
        // in the next frame.
        Assert.False(player.IsPlaying);
        Assert.Equal(0, VideoStream.LiveWorkers);
        player.SceneObject.SetActive(true);
        // Enabling starts the video again because this player was made with playOnAwake; picture
        // 0, not 9, shows that the old position was dropped.
        host.Frame();
        Assert.Equal(0, player.Frame);
        Assert.Empty(ends);
    }

    [Fact]
    public void Pause_holds_the_picture_and_play_resumes_where_it_was()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 30, fps: 30));
        var (player, ends) = MakePlayer(path);
        player.Play();
        // The 21st frame is step 20, which shows picture 10.
        host.Frames(21);
        Assert.Equal(10, player.Frame);
        player.Pause();
        host.Frames(100);
        Assert.Equal(10, player.Frame);
        Assert.True(player.IsPaused);
        Assert.Empty(ends);
        player.Play();
        host.Frames(40);
        // The 60 frames of video plus the 100 spent paused: the pause moves the end by exactly its
        // own length.
        Assert.Equal(new[] { 160 }, ends);

        // Stop clears the picture and the time, unlike reaching the end, after which the last
        // picture stays.
        player.Stop();
        Assert.Equal(-1, player.Frame);
        Assert.Null(player.CurrentFrame);
        Assert.Equal(0, player.Time);
    }

    [Fact]
    public void A_looping_video_reports_each_round_and_plays_on()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 15, fps: 30));
        var (player, ends) = MakePlayer(path);
        player.IsLooping = true;
        player.Play();
        // At 31 frames a round the ends fall at steps 30, 61 and 92; the fourth would come at 123,
        // beyond the 100 frames run here.
        host.Frames(100);
        // Each round lasts 0.5 s (30 frames) plus the frame that starts the next round.
        Assert.Equal(3, ends.Count);
        Assert.True(player.IsPlaying);
        Assert.Equal(1, VideoStream.LiveWorkers);
    }

    [Fact]
    public void Game_time_videos_hold_while_the_game_is_paused_and_unscaled_ones_play_on()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 30, fps: 30));
        var (game, _) = MakePlayer(path);
        var (unscaled, _) = MakePlayer(path);
        unscaled.TimeSource = VideoTimeSource.UnscaledTime;
        game.Play();
        unscaled.Play();
        // Set after both players have started and before the first frame, so the game-time player
        // has a clock standing at 0. It still shows picture 0, not -1, while the other reaches 30
        // / 60 = 0.5 s, picture 15.
        Time.TimeScale = 0;
        host.Frames(31);
        Assert.Equal(0, game.Frame);
        Assert.Equal(15, unscaled.Frame);
    }

    [Fact]
    public void An_end_handler_that_throws_is_logged_and_other_players_still_end()
    {
        using var host = HeadlessHost.ForTests();
        using var log = Log.Capture();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 6, fps: 30));
        var (bad, _) = MakePlayer(path);
        // Added behind the recording handler from MakePlayer. Both files last 12 frames, so the
        // two players end in the same frame and an exception that escaped could keep the second
        // from reporting.
        bad.EndReached += _ => throw new InvalidOperationException("boom");
        var (good, goodEnds) = MakePlayer(path);
        bad.Play();
        good.Play();
        host.Frames(20);
        Assert.Single(goodEnds);
        Assert.Equal(1, log.Count("boom"));
    }

    [Fact]
    public void Relative_sources_come_from_the_streaming_assets_folder_and_file_addresses_work()
    {
        // The space in the name matters: the file address carries it escaped as %20, while the
        // relative and joined forms hold it as it is.
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 3, fps: 30), "clip one.mkv");
        // Built by hand to point the streaming assets folder at the fixture's own folder, with the
        // same 1/60 s step as the other tests.
        using var host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N")),
            StreamingAssetsDir = Path.GetDirectoryName(path),
            FixedFrameSeconds = 1.0 / 60,
            LogToFile = false,
        });
        using var log = Log.Capture();
        var (relative, _) = MakePlayer("clip one.mkv");
        var (address, _) = MakePlayer(new Uri(path).AbsoluteUri);
        var (joined, _) = MakePlayer(App.StreamingAssetsPath + "/" + "clip one.mkv");
        foreach (var p in new[] { relative, address, joined }) p.Play();
        host.Frame();
        Assert.All(new[] { relative, address, joined }, p => Assert.Equal(0, p.Frame));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Video"));
    }

    /// <summary>
    /// The columns are mode, picture size, area size and the expected rectangle, centred in the
    /// area. For 400 by 300 in 1600 by 900 the scales are 4 across and 3 down: FitInside takes 3,
    /// giving 1200 by 900 at x = 200, and FitOutside takes 4, giving 1600 by 1200 at y = -150,
    /// which reaches past the edges.
    /// </summary>
    [Theory]
    [InlineData(VideoAspectMode.FitInside, 640, 360, 1280, 720, 0, 0, 1280, 720)]
    [InlineData(VideoAspectMode.FitInside, 640, 360, 800, 800, 0, 175, 800, 450)]
    [InlineData(VideoAspectMode.FitInside, 400, 300, 1600, 900, 200, 0, 1200, 900)]
    [InlineData(VideoAspectMode.FitOutside, 400, 300, 1600, 900, 0, -150, 1600, 1200)]
    [InlineData(VideoAspectMode.FitHorizontally, 640, 360, 800, 800, 0, 175, 800, 450)]
    [InlineData(VideoAspectMode.FitVertically, 640, 360, 800, 800, -311.1111f, 0, 1422.2222f, 800)]
    [InlineData(VideoAspectMode.Stretch, 640, 360, 800, 800, 0, 0, 800, 800)]
    [InlineData(VideoAspectMode.NoScaling, 640, 360, 800, 800, 80, 220, 640, 360)]
    public void Pictures_are_fitted_to_the_screen(VideoAspectMode mode, int w, int h, float areaW, float areaH,
        float x, float y, float rw, float rh)
    {
        var r = VideoPlayer.FitRect(mode, w, h, areaW, areaH);
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(rw, r.Width, 2);
        Assert.Equal(rh, r.Height, 2);
    }

    [Fact]
    public void The_display_rectangle_follows_the_screen_size()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 10, fps: 30, width: 64, height: 36));
        var (player, _) = MakePlayer(path);
        Assert.Equal(default, player.DisplayRect);
        player.Play();
        host.Frame();
        // The size changes after the last frame, so the rectangle must be worked out when it is
        // read. Scale 1000 / 64 = 15.625 gives a height of 562.5, and (1000 - 562.5) / 2 = 218.75
        // above it.
        Screen.SetSize(1000, 1000);
        Assert.Equal(new Rect(0, 218.75f, 1000, 562.5f), player.DisplayRect);
    }

    [Fact]
    public void Near_plane_videos_draw_under_the_other_layers_and_movies_over_them_on_black()
    {
        using var host = HeadlessHost.ForTests();
        var path = VideoFixtures.WriteTemp(VideoFixtures.Build(frames: 30, fps: 30, width: 64, height: 36));
        var marker = new MarkerLayer();
        Overlays.Add(marker);
        var (near, _) = MakePlayer(path);
        near.Play();
        host.Frame();
        var painter = RecordingPainter.DrawLayers(800, 800);
        // The order of the recorded calls is the drawing order, so the video before the marker
        // lies beneath it.
        Assert.Equal(new[] { "texture 64x36 " + new Rect(0, 175, 800, 450) + " uv " + new Rect(0, 0, 1, 1), "marker" }, painter.Calls);
        var (texture, _) = painter.Textures.Single();
        Assert.Same(near.Texture, texture);
        Assert.Equal(near.CurrentFrame!.Pixels, texture.Pixels);

        var movie = MoviePlayer.Play(path, Color.Black);
        host.Frame();
        painter = RecordingPainter.DrawLayers(800, 800);
        // Expected from bottom to top: the near-plane picture, the marker, the black fill and the
        // movie's picture.
        Assert.Equal(4, painter.Calls.Count);
        Assert.StartsWith("texture", painter.Calls[0]);
        Assert.Equal("marker", painter.Calls[1]);
        Assert.Equal($"fill {new Rect(0, 0, 800, 800)} {Color.Black}", painter.Calls[2]);
        Assert.Same(movie.Video!.Texture, painter.Textures[1].Texture);

        // A texture only changes when a new picture is shown, in place.
        host.Frame(); // frame 2 of 60 a second: picture 1
        int version = texture.Version;
        host.Frame(); // frame 3: still picture 1
        Assert.Equal(version, texture.Version);
        host.Frame();
        // At step 4 picture 2 is due. One step up in the version with the same texture object
        // means the pixels were replaced once, not a new texture made.
        Assert.Equal(version + 1, texture.Version);
        Assert.Same(texture, near.Texture);
    }

    private sealed class MarkerLayer : IOverlayDrawer
    {
        public int OverlayOrder => 0;

        /// <summary>
        /// Writes into the painter's own call list, so its place among the video's calls can be
        /// read off; the cast ties this layer to a RecordingPainter.
        /// </summary>
        public void DrawOverlay(I2DPainter painter) => ((RecordingPainter)painter).Calls.Add("marker");
    }
}
