using System.Diagnostics;
using System.Globalization;
using Nestbreaker.Content;
using Nestbreaker.Engine;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Bench.Levels;

/// <summary>
/// The balance table: every level's autoplay, headless on fixed 1/60 s frames from a fresh data folder
/// (default weapons), on each difficulty and control mode, with the time to win (or the loss), the
/// health left, the shots fired and the hits, read from the player's own state when the mission was
/// decided. Each run is a child process of this program (so no state carries from one run to the next),
/// a few at a time; the table is printed in Markdown once all are in.
/// `dotnet run -c Release --project bench/Bench -- balance [--jobs N] [--seconds S] [--levels A,B]`.
/// </summary>
public static class BalanceTable
{
    /// <summary>The campaign's levels, as the catalogue lists them.</summary>
    public static readonly string[] Levels = Content.Levels.LevelCatalogue.Read(Content.Levels.LevelCatalogue.DefaultPath).Select(e => e.Name).ToArray();
    internal static readonly string[] Difficulties = ["easy", "medium", "hard"];
    internal static readonly string[] Controls = ["simple", "advanced"];

    /// <summary>Starts of the one line a child prints with its result.</summary>
    internal const string ResultPrefix = "balance-result ";

    /// <summary>Wall-clock seconds after which a child run is stopped and counted as failed.</summary>
    const int ChildTimeoutSeconds = 600;

    /// <summary>One run's result.</summary>
    public sealed record Row(string Level, string Difficulty, string Control, AutoplayOutcome Outcome, float Seconds, AutoplayTally Tally, string Place = "-")
    {
        public string Result => Outcome switch
        {
            AutoplayOutcome.Won => F($"won {Seconds:0} s"),
            AutoplayOutcome.Lost => F($"**lost** at {Seconds:0} s"),
            _ => F($"**undecided** after {Seconds:0} s"),
        };
    }

