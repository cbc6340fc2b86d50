using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui.Bindings;

/// <summary>
/// The player's bindings of the keyboard-and-mouse actions (<see cref="GameControls.All"/>): read from
/// the preference store ("binding.MoveForward" for an action's first key, "binding.MoveForward.2" for
/// its second, each as <see cref="InputBinding.Stored"/> text), changed by the controls page under its
/// rules, stored at once and in effect at once. A key already bound elsewhere is swapped with the
/// action's old one, unless that would leave the other action with no key at all, which is refused;
/// Enter and Backspace stay the menus' own and are refused. Gamepad buttons are not rebound.
/// </summary>
public static class ControlBindings
{
    public const string KeyPrefix = "binding.";

    /// <summary>Keys the menus and the keypad keep for themselves (confirm, back, clear).</summary>
    public static readonly Key[] Reserved = [Key.Enter, Key.KeypadEnter, Key.Backspace];

    /// <summary>The preference key of one slot of an action.</summary>
    public static string PrefKey(ControlAction action, int slot) => KeyPrefix + action.Name + (slot == 0 ? "" : ".2");

    /// <summary>What a rebinding did.</summary>
    public enum Outcome
    {
        Bound,
        Swapped,
        Refused,
        Unchanged,
    }

    /// <summary>
    /// Reads every stored binding. One that cannot be read, or that repeats a binding read before it,
    /// keeps the default (or none) with a log line and stays in the file until the player rebinds it.
    /// </summary>
    public static void Load()
    {
        Controls.ResetToDefaults();
        foreach (var action in GameControls.All)
            for (int slot = 0; slot < ControlAction.Slots; slot++)
            {
                string key = PrefKey(action, slot);
                if (!Prefs.HasKey(key)) continue;
                string text = Prefs.GetString(key, "");
                if (!InputBinding.TryParse(text, out var binding) || IsReserved(binding))
                {
                    Log.Warning($"Stored binding \"{key}\" = \"{Shorten(text)}\" is not a key or button the game can use; {action.Title} keeps {Name(action.DefaultOf(slot))}.");
                    continue;
                }
                Controls.Bind(action, slot, binding);
            }
        // A hand-edited file may bind one key twice: the action listed later loses it.
        var seen = new HashSet<InputBinding>();
        foreach (var action in GameControls.All)
            for (int slot = 0; slot < ControlAction.Slots; slot++)
            {
                var b = action[slot];
                if (b.IsNone || seen.Add(b)) continue;
                Log.Warning($"Stored bindings give {b.Name} to more than one action; {action.Title} goes without it.");
                Controls.Bind(action, slot, InputBinding.None);
            }
    }

    /// <summary>
    /// Binds slot <paramref name="slot"/> of <paramref name="action"/> to <paramref name="binding"/> under
    /// the rules, stores what changed and returns what happened, with the line the page shows.
    /// </summary>
    public static Outcome Rebind(ControlAction action, int slot, InputBinding binding, out string line)
    {
        if ((uint)slot >= ControlAction.Slots) throw new ArgumentOutOfRangeException(nameof(slot));
        var old = action[slot];
        if (binding == old)
        {
            line = $"{action.Title} is already on {binding.Name}.";
            return Outcome.Unchanged;
        }
        if (IsReserved(binding))
        {
            line = $"{binding.Name} is kept for the menus; {action.Title} stays on {Name(old)}.";
            return Outcome.Refused;
        }
        var other = Controls.BoundTo(binding, out int otherSlot);
        if (other != null && other != action && old.IsNone && other[1 - otherSlot].IsNone)
        {
            line = $"{binding.Name} is the only key of {other.Title}; {action.Title} stays on {Name(old)}.";
            return Outcome.Refused;
        }
        Set(action, slot, binding);
        if (other == null)
        {
            line = $"{action.Title}: {binding.Name}.";
            return Outcome.Bound;
        }
        Set(other, otherSlot, old);
        line = other == action
            ? $"{action.Title}: {binding.Name}, and {Name(old)} in its place."
            : $"{binding.Name} was {other.Title}'s: {other.Title} now has {Name(old)}.";
        return Outcome.Swapped;
    }

    /// <summary>Every action back to its default keys; the stored bindings are removed.</summary>
    public static void ResetAll()
    {
        Controls.ResetToDefaults();
        foreach (var action in GameControls.All)
            for (int slot = 0; slot < ControlAction.Slots; slot++) Prefs.DeleteKey(PrefKey(action, slot));
        Log.Info("Controls: every action is back on its default keys.");
    }

    public static bool IsReserved(InputBinding b) => b.Kind == InputBindingKind.Key && Array.IndexOf(Reserved, b.Key) >= 0;

    static void Set(ControlAction action, int slot, InputBinding binding)
    {
        Controls.Bind(action, slot, binding);
        if (binding == action.DefaultOf(slot)) Prefs.DeleteKey(PrefKey(action, slot));
        else Prefs.SetString(PrefKey(action, slot), binding.Stored);
    }

    static string Name(InputBinding b) => b.IsNone ? "no key" : b.Name;

    static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;
}
