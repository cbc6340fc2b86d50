/*
 * Runs the game on a copy of the shipped levels in which Station.yaml has been damaged by a text
 * replacement. xunit builds a new instance for each row, so each has its own folder, removed by
 * Dispose.
 */
using Nestbreaker.Content.Levels;
using Nestbreaker.Engine;

namespace Nestbreaker.App.Tests;

/// <summary>A start scene that cannot be built (a broken level file) ends the run with a clear line and code 1, never an empty run that reports success.</summary>
public sealed class BrokenStartTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-broken-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The first row is readable YAML with a key the level format does not know; the second leaves
    /// a bracket open, so the text itself cannot be parsed.
    /// </summary>
    [Theory]
    [InlineData("atmosphere:", "atmosphere:\n  bogus: 1", "unknown key \"bogus\"")]
    [InlineData("atmosphere:", "bogus_key: [1, 2\n# a comment\natmosphere:", "a bracket, brace or quote left open")]
    public void A_headless_run_of_a_broken_level_names_the_file_and_the_fault_and_exits_1(string find, string replace, string reason)
    {
        string levels = Path.Combine(_dir, "levels");
        Directory.CreateDirectory(levels);
        foreach (var file in Directory.GetFiles(LevelLoader.DefaultFolder)) File.Copy(file, Path.Combine(levels, Path.GetFileName(file)));
        string station = Path.Combine(levels, "Station.yaml");
        string text = File.ReadAllText(station);
        // Replace returns the text unchanged when nothing matches, so without this check the run
        // could start on an intact level.
        Assert.Contains(find, text);
        File.WriteAllText(station, text.Replace(find, replace));
        // The folder is static and the run shares this process, so it must be set before the run
        // starts.
        LevelLoader.Folder = levels;

        var (code, lines) = AppRun.Run("--headless", "--fixed-step", "--scene", "Station", "--frames", "30", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(1, code);
        var fault = Assert.Single(lines, l => l.Contains("levels/Station.yaml:"));
        Assert.Contains(reason, fault);
        // The file name must be followed by line and column.
        Assert.Matches(@"levels/Station\.yaml:\d+:\d+: ", fault);
        Assert.Contains("Error: The scene \"Station\" could not be started (the reason is above); the game ends.", lines);
    }
}
