using System.Diagnostics;
using System.Text;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>
/// The game driven by real X input (xdotool) on the test display: quick key taps each count once
/// (F3 shows the frame-time overlay at the top centre, F12 saves exactly one screenshot), the
/// free mouse (left Control held in a level) drags the movement joystick, again and again, and the
/// settings panel's second page and F11 switch full screen and keep the choice.
/// </summary>
public sealed class RealInputWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public RealInputWindowTests(XvfbFixture x) => _x = x;

    /// <summary>The joystick handle's resting centre at 1280x720 (pixels, origin top-left) and its travel, laid out headless (every level has the same display).</summary>
    static (float X, float Y, float Radius) StickLayout()
    {
        using var host = HeadlessHost.ForTests();
        Screen.SetSize(1280, 720);
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        host.Frames(2);
        var stick = OnScreenJoystick.Instance!;
        var handle = stick.Handle!.ScreenRect;
        return (handle.Center.X, 720 - handle.Center.Y, stick.Background!.ScreenRect.Width * 0.5f);
    }

    /// <summary>Keeps a screenshot beside the test's temporary files, so a failure can be looked at; returns its path.</summary>
    static string Keep(string shot, string name)
    {
        string kept = Path.Combine(Path.GetTempPath(), $"nestbreaker-realinput-{name}.png");
        File.Copy(shot, kept, overwrite: true);
        return kept;
    }

    /// <summary>Share of pixels within a disc (origin top-left) coloured like the joystick's handle.</summary>
    static double HandleShare(Picture p, float cx, float cy, float r)
    {
        int n = 0, hit = 0;
        for (int y = (int)(cy - r); y <= cy + r; y++)
            for (int x = (int)(cx - r); x <= cx + r; x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > r * r || x < 0 || y < 0 || x >= p.Width || y >= p.Height) continue;
                n++;
                var c = p.At(x, y);
                if (c.R > 140 && c.G > 180 && c.B > 185) hit++;
            }
        return n == 0 ? 0 : hit / (double)n;
    }

    [RealInputFact]
    public void Quick_taps_of_F3_and_F12_each_count_once_and_the_overlay_sits_at_the_top_centre()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        using var game = new RunningGame(_x.Display!, "--scene", ArenaScene.Name);
        game.WaitFor("Scene \"Arena\" ready");
        Thread.Sleep(1500);
        game.X("key", "F3");
        Thread.Sleep(1000);
        game.X("key", "F12");
        game.WaitFor("Screenshot saved");
        Thread.Sleep(2000);
        var shots = game.Screenshots();
        Assert.Single(shots);

        var p = Picture.Load(shots[0]);
        string kept = Keep(shots[0], "overlay");
        var box = FrameTimeOverlay.Place(p.Width, p.Height);
        int top = p.Height - (int)box.YMax;
        // Inside the overlay: its white text; just below it the open sky, which has none.
        int white = 0, whiteBelow = 0;
        for (int y = top; y < top + box.Height; y++)
            for (int x = (int)box.XMin; x < box.XMax; x++)
            {
                var c = p.At(x, y);
                if (c.R > 170 && c.G > 170 && c.B > 170) white++;
                var d = p.At(x, y + (int)box.Height + 4);
                if (d.R > 170 && d.G > 170 && d.B > 170) whiteBelow++;
            }
        Assert.True(white > 60, $"white text pixels in the overlay: {white} ({kept})");
        Assert.True(whiteBelow < white / 4, $"white pixels below the overlay: {whiteBelow} against {white} ({kept})");

        // A second quick F12: one more screenshot, not two.
        game.X("key", "F12");
        game.WaitFor("Screenshot saved", 2);
        Thread.Sleep(2000);
        Assert.Equal(2, game.Screenshots().Length);
        // A press held as a hand holds it (raylib's own capture sees only a press that spans its frames):
        // one more of the game's own pictures, and none of raylib's in the folder the game was started from.
        game.X("keydown", "F12");
        Thread.Sleep(300);
        game.X("keyup", "F12");
        game.WaitFor("Screenshot saved", 3);
        Thread.Sleep(2000);
        Assert.Equal(3, game.Screenshots().Length);
        Assert.Empty(Directory.GetFiles(game.WorkingDirectory));
    }

    [RealInputFact]
    public void With_left_Control_held_the_free_mouse_drags_the_joystick_every_time()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        var (hx, hy, radius) = StickLayout();
        // The Station, whose aliens are far from the start: nobody brings the player down meanwhile.
        using var game = new RunningGame(_x.Display!, "--scene", "Station");
        game.WaitFor("Scene \"Station\" ready");
        game.CloseMissionPanel();
        Thread.Sleep(1500);
        // In a level Escape opens the settings panel; holding left Control frees the mouse to act as a finger.
        game.X("keydown", "Control_L");
        Thread.Sleep(1000);
        string H(float v) => ((int)MathF.Round(v)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        for (int drag = 1; drag <= 2; drag++)
        {
            // Press on the handle, pull it up past the stick's radius in three steps, shoot while held.
            game.X("mousemove", H(hx), H(hy));
            Thread.Sleep(300);
            game.X("mousedown", "1");
            for (int step = 1; step <= 3; step++)
            {
                Thread.Sleep(300);
                game.X("mousemove", H(hx), H(hy - radius * 0.5f * step));
            }
            Thread.Sleep(800);
            game.X("key", "F12");
            game.WaitFor("Screenshot saved", drag);
            game.X("mouseup", "1");
            Thread.Sleep(1000);
        }
        game.X("keyup", "Control_L");
        var shots = game.Screenshots();
        Assert.Equal(2, shots.Length);
        for (int i = 0; i < shots.Length; i++)
        {
            var shot = Keep(shots[i], $"drag{i + 1}");
            var p = Picture.Load(shot);
            double up = HandleShare(p, hx, hy - radius, radius * 0.25f), rest = HandleShare(p, hx, hy, radius * 0.25f);
            Assert.True(up > 0.6 && rest < 0.3, $"{shot}: handle colour {up:0.00} at the top of the stick, {rest:0.00} at rest");
        }
    }
    /// <summary>Where the settings panel's buttons sit at 1280x720 (pixels, origin top-left), laid out headless.</summary>
    static Dictionary<string, (int X, int Y)> SettingsLayout()
    {
        using var pause = new HeadlessPause();
        var s = pause.Settings;
        var layout = new Dictionary<string, (int, int)> { ["more"] = pause.At(s.buttonMore!), ["resume"] = pause.At(s.buttonCloseSettings![1]) };
        s.buttonMore!.Press();
        pause.Frame();
        layout["fullscreen"] = pause.At(s.morePage!.Row<Nestbreaker.Game.Ui.Settings.SettingSwitchRow>(DesktopSettings.FullScreen)!.button!);
        return layout;
    }

    static int StoredFullScreen(string data)
    {
        var file = Path.Combine(data, PreferenceStore.FileName);
        if (!File.Exists(file)) return -1;
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("ints").TryGetProperty(DesktopSettings.FullScreenKey, out var v) ? v.GetInt32() : -1;
    }

    static void WaitUntil(Func<bool> done, string what, Func<string> output, int seconds = 30)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed.TotalSeconds < seconds, $"{what} not within {seconds} s: {output()}");
            Thread.Sleep(100);
        }
    }

    [RealInputFact]
    public void The_second_pages_full_screen_switch_and_F11_both_keep_the_stored_choice_and_Escape_after_resume_pauses_again()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        var at = SettingsLayout();
        using var game = new RunningGame(_x.Display!, "--scene", "Station");
        game.WaitFor("Scene \"Station\" ready");
        game.CloseMissionPanel();
        Thread.Sleep(1500);
        void Click((int X, int Y) p) => game.Click(p);

        game.X("key", "Escape");
        game.WaitFor("Settings panel opened");
        Thread.Sleep(500);
        Click(at["more"]);
        Click(at["fullscreen"]);
        WaitUntil(() => StoredFullScreen(game.Data) == 1, "full screen stored from the page", () => game.Output);

        // F11 switches back to a window, and the stored choice follows.
        game.X("key", "F11");
        game.WaitFor("Full screen off.");
        WaitUntil(() => StoredFullScreen(game.Data) == 0, "the window stored after F11", () => game.Output);

        // Escape: back to the first page, then resume; an Escape a second after RESUME pauses again.
        game.X("key", "Escape");
        Thread.Sleep(500);
        Click(at["resume"]);
        game.WaitFor("Settings panel closed");
        Thread.Sleep(1000);
        game.X("key", "Escape");
        game.WaitFor("Settings panel opened", 2);
        game.X("key", "Escape");
        game.WaitFor("Settings panel closed", 2);
    }
}
