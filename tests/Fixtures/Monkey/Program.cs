using System.Globalization;
using Nestbreaker.Content;
using Nestbreaker.Engine;

namespace Nestbreaker.Monkey;

/// <summary>
/// Child process of the monkey test: plays the build's scenes headless on a fixed clock with random
/// input, so several scenes can be played at once in separate processes.
///   --list                       prints the build list, one scene a line
///   --play SCENE SECONDS SEED    random presses, drags, key taps, clicks and pad input over one scene
///   --loads N                    loads scenes of the build list N times and compares what is alive
/// Lines starting "fault: " are log lines of exceptions; the exit code is 0 only when there were none
/// (and, for --loads, when everything alive came back to where it started).
/// </summary>
public static class Program
{
    const double FrameSeconds = 1.0 / 60.0;
    const int MaxSettleFrames = 60 * 60; // a minute of game time

    public static int Main(string[] args)
    {
        Log.ToConsole = false;
        var inv = CultureInfo.InvariantCulture;
        switch (args.Length > 0 ? args[0] : "")
        {
            case "--list":
                foreach (var name in SceneManager.NamesRegisteredBy(GameContent.RegisterScenes)) Console.WriteLine(name);
                return 0;
            case "--play" when args.Length == 4:
                return Play(args[1], double.Parse(args[2], inv), int.Parse(args[3], inv));
            case "--loads" when args.Length == 2:
                return Loads(int.Parse(args[1], inv));
            default:
                Console.Error.WriteLine("usage: --list | --play SCENE SECONDS SEED | --loads N");
                return 2;
        }
    }

    /// <summary>A log line that shows a fault in the code: an exception caught by the engine, whatever caught it.</summary>
    static bool IsFault(string line) =>
        line.Contains("Exception", StringComparison.Ordinal) || line.Contains(" threw ", StringComparison.Ordinal)
        || line.Contains("failed this frame", StringComparison.Ordinal) || line.Contains("failed on scene activation", StringComparison.Ordinal)
        || line.Contains("failed to shut down", StringComparison.Ordinal) || line.Contains("Building scene", StringComparison.Ordinal);

    static int Report(LogCapture log)
    {
        int faults = 0;
        foreach (var line in log.Lines)
            if (IsFault(line))
            {
                faults++;
                if (faults <= 20) Console.WriteLine("fault: " + line.Replace('\n', ' '));
            }
        Console.WriteLine($"faults: {faults}");
        return faults;
    }

    static HeadlessHost Start(string dataDir)
    {
        var host = HeadlessHost.ForTests(dataDir, frameSeconds: FrameSeconds);
        Screen.SetSize(1280, 720);
        GameContent.RegisterScenes();
        // The rate and more-games buttons are pressed too: their links are recorded, never opened.
        App.UrlLauncher = _ => true;
        return host;
    }

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "nestbreaker-monkey", Guid.NewGuid().ToString("N"));

    static void Remove(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static int Play(string scene, double seconds, int seed)
    {
        string data = NewDataDir();
        try
        {
            using var log = Log.Capture();
            int faults;
            using (var host = Start(data))
            {
                if (!SceneManager.HasScene(scene)) { Console.WriteLine($"fault: no scene {scene}"); return 1; }
                SceneManager.LoadScene(scene);
                host.Frame();
                var monkey = new RandomPlayer(host.Input, seed);
                int frames = (int)Math.Ceiling(seconds / FrameSeconds), left = 0;
                for (int f = 0; f < frames; f++)
                {
                    monkey.Step();
                    host.Frame();
                    // A press may have left the scene (a menu button, a lost mission, the intro's end): go
                    // back, so every scene gets its time.
                    if (SceneManager.ActiveSceneName != scene && !SceneManager.IsLoading)
                    {
                        SceneManager.LoadScene(scene);
                        left++;
                    }
                }
                Console.WriteLine($"played {scene} for {frames * FrameSeconds:0} s of game time, left it {left} times");
            }
            faults = Report(log);
            return faults == 0 ? 0 : 1;
        }
        finally { Remove(data); }
    }

    static int Loads(int loads)
    {
        string data = NewDataDir();
        try
        {
            using var log = Log.Capture();
            using var host = Start(data);
            var names = Enumerable.Range(0, SceneManager.SceneCountInBuild).Select(i => SceneManager.SceneNameAt(i)!).ToArray();
            // The census is taken in a scene that stays where it is (no video, no timed hand-over to the next).
            string rest = names.Contains("Showcase") ? "Showcase" : names[^1];
            int stuck = 0;
            // Runs frames until no load is pending (a loader holds its load until its video ends).
            bool Settle()
            {
                for (int i = 0; i < MaxSettleFrames; i++)
                {
                    if (!SceneManager.IsLoading) return true;
                    host.Frame();
                }
                return false;
            }
            void Enter(string name)
            {
                if (!Settle()) stuck++;
                SceneManager.LoadScene(name);
                host.Frames(20);
                if (!Settle()) stuck++;
            }
            // Once through the list first, so caches that fill once per run are full before counting.
            foreach (var n in names) Enter(n);
            Enter(rest);
            var before = EngineCensus.Take();
            var beforeObjects = EngineCensus.Describe();
            for (int i = 0; i < loads; i++) Enter(names[i % names.Length]);
            Enter(rest);
            var after = EngineCensus.Take();
            var afterObjects = EngineCensus.Describe();
            Console.WriteLine($"before: {before}");
            Console.WriteLine($"after {loads} loads: {after}");
            // What a leak is made of: objects alive after that were not before (and the other way round).
            foreach (var g in afterObjects.GroupBy(l => l))
            {
                int more = g.Count() - beforeObjects.Count(l => l == g.Key);
                if (more > 0) Console.WriteLine($"more after: {more} x {g.Key}");
            }
            foreach (var g in beforeObjects.GroupBy(l => l))
            {
                int fewer = g.Count() - afterObjects.Count(l => l == g.Key);
                if (fewer > 0) Console.WriteLine($"fewer after: {fewer} x {g.Key}");
            }
            if (stuck > 0) Console.WriteLine($"fault: a load was still pending after {MaxSettleFrames} frames, {stuck} times");
            int faults = Report(log);
            return faults == 0 && stuck == 0 && before == after ? 0 : 1;
        }
        finally { Remove(data); }
    }
}
