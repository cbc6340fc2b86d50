using System.Globalization;
using Nestbreaker.Game.Progression;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.App;

/// <summary>Command-line options of the game.</summary>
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

    /// <summary>Autoplay from the default start: the whole campaign plays itself, level after level.</summary>
    public bool Campaign => Autoplay && Scene == null;
    public bool Rig { get; set; }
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

    public const string Usage =
        "Usage: nestbreaker [options]\n" +
        "  --headless          run without a window\n" +
        "  --scene NAME        start in the named scene, or play a level file (--scene my-level.yaml)\n" +
        "  --frames N          stop after N frames\n" +
        "  --seconds S         stop after S seconds of game time\n" +
        "  --fixed-step        every frame advances exactly 1/60 s (repeatable runs)\n" +
        "  --data-dir DIR      keep preferences, log and screenshots in DIR\n" +
        "  --screenshot PATH   save a PNG of the last frame when the run ends\n" +
        "  --consent-rules     the data-protection rules apply in this run (consent dialog)\n" +
        "  --ads-load-error F  advert loads of the formats F fail (interstitial,rewarded,app-open or all)\n" +
        "  --ads-no-fill F     advert loads of the formats F find nothing to show\n" +
        "  --ads-show-error F  adverts of the formats F fail to show\n" +
        "  --autoplay          the game plays itself: with no --scene the whole campaign, else that scene's level;\n" +
        "                      ends when it is won or lost (exit code 0 for a win)\n" +
        "  --difficulty D      easy, medium or hard, before the first scene starts\n" +
        "  --control C         simple (the gun fires by itself) or advanced (hold fire), before the first scene starts\n" +
        "  --rig               a plain walk-and-look rig takes the player's place in every scene\n" +
        "  --quality N         graphics quality level 0-3 (3 adds shadows)\n" +
        "  --levels-dir DIR    custom levels from DIR too, besides the data folder's levels/\n" +
        "  --watch             a level started from a file is built again when the file is saved (F5 always does)\n" +
        "  --check-level FILE...  check level files and print every mistake (file:line:column: reason); exit 0\n" +
        "                      only with none; with --autoplay the bot also plays each on easy and hard\n" +
        "  --version           print the game's version\n" +
        "  --help              show this text";

    /// <summary>Layers this run's service options over the settings read from the file.</summary>
    public ServiceSettings ApplyTo(ServiceSettings settings)
    {
        if (ConsentRules) settings.ConsentRulesApply = true;
        settings.Faults.LoadError.UnionWith(AdFaults.LoadError);
        settings.Faults.NoFill.UnionWith(AdFaults.NoFill);
        settings.Faults.ShowError.UnionWith(AdFaults.ShowError);
        return settings;
    }

    /// <summary>Parses the arguments; on a bad one returns null and the reason.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--version": o.ShowVersion = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--rig": o.Rig = true; break;
                case "--difficulty":
                    switch (Next())
                    {
                        case "easy": o.Difficulty = RunChoices.Difficulty.Easy; break;
                        case "medium": o.Difficulty = RunChoices.Difficulty.Medium; break;
                        case "hard": o.Difficulty = RunChoices.Difficulty.Hard; break;
                        default: error = "--difficulty needs easy, medium or hard"; return null;
                    }
                    break;
                case "--control":
                    switch (Next())
                    {
                        case "simple": o.Control = RunChoices.ControlMode.Simple; break;
                        case "advanced": o.Control = RunChoices.ControlMode.Advanced; break;
                        default: error = "--control needs simple or advanced"; return null;
                    }
                    break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrEmpty(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) { error = "--frames needs a whole number of frames"; return null; }
                    o.Frames = n;
                    break;
                case "--seconds":
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0) || double.IsInfinity(s)) { error = "--seconds needs a number of seconds"; return null; }
                    o.Seconds = s;
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrEmpty(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    o.DataDir = Path.GetFullPath(o.DataDir);
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrEmpty(o.Screenshot)) { error = "--screenshot needs a file path"; return null; }
                    o.Screenshot = Path.GetFullPath(o.Screenshot);
                    break;
                case "--consent-rules": o.ConsentRules = true; break;
                case "--watch": o.Watch = true; break;
                case "--levels-dir":
                    o.LevelsDir = Next();
                    if (string.IsNullOrEmpty(o.LevelsDir)) { error = "--levels-dir needs a folder"; return null; }
                    o.LevelsDir = Path.GetFullPath(o.LevelsDir);
                    break;
                case "--check-level":
                    o.CheckLevels ??= new();
                    // The files follow, up to the next option.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) o.CheckLevels.Add(args[++i]);
                    break;
                case "--ads-load-error" or "--ads-no-fill" or "--ads-show-error":
                    var formats = AdFaults.ParseFormats(Next(), out var formatError);
                    if (formats == null) { error = $"{a}: {formatError}"; return null; }
                    (a == "--ads-load-error" ? o.AdFaults.LoadError : a == "--ads-no-fill" ? o.AdFaults.NoFill : o.AdFaults.ShowError).UnionWith(formats);
                    break;
                case "--quality":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int q) || q < 0 || q > Engine.Quality.TopLevel) { error = $"--quality needs a level from 0 to {Engine.Quality.TopLevel}"; return null; }
                    o.Quality = q;
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        if (o.CheckLevels is { Count: 0 }) { error = "--check-level needs one level file or more"; return null; }
        return o;
    }
}
