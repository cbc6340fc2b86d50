using System.Text.RegularExpressions;
using Nestbreaker.Content.Levels;

namespace Nestbreaker.App.Tests;

/// <summary>
/// <c>--check-level</c>: every mistake of every file in one pass, one line each at its line and column,
/// the count, the exit code; with <c>--autoplay</c> the bot's proof on Easy and Hard. The campaign's
/// files and the guide's example level go through it here, so CI checks and plays them on every run.
/// </summary>
public sealed class CheckLevelTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-check-tests-" + Guid.NewGuid().ToString("N"));

    public CheckLevelTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static (int Code, string[] Lines) Run(params string[] args) => AppRun.Run(args);

    static string Example => Path.Combine(AppContext.BaseDirectory, "examples", "outpost.yaml");

    static string[] CampaignFiles =>
        [LevelCatalogue.DefaultPath, .. LevelCatalogue.Read(LevelCatalogue.DefaultPath).Select(e => LevelLoader.PathOf(e.Name))];

    string Write(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void The_campaigns_files_and_the_example_level_are_sound_and_the_bot_wins_each_on_easy_and_hard()
    {
        string[] files = [.. CampaignFiles, Example];
        var (code, lines) = Run(["--check-level", .. files, "--autoplay"]);

        Assert.Equal($"{files.Length} files, 0 errors", lines[0]);
        var levels = files.Where(f => Path.GetFileName(f) != LevelCatalogue.FileName).ToArray();
        Assert.Equal(levels.Length, lines.Length - 1);
        for (int i = 0; i < levels.Length; i++)
            Assert.Matches(new Regex($@"^{Regex.Escape(levels[i])}: won in \d+\.\d s \(easy\), won in \d+\.\d s \(hard\)$"), lines[i + 1]);
        Assert.Equal(0, code);
    }

    public static TheoryData<string, string[]> BrokenFiles() => new()
    {
        // Three mistakes in three sections, found in one pass and listed in the file's order.
        {
            "materials:\n  grey: { color: [0.5, 0.5, 0.5] }\nplayer: { at: [0, 0, 0] }\n" +
            "geometry:\n  - solid: { at: [0, -0.5, 0], size: [10, 1, 10], material: gray }\n" +
            "lights:\n  - point: { at: [0, 3, 0], rang: 5 }\n" +
            "aliens:\n  - { kind: crawlr, at: [0, 0, 4] }\n",
            ["5:61: unknown material \"gray\"", "7:29: unknown key \"rang\"", "9:13: unknown alien kind \"crawlr\""]
        },
        // A reference to an entry that was itself wrong is not a second mistake.
        {
            "player: { at: [0, 0, 0] }\naliens:\n  - { id: boss, kind: dragon, at: [0, 0, 4] }\nroute:\n  - clear: [boss]\n  - clear: [ghost]\n",
            ["3:23: unknown alien kind \"dragon\"", "6:13: no object has the id \"ghost\""]
        },
        { "player: { at: [0, 0, 0] \n", ["2:1: "] }, // the parser stops at a broken line: one mistake
        { "objects: []\n", ["1:1: the level needs a \"player\""] },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_has_every_mistake_on_a_line_of_its_own_and_the_exit_code_is_1(string text, string[] expected)
    {
        string file = Write("broken.yaml", text);
        var (code, lines) = Run("--check-level", file);

        Assert.Equal(expected.Length + 1, lines.Length);
        for (int i = 0; i < expected.Length; i++) Assert.StartsWith($"{file}:{expected[i]}", lines[i]);
        Assert.Equal($"1 file, {Count(expected.Length)}", lines[^1]);
        Assert.Equal(1, code);
    }

    static string Count(int errors) => errors == 1 ? "1 error" : $"{errors} errors";

    [Fact]
    public void Several_files_are_checked_through_and_counted_together_and_a_missing_one_is_a_mistake_of_its_own()
    {
        string good = Write("good.yaml", "player: { at: [0, 0, 0] }\n");
        string bad = Write("bad.yaml", "player: { at: [0, 0, 0] }\nweather: rain\n");
        string missing = Path.Combine(_dir, "missing.yaml");
        var (code, lines) = Run("--check-level", good, bad, missing);

        Assert.Equal(3, lines.Length);
        Assert.StartsWith($"{bad}:2:1: unknown key \"weather\"", lines[0]);
        Assert.StartsWith($"{missing}: cannot be read", lines[1]);
        Assert.Equal("3 files, 2 errors", lines[2]);
        Assert.Equal(1, code);

        (code, lines) = Run("--check-level", good);
        Assert.Equal(["1 file, 0 errors"], lines);
        Assert.Equal(0, code);
    }

    [Fact]
    public void With_autoplay_a_level_without_a_route_or_that_is_lost_says_so_and_fails()
    {
        string noRoute = Write("no-route.yaml", "player: { at: [0, 0, 0] }\ngeometry:\n  - solid: { at: [0, -0.5, 0], size: [10, 1, 10], material: grey }\nmaterials:\n  grey: {}\n");
        var (code, lines) = Run("--check-level", noRoute, "--autoplay");
        Assert.Equal(["1 file, 0 errors", $"{noRoute}: no route"], lines);
        Assert.Equal(1, code);

        // A route that stands still in a room with no way to win: the bot's time runs out.
        string stuck = Write("stuck.yaml", "player: { at: [0, 0, 0] }\nmaterials:\n  grey: {}\ngeometry:\n  - solid: { at: [0, -0.5, 0], size: [10, 1, 10], material: grey }\n" +
            "mission: { goal: eliminate }\naliens:\n  - { kind: egg, at: [0, 0, 30], trigger: off }\nroute:\n  - wait: 1\n");
        (code, lines) = Run("--check-level", stuck, "--autoplay", "--seconds", "5");
        Assert.Equal($"{stuck}: undecided (easy), undecided (hard)", lines[^1]);
        Assert.Equal(1, code);
    }

    [Fact]
    public void The_option_wants_a_file()
    {
        var (code, _) = Run("--check-level");
        Assert.Equal(2, code);
    }
}
