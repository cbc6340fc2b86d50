using Nestbreaker.Engine;
using Nestbreaker.Engine.Desktop;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Levels;
using Nestbreaker.Game.Ui;

namespace Nestbreaker.RenderProbe;

/// <summary>
/// RenderProbe layout OUT_DIR [--size WxH]: opens the window at that size, and for the main menu, its
/// settings and controls pages, its shop and level selection, the Station's mission panel, its pause
/// panel, second page and controls page and its two mission outcome panels, and the Astro keypad, saves a screenshot OUT_DIR/NAME.png and checks the layout with the
/// renderer's own text measure: every button of a panel inside the panel's plate, the plate on the
/// screen, no text wider (or, wrapped, taller) than its box, no two buttons over each other, and no
/// text over another. Prints `layout NAME: ok` or one `layout NAME: ...` line a fault; exits 1 on any.
/// </summary>
internal static class Layouts
{
    public static int Run(string outDir, string[] args)
    {
        int width = 1280, height = 720;
        for (int i = 0; i + 1 < args.Length; i += 2)
            if (args[i] == "--size")
            {
                var parts = args[i + 1].Split('x');
                width = int.Parse(parts[0]);
                height = int.Parse(parts[1]);
            }
        Directory.CreateDirectory(outDir);
        var options = new HostOptions
        {
            DataDir = Path.Combine(Path.GetTempPath(), "nestbreaker-probe", Guid.NewGuid().ToString("N")),
            FixedFrameSeconds = 1.0 / 60.0,
            LogToFile = false,
        };
        using var host = DesktopHost.TryCreate(options, out string error, width, height);
        if (host == null) { Console.Error.WriteLine("no window: " + error); return 3; }
        Console.WriteLine($"window {Screen.Width}x{Screen.Height}");
        Content.GameContent.RegisterScenes();
        int faults = 0;

        SceneManager.LoadScene("Main");
        host.Run(90); // past the panels' entrance
        var menu = SceneObject.FindObjectOfType<MainMenu>()!;
        faults += Check(host, outDir, "menu", menu.SceneObject.GetComponentInParent<Canvas>()!.SceneObject, null);
        menu.buttonSettings!.Press();
        host.Run(3);
        faults += Check(host, outDir, "menu-settings", menu.settingsPages!.morePanel!, "Plate");
        menu.settingsPages.moreControls!.Press();
        host.Run(3);
        faults += Check(host, outDir, "menu-controls", menu.settingsPages.controlsPanel!, "Plate");
        menu.settingsPages.Back();
        menu.settingsPages.Back();
        menu.ShowShop();
        host.Run(40);
        var shop = Game.Economy.PanelShop.Instance!;
        faults += Check(host, outDir, "shop", shop.SceneObject, null);
        shop.OnShopBackButtonPressed();
        menu.ShowLevels();
        host.Run(40);
        faults += Check(host, outDir, "levels", SceneObject.FindObjectOfType<PanelLevels>()!.SceneObject, null);

        SceneManager.LoadScene("Station");
        host.Run(3);
        var briefing = SceneObject.FindObjectOfType<MissionBriefing>()!;
        for (int i = 0; i < 300 && !(briefing.missionPanel.IsAlive() && briefing.missionPanel!.ActiveSelf); i++) host.Run(1);
        host.Run(30);
        if (briefing.missionPanel.IsAlive()) faults += Check(host, outDir, "mission", briefing.missionPanel!, null);
        foreach (var close in SceneObject.FindObjectsOfType<ClosePanelButton>()) close.Close();
        var settings = PanelSettings.Instance!;
        settings.OnButtonShowSettingsPressed();
        host.Run(3);
        faults += Check(host, outDir, "pause", settings.panelSettings!, "Plate");
        settings.OnMoreButtonPressed();
        host.Run(3);
        faults += Check(host, outDir, "pause-settings", settings.panelMore!, "Plate");
        settings.OnControlsButtonPressed();
        host.Run(3);
        faults += Check(host, outDir, "pause-controls", settings.panelControls!, "Plate");
        settings.OnCloseSettingsButtonPressed();
        var ui = SceneObject.FindObjectOfType<Game.Progression.GameUIManager>()!;
        foreach (var (outcome, panel) in new[] { ("mission-complete", ui.panelMissionComplete), ("mission-failed", ui.panelMissionFailed) })
        {
            if (!panel.IsAlive()) continue;
            panel!.SetActive(true);
            host.Run(60);
            faults += Check(host, outDir, outcome, panel, null);
            panel.SetActive(false);
        }

        SceneManager.LoadScene("Astro");
        host.Run(3);
        var keypad = SceneObject.FindObjectsOfType<Map4Pin>(includeInactive: true).Single();
        keypad.SceneObject.SetActive(true);
        host.Run(3);
        faults += Check(host, outDir, "keypad", keypad.SceneObject, null);
        return faults == 0 ? 0 : 1;
    }

