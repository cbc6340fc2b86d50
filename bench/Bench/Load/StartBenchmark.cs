using System.Diagnostics;
using System.Globalization;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Engine.Video;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Bench.Load;

/// <summary>
/// Whether a level starts without a freeze, as a player starts it: in a fresh process (a child of this
/// program, one a level and round) the game opens its 1280x720 window on the real clock with the start-up
/// services, the menu plays itself (start, shop, the level's row, difficulty, control mode) and the
/// control-mode press starts the level through the loader: the intro video plays in full, the level is
/// loaded behind it, takes over and is played by autoplay for five seconds. Every frame from that press
/// on is timed (from one frame's start to the next). Prints for each level, medians over the rounds:
/// `LEVEL longest vs median: Rx` (the longest frame of the whole start, the video and the hand-over
/// included, against the median frame of the five seconds of play), `LEVEL first frame vs median: Rx`
/// (the level's first frame), and `LEVEL video missed pictures: N` (pictures of the video never shown:
/// the picture on the screen jumped past one), with the longest frame of each part (menu after the press,
/// video, loading panel, level) and the machine's load. Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- start [ROUNDS] [--levels A,B] [--quality N]`.
/// </summary>
public static class StartBenchmark
{
    public static readonly string[] Levels = ["Station", "PlanetDunesa", "DomeCity", "Astro", "Nest"];

    const string ResultPrefix = "start-result ";
    const double PlaySeconds = 5;
    const int ChildTimeoutSeconds = 240;

    /// <summary>The parts of a start, in the order they come.</summary>
    enum Part { Menu, Video, Panel, Level }

    static readonly string[] PartNames = ["menu", "video", "panel", "level"];

    readonly record struct Result(string Level, double MedianMs, double LongestMs, double FirstMs, int Missed, int Pictures, double[] PartLongestMs, string Worst);

