using System.Runtime.InteropServices;
using Nestbreaker.Engine;
using Nestbreaker.Engine.Tests.Hosting;

namespace Nestbreaker.Engine.Tests;

/// <summary>
/// What stands where the store keeps its file: a file it may not read, a folder, a named pipe, a link to
/// an endless device, a file far too large, and the temporary file of a save that did not finish. Each
/// is said once at start, nothing the player had is lost, and the store goes on saving.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class PreferenceFileInTheWayTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-prefs-way-" + Guid.NewGuid().ToString("N"));
    const string NineThousand = "{\"version\":1,\"ints\":{\"CrystalCoins\":9000,\"Station\":1}}";

    public PreferenceFileInTheWayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            // Only the test's own files get their permission back: never what a link points to (/dev/zero).
            foreach (var f in Directory.GetFiles(_dir))
                if (new FileInfo(f).LinkTarget == null) File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    string MainPath => Path.Combine(_dir, PreferenceStore.FileName);
    string TmpPath => MainPath + ".tmp";

    string[] Aside(string name = PreferenceStore.FileName) => Directory.GetFileSystemEntries(_dir, name + ".corrupt-*");

    /// <summary>Sets a coin balance, saves, and reads it back in a fresh store: the store still saves.</summary>
    void GoesOnSaving()
    {
        var again = new PreferenceStore(_dir);
        again.SetInt("CrystalCoins", 1234);
        Assert.True(again.Save());
        Assert.Equal(1234, new PreferenceStore(_dir).GetInt("CrystalCoins"));
    }

    // The file cannot be read. Tests run as root in CI, where no permission stops a read, so the
    // refusal comes through the store's reading seam; the real permission case runs where it can.
    [Fact]
    public void A_file_that_cannot_be_read_is_kept_aside_once_and_the_first_save_never_overwrites_it()
    {
        File.WriteAllText(MainPath, NineThousand);
        using var log = Log.Capture();
        var store = new PreferenceStore(_dir, (path, max) =>
            path == MainPath ? FileRead.Unusable("it cannot be read: Permission denied") : RegularFile.Read(path, max));
        CheckKeptAside(store, log);
    }

    [UnprivilegedFact]
    public void A_file_without_read_permission_is_kept_aside_once_and_the_first_save_never_overwrites_it()
    {
        File.WriteAllText(MainPath, NineThousand);
        File.SetUnixFileMode(MainPath, UnixFileMode.None);
        using var log = Log.Capture();
        CheckKeptAside(new PreferenceStore(_dir), log);
    }

    void CheckKeptAside(PreferenceStore store, LogCapture log)
    {
        Assert.Equal(500, store.GetInt("CrystalCoins", 500));
        store.SetInt("PlayTimes", 2);
        Assert.True(store.Save());

        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Error:", line);
        Assert.Contains("cannot be read", line);
        Assert.Contains("moved it to", line);
        string aside = Assert.Single(Aside());
        File.SetUnixFileMode(aside, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(NineThousand, File.ReadAllText(aside));
        Assert.Equal(2, new PreferenceStore(_dir).GetInt("PlayTimes"));
    }

    [Fact]
    public void A_file_that_can_neither_be_read_nor_moved_aside_is_left_alone_and_nothing_is_saved_over_it()
    {
        File.WriteAllText(MainPath, NineThousand);
        using var log = Log.Capture();
        var store = new PreferenceStore(_dir,
            (path, max) => path == MainPath ? FileRead.Unusable("it cannot be read: Permission denied") : RegularFile.Read(path, max),
            (_, _) => throw new UnauthorizedAccessException("Access to the path is denied."));
        store.SetInt("PlayTimes", 2);
        Assert.False(store.Save());
        Assert.False(store.IsPersistent);
        Assert.Equal(2, store.GetInt("PlayTimes"));
        Assert.Equal(NineThousand, File.ReadAllText(MainPath));
        Assert.False(File.Exists(TmpPath));
        var line = Assert.Single(log.Lines);
        Assert.Contains("could not be moved aside", line);
        Assert.Contains("kept in memory only", line);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [DllImport("libc", SetLastError = true)]
    static extern int open(string path, int flags);

    [DllImport("libc")]
    static extern int close(int fd);

    public static TheoryData<string, string> ThingsInTheWay => new()
    {
        { "a folder", "a folder" },
        { "a named pipe", "a named pipe" },
        { "a link to /dev/zero", "a character device" },
        { "a file of two megabytes", "more than the" },
    };

    void Put(string what, string path)
    {
        switch (what)
        {
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            case "a named pipe":
                Assert.Equal(0, mkfifo(path, 0x1B6));
                break;
            case "a link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "a file of two megabytes":
                using (var f = File.Create(path)) f.SetLength(2 * PreferenceStore.MaxFileBytes);
                break;
        }
    }

    /// <summary>Opens the store on another thread; a reader stuck on a pipe is let go by opening its other end.</summary>
    PreferenceStore OpenWithin(TimeSpan limit)
    {
        var opening = Task.Run(() => new PreferenceStore(_dir));
        if (opening.Wait(limit)) return opening.Result;
        foreach (var pipe in new[] { MainPath, TmpPath })
        {
            int fd = open(pipe, 0x1 | 0x800); // O_WRONLY | O_NONBLOCK: succeeds only with a reader waiting
            if (fd >= 0) close(fd);
        }
        opening.Wait(TimeSpan.FromSeconds(5));
        Assert.Fail($"the store took more than {limit.TotalSeconds} s to open");
        return null!;
    }

    [Theory]
    [MemberData(nameof(ThingsInTheWay))]
    public void Something_that_is_no_regular_file_at_the_store_is_said_at_start_kept_aside_and_saving_goes_on(string what, string said)
    {
        Put(what, MainPath);
        using var log = Log.Capture();
        var store = OpenWithin(TimeSpan.FromSeconds(10));
        var line = Assert.Single(log.Lines);
        Assert.StartsWith("Error:", line);
        Assert.Contains(said, line);
        Assert.Contains("moved it to", line);
        string aside = Assert.Single(Aside());
        if (what == "a folder") Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        if (what == "a link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(aside).LinkTarget);
        Assert.Equal(500, store.GetInt("CrystalCoins", 500));
        GoesOnSaving();
    }

    [Theory]
    [MemberData(nameof(ThingsInTheWay))]
    public void Something_that_is_no_regular_file_where_saves_are_written_is_said_at_start_and_saving_goes_on(string what, string said)
    {
        File.WriteAllText(MainPath, NineThousand);
        Put(what, TmpPath);
        using var log = Log.Capture();
        var store = OpenWithin(TimeSpan.FromSeconds(10));
        Assert.Equal(9000, store.GetInt("CrystalCoins"));
        var line = Assert.Single(log.Lines);
        Assert.Contains(said, line);
        Assert.Contains(TmpPath, line);
        Assert.Single(Aside(PreferenceStore.FileName + ".tmp"));
        store.SetInt("Nest", 1);
        Assert.True(store.Save());
        Assert.Equal(1, new PreferenceStore(_dir).GetInt("Nest"));
        Assert.Equal(9000, new PreferenceStore(_dir).GetInt("CrystalCoins"));
    }

    public enum Main { Older, Newer, Missing, Corrupt }

    // The temporary file a save leaves when it stops between its flush and its rename.
    [Theory]
    [InlineData("whole", Main.Older, 1000, "took")]
    [InlineData("whole", Main.Missing, 1000, "took")]
    [InlineData("whole", Main.Corrupt, 1000, "moved it to")]
    [InlineData("whole", Main.Newer, 9000, null)]
    [InlineData("cut short", Main.Older, 9000, "cut short")]
    [InlineData("cut short", Main.Missing, 500, "cut short")]
    public void A_whole_save_left_in_the_temporary_file_and_newer_than_the_store_is_taken_and_any_other_leftover_goes(
        string leftover, Main main, int coins, string? said)
    {
        var now = DateTime.UtcNow;
        if (main == Main.Corrupt) File.WriteAllText(MainPath, "{ torn");
        else if (main != Main.Missing) File.WriteAllText(MainPath, NineThousand);
        if (main != Main.Missing) File.SetLastWriteTimeUtc(MainPath, main == Main.Newer ? now : now.AddMinutes(-5));
        string won = "{\"version\":1,\"ints\":{\"CrystalCoins\":1000,\"Station\":1,\"PlanetDunesa\":1}}";
        File.WriteAllText(TmpPath, leftover == "whole" ? won : won[..20]);
        File.SetLastWriteTimeUtc(TmpPath, now.AddMinutes(-1));

        using var log = Log.Capture();
        var store = new PreferenceStore(_dir);
        Assert.Equal(coins, store.GetInt("CrystalCoins", 500));
        Assert.False(File.Exists(TmpPath), "the leftover is taken or dropped, never left for the next start");
        if (said == null) Assert.Empty(log.Lines);
        else Assert.Contains(said, Assert.Single(log.Lines));
        if (coins == 1000)
        {
            // Taken means in place: the next start reads it from the store's own file, with nothing to say.
            using var next = Log.Capture();
            Assert.Equal(1, new PreferenceStore(_dir).GetInt("PlanetDunesa"));
            Assert.Empty(next.Lines);
        }
        if (main == Main.Corrupt) Assert.Equal("{ torn", File.ReadAllText(Assert.Single(Aside())));
    }

    [Fact]
    public void A_folder_in_the_way_of_the_store_no_longer_loses_a_won_level_at_the_next_start()
    {
        // The run that found the folder: it is moved aside and the win is saved in the store's place.
        Directory.CreateDirectory(MainPath);
        using (var host = new HeadlessHost(new HostOptions { DataDir = _dir, FixedFrameSeconds = 0.1, LogToFile = false }))
        {
            Prefs.SetInt("PlanetDunesa", 1);
            host.Frames(10);
        }
        using var log = Log.Capture();
        using (new HeadlessHost(new HostOptions { DataDir = _dir, FixedFrameSeconds = 0.1, LogToFile = false }))
            Assert.Equal(1, Prefs.GetInt("PlanetDunesa"));
        Assert.Empty(log.Lines);
    }
}
