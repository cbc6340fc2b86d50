/*
 * Runs scenes in a HeadlessHost to test recording and playback from end to end. Record plays the
 * Pile scene under a seeded driver and writes a replay file; Play opens that file in a new host
 * and makes the ReplayPlayer the driver, so the recorded frames take the place of live input. The
 * tests compare the end state, or alter the state, the file's length or its bytes in between. One
 * host exists at a time, held in a field, so whatever a test needs from the recording run must be
 * copied out before Play replaces it.
 */
using System.Numerics;
using Nestbreaker.Engine.Replays;

namespace Nestbreaker.Engine.Tests.Replays;

/// <summary>
/// A scene played with random input, uneven frame times, window resizes and focus changes is recorded
/// after another scene has run, and plays back in a fresh host to the same state at every checkpoint and
/// at the end; a changed state is found at the first checkpoint after the change; a cut file plays to its
/// last whole frame; recording allocates nothing per frame.
/// </summary>
public sealed class ReplayPlaybackTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test case, so the Guid gives each its own
    /// folder.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", "replay-" + Guid.NewGuid().ToString("N"));
    HeadlessHost? _host;

    public void Dispose()
    {
        // The host goes first so that files it holds open do not block the delete. A folder that
        // was never made raises DirectoryNotFoundException, which is an IOException and is
        // swallowed too.
        _host?.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Ends the previous host before making the next, because the scene manager, preferences and
    /// screen are reached through statics. Scenes are registered again for each host. A null
    /// snapshot is used for recording; playback passes the preferences text from the replay header.
    /// </summary>
    HeadlessHost NewHost(string? snapshot = null)
    {
        _host?.Dispose();
        _host = new HeadlessHost(new HostOptions
        {
            DataDir = Path.Combine(_dir, "data"),
            FixedFrameSeconds = 1.0 / 60.0,
            LogToFile = false,
            PreferencesSnapshot = snapshot,
        });
        ReplayScene.Register();
        return _host;
    }

    /// <summary>Random play: keys held and tapped, mouse motion and clicks, taps, the pad, typing, uneven frames, resizes, focus.</summary>
    sealed class RandomPlay(ScriptedInput device, int seed) : IFrameDriver
    {
        readonly Random _r = new(seed);
        bool _focused = true;

        public IInputDevice Input => device;

        /// <summary>
        /// Each line draws once to decide and again for its values only when it hits, so Next(200)
        /// == 0 comes about once in 200 frames. Adding, removing or reordering a draw changes all
        /// later play for a seed, and with it what the tests' seeds exercise.
        /// </summary>
        public void BeforeFrame()
        {
            if (_r.Next(200) == 0) Screen.SetSize(800 + _r.Next(800), 450 + _r.Next(500));
            // The field is flipped inside the call, so the calls alternate: false first, then
            // true.
            if (_r.Next(300) == 0) App.SetFocus(_focused = !_focused);
            if (_r.Next(6) == 0) device.SetKey(Key.W, _r.Next(2) == 0);
            if (_r.Next(9) == 0) device.SetKey(Key.D, _r.Next(2) == 0);
            if (_r.Next(40) == 0) device.TapKey(Key.Space);
            if (_r.Next(3) == 0) device.MoveMouse(new Vector2(_r.Next(1280), _r.Next(720)), new Vector2(_r.Next(-20, 21), (float)(_r.NextDouble() * 4 - 2)));
            if (_r.Next(30) == 0) device.SetMouseButton(0, _r.Next(2) == 0);
            if (_r.Next(50) == 0) device.Click(1, new Vector2(_r.Next(1280), _r.Next(720)));
            if (_r.Next(45) == 0) device.Tap(3, new Vector2(_r.Next(1280), (float)(_r.NextDouble() * 720)));
            if (_r.Next(80) == 0) device.Scroll(_r.Next(-2, 3));
            if (_r.Next(25) == 0) device.SetSticks(new Vector2((float)_r.NextDouble() * 2 - 1, 0), new Vector2(0, (float)_r.NextDouble()));
            if (_r.Next(60) == 0) device.TapPad(PadButton.A);
            if (_r.Next(400) == 0) device.DisconnectPad();
            if (_r.Next(70) == 0) device.Type("ax");
        }

        /// <summary>
        /// One frame in ten lasts anything from 0 to 0.3 s; the others last 1/30 to 1/20 s.
        /// </summary>
        public double NextFrameDelta() => _r.Next(10) == 0 ? Math.Round(_r.NextDouble() * 0.3, 6) : Math.Round(1.0 / 30 + _r.NextDouble() / 60, 6);
    }

    sealed record Recorded(string Path, int Frames, Vector3 Player, float Heading, int Dropped, string Prefs);

    /// <summary>
    /// Runs the warm-up scene, records the given number of frames of Pile, and returns the end
    /// state. The values are copied while the host is still alive, since Play will dispose it.
    /// </summary>
    Recorded Record(int frames, int seed)
    {
        var host = NewHost();
        Prefs.SetInt("coins", 1234);
        // Another scene first, so the recording starts from a used engine (ids, physics, clock).
        SceneManager.LoadScene(ReplayScene.Warmup);
        host.Frame();
        host.Frames(37);
        var subject = new PileSubject();
        string path = Path.Combine(_dir, "pile.nbreplay");
        ReplayRecorder? recorder = null;
        // The recorder starts while the scene is being activated, before its first recorded frame.
        // The name check keeps it from starting for another scene.
        SceneManager.SceneActivating += scene =>
        {
            if (scene.Name != ReplayScene.Pile) return;
            var header = ReplayHeader.Capture(scene.Name, 0xC0FFEE);
            header.Properties["level"] = scene.Name;
            recorder = ReplayRecorder.Start(path, header, subject);
        };
        // The press comes before the recorder exists, so the recording has to carry the keys
        // already down at its start.
        host.Input.SetKey(Key.W, true); // held across the start of the visit
        SceneManager.LoadScene(ReplayScene.Pile);
        // The load takes effect within this frame and raises SceneActivating, so the recorder is
        // set when it returns. Random play is attached only afterwards, and the later count check
        // shows that this frame is not among the recorded ones.
        host.Frame();
        Assert.NotNull(recorder);
        host.Driver = new RandomPlay(host.Input, seed);
        host.Frames(frames);
        var pusher = SceneObject.FindObjectOfType<Pusher>()!;
        var result = new Recorded(path, recorder!.Frames, pusher.Transform.Position, pusher.Heading, pusher.Dropped, recorder.Header.Preferences);
        recorder.Finish(new Dictionary<string, string> { ["outcome"] = "done" });
        Assert.Equal(frames, result.Frames);
        Assert.True(result.Dropped > 3, $"only {result.Dropped} crates dropped: the random play must exercise the seeded stream");
        return result;
    }

    /// <summary>
    /// The file is opened before the host is made because the host needs the header's preferences.
    /// Begin comes once the player is the driver; then each Next that returns true is followed by
    /// one host frame, until the recording ends, is cut or goes out of step.
    /// </summary>
    ReplayPlayer Play(string path, PileSubject subject, out ReplayFile file)
    {
        file = ReplayFile.Open(path, out string problem) ?? throw new InvalidOperationException(problem);
        var host = NewHost(file.Header.Preferences);
        var player = new ReplayPlayer(file, subject);
        host.Driver = player;
        player.Begin();
        while (player.Next()) host.Frame();
        return player;
    }

    [Fact]
    public void A_recorded_visit_plays_back_to_the_same_state_in_a_fresh_host()
    {
        var rec = Record(900, seed: 7);
        var player = Play(rec.Path, new PileSubject(), out var file);

        Assert.True(file.IsComplete, file.CutReason);
        Assert.Null(player.Desync);
        Assert.Equal(rec.Frames, player.Frame);
        var pusher = SceneObject.FindObjectOfType<Pusher>()!;
        Assert.Equal(rec.Dropped, pusher.Dropped);
        // Floats are compared without a tolerance: playback must repeat the run exactly, not
        // nearly.
        Assert.Equal(rec.Heading, pusher.Heading);
        Assert.Equal(rec.Player, pusher.Transform.Position);
        // The playback ran on the preferences the visit started from, in memory.
        Assert.Equal(1234, Prefs.GetInt("coins"));
        Assert.False(Prefs.Store!.IsPersistent);
        Assert.Equal("done", file.Trailer!.Property("outcome"));
        Assert.Equal("Pile", file.Header.Property("level"));
    }

    [Fact]
    public void A_changed_state_is_reported_at_the_first_checkpoint_after_the_change_naming_what_differs()
    {
        var rec = Record(400, seed: 11);
        // The subject counts simulated frames itself and adds 0.001 to the heading at its 130th, a
        // change that only a checkpoint can reveal.
        var player = Play(rec.Path, new PileSubject { NudgeAtFrame = 130 }, out _);

        Assert.NotNull(player.Desync);
        // Checkpoints come at the first frame and once a game second; frame 130 lies between two of them.
        Assert.Matches(@"^replay desync at frame \d+ \(\d+\.\d s\): player heading -?[\d.]+ against -?[\d.]+ recorded$", player.Desync);
        // Splitting "replay desync at frame 150 ..." on spaces gives replay, desync, at, frame,
        // 150, so index 4 is the number.
        int frame = int.Parse(player.Desync!.Split(' ')[4]);
        // Nine frames in ten last at least 1/30 s, and thirty of those make a second, so 60 frames
        // leave room for the short ones before the next checkpoint.
        Assert.InRange(frame, 130, 130 + 60);
        Assert.Equal(frame, player.Frame);
        Assert.True(player.Ended);
    }

    [Fact]
    public void A_file_cut_in_the_middle_plays_to_its_last_whole_frame_and_says_so_once()
    {
        var rec = Record(300, seed: 5);
        byte[] whole = File.ReadAllBytes(rec.Path);
        var full = ReplayFile.Read(whole, "whole", out _)!;
        int lastWhole = -1;
        // The shares must rise, because each piece is checked to hold more whole frames than the
        // one before.
        foreach (double share in new[] { 0.35, 0.6, 0.93 })
        {
            int cut = (int)(whole.Length * share);
            string path = Path.Combine(_dir, $"cut-{cut}.nbreplay");
            File.WriteAllBytes(path, whole[..cut]);

            // Captured anew for each cut, so the single message expected below is counted for one
            // playback alone.
            using var log = Log.Capture();
            var player = Play(path, new PileSubject(), out var file);

            Assert.False(file.IsComplete);
            Assert.Null(file.Trailer);
            Assert.InRange(file.WholeFrames, 1, full.WholeFrames - 1);
            Assert.True(file.WholeFrames > lastWhole, "a longer piece holds more frames");
            lastWhole = file.WholeFrames;
            // Running out of frames is not a desync: the player reports it through PlayedToCut
            // instead.
            Assert.Null(player.Desync);
            Assert.True(player.PlayedToCut);
            Assert.Equal(file.WholeFrames, player.Frame);
            Assert.Single(log.Lines, l => l.Contains("the last whole frame") && l.Contains($"frame {file.WholeFrames}"));
        }
    }

    [Fact]
    public void A_damaged_block_stops_the_file_before_it()
    {
        var rec = Record(300, seed: 9);
        byte[] data = File.ReadAllBytes(rec.Path);
        var whole = ReplayFile.Read(data, "whole", out _)!;
        // XOR with a nonzero value is sure to change the byte. The undamaged read comes first
        // because both reads use this same array.
        data[data.Length / 2] ^= 0x5A;
        var damaged = ReplayFile.Read(data, "damaged", out _)!;
        Assert.Equal("a block is damaged", damaged.CutReason);
        Assert.InRange(damaged.WholeFrames, 1, whole.WholeFrames - 1);
    }

    /// <summary>
    /// A null text selects the branch that builds a file with a good magic and format number 99.
    /// </summary>
    [Theory]
    [InlineData("NOTAREPLAY-AT-ALL-JUST-TEXT", "is not a replay file")]
    [InlineData(null, "was recorded by Nestbreaker 0.1.0 (replay format 99); this version plays format 1 only")]
    public void A_file_it_cannot_play_is_refused_with_one_reason(string? text, string reason)
    {
        byte[] data;
        if (text != null) data = System.Text.Encoding.ASCII.GetBytes(text);
        else
        {
            var json = System.Text.Encoding.UTF8.GetBytes("{\"GameVersion\":\"0.1.0\",\"Scene\":\"Pile\",\"Whatever\":[1,2]}");
            // The format number follows the magic, then come padding, the length of the JSON and
            // the JSON itself. The expected message names version 0.1.0, so the header's JSON must
            // be read even for an unknown format, with its unknown "Whatever" member passed over.
            data = [.. ReplayFormat.Magic, 99, 0, 0, 0, 0, 0, .. BitConverter.GetBytes((uint)json.Length), .. json];
        }
        Assert.Null(ReplayFile.Read(data, "old.nbreplay", out string problem));
        Assert.Contains(reason, problem);
        Assert.StartsWith("old.nbreplay", problem);
    }

    /// <summary>A subject that reads the body without looking anything up, as the game's own does.</summary>
    sealed class QuietSubject(Transform body) : IReplaySubject
    {
        public void FrameSimulated() { }

        public void WriteCheckpoint(CheckpointValues values) => values.Add("player", "position", body.Position);
    }

    /// <summary>
    /// Measures 600 frames without a recorder and 600 with one, and expects equal totals rather
    /// than zero, so allocations by the scene or host themselves do not count against the recorder.
    /// </summary>
    [Fact]
    public void Recording_allocates_nothing_per_frame()
    {
        var host = NewHost();
        SceneManager.LoadScene(ReplayScene.Pile);
        host.Frame();
        // Looked up once, outside the measured frames, so that checkpoints do not search the
        // scene.
        var body = SceneObject.FindObjectOfType<Pusher>()!.Transform;
        var play = new SteadyPlay(host.Input);
        host.Driver = play;
        // Lets first-use allocations happen before the baseline is taken.
        host.Frames(300);
        long without = Allocated(() => host.Frames(600));

        var header = ReplayHeader.Capture(ReplayScene.Pile, 1);
        var recorder = ReplayRecorder.Start(Path.Combine(_dir, "alloc.nbreplay"), header, new QuietSubject(body))!;
        host.Frames(600); // the buffers grow to a second's worth
        long with = Allocated(() => host.Frames(600));
        recorder.Finish(new Dictionary<string, string>());

        Assert.True(recorder.Frames >= 1200);
        Assert.Equal(without, with);
    }

    /// <summary>
    /// Counts the calling thread only, so work done on other threads does not show in the result.
    /// </summary>
    static long Allocated(Action a)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Input of every kind a frame can carry, none of which makes the scene build anything.</summary>
    sealed class SteadyPlay(ScriptedInput device) : IFrameDriver
    {
        int _frame;

        public IInputDevice Input => device;

        /// <summary>
        /// Driven by a counter instead of a random stream. It keeps away from what Pusher takes as
        /// a drop (Space, a touch that began, pad A, a typed x), because each new crate would
        /// allocate. Touches are therefore sent only as Moved.
        /// </summary>
        public void BeforeFrame()
        {
            _frame++;
            device.SetKey(Key.D, _frame % 40 < 20);
            device.MoveMouse(new Vector2(_frame % 1280, 300.5f), new Vector2(_frame % 7 - 3, 0.25f));
            if (_frame % 13 == 0) device.Click(1);
            if (_frame % 17 == 0) device.TapKey(Key.Q);
            if (_frame % 5 == 0) device.AddTouch(4, TouchPhase.Moved, new Vector2(_frame, 10.5f), new Vector2(1, 0));
            device.SetSticks(new Vector2(_frame % 3 * 0.1f, 0), Vector2.Zero);
            if (_frame % 90 == 0) Screen.SetSize(1280 + _frame % 2, 720);
        }

        public double NextFrameDelta() => _frame % 4 == 0 ? 0.020001 : 1.0 / 60.0;
    }
}