    public static int Run(string[] args)
    {
        int rounds = 3;
        string[] levels = Levels;
        int? quality = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--levels" && i + 1 < args.Length) levels = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            else if (args[i] == "--quality" && i + 1 < args.Length && int.TryParse(args[i + 1], out int q)) { quality = q; i++; }
            else if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) rounds = r;
            else
            {
                Console.Error.WriteLine($"start benchmark: unknown argument \"{args[i]}\"; use: start [ROUNDS] [--levels A,B] [--quality N]");
                return 2;
            }
        }
        foreach (var level in levels)
            if (Array.IndexOf(Levels, level) < 0)
            {
                Console.Error.WriteLine($"start benchmark: no level \"{level}\"; the levels are {string.Join(", ", Levels)}");
                return 2;
            }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("start benchmark: needs a display (run it under xvfb-run)");
            return 3;
        }

        Console.WriteLine($"start benchmark: {string.Join(", ", levels)}, {rounds} rounds, each start in a fresh process; load {MachineLoad.Now()}");
        var results = levels.ToDictionary(l => l, _ => new List<Result>());
        for (int r = 0; r < rounds; r++)
            foreach (var level in levels)
            {
                var result = RunChild(level, quality);
                if (result == null) return 1;
                results[level].Add(result.Value);
                Console.WriteLine(F($"  round {r + 1} {level}: longest {result.Value.LongestMs:0.0} ms (the longest, part-frame:ms: {result.Value.Worst}), median {result.Value.MedianMs:0.0} ms, first {result.Value.FirstMs:0.0} ms, missed {result.Value.Missed} of {result.Value.Pictures} pictures"));
            }

        bool allMet = true;
        foreach (var level in levels)
        {
            var list = results[level];
            double longest = Median(list.Select(x => x.LongestMs / x.MedianMs));
            double first = Median(list.Select(x => x.FirstMs / x.MedianMs));
            int missed = list.Max(x => x.Missed);
            allMet &= longest <= 3 && missed == 0;
            Console.WriteLine(F($"{level} longest vs median: {longest:0.00}x   (target at most 3; worst round {list.Max(x => x.LongestMs / x.MedianMs):0.00}x)"));
            Console.WriteLine(F($"{level} first frame vs median: {first:0.00}x"));
            Console.WriteLine(F($"{level} video missed pictures: {missed}   (worst round; target 0)"));
            var parts = string.Join(", ", PartNames.Select((n, k) => F($"{n} {Median(list.Select(x => x.PartLongestMs[k])):0.0}")));
            Console.WriteLine(F($"  {level}: median frame {Median(list.Select(x => x.MedianMs)):0.0} ms; longest frame of each part (ms): {parts}"));
        }
        Console.WriteLine($"load at the end {MachineLoad.Now()}");
        Console.WriteLine(allMet ? "every level starts within 3 median frames and shows every picture of its video" : "some level's start misses the target");
        return 0;
    }

    static Result? RunChild(string level, int? quality)
    {
        string[] args = quality is int q ? ["start-run", level, q.ToString(CultureInfo.InvariantCulture)] : ["start-run", level];
        if (BenchChild.Run(args, ChildTimeoutSeconds, "start benchmark") is not { } child) return null;
        var line = child.Output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        var result = line == null ? null : Parse(line[ResultPrefix.Length..]);
        if (result == null)
            Console.Error.WriteLine($"start benchmark: {level} ended with code {child.ExitCode} and no result\n{child.Output}\n{child.Error}");
        // The level's own ready line: its build, activation and first frame.
        foreach (var l in child.Output.Split('\n'))
            if (l.Contains($"Scene \"{level}\" ready in", StringComparison.Ordinal)) Console.WriteLine("    " + l.Trim());
        return result;
    }

    static Result? Parse(string line)
    {
        var p = line.Trim().Split(' ', 10);
        if (p.Length < 10) return null;
        var inv = CultureInfo.InvariantCulture;
        double D(int i) => double.Parse(p[i], inv);
        var parts = p[7].Split(',').Select(s => double.Parse(s, inv)).ToArray();
        return new Result(p[0], D(1), D(2), D(3), int.Parse(p[4], inv), int.Parse(p[5], inv), parts.Length == PartNames.Length ? parts : new double[PartNames.Length], p[9]);
    }

    /// <summary>The child: one start of one level, from the control-mode press to five seconds of play.</summary>
    public static int RunOne(string[] args)
    {
        if (args.Length < 2 || Array.IndexOf(Levels, args[1]) < 0)
        {
            Console.Error.WriteLine("start-run: LEVEL [QUALITY]");
            return 2;
        }
        string level = args[1];
        string data = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-start-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        using var lines = Log.Capture();
        try
        {
            using var host = DesktopHost.TryCreate(new HostOptions { DataDir = data, LogToFile = false }, out string error);
            if (host == null)
            {
                Console.Error.WriteLine($"start-run: {error}");
                return 3;
            }
            // As the game starts: its services, every level open to pick, the settings as stored.
            BenchChild.StartGame(Levels, args.Length > 2 && int.TryParse(args[2], out int q) ? q : null);
            string wanted = level;
            SceneManager.LoadScene(LevelsRegister.MenuScene);

            var frames = new List<(double Ms, Part Part)>();
            VideoPlayer? video = null;
            long lastPicture = -1, pictures = 0;
            int missed = 0;
            bool pressed = false;
            double levelSince = double.NaN;
            var clock = Stopwatch.StartNew();
            double previous = 0;
            while (clock.Elapsed.TotalSeconds < 200)
            {
                host.Frame();
                double now = clock.Elapsed.TotalMilliseconds;
                double ms = now - previous;
                previous = now;
                string scene = SceneManager.ActiveSceneName;
                if (!pressed)
                {
                    var menu = SceneObject.FindObjectOfType<MenuAutoplay>();
                    if (menu.IsAlive())
                    {
                        menu!.wantedLevel = wanted;
                        pressed = menu.TargetScene != null;
                    }
                    continue;
                }
                Part part;
                if (scene == level) part = Part.Level;
                else if (scene == LevelsRegister.LoaderScene)
                {
                    if (!video.IsAlive()) video = SceneObject.FindObjectOfType<VideoPlayer>();
                    part = video.IsAlive() ? Part.Video : Part.Panel;
                    if (video.IsAlive() && video!.Frame >= 0)
                    {
                        long shown = video.Frame;
                        if (shown != lastPicture)
                        {
                            missed += (int)Math.Max(0, shown - lastPicture - 1);
                            lastPicture = shown;
                            pictures = Math.Max(pictures, video.FrameCount);
                        }
                    }
                }
                else part = Part.Menu;
                frames.Add((ms, part));
                if (part == Part.Level)
                {
                    if (double.IsNaN(levelSince)) levelSince = now;
                    else if (now - levelSince >= PlaySeconds * 1000) break;
                }
            }
            // The video's last pictures never shown before it ended count too.
            if (pictures > 0) missed += (int)Math.Max(0, pictures - 1 - lastPicture);
            var play = frames.Where(f => f.Part == Part.Level).Skip(1).Select(f => f.Ms).ToList();
            if (play.Count == 0)
            {
                Console.Error.WriteLine($"start-run: {level} never came up; the log's end:\n{string.Join("\n", lines.Lines.TakeLast(20))}");
                return 1;
            }
            double median = Median(play);
            int worst = 0;
            for (int i = 1; i < frames.Count; i++) if (frames[i].Ms > frames[worst].Ms) worst = i;
            double first = frames.First(f => f.Part == Part.Level).Ms;
            var partLongest = Enum.GetValues<Part>().Select(p => frames.Where(f => f.Part == p).Select(f => f.Ms).DefaultIfEmpty(0).Max());
            // Where the longest frames fell: their part and each frame's place from the start of that part.
            var inv = CultureInfo.InvariantCulture;
            var worstFrames = Enumerable.Range(0, frames.Count).OrderByDescending(i => frames[i].Ms).Take(4)
                .Select(i => string.Create(inv, $"{PartNames[(int)frames[i].Part]}-{i - frames.FindIndex(f => f.Part == frames[i].Part)}:{frames[i].Ms:0}"));
            Console.WriteLine(string.Create(inv,
                $"{ResultPrefix}{level} {median:0.00} {frames[worst].Ms:0.00} {first:0.00} {missed} {pictures} {frames.Count} {string.Join(",", partLongest.Select(x => x.ToString("0.00", inv)))} - {string.Join(",", worstFrames)}"));
            foreach (var l in lines.Lines)
                if (l.Contains("ready in", StringComparison.Ordinal)) Console.WriteLine(l);
            return 0;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
