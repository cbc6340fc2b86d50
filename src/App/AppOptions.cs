/*
 * Turns the argument list into an options object in one left-to-right pass. Parse stops at the
 * first bad argument and returns null with a message, otherwise the error is null. When an option
 * is repeated, the last value wins.
 */
using System.Globalization;

namespace Nestbreaker.App;

/// <summary>Command-line options of the game.</summary>
public sealed class AppOptions
{
    public bool Headless { get; set; }
    public string? Scene { get; set; }
    /// <summary>
    /// Null means no limit was given, which differs from 0.
    /// </summary>
    public int? Frames { get; set; }
    public double? Seconds { get; set; }
    public bool FixedStep { get; set; }
    public string? DataDir { get; set; }
    public string? Screenshot { get; set; }
    public bool Help { get; set; }

    public const string Usage =
        "Usage: nestbreaker [options]\n" +
        "  --headless          run without a window\n" +
        "  --scene NAME        start in the named scene\n" +
        "  --frames N          stop after N frames\n" +
        "  --seconds S         stop after S seconds of game time\n" +
        "  --fixed-step        every frame advances exactly 1/60 s (repeatable runs)\n" +
        "  --data-dir DIR      keep preferences, log and screenshots in DIR\n" +
        "  --screenshot PATH   save a PNG of the last frame when the run ends\n" +
        "  --help              show this text";

    /// <summary>Parses the arguments; on a bad one returns null and the reason.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop index onto the value, so the loop does not read it as an option: for
            // "--frames 10" i goes from 0 to 1. Returns null when no argument is left.
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--fixed-step": o.FixedStep = true; break;
                // Parsing carries on, so a bad argument after --help is still reported as an
                // error.
                case "--help" or "-h": o.Help = true; break;
                case "--scene":
                    o.Scene = Next();
                    if (string.IsNullOrEmpty(o.Scene)) { error = "--scene needs a scene name"; return null; }
                    break;
                case "--frames":
                    // TryParse returns false for null, so a missing value and a malformed one
                    // share this message. Zero is accepted.
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n < 0) { error = "--frames needs a whole number of frames"; return null; }
                    o.Frames = n;
                    break;
                case "--seconds":
                    // Written as !(s >= 0) because NaN fails every comparison and is rejected this
                    // way, as s < 0 would not do.
                    if (!double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0) || double.IsInfinity(s)) { error = "--seconds needs a number of seconds"; return null; }
                    o.Seconds = s;
                    break;
                case "--data-dir":
                    o.DataDir = Next();
                    if (string.IsNullOrEmpty(o.DataDir)) { error = "--data-dir needs a folder"; return null; }
                    // Resolved against the current directory now, so a later change of directory
                    // does not move it.
                    o.DataDir = Path.GetFullPath(o.DataDir);
                    break;
                case "--screenshot":
                    o.Screenshot = Next();
                    if (string.IsNullOrEmpty(o.Screenshot)) { error = "--screenshot needs a file path"; return null; }
                    o.Screenshot = Path.GetFullPath(o.Screenshot);
                    break;
                default:
                    error = $"unknown option \"{a}\"";
                    return null;
            }
        }
        return o;
    }
}
