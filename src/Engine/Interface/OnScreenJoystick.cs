using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// The on-screen movement stick. Its own rectangle is the area that takes presses; on a press the
/// base (<see cref="Background"/>) jumps to the finger and the handle follows that finger within
/// the base's radius; on release the base goes back to where it stood before the first frame.
/// <see cref="Horizontal"/> and <see cref="Vertical"/> are in [-1, 1] after the dead zone and the
/// optional snapping to the axes, and 0 when released. With no finger on it, the keyboard
/// (W/A/S/D and the arrow keys) and a gamepad's left stick (after its dead zone) drive the values.
/// One instance is reachable as <see cref="Instance"/>.
/// </summary>
[RunsWhilePaused]
public sealed class OnScreenJoystick : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The base that jumps to the finger; its half width is the stick's radius.</summary>
    public RectTransform? Background;

    /// <summary>The knob, a child of the base.</summary>
    public RectTransform? Handle;

    /// <summary>How far the handle may travel, in radii of the base.</summary>
    public float HandleRange = 1f;

    /// <summary>Input shorter than this (a fraction of the radius) counts as none.</summary>
    public float DeadZone;

    public JoystickAxes Axes = JoystickAxes.Both;

    /// <summary>Snaps the horizontal value to -1, 0 or 1.</summary>
    public bool SnapX;

    /// <summary>Snaps the vertical value to -1, 0 or 1.</summary>
    public bool SnapY;

    /// <summary>The keyboard and a gamepad's left stick drive the values while no finger does.</summary>
    public bool KeyboardInput = true;

    [NonSerialized] Vector2 _input;
    [NonSerialized] int _fingerId = -1;
    [NonSerialized] bool _restTaken;
    [NonSerialized] Vector3 _restPosition;

    /// <summary>The joystick of the running scene; counts as absent once destroyed.</summary>
    public static OnScreenJoystick? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<OnScreenJoystick> InstanceSlot = new(ServiceLifetime.Scene);

    /// <summary>
    /// Asked on each press with the pointer's id: true makes the joystick ignore that press. The game
    /// sets it so that the finger that looks around cannot also take the stick.
    /// </summary>
    public static Func<int, bool>? IgnorePointer { get => IgnorePointerSlot.Value; set => IgnorePointerSlot.Value = value; }
    static readonly StaticSlot<Func<int, bool>?> IgnorePointerSlot = new(null);

    /// <summary>Finger id of the pointer that drives the stick, -1 when none.</summary>
    public int FingerId => _fingerId;

    public float Horizontal => Value.X;

    public float Vertical => Value.Y;

    /// <summary>Both values; from the finger when one drives the stick, else from the keyboard and the pad.</summary>
    public Vector2 Direction => Value;

    Vector2 Value
    {
        get
        {
            if (_fingerId >= 0) return _input;
            if (!KeyboardInput || !IsActiveAndEnabled) return Vector2.Zero;
            return Process(KeyVector() + Input.LeftStick);
        }
    }

    static Vector2 KeyVector()
    {
        return new Vector2(Controls.Axis(Controls.MoveRight, Controls.MoveLeft), Controls.Axis(Controls.MoveForward, Controls.MoveBack));
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => TakeRest();

    protected override void OnDisable() => Release();

    void TakeRest()
    {
        if (_restTaken || !Background.IsAlive()) return;
        _restPosition = Background.Transform.LocalPosition;
        _restTaken = true;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (_fingerId >= 0) return; // already driven by another finger
        var ignore = IgnorePointer;
        if (ignore != null)
        {
            bool skip;
            try { skip = ignore(eventData.PointerId); }
            catch (Exception e) { Log.Error($"The joystick's pointer filter threw {e.GetType().Name}: {e.Message}"); skip = false; }
            if (skip) return;
        }
        TakeRest();
        _fingerId = eventData.PointerId;
        if (Background.IsAlive())
        {
            var z = Background.Transform.Position.Z;
            Background.Transform.Position = new Vector3(eventData.Position, z);
        }
        Follow(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.PointerId != _fingerId) return;
        Follow(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _fingerId) return;
        Release();
    }

    void Follow(Vector2 screen)
    {
        if (!Background.IsAlive()) { _input = Vector2.Zero; return; }
        var center = Background.WorldCenter;
        float radius = WorldRadius();
        if (radius <= 0) { _input = Vector2.Zero; return; }
        _input = Process((screen - new Vector2(center.X, center.Y)) / radius);
        PlaceHandle(_input);
    }

    float WorldRadius()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        Background!.GetWorldCorners(c);
        return Vector3.Distance(c[0], c[3]) * 0.5f;
    }

    void PlaceHandle(Vector2 input)
    {
        if (!Handle.IsAlive() || !Background.IsAlive()) return;
        float localRadius = Background.Size.X * 0.5f;
        Handle.AnchoredPosition = input * localRadius * Math.Max(0f, HandleRange);
    }

    /// <summary>Axis choice, dead zone, length limit and snapping, in that order.</summary>
    Vector2 Process(Vector2 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        if (Axes == JoystickAxes.Horizontal) v.Y = 0;
        else if (Axes == JoystickAxes.Vertical) v.X = 0;
        float len = v.Length();
        if (len <= Math.Max(0f, DeadZone) || len == 0) return Vector2.Zero;
        if (len > 1f) v /= len;
        var raw = v;
        if (SnapX) v.X = Snap(raw, 0);
        if (SnapY) v.Y = Snap(raw, 1);
        return new Vector2(Math.Clamp(v.X, -1f, 1f), Math.Clamp(v.Y, -1f, 1f));
    }

    /// <summary>One axis to -1, 0 or 1 by the direction's angle: within 22.5 degrees of the other axis it is 0.</summary>
    float Snap(Vector2 v, int axis)
    {
        float value = axis == 0 ? v.X : v.Y;
        if (value == 0) return 0;
        if (Axes != JoystickAxes.Both) return MathF.Sign(value);
        // Angle from the vertical axis, 0 to 180 degrees.
        float angle = MathF.Acos(Math.Clamp(v.Y / v.Length(), -1f, 1f)) * Mathf.Rad2Deg;
        if (axis == 0) return angle < 22.5f || angle > 157.5f ? 0 : MathF.Sign(value);
        return angle > 67.5f && angle < 112.5f ? 0 : MathF.Sign(value);
    }

    void Release()
    {
        _fingerId = -1;
        _input = Vector2.Zero;
        if (Handle.IsAlive()) Handle.AnchoredPosition = Vector2.Zero;
        if (_restTaken && Background.IsAlive()) Background.Transform.LocalPosition = _restPosition;
    }

    protected override void Update()
    {
        // The handle shows the keyboard's direction while no finger drives the stick.
        if (_fingerId < 0) PlaceHandle(Value);
    }
}
