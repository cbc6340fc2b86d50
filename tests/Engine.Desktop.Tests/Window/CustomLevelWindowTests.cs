namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>A custom level played in a real window: the first play makes its card's picture from its view, without the interface, and keeps it.</summary>
public sealed class CustomLevelWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public CustomLevelWindowTests(XvfbFixture x) => _x = x;

    static bool Green((int R, int G, int B) c) => c.G > 150 && c.R < 110;

    [WindowFact]
    public void The_first_play_of_a_custom_level_makes_its_picture_from_its_view_and_the_next_keeps_it()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        string dir = Path.Combine(Path.GetTempPath(), $"nestbreaker-custom-{Guid.NewGuid():N}");
        Directory.CreateDirectory(dir);
        try
        {
            string level = Path.Combine(dir, "outpost.yaml");
            File.Copy(Path.Combine(AppContext.BaseDirectory, "examples", "outpost.yaml"), level);
            string picture = Path.Combine(dir, "outpost.png"), shot = Path.Combine(dir, "shot.png");
            var run = Probe.Run(Probe.AppDll, _x.Display, "--scene", level, "--frames", "30", "--fixed-step", "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot);
            Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");

            var p = Picture.Load(picture);
            Assert.Equal(512, p.Width);
            Assert.Equal(288, p.Height);
            // The level itself: lit walls and floor, not a blank; and where the display's health bar is
            // on screen (top left, green), the picture shows the level, not the interface.
            var lit = 0;
            for (int y = 0; y < p.Height; y += 4)
                for (int x = 0; x < p.Width; x += 4)
                {
                    var c = p.At(x, y);
                    if (c.R + c.G + c.B > 120) lit++;
                }
            Assert.True(lit > p.Width * p.Height / 16 / 4, $"lit samples: {lit}");
            var screen = Picture.Load(shot);
            Assert.True(Green(screen.At(260, 63)), $"the screenshot's health bar: {screen.At(260, 63)}");
            for (int x = 96; x < 145; x += 4) Assert.False(Green(p.At(x, 25)), $"the interface is in the picture at {x}: {p.At(x, 25)}");

            // Kept: the next play leaves it as it is.
            var written = File.GetLastWriteTimeUtc(picture);
            run = Probe.Run(Probe.AppDll, _x.Display, "--scene", level, "--frames", "10", "--fixed-step", "--data-dir", Path.Combine(dir, "data"));
            Assert.Equal(0, run.ExitCode);
            Assert.Equal(written, File.GetLastWriteTimeUtc(picture));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
