using System.Numerics;
using Nestbreaker.Engine.Interface;
using Nestbreaker.Engine.Tests.Interface;

namespace Nestbreaker.Engine.Tests;

/// <summary>
/// Presses and releases that happen between two frames, in any order and number, against what the
/// game reads in the next frame: key queries, mouse queries, the frame's events, and clicks on an
/// interface button.
/// </summary>
public sealed class SubFrameInputTests : UiFixture
{
    static readonly Vector2 ButtonPlace = new(500, 500);
    static readonly Vector2 Outside = new(1500, 900);

    /// <summary>Scripts "d" (down) and "u" (up) for one key between two frames, the key held before when asked.</summary>
    void ScriptKey(Key key, string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            Host.Input.SetKey(key, step == "d");
    }

    [Theory]
    // held before, steps in one frame, then: went down, came up, held after, key-down events
    [InlineData(false, "d u", true, true, false, 1)]       // a tap inside one frame
    [InlineData(false, "d u d u", true, true, false, 2)]   // two taps inside one frame
    [InlineData(true, "u d", true, true, true, 1)]         // lifted and pressed again: still held
    [InlineData(false, "d", true, false, true, 1)]
    [InlineData(true, "u", false, true, false, 0)]
    [InlineData(true, "", false, false, true, 0)]          // held on: nothing new
    public void Key_presses_between_two_frames_all_reach_the_next_frame(bool heldBefore, string steps, bool down, bool up, bool held, int downEvents)
    {
        if (heldBefore)
        {
            Host.Input.SetKey(Key.F3, true);
            Host.Frame();
        }
        ScriptKey(Key.F3, steps);
        Host.Frame();
        Assert.Equal(down, Input.GetKeyDown(Key.F3));
        Assert.Equal(up, Input.GetKeyUp(Key.F3));
        Assert.Equal(held, Input.GetKey(Key.F3));
        int n = 0;
        foreach (var e in Input.Events)
            if (e.Kind == InputEventKind.KeyDown && e.Key == Key.F3) n++;
        Assert.Equal(downEvents, n);

        // The next frame is quiet.
        Host.Frame();
        Assert.False(Input.GetKeyDown(Key.F3));
        Assert.False(Input.GetKeyUp(Key.F3));
        Assert.Equal(held, Input.GetKey(Key.F3));
    }

    [Fact]
    public void A_quick_mouse_click_and_a_quick_space_are_whole_presses_of_the_named_buttons()
    {
        Host.Input.Click(0, new Vector2(10, 20));
        Host.Input.TapKey(Key.Space);
        Host.Frame();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.False(Input.GetMouseButton(0));
        Assert.True(Input.GetButtonDown("Fire1"));
        Assert.True(Input.GetButtonUp("Fire1"));
        Assert.True(Input.GetButtonDown("Jump"));
        Assert.True(Input.AnyKeyDown);
        var first = Input.Events[0];
        Assert.Equal(InputEventKind.MouseDown, first.Kind);
        Assert.Equal(new Vector2(10, 20), first.Position);
    }

    [Fact]
    public void Number_keys_and_typed_text_keep_the_order_they_were_pressed_in()
    {
        Host.Input.TapKey(Key.Digit3);
        Host.Input.Type("a");
        Host.Input.TapKey(Key.Digit1);
        Host.Input.Type("b\U0001F600");
        Host.Input.TapKey(Key.Digit2);
        Host.Frame();
        var order = new List<string>();
        foreach (var e in Input.Events)
        {
            if (e.Kind == InputEventKind.KeyDown) order.Add(e.Key.ToString());
            else if (e.Kind == InputEventKind.Text) order.Add(char.ConvertFromUtf32(e.Char));
        }
        Assert.Equal(["Digit3", "a", "Digit1", "b", "\U0001F600", "Digit2"], order);
        Assert.Equal("ab\U0001F600", Input.TypedText);
        Host.Frame();
        Assert.Equal("", Input.TypedText);
    }

    /// <summary>A device that only reports what is held, as a simple injected source does.</summary>
    sealed class LevelsOnly : IInputDevice
    {
        public bool Space;
        public void Sample(InputSnapshot s) => s.Keys[(int)Key.Space] = Space;
        public void ApplyCursor(CursorLockMode mode, bool visible) { }
    }

    [Fact]
    public void A_device_that_reports_only_held_keys_still_gives_one_press_and_one_release()
    {
        var device = new LevelsOnly();
        var loop = Host.Loop;
        device.Space = true;
        loop.RunFrame(1 / 60.0, device, draw: false);
        Assert.True(Input.GetKeyDown(Key.Space));
        Assert.Single(Input.Events.ToArray(), e => e.Kind == InputEventKind.KeyDown && e.Key == Key.Space);
        loop.RunFrame(1 / 60.0, device, draw: false);
        Assert.False(Input.GetKeyDown(Key.Space));
        Assert.True(Input.GetKey(Key.Space));
        device.Space = false;
        loop.RunFrame(1 / 60.0, device, draw: false);
        Assert.True(Input.GetKeyUp(Key.Space));
        Assert.False(Input.GetKey(Key.Space));
    }

    /// <summary>Touch steps for finger 0 in one frame: "b" began, "s" still down, "e" ended, each at the button or outside ("b@out").</summary>
    void ScriptTouches(string steps)
    {
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var at = step.EndsWith("@out") ? Outside : ButtonPlace;
            Host.Input.AddTouch(0, step[0] switch { 'b' => TouchPhase.Began, 's' => TouchPhase.Stationary, _ => TouchPhase.Ended }, at);
        }
    }

    [Theory]
    // steps of each frame separated by '|'; clicks counted after all frames
    [InlineData("b e", 1)]               // a tap inside one frame
    [InlineData("b e b e", 2)]           // two taps inside one frame
    [InlineData("b | e b | e", 2)]       // lifted and pressed again inside one frame
    [InlineData("b e@out", 0)]           // slid off before lifting, inside one frame
    [InlineData("b@out e", 0)]           // pressed elsewhere, lifted on the button
    [InlineData("b | s | e", 1)]         // a slow press
    public void Taps_on_a_button_inside_one_frame_are_clicks(string frames, int clicks)
    {
        var button = ButtonAt("Button", ButtonPlace, new Vector2(200, 100));
        int n = 0;
        button.OnClick.AddListener(() => n++);
        Host.Frame();
        foreach (var frame in frames.Split('|'))
        {
            ScriptTouches(frame);
            Host.Frame();
        }
        Host.Frames(2);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void A_tap_inside_one_frame_takes_and_lets_go_of_the_joystick_and_a_held_press_drives_it()
    {
        var area = Rect("Area", new Vector2(300, 300), new Vector2(600, 600));
        area.SceneObject.AddComponent<Image>();
        var stick = area.SceneObject.AddComponent<OnScreenJoystick>();
        stick.KeyboardInput = false;
        var knobBase = Rect("Base", area.Transform, new Vector2(300, 300), new Vector2(200, 200));
        stick.Background = knobBase;
        Host.Frame();

        Host.Input.Tap(0, new Vector2(300, 300));
        Host.Frame();
        Assert.Equal(-1, stick.FingerId);
        Assert.Equal(Vector2.Zero, stick.Direction);

        Host.Input.AddTouch(0, TouchPhase.Began, new Vector2(300, 300));
        Host.Frame();
        Host.Input.AddTouch(0, TouchPhase.Moved, new Vector2(400, 300), new Vector2(100, 0));
        Host.Frame();
        Assert.Equal(0, stick.FingerId);
        Assert.Equal(1f, stick.Horizontal, 3);
    }
}
