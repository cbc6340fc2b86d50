using System.Diagnostics;
using System.Text.Json;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Ui;
using Nestbreaker.Game.Ui.Bindings;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>A test display with a window manager (openbox) on it: focus moves between windows and windows minimise as on a desktop.</summary>
public sealed class OpenboxFixture : IDisposable
{
    readonly SizedXvfb _x = new("1280x720x24");
    readonly Process? _wm;

    public OpenboxFixture()
    {
        if (_x.SkipReason != null) { SkipReason = _x.SkipReason; return; }
        if (XvfbFixture.FindOnPath("openbox") == null) { SkipReason = "openbox is not installed (apt-get install openbox); tests with a window manager are skipped."; return; }
        var psi = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = _x.Display;
        _wm = Process.Start(psi)!;
        _wm.ErrorDataReceived += (_, _) => { };
        _wm.OutputDataReceived += (_, _) => { };
        _wm.BeginErrorReadLine();
        _wm.BeginOutputReadLine();
        Thread.Sleep(1000);
    }

    public string? Display => _x.Display;

    public string? SkipReason { get; }

    public void Dispose()
    {
        try { if (_wm is { HasExited: false }) _wm.Kill(); } catch (InvalidOperationException) { }
        _wm?.Dispose();
        _x.Dispose();
    }
}

/// <summary>
/// A PC player's desktop under a window manager with real X input: focus moved to another window pauses
/// the Station with the settings panel and focus back shows no advert, while minimising and restoring is
/// the background and foreground the app-open advert keys on; W rebound to I on the controls page walks
/// forward on I and not on W, and again after a restart; and in Astro the keypad takes 4-7-2 from the
/// keyboard with the cursor free and the weapon unchanged.
/// </summary>
public sealed class DesktopPlayWindowTests : IClassFixture<OpenboxFixture>
{
    readonly OpenboxFixture _x;

    public DesktopPlayWindowTests(OpenboxFixture x) => _x = x;

