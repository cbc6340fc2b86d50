/*
 * Exercises the analytics service that writes events to "analytics.jsonl" in a real temporary
 * folder, and checks the names the game gives those events. The disk tests share one sequence:
 * construct the service on a folder, await CheckAndFixDependenciesAsync, switch collection on,
 * log, then read the file back. xUnit builds a new instance of the class for every test case, so
 * the folder field differs per case and Dispose removes what that case left behind. The last test
 * needs no disk and compares built names with literals.
 */
using System.Text.Json;
using Nestbreaker.Engine;
using Nestbreaker.Game.Economy;
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Tests.Services;

public sealed class LocalAnalyticsServiceTests : IDisposable
{
    /// <summary>
    /// The random part keeps parallel or repeated runs apart. The "data" level below it is not
    /// created here, so the first test can prove that the service makes the missing folders itself.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "nestbreaker-tests", Guid.NewGuid().ToString("N"), "data");

    public void Dispose()
    {
        // Deletes the random folder above "data", not just "data". The name tests never create it,
        // and the resulting DirectoryNotFoundException is an IOException, so it is swallowed here
        // like a file still in use.
        try { Directory.Delete(Path.GetDirectoryName(_folder)!, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// A clock that stands still until a test assigns Now, which makes the written timestamps
    /// exact.
    /// </summary>
    sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

    [Fact]
    public async Task The_check_creates_the_folder_and_events_become_one_json_line_each()
    {
        var time = new FixedTime(new DateTimeOffset(2026, 3, 1, 12, 30, 5, 250, TimeSpan.Zero));
        var service = new LocalAnalyticsService(_folder, time);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        Assert.True(Directory.Exists(_folder));

        // Collection has not been switched on yet, so this event must leave no trace; the count of
        // two lines below proves it.
        service.LogEvent("Dropped while collection is off");
        service.SetAnalyticsCollectionEnabled(true);
        service.LogEvent("LoadLevel_Station");
        // Set after the first event, so the "user" object may appear only in the second line.
        service.SetUserProperty(IAnalyticsService.SignUpMethodProperty, "Google");
        time.Now = time.Now.AddSeconds(2);
        // The name holds quotes and a line break, which must be escaped or ReadAllLines would see
        // more than two lines. The value 1L << 40 is 1,099,511,627,776, too large for an int, so
        // it shows that parameters keep their 64-bit range.
        service.LogEvent("Odd \"name\"\n", [new AnalyticsParameter("stars", 3), new AnalyticsParameter("big", 1L << 40)]);

        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        // Comparing the whole text fixes the property order and the three-digit milliseconds, and
        // shows that "params" and "user" are left out when there is nothing to put in them.
        Assert.Equal("{\"time\":\"2026-03-01T12:30:05.250Z\",\"event\":\"LoadLevel_Station\"}", lines[0]);
        // This line is parsed instead of compared as text, so the test accepts any valid JSON
        // escaping of the odd name.
        using var second = JsonDocument.Parse(lines[1]);
        var root = second.RootElement;
        Assert.Equal("2026-03-01T12:30:07.250Z", root.GetProperty("time").GetString());
        Assert.Equal("Odd \"name\"\n", root.GetProperty("event").GetString());
        Assert.Equal(3, root.GetProperty("params").GetProperty("stars").GetInt64());
        Assert.Equal(1L << 40, root.GetProperty("params").GetProperty("big").GetInt64());
        Assert.Equal("Google", root.GetProperty("user").GetProperty("sign_up_method").GetString());
    }

    [Fact]
    public async Task Events_are_appended_to_an_existing_file_from_an_earlier_run()
    {
        Directory.CreateDirectory(_folder);
        // The earlier line ends with a line break, so an appended event starts on its own line.
        // Truncating the file on the check or on the first write would lose lines[0].
        File.WriteAllText(Path.Combine(_folder, "analytics.jsonl"), "{\"event\":\"earlier\"}\n");
        var service = new LocalAnalyticsService(_folder);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        service.SetAnalyticsCollectionEnabled(true);
        service.LogEvent("later");

        var lines = File.ReadAllLines(Path.Combine(_folder, "analytics.jsonl"));
        Assert.Equal(2, lines.Length);
        Assert.Equal("{\"event\":\"earlier\"}", lines[0]);
        Assert.Equal("later", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
    }

    // The cap, for a file this run fills and for one an earlier run left far past it.
    [Theory]
    [InlineData(0)]
    [InlineData(50_000)]
    public async Task The_file_never_grows_past_its_cap_and_drops_the_oldest_events_in_whole_lines(int earlierBytes)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, "analytics.jsonl");
        // A row is 22 bytes with its line break, because the number is padded to six places. For
        // 50,000 this gives 2,500 rows, or 55,000 bytes, over 27 times the cap. With 0 no file is
        // written and the service starts from nothing.
        if (earlierBytes > 0)
            File.WriteAllText(path, string.Concat(Enumerable.Range(0, earlierBytes / 20).Select(i => $"{{\"event\":\"old{i,6}\"}}\n")));
        var service = new LocalAnalyticsService(_folder, maxBytes: 2000);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        service.SetAnalyticsCollectionEnabled(true);
        // Capturing starts after the check, so only messages logged during the 300 events are
        // counted.
        using var log = Log.Capture();

        for (int i = 0; i < 300; i++)
        {
            service.LogEvent($"Event_{i:D3}");
            // Measured after every event, so even the first one must bring an oversized old file
            // under the cap. The lower bound of 1 rules out trimming the file to nothing.
            Assert.InRange(new FileInfo(path).Length, 1, 2000);
        }

        var kept = File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()!).ToArray();
        Assert.Equal("Event_299", kept[^1]);
        // An event line is about 56 bytes, so 300 of them come to some 16,800 bytes and only about
        // 35 fit in 2,000. The first number kept must therefore be well above zero.
        int first = int.Parse(kept[0]["Event_".Length..]);
        Assert.True(first > 0, "the oldest events went");
        // With first = 270, for example, the file must hold exactly Event_270 to Event_299. A
        // surviving "old" row, a gap or a changed order breaks the match, and a line cut in half
        // would already have failed to parse.
        Assert.Equal(Enumerable.Range(first, 300 - first).Select(i => $"Event_{i:D3}"), kept); // the newest, in order, none lost between
        // At most 30 trims are allowed for 300 events. Dropping a single line whenever the file is
        // full would log roughly 265 times, so a trim has to free room for many events at once.
        Assert.InRange(log.Count("the oldest events were dropped"), 1, 300 / 10);
    }

    /// <summary>
    /// Attribute arguments must be constants, while the temporary path is known only at run time.
    /// The upper-case words are therefore markers that the switch below turns into real paths; the
    /// empty and the relative folder go through unchanged.
    /// </summary>
    [Theory]
    [InlineData("", DependencyStatus.UnavailableInvalid)]
    [InlineData("relative/folder", DependencyStatus.UnavailableInvalid)]
    [InlineData("FILE", DependencyStatus.UnavailableMissing)]
    [InlineData("FILE/below", DependencyStatus.UnavailableMissing)]
    [InlineData("EVENTS-IS-A-FOLDER", DependencyStatus.UnavailablePermission)]
    public async Task The_check_fails_for_a_folder_that_cannot_hold_the_file(string folder, DependencyStatus expected)
    {
        Directory.CreateDirectory(_folder);
        // An ordinary file, used both as the folder itself and as the parent of a folder. Neither
        // can be created as a directory.
        string file = Path.Combine(_folder, "plain-file");
        File.WriteAllText(file, "x");
        string target = folder switch
        {
            "FILE" => file,
            "FILE/below" => Path.Combine(file, "below"),
            "EVENTS-IS-A-FOLDER" => _folder,
            _ => folder,
        };
        // Here the folder is fine, but a directory sits where the events file belongs, so opening
        // the file for writing fails. That is reported as a permission problem, not as a missing
        // folder.
        if (folder == "EVENTS-IS-A-FOLDER") Directory.CreateDirectory(Path.Combine(_folder, "analytics.jsonl"));

        var status = await new LocalAnalyticsService(target).CheckAndFixDependenciesAsync();

        Assert.Equal(expected, status);
    }

    [Fact]
    public async Task A_write_that_fails_later_is_logged_and_does_not_throw()
    {
        var service = new LocalAnalyticsService(_folder);
        Assert.Equal(DependencyStatus.Available, await service.CheckAndFixDependenciesAsync());
        service.SetAnalyticsCollectionEnabled(true);
        // The order matters: the check must pass first, so that the failure comes from LogEvent
        // itself. A directory at FilePath makes the write fail on every platform, without changing
        // access rights.
        File.Delete(service.FilePath);
        Directory.CreateDirectory(service.FilePath); // the file's place is taken after the check
        using var log = Log.Capture();

        // Nothing here catches exceptions, so one escaping from LogEvent would fail the test. The
        // empty name in the next call is turned away with its own message.
        service.LogEvent("RewardCancel");
        service.LogEvent("");

        Assert.True(log.Contains("The analytics event \"RewardCancel\" could not be written"));
        Assert.True(log.Contains("An analytics event without a name was dropped."));
    }

    /// <summary>
    /// Pairs of a built name and the literal it must equal. The literals are spelled out so that
    /// renaming a constant, a weapon enum member or a prefix shows up as a failure. SetQuality
    /// joins its number without an underscore: 3 gives "SetQuality3", while the level and weapon
    /// names use one.
    /// </summary>
    public static TheoryData<string, string> EventNames => new()
    {
        { AnalyticsEvents.LoadLevel("DomeCity"), "LoadLevel_DomeCity" },
        { AnalyticsEvents.Won("Station"), "Won_Station" },
        { AnalyticsEvents.Lost("Nest"), "Lost_Nest" },
        { AnalyticsEvents.RestartMissionFailed("Astro"), "RestartMissionFailed_Astro" },
        { AnalyticsEvents.BackToMenuMissionFailed("Astro"), "BackToMenuMissionFailed_Astro" },
        { AnalyticsEvents.RestartLevel("PlanetDunesa"), "RestartLevel_PlanetDunesa" },
        { AnalyticsEvents.BackToMenu("PlanetDunesa"), "BackToMenu_PlanetDunesa" },
        { AnalyticsEvents.Bought(WeaponInfo.WeaponName.M400), "Bought_M400" },
        { AnalyticsEvents.NoCrystal(WeaponInfo.WeaponName.StuntGranate), "NoCrystal_StuntGranate" },
        { AnalyticsEvents.SetQuality(3), "SetQuality3" },
        { AnalyticsEvents.SetQuality(0), "SetQuality0" },
        { AnalyticsEvents.GetAmmoGame, "GetAmmoGame" },
        { AnalyticsEvents.GetAmmoShop, "GetAmmoShop" },
        { AnalyticsEvents.GetCrystalsGame, "GetCrystalsGame" },
        { AnalyticsEvents.GetCrystalsMenu, "GetCrystalsMenu" },
        { AnalyticsEvents.RewardTryAgain, "RewardTryAgain" },
        { AnalyticsEvents.RewardCancel, "RewardCancel" },
        { AnalyticsEvents.InfoPressed, "InfoPressed" },
        { AnalyticsEvents.AskToRateRate, "AskToRateRate" },
        { AnalyticsEvents.AskToRateClosed, "AskToRateClosed" },
        { AnalyticsEvents.SimplePressed, "SimplePressed" },
        { AnalyticsEvents.AdvancedPressed, "AdvancedPressed" },
        { AnalyticsEvents.EasyPressed, "EasyPressed" },
        { AnalyticsEvents.MediumPressed, "MediumPressed" },
        { AnalyticsEvents.HardPressed, "HardPressed" },
        { AnalyticsEvents.SettingsPressed, "SettingsPressed" },
        { AnalyticsEvents.RateUsPressed, "RateUsPressed" },
        { AnalyticsEvents.RateUsWonGame, "RateUsWonGame" },
        { AnalyticsEvents.MoreGamesPressed, "MoreGamesPressed" },
        { AnalyticsEvents.OpenPrivacyPolicy, "OpenPrivacyPolicy" },
        { AnalyticsEvents.OpenGdrp, "OpenGdrp" },
    };

    /// <summary>
    /// Every row of EventNames becomes its own test case, so a failure points at the one name that
    /// changed.
    /// </summary>
    [Theory]
    [MemberData(nameof(EventNames))]
    public void Event_names_are_sent_exactly_as_the_game_reports_them(string built, string expected) => Assert.Equal(expected, built);
}
