using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// Raw device state for one frame, filled by an input device (and the input layers after it).
/// Reused from frame to frame. It holds two things: the levels (which keys, mouse buttons and pad
/// buttons are held at the end of the frame) and the frame's events in the order they happened
/// (every press, release and typed character since the last frame). A press and a release between
/// two frames are two events, so nothing is lost however short the press. The writers
/// (<see cref="KeyEvent"/>, <see cref="MouseEvent"/>, <see cref="PadEvent"/>, <see cref="TextEvent"/>)
/// record the event and update the level together. Code that only sets a level still works: the
/// engine turns a level change that came without an event into one.
/// </summary>
public sealed class InputSnapshot
{
    public const int MaxTouches = 32;
    public const int MouseButtons = 3;
    public const int MaxEvents = 128;

    public readonly bool[] Keys = new bool[(int)Key.Count];
    public readonly bool[] Mouse = new bool[MouseButtons];
    public Vector2 MousePosition;
    public Vector2 MouseDelta;
    public float MouseWheel;

    /// <summary>
    /// This frame's touches in the order they happened. A finger appears once a frame while it stays
    /// on the screen (Moved or Stationary), and once for each begin and end: a tap inside one frame is
    /// Began then Ended, a lift and a new press inside one frame is Ended then Began.
    /// </summary>
    public readonly Touch[] Touches = new Touch[MaxTouches];
    public int TouchCount;

    /// <summary>A gamepad is connected (pad 0).</summary>
    public bool GamepadConnected;

    /// <summary>Gamepad sticks in [-1, 1], y up positive, before any dead zone.</summary>
    public Vector2 LeftStick, RightStick;

    /// <summary>Gamepad triggers in [0, 1].</summary>
    public float LeftTrigger, RightTrigger;

    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];

    readonly InputEvent[] _events = new InputEvent[MaxEvents];
    int _eventCount;
    readonly char[] _text = new char[256];
    int _textLength;
    string? _typed;

    /// <summary>This frame's presses, releases and characters, oldest first.</summary>
    public ReadOnlySpan<InputEvent> Events => new(_events, 0, _eventCount);

    /// <summary>Characters typed this frame, in order, for text fields.</summary>
    public string TypedText => _typed ??= _textLength == 0 ? "" : new string(_text, 0, _textLength);

    public void AddTouch(in Touch t)
    {
        if (TouchCount < MaxTouches) Touches[TouchCount++] = t;
    }

    /// <summary>A key went down or up; the level follows.</summary>
    public void KeyEvent(Key key, bool down)
    {
        if (key <= Key.None || key >= Key.Count) return;
        Keys[(int)key] = down;
        Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, Key: key));
    }

    /// <summary>A mouse button (0 left, 1 right, 2 middle) went down or up at a screen position; the level follows.</summary>
    public void MouseEvent(int button, bool down, Vector2 position)
    {
        if ((uint)button >= MouseButtons) return;
        Mouse[button] = down;
        Add(new InputEvent(down ? InputEventKind.MouseDown : InputEventKind.MouseUp, Button: button, Position: position));
    }

    /// <summary>A gamepad button went down or up; the level follows.</summary>
    public void PadEvent(PadButton button, bool down)
    {
        if (button <= PadButton.None || button >= PadButton.Count) return;
        PadButtons[(int)button] = down;
        Add(new InputEvent(down ? InputEventKind.PadDown : InputEventKind.PadUp, Pad: button));
    }

    /// <summary>A character was typed (a Unicode code point; control characters are ignored).</summary>
    public void TextEvent(int codepoint)
    {
        if (codepoint < 32 || codepoint > 0x10FFFF || (codepoint >= 0xD800 && codepoint <= 0xDFFF)) return;
        Add(new InputEvent(InputEventKind.Text, Char: codepoint));
        if (codepoint < 0x10000)
        {
            if (_textLength < _text.Length) _text[_textLength++] = (char)codepoint;
        }
        else if (_textLength + 1 < _text.Length)
        {
            int v = codepoint - 0x10000;
            _text[_textLength++] = (char)(0xD800 + (v >> 10));
            _text[_textLength++] = (char)(0xDC00 + (v & 0x3FF));
        }
        _typed = null;
    }

    /// <summary>Adds typed text, character by character.</summary>
    public void TextEvent(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                c = char.ConvertToUtf32(text[i], text[++i]);
            TextEvent(c);
        }
    }

    /// <summary>Records an event as it is (the level is the caller's business).</summary>
    internal void Add(in InputEvent e)
    {
        if (_eventCount < MaxEvents) _events[_eventCount++] = e;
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
        o.GamepadConnected = GamepadConnected;
        o.LeftStick = LeftStick;
        o.RightStick = RightStick;
        o.LeftTrigger = LeftTrigger;
        o.RightTrigger = RightTrigger;
        Array.Copy(PadButtons, o.PadButtons, PadButtons.Length);
        Array.Copy(_events, o._events, _eventCount);
        o._eventCount = _eventCount;
        Array.Copy(_text, o._text, _textLength);
        o._textLength = _textLength;
        o._typed = null;
    }

    /// <summary>Copies what is held (keys, mouse buttons, pad) and where the mouse is, not the frame's events.</summary>
    internal void CopyLevelsTo(InputSnapshot o)
    {
        Array.Copy(Keys, o.Keys, Keys.Length);
        Array.Copy(Mouse, o.Mouse, Mouse.Length);
        o.MousePosition = MousePosition;
        o.GamepadConnected = GamepadConnected;
        o.LeftStick = LeftStick;
        o.RightStick = RightStick;
        o.LeftTrigger = LeftTrigger;
        o.RightTrigger = RightTrigger;
        Array.Copy(PadButtons, o.PadButtons, PadButtons.Length);
    }

    /// <summary>No pad: sticks centred, triggers and buttons released.</summary>
    internal void ForgetPad()
    {
        LeftStick = RightStick = Vector2.Zero;
        LeftTrigger = RightTrigger = 0;
        Array.Clear(PadButtons);
    }

    /// <summary>Forgets what belongs to one frame only (deltas, touches, events); the levels stay.</summary>
    internal void ClearFrame()
    {
        MouseDelta = default;
        MouseWheel = 0;
        TouchCount = 0;
        _eventCount = 0;
        _textLength = 0;
        _typed = null;
    }
}
