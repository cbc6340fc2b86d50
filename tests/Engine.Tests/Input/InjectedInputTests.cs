/*
 * Drives an InjectedInput layer and checks what the game reads through Input. The constructor
 * registers the layer beside the fixture host's own devices; each test then queues changes on the
 * layer, runs a frame and reads the state, events or touches. Changes take effect at the next
 * Host.Frame, so the place of that call decides which frame a press, movement or release belongs
 * to. The tests cover keys, mouse, pointers read as touches, and adding or removing the layer.
 */
using System.Numerics;
using Nestbreaker.Engine.Tests.Interface;

namespace Nestbreaker.Engine.Tests;


public sealed class InjectedInputTests : UiFixture
{
    readonly InjectedInput _layer = new();

    public InjectedInputTests() => Input.AddLayer(_layer);

    /// <summary>
    /// Takes a snapshot of the latest frame's events; call it before the next Host.Frame, which
    /// replaces them.
    /// </summary>
    static List<InputEvent> Events() => Input.Events.ToArray().ToList();

    [Fact]
    public void A_tapped_key_and_a_clicked_button_go_down_and_up_inside_the_next_frame_as_events_in_order()
    {
        _layer.TapKey(Key.F3);
        // Set before the click, because the mouse events are expected to carry this position.
        _layer.SetMousePosition(new Vector2(40, 30));
        _layer.ClickMouse(1);
        Assert.False(Input.GetKey(Key.F3)); // nothing before the next frame
        Host.Frame();
        // Down and up are both reported for this frame, while GetKey is false because the key has
        // already been let go by the end of it.
        Assert.True(Input.GetKeyDown(Key.F3));
        Assert.True(Input.GetKeyUp(Key.F3));
        Assert.False(Input.GetKey(Key.F3));
        Assert.True(Input.GetMouseButtonDown(1) && Input.GetMouseButtonUp(1) && !Input.GetMouseButton(1));
        Assert.Equal(new[]
        {
            new InputEvent(InputEventKind.KeyDown, Key: Key.F3),
            new InputEvent(InputEventKind.KeyUp, Key: Key.F3),
            new InputEvent(InputEventKind.MouseDown, Button: 1, Position: new Vector2(40, 30)),
            new InputEvent(InputEventKind.MouseUp, Button: 1, Position: new Vector2(40, 30)),
        }, Events());
        // A second frame with nothing queued shows that the down and up flags and the events last
        // for a single frame.
        Host.Frame();
        Assert.False(Input.GetKeyDown(Key.F3) || Input.GetKeyUp(Key.F3) || Input.GetMouseButtonUp(1));
        Assert.Empty(Events());
    }

