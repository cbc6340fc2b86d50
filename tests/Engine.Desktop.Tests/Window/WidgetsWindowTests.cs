/*
 * Compares a screenshot of the running game with a layout computed in the test process. Layout
 * builds the same scene on a headless host and returns widget rectangles by short keys; the test
 * then runs the game at the same size and samples points inside those rectangles. Layout points
 * count y from the bottom and picture rows count from the top, so samples go through At, which
 * flips them. Near compares with an exact colour, while looser channel limits serve where only the
 * hue matters.
 */
using System.Numerics;
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The Widgets scene in a real window: the screenshot shows each widget where the interface layout puts it.</summary>
public sealed class WidgetsWindowTests : IClassFixture<XvfbFixture>
{
    readonly XvfbFixture _x;

    public WidgetsWindowTests(XvfbFixture x) => _x = x;

    /// <summary>Screen rectangles (pixels, origin bottom-left) of the scene's widgets at 1280x720, laid out headless.</summary>
    static Dictionary<string, Rect> Layout()
    {
        var rects = new Dictionary<string, Rect>();
        using var host = HeadlessHost.ForTests();
        Screen.SetSize(1280, 720);
        WidgetsScene.Build();
        // One frame lets the layout run before the rectangles are read.
        host.Frame();
        // Paths are relative to the Canvas object; a renamed widget fails here with its path
        // rather than as a wrong colour later.
        Rect Of(string path)
        {
            var root = SceneObject.Find("Canvas")!.Transform;
            var t = root.Find(path) ?? throw new InvalidOperationException($"no widget at {path}");
            return t.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        }
        rects["play"] = Of("Controls/Play");
        rects["fire"] = Of("Fire");
        rects["health"] = Of("Status/Health/Fill");
        rects["cell1"] = Of("Scroll View/Viewport/Content/Cell 1");
        rects["cell13"] = Of("Scroll View/Viewport/Content/Cell 13");
        rects["viewport"] = Of("Scroll View/Viewport");
        rects["handle"] = Of("Joystick/Base/Handle");
        rects["gauge"] = Of("Status/Gauge");
        return rects;
    }

    static (int R, int G, int B) At(Picture p, float x, float y) => p.At((int)MathF.Round(x), p.Height - 1 - (int)MathF.Round(y));

    /// <summary>
    /// Scales a 0 to 1 colour to bytes, cutting off the fraction: a full channel at shade 0.86
    /// gives 219.
    /// </summary>
    static (int R, int G, int B) Rgb(Color c, float shade = 1f) => ((int)(c.R * shade * 255), (int)(c.G * shade * 255), (int)(c.B * shade * 255));

    static void Near((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance, string where)
    {
        // The tolerance holds for each channel by itself and includes its limits: 26 with
        // tolerance 10 accepts 16 to 36.
        bool ok = Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
        Assert.True(ok, $"{where}: expected about {expected}, got {actual}");
    }

    [WindowFact]
    public void The_screenshot_shows_the_widgets_where_the_layout_puts_them()
    {
        Assert.True(_x.SkipReason == null, _x.SkipReason);
        var r = Layout();
        // A precondition for the clipping check further down: if cell 13 overlapped the viewport,
        // seeing no cell there would prove nothing. The half pixel allows for rounding in the
        // layout.
        Assert.True(r["cell13"].YMax <= r["viewport"].YMin + 0.5f, "cell 13 lies below the viewport, hidden by its mask");

        string png = Path.Combine(Path.GetTempPath(), $"nestbreaker-widgets-{Guid.NewGuid():N}.png");
        string data = Path.Combine(Path.GetTempPath(), $"nestbreaker-data-{Guid.NewGuid():N}");
        var run = Probe.Run(Probe.AppDll, _x.Display, "--scene", "Widgets", "--frames", "120", "--fixed-step", "--data-dir", data, "--screenshot", png);
        Assert.True(run.ExitCode == 0, $"app exited {run.ExitCode}: {run.Output}\n{run.Error}");
        try
        {
            var p = Picture.Load(png);
            Assert.Equal(1280, p.Width);
            Assert.Equal(720, p.Height);

            // Panels are drawn from a nine-slice sprite whose inside is 0.86 grey.
            var play = r["play"];
            Near(At(p, play.XMin + 20, play.Center.Y), Rgb(WidgetsScene.ButtonBlue, 0.86f), 10, "the Play button, left of its label");
            // Ten pixels out is the middle of that padding, clear of both edges.
            Near(At(p, play.XMin - 10, play.Center.Y), (26, 33, 43), 10, "the controls panel left of the button (its padding is 20 pixels)");

            var health = r["health"]; // filled to the slider's 0.5
            // The rectangle spans the whole bar although only half is painted, so 0.25 and 0.75 of
            // its width are the middles of the filled and the empty half.
            Near(At(p, health.XMin + health.Width * 0.25f, health.Center.Y), Rgb(WidgetsScene.HealthGreen), 10, "the filled half of the health bar");
            var emptyHalf = At(p, health.XMin + health.Width * 0.75f, health.Center.Y);
            Assert.True(emptyHalf.G < 60 && emptyHalf.R > emptyHalf.G, $"the empty half of the health bar: {emptyHalf}");

            var cell = r["cell1"];
            // YMax is the upper edge here, so this point lies 12 pixels in from the cell's
            // top-left corner.
            var teal = At(p, cell.XMin + 12, cell.YMax - 12);
            Assert.True(teal.G > 80 && teal.B > 80 && teal.R < 50, $"cell 1: {teal}");
            var hidden = At(p, r["cell13"].Center.X, r["cell13"].Center.Y);
            // A drawn cell would show green above 80, as cell 1 does, so a value below 60 means
            // that the mask cut it off.
            Assert.True(hidden.G < 60, $"cell 13 must be clipped away, got {hidden}");

            var fire = r["fire"];
            // Well below the centre, yet still a fifth of the height above the button's lower
            // edge.
            var red = At(p, fire.Center.X, fire.Center.Y - fire.Height * 0.3f);
            Assert.True(red.R > 150 && red.G < 90 && red.B < 90, $"the fire button: {red}");

            var handle = r["handle"];
            var knob = At(p, handle.Center.X, handle.Center.Y);
            Assert.True(knob.R > 180 && knob.G > 180 && knob.B > 180, $"the joystick's handle at rest: {knob}");

            // The gauge's ring: its top is filled orange from the top (origin 2), its centre is the hole.
            var gauge = r["gauge"];
            // Just under the upper edge, to stay within the ring's band, and 3 pixels right of the
            // middle, to keep off the seam where the fill begins.
            var ringTop = At(p, gauge.Center.X + 3, gauge.YMax - gauge.Height * 0.05f);
            Assert.True(ringTop.R > 200 && ringTop.G > 100 && ringTop.B < 80, $"the gauge ring at its top: {ringTop}");

            Near(At(p, 640, 20), Rgb(WidgetsScene.Background), 6, "the background below the scroll view");
        }
        finally
        {
            File.Delete(png);
            // A failed clean-up must not hide the test's own result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
