using System.Globalization;
using Nestbreaker.Game.Autoplay;
using Nestbreaker.Game.Autoplay.PlayerModel;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.App;

/// <summary>
/// Command-line options of the game. Every option is one row of <see cref="Table"/>, in its group of the
/// help text; its value comes as the next argument or after an equals sign (<c>--scene Arena</c> or
/// <c>--scene=Arena</c>). A new option is a new row in its group.
/// </summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public bool FixedStep { get; set; }
    public string? DataDir { get; set; }
    public string? Screenshot { get; set; }
    public int? Quality { get; set; }
    public bool Help { get; set; }
    public bool ShowVersion { get; set; }
    public bool Autoplay { get; set; }

    /// <summary>A recorded level visit to play back (in the window, or with --headless as fast as it can).</summary>
    public string? Replay { get; set; }

    /// <summary>Autoplay from the default start: the whole campaign plays itself, level after level.</summary>
    public bool Campaign => Autoplay && Scene == null;
    public bool Rig { get; set; }

    /// <summary>Which bot plays autoplay's levels, with its profile and seed.</summary>
    public BotChoice Bot { get; set; } = BotChoice.Perfect;
    public RunChoices.Difficulty? Difficulty { get; set; }
    public RunChoices.ControlMode? Control { get; set; }

    /// <summary>Level files to check (<c>--check-level FILE...</c>) instead of playing; null when not asked.</summary>
    public List<string>? CheckLevels { get; set; }

    /// <summary>A folder of custom levels besides the data folder's own <c>levels/</c>.</summary>
    public string? LevelsDir { get; set; }

    /// <summary>A level started from a file is built again each time the file is saved.</summary>
    public bool Watch { get; set; }

    /// <summary>The data-protection rules apply in this run (the consent dialog is asked for).</summary>
    public bool ConsentRules { get; set; }

    /// <summary>Advert faults switched on for this run, over those of the services settings file.</summary>
    public AdFaults AdFaults { get; } = new();

    /// <summary>Frames after which the run throws an error nothing catches (to see the crash report work).</summary>
    public int? CrashAfterFrames { get; set; }

    /// <summary>The groups of the help text, in the order shown.</summary>
    public enum Group
    {
        Playing,
        AutoplayAndTools,
        TestHooks,
    }

    /// <summary>
    /// One option: its name, the placeholder of its value (null for a switch), its group and line of help,
    /// and what it sets; <c>Apply</c> returns the reason when the value is refused.
    /// </summary>
    public sealed record Option(string Name, string? Value, Group In, string Help, Func<AppOptions, string?, string?> Apply);

    /// <summary>Every option the game understands.</summary>
    public static IReadOnlyList<Option> Table { get; } =
    [
        // Playing
        new("--scene", "NAME", Group.Playing, "start in the named scene (see Scenes below), or play a level file (--scene my-level.yaml)", (o, v) => { o.Scene = v; return null; }),
        new("--difficulty", "D", Group.Playing, "easy, medium or hard: the difficulty a level starts with (default easy)", (o, v) =>
        {
            o.Difficulty = v switch { "easy" => RunChoices.Difficulty.Easy, "medium" => RunChoices.Difficulty.Medium, "hard" => RunChoices.Difficulty.Hard, _ => null };
            return o.Difficulty == null ? "--difficulty needs easy, medium or hard" : null;
        }),
        new("--control", "C", Group.Playing, "simple (the gun fires by itself) or advanced (hold fire) (default simple)", (o, v) =>
        {
            o.Control = v switch { "simple" => RunChoices.ControlMode.Simple, "advanced" => RunChoices.ControlMode.Advanced, _ => null };
            return o.Control == null ? "--control needs simple or advanced" : null;
        }),
        new("--quality", "N", Group.Playing, $"graphics quality level 0-{Engine.Quality.TopLevel} (3 adds shadows)", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int q) || q < 0 || q > Engine.Quality.TopLevel) return $"--quality needs a level from 0 to {Engine.Quality.TopLevel}";
            o.Quality = q;
            return null;
        }),
        new("--data-dir", "DIR", Group.Playing, "keep everything of this run (preferences, log, screenshots, analytics) in DIR", (o, v) =>
        {
            o.DataDir = Path.GetFullPath(v!);
            return null;
        }),
        new("--levels-dir", "DIR", Group.Playing, "custom levels from DIR too, besides the data folder's levels/", (o, v) =>
        {
            o.LevelsDir = Path.GetFullPath(v!);
            return null;
        }),
        new("--watch", null, Group.Playing, "a level started from a file is built again when the file is saved (F5 always does)", (o, _) => { o.Watch = true; return null; }),
        new("--replay", "FILE", Group.Playing, "play a recorded level visit (the data folder's replays/) in the window: Space pauses, the right arrow steps a frame, 1-4 set the speed x1 to x8, Escape leaves; with --headless as fast as it can, printing the outcome (exit 0 only when it matches the recording)", (o, v) =>
        {
            o.Replay = Path.GetFullPath(v!);
            return null;
        }),
        new("--version", null, Group.Playing, "print the game's version and exit", (o, _) => { o.ShowVersion = true; return null; }),
        new("--help", null, Group.Playing, "show this text and exit (also -h)", (o, _) => { o.Help = true; return null; }),

        // Autoplay and tools
        new("--autoplay", null, Group.AutoplayAndTools, "the game plays itself: with no --scene the whole campaign, else that scene's level; ends when it is won or lost", (o, _) => { o.Autoplay = true; return null; }),
        new("--bot", "B", Group.AutoplayAndTools, "who plays autoplay's levels: perfect (aims perfectly and knows the way; the default) or human (a player model)", (o, v) =>
        {
            bool? human = v switch { "perfect" => false, "human" => true, _ => null };
            if (human == null) return "--bot needs perfect or human";
            o.Bot = o.Bot with { Human = human.Value };
            return null;
        }),
        new("--profile", "P", Group.AutoplayAndTools, $"the player model's profile: {PlayerProfiles.Keys} (default: the one who picks the difficulty)", (o, v) =>
        {
            if (PlayerProfiles.Find(v!) is not { } profile) return $"--profile needs {PlayerProfiles.Keys}";
            o.Bot = o.Bot with { Profile = profile };
            return null;
        }),
        new("--seed", "N", Group.AutoplayAndTools, "the seed of the player model's chances (default 1): a seed plays the same each time", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) return "--seed needs a whole number from 0";
            o.Bot = o.Bot with { Seed = n };
            return null;
        }),
        new("--headless", null, Group.AutoplayAndTools, "run without a window (the same frame loop, nothing drawn)", (o, _) => { o.Headless = true; return null; }),
        new("--frames", "N", Group.AutoplayAndTools, "stop after N frames", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) return "--frames needs a whole number of frames";
            o.Frames = n;
            return null;
        }),
        new("--seconds", "S", Group.AutoplayAndTools, "stop after S seconds of game time", (o, v) =>
        {
            if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0) || double.IsInfinity(s)) return "--seconds needs a number of seconds";
            o.Seconds = s;
            return null;
        }),
        new("--fixed-step", null, Group.AutoplayAndTools, "every frame advances exactly 1/60 s, so runs repeat", (o, _) => { o.FixedStep = true; return null; }),
        new("--screenshot", "PATH", Group.AutoplayAndTools, "save a PNG of the last frame when the run ends", (o, v) =>
        {
            o.Screenshot = Path.GetFullPath(v!);
            return null;
        }),
        new("--check-level", "FILE...", Group.AutoplayAndTools, "check level files and print every mistake (file:line:column: reason); exit 0 only with none; with --autoplay the bot also plays each on easy and hard", (o, v) =>
        {
            (o.CheckLevels ??= new()).Add(v!);
            return null;
        }),
        new("--rig", null, Group.AutoplayAndTools, "a plain walk-and-look rig takes the player's place in every scene", (o, _) => { o.Rig = true; return null; }),

        // Test hooks
        new("--consent-rules", null, Group.TestHooks, "the data-protection rules apply in this run (the consent dialog asks)", (o, _) => { o.ConsentRules = true; return null; }),
        new("--ads-load-error", "F", Group.TestHooks, "advert loads of the formats F fail (interstitial, rewarded, app-open, a comma list, or all)", (o, v) => AddFaults(o.AdFaults.LoadError, "--ads-load-error", v)),
        new("--ads-no-fill", "F", Group.TestHooks, "advert loads of the formats F find nothing to show", (o, v) => AddFaults(o.AdFaults.NoFill, "--ads-no-fill", v)),
        new("--ads-show-error", "F", Group.TestHooks, "adverts of the formats F fail to show", (o, v) => AddFaults(o.AdFaults.ShowError, "--ads-show-error", v)),
        new("--crash-after", "N", Group.TestHooks, "throw an error nothing catches after N frames (to see the crash report)", (o, v) =>
        {
            if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) return "--crash-after needs a whole number of frames";
            o.CrashAfterFrames = n;
            return null;
        }),
    ];

    static string? AddFaults(HashSet<AdFormat> into, string name, string? value)
    {
        var formats = AdFaults.ParseFormats(value, out var formatError);
        if (formats == null) return $"{name}: {formatError}";
        into.UnionWith(formats);
        return null;
    }

    /// <summary>What a value-taking option says when its value is missing.</summary>
    static string MissingValue(Option option) => option.Name switch
    {
        "--scene" => "--scene needs a scene name",
        "--data-dir" => "--data-dir needs a folder",
        "--screenshot" => "--screenshot needs a file path",
        "--levels-dir" => "--levels-dir needs a folder",
        "--check-level" => "--check-level needs one level file or more",
        "--replay" => "--replay needs a replay file",
        _ => $"{option.Name} needs a value ({option.Value})",
    };

    /// <summary>Layers this run's service options over the settings read from the file.</summary>
    public ServiceSettings ApplyTo(ServiceSettings settings)
    {
        if (ConsentRules) settings.ConsentRulesApply = true;
        settings.Faults.LoadError.UnionWith(AdFaults.LoadError);
        settings.Faults.NoFill.UnionWith(AdFaults.NoFill);
        settings.Faults.ShowError.UnionWith(AdFaults.ShowError);
        return settings;
    }

    /// <summary>Parses the arguments; on a bad one returns null and the reason (one line).</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string name = a;
            string? inline = null;
            int equals = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && equals > 2)
            {
                name = a[..equals];
                inline = a[(equals + 1)..];
            }
            if (name == "-h") name = "--help";
            var option = Find(name);
            if (option == null)
            {
                error = a.StartsWith('-') ? $"unknown option \"{name}\"" : $"unexpected argument \"{a}\": options start with --";
                return null;
            }
            string? value = null;
            if (option.Value == null)
            {
                if (inline != null) { error = $"{name} takes no value"; return null; }
            }
            else if (inline != null) value = inline;
            // The next argument is the value unless it is the next option: "--scene --data-dir X" lacks a scene.
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            if (option.Value != null && string.IsNullOrEmpty(value)) { error = MissingValue(option); return null; }
            error = option.Apply(o, value);
            if (error != null) return null;
            // The files to check follow, up to the next option.
            if (option.Name == "--check-level")
                while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.CheckLevels!.Add(args[++i]);
        }
        if (o.CheckLevels is { Count: 0 }) { error = "--check-level needs one level file or more"; return null; }
        if (o.Replay != null && (o.Autoplay || o.Scene != null || o.Rig))
        {
            error = "--replay plays a recorded visit as it was; it takes no --scene, --autoplay or --rig";
            return null;
        }
        return o;
    }

    static Option? Find(string name)
    {
        foreach (var option in Table)
            if (option.Name == name) return option;
        return null;
    }

    /// <summary>The one line a usage error prints: the reason and where to read more.</summary>
    public static string UsageError(string reason) => $"nestbreaker: {reason} (see nestbreaker --help)";

    /// <summary>The help text: the options by group, the scenes, the folders the game uses and its exit codes.</summary>
    public static string HelpText(IEnumerable<string> scenes, string dataFolder, string stateFolder, string cacheFolder)
    {
        var w = new System.Text.StringBuilder();
        w.Append("Usage: nestbreaker [options]     (a value after a space or an equals sign: --scene Arena, --scene=Arena)\n");
        foreach (var group in Enum.GetValues<Group>())
        {
            w.Append('\n').Append(Title(group)).Append(":\n");
            foreach (var option in Table)
            {
                if (option.In != group) continue;
                string left = option.Value == null ? option.Name : $"{option.Name} {option.Value}";
                w.Append("  ").Append(left.PadRight(20));
                // Long lines of help wrap under their own column.
                int column = 23;
                foreach (var word in option.Help.Split(' '))
                {
                    if (column > 23 && column + 1 + word.Length > 100)
                    {
                        w.Append('\n').Append(' ', 22);
                        column = 22;
                    }
                    w.Append(' ').Append(word);
                    column += 1 + word.Length;
                }
                w.Append('\n');
            }
        }
        w.Append("\nScenes: ").Append(string.Join(", ", scenes)).Append('\n');
        w.Append("\nFolders (a run with --data-dir keeps all of these in its folder instead):\n");
        w.Append("  preferences, screenshots, analytics, services.json  ").Append(dataFolder).Append('\n');
        w.Append("  log (the last five runs) and crash reports          ").Append(stateFolder).Append('\n');
        w.Append("  compilation profiles (safe to delete)               ").Append(cacheFolder).Append('\n');
        w.Append("\nExit codes:\n");
        w.Append("  0    the run ended normally (an autoplay run: the level or campaign was won)\n");
        w.Append("  1    the run failed: autoplay not won, a scene that could not load, a screenshot not saved,\n");
        w.Append("       preferences that could not be kept in a headless run, the display lost, a replay that\n");
        w.Append("       left its recording\n");
        w.Append("  2    a usage error: an unknown option, a bad value or an unknown scene; a replay file this\n");
        w.Append("       version does not play\n");
        w.Append("  3    no display to open the window on (use --headless)\n");
        w.Append("  130, 143, 129  stopped by Ctrl+C, SIGTERM or SIGHUP (128 plus the signal), preferences saved\n");
        w.Append("  134  crashed on an error nothing caught (a crash report is in the log folder)\n");
        return w.ToString();
    }

    static string Title(Group group) => group switch
    {
        Group.Playing => "Playing",
        Group.AutoplayAndTools => "Autoplay and tools",
        Group.TestHooks => "Test hooks",
        _ => group.ToString(),
    };
}
