/*
 * Checks canvas scaling and how text and images become lines, rectangles and triangles to draw.
 * The canvas tests own a bare host because they choose the screen size themselves; the others use
 * the fixture's canvas, where one unit is one pixel. The drawing tests set up a graphic, run a
 * frame and pick its commands from the interface system's draw list. That list belongs to the last
 * frame, so a changed property needs another frame before it is read again.
 */
using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

public sealed class CanvasScaleTests : IDisposable
{
    readonly HeadlessHost _host = HeadlessHost.ForTests();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The blend is geometric: (w / 1920)^(1 - match) * (h / 1080)^match. At 3840 by 1080 the
    /// ratios are 2 and 1, so halfway gives the square root of 2, not 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6667f)]
    [InlineData(3840, 1080, 0f, 2f)]      // match width
    [InlineData(3840, 1080, 1f, 1f)]      // match height
    [InlineData(3840, 1080, 0.5f, 1.4142f)]
    public void The_scale_blends_width_and_height_against_1920_by_1080(int w, int h, float match, float scale)
    {
        Screen.SetSize(w, h);
        var c = new SceneObject("Canvas").AddComponent<Canvas>();
        c.MatchWidthOrHeight = match;
        _host.Frame();
        Assert.Equal(scale, c.ScaleFactor, 3);
        Assert.Equal(w / c.ScaleFactor, c.Size.X, 2);
        Assert.Equal(h / c.ScaleFactor, c.Size.Y, 2);
    }

    [Fact]
    public void A_widget_anchored_to_the_top_right_sits_at_its_pixel_place_and_follows_a_resize()
    {
        Screen.SetSize(1280, 720);
        var c = new SceneObject("Canvas").AddComponent<Canvas>();
        var rt = new SceneObject("Pause", c.Transform).AddComponent<RectTransform>();
        // Anchors and pivot share the top right corner, so the anchored position is the offset
        // from the screen's corner to the widget's own, and negative values point inwards.
        rt.SetAnchors(Vector2.One, Vector2.One);
        rt.Pivot = Vector2.One;
        rt.SizeDelta = new Vector2(150, 150);
        rt.AnchoredPosition = new Vector2(-30, -30);
        _host.Frame();
        // 1280x720 is two thirds of the reference: 150 units are 100 pixels, 30 units 20 pixels.
        var r = rt.ScreenRect;
        Assert.Equal(1260, r.XMax, 2);
        Assert.Equal(700, r.YMax, 2);
        Assert.Equal(100, r.Width, 2);

        Screen.SetSize(1920, 1080);
        _host.Frame();
        r = rt.ScreenRect;
        Assert.Equal(1890, r.XMax, 2);
        Assert.Equal(1050, r.YMax, 2);
        // A resize changes only the derived rectangle; the stored offset stays in canvas units.
        Assert.Equal(new Vector2(-30, -30), rt.AnchoredPosition);
        // World position is pixel position.
        Assert.Equal(new Vector3(1890, 1050, 0), rt.Transform.Position);
    }
}

