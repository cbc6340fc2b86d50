using System.Diagnostics;
using System.Globalization;
using System.Text;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Progression;

namespace Nestbreaker.Bench.Levels;

/// <summary>
/// The balance table for people: every level on each difficulty played by the player model of each profile
/// (<see cref="HumanBot"/>), N seeded runs a cell, each in a child process of its own, headless on fixed
/// 1/60 s frames from a fresh data folder (default weapons). A cell gives the wins, the median time and
/// health left of the won runs, and where the runs that were not won ended (the level's named areas). Then
/// the targets the levels are tuned to, each said to be met or not, and what the table cost to make.
/// `dotnet run -c Release --project bench/Bench -- balance --bot human [--runs N] [--jobs J] [--seconds S]
/// [--levels A,B] [--difficulties easy,hard] [--profiles new,expert] [--control simple|advanced] [--targets]`
/// (`--targets`: only the cells the targets speak of).
/// </summary>
public static class HumanBalanceTable
{
    /// <summary>One cell: a level on a difficulty played by a profile, and its runs.</summary>
    public sealed record Cell(string Level, string Difficulty, PlayerProfile Profile, IReadOnlyList<BalanceTable.Row> Runs)
    {
        public int Wins => Runs.Count(r => r.Outcome == AutoplayOutcome.Won);

        public float WinRate => Runs.Count == 0 ? 0f : (float)Wins / Runs.Count;

        /// <summary>Median seconds of the won runs; NaN without a win.</summary>
        public float MedianTime => Median(Runs.Where(r => r.Outcome == AutoplayOutcome.Won).Select(r => r.Seconds));

        /// <summary>Median health left of the won runs; NaN without a win.</summary>
        public float MedianHealth => Median(Runs.Where(r => r.Outcome == AutoplayOutcome.Won).Select(r => r.Tally.HealthLeft));

        /// <summary>Where the runs not won ended and what killed them, most often first: "Elevator hall (brute) ×3, Storage room (crawler)".</summary>
        public string Deaths
        {
            get
            {
                var places = Runs.Where(r => r.Outcome != AutoplayOutcome.Won)
                    .GroupBy(r => r.Outcome == AutoplayOutcome.Lost ? r.Place : "out of time in " + r.Place)
                    .OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
                    .Select(g => g.Count() > 1 ? $"{g.Key} ×{g.Count()}" : g.Key).ToList();
                return places.Count == 0 ? "" : string.Join(", ", places);
            }
        }
    }

    /// <summary>One target of the tuning and whether the table meets it.</summary>
    public sealed record Target(string What, bool Met, string Found);

    public static bool Wanted(string[] args)
    {
        for (int i = 1; i + 1 < args.Length; i++)
            if (args[i] == "--bot" && args[i + 1] == "human") return true;
        return false;
    }

