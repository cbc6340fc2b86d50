using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// This frame's input: keys, mouse, touches, and named axes and buttons. A named axis or button
/// reads the registered virtual one when there is one (<see cref="VirtualInput"/>), else the
/// device's own: "Horizontal" (A/D, arrows, left stick), "Vertical" (W/S, arrows, left stick),
/// "Mouse X" and "Mouse Y" (mouse motion, right stick), "Mouse ScrollWheel", buttons "Jump"
/// (Space) and "Fire1" (left mouse button).
/// </summary>
public static class Input
{
    static InputSnapshot _now = new(), _prev = new();
    static float _hSmooth, _vSmooth;

    /// <summary>Degrees-per-pixel style factor for mouse axes, as "Mouse X" = pixels * MouseSensitivity.</summary>
    public static float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>The device sampled each frame; the headless host leaves a scripted device here.</summary>
    public static IInputDevice? Device { get; internal set; }

    internal static void Reset()
    {
        _now = new InputSnapshot();
        _prev = new InputSnapshot();
        _hSmooth = _vSmooth = 0;
        MouseSensitivity = 0.1f;
        Device = null;
        VirtualInput.Reset();
        Cursor.Reset();
    }

    internal static void Sample(IInputDevice? device)
    {
        (_prev, _now) = (_now, _prev);
        _now.ClearFrame();
        if (device != null)
        {
            Device = device;
            try
            {
                device.Sample(_now);
                device.ApplyCursor(Cursor.LockState, Cursor.Visible);
            }
            catch (Exception e)
            {
                Log.Error($"Input device failed: {e.Message}");
            }
        }
        float dt = Time.UnscaledDeltaTime;
        _hSmooth = Smooth(_hSmooth, RawKeyAxis(Key.D, Key.Right, Key.A, Key.Left), dt);
        _vSmooth = Smooth(_vSmooth, RawKeyAxis(Key.W, Key.Up, Key.S, Key.Down), dt);
    }

    // Keys ramp the axis at 3 units per second and fall back at 3, snapping through zero on reversal.
    static float Smooth(float current, float target, float dt)
    {
        const float rate = 3f;
        if (target != 0 && MathF.Sign(target) != MathF.Sign(current) && current != 0) current = 0;
        return Mathf.MoveTowards(current, target, rate * dt);
    }

    static float RawKeyAxis(Key pos, Key pos2, Key neg, Key neg2)
    {
        float v = 0;
        if (_now.Keys[(int)pos] || _now.Keys[(int)pos2]) v += 1;
        if (_now.Keys[(int)neg] || _now.Keys[(int)neg2]) v -= 1;
        return v;
    }

    // ---- keys and mouse ----

    public static bool GetKey(Key key) => _now.Keys[(int)key];

    public static bool GetKeyDown(Key key) => _now.Keys[(int)key] && !_prev.Keys[(int)key];

    public static bool GetKeyUp(Key key) => !_now.Keys[(int)key] && _prev.Keys[(int)key];

    public static bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < _now.Keys.Length; i++)
                if (_now.Keys[i] && !_prev.Keys[i]) return true;
            for (int i = 0; i < InputSnapshot.MouseButtons; i++)
                if (_now.Mouse[i] && !_prev.Mouse[i]) return true;
            return false;
        }
    }

    /// <summary>Mouse button held: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => (uint)button < InputSnapshot.MouseButtons && _now.Mouse[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < InputSnapshot.MouseButtons && _now.Mouse[button] && !_prev.Mouse[button];

    public static bool GetMouseButtonUp(int button) => (uint)button < InputSnapshot.MouseButtons && !_now.Mouse[button] && _prev.Mouse[button];

    /// <summary>Mouse position in screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 MousePosition => _now.MousePosition;

    public static Vector2 MouseDelta => _now.MouseDelta;

    public static float MouseWheel => _now.MouseWheel;

    public static string TypedText => _now.TypedText;

    public static bool GamepadConnected => _now.GamepadConnected;

    // ---- touches ----

    public static int TouchCount => _now.TouchCount;

    public static Touch GetTouch(int index) => _now.Touches[index];

    public static ReadOnlySpan<Touch> Touches => new(_now.Touches, 0, _now.TouchCount);

    // ---- named axes and buttons ----

    /// <summary>Value of a named axis: a registered virtual axis, else the device's own (smoothed for keys).</summary>
    public static float GetAxis(string name)
    {
        if (VirtualInput.TryGetAxis(name, out float v)) return v;
        return DeviceAxis(name, raw: false);
    }

    /// <summary>Like <see cref="GetAxis"/> but without key smoothing.</summary>
    public static float GetAxisRaw(string name)
    {
        if (VirtualInput.TryGetAxis(name, out float v)) return v;
        return DeviceAxis(name, raw: true);
    }

    static float DeviceAxis(string name, bool raw)
    {
        switch (name)
        {
            case "Horizontal":
                return Math.Clamp((raw ? RawKeyAxis(Key.D, Key.Right, Key.A, Key.Left) : _hSmooth) + DeadZone(_now.LeftStick.X), -1f, 1f);
            case "Vertical":
                return Math.Clamp((raw ? RawKeyAxis(Key.W, Key.Up, Key.S, Key.Down) : _vSmooth) + DeadZone(_now.LeftStick.Y), -1f, 1f);
            case "Mouse X":
                return _now.MouseDelta.X * MouseSensitivity + DeadZone(_now.RightStick.X) * 2.5f;
            case "Mouse Y":
                return _now.MouseDelta.Y * MouseSensitivity + DeadZone(_now.RightStick.Y) * 2.5f;
            case "Mouse ScrollWheel":
                return _now.MouseWheel;
            default:
                return 0f;
        }
    }

    static float DeadZone(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    public static bool GetButton(string name)
    {
        var vb = VirtualInput.Button(name);
        if (vb != null) return vb.IsHeld;
        return DeviceButton(name, _now);
    }

    public static bool GetButtonDown(string name)
    {
        var vb = VirtualInput.Button(name);
        if (vb != null) return vb.WentDown;
        return DeviceButton(name, _now) && !DeviceButton(name, _prev);
    }

    public static bool GetButtonUp(string name)
    {
        var vb = VirtualInput.Button(name);
        if (vb != null) return vb.WentUp;
        return !DeviceButton(name, _now) && DeviceButton(name, _prev);
    }

    static bool DeviceButton(string name, InputSnapshot s) => name switch
    {
        "Jump" => s.Keys[(int)Key.Space] || s.GamepadJump,
        "Fire1" => s.Mouse[0] || s.GamepadFire,
        "Cancel" => s.Keys[(int)Key.Escape],
        "Submit" => s.Keys[(int)Key.Enter],
        _ => false,
    };
}