    [Fact]
    public void A_held_key_is_one_press_while_it_is_held_and_one_release_when_let_go()
    {
        _layer.SetKey(Key.W, true);
        var downs = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            Host.Frame();
            downs.Add(Input.GetKeyDown(Key.W));
            Assert.True(Input.GetKey(Key.W));
        }
        Assert.Equal(new[] { true, false, false, false }, downs);
        // Events now holds the fourth held frame, so this rules out a repeated KeyDown while the
        // key stays down.
        Assert.DoesNotContain(Events(), e => e.Kind == InputEventKind.KeyDown);
        _layer.SetKey(Key.W, false);
        Host.Frame();
        Assert.Equal(new[] { new InputEvent(InputEventKind.KeyUp, Key: Key.W) }, Events());
        Host.Frame();
        Assert.False(Input.GetKey(Key.W));
        Assert.Empty(Events());
    }

    [Fact]
    public void Held_keys_and_buttons_join_the_devices_and_mouse_motion_adds_up()
    {
        Host.Input.SetKey(Key.A, true);
        _layer.SetKey(Key.W, true);
        _layer.SetMouseButton(0, true);
        Host.Input.MoveMouse(new Vector2(10, 10), new Vector2(3, 0));
        _layer.MoveMouse(new Vector2(5, -2));
        _layer.MoveMouse(new Vector2(1, 0));
        Host.Frame();
        Assert.True(Input.GetKey(Key.A));
        Assert.True(Input.GetKey(Key.W));
        Assert.True(Input.GetMouseButtonDown(0));
        // The device's motion and both layer motions are summed: 3 + 5 + 1 = 9 across and 0 - 2 +
        // 0 = -2 down the other axis.
        Assert.Equal(new Vector2(9, -2), Input.MouseDelta);

        _layer.SetKey(Key.W, false);
        _layer.SetMouseButton(0, false);
        Host.Frame();
        // A is held by the device, so releasing the layer's W must leave it down.
        Assert.True(Input.GetKey(Key.A));
        Assert.True(Input.GetKeyUp(Key.W));
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.Equal(Vector2.Zero, Input.MouseDelta); // motion lasts one frame
    }

    [Fact]
    public void A_pointer_reads_as_a_finger_that_begins_moves_rests_and_ends()
    {
        _layer.PointerDown(100, new Vector2(50, 60));
        var phases = new List<(TouchPhase, Vector2, Vector2)>();
        // Runs one frame and records the finger's phase, position and movement. It also insists on
        // exactly one touch with the same id, so the finger must still be listed in the frame
        // where it ends.
        void Step()
        {
            Host.Frame();
            Assert.Equal(1, Input.TouchCount);
            var t = Input.GetTouch(0);
            Assert.Equal(100, t.FingerId);
            phases.Add((t.Phase, t.Position, t.DeltaPosition));
        }
        Step();
        // From x 50 to x 70 gives the (20, 0) movement expected below. The second Step after it
        // has no new motion and so must read as Stationary with a zero delta.
        _layer.PointerMove(100, new Vector2(70, 60));
        Step();
        Step();
        _layer.PointerUp(100);
        Step();
        // The ended touch is listed for one frame; after this one it must be gone and its id no
        // longer down.
        Host.Frame();
        Assert.Equal(0, Input.TouchCount);
        Assert.False(_layer.IsPointerDown(100));
        Assert.Equal(new[]
        {
            (TouchPhase.Began, new Vector2(50, 60), Vector2.Zero),
            (TouchPhase.Moved, new Vector2(70, 60), new Vector2(20, 0)),
            (TouchPhase.Stationary, new Vector2(70, 60), Vector2.Zero),
            (TouchPhase.Ended, new Vector2(70, 60), Vector2.Zero),
        }, phases);
    }

    [Theory]
    [InlineData(false)] // pressed and lifted between two frames
    [InlineData(true)]  // a tap
    public void A_press_and_lift_within_one_frame_is_one_whole_click_on_a_button_inside_the_next_frame(bool useTap)
    {
        var b = ButtonAt("B", new Vector2(500, 500), new Vector2(200, 100));
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        Host.Frame();
        if (useTap) Assert.True(_layer.Tap(new Vector2(510, 505)));
        else
        {
            // No frame runs between press and lift, so both must be kept for the next frame; if
            // the lift simply cancelled the press, the click would be lost.
            Assert.True(_layer.PointerDown(101, new Vector2(510, 505)));
            _layer.PointerUp(101);
        }
        Host.Frame();
        Assert.Equal(1, clicks); // pressed and released in the one frame
        var phases = new List<TouchPhase>();
        foreach (var t in Input.Touches) phases.Add(t.Phase);
        // The same finger appears twice in this one frame, first beginning and then ending.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, phases);
        // Quiet frames afterwards would expose a click delivered twice or a touch left behind.
        Host.Frames(3);
        Assert.Equal(1, clicks);
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void The_same_pointer_cannot_be_pressed_twice_and_release_all_lets_everything_go()
    {
        Assert.True(_layer.PointerDown(100, new Vector2(1, 1)));
        // Refused because pointer 100 is still down, even though no frame has passed since the
        // first press.
        Assert.False(_layer.PointerDown(100, new Vector2(2, 2)));
        _layer.SetKey(Key.Space, true);
        // Lets the press and the held key take effect first, so that ReleaseAll has something to
        // end in the following frame.
        Host.Frame();
        _layer.ReleaseAll();
        Host.Frame();
        Assert.False(Input.GetKey(Key.Space));
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
    }

    [Fact]
    public void A_removed_layer_adds_nothing_and_a_host_starts_without_layers()
    {
        Input.RemoveLayer(_layer);
        _layer.SetKey(Key.W, true);
        Host.Frame();
        Assert.False(Input.GetKey(Key.W));
        // Put back on purpose, so the layer is registered when the second host starts and its
        // absence afterwards shows that a new host drops existing layers.
        Input.AddLayer(_layer);
        using var next = HeadlessHost.ForTests();
        Assert.False(Input.HasLayer(_layer));
    }
}
