using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The Arena in a real window, seen from the player's eyes: the display's health bar, ammunition ring and joystick where the layout puts them, the fire button hidden (simple mode, nothing to interact with in sight), over a lit 3D picture.</summary>
public sealed class ArenaWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public ArenaWindowTests(XvfbFixture x) => _x = x;

    /// <summary>Screen rectangles (pixels, origin bottom-left) of the player's display at 1280x720, laid out headless.</summary>
    static Dictionary<string, Rect> Layout()
    {
        var rects = new Dictionary<string, Rect>();
        using var host = HeadlessHost.ForTests();
        Screen.SetSize(1280, 720);
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        host.Frames(2);
        var display = PlayerController.Instance!.Transform.Find("Display")!;
        Rect Of(string path)
        {
            var t = display.Find(path) ?? throw new InvalidOperationException($"no widget at {path}");
            return t.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        }
        rects["health"] = Of("Health/HealthBarBack/HealthBar");
        rects["gauge"] = Of("Ammo/Gauge");
        rects["fire"] = Of("FireButton");
        rects["handle"] = Of("Joystick/Base/Handle");
        return rects;
    }

    static (int R, int G, int B) At(Picture p, float x, float y) => p.At((int)MathF.Round(x), p.Height - 1 - (int)MathF.Round(y));

    /// <summary>The mean colour of a screen rectangle (pixels, origin bottom-left).</summary>
    static (int R, int G, int B) Mean(Picture p, int x0, int y0, int x1, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (int y = y0; y < y1; y += 4)
            for (int x = x0; x < x1; x += 4)
            {
                var c = At(p, x, y);
                r += c.R; g += c.G; b += c.B; n++;
            }
        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }

    [WindowFact]
    public void The_screenshot_shows_the_arena_and_the_display_from_the_players_eyes()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        var r = Layout();
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-arena-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        var run = Probe.Run(Probe.AppDll, _x.Display, "--scene", "Arena", "--frames", "60", "--fixed-step", "--data-dir", data, "--screenshot", png);
        Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        try
        {
            var p = Picture.Load(png);
            Assert.Equal(1280, p.Width);
            Assert.Equal(720, p.Height);

            var health = r["health"];
            var green = At(p, health.XMin + health.Width * 0.1f, health.Center.Y + health.Height * 0.3f);
            Assert.True(green.G > 180 && green.R < 120 && green.B < 160, $"the start of the health bar: {green}");

            var gauge = r["gauge"];
            var amber = At(p, gauge.Center.X + 3, gauge.YMax - gauge.Height * 0.06f);
            Assert.True(amber.R > 200 && amber.G > 120 && amber.B < 90, $"the top of the full ammunition ring: {amber}");

            var fire = r["fire"];
            var red = At(p, fire.Center.X, fire.Center.Y - fire.Height * 0.25f);
            // In the simple control mode the fire button shows only while the crosshair rests on an
            // interactable object, and the player starts looking at the open yard.
            Assert.False(red.R > 150 && red.G < 100 && red.B < 100, $"the fire button is shown: {red}");

            var handle = r["handle"];
            var knob = At(p, handle.Center.X, handle.Center.Y);
            Assert.True(knob.G > 170 && knob.B > 170 && knob.B > knob.R + 25, $"the joystick's handle at rest: {knob}");

            // The 3D picture: the floor ahead is lit (not the clear colour) and the sky above is blue-dark.
            var floor = Mean(p, 440, 120, 840, 260);
            Assert.True(floor.R + floor.G + floor.B > 150, $"the lit floor ahead: {floor}");
            var sky = At(p, 640, 650);
            Assert.True(sky.B > sky.R && sky.B > 40, $"the sky: {sky}");
        }
        finally
        {
            File.Delete(png);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
