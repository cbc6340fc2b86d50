using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// An input device driven by code: tests and the headless host hold keys, move the mouse, press pad
/// buttons and inject touches. Everything scripted between two frames arrives in the next frame, in
/// the order it was scripted, so a press and a release scripted back to back (<see cref="TapKey"/>,
/// <see cref="Click"/>, <see cref="Tap"/>) happen inside one frame, as a quick click does on a real
/// device. Held keys and buttons stay held until released.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    readonly InputSnapshot _next = new();

    public CursorLockMode AppliedLock { get; private set; }

    public bool AppliedVisible { get; private set; } = true;

    /// <summary>Holds or releases a key (an event only when that changes whether it is held).</summary>
    public void SetKey(Key key, bool down)
    {
        if (key <= Key.None || key >= Key.Count || _next.Keys[(int)key] == down) return;
        _next.KeyEvent(key, down);
    }

    /// <summary>Presses and releases a key inside the next frame.</summary>
    public void TapKey(Key key)
    {
        if (key <= Key.None || key >= Key.Count) return;
        if (_next.Keys[(int)key]) _next.KeyEvent(key, false);
        _next.KeyEvent(key, true);
        _next.KeyEvent(key, false);
    }

    /// <summary>Holds or releases a mouse button where the mouse is.</summary>
    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= InputSnapshot.MouseButtons || _next.Mouse[button] == down) return;
        _next.MouseEvent(button, down, _next.MousePosition);
    }

    /// <summary>Presses and releases a mouse button inside the next frame, at a position or where the mouse is.</summary>
    public void Click(int button = 0, Vector2? position = null)
    {
        if ((uint)button >= InputSnapshot.MouseButtons) return;
        if (position is Vector2 p) _next.MousePosition = p;
        if (_next.Mouse[button]) _next.MouseEvent(button, false, _next.MousePosition);
        _next.MouseEvent(button, true, _next.MousePosition);
        _next.MouseEvent(button, false, _next.MousePosition);
    }

    public void MoveMouse(Vector2 position, Vector2 delta)
    {
        _next.MousePosition = position;
        _next.MouseDelta += delta;
    }

    public void Scroll(float wheel) => _next.MouseWheel += wheel;

    /// <summary>Adds a touch to the next frame; several for one finger keep their order (Began then Ended is a tap).</summary>
    public void AddTouch(int fingerId, TouchPhase phase, Vector2 position, Vector2 delta = default) =>
        _next.AddTouch(new Touch(fingerId, phase, position, delta));

    /// <summary>A finger touches and lifts at one point inside the next frame.</summary>
    public void Tap(int fingerId, Vector2 position)
    {
        AddTouch(fingerId, TouchPhase.Began, position);
        AddTouch(fingerId, TouchPhase.Ended, position);
    }

    /// <summary>Plugs in a pad (sticks centred, nothing pressed) or keeps the one there.</summary>
    public void ConnectPad() => _next.GamepadConnected = true;

    /// <summary>Unplugs the pad: its sticks centre and its held buttons come up.</summary>
    public void DisconnectPad()
    {
        _next.GamepadConnected = false;
        _next.ForgetPad();
    }

    /// <summary>Sets both sticks (y up) and plugs in the pad.</summary>
    public void SetSticks(Vector2 left, Vector2 right)
    {
        _next.GamepadConnected = true;
        _next.LeftStick = left;
        _next.RightStick = right;
    }

    /// <summary>Sets both triggers in [0, 1] and plugs in the pad.</summary>
    public void SetTriggers(float left, float right)
    {
        _next.GamepadConnected = true;
        _next.LeftTrigger = left;
        _next.RightTrigger = right;
    }

    /// <summary>Holds or releases a pad button and plugs in the pad.</summary>
    public void SetPadButton(PadButton button, bool down)
    {
        _next.GamepadConnected = true;
        if (button <= PadButton.None || button >= PadButton.Count || _next.PadButtons[(int)button] == down) return;
        _next.PadEvent(button, down);
    }

    /// <summary>Presses and releases a pad button inside the next frame.</summary>
    public void TapPad(PadButton button)
    {
        _next.GamepadConnected = true;
        if (button <= PadButton.None || button >= PadButton.Count) return;
        if (_next.PadButtons[(int)button]) _next.PadEvent(button, false);
        _next.PadEvent(button, true);
        _next.PadEvent(button, false);
    }

    /// <summary>Types text; each character is an event in order with the keys scripted around it.</summary>
    public void Type(string text) => _next.TextEvent(text);

    void IInputDevice.Sample(InputSnapshot state)
    {
        _next.CopyTo(state);
        _next.ClearFrame();
    }

    void IInputDevice.ApplyCursor(CursorLockMode mode, bool visible)
    {
        AppliedLock = mode;
        AppliedVisible = visible;
    }
}
