using System.Diagnostics;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// The display settings in a real window: the world drawn at a lower render scale while the interface
/// keeps the window's pixels, vsync switched off, full screen in both kinds giving back the window as it
/// was fitted to a small display, and a HiDPI monitor's content scale sizing the window.
/// </summary>
public sealed class DisplayWindowTests
{
    static string Prefs(string ints, string floats = "") => $"{{\"version\":1,\"ints\":{{{ints}}},\"floats\":{{{floats}}},\"strings\":{{}}}}";

    /// <summary>How much the picture changes from one pixel to the next within a region: high for sharp detail.</summary>
    static double Edges(Picture p, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1 - 1; x++)
            {
                var a = p.At(x, y);
                var b = p.At(x + 1, y);
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
                n++;
            }
        return sum / n;
    }

    static Picture Shot(XvfbFixture x, string prefs, string name, out string output)
    {
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-display-{name}.png");
        try
        {
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
            var run = Probe.Run(Probe.AppDll, x.Display, ["--scene", "Station", "--frames", "25", "--fixed-step", "--data-dir", data, "--screenshot", png]);
            output = run.Output + run.Error;
            Assert.True(run.ExitCode == 0, output);
            return Picture.Load(png);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }

    [WindowFact]
    public void At_half_render_scale_the_world_is_drawn_at_half_the_pixels_and_the_interface_stays_sharp_and_vsync_goes_off()
    {
        using var x = new SizedXvfb("1280x720x24");
        Assert.True(x.SkipReason == null, x.SkipReason);
        var full = Shot(x, Prefs("\"ControlsHintSeen\":1"), "scale-100", out _);
        var half = Shot(x, Prefs("\"ControlsHintSeen\":1,\"vsync\":0", "\"renderScale\":0.5"), "scale-50", out string said);
        Assert.Contains("The world is drawn at 640x360 for the window's 1280x720", said);
        Assert.Contains("Vsync off", said);
        Assert.Equal((1280, 720), (half.Width, half.Height));
        // The world (the hall ahead, right of the display) loses detail; the health figure does not.
        double worldFull = Edges(full, 700, 250, 1200, 450), worldHalf = Edges(half, 700, 250, 1200, 450);
        double textFull = Edges(full, 95, 40, 175, 85), textHalf = Edges(half, 95, 40, 175, 85);
        Assert.True(worldHalf < worldFull * 0.85, $"world detail {worldHalf:0.0} at 50 % against {worldFull:0.0} at 100 %");
        Assert.True(textHalf > textFull * 0.85, $"interface detail {textHalf:0.0} at 50 % against {textFull:0.0} at 100 %");
    }

    [WindowTheory]
    [InlineData(0, "a borderless window over the monitor")]
    [InlineData(1, "the monitor's own mode")]
    public void Full_screen_of_either_kind_gives_back_the_window_as_it_was_fitted_to_a_small_display(int mode, string kind)
    {
        using var x = new SizedXvfb("1024x600x24");
        Assert.True(x.SkipReason == null, x.SkipReason);
        using var game = RunningGame.InScene(x.Display!, "Main", Prefs($"\"fullScreenMode\":{mode}"));
        game.WaitFor("Scene \"Main\" ready");
        Assert.Contains("Window open at 1024x576", game.Output);
        game.X("key", "F11");
        game.WaitFor($"Full screen: {kind}.");
        Thread.Sleep(1500);
        game.X("key", "F12");
        game.WaitFor("Screenshot saved", 1);
        game.X("key", "F11");
        game.WaitFor("Windowed again at 1024x576.");
        Thread.Sleep(1500);
        game.X("key", "F12");
        game.WaitFor("Screenshot saved", 2);
        var shots = game.Screenshots();
        Assert.Equal(2, shots.Length);
        var during = Picture.Load(shots[0]);
        var after = Picture.Load(shots[1]);
        Assert.Equal((1024, 600), (during.Width, during.Height));
        Assert.Equal((1024, 576), (after.Width, after.Height));
    }

    [WindowFact]
    public void On_a_monitor_at_twice_the_scale_the_window_is_1280x720_logical_pixels_and_the_menu_fills_it()
    {
        if (XvfbFixture.FindOnPath("xprop") == null) Assert.Fail("xprop is not installed (apt-get install x11-utils): the monitor's scale cannot be set.");
        // -noreset keeps the screen's resources when the last client leaves.
        using var x = new SizedXvfb("3000x1700x24", "-noreset");
        Assert.True(x.SkipReason == null, x.SkipReason);
        var psi = new ProcessStartInfo("xprop") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-root", "-f", "RESOURCE_MANAGER", "8s", "-set", "RESOURCE_MANAGER", "Xft.dpi: 192" }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        using (var p = Process.Start(psi)!) Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, "xprop failed");

        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        string png = Path.Combine(Path.GetTempPath(), "nestbreaker-display-hidpi.png");
        try
        {
            var run = Probe.Run(Probe.AppDll, x.Display, ["--scene", "Main", "--frames", "20", "--fixed-step", "--data-dir", data, "--screenshot", png]);
            string said = run.Output + run.Error;
            Assert.True(run.ExitCode == 0, said);
            Assert.Contains("Window open at 2560x1440", said);
            Assert.Contains("content scale 2", said);
            var shot = Picture.Load(png);
            Assert.Equal((2560, 1440), (shot.Width, shot.Height));
            // The menu's quit button, red, in the bottom right corner where a 1280x720 window has it, twice as far in.
            var c = shot.At(2560 - 2 * 190, 1440 - 2 * 80);
            Assert.True(c.R > 150 && c.G < 110, $"quit button colour {c}");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
        }
    }
}
