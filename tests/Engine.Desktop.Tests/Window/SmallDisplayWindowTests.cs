using Nestbreaker.Game.Ui;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>A display of 1024x600, smaller than the window's usual 1280x720.</summary>
public sealed class SmallXvfbFixture() : XvfbFixture("1024x600x24");

/// <summary>
/// On a display smaller than 1280x720 the window opens as large as fits, still 16:9, and nothing about
/// it is stored in the preferences.
/// </summary>
public sealed class SmallDisplayWindowTests : IClassFixture<SmallXvfbFixture>
{
    readonly SmallXvfbFixture _x;

    public SmallDisplayWindowTests(SmallXvfbFixture x) => _x = x;

    [WindowFact]
    public void On_a_smaller_display_the_window_opens_at_the_largest_16_by_9_size_that_fits_and_stores_nothing_of_it()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-small-{Guid.NewGuid():N}.png");
        try
        {
            var run = Probe.Run(Probe.AppDll, _x.Display, ["--scene", "Station", "--frames", "20", "--fixed-step", "--data-dir", data, "--screenshot", png]);
            Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
            Assert.Contains("Window open at 1024x576", run.Output + run.Error);
            var shot = Picture.Load(png);
            Assert.Equal((1024, 576), (shot.Width, shot.Height));
            Assert.True(shot.DistinctColours() > 20, "the scene is drawn into the whole window");

            // The level stores its own first-time flag; the window adds nothing.
            string prefs = File.ReadAllText(Path.Combine(data, "prefs.json"));
            Assert.Contains("ControlsHintSeen", prefs);
            Assert.DoesNotContain(DesktopSettings.FullScreenKey, prefs);
            Assert.DoesNotContain("1024", prefs);
            Assert.DoesNotContain("576", prefs);
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, true);
            File.Delete(png);
        }
    }
}
