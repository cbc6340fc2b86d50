using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Nestbreaker.Bench.Load;

/// <summary>
/// How fast each level is ready, whole process: the game is started once for every level and round
/// (`--scene LEVEL`, windowed on the display this runs on, with one data folder a scene for all its
/// rounds, as a player's install keeps one), and the scene's own log line
/// `Scene "LEVEL" ready in S s (build ..., activate ..., first frame ...)` is read. That time runs from
/// the load request to the first drawn frame of the level in a fresh process, so it includes the
/// just-in-time compiling of everything the level runs for the first time. The Showcase scene is
/// started in the same rounds, interleaved with the levels, so the ratio to it holds steady when the
/// machine is busy. The first round is a first start, with nothing noted by an earlier run (the runtime
/// notes which methods a start compiles, to compile them ahead on other cores the next time); the
/// later rounds are later starts. Prints `LEVEL ready: S s` (the median of the later starts),
/// `LEVEL vs Showcase: Rx`, the processor time of all the process's threads meanwhile as `LEVEL cpu: S s`
/// and `LEVEL cpu vs Showcase: Rx` (the work, which a busy machine does not stretch as it stretches
/// the waiting), the first start's time, the spread and the median build, activation and
/// first-frame parts. With `--release` the release folder (made as the README's release command makes
/// it, compiled ahead of time) is started in the same rounds too, interleaved with the build, and its
/// lines follow as `release LEVEL ...` with `release LEVEL vs build: Rx` for the later starts and
/// `release LEVEL first start vs build: Rx`. Needs a display:
/// `xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Bench -- load [ROUNDS] [--game PATH] [--release]`.
/// </summary>
public static partial class LoadBenchmark
{
    /// <summary>The catalogue's levels, then the Arena.</summary>
    public static readonly string[] Levels = [.. Content.Levels.LevelCatalogue.Read(Content.Levels.LevelCatalogue.DefaultPath).Select(e => e.Name), "Arena"];
    const string Reference = "Showcase";

