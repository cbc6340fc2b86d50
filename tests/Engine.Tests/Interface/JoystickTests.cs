/*
 * Drives an on-screen joystick with simulated touches and keys and checks its values, its finger
 * and where its base and handle stand. The constructor builds a touch area with a base and a
 * handle inside it and runs one frame. Each test then queues input, calls Host.Frame to have it
 * processed, and reads the result. Touches last for one frame, so a finger that stays down is
 * reported again before the next.
 */
using System.Numerics;
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

public sealed class JoystickTests : UiFixture
{
    readonly OnScreenJoystick _stick;
    readonly RectTransform _base, _handle;
    /// <summary>
    /// The area's lower-left corner is at the screen's origin, so this point has the same
    /// coordinates within the area and on the screen.
    /// </summary>
    static readonly Vector2 Rest = new(300, 300);

    public JoystickTests()
    {
        // The touch area is the left half of the screen; the base rests at (300, 300) with a radius of 100.
        var area = Rect("Joystick", new Vector2(480, 540), new Vector2(960, 1080));
        // The image is fully transparent but still catches presses, which is how the stick
        // receives them.
        area.SceneObject.AddComponent<Image>().Color = Color.Clear;
        _stick = area.SceneObject.AddComponent<OnScreenJoystick>();
        _base = Rect("Base", area.Transform, Rest, new Vector2(200, 200));
        // Base and handle do not catch presses, so a finger landing on them reaches the touch area
        // beneath.
        _base.SceneObject.AddComponent<Image>().RaycastTarget = false;
        _handle = new SceneObject("Handle", _base.Transform).AddComponent<RectTransform>();
        _handle.SizeDelta = new Vector2(80, 80);
        _handle.SceneObject.AddComponent<Image>().RaycastTarget = false;
        _stick.Background = _base;
        _stick.Handle = _handle;
        Host.Frame();
    }

    Vector2 BaseCenter => new(_base.WorldCenter.X, _base.WorldCenter.Y);

    /// <summary>
    /// Measured from the base's current centre, so it stays meaningful after the base has jumped to
    /// a finger.
    /// </summary>
    Vector2 HandleOffset => new Vector2(_handle.WorldCenter.X, _handle.WorldCenter.Y) - BaseCenter;

    [Fact]
    public void One_instance_is_reachable_and_counts_as_absent_once_destroyed()
    {
        Assert.Same(_stick, OnScreenJoystick.Instance);
        SceneObject.Destroy(_stick.SceneObject);
        // Destruction takes effect in the frame, so the check has to wait for it.
        Host.Frame();
        Assert.False(OnScreenJoystick.Instance.IsAlive());
    }

    [Fact]
    public void A_press_moves_the_base_to_the_finger_and_a_release_sends_it_back_to_rest_with_zero_values()
    {
        Assert.Equal(-1, _stick.FingerId);
        Touch(5, TouchPhase.Began, new Vector2(600, 500));
        Host.Frame();
        Assert.Equal(5, _stick.FingerId);
        Assert.Equal(new Vector2(600, 500), BaseCenter);
        // The base centres itself under the finger, so a press without movement gives no
        // direction.
        Assert.Equal(Vector2.Zero, _stick.Direction);

        Touch(5, TouchPhase.Moved, new Vector2(650, 500));
        Host.Frame();
        // 50 pixels from the centre over a radius of 100 gives 0.5.
        Assert.Equal(0.5f, _stick.Horizontal, 4);
        Assert.Equal(0f, _stick.Vertical, 4);
        Assert.Equal(new Vector2(600, 500), BaseCenter); // the base stays where the finger landed
        Assert.Equal(50f, HandleOffset.X, 3);

        Touch(5, TouchPhase.Ended, new Vector2(650, 500));
        Host.Frame();
        Assert.Equal(-1, _stick.FingerId);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.Equal(Rest, BaseCenter);
        Assert.Equal(Vector2.Zero, HandleOffset);
    }

    [Theory]
    [InlineData(300f, 0f, 1f, 0f)]        // three radii right: length limited to 1
    [InlineData(-300f, -300f, -0.7071f, -0.7071f)]
    [InlineData(0f, 100f, 0f, 1f)]
    [InlineData(5f, 5f, 0f, 0f)]          // inside the dead zone of 0.1
    public void Values_stay_in_the_unit_circle_after_the_dead_zone_and_the_handle_within_range(float dx, float dy, float h, float v)
    {
        _stick.DeadZone = 0.1f;
        _stick.HandleRange = 0.8f;
        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Touch(1, TouchPhase.Moved, new Vector2(500 + dx, 500 + dy));
        Host.Frame();
        Assert.Equal(h, _stick.Horizontal, 3);
        Assert.Equal(v, _stick.Vertical, 3);
        // The range limits the handle's travel to 80 pixels but not the values, which still reach
        // 1.
        Assert.True(HandleOffset.Length() <= 100f * 0.8f + 0.01f);
        Assert.InRange(_stick.Horizontal, -1f, 1f);
        Assert.InRange(_stick.Vertical, -1f, 1f);
    }

