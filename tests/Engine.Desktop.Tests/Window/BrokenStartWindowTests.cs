/*
 * Runs the built game as a separate process on the fixture's display and judges it by exit code,
 * printed output and what is left on disk. One test breaks a level file in a private copy of the
 * installation, so the shared build stays intact; the other puts a link, pipe or folder at the
 * screenshot path before the run. xUnit constructs the class anew for each case, so every case
 * works in its own folder, which Dispose removes.
 */
using System.Runtime.InteropServices;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// Windowed runs that cannot do what they were asked: a start scene whose level file is broken, and a
/// screenshot asked for at a path that is no picture file. Each says so in one line and exits non-zero,
/// and nothing standing at the path is replaced.
/// </summary>
public sealed class BrokenStartWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    readonly XvfbFixture _x;
    readonly string _dir = Path.Combine(Path.GetTempPath(), "nestbreaker-broken-window-" + Guid.NewGuid().ToString("N"));

    public BrokenStartWindowTests(XvfbFixture x)
    {
        _x = x;
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    string Data() => Path.Combine(_dir, "data-" + Guid.NewGuid().ToString("N"));

    [WindowFact]
    public void A_broken_level_file_in_the_start_scene_ends_the_window_with_the_fault_and_code_1()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        // A copy of the built game whose Station level file holds a key the reader does not know.
        string from = Path.GetDirectoryName(Probe.AppDll)!;
        string to = Path.Combine(_dir, "game");
        // Folders come before files because File.Copy does not create a missing target folder.
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to));
        string station = Path.Combine(to, "content", "levels", "Station.yaml");
        // Adds the unknown key as the first indented child of the atmosphere section. If the level
        // had no such text, Replace would change nothing and the copy would stay unbroken.
        File.WriteAllText(station, File.ReadAllText(station).Replace("atmosphere:", "atmosphere:\n  bogus: 1"));

        var run = Probe.Run(Path.Combine(to, "nestbreaker.dll"), _x.Display, "--scene", "Station", "--frames", "60", "--fixed-step", "--data-dir", Data());
        Assert.True(run.ExitCode == 1, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        Assert.Contains("levels/Station.yaml:", run.Output);
        Assert.Contains("unknown key \"bogus\"", run.Output);
        Assert.Contains("The scene \"Station\" could not be started", run.Output);
    }

    [DllImport("libc", SetLastError = true)]
    static extern int mkfifo(string path, uint mode);

    [WindowTheory]
    [InlineData("link to /dev/full")]
    [InlineData("named pipe")]
    [InlineData("folder")]
    public void A_screenshot_asked_for_where_no_picture_file_can_go_fails_with_one_line_and_leaves_the_path_alone(string what)
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        string path = Path.Combine(_dir, "shot.png");
        switch (what)
        {
            case "link to /dev/full": File.CreateSymbolicLink(path, "/dev/full"); break;
            // 0x1B6 is octal 666, read and write for everyone before the umask applies; mkfifo
            // returns 0 on success.
            case "named pipe": Assert.Equal(0, mkfifo(path, 0x1B6)); break;
            default: Directory.CreateDirectory(path); break;
        }
        var run = Probe.Run(Probe.AppDll, _x.Display, "--scene", "Widgets", "--frames", "10", "--fixed-step", "--data-dir", Data(), "--screenshot", path);
        Assert.True(run.ExitCode == 1, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        // Exactly one line must hold both the message and the path, so a repeated report fails as
        // well as a missing one.
        Assert.Single(run.Output.Split('\n'), l => l.Contains("The screenshot was not saved") && l.Contains(path));
        Assert.DoesNotContain("Screenshot saved", run.Output);
        var kind = FileKinds.Of(path);
        // A save that replaced the path would leave a regular file here, so the kind must still be
        // the one set up above.
        Assert.Equal(what switch { "link to /dev/full" => FileKind.SymbolicLink, "named pipe" => FileKind.Fifo, _ => FileKind.Directory }, kind);
        if (kind == FileKind.SymbolicLink) Assert.Equal("/dev/full", new FileInfo(path).LinkTarget);
        Assert.Equal(FileKind.CharacterDevice, FileKinds.Of("/dev/full"));
        // The search covers the data folder too, since it lies under the same root.
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp", SearchOption.AllDirectories));
    }
}
