/*
 * Turns the command-line words into one settings object that the rest of the tool reads. Parse is
 * the way in: it has Read walk the words from left to right, filling a fresh object and noting
 * which options were named, and then swaps in the smaller level defaults for options left out. The
 * first bad word or value ends the walk with a null result and a message in error; on success
 * error is empty. The setters are private, so the single values are fixed once Parse returns,
 * though the lists can still be changed.
 */
namespace Nestbreaker.VideoMaker;

/// <summary>The tool's command line.</summary>
internal sealed class MakerOptions
{
    /// <summary>
    /// Null unless --out is given, because the default folder differs between the adverts and the
    /// other videos.
    /// </summary>
    public string? OutDir { get; private set; }
    public List<string> Only { get; } = new();
    public List<string> Levels { get; } = new();
    public string? PictureDir { get; private set; }
    public bool PictureOnly { get; private set; }
    public int Width { get; private set; } = 640;
    public int Height { get; private set; } = 360;
    /// <summary>
    /// LevelMovie.Open uses 1 / Fps as the game's fixed frame time, so 20 gives steps of 0.05 s.
    /// </summary>
    public double Fps { get; private set; } = 24;
    public int Quality { get; private set; } = 50;
    public int SampleRate { get; private set; } = 22050;
    /// <summary>
    /// Times are kept in the order given, repeats included, and are not compared with a movie's
    /// length here.
    /// </summary>
    public List<double> Stills { get; } = new();
    public bool Help { get; private set; }

    /// <summary>
    /// The defaults and advert names below are plain text, so a changed property default, Level
    /// constant or advert key must be copied in by hand.
    /// </summary>
    public const string Usage = """
        usage: dotnet run --project tools/VideoMaker -- [options]
          --out DIR        folder for the videos (default: src/Content/content/streaming of this repository)
          --only NAME      make only this video: intro, welcome, or an advert: ad-station, ad-dunesa,
                           ad-dome-city, ad-astro, ad-nest, ad-t1000 (may repeat);
                           the adverts go to src/Content/content/adverts unless --out is given
          --size WxH       picture size (default 640x360; for --level 512x288)
          --fps N          pictures a second (default 24; for --level 20)
          --quality N      JPEG quality 1-100 (default 50; for --level 35)
          --rate N         sound sample rate in Hz (default 22050; for --level 11025)
          --still SECONDS  also save the picture at this time as a PNG beside the video (may repeat)
          --level SCENE    record the intro video and the level picture of a level from its level file,
                           with the game's renderer (needs a display: run under xvfb-run); may repeat.
                           Without --only, a run with --level makes only the levels' videos and pictures
          --pictures DIR   folder for the level pictures (default: src/Content/content/levels)
          --picture-only   with --level: only the level picture, no video
        """;

    /// <summary>A level's intro video is smaller than the built-in movies by default, to stay under 4 MB for a flight of about 16 seconds.</summary>
    public const int LevelWidth = 512, LevelHeight = 288, LevelFps = 20, LevelQuality = 35, LevelRate = 11025;

    public static MakerOptions? Parse(string[] args, out string error)
    {
        var o = Read(args, out error, out var given);
        // With --only present the general defaults stay, even for levels named in the same run,
        // since one object holds a single set of values.
        if (o == null || o.Levels.Count == 0 || o.Only.Count > 0) return o;
        // Presence is tested rather than the value, so an explicit --size 640x360 is kept. For
        // example, --level Station --fps 30 gives 512x288 at 30 pictures a second, quality 35 and
        // 11025 Hz.
        if (!given.Contains("--size")) (o.Width, o.Height) = (LevelWidth, LevelHeight);
        if (!given.Contains("--fps")) o.Fps = LevelFps;
        if (!given.Contains("--quality")) o.Quality = LevelQuality;
        if (!given.Contains("--rate")) o.SampleRate = LevelRate;
        return o;
    }

    static MakerOptions? Read(string[] args, out string error, out HashSet<string> given)
    {
        var o = new MakerOptions();
        given = new HashSet<string>(StringComparer.Ordinal);
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Only words read as options land here; a value taken by Next does not.
            given.Add(a);
            // Moves the loop's own index onto the value, so the loop then goes on to the following
            // option. At the end of the line it gives null, which each caller turns into its own
            // error.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "-h" or "--help":
                    o.Help = true;
                    break;
                case "--out":
                    o.OutDir = Next();
                    if (string.IsNullOrWhiteSpace(o.OutDir)) { error = "--out needs a folder"; return null; }
                    break;
                case "--only":
                    var name = Next();
                    // Advert names come from the movies' keys, so a new advert is accepted without
                    // a change here. Case matters.
                    if (name == null || (name is not ("intro" or "welcome") && !AdvertMovie.All().Any(m => m.Key == name)))
                    { error = $"--only takes intro, welcome, {string.Join(", ", AdvertMovie.All().Select(m => m.Key))}, not '{name}'"; return null; }
                    o.Only.Add(name);
                    break;
                case "--size":
                    var parts = (Next() ?? "").Split('x');
                    // The separator is a small x: 640X360 stays one part and is refused.
                    if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h) || w is < 16 or > 4096 || h is < 16 or > 4096 || w % 2 != 0 || h % 2 != 0)
                    { error = "--size takes WIDTHxHEIGHT, even numbers from 16 to 4096"; return null; }
                    (o.Width, o.Height) = (w, h);
                    break;
                case "--fps":
                    // The invariant culture reads 23.976 alike under any system language. Zero is
                    // refused, which matters because LevelMovie.Open divides by this value.
                    if (!double.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out double fps) || fps is < 1 or > 120) { error = "--fps takes 1 to 120"; return null; }
                    o.Fps = fps;
                    break;
                case "--quality":
                    if (!int.TryParse(Next(), out int q) || q is < 1 or > 100) { error = "--quality takes 1 to 100"; return null; }
                    o.Quality = q;
                    break;
                case "--rate":
                    if (!int.TryParse(Next(), out int r) || r is < 8000 or > 96000) { error = "--rate takes 8000 to 96000"; return null; }
                    o.SampleRate = r;
                    break;
                case "--level":
                    var scene = Next();
                    // A bare name is required: ../Station and Station.json both stop here. Whether
                    // the level exists is checked later, in LevelMovie.Open.
                    if (string.IsNullOrWhiteSpace(scene) || scene.IndexOfAny(['/', '\\', '.']) >= 0) { error = "--level takes a scene name such as Station"; return null; }
                    o.Levels.Add(scene);
                    break;
                case "--pictures":
                    o.PictureDir = Next();
                    if (string.IsNullOrWhiteSpace(o.PictureDir)) { error = "--pictures needs a folder"; return null; }
                    break;
                case "--picture-only":
                    o.PictureOnly = true;
                    break;
                case "--still":
                    if (!double.TryParse(Next(), System.Globalization.CultureInfo.InvariantCulture, out double s) || s < 0) { error = "--still takes a time in seconds"; return null; }
                    o.Stills.Add(s);
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        return o;
    }
}