    static int Check(DesktopHost host, string outDir, string name, SceneObject panel, string? plateName)
    {
        host.SaveScreenshot(Path.Combine(outDir, name + ".png"));
        var faults = new List<string>();
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        Rect? plate = null;
        if (plateName != null)
        {
            var p = panel.Transform.Find(plateName)?.SceneObject.GetComponent<RectTransform>();
            if (p == null) faults.Add($"no {plateName}");
            else
            {
                plate = p.ScreenRect;
                if (!Inside(plate.Value, screen)) faults.Add($"the plate {Show(plate.Value)} is off the screen {Show(screen)}");
            }
        }
        var buttons = panel.GetComponentsInChildren<Button>().Where(b => b.SceneObject.ActiveInHierarchy).ToList();
        foreach (var b in buttons)
        {
            var r = b.GetComponent<RectTransform>()!.ScreenRect;
            var bound = plate ?? screen;
            if (!Inside(r, bound)) faults.Add($"button {b.SceneObject.Name} {Show(r)} is outside {(plate != null ? "its panel" : "the screen")} {Show(bound)}");
        }
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                var a = Shrunk(buttons[i].GetComponent<RectTransform>()!.ScreenRect);
                var c = Shrunk(buttons[j].GetComponent<RectTransform>()!.ScreenRect);
                // Two buttons in one place are one drawn over the other on purpose (a level card's pick and its frame).
                if (a.Overlaps(c) && !Same(a, c)) faults.Add($"buttons {buttons[i].SceneObject.Name} and {buttons[j].SceneObject.Name} lie over each other");
            }
        var texts = panel.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy && t.TextValue.Length > 0).ToList();
        foreach (var t in texts)
        {
            var size = t.RectTransform.Size;
            if (!t.Wrap && t.PreferredWidth > size.X + 1f) faults.Add($"text \"{Short(t.TextValue)}\" is {t.PreferredWidth:0} wide in a box of {size.X:0}");
            if (t.PreferredHeight > size.Y + 1f) faults.Add($"text \"{Short(t.TextValue)}\" is {t.PreferredHeight:0} tall in a box of {size.Y:0}");
            var r = t.RectTransform.ScreenRect;
            if (!Inside(r, plate ?? screen)) faults.Add($"text \"{Short(t.TextValue)}\" {Show(r)} is outside {Show(plate ?? screen)}");
        }
        // Text boxes over each other (a title struck through by a line of another text, a label over a button's).
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                if (texts[i].GetComponentInParent<Button>() is { } bi && bi == texts[j].GetComponentInParent<Button>()) continue;
                var a = Shrunk(Ink(texts[i]));
                var c = Shrunk(Ink(texts[j]));
                if (a.Overlaps(c)) faults.Add($"texts \"{Short(texts[i].TextValue)}\" and \"{Short(texts[j].TextValue)}\" lie over each other");
            }
        foreach (var f in faults) Console.WriteLine($"layout {name}: {f}");
        if (faults.Count == 0) Console.WriteLine($"layout {name}: ok ({buttons.Count} buttons, {texts.Count} texts)");
        return faults.Count;
    }

    // The part of a text's box its letters cover, in screen pixels: as wide as the text, placed by its alignment.
    static Rect Ink(Text t)
    {
        var r = t.RectTransform.ScreenRect;
        var canvas = t.GetComponentInParent<Canvas>();
        float scale = canvas?.ScaleFactor ?? 1f;
        float w = MathF.Min(r.Width, (t.Wrap ? t.RectTransform.Size.X : t.PreferredWidth) * scale);
        float h = MathF.Min(r.Height, t.PreferredHeight * scale);
        float x = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.XMax - w,
            _ => r.Center.X - w / 2,
        };
        float y = t.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.YMax - h,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y,
            _ => r.Center.Y - h / 2,
        };
        return new Rect(x, y, w, h);
    }

    static bool Same(Rect a, Rect b) => MathF.Abs(a.X - b.X) < 1 && MathF.Abs(a.Y - b.Y) < 1 && MathF.Abs(a.Width - b.Width) < 1 && MathF.Abs(a.Height - b.Height) < 1;

    static bool Inside(Rect r, Rect bound) => r.X >= bound.X - 1 && r.Y >= bound.Y - 1 && r.XMax <= bound.XMax + 1 && r.YMax <= bound.YMax + 1;

    // A pixel off each side, so boxes that only touch do not count as over each other.
    static Rect Shrunk(Rect r) => new(r.X + 1, r.Y + 1, MathF.Max(0, r.Width - 2), MathF.Max(0, r.Height - 2));

    static string Show(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";

    static string Short(string s) => (s.Length > 30 ? s[..30] + "..." : s).Replace('\n', ' ');
}
