/*
 * Starts a HeadlessHost on data folders that fail in different ways and checks that it reports the
 * problem and keeps running. Prepare turns a name into such a folder under a temporary directory,
 * or into a system path, and Check runs the same scenario on each, reading the captured log after
 * the host has ended. The last test is the counterpart, where the folder can be created and the
 * value reaches the disk.
 */
namespace Nestbreaker.Engine.Tests.Hosting;

/// <summary>A data folder that cannot be used is reported once; the run goes on with its preferences in memory.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataFolderTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try
        {
            // Entries cannot be removed from a folder without write permission, so the owner's
            // rights are restored before the recursive delete.
            foreach (var d in Directory.GetDirectories(_dir)) File.SetUnixFileMode(d, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(_dir, true);
        }
        catch (IOException) { }
    }

    string Prepare(string kind)
    {
        switch (kind)
        {
            case "a file":
                string file = Path.Combine(_dir, "data");
                File.WriteAllText(file, "not a folder");
                return file;
            case "under a file":
                // A regular file stands where a parent folder is needed, so creating "data" below
                // it must fail.
                File.WriteAllText(Path.Combine(_dir, "blocker"), "not a folder");
                return Path.Combine(_dir, "blocker", "data");
            case "a process folder":
                // This folder exists, but the kernel lets no one create files in it, not even
                // root.
                return "/proc/self";
            case "read-only":
                string ro = Path.Combine(_dir, "readonly");
                Directory.CreateDirectory(ro);
                File.SetUnixFileMode(ro, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                return ro;
            default: throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("a file", "is a file")]
    [InlineData("under a file", "cannot be created")]
    [InlineData("a process folder", "no file can be written")]
    public void An_unusable_folder_is_reported_once_and_preferences_live_in_memory(string kind, string problem) => Check(kind, problem);

    /// <summary>
    /// Kept apart from the theory because root ignores the permission bits, and the attribute then
    /// skips the test.
    /// </summary>
    [UnprivilegedFact]
    public void A_read_only_folder_is_reported_once_and_preferences_live_in_memory() => Check("read-only", "no file can be written");

    void Check(string kind, string problem)
    {
        string folder = Prepare(kind);
        // Capture starts before the host is built, since the folder is already judged by the time
        // the constructor returns.
        using var log = Log.Capture();
        var host = new HeadlessHost(new HostOptions { DataDir = folder, FixedFrameSeconds = 0.1, LogToFile = true });
        Assert.False(host.DataFolderUsable);
        Prefs.SetInt("CrystalCoins", 900);
        host.Frames(100); // ten seconds: the store would have tried to save many times
        App.SetFocus(false);
        Assert.Equal(900, Prefs.GetInt("CrystalCoins"));
        // Disposed by hand, not with using, so that messages from the shutdown are in the log and
        // PreferencesSaved is final when checked below.
        host.Dispose();

        var error = Assert.Single(log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
        Assert.Contains(folder, error);
        Assert.Contains(problem, error);
        Assert.Single(log.Lines, l => l.StartsWith("Warning:", StringComparison.Ordinal) && l.Contains("kept in memory"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("Could not save"));
        Assert.False(host.PreferencesSaved);
        if (kind != "a process folder") Assert.False(File.Exists(Path.Combine(folder, PreferenceStore.FileName)));
    }

    [Fact]
    public void A_usable_folder_is_created_and_its_run_counts_as_saved()
    {
        // Neither "new" nor "data" exists yet, so the host has to create both levels.
        string folder = Path.Combine(_dir, "new", "data");
        using var log = Log.Capture();
        // File logging is off so that the preferences file can be the folder's sole content, as
        // the last assert demands.
        var host = new HeadlessHost(new HostOptions { DataDir = folder, FixedFrameSeconds = 0.1, LogToFile = false });
        Assert.True(host.DataFolderUsable);
        Prefs.SetInt("CrystalCoins", 900);
        host.Dispose();
        Assert.True(host.PreferencesSaved);
        Assert.Empty(log.Lines);
        // A fresh store on the same folder has to read the value from disk, not from the ended
        // host's memory.
        Assert.Equal(900, new PreferenceStore(folder).GetInt("CrystalCoins"));
        Assert.Equal([PreferenceStore.FileName], Directory.GetFiles(folder).Select(Path.GetFileName));
    }
}