    [Theory]
    [InlineData(100f, 10f, 1f, 0f)]   // nearly right: snaps to right
    [InlineData(70f, 70f, 1f, 1f)]    // diagonal: both
    [InlineData(-10f, -100f, 0f, -1f)]
    public void Snapping_puts_each_axis_at_minus_one_zero_or_one(float dx, float dy, float h, float v)
    {
        _stick.SnapX = true;
        _stick.SnapY = true;
        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Touch(1, TouchPhase.Moved, new Vector2(500 + dx, 500 + dy));
        Host.Frame();
        Assert.Equal(h, _stick.Horizontal);
        Assert.Equal(v, _stick.Vertical);
    }

    [Fact]
    public void A_press_by_the_look_finger_is_ignored_and_a_second_finger_cannot_take_a_held_stick()
    {
        // The filter is set on the type, not on this stick, and is asked with the finger's id. A
        // refused press leaves the base at rest as well.
        OnScreenJoystick.IgnorePointer = id => id == 9;
        Touch(9, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Assert.Equal(-1, _stick.FingerId);
        Assert.Equal(Rest, BaseCenter);
        Touch(9, TouchPhase.Ended, new Vector2(500, 500));
        Host.Frame();

        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        // The held finger must be reported again, or it would count as lifted and leave the stick
        // free for finger 2, which also lands inside the area.
        Touch(1, TouchPhase.Stationary, new Vector2(500, 500));
        Touch(2, TouchPhase.Began, new Vector2(200, 800));
        Host.Frame();
        Assert.Equal(1, _stick.FingerId);
        Assert.Equal(new Vector2(500, 500), BaseCenter);
        Touch(1, TouchPhase.Stationary, new Vector2(500, 500));
        Touch(2, TouchPhase.Ended, new Vector2(200, 800)); // the other finger lifting does not release it
        Host.Frame();
        Assert.Equal(1, _stick.FingerId);
    }

    [Fact]
    public void A_press_outside_the_area_does_not_take_the_stick()
    {
        Touch(1, TouchPhase.Began, new Vector2(1500, 500));
        Host.Frame();
        Assert.Equal(-1, _stick.FingerId);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Keys_drive_the_values_while_no_finger_does(Key key, float h, float v)
    {
        Host.Input.SetKey(key, true);
        Host.Frame();
        Assert.Equal(h, _stick.Horizontal);
        Assert.Equal(v, _stick.Vertical);
        Assert.Equal(-1, _stick.FingerId);
        // Keys move the handle the full radius although the base stays at rest and no finger is
        // held.
        Assert.Equal(new Vector2(h, v) * 100f, HandleOffset);

        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Assert.Equal(Vector2.Zero, _stick.Direction); // the finger wins over the keys
        Touch(1, TouchPhase.Ended, new Vector2(500, 500));
        // The key is let go in the same frame as the finger, since a key still down would take
        // over the values again.
        Host.Input.SetKey(key, false);
        Host.Frame();
        Assert.Equal(Vector2.Zero, _stick.Direction);
    }

    [Fact]
    public void Two_keys_give_a_diagonal_of_length_one()
    {
        Host.Input.SetKey(Key.W, true);
        Host.Input.SetKey(Key.D, true);
        Host.Frame();
        Assert.Equal(1f, _stick.Direction.Length(), 4);
        // Each axis is 1 divided by the square root of 2, about 0.707, so the diagonal is no
        // faster than a single direction.
        Assert.True(_stick.Horizontal > 0.7f && _stick.Vertical > 0.7f);
    }

    [Fact]
    public void Switching_the_stick_off_while_held_releases_it()
    {
        Touch(1, TouchPhase.Began, new Vector2(500, 500));
        Host.Frame();
        Touch(1, TouchPhase.Moved, new Vector2(560, 500));
        Host.Frame();
        _stick.Enabled = false;
        // No frame runs in between: switching off releases the finger and resets the base at once.
        Assert.Equal(-1, _stick.FingerId);
        Assert.Equal(Vector2.Zero, _stick.Direction);
        Assert.Equal(Rest, BaseCenter);
    }

    /// <summary>
    /// Takes the first new touch that the stick does not hold, as a camera control would. It
    /// depends on the stick having claimed its finger before this Update runs.
    /// </summary>
    sealed class LookFinger : Behaviour
    {
        public int LookId = -1;
        protected override void Update()
        {
            foreach (var t in Input.Touches)
                if (t.Phase == TouchPhase.Began && LookId < 0 && t.FingerId != (OnScreenJoystick.Instance?.FingerId ?? -1)) LookId = t.FingerId;
        }
    }

    [Fact]
    public void The_stick_claims_its_finger_before_behaviours_look_at_the_touches_of_the_frame()
    {
        var look = new SceneObject("Look").AddComponent<LookFinger>();
        Host.Frame();
        // The stick's finger is queued first, so if the stick claimed it too late, the behaviour
        // would pick 3 instead of 4.
        Touch(3, TouchPhase.Began, new Vector2(500, 500)); // on the stick
        Touch(4, TouchPhase.Began, new Vector2(1500, 500)); // elsewhere
        Host.Frame();
        Assert.Equal(3, _stick.FingerId);
        Assert.Equal(4, look.LookId);
    }
}
