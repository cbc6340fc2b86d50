using Nestbreaker.Content;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The loader scene in a real window: the game's intro video plays, and after it the menu takes over.</summary>
public sealed class LoaderWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public LoaderWindowTests(XvfbFixture x) => _x = x;

    /// <summary>
    /// Turns a layout point, measured from the bottom, into a picture row, counted from the top: in
    /// a 720-pixel picture y = 0 reads row 719.
    /// </summary>
    static (int R, int G, int B) At(Picture p, float x, float y) => p.At((int)MathF.Round(x), p.Height - 1 - (int)MathF.Round(y));

    Picture Run(int frames, string data, out string output)
    {
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-loader-{Guid.NewGuid():N}.png");
        var run = Probe.Run(Probe.AppDll, _x.Display, "--scene", IntroScene.Name, "--frames", frames.ToString(), "--fixed-step", "--data-dir", data, "--screenshot", png);
        Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        // Both streams are joined so that the caller's search for "Error" covers stderr too.
        output = run.Output + run.Error;
        try { return Picture.Load(png); }
        finally { File.Delete(png); }
    }

    [WindowFact]
    public void The_loader_plays_the_intro_video_and_then_the_menu_takes_over()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        Rect play;
        using (var host = HeadlessHost.ForTests())
        {
            Screen.SetSize(1280, 720);
            SceneManager.Register(MainScene.Name, MainScene.Build);
            SceneManager.LoadScene(MainScene.Name);
            host.Frames(2);
            play = SceneObject.FindObjectOfType<Nestbreaker.Game.Ui.MainMenu>()!.startButton!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        }

        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        try
        {
            // Two seconds in: the video fills the window (a lit corridor, not the black loader nor its panel).
            var during = Run(120, data, out var log);
            Assert.DoesNotContain("Error", log);
            long sum = 0;
            for (int y = 0; y < during.Height; y += 8)
                for (int x = 0; x < during.Width; x += 8)
                {
                    var c = during.At(x, y);
                    sum += c.R + c.G + c.B;
                }
            double mean = sum / (double)(during.Width / 8 * (during.Height / 8) * 3);
            Assert.True(mean > 50, $"the video picture's mean brightness: {mean:0.0}");
            var menuSpot = At(during, play.XMin + 20, play.Center.Y);
            Assert.False(menuSpot.B > 170 && menuSpot.G > 150 && menuSpot.R < 120, "the menu shows during the video");

            // Past the nine-second video (nothing taps): the menu with its start button. A fresh install,
            // so the menu's welcome-back movie (every second start) stays away.
            var after = Run(660, data + "-fresh", out _);
            var button = At(after, play.XMin + 20, play.Center.Y);
            Assert.True(button.B > 170 && button.G > 150 && button.R < 120, $"the menu's start button: {button}");
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
            try { Directory.Delete(data + "-fresh", true); } catch (IOException) { }
        }
    }
}
