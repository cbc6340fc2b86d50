/*
 * Checks how a scroll view moves its content under script, drag, flick and wheel, and how its mask
 * limits presses and drawing. Each test builds the view with MakeScroll and runs a frame before it
 * feeds input. Input is queued on the host and takes effect in the next frame, so results are read
 * only after another one. The view is 600 by 400 around (960, 540) with y pointing up, so
 * scrolling towards the bottom lifts the content's top above 740.
 */
using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

public sealed class ScrollRectTests : UiFixture
{
    /// <summary>
    /// The scroll range is the content height less the 400 of the viewport: 1000 leaves 600 to
    /// scroll and 3000 leaves 2600. Inertia is off so that positions depend on the pointer alone;
    /// the flick test turns it back on.
    /// </summary>
    ScrollRect MakeScroll(float contentHeight, out RectTransform viewport, out RectTransform content)
    {
        var root = Rect("Scroll", new Vector2(960, 540), new Vector2(600, 400));
        // Bare content has no graphic of its own, so this image is what a press between the rows
        // lands on.
        root.SceneObject.AddComponent<Image>();
        var scroll = root.SceneObject.AddComponent<ScrollRect>();
        scroll.Inertia = false;
        viewport = new SceneObject("Viewport", root.Transform).AddComponent<RectTransform>();
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        content = new SceneObject("Content", viewport.Transform).AddComponent<RectTransform>();
        // Anchors along the viewport's top edge and a pivot at the content's top make an anchored
        // position of zero line up the two tops, with extra height growing downwards.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        scroll.Content = content;
        scroll.Viewport = viewport;
        return scroll;
    }

