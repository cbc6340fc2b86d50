/*
 * Runs frames on the fixture's canvas and checks what the interface draws and what remains after
 * widgets are destroyed or a scene is replaced. Widgets are set up first, Host.Frame then updates
 * them, and Ui.DrawOverlay replays the draw list into a painter that records text lines. Other
 * tests read Ui.DrawList or Ui.Raycast directly after a frame.
 */
using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

public sealed class DrawingTests : UiFixture
{
    /// <summary>Writes down every call the interface makes.</summary>
    sealed class FakePainter : I2DPainter
    {
        public readonly List<string> Calls = new();
        public int Width => 1920;
        public int Height => 1080;
        public void FillRect(Rect rect, Color color) => Calls.Add($"fill {rect} {color}");
        public void DrawTexture(Texture texture, Rect rect, Rect uv, Color tint) => Calls.Add($"texture {texture.Name} {rect}");
        public void DrawTriangles(Texture? texture, ReadOnlySpan<Vector2> positions, ReadOnlySpan<Vector2> uvs, Color tint) =>
            Calls.Add($"triangles {texture?.Name ?? "none"} {positions.Length} {uvs.Length}");
        public void DrawText(Font font, ReadOnlySpan<char> text, Vector2 position, float size, Color color) => Calls.Add($"text '{text}' at {position} size {size}");
        /// <summary>
        /// Measuring is not recorded, so the expected lists hold drawing and clip calls alone.
        /// </summary>
        public Vector2 MeasureText(Font font, ReadOnlySpan<char> text, float size) => Vector2.Zero;
        public void PushScissor(Rect rect) => Calls.Add($"clip {rect}");
        public void PopScissor() => Calls.Add("unclip");
    }

    [Fact]
    public void The_draw_list_paints_in_tree_order_with_clips_around_masked_children()
    {
        var back = ImageAt("Back", new Vector2(960, 540), new Vector2(400, 400));
        back.Color = Color.Red;
        var mask = Rect("Mask", new Vector2(960, 540), new Vector2(200, 200));
        mask.SceneObject.AddComponent<RectMask>();
        // With a parent given, the position counts from the parent's lower-left corner: 860 + 100
        // puts the centre at x 960, and the 50 wide image starts at 935.
        var inside = ImageAt("Inside", new Vector2(100, 100), new Vector2(50, 50), mask.Transform);
        inside.Sprite = Sprite.Create(new Texture(8, 8, "icon"));
        var label = new SceneObject("Label", Canvas.Transform).AddComponent<Text>();
        label.RectTransform.SizeDelta = new Vector2(300, 40);
        label.FontSize = 40;
        label.TextValue = "Hi";
        Host.Frame();

        var painter = new FakePainter();
        Ui.DrawOverlay(painter);
        // An image without a sprite becomes a plain fill and one with a sprite a texture call. The
        // mask has no image, so it adds just the clip pair around its child. The text position is
        // the lower-left corner of its 300 by 40 box: 960 - 150 and 540 - 20.
        Assert.Equal(new[]
        {
            $"fill {new Rect(760, 340, 400, 400)} {Color.Red}",
            $"clip {new Rect(860, 440, 200, 200)}",
            $"texture icon {new Rect(935, 515, 50, 50)}",
            "unclip",
            $"text 'Hi' at {new Vector2(810, 520)} size 40",
        }, painter.Calls);
    }

    [Fact]
    public void Drawing_follows_the_canvas_scale_on_a_smaller_screen()
    {
        Screen.SetSize(960, 540);
        var img = ImageAt("I", new Vector2(960, 540), new Vector2(200, 100));
        img.Transform.LocalRotation = Mathf.Euler(0, 0, 45);
        Host.Frame();
        var painter = new FakePainter();
        Ui.DrawOverlay(painter);
        // A rotated image cannot be an axis-aligned rectangle, so it goes out as two triangles of
        // three corners each, without a texture.
        Assert.Equal(new[] { "triangles none 6 6" }, painter.Calls);
        var c = Ui.DrawList.Commands[0];
        var p = Ui.DrawList.Positions(c);
        // The centre of the rotated quad is the middle of the half-size screen.
        var sum = Vector2.Zero;
        // Two opposite corners occur twice among the six points, but each opposite pair balances
        // around the centre, so the plain average is still the centre.
        foreach (var v in p) sum += v;
        Assert.Equal(480f, sum.X / p.Length, 2);
        Assert.Equal(270f, sum.Y / p.Length, 2);
    }

    [Fact]
    public void A_widget_destroyed_while_pressed_gets_nothing_more_and_nothing_breaks()
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(200, 200));
        var rec = b.SceneObject.AddComponent<PointerRecorder>();
        Host.Frame();
        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        // Destruction is deferred: the move in the next frame still arrives as BeginDrag and Drag.
        // Only the lift one frame later finds the widget gone, so no Up or Click is expected.
        SceneObject.Destroy(b.SceneObject);
        Touch(1, TouchPhase.Moved, new Vector2(520, 500));
        Host.Frame();
        using var log = Log.Capture();
        Touch(1, TouchPhase.Ended, new Vector2(520, 500));
        Host.Frame();
        Assert.Equal(new[] { "B:Enter:1", "B:Down:1", "B:BeginDrag:1", "B:Drag:1" }, rec.Events);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Error"));
        Assert.Null(Ui.Raycast(new Vector2(500, 500)));
    }

    [Fact]
    public void Loading_a_scene_leaves_only_the_new_scenes_widgets()
    {
        SceneManager.Register("Next", () =>
        {
            var c = new SceneObject("Canvas2").AddComponent<Canvas>();
            var img = new SceneObject("Fresh", c.Transform).AddComponent<Image>();
            img.RectTransform.SizeDelta = new Vector2(100, 100);
        });
        ButtonAt("Old", new Vector2(960, 540), new Vector2(100, 100));
        Host.Frame();
        Assert.Equal("Old", Ui.Raycast(new Vector2(960, 540))!.SceneObject.Name);
        SceneManager.LoadScene("Next");
        // Two frames run before the checks, giving the scene change and the new widgets' first
        // update time to finish.
        Host.Frame();
        Host.Frame();
        Assert.Equal("Fresh", Ui.Raycast(new Vector2(960, 540))!.SceneObject.Name);
        // The raycast tests one point, while this covers whatever is left in the draw list.
        Assert.All(Ui.DrawList.Commands.ToArray(), c => Assert.Equal("Fresh", c.Source!.SceneObject.Name));
    }
}
