using Nestbreaker.Engine;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Game.Tests.Ui;

/// <summary>The README's table of controls is the game's own list of actions and their default keys.</summary>
public sealed class ReadmeControlsTests
{
    static string RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Nestbreaker.slnx")) && File.Exists(Path.Combine(d.FullName, "README.md"))) return d.FullName;
        throw new InvalidOperationException("the repository's root is not above the test's folder");
    }

    /// <summary>The table's rows as the README should have them, one per action in the controls page's order.</summary>
    public static IEnumerable<string> Rows() => GameControls.All.Select(a =>
        $"| {a.Title.ToLowerInvariant()} | {Name(a.DefaultFirst)} | {Name(a.DefaultSecond)} |");

    static string Name(InputBinding b) => b.IsNone ? "" : b.Name;

    [Fact]
    public void The_README_lists_every_action_with_its_default_keys()
    {
        var lines = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"));
        int start = Array.FindIndex(lines, l => l.StartsWith("<!-- controls:", StringComparison.Ordinal));
        int end = Array.FindIndex(lines, l => l == "<!-- /controls -->");
        Assert.True(start >= 0 && end > start, "the README has no controls table between its markers");
        var table = lines[(start + 3)..end]; // after the marker, the header and its rule
        string expected = string.Join("\n", Rows());
        Assert.True(expected == string.Join("\n", table), "the README's controls table should read:\n" + expected);
    }
}
