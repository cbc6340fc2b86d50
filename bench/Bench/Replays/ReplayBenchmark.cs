using System.Diagnostics;
using Nestbreaker.Content;
using Nestbreaker.Content.Data;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Replays;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Replays;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Replays;

/// <summary>
/// What recording level visits costs and what a recording weighs, headless with fixed 1/60 s frames:
/// <list type="number">
/// <item>the cost of recording a frame: the autoplay bot plays the same stretch of a level (the same
/// seeds, so the same play) with the recorder on and off, in turns, in one run; the ratio of the frame
/// times and the bytes each frame allocates;</item>
/// <item>the speed of a headless playback: the whole campaign played by autoplay and recorded, then
/// every visit of it played back as a fresh run would, in game seconds per wall-clock second, against
/// the speed at which the campaign was played;</item>
/// <item>the size of a recording per minute of play: the campaign's visits, and a stretch of the level
/// played by a restless player (the mouse moving every frame, keys and clicks all the time).</item>
/// </list>
/// `dotnet run -c Release --project bench/Bench -- replay [SCENE] [SECONDS]`.
/// </summary>
public static class ReplayBenchmark
{
    public static int Run(string[] args)
    {
        string scene = args.Length > 1 ? args[1] : "Station";
        double seconds = args.Length > 2 && double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 40;
        string root = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-replay-" + Guid.NewGuid().ToString("N"));
        var console = Console.Out;
        try
        {
            Console.SetOut(TextWriter.Null); // the game's log lines are not what is measured
            var cost = RecordingCost(root, scene, seconds);
            var campaign = Campaign(root);
            var restless = Restless(root, scene, seconds);
            Console.SetOut(console);

            Console.WriteLine("replay benchmark, headless, fixed 1/60 s frames");
            Console.WriteLine($"  recording a frame ({scene}, autoplay, {cost.Frames} frames a turn, {cost.Turns} turns each way)");
            Console.WriteLine($"    without recording {cost.Without * 1e6,9:0.0} us/frame   {cost.BytesWithout,8:0.0} bytes/frame");
            Console.WriteLine($"    with recording    {cost.With * 1e6,9:0.0} us/frame   {cost.BytesWith,8:0.0} bytes/frame");
            Console.WriteLine($"    cost ratio        {cost.With / cost.Without,9:0.000}x (with / without, medians of the turns)");
            Console.WriteLine($"    the recorder's own calls {cost.TapShare * 100,6:0.00} % of a recorded frame: {1 / (1 - cost.TapShare),6:0.000}x the frame without them");
            Console.WriteLine($"  the campaign ({campaign.Line})");
            Console.WriteLine($"    played and recorded  {campaign.GameSeconds / campaign.PlayWall,8:0.0} game seconds per wall-clock second ({campaign.GameSeconds:0} game s)");
            Console.WriteLine($"    played back          {campaign.ReplayGame / campaign.ReplayWall,8:0.0} game seconds per wall-clock second ({campaign.Visits} visits, {campaign.Matching} matching)");
            foreach (var p in Problems) Console.WriteLine($"      {p}");
            Console.WriteLine($"    playback / play      {campaign.ReplayGame / campaign.ReplayWall / (campaign.GameSeconds / campaign.PlayWall),8:0.00}x");
            Console.WriteLine($"    file size            {campaign.Bytes / 1024.0 / (campaign.GameSeconds / 60),8:0.0} KB per minute of play ({campaign.Bytes / 1024.0:0} KB in all)");
            Console.WriteLine($"  a restless player ({scene}, {restless.Seconds:0} s)");
            Console.WriteLine($"    file size            {restless.Bytes / 1024.0 / (restless.Seconds / 60),8:0.0} KB per minute of play");
            return campaign.Matching == campaign.Visits ? 0 : 1;
        }
        finally
        {
            Console.SetOut(console);
            try { Directory.Delete(root, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static HeadlessHost Host(string data, string? snapshot = null, bool services = false)
    {
        var host = new HeadlessHost(new HostOptions { DataDir = data, FixedFrameSeconds = 1.0 / 60.0, LogToFile = false, PreferencesSnapshot = snapshot });
        GameContent.WithServices = services;
        GameContent.RegisterScenes();
        return host;
    }

    sealed record Cost(int Frames, int Turns, double Without, double With, double BytesWithout, double BytesWith, double TapShare);

    /// <summary>Passes the frame loop's calls on to the recorder and counts the time they take.</summary>
    sealed class TimedTap(IFrameTap inner) : IFrameTap
    {
        public long Ticks;

        public void InputSampled(InputSnapshot input, double realDelta)
        {
            long t = Stopwatch.GetTimestamp();
            inner.InputSampled(input, realDelta);
            Ticks += Stopwatch.GetTimestamp() - t;
        }

        public void FrameSimulated()
        {
            long t = Stopwatch.GetTimestamp();
            inner.FrameSimulated();
            Ticks += Stopwatch.GetTimestamp() - t;
        }
    }

    // The same stretch of play, recorded and not, in turns (a few first turns warm the code up and do not
    // count; then recorded and not by turns, each order as often): each turn loads the level afresh with the
    // same seeds, so every turn plays the same. Inside the recorded turns the recorder's own calls are timed
    // as well, the share of the frame it takes.
    static Cost RecordingCost(string root, string scene, double seconds)
    {
        int frames = (int)(seconds * 60);
        const int warmUp = 4, turns = 4;
        var without = new List<double>();
        var with = new List<double>();
        long bytesWithout = 0, bytesWith = 0, tapTicks = 0, recordedTicks = 0;
        for (int turn = -warmUp; turn < 2 * turns; turn++)
        {
            bool record = turn < 0 ? (turn & 1) == 1 : (turn % 4 is 1 or 2); // ABBA after the warm-up
            string data = Path.Combine(root, "cost-" + (turn + warmUp));
            using var host = Host(data);
            TimedTap? timed = null;
            SceneManager.SceneActivating += level =>
            {
                Seeds.Begin(7);
                if (!record) return;
                var recorder = ReplayRecorder.Start(Path.Combine(data, "visit.nbreplay"), ReplayHeader.Capture(level.Name, 7), new VisitSubject());
                if (recorder != null) EngineRuntime.Tap = timed = new TimedTap(recorder);
            };
            AutoplayDirector.Create();
            SceneManager.LoadScene(scene);
            host.Frame();
            host.Frames(60); // the level's first second: its start-up, uploads and first allocations
            if (timed != null) timed.Ticks = 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < frames && !App.IsQuitRequested; i++) host.Frame();
            long elapsed = Stopwatch.GetTimestamp() - start;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (turn < 0) continue;
            double perFrame = elapsed / (double)Stopwatch.Frequency / frames;
            if (record)
            {
                with.Add(perFrame);
                bytesWith += bytes;
                tapTicks += timed?.Ticks ?? 0;
                recordedTicks += elapsed;
            }
            else
            {
                without.Add(perFrame);
                bytesWithout += bytes;
            }
        }
        without.Sort();
        with.Sort();
        return new Cost(frames, turns, Median(without), Median(with), bytesWithout / (double)(turns * frames), bytesWith / (double)(turns * frames),
            tapTicks / (double)Math.Max(1, recordedTicks));
    }

    static double Median(List<double> sorted) => sorted.Count == 0 ? 0 : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;

    /// <summary>The visits that did not play back matching their recording, with their lines.</summary>
    static readonly List<string> Problems = new();

    sealed record CampaignResult(string Line, double GameSeconds, double PlayWall, int Visits, int Matching, double ReplayGame, double ReplayWall, long Bytes);

    static CampaignResult Campaign(string root)
    {
        string data = Path.Combine(root, "campaign");
        var library = new ReplayLibrary(Path.Combine(data, ReplayLibrary.FolderName));
        double game = 0, wall;
        string line;
        using (var host = Host(data, services: true))
        {
            VisitRecorder.Install(library, Registers.Levels, Registers.Weapons);
            var campaign = CampaignDirector.Create(Registers.Levels, RunChoices.Difficulty.Easy, RunChoices.ControlMode.Simple);
            SceneManager.LoadScene(GameContent.StartScene);
            host.Frame();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < 60 * 60 * 60 && !campaign.IsOver && !App.IsQuitRequested; i++)
            {
                host.Frame();
                game += Time.DeltaTime;
            }
            wall = sw.Elapsed.TotalSeconds;
            line = CampaignDirector.ResultLineFor("the benchmark's time ran out");
        }

        var visits = library.Visits();
        long bytes = 0;
        int matching = 0;
        double replayGame = 0, replayWall = 0;
        foreach (string path in visits)
        {
            bytes += new FileInfo(path).Length;
            var file = ReplayFile.Open(path, out _);
            if (file == null) continue;
            using var host = Host(Path.Combine(root, "playback"), file.Header.Preferences);
            using var playback = VisitPlayback.Prepare(file, Registers.Levels, out _);
            if (playback == null) continue;
            host.Driver = playback.Player;
            playback.Begin();
            var sw = Stopwatch.StartNew();
            while (playback.Player.Next()) host.Frame();
            replayWall += sw.Elapsed.TotalSeconds;
            replayGame += playback.Player.Seconds;
            if (playback.Matches) matching++;
            else Problems.Add($"{file.Name}: {playback.ResultLine}");
        }
        return new CampaignResult(line, game, wall, visits.Count, matching, replayGame, replayWall, bytes);
    }

    sealed record Size(double Seconds, long Bytes);

    // A player who never keeps still: the mouse moves every frame (whole pixels, as a real mouse gives), keys and clicks come and go.
    static Size Restless(string root, string scene, double seconds)
    {
        string data = Path.Combine(root, "restless");
        using var host = Host(data);
        var library = new ReplayLibrary(Path.Combine(data, ReplayLibrary.FolderName));
        var recorder = VisitRecorder.Install(library, Registers.Levels, Registers.Weapons);
        SceneManager.LoadScene(scene);
        host.Frame();
        var r = new Random(5);
        var input = host.Input;
        Key[] keys = [Key.W, Key.A, Key.S, Key.D];
        int frames = (int)(seconds * 60);
        for (int i = 0; i < frames; i++)
        {
            input.MoveMouse(new System.Numerics.Vector2(640, 360), new System.Numerics.Vector2(r.Next(-12, 13), r.Next(-4, 5)));
            if (r.Next(10) == 0) input.SetKey(keys[r.Next(keys.Length)], r.Next(2) == 0);
            if (r.Next(15) == 0) input.SetMouseButton(0, r.Next(2) == 0);
            if (r.Next(120) == 0) input.TapKey(Key.Enter);
            host.Frame();
        }
        string path = recorder.RecordingPath!;
        recorder.Uninstall();
        return new Size(seconds, new FileInfo(path).Length);
    }
}
