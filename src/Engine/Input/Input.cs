using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// This frame's input: keys, mouse, touches, gamepad, and named axes and buttons. "Went down" and
/// "went up" come from the frame's events, not from comparing two samples, so a press and release
/// between two frames reads as both down and up in that frame (and "held" as false). A named axis or
/// button reads the registered virtual one when there is one (<see cref="VirtualInput"/>), else the
/// device's own: "Horizontal" (move left and right: A/D and the arrows unless rebound, left stick),
/// "Vertical" (move forward and back: W/S and the arrows unless rebound, left stick), "Mouse X" and
/// "Mouse Y" (mouse motion, right stick), "Mouse ScrollWheel", buttons "Jump" (<see cref="Controls.Jump"/>,
/// pad A), "Fire1" (<see cref="Controls.Fire"/>, right trigger), "Submit" (Enter, pad A), "Cancel"
/// (Escape, pad B) and "Pause" (<see cref="Controls.Pause"/>, pad Start).
/// </summary>
public static class Input
{
    /// <summary>The input of one run: this frame's and the last frame's samples, the key axes' ramps, the layers.</summary>
    sealed class State
    {
        public InputSnapshot Now = new(), Prev = new();
        public float HSmooth, VSmooth;
        public readonly List<IInputLayer> Layers = new();
        public bool FireTriggerHeld, FireTriggerWasHeld;
        public float MouseSensitivity = 0.1f;
        public IInputDevice? Device;
        public InputKind LastUsedKind = InputKind.Touch;
        public bool LayersSuspended;

        // Presses and releases seen this frame, per key, mouse button and pad button.
        public readonly byte[] KeyDowns = new byte[(int)Key.Count], KeyUps = new byte[(int)Key.Count];
        public readonly byte[] MouseDowns = new byte[InputSnapshot.MouseButtons], MouseUps = new byte[InputSnapshot.MouseButtons];
        public readonly byte[] PadDowns = new byte[(int)PadButton.Count], PadUps = new byte[(int)PadButton.Count];
    }

    static readonly StaticSlot<State> StateSlot = StaticSlot<State>.Fresh(() => new State());

    static State S => StateSlot.Value;

    /// <summary>Stick travel (a fraction of full) that counts as none.</summary>
    public const float StickDeadZone = 0.2f;

    /// <summary>Trigger travel that counts as none.</summary>
    public const float TriggerDeadZone = 0.1f;

    /// <summary>Trigger travel beyond which the trigger counts as pressed (for "Fire1").</summary>
    public const float TriggerPressPoint = 0.5f;

    /// <summary>Degrees-per-pixel style factor for mouse axes, as "Mouse X" = pixels * MouseSensitivity.</summary>
    public static float MouseSensitivity { get => S.MouseSensitivity; set => S.MouseSensitivity = value; }

    /// <summary>The device sampled each frame; the headless host leaves a scripted device here.</summary>
    public static IInputDevice? Device { get => S.Device; internal set => S.Device = value; }

    /// <summary>The kind of input the player used last; touch (or the free mouse) until anything else is used.</summary>
    public static InputKind LastUsedKind { get => S.LastUsedKind; private set => S.LastUsedKind = value; }

    /// <summary>
    /// While true the input layers are not applied: a recording's playback feeds the game what reached it
    /// after the layers, so a layer added during playback must not add its input a second time.
    /// </summary>
    public static bool LayersSuspended { get => S.LayersSuspended; set => S.LayersSuspended = value; }

    /// <summary>This frame's state after the device and the layers, as the game reads it.</summary>
    internal static InputSnapshot Now => S.Now;

