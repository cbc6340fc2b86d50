/*
 * Translates between the engine's key numbers and raylib's key codes through two arrays built
 * once, when the class is first used. Build fills the forward table by hand, and BuildReverse
 * inverts it, so a key is added in Build alone and both directions follow. RaylibInput looks up
 * incoming key codes in the reverse table and walks the forward one to correct held keys.
 */
using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>The raylib key for each engine key.</summary>
internal static class KeyMap
{
    /// <summary>
    /// Indexed by (int)Key. Must stay declared above FromRaylib: static initialisers run in textual
    /// order, and BuildReverse would otherwise find this null.
    /// </summary>
    public static readonly KeyboardKey[] ToRaylib = Build();

    /// <summary>The engine key for each raylib key code (below 512), <see cref="Key.None"/> for the others.</summary>
    public static readonly Key[] FromRaylib = BuildReverse();

    static Key[] BuildReverse()
    {
        var map = new Key[512];
        // Starts at 1 because slot 0 is no real key; codes left unfilled keep the zero value.
        for (int i = 1; i < ToRaylib.Length; i++)
        {
            int code = (int)ToRaylib[i];
            // Engine keys without a raylib key hold 0 and are skipped. For example, Key.F1 + 11
            // maps to 290 + 11 = 301, so map[301] gives that key back.
            if (code > 0 && code < map.Length) map[code] = (Key)i;
        }
        return map;
    }

    static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)Key.Count];
        // The runs filled by loops need consecutive values in both enums; reordering Key inside
        // one would silently mismatch keys.
        for (int i = 0; i < 26; i++) map[(int)Key.A + i] = KeyboardKey.A + i;
        for (int i = 0; i < 10; i++) map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        for (int i = 0; i < 12; i++) map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equals] = KeyboardKey.Equal;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        // Keypad digits have their own raylib codes, so they stay distinct from the top-row digits
        // in both tables.
        for (int i = 0; i < 10; i++) map[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i;
        map[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        map[(int)Key.KeypadDecimal] = KeyboardKey.KpDecimal;
        map[(int)Key.KeypadDivide] = KeyboardKey.KpDivide;
        map[(int)Key.KeypadMultiply] = KeyboardKey.KpMultiply;
        map[(int)Key.KeypadSubtract] = KeyboardKey.KpSubtract;
        map[(int)Key.KeypadAdd] = KeyboardKey.KpAdd;
        return map;
    }
}
