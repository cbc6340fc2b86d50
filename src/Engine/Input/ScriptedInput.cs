using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// An input device driven by code: tests and the headless host hold keys, move the mouse and
/// inject touches. Touches injected with <see cref="AddTouch"/> appear in the next frame only.
/// </summary>
public sealed class ScriptedInput : IInputDevice
{
    readonly InputSnapshot _next = new();

    public CursorLockMode AppliedLock { get; private set; }

    public bool AppliedVisible { get; private set; } = true;

    public void SetKey(Key key, bool down) => _next.Keys[(int)key] = down;

    public void SetMouseButton(int button, bool down) => _next.Mouse[button] = down;

    public void MoveMouse(Vector2 position, Vector2 delta)
    {
        _next.MousePosition = position;
        _next.MouseDelta += delta;
    }

    public void Scroll(float wheel) => _next.MouseWheel += wheel;

    public void AddTouch(int fingerId, TouchPhase phase, Vector2 position, Vector2 delta = default) =>
        _next.AddTouch(new Touch(fingerId, phase, position, delta));

    public void SetSticks(Vector2 left, Vector2 right)
    {
        _next.GamepadConnected = true;
        _next.LeftStick = left;
        _next.RightStick = right;
    }

    public void Type(string text) => _next.TypedText += text;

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
