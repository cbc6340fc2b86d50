/*
 * Feeds touches to the interface and checks which widget receives which pointer events, in what
 * order, and when a button counts as clicked. Tests attach listeners or a PointerRecorder, run a
 * frame so the widgets can be hit, then send touches with a frame after each step; Tap does this
 * for a whole press and release. A finger must be reported in each frame it stays down. The
 * recorder's entries read object, event, finger id.
 */
using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

public sealed class PointerEventTests : UiFixture
{
    [Fact]
    public void A_tap_on_a_button_clicks_it_once_and_tells_the_handlers_on_its_object()
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(200, 100));
        var rec = b.SceneObject.AddComponent<PointerRecorder>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        Host.Frame();

        Tap(3, new Vector2(520, 510));

        Assert.Equal(1, clicks);
        // Enter comes before Down, and a lifted finger no longer hovers, so Exit closes the list
        // after the click.
        Assert.Equal(new[] { "B:Enter:3", "B:Down:3", "B:Up:3", "B:Click:3", "B:Exit:3" }, rec.Events);
    }

    [Fact]
    public void Releasing_outside_the_button_ends_the_press_without_a_click_and_exit_comes_on_sliding_off()
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(200, 100));
        var rec = b.SceneObject.AddComponent<PointerRecorder>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        Host.Frame();

        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Assert.True(b.IsPressed);
        Touch(1, TouchPhase.Moved, new Vector2(900, 900));
        Host.Frame();
        Assert.Contains("B:Exit:1", rec.Events);
        // Pressed means held and over the button, so it turns false on sliding off although the
        // press itself goes on until the finger lifts.
        Assert.False(b.IsPressed); // held, but not over it
        Touch(1, TouchPhase.Ended, new Vector2(900, 900));
        Host.Frame();

        Assert.Equal(0, clicks);
        Assert.Contains("B:Up:1", rec.Events); // the press is released wherever the finger lifts
        Assert.Contains("B:Drag:1", rec.Events); // the recorder drags: it keeps the pointer while it moves
    }

    [Fact]
    public void A_button_that_is_not_interactable_catches_the_press_but_does_not_click()
    {
        var under = ButtonAt("Under", new Vector2(500, 500), new Vector2(400, 400));
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(100, 100));
        int clicks = 0, underClicks = 0;
        b.OnClick.AddListener(() => clicks++);
        under.OnClick.AddListener(() => underClicks++);
        // The smaller button lies on top of the other one and keeps blocking it even when it
        // cannot be clicked.
        b.Interactable = false;
        Host.Frame();

        Tap(0, new Vector2(500, 500));
        // 10 frames of 1/60 s are about 0.17 s, long enough for the fade to end on the exact
        // disabled colour.
        Host.Frames(10); // the tint fades over 0.1 s

        Assert.Equal(0, clicks);
        Assert.Equal(0, underClicks);
        Assert.Equal(b.Colors.Disabled, b.GetComponent<Image>()!.CurrentTint);
    }

    [Fact]
    public void Two_fingers_press_two_buttons_in_one_frame_and_each_release_clicks_only_its_own()
    {
        var left = ButtonAt("L", new Vector2(300, 300), new Vector2(200, 200));
        var right = ButtonAt("R", new Vector2(1500, 300), new Vector2(200, 200));
        int l = 0, r = 0;
        left.OnClick.AddListener(() => l++);
        right.OnClick.AddListener(() => r++);
        Host.Frame();

        Touch(1, TouchPhase.Began, new Vector2(300, 300));
        Touch(2, TouchPhase.Began, new Vector2(1500, 300));
        Host.Frame();
        Assert.True(left.IsPressed);
        Assert.True(right.IsPressed);

        // Leaving out finger 1 here would count as lifting it, and the left button would lose its
        // press.
        Touch(1, TouchPhase.Stationary, new Vector2(300, 300));
        Touch(2, TouchPhase.Ended, new Vector2(1500, 300));
        Host.Frame();
        Assert.Equal((0, 1), (l, r));
        Assert.True(left.IsPressed);

        Touch(1, TouchPhase.Ended, new Vector2(300, 300));
        Host.Frame();
        Assert.Equal((1, 1), (l, r));
    }

    [Fact]
    public void The_top_most_catching_widget_takes_the_press_and_a_non_catching_image_lets_it_through()
    {
        var bottom = ButtonAt("Bottom", new Vector2(500, 500), new Vector2(300, 300));
        var top = ButtonAt("Top", new Vector2(500, 500), new Vector2(300, 300));
        int b = 0, t = 0;
        bottom.OnClick.AddListener(() => b++);
        top.OnClick.AddListener(() => t++);
        var overlay = ImageAt("Overlay", new Vector2(500, 500), new Vector2(600, 600));
        // This image is the last sibling and covers both buttons, so it would take the presses if
        // it caught them.
        overlay.RaycastTarget = false;
        Host.Frame();

        Tap(0, new Vector2(500, 500));
        // The counters run on through the test, so each later pair includes the earlier clicks.
        Assert.Equal((0, 1), (b, t));

        top.SceneObject.SetActive(false);
        Host.Frame();
        Tap(0, new Vector2(500, 500));
        Assert.Equal((1, 1), (b, t));

        overlay.RaycastTarget = true;
        Host.Frame();
        Tap(0, new Vector2(500, 500));
        Assert.Equal((1, 1), (b, t)); // the overlay now swallows the press
        Assert.Same(overlay, Ui.Raycast(new Vector2(500, 500)));
    }

    [Fact]
    public void A_later_sibling_is_drawn_above_and_wins_and_a_higher_canvas_wins_over_a_lower()
    {
        var a = ButtonAt("A", new Vector2(500, 500), new Vector2(300, 300));
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(300, 300));
        Host.Frame();
        // The raycast returns the image that was hit, not the button on the same object.
        Assert.Same(b.GetComponent<Image>(), Ui.Raycast(new Vector2(500, 500)));
        b.Transform.SetAsFirstSibling();
        Host.Frame();
        Assert.Same(a.GetComponent<Image>(), Ui.Raycast(new Vector2(500, 500)));

        var second = new SceneObject("Canvas2").AddComponent<Canvas>();
        second.SortingOrder = 5;
        var high = ImageAt("High", new Vector2(500, 500), new Vector2(50, 50), second.Transform);
        Canvas.SortingOrder = 0;
        // Sorting comes after both orders are set, so it works with the final values.
        Ui.SortCanvases();
        Host.Frame();
        Assert.Same(high, Ui.Raycast(new Vector2(500, 500)));
    }

    [Fact]
    public void A_press_on_a_child_image_goes_to_the_nearest_handler_up_the_tree()
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(300, 300));
        var label = new SceneObject("Label", b.Transform).AddComponent<Image>();
        label.RectTransform.SizeDelta = new Vector2(100, 50);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        Host.Frame();

        Tap(0, new Vector2(500, 500));
        // The hit is the label, but it has no click handler, so the click goes up to the button
        // that is its parent.
        Assert.Same(label, Ui.Raycast(new Vector2(500, 500)));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_dragged_widget_keeps_the_pointer_when_it_leaves_and_gets_the_movement()
    {
        var img = ImageAt("Pad", new Vector2(200, 200), new Vector2(100, 100));
        var rec = img.SceneObject.AddComponent<PointerRecorder>();
        var other = ImageAt("Other", new Vector2(1000, 200), new Vector2(100, 100));
        var otherRec = other.SceneObject.AddComponent<PointerRecorder>();
        Host.Frame();

        Touch(4, TouchPhase.Began, new Vector2(200, 200));
        Host.Frame();
        // One jump of 800 pixels both leaves the widget and starts the drag, and Exit is reported
        // before BeginDrag.
        Touch(4, TouchPhase.Moved, new Vector2(1000, 200));
        Host.Frame();
        Touch(4, TouchPhase.Ended, new Vector2(1000, 200));
        Host.Frame();

        // There is no Click, because the finger lifts over another widget. Up comes before
        // EndDrag.
        Assert.Equal(new[] { "Pad:Enter:4", "Pad:Down:4", "Pad:Exit:4", "Pad:BeginDrag:4", "Pad:Drag:4", "Pad:Up:4", "Pad:EndDrag:4" }, rec.Events);
        Assert.Equal(new[] { "Other:Enter:4", "Other:Exit:4" }, otherRec.Events); // hovered, never pressed, no click
    }

    [Fact]
    public void A_finger_that_vanishes_without_an_end_is_released_without_a_click()
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(200, 200));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        Host.Frame();
        Touch(7, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Assert.True(b.IsPressed);
        // A missing finger counts as cancelled: the press ends, but no click follows even though
        // the last position was over the button.
        Host.Frame(); // no touch reported at all
        Assert.False(b.IsPressed);
        Assert.Equal(0, clicks);
    }

    sealed class Thrower : Behaviour, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_handler_that_throws_is_logged_and_the_others_on_the_object_still_run()
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(200, 200));
        // Added before the recorder, so the recorder's Down entry shows that handling went on past
        // the exception.
        b.SceneObject.AddComponent<Thrower>();
        var rec = b.SceneObject.AddComponent<PointerRecorder>();
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener"));
        b.OnClick.AddListener(() => clicks += 10);
        Host.Frame();
        using var log = Log.Capture();
        Tap(0, new Vector2(500, 500));
        Assert.True(log.Contains("boom"));
        Assert.True(log.Contains("listener"));
        Assert.Contains("B:Down:0", rec.Events);
        // The listeners before and after the throwing one both ran, 1 + 10. The failed Down
        // handler did not stop the click either.
        Assert.Equal(11, clicks);
    }

    /// <summary>
    /// Notes whether the watched button is already pressed in the first Update that sees a touch.
    /// Later frames are ignored, so they cannot hide a press that arrived one frame late.
    /// </summary>
    sealed class FrameProbe : Behaviour
    {
        public Button? Watched;
        public bool SawPressedInFirstUpdate;
        bool _done;
        protected override void Update()
        {
            if (_done || Input.TouchCount == 0) return;
            _done = true;
            SawPressedInFirstUpdate = Watched!.IsPressed;
        }
    }

    [Fact]
    public void Presses_reach_the_widgets_before_any_behaviour_runs_its_frame_step()
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(200, 200));
        var probe = new SceneObject("Probe").AddComponent<FrameProbe>();
        probe.Watched = b;
        // This frame has no touch, so the probe stays armed for the next one.
        Host.Frame();
        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Assert.True(probe.SawPressedInFirstUpdate);
    }

    [Fact]
    public void Colour_tints_follow_the_press_and_fade_over_real_time()
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(200, 200));
        var img = b.GetComponent<Image>()!;
        // The with expression changes the fade time and keeps the other colours, so the
        // comparisons below can read them from b.Colors.
        b.Colors = b.Colors with { FadeDuration = 0.1f };
        Host.Frame();
        Assert.Equal(b.Colors.Normal, img.CurrentTint);
        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Touch(1, TouchPhase.Stationary, new Vector2(500, 500));
        Host.Frames(1); // 1/60 s into a 0.1 s fade
        Assert.NotEqual(b.Colors.Pressed, img.CurrentTint);
        // The touch is repeated for each frame, or the button would be released and fade back. Ten
        // more frames take the fade well past 0.1 s, so the colour matches exactly.
        for (int i = 0; i < 10; i++) { Touch(1, TouchPhase.Stationary, new Vector2(500, 500)); Host.Frame(); }
        Assert.Equal(b.Colors.Pressed, img.CurrentTint);
        // The tint multiplies the image's own colour and does not replace it.
        Assert.Equal(img.Color * b.Colors.Pressed, img.DrawColor);
    }
}
