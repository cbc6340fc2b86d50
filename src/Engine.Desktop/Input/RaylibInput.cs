using System.Numerics;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad from the raylib window. Presses and releases come from the window's
/// event queue (<see cref="GlfwEventQueue"/>) in the order they happened; positions are turned into
/// the engine's bottom-left origin; while the cursor is free the left mouse button is also touch 0
/// (pointer 0), one touch begin and end for each press and release.
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    static readonly Key[] FromRaylib = KeyMap.FromRaylib;

    static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStickPress, GamepadButton.LeftThumb), (PadButton.RightStickPress, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    bool _hookTried, _hooked;
    bool _pointerDown;
    int _skipMotion = 2; // frames whose mouse motion is a jump, not the player's: the first ones and those after a lock change
    Vector2 _lastPointer;
    CursorLockMode _appliedLock = CursorLockMode.None;
    bool _appliedVisible = true;
    bool _padWasConnected;

    public void Sample(InputSnapshot s)
    {
        if (!_hookTried)
        {
            _hookTried = true;
            _hooked = GlfwEventQueue.TryInstall(out string reason);
            if (!_hooked) Log.Warning($"Input: the window's event queue is not available ({reason}); mouse clicks shorter than a frame may be lost.");
        }

        int h = Raylib.GetScreenHeight();
        var mp = Raylib.GetMousePosition();
        var pos = new Vector2(mp.X, h - mp.Y);
        bool free = _appliedLock == CursorLockMode.None;
        bool begunThisFrame = false;

        if (_hooked)
        {
            var pending = GlfwEventQueue.Pending;
            for (int i = 0; i < pending.Length; i++)
            {
                ref readonly var e = ref pending[i];
                switch (e.Kind)
                {
                    case GlfwEventQueue.Kind.Key:
                        if ((uint)e.Code < (uint)FromRaylib.Length && FromRaylib[e.Code] != Key.None) s.KeyEvent(FromRaylib[e.Code], e.Down);
                        break;
                    case GlfwEventQueue.Kind.Char:
                        s.TextEvent(e.Code);
                        break;
                    case GlfwEventQueue.Kind.Button:
                        if ((uint)e.Code >= InputSnapshot.MouseButtons) break;
                        var at = new Vector2(e.X, h - e.Y);
                        s.MouseEvent(e.Code, e.Down, at);
                        if (e.Code == 0) PointerEvent(s, e.Down, at, free, ref begunThisFrame);
                        break;
                }
            }
            GlfwEventQueue.Clear();
            s.MouseWheel = GlfwEventQueue.TakeWheel();
        }
        else
        {
            // raylib's queues: key presses and characters keep their order; a key that is already up again was a tap.
            for (int guard = 0, k = Raylib.GetKeyPressed(); k != 0 && guard < 64; guard++, k = Raylib.GetKeyPressed())
            {
                if ((uint)k >= (uint)FromRaylib.Length || FromRaylib[k] == Key.None) continue;
                var key = FromRaylib[k];
                if (s.Keys[(int)key]) s.KeyEvent(key, false);
                s.KeyEvent(key, true);
                if (!Raylib.IsKeyDown((KeyboardKey)k)) s.KeyEvent(key, false);
            }
            for (int guard = 0, c = Raylib.GetCharPressed(); c != 0 && guard < 64; guard++, c = Raylib.GetCharPressed()) s.TextEvent(c);
            for (int b = 0; b < InputSnapshot.MouseButtons; b++)
            {
                bool down = Raylib.IsMouseButtonDown((MouseButton)b);
                if (down == s.Mouse[b]) continue;
                s.MouseEvent(b, down, pos);
                if (b == 0) PointerEvent(s, down, pos, free, ref begunThisFrame);
            }
            s.MouseWheel = Raylib.GetMouseWheelMove();
        }

        // The held state is the window's own; a level that disagrees (an event lost to a full queue) is corrected here.
        var map = KeyMap.ToRaylib;
        for (int i = 1; i < map.Length; i++)
        {
            if (map[i] == KeyboardKey.Null) continue;
            if (_hooked && (int)map[i] == GlfwEventQueue.GlfwKeyF12) continue; // raylib never hears it: its events alone say
            bool down = Raylib.IsKeyDown(map[i]);
            if (s.Keys[i] != down) s.Keys[i] = down;
        }
        for (int b = 0; b < InputSnapshot.MouseButtons; b++) s.Mouse[b] = Raylib.IsMouseButtonDown((MouseButton)b);

        var md = Raylib.GetMouseDelta();
        s.MousePosition = pos;
        // Locking or freeing the cursor warps it, and the first readings measure from the window's corner.
        s.MouseDelta = _skipMotion > 0 ? Vector2.Zero : new Vector2(md.X, -md.Y);
        if (_skipMotion > 0) _skipMotion--;

        // Pointer 0 while it stays down: moved or still; a press taken by a lock of the cursor ends.
        if (_pointerDown && (!free || !s.Mouse[0]))
        {
            s.AddTouch(new Touch(0, free ? TouchPhase.Ended : TouchPhase.Canceled, pos, pos - _lastPointer));
            _pointerDown = false;
        }
        else if (_pointerDown && !begunThisFrame)
        {
            s.AddTouch(new Touch(0, pos != _lastPointer ? TouchPhase.Moved : TouchPhase.Stationary, pos, pos - _lastPointer));
        }
        if (_pointerDown && !begunThisFrame) _lastPointer = pos;

        SamplePad(s);
    }

    // The free mouse's left button as finger 0: a touch begins on each press and ends on each release.
    void PointerEvent(InputSnapshot s, bool down, Vector2 at, bool free, ref bool begunThisFrame)
    {
        if (down)
        {
            if (!free) return;
            if (_pointerDown) s.AddTouch(new Touch(0, TouchPhase.Ended, _lastPointer));
            s.AddTouch(new Touch(0, TouchPhase.Began, at));
            _pointerDown = true;
            begunThisFrame = true;
            _lastPointer = at;
        }
        else if (_pointerDown)
        {
            s.AddTouch(new Touch(0, TouchPhase.Ended, at, at - _lastPointer));
            _pointerDown = false;
            begunThisFrame = false;
            _lastPointer = at;
        }
    }

    void SamplePad(InputSnapshot s)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        if (connected != _padWasConnected)
        {
            Log.Info(connected ? $"Gamepad connected: {Raylib.GetGamepadName_(0)}" : "Gamepad disconnected.");
            _padWasConnected = connected;
        }
        s.GamepadConnected = connected;
        if (!connected) return; // the engine releases whatever the pad held
        s.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
        s.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
        // Trigger axes rest at -1 and reach 1 when pulled in.
        s.LeftTrigger = Trigger(GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger2);
        s.RightTrigger = Trigger(GamepadAxis.RightTrigger, GamepadButton.RightTrigger2);
        foreach (var (pad, ray) in PadMap)
        {
            bool down = Raylib.IsGamepadButtonDown(0, ray);
            if (down != s.PadButtons[(int)pad]) s.PadEvent(pad, down);
        }
    }

    static float Trigger(GamepadAxis axis, GamepadButton digital)
    {
        float t = (Raylib.GetGamepadAxisMovement(0, axis) + 1f) * 0.5f;
        if (!float.IsFinite(t)) t = 0;
        if (Raylib.IsGamepadButtonDown(0, digital)) t = MathF.Max(t, 1f);
        return Math.Clamp(t, 0f, 1f);
    }

    public void ApplyCursor(CursorLockMode mode, bool visible)
    {
        if (mode != _appliedLock)
        {
            if (mode == CursorLockMode.Locked) Raylib.DisableCursor();
            else if (_appliedLock == CursorLockMode.Locked) Raylib.EnableCursor();
            if (mode == CursorLockMode.Locked || _appliedLock == CursorLockMode.Locked)
                Log.Info(mode == CursorLockMode.Locked ? "Cursor locked for looking." : "Cursor free and shown.");
            _appliedLock = mode;
            _skipMotion = 2;
            _appliedVisible = mode != CursorLockMode.Locked;
        }
        if (mode != CursorLockMode.Locked && visible != _appliedVisible)
        {
            if (visible) Raylib.ShowCursor(); else Raylib.HideCursor();
            _appliedVisible = visible;
        }
    }
}
