using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui.Settings;

/// <summary>
/// One of a few values, each with a button of its own on the row: the frame-rate caps, the touch-control
/// modes, the graphics quality levels, the full-screen mode.
/// </summary>
public sealed class ChoiceSetting : Setting
{
    /// <summary>The values on offer, in the order of their buttons.</summary>
    public required int[] Values { get; init; }

    /// <summary>The buttons' labels, one per value.</summary>
    public required string[] Names { get; init; }

    /// <summary>
    /// A line per value shown under the row for the lit button (what that choice turns on or off), or
    /// null for a row without one. With <see cref="KeepsAnyStored"/>, a stored value off the buttons shows
    /// the last line, as the quality table reads it as the top.
    /// </summary>
    public string[]? Notes { get; init; }

    /// <summary>The value when none is stored; it need not be on offer (no cap stored means the display's rate).</summary>
    public required int Default { get; init; }

    /// <summary>How the default reads in a log line, when it is not simply its number.</summary>
    public string? DefaultText { get; init; }

    /// <summary>Puts a value into effect.</summary>
    public required Action<int> Apply { get; init; }

    /// <summary>Runs when the player picks a value, before it is stored (a report of the pick).</summary>
    public Action<int>? Picked { get; init; }

    /// <summary>Any whole number stored is used as it is, on offer or not (the quality table reads a value past its last row as the top).</summary>
    public bool KeepsAnyStored { get; init; }

    /// <summary>The button lit for the current state, or -1; by default the one of the stored value.</summary>
    public Func<int>? Lit { get; init; }

    /// <summary>The stored value, or the default when none is stored or it is not one of the choices.</summary>
    public int Value
    {
        get
        {
            object shown = DefaultText ?? (object)Default;
            if (StoredValues.Int(Key, shown) is not int v) return Default;
            if (KeepsAnyStored || Array.IndexOf(Values, v) >= 0) return v;
            StoredValues.Report(Key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), "is not one of the choices", shown);
            return Default;
        }
    }

    /// <summary>The button to light now.</summary>
    public int LitIndex => Lit != null ? Lit() : Array.IndexOf(Values, Value);

    /// <summary>Stores a value on offer and puts it into effect; any other is refused with a log line (false).</summary>
    public bool Set(int value)
    {
        if (!KeepsAnyStored && Array.IndexOf(Values, value) < 0)
        {
            Log.Warning($"{Title}: {value} is not on offer ({string.Join(", ", Values)}); it stays as it is.");
            return false;
        }
        Prefs.SetInt(Key, value);
        Apply(value);
        NoteChange();
        return true;
    }

    /// <summary>The player picked <paramref name="value"/>: reported, stored and put into effect.</summary>
    public bool Pick(int value)
    {
        if (!KeepsAnyStored && Array.IndexOf(Values, value) < 0) return Set(value);
        Picked?.Invoke(value);
        return Set(value);
    }

    /// <summary>The line under the row for what is lit now: empty when there are no notes or nothing is lit.</summary>
    public string Note
    {
        get
        {
            if (Notes == null || Notes.Length == 0) return "";
            int i = LitIndex;
            if (i < 0 && KeepsAnyStored) i = Notes.Length - 1;
            return i >= 0 && i < Notes.Length ? Notes[i] : "";
        }
    }

    public override void ApplyStored() => Apply(Value);

    public override string Shown
    {
        get
        {
            int i = LitIndex;
            return i >= 0 && i < Names.Length ? Names[i] : "";
        }
    }
}
