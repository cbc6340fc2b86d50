using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>Raw device state for one frame, filled by an input device. Reused from frame to frame.</summary>
public sealed class InputSnapshot
{
    public const int MaxTouches = 16;
    public const int MouseButtons = 3;

    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Mouse = new bool[MouseButtons];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;
    public readonly Touch[] Touches = new Touch[MaxTouches];
    public int TouchCount;

    /// <summary>Gamepad sticks in [-1, 1]: left x, left y (up positive), right x, right y.</summary>
    public Vector2 LeftStick, RightStick;
    public bool GamepadConnected;
    public bool GamepadJump, GamepadFire;

    /// <summary>Characters typed this frame, for text fields.</summary>
    public string TypedText = "";

    public void AddTouch(in Touch t)
    {
        if (TouchCount < MaxTouches) Touches[TouchCount++] = t;
    }

    internal void CopyTo(InputSnapshot o)
    {
        Array.Copy(Keys, o.Keys, Keys.Length);
        Array.Copy(Mouse, o.Mouse, Mouse.Length);
        o.MousePosition = MousePosition;
        o.MouseDelta = MouseDelta;
        o.MouseWheel = MouseWheel;
        Array.Copy(Touches, o.Touches, TouchCount);
        o.TouchCount = TouchCount;
        o.LeftStick = LeftStick;
        o.RightStick = RightStick;
        o.GamepadConnected = GamepadConnected;
        o.GamepadJump = GamepadJump;
        o.GamepadFire = GamepadFire;
        o.TypedText = TypedText;
    }

    internal void ClearFrame()
    {
        MouseDelta = default;
        MouseWheel = 0;
        TouchCount = 0;
        TypedText = "";
    }
}
