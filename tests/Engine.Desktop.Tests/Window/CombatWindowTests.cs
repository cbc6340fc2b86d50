using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// Shooting and losing in a real window: in the Arena in the simple control mode, with the view held on
/// the nearest alien, the gun fires by itself and brings aliens down with hits on screen; and when the
/// aliens bring the player down, the mission-failed panel covers the view.
/// </summary>
public sealed class CombatWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public CombatWindowTests(XvfbFixture x) => _x = x;

    static (int R, int G, int B) At(Picture p, float x, float y) => p.At((int)MathF.Round(x), p.Height - 1 - (int)MathF.Round(y));

    static Picture Screenshot(XvfbFixture x, string scene, int frames, out string output)
    {
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-combat-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        var run = Probe.Run(Probe.AppDll, x.Display, "--scene", scene, "--frames", frames.ToString(), "--fixed-step", "--data-dir", data, "--screenshot", png);
        Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        output = run.Output;
        try { return Picture.Load(png); }
        finally
        {
            File.Delete(png);
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    /// <summary>Pixels in a screen box (origin bottom-left) that match a test.</summary>
    static int Count(Picture p, int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(At(p, x, y))) n++;
        return n;
    }

    [WindowFact]
    public void Aiming_at_an_alien_in_the_simple_mode_fires_by_itself_and_kills_it_with_hits_on_screen()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        var p = Screenshot(_x, ArenaFiringScene.Name, 100, out var output);
        Assert.Equal(1280, p.Width);

        // The driver only aims; the kills come from the gun's own fire.
        Assert.Contains("ArenaFiring: ", output);
        Assert.Contains("(1 so far)", output);

        // Around the crosshair: the white-hot tracer on its way and the flashes of the hits. Nothing else
        // there is white: the walls' strips are cyan, the lamp a few pixels; the gun in hand (lower
        // right) and the display stay out of the box.
        int hot = Count(p, 420, 300, 860, 470, c => c.R > 200 && c.G > 200 && c.B > 200);
        Assert.True(hot > 150, $"white-hot pixels of the shots near the crosshair: {hot}");
    }

    [WindowFact]
    public void Dying_shows_the_mission_failed_panel_over_the_fallen_view()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        Rect restart, menu, title;
        using (var host = HeadlessHost.ForTests())
        {
            Screen.SetSize(1280, 720);
            SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
            SceneManager.LoadScene(ArenaScene.Name);
            host.Frames(2);
            var panel = PlayerController.Instance!.Transform.Find("GameUI/PanelMissionFailed")!;
            panel.SceneObject.SetActive(true);
            host.Frame();
            restart = panel.Find("ButtonRestart")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            menu = panel.Find("ButtonMainMenu")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
            title = panel.Find("Title")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        }

        // The arena's aliens reach the player and bring the health to 0 well within 20 seconds.
        var p = Screenshot(_x, ArenaScene.Name, 1200, out _);
        var r = At(p, restart.XMin + 20, restart.Center.Y);
        Assert.True(r.R > 200 && r.G < 120 && r.B < 100, $"the restart button: {r}");
        var m = At(p, menu.XMin + 20, menu.Center.Y);
        Assert.True(m.B > 200 && m.G > 180 && m.R < 140, $"the main-menu button: {m}");
        int red = Count(p, (int)title.XMin, (int)title.YMin, (int)title.XMax, (int)title.YMax, c => c.R > 200 && c.G < 130 && c.B < 110);
        Assert.True(red > 800, $"the red title's pixels: {red}");
    }
}
