/*
 * Checks the preference store through real files in a temporary folder: one store sets and saves
 * values, then a second store opened on the same folder reads them, so the file is tested and not
 * the memory. Some tests plant a bad file before opening the store and expect either the whole
 * file moved aside or single keys refused. Others make saving fail, or run a headless host whose
 * frames, loss of focus and disposal trigger the saves. The last one kills a child process while
 * it writes. Captured log lines count as results too, often with their exact number.
 */
using System.Diagnostics;
using System.Text.Json;
using Nestbreaker.Engine;

namespace Nestbreaker.Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each theory row gets its
    /// own empty folder and the counts of files kept aside start from zero.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-prefs-" + Guid.NewGuid().ToString("N"));

    public PreferenceStoreTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // A folder that cannot be deleted because of an IOException is left behind rather than
        // failing a test that has passed. Other exception types still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Values_round_trip_through_the_file_by_type_with_defaults()
    {
        var s = new PreferenceStore(_dir);
        // The folder is empty here, so 500 can come only from the caller's default. The value set
        // next is 1500, so the later read with the same default cannot pass by falling back.
        Assert.Equal(500, s.GetInt("CrystalCoins", 500));
        s.SetInt("CrystalCoins", 1500);
        // 0.125 is a power of two and exact in binary, so the reloaded float can be compared
        // without a tolerance.
        s.SetFloat("aimSensitivity", 0.125f);
        s.SetString("name", "ünïcode \"quoted\"");
        Assert.True(s.Save());

        var t = new PreferenceStore(_dir);
        Assert.Equal(1500, t.GetInt("CrystalCoins", 500));
        Assert.Equal(0.125f, t.GetFloat("aimSensitivity"));
        Assert.Equal("ünïcode \"quoted\"", t.GetString("name"));
        Assert.Equal(7, t.GetInt("aimSensitivity", 7)); // a float key read as an int gives the default
        Assert.False(t.HasKey("Station"));
        t.SetInt("name", 3); // a key holds one type at a time
        Assert.Equal("", t.GetString("name"));
    }

    /// <summary>
    /// The second entry is well-formed JSON, so a successful parse is not enough: a list at the top
    /// level has to be turned away like the broken texts.
    /// </summary>
    public static TheoryData<string> CorruptContents => new()
    {
        "{ this is not json",
        "[1, 2, 3]",
        "",
        "\u0000\u0001\u0002",
    };

    [Theory]
    [MemberData(nameof(CorruptContents))]
    public void A_corrupt_file_is_moved_aside_logged_and_the_store_starts_from_defaults(string contents)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), contents);
        // Capturing has to begin before the store is made, because the constructor reads the file
        // and writes the error line.
        using var log = Log.Capture();
        var s = new PreferenceStore(_dir);
        Assert.Equal(500, s.GetInt("CrystalCoins", 500));
        Assert.Single(log.Lines, l => l.StartsWith("Error:") && l.Contains("moved it to"));
        var aside = Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*");
        Assert.Single(aside);
        // The copy must hold the very text that was found, so that nothing the player had is lost
        // by starting from defaults.
        Assert.Equal(contents, File.ReadAllText(aside[0]));

        // Moving the bad file away frees the ordinary name, so the next save writes a fresh file
        // there and a new store reads 900 from it.
        s.SetInt("CrystalCoins", 900);
        Assert.True(s.Save());
        Assert.Equal(900, new PreferenceStore(_dir).GetInt("CrystalCoins"));
    }

    // Files that are whole JSON but hold values that do not fit: only those keys are refused.
    [Theory]
    [InlineData("{\"version\":1,\"ints\":{\"Station\":1},\"floats\":{\"aimSensitivity\":1e39}}", "aimSensitivity")]
    [InlineData("{\"ints\":{\"Station\":1},\"floats\":{\"freeLookSensitivity\":-1e400}}", "freeLookSensitivity")]
    [InlineData("{\"ints\":{\"Station\":1,\"CrystalCoins\":1e10}}", "CrystalCoins")]
    [InlineData("{\"ints\":{\"Station\":1,\"CrystalCoins\":2.5}}", "CrystalCoins")]
    [InlineData("{\"ints\":{\"Station\":1},\"strings\":{\"name\":\"broken \\ud800 half\"}}", "name")]
    // A word, a flag or nothing where a number or text belongs (a hand edit, another tool's writing).
    [InlineData("{\"ints\":{\"Station\":1,\"CrystalCoins\":\"9000\"}}", "CrystalCoins")]
    [InlineData("{\"ints\":{\"CrystalCoins\":\"lots\",\"Station\":1}}", "CrystalCoins")]
    [InlineData("{\"ints\":{\"Station\":1,\"AskToRate\":true}}", "AskToRate")]
    [InlineData("{\"ints\":{\"Station\":1,\"PlayTimes\":null}}", "PlayTimes")]
    [InlineData("{\"ints\":{\"Station\":1,\"L250\":[1]}}", "L250")]
    [InlineData("{\"ints\":{\"Station\":1},\"floats\":{\"aimSensitivity\":\"fast\"}}", "aimSensitivity")]
    [InlineData("{\"ints\":{\"Station\":1},\"strings\":{\"name\":42}}", "name")]
    public void A_value_that_does_not_fit_is_refused_by_key_and_the_rest_loads_and_saves(string contents, string badKey)
    {
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), contents);
        using var log = Log.Capture();
        var s = new PreferenceStore(_dir);
        // Assert.Single without a filter demands one log line in all, so a refused key may not
        // bring a second message with it.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Error:", line);
        Assert.Contains($"\"{badKey}\"", line);
        Assert.False(s.HasKey(badKey));
        Assert.Equal(1, s.GetInt("Station"));
        // Dropping one key must not send the whole file aside, since the rest of it is in use.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));

        // The store goes on saving: the flag set now reaches the disk and survives the next start.
        s.SetInt("0001-1429 Intro v2.mkv", 1);
        Assert.True(s.Save());
        var t = new PreferenceStore(_dir);
        Assert.Equal(1, t.GetInt("0001-1429 Intro v2.mkv"));
        Assert.Equal(1, t.GetInt("Station"));
        // This is the second start after the damage: the save wrote the file without the refused
        // key, so it does not come back.
        Assert.False(t.HasKey(badKey));
    }

    // Whole JSON of another shape: kept aside like any unreadable file, with what was wrong.
    [Theory]
    [InlineData("{\"version\":1,\"ints\":[1,2],\"floats\":\"x\"}", "\"ints\" is a list")]
    [InlineData("{\"CrystalCoins\":900,\"Station\":1}", "unexpected entry \"CrystalCoins\"")]
    [InlineData("{\"version\":2,\"ints\":{\"Station\":1}}", "\"version\" is 2")]
    [InlineData("null", "the top level is null")]
    [InlineData("{\"ints\":{\"Station\":1} trailing", "not valid JSON")]
    public void A_file_of_unexpected_shape_is_kept_aside_with_the_reason(string contents, string reason)
    {
        // Here the structure itself is wrong, so there is no single key to drop. The second row,
        // for instance, puts its values at the top level instead of under "ints", and the last
        // never closes its outer object.
        File.WriteAllText(Path.Combine(_dir, PreferenceStore.FileName), contents);
        using var log = Log.Capture();
        var s = new PreferenceStore(_dir);
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Error:", line);
        Assert.Contains(reason, line);
        Assert.Contains("moved it to", line);
        // Three of the rows do contain "Station" with the value 1, yet the default 0 is expected:
        // nothing is salvaged from a file that is set aside.
        Assert.Equal(0, s.GetInt("Station"));
        Assert.Equal(contents, File.ReadAllText(Assert.Single(Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*"))));

        s.SetInt("Station", 1);
        Assert.True(s.Save());
        Assert.Equal(1, new PreferenceStore(_dir).GetInt("Station"));
    }

    // Editors add a byte-order mark, and some save as UTF-16: the store reads them all.
    [Theory]
    [InlineData("utf-8")]
    [InlineData("utf-16")]
    [InlineData("utf-16BE")]
    public void A_file_that_starts_with_a_byte_order_mark_loads_whole(string encoding)
    {
        var text = System.Text.Encoding.GetEncoding(encoding);
        // GetBytes does not emit the byte-order mark, so the preamble is put in front by hand: EF
        // BB BF for UTF-8, FF FE for UTF-16 and FE FF for its big-endian form.
        File.WriteAllBytes(Path.Combine(_dir, PreferenceStore.FileName), [.. text.GetPreamble(), .. text.GetBytes("{\"version\":1,\"ints\":{\"CrystalCoins\":9000},\"strings\":{\"name\":\"Ripley\"}}")]);
        using var log = Log.Capture();
        var s = new PreferenceStore(_dir);
        // An empty log shows that the mark was taken as part of the encoding and not reported as
        // damage.
        Assert.Empty(log.Lines);
        Assert.Equal(9000, s.GetInt("CrystalCoins"));
        Assert.Equal("Ripley", s.GetString("name"));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void Copies_kept_aside_in_the_same_second_never_overwrite_each_other()
    {
        string file = Path.Combine(_dir, PreferenceStore.FileName);
        var written = new List<string>();
        // Four rounds normally finish well within one second, so a name built from the time in
        // seconds alone would repeat and a later copy would replace an earlier one.
        for (int i = 0; i < 4; i++)
        {
            string contents = "{ broken " + i;
            written.Add(contents);
            File.WriteAllText(file, contents);
            // Making the store is enough: its constructor reads the broken file and moves it away,
            // so the next round writes to a free name.
            _ = new PreferenceStore(_dir);
        }
        // Directory.GetFiles promises no order, so both sides are sorted before they are compared.
        var kept = Directory.GetFiles(_dir, PreferenceStore.FileName + ".corrupt-*").Select(File.ReadAllText).OrderBy(x => x).ToArray();
        Assert.Equal(written.OrderBy(x => x).ToArray(), kept);
    }

    public static TheoryData<string, Action<PreferenceStore>> UnwritableSets => new()
    {
        { "not-a-number", s => s.SetFloat("aimSensitivity", float.NaN) },
        { "infinity", s => s.SetFloat("aimSensitivity", float.PositiveInfinity) },
        { "broken text", s => s.SetString("name", "half \ud800 pair") },
        { "broken text at the end", s => s.SetString("name", "ends in \ud83d") },
        { "broken key", s => s.SetInt("key \udc00", 1) },
        { "no key", s => s.SetInt(null!, 1) },
    };

    [Theory]
    [MemberData(nameof(UnwritableSets))]
    public void A_value_that_could_not_be_written_back_is_refused_when_set(string what, Action<PreferenceStore> set)
    {
        // Good values are saved first, so the store is clean before the refused set and the old
        // values can be looked for afterwards.
        var s = new PreferenceStore(_dir);
        s.SetFloat("aimSensitivity", 0.25f);
        s.SetString("name", "kept");
        Assert.True(s.Save());
        using var log = Log.Capture();
        set(s);
        // The capture began after the first save, so this one line can come only from the refused
        // set.
        Assert.True(log.Lines.Count == 1 && log.Lines[0].StartsWith("Error: Refused", StringComparison.Ordinal), what);
        // A refused set leaves nothing pending. If it marked the store dirty, the next timed save
        // would run for a change that was never taken.
        Assert.False(s.IsDirty, what);
        s.SetInt("Station", 1);
        Assert.True(s.Save(), what);
        var t = new PreferenceStore(_dir);
        // The refused call aimed at these same keys in most rows, so finding the earlier values
        // shows that it neither overwrote nor removed them.
        Assert.Equal(0.25f, t.GetFloat("aimSensitivity"));
        Assert.Equal("kept", t.GetString("name"));
        Assert.Equal(1, t.GetInt("Station"));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_save_that_keeps_failing_is_logged_once_and_a_later_success_says_so()
    {
        // An ordinary file in the place of the folder makes every save fail without relying on
        // permissions. Opening a store on such a path must still work.
        string blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        var s = new PreferenceStore(blocker);
        s.SetInt("Station", 1);
        using var log = Log.Capture();
        // Tick is handed the time in seconds, here 0.25, 0.5 and so on up to 10, so the retries
        // run without any real waiting.
        for (int i = 1; i <= 40; i++) s.Tick(i * 0.25); // ten seconds of retries
        Assert.Single(log.Lines, l => l.Contains("Could not save preferences"));
        // The value stays pending through all the failures, which is what lets the later tick
        // write it.
        Assert.True(s.IsDirty);

        // Only the obstacle is removed. The store has to create the folder itself on the next
        // save, at 20 seconds, ten after the last failed tick.
        File.Delete(blocker);
        s.Tick(20);
        Assert.False(s.IsDirty);
        Assert.Contains(log.Lines, l => l.Contains("saved") && l.Contains("again"));
        Assert.Equal(1, new PreferenceStore(blocker).GetInt("Station"));
    }

    [Fact]
    public void A_disk_filling_during_a_run_fails_the_saves_with_one_line_and_the_run_still_ends_normally()
    {
        // Every write to /dev/full fails with "no space left on device". Where it does not exist
        // the test returns early and counts as passed.
        if (!File.Exists("/dev/full")) return; // Linux only
        string file = Path.Combine(_dir, PreferenceStore.FileName);
        using var log = Log.Capture();
        var host = new HeadlessHost(new HostOptions { DataDir = _dir, FixedFrameSeconds = 0.1, LogToFile = false });
        Prefs.SetInt("Station", 1);
        // Ten frames of 0.1 s make one second, enough for the timed save to put a good file on
        // disk before the trouble starts.
        host.Frames(10);
        Assert.Contains("\"Station\": 1", File.ReadAllText(file));

        // From here on every write of the store lands on a full device.
        File.CreateSymbolicLink(file + ".tmp", "/dev/full");
        Prefs.SetInt("PlanetDunesa", 1);
        host.Frames(50); // five seconds of timed saves, each failing
        App.SetFocus(false); // and the save on losing focus
        host.Dispose(); // and the save at exit: none of them may throw
        Assert.False(host.PreferencesSaved);
        // The timed saves, the one on losing focus and the one at exit share a single line, so a
        // full disk does not flood the log.
        Assert.Single(log.Lines, l => l.Contains("Could not save preferences") && l.Contains("No space left on device"));
        Assert.Contains("\"Station\": 1", File.ReadAllText(file)); // the last good file stays
        // The link is still in place, so a failed save neither deleted the temporary name nor
        // moved it over the good file.
        Assert.Equal("/dev/full", new FileInfo(file + ".tmp").LinkTarget);
    }

    [Fact]
    public void Changes_are_written_about_half_a_second_after_they_happen_and_at_exit()
    {
        string file = Path.Combine(_dir, PreferenceStore.FileName);
        using (var host = new HeadlessHost(new HostOptions { DataDir = _dir, FixedFrameSeconds = 0.1, LogToFile = false }))
        {
            Prefs.SetInt("Station", 1);
            host.Frames(3);
            // Three frames of 0.1 s are 0.3 s, short of the half second. The file may already
            // exist, so the test looks for the key and not for the file.
            Assert.False(File.Exists(file) && File.ReadAllText(file).Contains("Station"));
            // Four more frames bring the total to 0.7 s, past the delay.
            host.Frames(4);
            Assert.Contains("\"Station\": 1", File.ReadAllText(file));

            // No frame runs after this set, so only the save made when the host is disposed can
            // write it.
            Prefs.SetInt("PlanetDunesa", 1);
        }
        Assert.Contains("\"PlanetDunesa\": 1", File.ReadAllText(file));
    }

    [Fact]
    public void Losing_focus_saves_at_once()
    {
        // No frame is run in this test, so the timed save has no chance to write the value and the
        // focus change must do it.
        using var host = new HeadlessHost(new HostOptions { DataDir = _dir, FixedFrameSeconds = 0.01, LogToFile = false });
        Prefs.SetInt("CrystalCoins", 42);
        App.SetFocus(false);
        Assert.Contains("\"CrystalCoins\": 42", File.ReadAllText(Path.Combine(_dir, PreferenceStore.FileName)));
    }

    [Fact]
    public void A_write_that_cannot_happen_is_logged_and_kept_pending()
    {
        string blocker = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocker, "a file where the folder should be");
        // The folder asked for lies beneath an ordinary file, so it can be neither found nor
        // created.
        var s = new PreferenceStore(Path.Combine(blocker, "sub"));
        s.SetInt("x", 1);
        using var log = Log.Capture();
        // A failed save reports false instead of throwing, and the change stays dirty so that a
        // later save can try again.
        Assert.False(s.Save());
        Assert.True(s.IsDirty);
        Assert.True(log.Contains("Could not save preferences"));
    }

    internal static string WriterPath()
    {
        // tests/Engine.Tests/bin/<Configuration>/net10.0/ -> tests/Fixtures/PrefsWriter/bin/<Configuration>/net10.0/
        var baseDir = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The build configuration and framework names are taken from this test run's own output
        // folder, so a Debug run looks for the Debug writer. The trailing separator was trimmed
        // first so that the last folder gives its name.
        string tfm = baseDir.Name, config = baseDir.Parent!.Name;
        // The four steps up pass the configuration, "bin" and the project folder, and end at
        // "tests".
        string tests = baseDir.Parent!.Parent!.Parent!.Parent!.FullName;
        return Path.Combine(tests, "Fixtures", "PrefsWriter", "bin", config, tfm, "Nestbreaker.PrefsWriter.dll");
    }

    /// <summary>
    /// A copy of the writer fixture that runs the very engine assembly this test process has loaded, so a
    /// fault in the store's own write path shows in the child as it would in the game.
    /// </summary>
    string WriterWithThisEngine()
    {
        string built = WriterPath();
        Assert.True(File.Exists(built), $"the writer fixture is built: {built}");
        string copy = Path.Combine(_dir, "writer");
        Directory.CreateDirectory(copy);
        // The whole output folder is copied, not just the one assembly, because the dotnet command
        // also needs the runtime configuration and the dependencies beside it.
        foreach (var f in Directory.GetFiles(Path.GetDirectoryName(built)!))
            File.Copy(f, Path.Combine(copy, Path.GetFileName(f)));
        string engine = typeof(PreferenceStore).Assembly.Location;
        // Overwriting is needed where the fixture's output already brought an engine assembly of
        // the same name. This copy must come after the loop, or the loop would meet the file and
        // throw.
        File.Copy(engine, Path.Combine(copy, Path.GetFileName(engine)), overwrite: true);
        return Path.Combine(copy, Path.GetFileName(built));
    }

    [Fact]
    public void A_writer_killed_at_random_moments_always_leaves_a_whole_file()
    {
        string writer = WriterWithThisEngine();
        string data = Path.Combine(_dir, "data");
        // The fixed seed repeats the same sleeps in each run, though where in a write the kill
        // lands still depends on the machine.
        var rng = new Random(1234);
        // The data folder is kept from round to round, so each round must find at least the number
        // the round before left there.
        int lastSeen = 0;
        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add(writer);
            psi.ArgumentList.Add(data);
            using var p = Process.Start(psi)!;
            // Waiting for the child's "ready" keeps the kill from landing in the start of the
            // runtime, before any writing could begin.
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            string file = Path.Combine(data, PreferenceStore.FileName);
            // On a loaded machine a short sleep can end before the first save; the last round waits
            // for one, so the run always checks at least one file a killed writer left.
            if (round == 11 && lastSeen == 0)
                for (int wait = 0; wait < 500 && !File.Exists(file); wait++) Thread.Sleep(20);
            Thread.Sleep(rng.Next(5, 60));
            p.Kill(); // SIGKILL: no chance to finish a write
            p.WaitForExit();

            if (!File.Exists(file)) continue; // killed before its first save
            // The file is parsed directly and not through a store, which would move a damaged file
            // aside and go on. A file cut short makes Parse throw and fails the test.
            using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
            var root = doc.RootElement;
            int a = root.GetProperty("ints").GetProperty("a").GetInt32();
            float b = root.GetProperty("floats").GetProperty("b").GetSingle();
            string c = root.GetProperty("strings").GetProperty("c").GetString()!;
            // The writer is expected to keep one number under all three keys, as an int, a float
            // and a text. If they differed, the file would mix two saves.
            Assert.Equal(a, (int)b);
            Assert.Equal(a.ToString(System.Globalization.CultureInfo.InvariantCulture), c);
            Assert.True(a >= lastSeen, "values never go back");
            lastSeen = a;
        }
        Assert.True(lastSeen > 0, "the writer saved at least once");
        // A copy kept aside here would mean that a restarted writer had found the file of its
        // killed predecessor unreadable.
        Assert.Empty(Directory.GetFiles(data, "*.corrupt-*"));
    }
}