    public static int Run(string[] args)
    {
        int jobs = Math.Clamp(Environment.ProcessorCount / 4, 1, 4), runs = 10, seconds = 900;
        string[] levels = BalanceTable.Levels, difficulties = BalanceTable.Difficulties;
        var profiles = PlayerProfiles.All.ToArray();
        string control = "simple";
        bool targetsOnly = false;
        for (int i = 1; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            string? error = null;
            switch (args[i])
            {
                case "--bot" when value == "human": break;
                case "--jobs" when int.TryParse(value, out int j) && j >= 1: jobs = j; break;
                case "--runs" when int.TryParse(value, out int n) && n >= 1: runs = n; break;
                case "--seconds" when int.TryParse(value, out int s) && s >= 1: seconds = s; break;
                case "--levels" when value != null: error = Pick(value, BalanceTable.Levels, "level", out levels); break;
                case "--difficulties" when value != null: error = Pick(value, BalanceTable.Difficulties, "difficulty", out difficulties); break;
                case "--control" when value is "simple" or "advanced": control = value; break;
                case "--targets":
                    targetsOnly = true;
                    i--; // a switch, no value
                    break;
                case "--profiles" when value != null:
                    error = Pick(value, PlayerProfiles.All.Select(p => p.Key).ToArray(), "profile", out var keys);
                    profiles = keys.Select(k => PlayerProfiles.Find(k)!.Value).ToArray();
                    break;
                default:
                    error = $"unknown option \"{args[i]}\"; use --runs N, --jobs N, --seconds S, --levels A,B, --difficulties D,E, --profiles {PlayerProfiles.Keys.Replace(", ", ",")}, --control simple|advanced, --targets";
                    break;
            }
            if (error != null)
            {
                Console.Error.WriteLine("balance: " + error);
                return 2;
            }
            i++;
        }

        var plan = (from level in levels
                    from d in difficulties
                    from p in profiles
                    where !targetsOnly || IsTargetCell(d, p)
                    from seed in Enumerable.Range(1, runs)
                    select (level, d, p, seed)).ToArray();
        var rows = new BalanceTable.Row?[plan.Length];
        Console.Error.WriteLine($"balance: the player model, {plan.Length} runs ({runs} a cell), {jobs} at a time, up to {seconds} game s each, {control} mode");
        var wall = Stopwatch.StartNew();
        Parallel.For(0, plan.Length, new ParallelOptions { MaxDegreeOfParallelism = jobs }, i =>
        {
            var (level, d, p, seed) = plan[i];
            string label = $"{level} {d} {p.Key} seed {seed}";
            var line = BalanceTable.ChildResult(["balance-run", level, d, control, seconds.ToString(CultureInfo.InvariantCulture), "human", p.Key, seed.ToString(CultureInfo.InvariantCulture)], label);
            rows[i] = line == null ? null : BalanceTable.Parse(line);
            Console.Error.WriteLine(rows[i] is { } r ? $"balance: {label}: {r.Result.Replace("**", "")}, {r.Tally}{(r.Place != "-" ? ", " + r.Place : "")}" : $"balance: {label}: the run failed");
        });
        double wallSeconds = wall.Elapsed.TotalSeconds;
        double gameSeconds = rows.Sum(r => r is { } x && !float.IsNaN(x.Seconds) ? x.Seconds : 0);

        var cells = new List<Cell>();
        foreach (var level in levels)
            foreach (var d in difficulties)
                foreach (var p in profiles)
                {
                    var runsOf = plan.Select((r, i) => (r, i)).Where(x => x.r.level == level && x.r.d == d && x.r.p.Key == p.Key)
                        .Select(x => rows[x.i]).OfType<BalanceTable.Row>().ToList();
                    if (runsOf.Count > 0 || !targetsOnly) cells.Add(new Cell(level, d, p, runsOf));
                }

        Console.WriteLine(DifficultyTable.Markdown());
        Console.WriteLine(PlayerProfiles.Markdown());
        Console.WriteLine(Markdown(cells));
        Console.WriteLine(TargetsMarkdown(Targets(cells, levels)));
        Console.WriteLine(F($"Made in {wallSeconds:0} wall s with {jobs} processes at a time: {gameSeconds:0} game s played, {gameSeconds / Math.Max(wallSeconds, 1e-3):0} game s per wall s ({gameSeconds / Math.Max(wallSeconds * jobs, 1e-3):0} per process)."));
        return rows.All(r => r != null) ? 0 : 1;
    }

