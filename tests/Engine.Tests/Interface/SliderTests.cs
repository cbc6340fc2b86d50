/*
 * Checks how a slider turns presses along its track into values, keeps them in range, places its
 * fill and handle, and tells its listeners. MakeSlider builds the widget for all the tests. Tests
 * with touches run a frame first and one after the input, while tests that only set properties
 * read the result straight back, because clamping and notifying happen during the assignment.
 */
using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

public sealed class SliderTests : UiFixture
{
    /// <summary>
    /// Fill and handle sit in areas stretched over the track, so their anchors read as fractions of
    /// its width.
    /// </summary>
    Slider MakeSlider(out RectTransform fill, out RectTransform handle)
    {
        var rt = Rect("Slider", new Vector2(960, 300), new Vector2(1000, 40));
        rt.SceneObject.AddComponent<Image>();
        var slider = rt.SceneObject.AddComponent<Slider>();
        var fillArea = new SceneObject("Fill Area", rt.Transform).AddComponent<RectTransform>();
        fillArea.Stretch();
        fill = new SceneObject("Fill", fillArea.Transform).AddComponent<RectTransform>();
        fill.SceneObject.AddComponent<Image>().RaycastTarget = false;
        // With no size of its own the fill's extent comes from its anchors alone, which the slider
        // moves.
        fill.SizeDelta = Vector2.Zero;
        var handleArea = new SceneObject("Handle Area", rt.Transform).AddComponent<RectTransform>();
        handleArea.Stretch();
        handle = new SceneObject("Handle", handleArea.Transform).AddComponent<RectTransform>();
        handle.SizeDelta = new Vector2(40, 0);
        handle.SceneObject.AddComponent<Image>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        return slider;
    }

    [Fact]
    public void Pressing_and_dragging_along_the_track_sets_the_value_and_moves_fill_and_handle()
    {
        var s = MakeSlider(out var fill, out var handle);
        s.MinValue = 10;
        s.MaxValue = 20;
        var seen = new List<float>();
        // Attached after the range is set, because raising the minimum to 10 moves the value from
        // 0 and would be recorded too.
        s.OnValueChanged.AddListener(seen.Add);
        Host.Frame();

        // The track runs from x 460 to 1460.
        Touch(2, TouchPhase.Began, new Vector2(710, 300));
        Host.Frame();
        // 710 is 250 of 1000 along the track, so the value is 10 + 0.25 * 10.
        Assert.Equal(12.5f, s.Value, 3);
        Touch(2, TouchPhase.Moved, new Vector2(1210, 320));
        Host.Frame();
        Assert.Equal(17.5f, s.Value, 3);
        Touch(2, TouchPhase.Moved, new Vector2(3000, 320)); // far past the end
        Host.Frame();
        Assert.Equal(20f, s.Value);
        Touch(2, TouchPhase.Ended, new Vector2(3000, 320));
        Host.Frame();

        // The release at the far end repeats 20 and so adds no fourth entry.
        Assert.Equal(new[] { 12.5f, 17.5f, 20f }, seen.Select(v => MathF.Round(v, 3)));
        Assert.Equal(new Vector2(1, 1), fill.AnchorMax);
        Assert.Equal(1f, handle.AnchorMin.X);
        Assert.Equal(1460f, handle.WorldCenter.X, 2);
    }

    [Theory]
    [InlineData(0f, 1f, 5f, false, 1f)]
    [InlineData(0f, 1f, -5f, false, 0f)]
    [InlineData(2f, 8f, 4.6f, true, 5f)]
    [InlineData(8f, 2f, 9f, false, 8f)] // minimum above maximum: still within the two
    [InlineData(8f, 2f, 1f, false, 2f)]
    public void The_value_is_kept_within_the_range(float min, float max, float input, bool whole, float expected)
    {
        var s = MakeSlider(out _, out _);
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        // Set last, because the setter clamps against the range and rounding in force at that
        // moment: 4.6 becomes 5 with whole numbers on.
        s.Value = input;
        Assert.Equal(expected, s.Value);
    }

    [Fact]
    public void Listeners_hear_only_real_changes_and_not_silent_sets_or_bad_numbers()
    {
        var s = MakeSlider(out _, out _);
        int calls = 0;
        s.OnValueChanged.AddListener(_ => calls++);
        s.Value = 0.5f;
        s.Value = 0.5f;
        s.SetValueWithoutNotify(0.7f);
        using var log = Log.Capture();
        s.Value = float.NaN;
        // Only the first 0.5 counts; the repeat, the silent set and NaN add nothing, and NaN
        // leaves 0.7 in place.
        Assert.Equal(1, calls);
        Assert.Equal(0.7f, s.Value);
        Assert.True(log.Contains("ignored the value"));

        s.MinValue = 0.9f; // narrowing the range moves the value and says so
        Assert.Equal(0.9f, s.Value);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_presses()
    {
        var s = MakeSlider(out _, out _);
        s.Interactable = false;
        Host.Frame();
        // This point is 94 percent along the track, so a press that got through would clearly
        // change the value.
        Tap(0, new Vector2(1400, 300));
        Assert.Equal(0f, s.Value);
    }
}