    internal static void Sample(IInputDevice? device)
    {
        (S.Prev, S.Now) = (S.Now, S.Prev);
        S.Now.ClearFrame();
        // Levels carry over until the device says otherwise, so a device that only reports changes works too.
        S.Prev.CopyLevelsTo(S.Now);
        bool locked = Cursor.LockState == CursorLockMode.Locked;
        if (device != null)
        {
            Device = device;
            try
            {
                device.Sample(S.Now);
                device.ApplyCursor(Cursor.LockState, Cursor.Visible);
            }
            catch (Exception e)
            {
                Log.Error($"Input device failed: {e.Message}");
            }
        }
        for (int i = 0; i < S.Layers.Count && !LayersSuspended; i++)
        {
            try { S.Layers[i].Apply(S.Now); }
            catch (Exception e) { Log.Error($"Input layer {S.Layers[i].GetType().Name} failed: {e.Message}"); }
        }
        if (!S.Now.GamepadConnected) S.Now.ForgetPad();
        CountEvents();
        S.FireTriggerWasHeld = S.FireTriggerHeld;
        S.FireTriggerHeld = S.Now.GamepadConnected && S.Now.RightTrigger > TriggerPressPoint;
        UpdateLastUsedKind(locked);

        float dt = Time.UnscaledDeltaTime;
        S.HSmooth = Smooth(S.HSmooth, Controls.Axis(Controls.MoveRight, Controls.MoveLeft), dt);
        S.VSmooth = Smooth(S.VSmooth, Controls.Axis(Controls.MoveForward, Controls.MoveBack), dt);
    }

    /// <summary>What the next frame's input builds on: the levels held now, the keys' smoothing, the input used last.</summary>
    internal static Replays.InputCarry CaptureCarry()
    {
        var c = new Replays.InputCarry
        {
            MouseX = S.Now.MousePosition.X,
            MouseY = S.Now.MousePosition.Y,
            PadConnected = S.Now.GamepadConnected,
            LeftStickX = S.Now.LeftStick.X,
            LeftStickY = S.Now.LeftStick.Y,
            RightStickX = S.Now.RightStick.X,
            RightStickY = S.Now.RightStick.Y,
            LeftTrigger = S.Now.LeftTrigger,
            RightTrigger = S.Now.RightTrigger,
            HorizontalSmooth = S.HSmooth,
            VerticalSmooth = S.VSmooth,
            FireTriggerHeld = S.FireTriggerHeld,
            LastUsedKind = (int)LastUsedKind,
            MouseSensitivity = MouseSensitivity,
        };
        c.Keys = Held(S.Now.Keys);
        c.MouseButtons = Held(S.Now.Mouse);
        c.PadButtons = Held(S.Now.PadButtons);
        return c;
    }

    static int[] Held(bool[] levels)
    {
        var held = new List<int>();
        for (int i = 0; i < levels.Length; i++)
            if (levels[i]) held.Add(i);
        return held.ToArray();
    }

    /// <summary>Makes the next frame build on <paramref name="c"/>, as <see cref="CaptureCarry"/> found it.</summary>
    internal static void RestoreCarry(Replays.InputCarry c)
    {
        S.Now.ClearFrame();
        c.FillLevels(S.Now);
        S.HSmooth = c.HorizontalSmooth;
        S.VSmooth = c.VerticalSmooth;
        S.FireTriggerHeld = c.FireTriggerHeld;
        LastUsedKind = Enum.IsDefined((InputKind)c.LastUsedKind) ? (InputKind)c.LastUsedKind : InputKind.Touch;
        MouseSensitivity = c.MouseSensitivity;
    }

    static void ClearCounts()
    {
        Array.Clear(S.KeyDowns);
        Array.Clear(S.KeyUps);
        Array.Clear(S.MouseDowns);
        Array.Clear(S.MouseUps);
        Array.Clear(S.PadDowns);
        Array.Clear(S.PadUps);
    }

