using System.Text.Json;
using System.Text.RegularExpressions;

namespace Nestbreaker.App.Tests;

/// <summary>
/// The whole game played by itself from the default start on a fresh data folder, headless with fixed
/// 1/60 s frames, as the executable runs it: every level in order, the result as the last line, and
/// the progress in the preference file on disk.
/// </summary>
public sealed class CampaignRunTests
{
    /// <summary>The campaign as the shipped catalogue lists it.</summary>
    static readonly string[] Levels = Content.Levels.LevelCatalogue.Read(Content.Levels.LevelCatalogue.DefaultPath).Select(e => e.Name).ToArray();

    static (int Code, string[] Lines) Run(params string[] args) => AppRun.Run(args);

    static string NewDataDir() => Path.Combine(Path.GetTempPath(), "nestbreaker-app-" + Guid.NewGuid().ToString("N"));

    static void DeleteQuietly(string dir)
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static JsonElement StoredInts(string dir)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir, "prefs.json")));
        return prefs.RootElement.GetProperty("ints").Clone();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the consent dialog asks first and is closed without an answer
    public void A_fresh_install_plays_all_five_levels_in_order_and_ends_won_with_code_0(bool consentRules)
    {
        string dir = NewDataDir();
        try
        {
            var args = new List<string> { "--autoplay", "--headless", "--fixed-step", "--seconds", "7200", "--data-dir", dir };
            if (consentRules) args.Add("--consent-rules");
            var (code, lines) = Run([.. args]);
            string tail = string.Join("\n", lines.TakeLast(25));

            Assert.Matches(new Regex($@"^autoplay: campaign won in \d+\.\d s \({Levels.Length} of {Levels.Length} levels, 1000 coins\)$"), lines[^1]);
            Assert.Single(lines, l => l.StartsWith("autoplay: campaign ", StringComparison.Ordinal) && (l.Contains(" won in ") || l.Contains(" stopped at ")));
            Assert.Equal(0, code);

            // Every level was entered and won once, in catalogue order, through the continue button.
            var played = lines.Where(l => l.StartsWith("autoplay: campaign plays ", StringComparison.Ordinal)).ToArray();
            Assert.Equal(Levels.Select((l, i) => $"autoplay: campaign plays {l} (level {i + 1} of {Levels.Length})"), played.Select(l => l[..l.IndexOf(')')] + ")"));
            Assert.Equal(Levels.Length, lines.Count(l => l.StartsWith("autoplay: campaign presses continue", StringComparison.Ordinal)));
            Assert.DoesNotContain(lines, l => l.Contains(" lost at ", StringComparison.Ordinal));
            // The coins bought the best weapon they paid for before the level it was bought for.
            int dunesa = Array.FindIndex(lines, l => l.StartsWith("autoplay: campaign plays PlanetDunesa", StringComparison.Ordinal));
            int astro = Array.FindIndex(lines, l => l.StartsWith("autoplay: campaign plays Astro", StringComparison.Ordinal));
            int m400 = Array.IndexOf(lines, "autoplay: campaign buys M400 for 1000 coins before PlanetDunesa");
            int frag = Array.IndexOf(lines, "autoplay: campaign buys FragGranate for 1000 coins before Astro");
            Assert.True(dunesa >= 0 && m400 > dunesa && astro > m400 && frag > astro, tail);
            Assert.Equal(consentRules, lines.Contains("autoplay: campaign closes the consent dialog in the loader"));

            var ints = StoredInts(dir);
            foreach (var level in Levels.Skip(1)) Assert.Equal(1, ints.GetProperty(level).GetInt32()); // the first is open from the start
            Assert.Equal(2, ints.GetProperty("AskToRate").GetInt32()); // due after the last win, answered "not now" in the menu
            Assert.Equal(1000, ints.GetProperty("CrystalCoins").GetInt32());
            Assert.Equal(1, ints.GetProperty("M400").GetInt32());
            Assert.Equal(1, ints.GetProperty("FragGranate").GetInt32());
            // The dialog was closed, not answered for the player: no consent is stored.
            Assert.DoesNotContain(ints.EnumerateObject(), p => p.Name.StartsWith(Nestbreaker.Game.Services.Consent.LocalConsentPackage.KeyPrefix, StringComparison.Ordinal));
        }
        finally { DeleteQuietly(dir); }
    }

    [Fact]
    public void A_campaign_that_runs_out_of_time_says_where_it_was_and_ends_with_code_1()
    {
        string dir = NewDataDir();
        try
        {
            var (code, lines) = Run("--autoplay", "--headless", "--fixed-step", "--seconds", "40", "--data-dir", dir);
            Assert.Matches(new Regex(@"^autoplay: campaign stopped at Station: undecided after 4\d\.\d s, when the run's time ran out \(0 of 5 levels won\)$"), lines[^1]);
            Assert.Equal(1, code);
        }
        finally { DeleteQuietly(dir); }
    }

    [Fact]
    public void Started_in_the_menu_with_the_consent_rules_the_menu_closes_the_dialog_and_plays_into_the_first_level()
    {
        string dir = NewDataDir();
        try
        {
            var (code, lines) = Run("--scene", "Main", "--autoplay", "--consent-rules", "--headless", "--fixed-step", "--seconds", "120", "--data-dir", dir);
            Assert.Contains("autoplay: menu -> Station", lines);
            Assert.DoesNotContain(lines, l => l.Contains("the menu waits", StringComparison.Ordinal));
            Assert.StartsWith("autoplay: Station won in ", lines[^1]);
            Assert.Equal(0, code);
        }
        finally { DeleteQuietly(dir); }
    }
}