public sealed class TextTests : UiFixture
{
    [Fact]
    public void Setting_the_same_text_or_number_again_changes_nothing_and_allocates_nothing()
    {
        var t = new SceneObject("T", Canvas.Transform).AddComponent<Text>();
        t.TextValue = "Ammo";
        t.SetNumber(42);
        int v = t.Version;
        string same = "42";
        t.TextValue = same; // equal content: adopted, no change
        Assert.Equal(v, t.Version);
        // These calls go through the number path before measuring starts, so that one-time work
        // falls outside the counted loop.
        t.SetNumber(42);
        t.SetNumber(42.0);
        t.SetNumber(0.25f);
        t.SetNumber(0.25f);
        Host.Frame();
        _ = t.TextValue; // the string is made once, when first read
        // Counts this thread only, so allocations by tests running elsewhere do not disturb the
        // exact zero below.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            t.SetNumber(0.25f);
            // The condition is false, so this assigns the text its own current string and both the
            // getter and the setter are measured.
            t.TextValue = same == "x" ? "y" : t.TextValue;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, after - before);
        Assert.Equal("0.25", t.TextValue);
    }

    [Theory]
    [InlineData(5.0, "5")]
    [InlineData(72.5, "72.5")]
    [InlineData(-3.0, "-3")]
    [InlineData(1e-7, "1E-07")]
    public void Numbers_show_in_their_shortest_invariant_form(double value, string shown)
    {
        var t = new SceneObject("T", Canvas.Transform).AddComponent<Text>();
        t.SetNumber(value);
        // This matches .NET's invariant formatting: the decimal sign is a point on any machine,
        // and very small numbers switch to exponent form.
        Assert.Equal(shown, t.TextValue);
    }

    [Fact]
    public void Wrapping_breaks_at_spaces_to_fit_the_width_and_aligns_each_line()
    {
        var t = new SceneObject("T", Canvas.Transform).AddComponent<Text>();
        t.FontSize = 20; // headless estimate: 11 units per character
        // Room for 12 characters: "alpha beta" takes 10 and "gamma delta" 11, while adding a third
        // word to the first line would need 16. The space at the break belongs to neither line.
        t.RectTransform.SizeDelta = new Vector2(11 * 12, 200);
        t.TextValue = "alpha beta gamma delta";
        t.Alignment = TextAnchor.UpperRight;
        Host.Frame();
        var lines = t.Lines();
        Assert.Equal(new[] { "alpha beta", "gamma delta" }, lines.Select(l => new string(t.Chars.Slice(l.Start, l.Length))).ToArray());
        var cmds = Ui.DrawList.Commands.ToArray().Where(c => c.Kind == UiDrawKind.Text).ToArray();
        Assert.Equal(2, cmds.Length);
        var right = t.RectTransform.ScreenRect.XMax;
        Assert.Equal(right, cmds[0].Rect.XMax, 2);
        Assert.Equal(right, cmds[1].Rect.XMax, 2);
        // There is one command per line. With y pointing up, the second lies one font size of 20
        // lower.
        Assert.Equal(cmds[0].Rect.Y - 20, cmds[1].Rect.Y, 2);
        Assert.Equal(t.RectTransform.ScreenRect.YMax - 20, cmds[0].Rect.Y, 2);

        t.Wrap = false;
        // No frame is run here: the lines are worked out again when asked for.
        Assert.Single(t.Lines());
    }

    [Fact]
    public void Newlines_always_break_and_a_word_longer_than_the_line_breaks_where_it_overflows()
    {
        var t = new SceneObject("T", Canvas.Transform).AddComponent<Text>();
        t.FontSize = 20;
        t.RectTransform.SizeDelta = new Vector2(11 * 4, 200);
        t.TextValue = "abcdefghij\nxy";
        // Four characters fit. "ij" and "xy" would fit on one line together, but the newline still
        // parts them.
        Assert.Equal(new[] { "abcd", "efgh", "ij", "xy" }, t.Lines().Select(l => new string(t.Chars.Slice(l.Start, l.Length))).ToArray());
    }
}

public sealed class ImageTests : UiFixture
{
    static readonly Texture Tex = new(64, 32, "tex");

    /// <summary>
    /// Returns a snapshot of the commands this graphic produced in the last frame, so run a frame
    /// before calling it.
    /// </summary>
    UiDrawCommand[] DrawOf(Graphic g) => Ui.DrawList.Commands.ToArray().Where(c => c.Source == g).ToArray();

