using System.Globalization;
using Nestbreaker.Content;
using Nestbreaker.Engine;

namespace Nestbreaker.Monkey;

/// <summary>
/// Child process of the monkey test: plays the build's scenes headless on a fixed clock with random
/// input, so several scenes can be played at once in separate processes.
///   --list                       prints the build list, one scene a line
///   --play SCENE SECONDS SEED    random presses, drags, key taps, clicks and pad input over one scene
///   --loads ROUNDS [--extra-level NAME]
///                                loads every scene of the build list ROUNDS times, then goes from each
///                                scene in turn to a resting scene and compares what is alive there with
///                                what was before; --extra-level first grows the level catalogue by one
///                                line, NAME, a level made from the Station's file and picture
/// Lines starting "fault: " are log lines of exceptions; the exit code is 0 only when there were none
/// (and, for --loads, when everything alive came back to where it started, whichever scene was left).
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
                return Loads(int.Parse(args[1], inv), null);
            case "--loads" when args.Length == 4 && args[2] == "--extra-level":
                return Loads(int.Parse(args[1], inv), args[3]);
            default:
                Console.Error.WriteLine("usage: --list | --play SCENE SECONDS SEED | --loads ROUNDS [--extra-level NAME]");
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

    /// <summary>
    /// The shipped levels copied into <paramref name="folder"/>, a copy of the Station's level file and
    /// picture under <paramref name="name"/>, and one line for it at the end of the catalogue; the run
    /// reads its levels from there.
    /// </summary>
    static void GrowCatalogue(string name, string folder)
    {
        Directory.CreateDirectory(folder);
        foreach (var file in Directory.GetFiles(Content.Levels.LevelLoader.DefaultFolder)) File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        File.Copy(Path.Combine(folder, "Station.yaml"), Path.Combine(folder, name + ".yaml"));
        File.Copy(Path.Combine(folder, "Station.png"), Path.Combine(folder, name + ".png"));
        File.AppendAllText(Path.Combine(folder, Content.Levels.LevelCatalogue.FileName), $"  - {{ name: {name} }}\n");
        Content.Levels.LevelCatalogue.FilePath = Path.Combine(folder, Content.Levels.LevelCatalogue.FileName);
        Content.Levels.LevelLoader.Folder = folder;
    }

    static int Loads(int rounds, string? extraLevel)
    {
        string data = NewDataDir();
        try
        {
            using var log = Log.Capture();
            // One level more than the build has, added as a level is added: the check must not hold
            // only for the number of scenes there happens to be.
            if (extraLevel != null) GrowCatalogue(extraLevel, Path.Combine(data, "levels"));
            using var host = Start(data);
            var names = Enumerable.Range(0, SceneManager.SceneCountInBuild).Select(i => SceneManager.SceneNameAt(i)!).ToArray();
            Console.WriteLine($"scenes: {names.Length}");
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
            for (int r = 0; r < rounds; r++)
                foreach (var n in names) Enter(n);
            // Then from each scene in turn to the resting scene: whatever one scene leaves behind is
            // alive there, whichever scene the loads happened to end on.
            var after = before;
            int leaks = 0;
            foreach (var n in names)
            {
                Enter(n);
                Enter(rest);
                after = EngineCensus.Take();
                if (after == before) continue;
                leaks++;
                Console.WriteLine($"after leaving {n}: {after}");
                var afterObjects = EngineCensus.Describe();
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
            }
            Console.WriteLine($"before: {before}");
            Console.WriteLine($"after {rounds + 2} loads of each scene: {after}");
            if (stuck > 0) Console.WriteLine($"fault: a load was still pending after {MaxSettleFrames} frames, {stuck} times");
            int faults = Report(log);
            return faults == 0 && stuck == 0 && leaks == 0 ? 0 : 1;
        }
        finally { Remove(data); }
    }
}
