namespace Nestbreaker.Engine;

/// <summary>
/// An action the player does with the keyboard or mouse (walk forward, jump, fire, a weapon key), with
/// two bindings of its own: a first and a second key or button, each rebindable, and the defaults they
/// go back to. Declared once through <see cref="Controls.Declare"/>; the bindings live in static slots,
/// so a reset of class-wide state puts the defaults back.
/// </summary>
public sealed class ControlAction
{
    /// <summary>Bindings an action has.</summary>
    public const int Slots = 2;

    readonly StaticSlot<InputBinding> _first, _second;

    internal ControlAction(string name, string title, InputBinding first, InputBinding second)
    {
        Name = name;
        Title = title;
        DefaultFirst = first;
        DefaultSecond = second;
        _first = new StaticSlot<InputBinding>(first);
        _second = new StaticSlot<InputBinding>(second);
    }

    /// <summary>Its name in the code and in the preferences ("MoveForward").</summary>
    public string Name { get; }

    /// <summary>How the controls page calls it ("MOVE FORWARD").</summary>
    public string Title { get; }

    public InputBinding DefaultFirst { get; }

    public InputBinding DefaultSecond { get; }

    /// <summary>The binding in slot 0 (first) or 1 (second).</summary>
    public InputBinding this[int slot] => slot == 0 ? _first.Value : _second.Value;

    /// <summary>The default of slot 0 or 1.</summary>
    public InputBinding DefaultOf(int slot) => slot == 0 ? DefaultFirst : DefaultSecond;

    internal void Set(int slot, InputBinding binding)
    {
        if (slot == 0) _first.Value = binding;
        else _second.Value = binding;
    }

    /// <summary>Either binding is held.</summary>
    public bool Held => _first.Value.Held || _second.Value.Held;

    /// <summary>Either binding went down this frame.</summary>
    public bool Down => _first.Value.Down || _second.Value.Down;

    /// <summary>Either binding came up this frame.</summary>
    public bool Up => _first.Value.Up || _second.Value.Up;

    /// <summary>The binding to press for the action: the first, or the second when the first is none.</summary>
    public InputBinding Usable => _first.Value.IsNone ? _second.Value : _first.Value;

    /// <summary>Both bindings are their defaults.</summary>
    public bool IsDefault => _first.Value == DefaultFirst && _second.Value == DefaultSecond;

    /// <summary>The bindings as the player reads them: "W / Up", "Space", or "" with none.</summary>
    public string Shown
    {
        get
        {
            string a = _first.Value.Name, b = _second.Value.Name;
            if (a.Length == 0) return b;
            return b.Length == 0 ? a : a + " / " + b;
        }
    }

    public override string ToString() => Name;
}