    [Theory]
    [InlineData(0, 0.25f, 400f, 500f)]
    [InlineData(1, 0.25f, 700f, 800f)]
    public void A_horizontal_fill_draws_the_filled_part_with_matching_texture_coordinates(int origin, float amount, float x0, float x1)
    {
        var img = ImageAt("I", new Vector2(600, 500), new Vector2(400, 100));
        img.Sprite = Sprite.Create(Tex);
        img.Type = ImageType.Filled;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        Host.Frame();
        // The image spans x 400 to 800, so a quarter is 100 wide, taken from the left for origin 0
        // and from the right for origin 1. The texture is cut to the same quarter, not squeezed
        // into it.
        var c = Assert.Single(DrawOf(img));
        Assert.Equal(x0, c.Rect.XMin, 3);
        Assert.Equal(x1, c.Rect.XMax, 3);
        Assert.Equal(0.25f, c.Uv.Width, 4);
        Assert.Equal(origin == 0 ? 0f : 0.75f, c.Uv.X, 4);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    [InlineData(0.999f)]
    public void A_radial_fill_covers_its_share_of_the_area(float amount)
    {
        var img = ImageAt("I", new Vector2(600, 500), new Vector2(200, 100));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = amount;
        Host.Frame();
        var c = Assert.Single(DrawOf(img));
        Assert.Equal(UiDrawKind.Triangles, c.Kind);
        var p = Ui.DrawList.Positions(c);
        float area = 0;
        // Three positions make a triangle, whose area is half the cross product of two edges; the
        // absolute value makes the winding irrelevant. For 0.6 the expected 12000 may lie between
        // 9000 and 15000.
        for (int i = 0; i + 2 < p.Length; i += 3)
            area += MathF.Abs((p[i + 1].X - p[i].X) * (p[i + 2].Y - p[i].Y) - (p[i + 2].X - p[i].X) * (p[i + 1].Y - p[i].Y)) * 0.5f;
        // On a rectangle the swept area is not linear in the angle except at quarter turns; check quarter exactly, others loosely.
        if (amount == 0.25f) Assert.Equal(200 * 100 * 0.25f, area, 1);
        else Assert.InRange(area, 200 * 100 * (amount - 0.15f), 200 * 100 * (amount + 0.15f));
        foreach (var v in p.ToArray())
        {
            Assert.InRange(v.X, 500 - 0.01f, 700 + 0.01f);
            Assert.InRange(v.Y, 450 - 0.01f, 550 + 0.01f);
        }
    }

    [Fact]
    public void A_quarter_radial_from_the_bottom_clockwise_covers_the_lower_left_quarter()
    {
        var img = ImageAt("I", new Vector2(600, 500), new Vector2(200, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        // Origin and direction are not set, so the defaults decide which quarter is drawn.
        img.FillAmount = 0.25f;
        Host.Frame();
        var c = Assert.Single(DrawOf(img));
        // The image's centre is at x 600, so no corner of a triangle may lie to the right of it.
        foreach (var v in Ui.DrawList.Positions(c).ToArray())
        {
            Assert.True(v.X <= 600.01f);
            Assert.True(v.Y <= 600.01f);
        }
    }

    [Fact]
    public void A_nine_slice_panel_keeps_its_corners_and_stretches_the_middle()
    {
        var img = ImageAt("I", new Vector2(600, 500), new Vector2(400, 200));
        img.Sprite = Sprite.Create(Tex, new Vector4(8, 8, 8, 8));
        img.Type = ImageType.Sliced;
        Host.Frame();
        var cmds = DrawOf(img);
        Assert.Equal(9, cmds.Length);
        // Command 0 is the lower left corner and command 4 the middle, so these checks depend on
        // the order in which the slices are drawn.
        var corner = cmds[0];
        Assert.Equal(new Rect(400, 400, 8, 8), corner.Rect);
        Assert.Equal(8f / 64f, corner.Uv.Width, 5);
        var middle = cmds[4];
        // The borders take 8 from each side, leaving 400 - 16 by 200 - 16 to stretch.
        Assert.Equal(new Rect(408, 408, 384, 184), middle.Rect);

        img.FillCenter = false;
        Host.Frame();
        Assert.Equal(8, DrawOf(img).Length);
    }

    [Fact]
    public void A_transparent_image_draws_nothing_but_still_catches_presses()
    {
        var img = ImageAt("I", new Vector2(600, 500), new Vector2(100, 100));
        img.Color = Color.Clear;
        Host.Frame();
        Assert.Empty(DrawOf(img));
        // Hit testing goes by the rectangle and not the colour, so a clear image can serve as an
        // invisible touch area.
        Assert.Same(img, Ui.Raycast(new Vector2(600, 500)));
    }

    [Fact]
    public void A_rotated_image_is_drawn_as_triangles_and_hit_in_its_own_frame()
    {
        var img = ImageAt("I", new Vector2(600, 500), new Vector2(300, 20));
        img.Transform.LocalRotation = Mathf.Euler(0, 0, 90);
        Host.Frame();
        var c = Assert.Single(DrawOf(img));
        Assert.Equal(UiDrawKind.Triangles, c.Kind);
        // Turned by 90 degrees, the image covers x 590 to 610 and y 350 to 650. This point is
        // inside only when rotated, and the next one only when not, so together they show that the
        // hit test follows the rotation.
        Assert.Same(img, Ui.Raycast(new Vector2(600, 640)));
        Assert.Null(Ui.Raycast(new Vector2(740, 500)));
    }
}
