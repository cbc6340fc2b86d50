/*
 * Starts the built game's Main scene as a separate process on the fixture's display and checks its
 * exit code, log lines and screenshot. The sound test runs the build as it stands, while the font
 * test runs a private copy whose font files are cut or deleted first. Both keep their files under
 * one folder per test case, which is created only once a test gets past its skip check and is
 * removed by Dispose.
 */
namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// The game on an unlucky machine: no sound card (only the game's own warning is printed) and damaged
/// or missing font files (one line each, and the labels are still drawn).
/// </summary>
public sealed class DamagedInstallWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    readonly XvfbFixture _x;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-install-" + Guid.NewGuid().ToString("N"));

    public DamagedInstallWindowTests(XvfbFixture x) => _x = x;

    public void Dispose()
    {
        // A missing folder raises DirectoryNotFoundException, which is an IOException, so a case
        // that stopped before creating it still disposes quietly.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Each run gets a new data folder name, so no stored state carries over from another run.
    /// </summary>
    Probe.Result RunMain(string dll, string png) =>
        Probe.Run(dll, _x.Display, "--scene", "Main", "--frames", "30", "--fixed-step", "--data-dir", Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N")), "--screenshot", png);

    [WindowFact]
    public void Without_a_sound_card_the_game_prints_its_one_warning_and_no_sound_library_lines()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        Directory.CreateDirectory(_dir);
        var run = RunMain(Probe.AppDll, Path.Combine(_dir, "main.png"));
        Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        string all = run.Output + run.Error;
        Assert.DoesNotContain("ALSA lib", all);
        Assert.DoesNotContain("AUDIO:", all);
        // At most one, not exactly one: a machine that has a sound card prints no warning and
        // passes too.
        Assert.True(all.Split('\n').Count(l => l.Contains("sound device")) <= 1, all);
        Assert.Equal("", run.Error.Trim());
    }

    // A copy of the built game with its fonts damaged.
    string Install(Action<string> damageFonts)
    {
        string from = Path.GetDirectoryName(Probe.AppDll)!;
        string to = Path.Combine(_dir, "game");
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        // Creates the root even if the build had no subfolders; the file copies below need it.
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
        damageFonts(Path.Combine(to, "content", "fonts"));
        return Path.Combine(to, "nestbreaker.dll");
    }

    /// <summary>
    /// Keeps only the first bytes, leaving a file that exists but ends early. A file shorter than
    /// the count makes the range throw.
    /// </summary>
    static void Cut(string file, int bytes) => File.WriteAllBytes(file, File.ReadAllBytes(file)[..bytes]);

    [WindowTheory]
    [InlineData("bold cut", 1)]
    [InlineData("bold missing", 1)]
    [InlineData("both cut", 2)]
    public void A_damaged_or_missing_font_is_logged_once_and_labels_are_still_drawn(string damage, int lines)
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        string dll = Install(fonts =>
        {
            string bold = Path.Combine(fonts, "DejaVuSans-Bold.ttf"), regular = Path.Combine(fonts, "DejaVuSans.ttf");
            // "both cut" also takes the else branch, so bold and regular are both shortened and
            // two log lines are expected; the other two cases touch bold alone and expect one.
            if (damage == "bold missing") File.Delete(bold);
            else Cut(bold, 20_000);
            if (damage == "both cut") Cut(regular, 20_000);
        });
        string png = Path.Combine(_dir, "main.png");
        var run = RunMain(dll, png);
        Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        Assert.Equal(lines, run.Output.Split('\n').Count(l => l.Contains("The font file") && l.Contains("cannot be used")));

        // The menu's PLAY label: dark letters on the bright button in the middle of the screen.
        var p = Picture.Load(png);
        int dark = 0;
        // The box is given for 1280x720 and scaled to the picture's size, with rows counted from
        // the top. At 1280x720 it spans rows 415 to 464 and columns 520 to 759, 12,000 pixels, of
        // which more than 60 must be dark.
        for (int y = p.Height * 415 / 720; y < p.Height * 465 / 720; y++)
            for (int x = p.Width * 520 / 1280; x < p.Width * 760 / 1280; x++)
            {
                var c = p.At(x, y);
                if (c.R < 70 && c.G < 70 && c.B < 70) dark++;
            }
        Assert.True(dark > 60, $"the PLAY label has {dark} dark pixels");
    }
}