    /// <summary>The table: one line a cell, grouped by level, then difficulty, then profile.</summary>
    public static string Markdown(IEnumerable<Cell> cells)
    {
        var sb = new StringBuilder();
        sb.AppendLine("| level | difficulty | player | wins | median time | median health left | where the others ended |");
        sb.AppendLine("|---|---|---|---:|---:|---:|---|");
        foreach (var c in cells)
        {
            string time = float.IsNaN(c.MedianTime) ? "–" : Clock(c.MedianTime);
            string health = float.IsNaN(c.MedianHealth) ? "–" : F($"{c.MedianHealth:0}");
            sb.AppendLine(F($"| {c.Level} | {c.Difficulty} | {c.Profile.Name} | {c.Wins}/{c.Runs.Count} | {time} | {health} | {c.Deaths} |"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// The targets: the new player wins every level on Easy at least 9 times in 10 in 2 to 6 minutes; the
    /// regular wins Medium 6 to 9 times in 10; the expert wins Hard 4 to 8 times in 10 and the new player at
    /// most 3; and for each of these pairings of player and difficulty each level is harder than the one
    /// before it (fewer wins, or as many with less health left) and the Nest is the hardest.
    /// </summary>
    public static List<Target> Targets(IReadOnlyList<Cell> cells, IReadOnlyList<string> levels)
    {
        var targets = new List<Target>();
        Cell? Find(string level, string d, PlayerProfile p) => cells.FirstOrDefault(c => c.Level == level && c.Difficulty == d && c.Profile.Key == p.Key && c.Runs.Count > 0);
        foreach (var level in levels)
        {
            if (Find(level, "easy", PlayerProfiles.NewPlayer) is { } easy)
            {
                targets.Add(new Target($"{level}: the new player wins Easy at least 9 times in 10", easy.WinRate >= 0.9f, $"{easy.Wins}/{easy.Runs.Count}"));
                float t = easy.MedianTime;
                targets.Add(new Target($"{level}: the new player takes 2 to 6 minutes on Easy", t >= 120f && t <= 360f, float.IsNaN(t) ? "no win" : Clock(t)));
            }
            if (Find(level, "medium", PlayerProfiles.Regular) is { } medium)
                targets.Add(new Target($"{level}: the regular wins Medium 6 to 9 times in 10", medium.WinRate >= 0.6f && medium.WinRate <= 0.9f, $"{medium.Wins}/{medium.Runs.Count}"));
            if (Find(level, "hard", PlayerProfiles.Expert) is { } expert)
                targets.Add(new Target($"{level}: the expert wins Hard 4 to 8 times in 10", expert.WinRate >= 0.4f && expert.WinRate <= 0.8f, $"{expert.Wins}/{expert.Runs.Count}"));
            if (Find(level, "hard", PlayerProfiles.NewPlayer) is { } newHard)
                targets.Add(new Target($"{level}: the new player wins Hard at most 3 times in 10", newHard.WinRate <= 0.3f, $"{newHard.Wins}/{newHard.Runs.Count}"));
        }
        foreach (var (d, p) in new[] { ("easy", PlayerProfiles.NewPlayer), ("medium", PlayerProfiles.Regular), ("hard", PlayerProfiles.Expert) })
        {
            var row = levels.Select(l => Find(l, d, p)).ToList();
            for (int i = 1; i < row.Count; i++)
                if (row[i] is { } now && row[i - 1] is { } before)
                    targets.Add(new Target($"{now.Level} is harder than {before.Level} for the {p.Name} on {d}", Harder(now, before), $"{Summary(now)} against {Summary(before)}"));
            if (row.LastOrDefault() is { Level: "Nest" } nest)
                foreach (var other in row.Take(row.Count - 1).OfType<Cell>())
                    if (other.Level != row[^2]?.Level)
                        targets.Add(new Target($"Nest is harder than {other.Level} for the {p.Name} on {d}", Harder(nest, other), $"{Summary(nest)} against {Summary(other)}"));
        }
        return targets;
    }

    /// <summary>The cells the targets speak of: the new player on Easy and on Hard, the regular on Medium, the expert on Hard.</summary>
    static bool IsTargetCell(string difficulty, PlayerProfile p) =>
        (difficulty, p.Key) is ("easy", "new") or ("medium", "regular") or ("hard", "expert") or ("hard", "new");

    /// <summary>Fewer wins, or no more wins and less health left.</summary>
    public static bool Harder(Cell now, Cell before)
    {
        if (now.WinRate < before.WinRate) return true;
        if (now.WinRate > before.WinRate) return false;
        float h = float.IsNaN(now.MedianHealth) ? 0f : now.MedianHealth, hb = float.IsNaN(before.MedianHealth) ? 0f : before.MedianHealth;
        return h < hb;
    }

    static string Summary(Cell c) => float.IsNaN(c.MedianHealth) ? $"{c.Wins}/{c.Runs.Count}" : F($"{c.Wins}/{c.Runs.Count} with {c.MedianHealth:0} health");

    public static string TargetsMarkdown(IReadOnlyList<Target> targets)
    {
        var sb = new StringBuilder();
        sb.AppendLine(F($"Targets met: {targets.Count(t => t.Met)} of {targets.Count}."));
        sb.AppendLine();
        sb.AppendLine("| target | met | found |");
        sb.AppendLine("|---|---|---|");
        foreach (var t in targets) sb.AppendLine($"| {t.What} | {(t.Met ? "yes" : "**no**")} | {t.Found} |");
        return sb.ToString();
    }

    static string? Pick(string list, string[] known, string what, out string[] picked)
    {
        picked = list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        foreach (var p in picked)
            if (Array.IndexOf(known, p) < 0) return $"no {what} \"{p}\"; the {what}s are {string.Join(", ", known)}";
        return picked.Length == 0 ? $"name at least one {what}" : null;
    }

    static float Median(IEnumerable<float> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return float.NaN;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) * 0.5f;
    }

    static string Clock(float seconds) => F($"{(int)seconds / 60}:{(int)seconds % 60:00}");

    static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
