namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>A test display of the size a case asks for, started and stopped by the case.</summary>
internal sealed class SizedXvfb(string screen, params string[] extra) : XvfbFixture(screen, extra);

/// <summary>
/// The main menu, its settings and controls pages, its shop and level selection, the Station's mission
/// panel, pause panel, second page, controls page and mission outcome panels, and the Astro keypad, laid out in a real window from 800x600 to 3840x2160,
/// at 16:10 and 21:9 and at 900x700, measured with the renderer's own text measure: no button outside its
/// panel, no text outside its box, nothing lying over anything else (the render probe's layout mode).
/// </summary>
public sealed class PanelLayoutWindowTests
{
    static readonly string[] Pages =
    [
        "menu", "menu-settings", "menu-controls", "shop", "levels",
        "mission", "pause", "pause-settings", "pause-controls", "mission-complete", "mission-failed", "keypad",
    ];

    [WindowTheory]
    [InlineData(800, 600)]
    [InlineData(900, 700)]
    [InlineData(1280, 720)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    [InlineData(3840, 2160)]
    public void Every_panel_is_laid_out_inside_itself_at_this_window_size(int width, int height)
    {
        using var x = new SizedXvfb($"{width}x{height}x24");
        Assert.True(x.SkipReason == null, x.SkipReason);
        string dir = Path.Combine(Path.GetTempPath(), $"nestbreaker-layout-{width}x{height}-{Guid.NewGuid():N}");
        try
        {
            var run = Probe.Run(Probe.ProbeDll, x.Display, "layout", dir, "--size", $"{width}x{height}");
            string said = run.Output + run.Error;
            Assert.Contains($"window {width}x{height}", said);
            foreach (var page in Pages)
            {
                Assert.Contains($"layout {page}: ok", said);
                var shot = Picture.Load(Path.Combine(dir, page + ".png"));
                Assert.Equal((width, height), (shot.Width, shot.Height));
                Assert.True(shot.DistinctColours() > 20, $"{page} at {width}x{height} is blank");
            }
            Assert.True(run.ExitCode == 0, said);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
