/*
 * Checks where the frame time overlay is placed, what it writes, and the pass timings it shows.
 * The placement test loads the arena in a headless host and compares the overlay's rectangle with
 * the widgets of the player's display. The text tests need no host: they feed frame times and
 * PassTimes to an overlay and read back what TextPainter recorded. Timings come from real sleeps,
 * so they are compared with lower bounds, not exact values.
 */
using Nestbreaker.Content.Scenes;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Engine.Desktop.Tests;

/// <summary>The F3 overlay's place against the player's display, and what it says.</summary>
public sealed class FrameTimeOverlayTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(800, 600)]
    public void The_overlay_covers_nothing_the_players_display_draws(int width, int height)
    {
        using var host = HeadlessHost.ForTests();
        // The size is set before the scene is loaded and run, so that the display is laid out for
        // the size under test.
        Screen.SetSize(width, height);
        SceneManager.Register(ArenaScene.Name, ArenaScene.Build);
        SceneManager.LoadScene(ArenaScene.Name);
        host.Frames(2);
        var display = PlayerController.Instance!.Transform.Find("Display")!;
        var box = FrameTimeOverlay.Place(width, height);
        Assert.True(box.XMin >= 0 && box.XMax <= width && box.YMin >= 0 && box.YMax <= height, $"overlay {box} outside {width}x{height}");

        int checkedWidgets = 0;
        foreach (var g in display.SceneObject.GetComponentsInChildren<Graphic>())
        {
            // Widgets that are off or almost fully transparent cover nothing visible, so they may
            // share the overlay's place.
            if (!g.IsActiveAndEnabled || g.DrawColor.A < 0.05f) continue;
            var r = g.RectTransform.ScreenRect;
            if (r.Width >= width * 0.9f && r.Height >= height * 0.9f) continue; // full-screen flashes
            // Counting guards against an empty pass: if the display had no widgets, or all were
            // skipped, the loop would assert nothing.
            checkedWidgets++;
            Assert.False(r.Overlaps(box), $"{g.SceneObject.Path} at {r} is under the overlay at {box}");
        }
        // The health panel, the ammunition gauge and the joystick at least were looked at.
        Assert.True(checkedWidgets >= 6, $"only {checkedWidgets} widgets were drawn");
        var health = display.Find("Health/HealthBarBack/HealthBar")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Beyond not overlapping, the health bar must end strictly to the left of the overlay.
        Assert.True(health.XMax < box.XMin, $"health {health} reaches the overlay {box}");
    }

    [Fact]
    public void The_overlay_reports_frame_time_frames_a_second_and_draw_calls()
    {
        var overlay = new FrameTimeOverlay { Visible = true, DrawCalls = 137 };
        // Five frames of 10 ms and five of 30 ms give a mean of 20.00, a maximum of 30.0 and 1000
        // / 20 = 50 frames a second.
        for (int i = 0; i < 10; i++) overlay.Record(i % 2 == 0 ? 10f : 30f);
        var painter = new TextPainter(1280, 720);
        overlay.DrawOverlay(painter);
        // Contains on a list of strings matches a whole entry, so spacing and decimals must be
        // exactly these.
        Assert.Contains("frame 20.00 ms  max 30.0  50 fps", painter.Texts);
        Assert.Contains("draw calls 137", painter.Texts);
        Assert.All(painter.Boxes, b => Assert.True(FrameTimeOverlay.Place(1280, 720).Overlaps(b) || b.Height == 0, $"{b} drawn outside the overlay"));

        var hidden = new TextPainter(1280, 720);
        // Visible is left unset here, and such an overlay must paint neither text nor boxes.
        new FrameTimeOverlay { DrawCalls = 5 }.DrawOverlay(hidden);
        Assert.Empty(hidden.Texts);
        Assert.Empty(hidden.Boxes);
    }

    /// <summary>
    /// Only the world pass is timed, so the other passes must read 0.0 and still be listed.
    /// </summary>
    [Fact]
    public void The_overlay_says_each_pass_time_under_the_frame_and_nothing_of_passes_without_the_renderers_times()
    {
        var passes = new PassTimes();
        passes.Start();
        Thread.Sleep(30);
        passes.End(RenderPass.World); // the first frame's figures are taken as they are
        passes.EndFrame();
        var overlay = new FrameTimeOverlay { Visible = true, DrawCalls = 12, Passes = passes };
        overlay.Record(40f);
        var painter = new TextPainter(1280, 720);
        overlay.DrawOverlay(painter);

        Assert.Contains("draw calls 12  shadows 0.0 ms", painter.Texts);
        // The world figure varies from run to run, so the line is found by its start and checked
        // by its end.
        var line = Assert.Single(painter.Texts, t => t.StartsWith("world ", StringComparison.Ordinal));
        Assert.EndsWith("  transp 0.0 ms", line);
        Assert.Contains("effects 0.0  interface 0.0 ms", painter.Texts);
        // Takes the characters from after "world " up to the next space: "world 30.1  transp 0.0
        // ms" yields 30.1. The invariant culture reads the point as a decimal separator whatever
        // the machine's locale.
        float world = float.Parse(line["world ".Length..line.IndexOf(' ', "world ".Length)], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(world >= 29.5f, line);
        Assert.All(painter.Boxes, b => Assert.True(FrameTimeOverlay.Place(1280, 720).Overlaps(b) || b.Height == 0, $"{b} drawn outside the overlay"));

        // With no frame recorded, the mean, maximum and rate must all read 0 instead of failing on
        // a division by zero. Without Passes there are exactly two lines, and the draw call line
        // ends at the count.
        var bare = new TextPainter(1280, 720);
        new FrameTimeOverlay { Visible = true, DrawCalls = 12 }.DrawOverlay(bare);
        Assert.Equal(["frame 0.00 ms  max 0.0  0 fps", "draw calls 12"], bare.Texts);
    }

    /// <summary>
    /// Each End names the pass whose work has just finished, so the 20 ms sleep belongs to Effects
    /// and the 10 ms sleep to Interface.
    /// </summary>
    [Fact]
    public void Pass_times_go_to_the_pass_that_ended_and_sum_over_frames_until_reset()
    {
        var passes = new PassTimes();
        for (int frame = 0; frame < 2; frame++)
        {
            passes.Start();
            Thread.Sleep(20);
            passes.End(RenderPass.Effects);
            Thread.Sleep(10);
            passes.End(RenderPass.Interface);
            passes.EndFrame();
        }
        Assert.Equal(2, passes.Frames);
        // Half a millisecond of leeway allows for timer rounding. There is no upper bound because
        // a sleep may run long on a busy machine.
        Assert.True(passes.Mean(RenderPass.Effects) >= 19.5, $"effects {passes.Mean(RenderPass.Effects)}");
        Assert.True(passes.Mean(RenderPass.Interface) >= 9.5, $"interface {passes.Mean(RenderPass.Interface)}");
        Assert.Equal(0, passes.Mean(RenderPass.World));
        Assert.Equal(0, passes.Mean(RenderPass.Shadows));

        passes.Reset();
        // With the frame count back at 0, Mean must return 0 and not divide by it.
        Assert.Equal(0, passes.Frames);
        Assert.Equal(0, passes.Mean(RenderPass.Effects));
        Assert.True(passes.Smoothed(RenderPass.Effects) >= 19.5f); // the overlay's figure is not a benchmark's block
    }

    /// <summary>
    /// Records draw calls in place of painting them. Text is kept without its position, and filled
    /// and textured rectangles go into one list, so the tests can compare wording and box
    /// placement.
    /// </summary>
    sealed class TextPainter(int width, int height) : I2DPainter
    {
        public readonly List<string> Texts = new();
        public readonly List<Rect> Boxes = new();
        public int Width => width;
        public int Height => height;
        public void FillRect(Rect rect, Color color) => Boxes.Add(rect);
        public void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint) => Boxes.Add(rect);
        public void DrawTriangles(Texture? texture, ReadOnlySpan<System.Numerics.Vector2> positions, ReadOnlySpan<System.Numerics.Vector2> uvs, Color color) { }
        /// <summary>
        /// A span cannot be stored in a list, so the characters are copied into a string.
        /// </summary>
        public void DrawText(Font font, ReadOnlySpan<char> text, System.Numerics.Vector2 position, float size, Color color) => Texts.Add(text.ToString());
        /// <summary>
        /// A made-up metric that needs no font: each character is half the text size wide, so 10
        /// characters at size 16 measure 80 by 16.
        /// </summary>
        public System.Numerics.Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => new(text.Length * size * 0.5f, size);
        public void PushScissor(Rect rect) { }
        public void PopScissor() { }
    }
}
