namespace Nestbreaker.Engine;

/// <summary>
/// The keyboard-and-mouse actions and what they are bound to. The engine declares the ones it reads
/// itself (walking, jumping, firing, pause, and the desktop window's full-screen, screenshot and
/// frame-time keys); the game declares its own (weapon keys, the free cursor). The named device axes
/// and buttons of <see cref="Input"/> read these bindings, so a rebound key walks, jumps or fires at
/// once. A gamepad keeps its own fixed buttons. Which bindings are stored, and the rules for swapping
/// them, belong to the game.
/// </summary>
public static class Controls
{
    static readonly List<ControlAction> Declared = new();
    static readonly Lock Gate = new();

    // A run starts on the default bindings, with the rest of its class-wide state (the game then reads
    // the player's own from the preferences). The actions are kept (code holds on to them); their
    // bindings go back.
    static readonly ResetAction Restart = new(ResetToDefaults);

    public static readonly ControlAction MoveForward = Declare("MoveForward", "MOVE FORWARD", Key.W, Key.Up);
    public static readonly ControlAction MoveBack = Declare("MoveBack", "MOVE BACK", Key.S, Key.Down);
    public static readonly ControlAction MoveLeft = Declare("MoveLeft", "MOVE LEFT", Key.A, Key.Left);
    public static readonly ControlAction MoveRight = Declare("MoveRight", "MOVE RIGHT", Key.D, Key.Right);
    public static readonly ControlAction Jump = Declare("Jump", "JUMP", Key.Space);
    public static readonly ControlAction Fire = Declare("Fire", "FIRE", InputBinding.Mouse(0));
    public static readonly ControlAction Pause = Declare("Pause", "PAUSE", Key.Escape);
    public static readonly ControlAction FullScreen = Declare("FullScreen", "FULL SCREEN", Key.F11);
    public static readonly ControlAction Screenshot = Declare("Screenshot", "SCREENSHOT", Key.F12);
    public static readonly ControlAction FrameTime = Declare("FrameTime", "FRAME TIME", Key.F3);

    /// <summary>Every action declared so far, in the order declared (the engine's first).</summary>
    public static IReadOnlyList<ControlAction> All
    {
        get { lock (Gate) return Declared.ToArray(); }
    }

    /// <summary>Declares an action with its default bindings; a name already declared gives that action.</summary>
    public static ControlAction Declare(string name, string title, InputBinding first, InputBinding second = default)
    {
        lock (Gate)
        {
            foreach (var a in Declared)
                if (a.Name == name) return a;
            var action = new ControlAction(name, title, first, second);
            Declared.Add(action);
            return action;
        }
    }

    /// <summary>The action of that name, or null.</summary>
    public static ControlAction? Find(string name)
    {
        lock (Gate)
        {
            foreach (var a in Declared)
                if (a.Name == name) return a;
        }
        return null;
    }

    /// <summary>The action and slot <paramref name="binding"/> is bound to, or null.</summary>
    public static ControlAction? BoundTo(InputBinding binding, out int slot)
    {
        slot = -1;
        if (binding.IsNone) return null;
        lock (Gate)
        {
            foreach (var a in Declared)
                for (int s = 0; s < ControlAction.Slots; s++)
                    if (a[s] == binding)
                    {
                        slot = s;
                        return a;
                    }
        }
        return null;
    }

    /// <summary>Binds one slot of an action as it is told, with no rules about keys bound elsewhere.</summary>
    public static void Bind(ControlAction action, int slot, InputBinding binding)
    {
        if ((uint)slot >= ControlAction.Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        action.Set(slot, binding);
    }

    /// <summary>Every action back to its default bindings.</summary>
    public static void ResetToDefaults()
    {
        foreach (var a in All)
            for (int s = 0; s < ControlAction.Slots; s++) a.Set(s, a.DefaultOf(s));
    }

    /// <summary>The movement keys as one axis: +1 while only <paramref name="positive"/> is held, -1 while only <paramref name="negative"/> is.</summary>
    public static float Axis(ControlAction positive, ControlAction negative)
    {
        float v = 0;
        if (positive.Held) v += 1;
        if (negative.Held) v -= 1;
        return v;
    }
}
