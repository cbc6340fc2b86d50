/*
 * Starts the game as a separate dotnet process on the fixture's virtual display and judges it from
 * outside, by its log, its window properties and a saved picture. The icon test waits for the
 * menu's log line, queries the window through Tool and compares the result pixel by pixel with the
 * PNG beside the game's dll, then kills the game. The menu test lets the game run a fixed number
 * of frames and end by itself before its screenshot is read. Both use a temporary folder per test
 * instance, which holds the foreign working folder and the game's data.
 */
using System.Diagnostics;
using System.Text;
using StbImageSharp;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>A window test that reads the window's properties: skipped with the reason when Xvfb, xdotool or xprop is not installed.</summary>
public sealed class WindowPropertiesFactAttribute : FactAttribute
{
    /// <summary>
    /// Setting Skip makes xunit report the test as skipped instead of running it; with all three
    /// tools found it stays null. Xvfb is looked for first, so its message wins when several tools
    /// are missing.
    /// </summary>
    public WindowPropertiesFactAttribute()
    {
        if (XvfbFixture.FindOnPath("Xvfb") == null)
            Skip = "Xvfb is not installed (apt-get install xvfb xauth libgl1-mesa-dri); window tests are skipped.";
        else if (XvfbFixture.FindOnPath("xdotool") == null || XvfbFixture.FindOnPath("xprop") == null)
            Skip = "xdotool or xprop is not installed (apt-get install xdotool x11-utils); window property tests are skipped.";
    }
}

/// <summary>
/// The game as a player starts it from anywhere: started from another working folder, its window
/// carries the game's icon (read back from the X server), and the main menu shows the version in
/// its top left corner with the shipped font.
/// </summary>
public sealed class ReleaseWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    readonly XvfbFixture _x;
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"nestbreaker-releasewin-{Guid.NewGuid():N}");

    public ReleaseWindowTests(XvfbFixture x)
    {
        _x = x;
        // Creates the parent folder too; the working folder must exist before a process can start
        // in it.
        Directory.CreateDirectory(Path.Combine(_dir, "elsewhere"));
    }

    public void Dispose()
    {
        // Cleanup is best effort: a file still held open must not turn a passed test into a failed
        // one.
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    static string AppFolder => Path.GetDirectoryName(Path.GetFullPath(Probe.AppDll))!;

    string Tool(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        using var p = Process.Start(psi)!;
        // Both streams are drained while the tool runs. Waiting first could deadlock, since xprop
        // prints a number for each icon pixel and would block on a full pipe.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), $"{file} hung");
        Assert.True(p.ExitCode == 0, $"{file} {string.Join(' ', args)}: {error.Result}");
        return output.Result;
    }

    [WindowPropertiesFact]
    public void The_window_started_from_another_folder_carries_the_games_icon()
    {
        Assert.True(_x.Display != null, _x.SkipReason);
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.Combine(_dir, "elsewhere") };
        // The dll path is made absolute because the child would resolve a relative one against its
        // own working folder.
        foreach (var a in new[] { Path.GetFullPath(Probe.AppDll), "--scene", "Main", "--data-dir", Path.Combine(_dir, "data") }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        var log = new StringBuilder();
        using var p = Process.Start(psi)!;
        // The two streams raise their events on background threads and share one StringBuilder, so
        // appending and reading take the same lock.
        p.OutputDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (log) log.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            var sw = Stopwatch.StartNew();
            string Log() { lock (log) return log.ToString(); }
            // A crash ends the wait at once with the log so far, instead of running out the 180
            // seconds.
            while (!Log().Contains("Scene \"Main\" ready"))
            {
                Assert.False(p.HasExited, $"the game ended early: {Log()}");
                Assert.True(sw.Elapsed.TotalSeconds < 180, $"the menu did not open: {Log()}");
                Thread.Sleep(100);
            }
            Assert.DoesNotContain("window icon", Log());
            string window = Tool("xdotool", "search", "--name", "^Nestbreaker$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            // The icon as the window manager reads it: width, height, then one ARGB number a pixel.
            string prop = Tool("xprop", "-id", window, "-len", "1000000", "-f", "_NET_WM_ICON", "32c", "_NET_WM_ICON");
            int eq = prop.IndexOf('=');
            Assert.True(eq > 0, $"the window has no icon: {prop}");
            var numbers = prop[(eq + 1)..].Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToArray();

            var png = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(AppFolder, "content", "icons", "nestbreaker.png")), ColorComponents.RedGreenBlueAlpha);
            Assert.Equal([(uint)png.Width, (uint)png.Height], numbers[..2]);
            // Exactly one image is expected: a 64x64 icon would give 2 + 4096 = 4098 numbers.
            Assert.Equal(2 + png.Width * png.Height, numbers.Length);
            int differing = 0;
            for (int i = 0; i < png.Width * png.Height; i++)
            {
                var d = png.Data.AsSpan(i * 4, 4);
                // Reorders the PNG's R, G, B, A bytes to match the property: 11, 22, 33, FF in hex
                // becomes FF112233.
                uint argb = (uint)d[3] << 24 | (uint)d[0] << 16 | (uint)d[1] << 8 | d[2];
                if (numbers[2 + i] != argb) differing++;
            }
            Assert.Equal(0, differing);
        }
        finally
        {
            // Runs after a failed assertion too, so no game outlives the test or holds the folder
            // Dispose deletes.
            if (!p.HasExited) p.Kill(true);
            p.WaitForExit(10_000);
        }
    }

    [WindowFact]
    public void The_main_menu_started_from_another_folder_shows_the_version_in_its_top_left_corner()
    {
        Assert.True(_x.Display != null, _x.SkipReason);
        string png = Path.Combine(_dir, "menu.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.Combine(_dir, "elsewhere") };
        foreach (var a in new[] { Path.GetFullPath(Probe.AppDll), "--scene", "Main", "--fixed-step", "--frames", "90", "--screenshot", png, "--data-dir", Path.Combine(_dir, "data") }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = _x.Display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(360_000), "the game did not finish");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}: {output.Result}\n{error.Result}");
        Assert.DoesNotContain("cannot be used", output.Result + error.Result); // the shipped fonts were found

        var picture = Picture.Load(png);
        // The version's light grey letters over the dark wall of the top left corner, and none lower down
        // the same strip, where only the wall is.
        static bool Letter((int R, int G, int B) c) => c.R > 100 && c.G > 100 && c.B > 100 && Math.Abs(c.R - c.B) < 60;
        int inCorner = picture.Count(16, 16, 250, 64, Letter);
        int below = picture.Count(16, 80, 250, 128, Letter);
        Assert.True(inCorner > 40, $"no version in the top left corner ({inCorner} letter pixels)");
        // A relative limit with integer division: 80 letter pixels in the corner allow at most 19
        // below.
        Assert.True(below < inCorner / 4, $"the corner is no darker without the version ({below} against {inCorner})");
    }
}