    // Tallies the frame's events, then turns every level change that came without an event into one.
    static void CountEvents()
    {
        ClearCounts();
        var events = S.Now.Events;
        for (int i = 0; i < events.Length; i++)
        {
            ref readonly var e = ref events[i];
            switch (e.Kind)
            {
                case InputEventKind.KeyDown: Bump(S.KeyDowns, (int)e.Key); break;
                case InputEventKind.KeyUp: Bump(S.KeyUps, (int)e.Key); break;
                case InputEventKind.MouseDown: Bump(S.MouseDowns, e.Button); break;
                case InputEventKind.MouseUp: Bump(S.MouseUps, e.Button); break;
                case InputEventKind.PadDown: Bump(S.PadDowns, (int)e.Pad); break;
                case InputEventKind.PadUp: Bump(S.PadUps, (int)e.Pad); break;
            }
        }
        for (int i = 1; i < (int)Key.Count; i++)
        {
            if (S.Now.Keys[i] == S.Prev.Keys[i] || S.KeyDowns[i] != 0 || S.KeyUps[i] != 0) continue;
            bool down = S.Now.Keys[i];
            Bump(down ? S.KeyDowns : S.KeyUps, i);
            S.Now.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: (Key)i));
        }
        for (int i = 0; i < InputSnapshot.MouseButtons; i++)
        {
            if (S.Now.Mouse[i] == S.Prev.Mouse[i] || S.MouseDowns[i] != 0 || S.MouseUps[i] != 0) continue;
            bool down = S.Now.Mouse[i];
            Bump(down ? S.MouseDowns : S.MouseUps, i);
            S.Now.Add(new InputEvent(down ? InputEventKind.MouseDown : InputEventKind.MouseUp, Button: i, Position: S.Now.MousePosition));
        }
        for (int i = 1; i < (int)PadButton.Count; i++)
        {
            if (S.Now.PadButtons[i] == S.Prev.PadButtons[i] || S.PadDowns[i] != 0 || S.PadUps[i] != 0) continue;
            bool down = S.Now.PadButtons[i];
            Bump(down ? S.PadDowns : S.PadUps, i);
            S.Now.Add(new InputEvent(down ? InputEventKind.PadDown : InputEventKind.PadUp, Pad: (PadButton)i));
        }
    }

    static void Bump(byte[] counts, int i)
    {
        if ((uint)i < (uint)counts.Length && counts[i] < byte.MaxValue) counts[i]++;
    }

    static void UpdateLastUsedKind(bool cursorLocked)
    {
        bool pad = false, keys = false, touch = false;
        var events = S.Now.Events;
        for (int i = 0; i < events.Length; i++)
        {
            switch (events[i].Kind)
            {
                case InputEventKind.PadDown: pad = true; break;
                case InputEventKind.KeyDown: keys = true; break;
                case InputEventKind.MouseDown: if (cursorLocked) keys = true; else touch = true; break;
            }
        }
        if (S.Now.GamepadConnected && (DeadZone(S.Now.LeftStick) != Vector2.Zero || DeadZone(S.Now.RightStick) != Vector2.Zero
            || S.Now.LeftTrigger > TriggerPressPoint || S.Now.RightTrigger > TriggerPressPoint)) pad = true;
        if (S.Now.MouseDelta != Vector2.Zero || S.Now.MouseWheel != 0)
        {
            if (cursorLocked) keys = true; else touch = true;
        }
        for (int i = 0; i < S.Now.TouchCount; i++)
            if (S.Now.Touches[i].Phase is TouchPhase.Began or TouchPhase.Moved) touch = true;
        // Within one frame the pad wins over keys and keys over the pointer: the rarer device is the deliberate one.
        if (pad) LastUsedKind = InputKind.Gamepad;
        else if (keys) LastUsedKind = InputKind.KeyboardMouse;
        else if (touch) LastUsedKind = InputKind.Touch;
    }

    /// <summary>Adds a layer whose input joins the device's from the next frame on (once; a second add is ignored).</summary>
    public static void AddLayer(IInputLayer layer)
    {
        if (!S.Layers.Contains(layer)) S.Layers.Add(layer);
    }

    public static void RemoveLayer(IInputLayer layer) => S.Layers.Remove(layer);

    public static bool HasLayer(IInputLayer layer) => S.Layers.Contains(layer);

    // Keys ramp the axis at 3 units per second and fall back at 3, snapping through zero on reversal.
    static float Smooth(float current, float target, float dt)
    {
        const float rate = 3f;
        if (target != 0 && MathF.Sign(target) != MathF.Sign(current) && current != 0) current = 0;
        return Mathf.MoveTowards(current, target, rate * dt);
    }

    // ---- keys and mouse ----

    /// <summary>The key is held at the end of this frame.</summary>
    public static bool GetKey(Key key) => (uint)key < (uint)Key.Count && S.Now.Keys[(int)key];

    /// <summary>The key went down during this frame (also when it came up again before the frame).</summary>
    public static bool GetKeyDown(Key key) => (uint)key < (uint)Key.Count && S.KeyDowns[(int)key] != 0;

    /// <summary>
    /// The key went down during this frame and no one took it yet: true once, and from then on this frame
    /// <see cref="GetKeyDown"/> (and every binding of the key) reads it as not pressed. An open panel that
    /// answers a key (a keypad's Escape) takes it, so the level behind does not answer it too.
    /// </summary>
    public static bool TakeKeyDown(Key key)
    {
        if (!GetKeyDown(key)) return false;
        S.KeyDowns[(int)key] = 0;
        return true;
    }

    /// <summary>The key came up during this frame.</summary>
    public static bool GetKeyUp(Key key) => (uint)key < (uint)Key.Count && S.KeyUps[(int)key] != 0;

    /// <summary>Some key, mouse button or pad button went down this frame.</summary>
    public static bool AnyKeyDown
    {
        get
        {
            var events = S.Now.Events;
            for (int i = 0; i < events.Length; i++)
                if (events[i].IsDown) return true;
            return false;
        }
    }

    /// <summary>Mouse button held: 0 left, 1 right, 2 middle.</summary>
    public static bool GetMouseButton(int button) => (uint)button < InputSnapshot.MouseButtons && S.Now.Mouse[button];

    public static bool GetMouseButtonDown(int button) => (uint)button < InputSnapshot.MouseButtons && S.MouseDowns[button] != 0;

    public static bool GetMouseButtonUp(int button) => (uint)button < InputSnapshot.MouseButtons && S.MouseUps[button] != 0;

    /// <summary>Mouse position in screen pixels, origin bottom-left, y up.</summary>
    public static Vector2 MousePosition => S.Now.MousePosition;

    public static Vector2 MouseDelta => S.Now.MouseDelta;

    public static float MouseWheel => S.Now.MouseWheel;

    /// <summary>Characters typed this frame, in the order they were typed.</summary>
    public static string TypedText => S.Now.TypedText;

    /// <summary>This frame's presses, releases and typed characters in the order they happened.</summary>
    public static ReadOnlySpan<InputEvent> Events => S.Now.Events;

    // ---- gamepad ----

    public static bool GamepadConnected => S.Now.GamepadConnected;

    public static bool GetPadButton(PadButton button) => (uint)button < (uint)PadButton.Count && S.Now.PadButtons[(int)button];

    public static bool GetPadButtonDown(PadButton button) => (uint)button < (uint)PadButton.Count && S.PadDowns[(int)button] != 0;

    public static bool GetPadButtonUp(PadButton button) => (uint)button < (uint)PadButton.Count && S.PadUps[(int)button] != 0;

    /// <summary>The left stick after the dead zone: 0 inside it, then rising smoothly to 1 at full travel (y up).</summary>
    public static Vector2 LeftStick => DeadZone(S.Now.LeftStick);

    /// <summary>The right stick after the dead zone (y up).</summary>
    public static Vector2 RightStick => DeadZone(S.Now.RightStick);

    public static float LeftTrigger => TriggerDeadZoneOf(S.Now.LeftTrigger);

    public static float RightTrigger => TriggerDeadZoneOf(S.Now.RightTrigger);

    /// <summary>The right trigger is pulled past its press point (it holds "Fire1").</summary>
    public static bool RightTriggerHeld => S.FireTriggerHeld;

    /// <summary>The right trigger went past its press point this frame.</summary>
    public static bool RightTriggerDown => S.FireTriggerHeld && !S.FireTriggerWasHeld;

    /// <summary>Radial dead zone, rescaled so the output starts at 0 at its edge and reaches 1 at full travel.</summary>
    public static Vector2 DeadZone(Vector2 stick)
    {
        if (!float.IsFinite(stick.X) || !float.IsFinite(stick.Y)) return Vector2.Zero;
        float len = stick.Length();
        if (len <= StickDeadZone) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return stick / len * scaled;
    }

    static float TriggerDeadZoneOf(float t)
    {
        if (!float.IsFinite(t) || t <= TriggerDeadZone) return 0f;
        return MathF.Min(1f, (t - TriggerDeadZone) / (1f - TriggerDeadZone));
    }

    // ---- touches ----

    public static int TouchCount => S.Now.TouchCount;

    public static Touch GetTouch(int index) => S.Now.Touches[index];

    /// <summary>This frame's touches in order; see <see cref="InputSnapshot.Touches"/>.</summary>
    public static ReadOnlySpan<Touch> Touches => new(S.Now.Touches, 0, S.Now.TouchCount);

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

    /// <summary>The device's own axis of that name (smoothed for keys), even while a virtual axis replaces it.</summary>
    public static float GetDeviceAxis(string name) => DeviceAxis(name, raw: false);

    static float DeviceAxis(string name, bool raw)
    {
        switch (name)
        {
            case "Horizontal":
                return Math.Clamp((raw ? Controls.Axis(Controls.MoveRight, Controls.MoveLeft) : S.HSmooth) + LeftStick.X, -1f, 1f);
            case "Vertical":
                return Math.Clamp((raw ? Controls.Axis(Controls.MoveForward, Controls.MoveBack) : S.VSmooth) + LeftStick.Y, -1f, 1f);
            case "Mouse X":
                return S.Now.MouseDelta.X * MouseSensitivity + RightStick.X * 2.5f;
            case "Mouse Y":
                return S.Now.MouseDelta.Y * MouseSensitivity + RightStick.Y * 2.5f;
            case "Mouse ScrollWheel":
                return S.Now.MouseWheel;
            default:
                return 0f;
        }
    }

    public static bool GetButton(string name)
    {
        var vb = VirtualInput.Button(name);
        if (vb != null) return vb.IsHeld;
        return name switch
        {
            "Jump" => Controls.Jump.Held || GetPadButton(PadButton.A),
            "Fire1" => Controls.Fire.Held || S.FireTriggerHeld,
            "Cancel" => GetKey(Key.Escape) || GetPadButton(PadButton.B),
            "Submit" => GetKey(Key.Enter) || GetPadButton(PadButton.A),
            "Pause" => Controls.Pause.Held || GetPadButton(PadButton.Start),
            _ => false,
        };
    }

    public static bool GetButtonDown(string name)
    {
        var vb = VirtualInput.Button(name);
        if (vb != null) return vb.WentDown;
        return name switch
        {
            "Jump" => Controls.Jump.Down || GetPadButtonDown(PadButton.A),
            "Fire1" => Controls.Fire.Down || (S.FireTriggerHeld && !S.FireTriggerWasHeld),
            "Cancel" => GetKeyDown(Key.Escape) || GetPadButtonDown(PadButton.B),
            "Submit" => GetKeyDown(Key.Enter) || GetPadButtonDown(PadButton.A),
            "Pause" => Controls.Pause.Down || GetPadButtonDown(PadButton.Start),
            _ => false,
        };
    }

    public static bool GetButtonUp(string name)
    {
        var vb = VirtualInput.Button(name);
        if (vb != null) return vb.WentUp;
        return name switch
        {
            "Jump" => Controls.Jump.Up || GetPadButtonUp(PadButton.A),
            "Fire1" => Controls.Fire.Up || (!S.FireTriggerHeld && S.FireTriggerWasHeld),
            "Cancel" => GetKeyUp(Key.Escape) || GetPadButtonUp(PadButton.B),
            "Submit" => GetKeyUp(Key.Enter) || GetPadButtonUp(PadButton.A),
            "Pause" => Controls.Pause.Up || GetPadButtonUp(PadButton.Start),
            _ => false,
        };
    }
}