    static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo(args[0]) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args[1..]) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        string output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(15_000), $"{args[0]} hung");
        return output.Trim();
    }

    /// <summary>The whole screen as it is now (what the player sees, whichever window has the focus).</summary>
    static Picture Screen(string display, string name)
    {
        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-desktop-{name}.png");
        Run(display, "import", "-window", "root", png);
        return Picture.Load(png);
    }

    static void WaitUntil(Func<bool> done, string what, Func<string> output, int seconds = 60)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(sw.Elapsed.TotalSeconds < seconds, $"{what} not within {seconds} s: {output()}");
            Thread.Sleep(100);
        }
    }

    static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + what.Length, StringComparison.Ordinal)) n++;
        return n;
    }

    [RealInputFact]
    public void Focus_on_another_window_pauses_the_Station_and_focus_back_shows_no_advert_while_minimise_and_restore_does()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        using var game = RunningGame.InScene(_x.Display!, "Station");
        game.WaitFor("Scene \"Station\" ready");
        game.WaitFor("App Open ad loaded");
        game.CloseMissionPanel();
        Thread.Sleep(1000);
        string window = Run(_x.Display!, "xdotool", "search", "--name", "^Nestbreaker$").Split('\n')[0];

        // Another window takes the focus: the level pauses and the panel shows.
        var other = new ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in new[] { "-geometry", "+900+600", "another window" }) other.ArgumentList.Add(a);
        other.Environment["DISPLAY"] = _x.Display;
        using var message = Process.Start(other)!;
        try
        {
            game.WaitFor("The window lost the focus: the level is paused.");
            game.WaitFor("Settings panel opened");
            Thread.Sleep(800);
            var paused = Screen(_x.Display!, "focus-lost");
            // The pause panel's green RESUME button, where the first page has it.
            Assert.True(paused.Count(900, 535, 1090, 590, c => c.G > 200 && c.R < 160 && c.B < 170) > 2000, "no pause panel on the screen");

            // The focus back: the panel stays and no app-open advert comes.
            Run(_x.Display!, "xdotool", "windowactivate", "--sync", window);
            game.WaitFor("The window has the focus again.");
            Thread.Sleep(3000);
            Assert.Equal(0, Count(game.Output, "App open ad opened."));
            Assert.Equal(0, Count(game.Output, "Settings panel closed"));

            // Minimised, then restored: the background and the foreground, and the advert greets the player.
            Run(_x.Display!, "xdotool", "windowminimize", "--sync", window);
            game.WaitFor("The window was minimised: the game is in the background.");
            Run(_x.Display!, "xdotool", "windowactivate", "--sync", window);
            game.WaitFor("The window was restored: the game is in the foreground.");
            game.WaitFor("App open ad opened.");
        }
        finally
        {
            try { if (!message.HasExited) message.Kill(); } catch (InvalidOperationException) { }
        }
    }

    /// <summary>
    /// Where the pause panel's CONTROLS button, MOVE FORWARD's first key and the page's back button sit
    /// in a window of <paramref name="width"/> x <paramref name="height"/> (pixels, origin top-left), laid out headless.
    /// </summary>
    static ((int X, int Y) Controls, (int X, int Y) Forward, (int X, int Y) Back) ControlsLayout(int width, int height)
    {
        using var pause = new HeadlessPause(width, height);
        var s = pause.Settings;
        var controls = pause.At(s.buttonControls!);
        s.buttonControls!.Press();
        pause.Frame();
        var row = s.pages!.controlsPage!.rows!.First(r => r.action == Controls.MoveForward.Name);
        return (controls, pause.At(row.first!), pause.At(s.pages.controlsBack![0]));
    }

    /// <summary>The game window's drawing area on the screen (absolute pixels) as the window manager left it.</summary>
    (int X, int Y, int Width, int Height) GameWindow()
    {
        string id = Run(_x.Display!, "xdotool", "search", "--name", "^Nestbreaker$").Split('\n')[0];
        int Field(string info, string name) =>
            int.Parse(info.Split('\n').First(l => l.Trim().StartsWith(name, StringComparison.Ordinal)).Split(':')[1].Trim(), System.Globalization.CultureInfo.InvariantCulture);
        string info = Run(_x.Display!, "xwininfo", "-id", id);
        return (Field(info, "Absolute upper-left X"), Field(info, "Absolute upper-left Y"), Field(info, "Width"), Field(info, "Height"));
    }

    /// <summary>How far the picture moved: the share of pixels that changed by more than a little.</summary>
    static double Changed(Picture a, Picture b)
    {
        int changed = 0, n = 0;
        for (int y = 150; y < 560; y += 4)
            for (int x = 300; x < 1000; x += 4)
            {
                var p = a.At(x, y);
                var q = b.At(x, y);
                n++;
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 40) changed++;
            }
        return changed / (double)n;
    }

    double Walk(RunningGame game, string key, string name)
    {
        var before = Screen(_x.Display!, name + "-before");
        game.X("keydown", key);
        Thread.Sleep(1500);
        game.X("keyup", key);
        Thread.Sleep(600);
        return Changed(before, Screen(_x.Display!, name + "-after"));
    }

    [RealInputFact]
    public void W_rebound_to_I_on_the_controls_page_walks_forward_on_I_and_not_on_W_and_survives_a_restart()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        string data, prefs;
        using (var game = RunningGame.InScene(_x.Display!, "Station"))
        {
            data = game.Data;
            game.WaitFor("Scene \"Station\" ready");
            game.CloseMissionPanel();
            Thread.Sleep(1000);
            var window = GameWindow();
            var at = ControlsLayout(window.Width, window.Height);
            void Click((int X, int Y) p) => game.Click((window.X + p.X, window.Y + p.Y));
            game.X("key", "Escape");
            game.WaitFor("Settings panel opened");
            Thread.Sleep(500);
            Click(at.Controls);
            Click(at.Forward);
            game.X("key", "i");
            game.WaitFor("Controls: MOVE FORWARD: I.");
            Click(at.Back);
            game.X("key", "Escape");
            game.WaitFor("Settings panel closed");
            game.WaitFor("Cursor locked for looking.", 2);
            Thread.Sleep(800);

            double onW = Walk(game, "w", "walk-w"), onI = Walk(game, "i", "walk-i");
            Assert.True(onW < 0.05, $"W still moves the view: {onW:0.00} of it changed");
            Assert.True(onI > 0.2, $"I does not walk: {onI:0.00} of the view changed");
            // The binding is on disk within a moment of the change (the next run reads that file).
            string file = Path.Combine(data, "prefs.json");
            WaitUntil(() => File.Exists(file) && File.ReadAllText(file).Contains("binding.MoveForward"), "the binding stored", () => game.Output);
            prefs = File.ReadAllText(file);
        }
        using var doc = JsonDocument.Parse(prefs);
        Assert.Equal("key:I", doc.RootElement.GetProperty("strings").GetProperty(ControlBindings.PrefKey(Controls.MoveForward, 0)).GetString());

        // The next run on the same data: I still walks, W still does not.
        using var again = RunningGame.InScene(_x.Display!, "Station", prefs);
        again.WaitFor("Scene \"Station\" ready");
        again.CloseMissionPanel();
        again.WaitFor("Cursor locked for looking.");
        Thread.Sleep(1500);
        double w2 = Walk(again, "w", "walk-w-again"), i2 = Walk(again, "i", "walk-i-again");
        Assert.True(w2 < 0.05, $"after the restart W moves the view: {w2:0.00}");
        Assert.True(i2 > 0.2, $"after the restart I does not walk: {i2:0.00}");
    }

    [RealInputFact]
    public void In_Astro_the_keypad_takes_4_7_2_from_the_keyboard_with_the_cursor_free_and_the_weapon_unchanged()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        // Every gun owned and the T1000 in hand, so the number keys would have somewhere to switch to.
        const string prefs = """{"version":1,"ints":{"L250":1,"M400":1,"S35":1,"T1000":1,"EquippedPrimaryWeapon":4},"floats":{},"strings":{}}""";
        // The bot walks the way to the door (wrench, crane switch, the gantry's crawlers); at the keypad it
        // reads for a moment first, and the keyboard types the code in that moment.
        using var game = RunningGame.InScene(_x.Display!, "Astro", prefs, "--autoplay", "--difficulty", "easy");
        game.WaitFor("Scene \"Astro\" ready", seconds: 240);
        game.WaitFor("type the code 472 on the keypad", seconds: 300);
        int freed = Count(game.Output, "Cursor free and shown.");
        game.X("key", "4");
        game.X("key", "KP_7");
        game.X("key", "2");
        game.WaitFor("Keypad: 2 typed on the keyboard.");
        game.WaitFor("autoplay: step 11/", seconds: 30);
        string said = game.Output;
        Assert.Equal(1, Count(said, "Keypad: 4 typed on the keyboard."));
        Assert.Equal(1, Count(said, "Keypad: 7 typed on the keyboard."));
        Assert.True(freed >= 1, "the cursor was not free while the keypad showed: " + said);
        int typed = said.IndexOf("Keypad: 4 typed", StringComparison.Ordinal);
        Assert.True(said.LastIndexOf("Cursor free and shown.", typed, StringComparison.Ordinal) > said.LastIndexOf("Cursor locked for looking.", typed, StringComparison.Ordinal),
            "the cursor was locked when the code was typed");
        Thread.Sleep(2000); // a weapon switched would be on disk by now
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(game.Data, "prefs.json")));
        Assert.Equal(4, doc.RootElement.GetProperty("ints").GetProperty("EquippedPrimaryWeapon").GetInt32());
    }
}
