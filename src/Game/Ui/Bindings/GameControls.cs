using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui.Bindings;

/// <summary>
/// The game's own keyboard-and-mouse actions, beside the engine's (walking, jumping, firing, pause and
/// the window's keys, <see cref="Controls"/>), and the order the controls page, the README and
/// the hint line list them in.
/// </summary>
public static class GameControls
{
    /// <summary>The weapon keys, one per row of the inventory.</summary>
    public static IReadOnlyList<ControlAction> WeaponKeys { get; } =
    [
        Controls.Declare("Weapon1", "WEAPON 1", Key.Digit1),
        Controls.Declare("Weapon2", "WEAPON 2", Key.Digit2),
        Controls.Declare("Weapon3", "WEAPON 3", Key.Digit3),
        Controls.Declare("Weapon4", "WEAPON 4", Key.Digit4),
        Controls.Declare("Weapon5", "WEAPON 5", Key.Digit5),
        Controls.Declare("Weapon6", "WEAPON 6", Key.Digit6),
    ];

    public static readonly ControlAction NextWeapon = Controls.Declare("NextWeapon", "NEXT WEAPON", InputBinding.WheelDown);
    public static readonly ControlAction PreviousWeapon = Controls.Declare("PreviousWeapon", "PREVIOUS WEAPON", InputBinding.WheelUp);

    /// <summary>Throws the grenade in hand; its place is kept here for the grenades of the level's display.</summary>
    public static readonly ControlAction ThrowGrenade = Controls.Declare("ThrowGrenade", "THROW GRENADE", Key.G, InputBinding.Mouse(1));

    /// <summary>Held, the mouse cursor is free in a level (to press the on-screen controls with it).</summary>
    public static readonly ControlAction FreeCursor = Controls.Declare("FreeCursor", "FREE CURSOR", Key.LeftControl);

    /// <summary>Every keyboard-and-mouse action of a level, in the order the controls page shows them.</summary>
    public static IReadOnlyList<ControlAction> All { get; } =
    [
        Controls.MoveForward, Controls.MoveBack, Controls.MoveLeft, Controls.MoveRight,
        Controls.Jump, Controls.Fire, ThrowGrenade,
        .. WeaponKeys, NextWeapon, PreviousWeapon,
        Controls.Pause, FreeCursor, Controls.FullScreen, Controls.Screenshot, Controls.FrameTime,
    ];

    /// <summary>The action of that name among these, or null.</summary>
    public static ControlAction? Find(string name)
    {
        foreach (var a in All)
            if (a.Name == name) return a;
        return null;
    }

    /// <summary>The first level's hint line, with the keys as they are bound now: "W A S D move · mouse looks · Esc pauses".</summary>
    public static string HintLine() => $"{MoveKeys()} move · mouse looks · {First(Controls.Pause)} pauses";

    /// <summary>The four walking keys as they are bound, forward, left, back, right: "W A S D".</summary>
    public static string MoveKeys() => $"{First(Controls.MoveForward)} {First(Controls.MoveLeft)} {First(Controls.MoveBack)} {First(Controls.MoveRight)}";

    /// <summary>The bindings of an action for a sentence: its first one, else its second, else "(none)".</summary>
    public static string First(ControlAction action)
    {
        string a = action[0].Name;
        if (a.Length > 0) return a;
        string b = action[1].Name;
        return b.Length > 0 ? b : "(none)";
    }
}
