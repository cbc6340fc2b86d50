using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui.Settings;

/// <summary>An option that is on or off, stored as 1 or 0; its row is one button that reads ON or OFF.</summary>
public sealed class SwitchSetting : Setting
{
    public const string OnText = "ON", OffText = "OFF";

    public required bool Default { get; init; }

    /// <summary>A default that depends on the run (the objective marker's on the difficulty); when set, it stands for <see cref="Default"/>.</summary>
    public Func<bool>? DefaultNow { get; init; }

    /// <summary>How a log line names the default; by default the default's own number.</summary>
    public string? DefaultText { get; init; }

    /// <summary>Puts a state into effect.</summary>
    public required Action<bool> Apply { get; init; }

    /// <summary>What the row shows as on; by default the stored state (full screen shows the window's own).</summary>
    public Func<bool>? ShownOn { get; init; }

    /// <summary>The stored state, or the default when none is stored or it is neither 0 nor 1.</summary>
    public bool Value
    {
        get
        {
            bool byDefault = DefaultNow?.Invoke() ?? Default;
            object shown = DefaultText ?? (object)(byDefault ? 1 : 0);
            if (StoredValues.Int(Key, shown) is not int v) return byDefault;
            if (v is 0 or 1) return v == 1;
            StoredValues.Report(Key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), "is not one of the choices", shown);
            return byDefault;
        }
    }

    /// <summary>The state the row shows.</summary>
    public bool IsOn => ShownOn != null ? ShownOn() : Value;

    public void Set(bool on)
    {
        Prefs.SetInt(Key, on ? 1 : 0);
        Apply(on);
        NoteChange();
    }

    /// <summary>The row's button: the shown state turned over.</summary>
    public void Toggle() => Set(!IsOn);

    public override void ApplyStored() => Apply(Value);

    public override string Shown => IsOn ? OnText : OffText;
}