    public static int Run(string[] args)
    {
        if (HumanBalanceTable.Wanted(args)) return HumanBalanceTable.Run(args);
        int jobs = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);
        int seconds = 900;
        var levels = Levels;
        for (int i = 1; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--jobs" when int.TryParse(value, out int j) && j >= 1:
                    jobs = j;
                    i++;
                    break;
                case "--seconds" when int.TryParse(value, out int s) && s >= 1:
                    seconds = s;
                    i++;
                    break;
                case "--levels" when value != null:
                    levels = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"balance: unknown option \"{args[i]}\"; use --jobs N, --seconds S, --levels A,B");
                    return 2;
            }
        }
        foreach (var level in levels)
        {
            if (Array.IndexOf(Levels, level) >= 0) continue;
            Console.Error.WriteLine($"balance: no level \"{level}\"; the levels are {string.Join(", ", Levels)}");
            return 2;
        }

        var runs = (from level in levels from d in Difficulties from c in Controls select (level, d, c)).ToArray();
        var rows = new Row?[runs.Length];
        var sw = Stopwatch.StartNew();
        Console.Error.WriteLine($"balance: {runs.Length} runs, {jobs} at a time, up to {seconds} game s each");
        Parallel.For(0, runs.Length, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (level, d, c) = runs[i];
            rows[i] = RunChild(level, d, c, seconds);
            Console.Error.WriteLine(rows[i] is { } r
                ? $"balance: {level} {d} {c}: {r.Result.Replace("**", "")}, {r.Tally}"
                : $"balance: {level} {d} {c}: the run failed");
        });
        Console.Error.WriteLine(F($"balance: done in {sw.Elapsed.TotalSeconds:0} wall s"));

        Console.WriteLine(DifficultyTable.Markdown());
        Console.WriteLine(Markdown(runs.Select((r, i) => rows[i] ?? new Row(r.level, r.d, r.c, AutoplayOutcome.Undecided, float.NaN, default))));
        return rows.All(r => r != null) ? 0 : 1;
    }

    /// <summary>The table: one row a run, grouped by level, Easy before Hard.</summary>
    public static string Markdown(IEnumerable<Row> rows)
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("| level | difficulty | control | result | health left | shots | hits | accuracy |");
        sb.AppendLine("|---|---|---|---|---:|---:|---:|---:|");
        foreach (var r in rows)
        {
            string result = float.IsNaN(r.Seconds) ? "**run failed**" : r.Result;
            sb.AppendLine(F($"| {r.Level} | {r.Difficulty} | {r.Control} | {result} | {r.Tally.HealthLeft:0} | {r.Tally.ShotsFired} | {r.Tally.Hits} | {r.Tally.Accuracy * 100:0} % |"));
        }
        return sb.ToString();
    }

    /// <summary>Plays one level in a child process of this program and reads its result line; null when it failed.</summary>
    static Row? RunChild(string level, string difficulty, string control, int seconds)
    {
        var line = ChildResult(["balance-run", level, difficulty, control, seconds.ToString(CultureInfo.InvariantCulture)], $"{level} {difficulty} {control}");
        return line == null ? null : Parse(line);
    }

    /// <summary>
    /// Starts this program as a child with <paramref name="args"/> and gives the text after its result line's
    /// prefix; null (with the reason on standard error) when it took too long or printed none.
    /// </summary>
    internal static string? ChildResult(IEnumerable<string> args, string label)
    {
        var start = new ProcessStartInfo
        {
            FileName = Environment.ProcessPath ?? "dotnet",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Started as `dotnet Nestbreaker.Bench.dll`, the child needs the assembly; the apphost does not.
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet") start.ArgumentList.Add(typeof(BalanceTable).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var child = Process.Start(start);
        if (child == null) return null;
        var stderr = child.StandardError.ReadToEndAsync();
        var stdout = child.StandardOutput.ReadToEndAsync();
        if (!child.WaitForExit(ChildTimeoutSeconds * 1000))
        {
            try { child.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
            Console.Error.WriteLine($"balance: {label} took over {ChildTimeoutSeconds} wall s and was stopped");
            return null;
        }
        child.WaitForExit();
        var line = stdout.Result.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
        if (line == null)
        {
            var tail = stderr.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries).TakeLast(5);
            Console.Error.WriteLine($"balance: {label} ended with code {child.ExitCode} and no result; {string.Join(" / ", tail)}");
        }
        return line?[ResultPrefix.Length..].Trim();
    }

    internal static Row? Parse(string line)
    {
        var p = line.Trim().Split(' ');
        if (p.Length < 8 || !Enum.TryParse<AutoplayOutcome>(p[3], out var outcome)) return null;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(p[4], NumberStyles.Float, inv, out float s) || !int.TryParse(p[5], out int shots)
            || !int.TryParse(p[6], out int hits) || !float.TryParse(p[7], NumberStyles.Float, inv, out float health)) return null;
        return new Row(p[0], p[1], p[2], outcome, s, new AutoplayTally(shots, hits, health), p.Length > 8 ? string.Join(' ', p[8..]) : "-");
    }

    /// <summary>The child: plays one level until it is decided or <paramref name="seconds"/> of level time pass.</summary>
    public static int RunOne(string[] args)
    {
        bool showLog = args.Contains("--log");
        if (showLog) args = args.Where(a => a != "--log").ToArray();
        BotChoice bot = BotChoice.Perfect;
        if (args.Length == 8 && args[5] == "human" && PlayerProfiles.Find(args[6]) is { } profile && int.TryParse(args[7], out int seed))
        {
            bot = new BotChoice(Human: true, profile, seed);
            args = args[..5];
        }
        if (args.Length != 5 || Array.IndexOf(Levels, args[1]) < 0 || Array.IndexOf(Difficulties, args[2]) < 0
            || Array.IndexOf(Controls, args[3]) < 0 || !int.TryParse(args[4], out int seconds))
        {
            Console.Error.WriteLine($"balance-run: LEVEL easy|medium|hard simple|advanced SECONDS [human {PlayerProfiles.Keys.Replace(", ", "|")} SEED] [--log]");
            return 2;
        }
        string level = args[1];
        RunChoices.CurrentDifficulty = ParseDifficulty(args[2]);
        RunChoices.CurrentControlMode = args[3] == "advanced" ? RunChoices.ControlMode.Advanced : RunChoices.ControlMode.Simple;
        string data = Path.Combine(Path.GetTempPath(), "nestbreaker-balance-" + Guid.NewGuid().ToString("N"));
        var console = Console.Out;
        try
        {
            using var host = new HeadlessHost(new HostOptions { DataDir = data, FixedFrameSeconds = 1.0 / 60.0, LogToFile = false });
            GameContent.RegisterScenes();
            BotChoice.Current = bot;
            AutoplayDirector.Create();
            SceneManager.LoadScene(level);
            // The game's log goes to standard output; only the result line is wanted there (the log, if asked, to standard error).
            Console.SetOut(showLog ? Console.Error : TextWriter.Null);
            host.Frame();
            while (AutoplayDirector.Outcome == AutoplayOutcome.Undecided && Time.TimeSinceLevelLoad < seconds) host.Frame();
            Console.SetOut(console);
            bool decided = AutoplayDirector.Outcome != AutoplayOutcome.Undecided;
            float at = decided ? AutoplayDirector.DecidedAt : Time.TimeSinceLevelLoad;
            var t = AutoplayDirector.Tally;
            // Where the run ended: the place of a death, or where an undecided run was left.
            var body = RigidbodyFirstPersonController.Instance;
            var where = decided ? AutoplayDirector.DecidedWhere : body.IsAlive() ? body!.Transform.Position : default;
            string place = AutoplayDirector.Outcome switch
            {
                AutoplayOutcome.Won => "-",
                AutoplayOutcome.Lost => $"{LevelArea.NameAt(where)} ({Killer()})",
                _ => LevelArea.NameAt(where),
            };
            Console.WriteLine(F($"{ResultPrefix}{level} {args[2]} {args[3]} {AutoplayDirector.Outcome} {at:0.0} {t.ShotsFired} {t.Hits} {t.HealthLeft:0.0} {place}"));
            return 0;
        }
        finally
        {
            Console.SetOut(console);
            try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>What the mission-failed panel says killed the player, in a word: the alien kind, "blast" or "fall".</summary>
    static string Killer()
    {
        var ui = GameUIManager.Instance;
        string? cause = ui.IsAlive() ? ui!.DeathCauseShown : null;
        if (cause == DeathCause.Blast) return "blast";
        if (cause == DeathCause.Fall) return "fall";
        const string prefix = "Killed by a ";
        if (cause != null && cause.StartsWith(prefix, StringComparison.Ordinal)) return cause[prefix.Length..].TrimEnd('.');
        return "unknown";
    }

    internal static RunChoices.Difficulty ParseDifficulty(string word) => word switch
    {
        "medium" => RunChoices.Difficulty.Medium,
        "hard" => RunChoices.Difficulty.Hard,
        _ => RunChoices.Difficulty.Easy,
    };

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
