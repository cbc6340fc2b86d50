using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Keyboard, mouse and gamepad from the raylib window. Positions are turned into the engine's
/// bottom-left origin; while the cursor is free the mouse is also touch 0 (pointer 0).
/// </summary>
internal sealed class RaylibInput : IInputDevice
{
    readonly StringBuilder _typed = new();
    bool _pointerDown;
    Vector2 _lastPointer;
    CursorLockMode _appliedLock = CursorLockMode.None;
    bool _appliedVisible = true;
    string _lastTyped = "";

    public void Sample(InputSnapshot s)
    {
        var map = KeyMap.ToRaylib;
        for (int i = 1; i < map.Length; i++) s.Keys[i] = map[i] != KeyboardKey.Null && Raylib.IsKeyDown(map[i]);
        s.Mouse[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        s.Mouse[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        s.Mouse[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        int h = Raylib.GetScreenHeight();
        var mp = Raylib.GetMousePosition();
        var pos = new Vector2(mp.X, h - mp.Y);
        var md = Raylib.GetMouseDelta();
        s.MousePosition = pos;
        s.MouseDelta = new Vector2(md.X, -md.Y);
        s.MouseWheel = Raylib.GetMouseWheelMove();

        // The free mouse is pointer 0 for the interface: a touch that begins on press and ends on release.
        bool free = _appliedLock == CursorLockMode.None;
        bool down = s.Mouse[0] && free;
        if (down || _pointerDown)
        {
            var phase = down && !_pointerDown ? TouchPhase.Began
                : !down ? TouchPhase.Ended
                : pos != _lastPointer ? TouchPhase.Moved : TouchPhase.Stationary;
            s.AddTouch(new Touch { FingerId = 0, Position = pos, DeltaPosition = _pointerDown ? pos - _lastPointer : Vector2.Zero, Phase = phase });
        }
        _pointerDown = down;
        _lastPointer = pos;

        s.GamepadConnected = Raylib.IsGamepadAvailable(0);
        if (s.GamepadConnected)
        {
            s.LeftStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            s.RightStick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            s.GamepadJump = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            s.GamepadFire = Raylib.IsGamepadButtonDown(0, GamepadButton.RightTrigger2) || Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) > 0.5f;
        }
        else
        {
            s.LeftStick = s.RightStick = Vector2.Zero;
            s.GamepadJump = s.GamepadFire = false;
        }

        int c = Raylib.GetCharPressed();
        if (c == 0)
        {
            s.TypedText = "";
            return;
        }
        _typed.Clear();
        for (int guard = 0; c != 0 && guard < 64; guard++, c = Raylib.GetCharPressed())
            if (c >= 32 && c <= 0x10FFFF) _typed.Append(char.ConvertFromUtf32(c));
        _lastTyped = _typed.ToString();
        s.TypedText = _lastTyped;
    }

    public void ApplyCursor(CursorLockMode mode, bool visible)
    {
        if (mode != _appliedLock)
        {
            if (mode == CursorLockMode.Locked) Raylib.DisableCursor();
            else if (_appliedLock == CursorLockMode.Locked) Raylib.EnableCursor();
            _appliedLock = mode;
            _appliedVisible = mode != CursorLockMode.Locked;
        }
        if (mode != CursorLockMode.Locked && visible != _appliedVisible)
        {
            if (visible) Raylib.ShowCursor(); else Raylib.HideCursor();
            _appliedVisible = visible;
        }
    }
}