    public static int Run(string[] args)
    {
        int rounds = 5;
        string? game = null;
        bool release = false;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--game" && i + 1 < args.Length) game = args[++i];
            else if (args[i] == "--release") release = true;
            else if (int.TryParse(args[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int r) && r > 0) rounds = r;
            else
            {
                Console.Error.WriteLine($"load benchmark: unknown argument \"{args[i]}\"; use: load [ROUNDS] [--game PATH] [--release]");
                return 2;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("load benchmark: needs a display (run it under xvfb-run)");
            return 3;
        }
        if (game == null)
        {
            game = GameBinary.Find(out string? error);
            if (game == null)
            {
                Console.Error.WriteLine($"load benchmark: {error}");
                return 3;
            }
        }

        var programs = new List<(string Name, string Path)> { ("", game) };
        if (release)
        {
            string? launcher = GameBinary.Publish(out string? error);
            if (launcher == null)
            {
                Console.Error.WriteLine($"load benchmark: {error}");
                return 3;
            }
            programs.Add(("release ", launcher));
        }

        var scenes = new List<string> { Reference };
        scenes.AddRange(Levels);
        var runs = new Dictionary<(string, string), List<Ready>>();
        var firsts = new Dictionary<(string, string), Ready>();
        var folders = new Dictionary<(string, string), string>();
        foreach (var program in programs)
            foreach (var scene in scenes)
            {
                runs[(program.Name, scene)] = new List<Ready>();
                folders[(program.Name, scene)] = Path.Combine(Path.GetTempPath(), "nestbreaker-bench-load-" + Guid.NewGuid().ToString("N"));
            }
        Console.WriteLine($"load benchmark: {string.Join(" and ", programs.Select(p => p.Path))}, {rounds} rounds, every scene in a fresh process");
        try
        {
            for (int r = 0; r <= rounds; r++)
                foreach (var scene in scenes)
                    foreach (var program in programs)
                    {
                        var key = (program.Name, scene);
                        var ready = Start(program.Path, scene, folders[key]);
                        if (ready == null) return 1;
                        if (r == 0) firsts[key] = ready.Value;
                        else runs[key].Add(ready.Value);
                    }
        }
        finally
        {
            foreach (var data in folders.Values)
                if (Directory.Exists(data)) try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }

        var inv = CultureInfo.InvariantCulture;
        foreach (var program in programs)
        {
            string n = program.Name;
            double reference = Median(runs[(n, Reference)].Select(x => x.Total));
            double referenceCpu = Median(runs[(n, Reference)].Select(x => x.Cpu));
            Print(n + Reference, runs[(n, Reference)], firsts[(n, Reference)], reference, referenceCpu);
            bool allMet = true;
            foreach (var level in Levels)
            {
                double m = Print(n + level, runs[(n, level)], firsts[(n, level)], reference, referenceCpu);
                allMet &= m <= 0.5;
                if (n.Length == 0) continue;
                Console.WriteLine(string.Create(inv, $"{n}{level} vs build: {m / Median(runs[("", level)].Select(x => x.Total)):0.00}x"));
                Console.WriteLine(string.Create(inv, $"{n}{level} first start vs build: {firsts[(n, level)].Total / firsts[("", level)].Total:0.00}x"));
            }
            Console.WriteLine(allMet ? $"{n}every level ready within 0.5 s" : $"{n}some level takes longer than 0.5 s");
        }
        return 0;
    }

    static double Print(string scene, List<Ready> runs, Ready first, double reference, double referenceCpu)
    {
        var inv = CultureInfo.InvariantCulture;
        double m = Median(runs.Select(x => x.Total));
        double cpu = Median(runs.Select(x => x.Cpu));
        Console.WriteLine(string.Create(inv, $"{scene} ready: {m:0.000} s"));
        bool isReference = scene.EndsWith(Reference, StringComparison.Ordinal);
        if (!isReference) Console.WriteLine(string.Create(inv, $"{scene} vs {Reference}: {m / reference:0.00}x"));
        Console.WriteLine(string.Create(inv, $"{scene} cpu: {cpu:0.00} s"));
        if (!isReference) Console.WriteLine(string.Create(inv, $"{scene} cpu vs {Reference}: {cpu / referenceCpu:0.00}x"));
        Console.WriteLine(string.Create(inv, $"  {scene}: first start {first.Total:0.000} s (build {first.Build:0.000} s, activate {first.Activate:0.000} s, first frame {first.FirstFrame:0.000} s)"));
        Console.WriteLine(string.Create(inv,
            $"  {scene}: min {runs.Min(x => x.Total):0.000} s, max {runs.Max(x => x.Total):0.000} s; build {Median(runs.Select(x => x.Build)):0.000} s, activate {Median(runs.Select(x => x.Activate)):0.000} s, first frame {Median(runs.Select(x => x.FirstFrame)):0.000} s"));
        return m;
    }

    readonly record struct Ready(double Total, double Build, double Activate, double FirstFrame, double Cpu);

    [GeneratedRegex("""Scene "(?<name>[^"]+)" ready in (?<total>[0-9.]+) s(?: \(build (?<build>[0-9.]+) s, activate (?<act>[0-9.]+) s, first frame (?<first>[0-9.]+) s(?:; cpu (?<cpu>[0-9.]+) s)?[^)]*\))?""")]
    private static partial Regex ReadyLine();

    static Ready? Start(string game, string scene, string data)
    {
        var psi = GameBinary.Command(game);
        foreach (var a in new[] { "--scene", scene, "--frames", "8", "--data-dir", data }) psi.ArgumentList.Add(a);
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        try
        {
            using var p = Process.Start(psi)!;
            var err = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(60_000)) { p.Kill(true); Console.Error.WriteLine($"load benchmark: {scene} did not end within a minute"); return null; }
            foreach (Match m in ReadyLine().Matches(output))
            {
                if (m.Groups["name"].Value != scene) continue;
                double D(string g) => m.Groups[g].Success ? double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture) : double.NaN;
                return new Ready(D("total"), D("build"), D("act"), D("first"), D("cpu"));
            }
            Console.Error.WriteLine($"load benchmark: {scene} printed no ready line (exit code {p.ExitCode})\n{output}\n{err.Result}");
            return null;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine($"load benchmark: cannot start the game: {e.Message}");
            return null;
        }
    }

    static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return double.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }
}