    // The viewport spans y 340 to 740 on the canvas.
    [Theory]
    [InlineData(1f, 740f)]
    [InlineData(0f, 740f + 600f)]
    [InlineData(0.5f, 740f + 300f)]
    public void The_vertical_position_is_one_at_the_top_and_zero_at_the_bottom(float position, float contentTop)
    {
        // Position p puts the content's top at 740 + (1 - p) * 600, so 0.5 gives 1040.
        var s = MakeScroll(1000, out _, out var content);
        Host.Frame();
        s.VerticalNormalizedPosition = position;
        Host.Frame();
        Assert.Equal(contentTop, content.ScreenRect.YMax, 2);
        Assert.Equal(position, s.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_it_stays_inside_the_viewport()
    {
        var s = MakeScroll(1000, out _, out var content);
        Host.Frame();
        Assert.Equal(1f, s.VerticalNormalizedPosition, 3);
        Touch(1, TouchPhase.Began, new Vector2(960, 400));
        Host.Frame();
        Touch(1, TouchPhase.Moved, new Vector2(960, 420)); // past the drag threshold
        Host.Frame();
        Touch(1, TouchPhase.Moved, new Vector2(960, 520));
        Host.Frame();
        // The content follows the whole way from the press at 400 to 520, including the 20 spent
        // on passing the threshold.
        Assert.Equal(740 + 120, content.ScreenRect.YMax, 2);
        Assert.Equal(1f - 120f / 600f, s.VerticalNormalizedPosition, 3);

        Touch(1, TouchPhase.Moved, new Vector2(960, 2000)); // far past the bottom
        Host.Frame();
        // The finger is now 1600 above its start but only 600 can be scrolled, so the position
        // stops at exactly 0.
        Assert.Equal(0f, s.VerticalNormalizedPosition, 3);
        Touch(1, TouchPhase.Moved, new Vector2(960, -3000)); // far past the top
        Host.Frame();
        Touch(1, TouchPhase.Ended, new Vector2(960, -3000));
        Host.Frame();
        Assert.Equal(1f, s.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_the_list_scrolls_and_does_not_click()
    {
        var s = MakeScroll(1000, out _, out var content);
        // The centre counts from the content's lower left corner. The content spans y -260 to 740,
        // so the row sits at y 640, inside the viewport.
        var b = ButtonAt("Row", new Vector2(300, 900), new Vector2(200, 80), content.Transform);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        Host.Frame();
        var at = b.GetComponent<RectTransform>()!.WorldCenter;
        var p = new Vector2(at.X, at.Y);
        Touch(1, TouchPhase.Began, p);
        Host.Frame();
        Touch(1, TouchPhase.Moved, p + new Vector2(0, 4)); // under the threshold: still a press
        Host.Frame();
        Assert.True(b.IsPressed);
        Touch(1, TouchPhase.Moved, p + new Vector2(0, 60));
        Host.Frame();
        // Once the drag belongs to the scroll view the button loses its press before the finger
        // lifts, which is why the release does not click.
        Assert.False(b.IsPressed);
        Touch(1, TouchPhase.Ended, p + new Vector2(0, 60));
        Host.Frame();
        Assert.Equal(0, clicks);
        Assert.True(s.VerticalNormalizedPosition < 1f);

        // The row has moved up with the content to y 700, so its centre is read again instead of
        // reusing the first point.
        Tap(2, new Vector2(b.GetComponent<RectTransform>()!.WorldCenter.X, b.GetComponent<RectTransform>()!.WorldCenter.Y));
        Assert.Equal(1, clicks); // a tap still clicks
    }

    [Fact]
    public void After_a_quick_flick_the_content_glides_on_slows_down_and_stops_inside_the_viewport()
    {
        var s = MakeScroll(3000, out _, out var content);
        s.Inertia = true;
        Host.Frame();
        Touch(1, TouchPhase.Began, new Vector2(960, 400));
        Host.Frame();
        for (int i = 1; i <= 4; i++)
        {
            Touch(1, TouchPhase.Moved, new Vector2(960, 400 + i * 30));
            Host.Frame();
        }
        // The finger lifts where the last move left it, so the release adds no movement and the
        // glide comes from the earlier moves alone.
        Touch(1, TouchPhase.Ended, new Vector2(960, 520));
        Host.Frame();
        float released = content.ScreenRect.YMax;
        Host.Frames(5);
        float gliding = content.ScreenRect.YMax;
        Assert.True(gliding > released + 10, $"the content should glide on ({released} -> {gliding})");
        Host.Frames(600);
        // This is an exact comparison: the glide has to end at zero speed, not just fade towards
        // it, or the content would still creep in the ten frames below.
        Assert.Equal(Vector2.Zero, s.Velocity);
        float rest = content.ScreenRect.YMax;
        Host.Frames(10);
        Assert.Equal(rest, content.ScreenRect.YMax);
        Assert.InRange(s.VerticalNormalizedPosition, 0f, 1f);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_mouse()
    {
        var s = MakeScroll(1000, out _, out var content);
        s.ScrollSensitivity = 50;
        Host.Frame();
        // Starts at the bottom because a step towards the top would be clamped away at the initial
        // position of 1.
        s.VerticalNormalizedPosition = 0;
        Host.Frame();
        Host.Input.MoveMouse(new Vector2(960, 540), Vector2.Zero);
        Host.Input.Scroll(1); // away from the user: towards the top
        Host.Frame();
        // One wheel step moves the content by the sensitivity, here from 1340 down to 1290.
        Assert.Equal(740 + 600 - 50, content.ScreenRect.YMax, 2);
        Host.Input.MoveMouse(new Vector2(100, 100), Vector2.Zero); // outside the view
        Host.Input.Scroll(1);
        Host.Frame();
        Assert.Equal(740 + 600 - 50, content.ScreenRect.YMax, 2);
    }

    [Fact]
    public void Content_outside_the_viewport_neither_catches_presses_nor_draws_past_the_mask()
    {
        MakeScroll(1000, out var viewport, out var content);
        var hidden = ButtonAt("Hidden", new Vector2(300, 100), new Vector2(200, 80), content.Transform); // below the viewport
        int clicks = 0;
        hidden.OnClick.AddListener(() => clicks++);
        Host.Frame();
        var c = hidden.GetComponent<RectTransform>()!.WorldCenter;
        // Proves the setup: the button's centre is at y -160, below the viewport's lower edge at
        // 340, so the missing click is due to the mask.
        Assert.True(c.Y < 340);
        Tap(0, new Vector2(c.X, c.Y));
        Assert.Equal(0, clicks);

        var list = Ui.DrawList;
        int push = -1;
        // The mask appears in the draw list as a PushClip command. This scene has one mask, so the
        // first such command is the viewport's.
        for (int i = 0; i < list.Count; i++) if (list[i].Kind == UiDrawKind.PushClip) { push = i; break; }
        Assert.True(push >= 0);
        Assert.Equal(viewport.ScreenRect, list[push].Rect);
    }
}
