using System.Globalization;

namespace Nestbreaker.Engine;

/// <summary>
/// One key or mouse control an action is bound to: a key, a mouse button, or a turn of the wheel up or
/// down. Stored as short text (<see cref="Stored"/>: "key:W", "mouse:1", "wheel:up", "none") and shown by
/// <see cref="Name"/> ("W", "Mouse Right", "Wheel Up").
/// </summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code)
{
    public static readonly InputBinding None = default;
    public static readonly InputBinding WheelUp = new(InputBindingKind.WheelUp, 0);
    public static readonly InputBinding WheelDown = new(InputBindingKind.WheelDown, 0);

    public static InputBinding Of(Key key) => key is > Key.None and < Key.Count ? new(InputBindingKind.Key, (int)key) : None;

    /// <summary>Mouse button 0 left, 1 right, 2 middle, then the side buttons.</summary>
    public static InputBinding Mouse(int button) => (uint)button < InputSnapshot.MouseButtons ? new(InputBindingKind.MouseButton, button) : None;

    public static implicit operator InputBinding(Key key) => Of(key);

    public bool IsNone => Kind == InputBindingKind.None;

    /// <summary>The key, when this is one.</summary>
    public Key Key => Kind == InputBindingKind.Key ? (Key)Code : Key.None;

    /// <summary>Held at the end of this frame (a turn of the wheel counts in the frame it turned).</summary>
    public bool Held => Kind switch
    {
        InputBindingKind.Key => Input.GetKey((Key)Code),
        InputBindingKind.MouseButton => Input.GetMouseButton(Code),
        InputBindingKind.WheelUp => Input.MouseWheel > 0f,
        InputBindingKind.WheelDown => Input.MouseWheel < 0f,
        _ => false,
    };

    /// <summary>Went down during this frame.</summary>
    public bool Down => Kind switch
    {
        InputBindingKind.Key => Input.GetKeyDown((Key)Code),
        InputBindingKind.MouseButton => Input.GetMouseButtonDown(Code),
        InputBindingKind.WheelUp => Input.MouseWheel > 0f,
        InputBindingKind.WheelDown => Input.MouseWheel < 0f,
        _ => false,
    };

    /// <summary>Came up during this frame (never for the wheel).</summary>
    public bool Up => Kind switch
    {
        InputBindingKind.Key => Input.GetKeyUp((Key)Code),
        InputBindingKind.MouseButton => Input.GetMouseButtonUp(Code),
        _ => false,
    };

    /// <summary>How the player reads it: "W", "Space", "Mouse Left", "Wheel Down"; empty for none.</summary>
    public string Name => Kind switch
    {
        InputBindingKind.Key => KeyName((Key)Code),
        InputBindingKind.MouseButton => Code switch
        {
            0 => "Mouse Left",
            1 => "Mouse Right",
            2 => "Mouse Middle",
            _ => "Mouse " + (Code + 1).ToString(CultureInfo.InvariantCulture),
        },
        InputBindingKind.WheelUp => "Wheel Up",
        InputBindingKind.WheelDown => "Wheel Down",
        _ => "",
    };

    /// <summary>The text it is kept as in the preferences.</summary>
    public string Stored => Kind switch
    {
        InputBindingKind.Key => "key:" + (Key)Code,
        InputBindingKind.MouseButton => "mouse:" + Code.ToString(CultureInfo.InvariantCulture),
        InputBindingKind.WheelUp => "wheel:up",
        InputBindingKind.WheelDown => "wheel:down",
        _ => "none",
    };

    /// <summary>Reads <see cref="Stored"/> text back; false for anything else.</summary>
    public static bool TryParse(string? text, out InputBinding binding)
    {
        binding = None;
        if (string.IsNullOrEmpty(text)) return false;
        if (text == "none") return true;
        if (text == "wheel:up") { binding = WheelUp; return true; }
        if (text == "wheel:down") { binding = WheelDown; return true; }
        if (text.StartsWith("key:", StringComparison.Ordinal))
        {
            string name = text[4..];
            // Names only, never numbers: "key:3" would otherwise read as whatever key has that value.
            if (name.Length == 0 || char.IsDigit(name[0]) || name[0] == '-') return false;
            if (!Enum.TryParse(name, ignoreCase: false, out Key key) || key is Key.None or Key.Count || !Enum.IsDefined(key)) return false;
            binding = Of(key);
            return true;
        }
        if (text.StartsWith("mouse:", StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out int b) && (uint)b < InputSnapshot.MouseButtons)
        {
            binding = Mouse(b);
            return true;
        }
        return false;
    }

    /// <summary>The name of a key as printed on it.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.Escape => "Esc",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Grave => "`",
        Key.KeypadEnter => "Num Enter",
        Key.KeypadDecimal => "Num .",
        Key.KeypadDivide => "Num /",
        Key.KeypadMultiply => "Num *",
        Key.KeypadSubtract => "Num -",
        Key.KeypadAdd => "Num +",
        _ => key.ToString(),
    };

    public override string ToString() => Stored;
}
