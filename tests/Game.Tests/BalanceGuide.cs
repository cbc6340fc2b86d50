namespace Nestbreaker.Game.Tests;

/// <summary>docs/balance.md, which quotes tables of the code between markers, for the tests that keep the copies true.</summary>
internal static class BalanceGuide
{
    /// <summary>Fails unless the guide quotes <paramref name="expected"/> between the markers; the message gives the text to paste.</summary>
    public static void AssertQuotes(string begin, string end, string expected, string what)
    {
        string doc = File.ReadAllText(Path.Combine(RepositoryRoot(), "docs", "balance.md")).ReplaceLineEndings("\n");
        int from = doc.IndexOf(begin, StringComparison.Ordinal), to = doc.IndexOf(end, StringComparison.Ordinal);
        Assert.True(from >= 0 && to > from, $"docs/balance.md has no table between \"{begin}\" and \"{end}\"");
        string quoted = doc[(from + begin.Length)..to].Trim('\n') + "\n";
        Assert.True(quoted == expected, $"docs/balance.md quotes another {what} than the code's; paste this between the markers:\n{expected}");
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Nestbreaker.slnx"))) return dir.FullName;
        throw new InvalidOperationException($"no Nestbreaker.slnx above {AppContext.BaseDirectory}");
    }
}
