namespace Nestbreaker.Game.Ui.Settings;

/// <summary>
/// A number the player drags or steps: its range, its step (the row's minus and plus buttons move on a
/// grid of steps), whether it takes whole numbers only, and how it is shown. Range and default may
/// depend on the screen (the look speeds), so they are asked for each time.
/// </summary>
public sealed class SliderSetting : Setting
{
    public required Func<float> Min { get; init; }
    public required Func<float> Max { get; init; }
    public required Func<float> Default { get; init; }

    /// <summary>What a minus or plus press moves the value by.</summary>
    public required Func<float> Step { get; init; }

    /// <summary>Puts a value into effect.</summary>
    public required Action<float> Apply { get; init; }

    /// <summary>The value as its row shows it.</summary>
    public required Func<float, string> Format { get; init; }

    /// <summary>Only whole numbers (degrees of view).</summary>
    public bool WholeNumbers { get; init; }

    /// <summary>
    /// A stored value outside the range is used as stored (the row's slider only shows it clamped);
    /// otherwise it reads as the default, with a log line.
    /// </summary>
    public bool KeepsStoredOutsideRange { get; init; }

    /// <summary>A fixed number, for <see cref="Min"/>, <see cref="Max"/>, <see cref="Default"/> and <see cref="Step"/>.</summary>
    public static Func<float> Is(float value) => () => value;

    /// <summary>The stored value, or the default when none is stored or it cannot be used.</summary>
    public float Value
    {
        get
        {
            float fallback = Default();
            if (StoredValues.Float(Key, fallback) is not float v) return fallback;
            if (!float.IsFinite(v))
            {
                StoredValues.Report(Key, StoredValues.Text(v), "is not a number", fallback);
                return fallback;
            }
            if (KeepsStoredOutsideRange) return v;
            float min = Min(), max = Max();
            if (v < min || v > max)
            {
                StoredValues.Report(Key, StoredValues.Text(v), $"is outside {StoredValues.Text(min)} to {StoredValues.Text(max)}", fallback);
                return fallback;
            }
            return v;
        }
    }

    /// <summary>Brings a value into range (whole when it must be; not a number gives the default), stores it and puts it into effect; returns what was stored.</summary>
    public float Set(float value)
    {
        value = Clamp(value);
        Engine.Prefs.SetFloat(Key, value);
        Apply(value);
        NoteChange();
        return value;
    }

    /// <summary>The value in range, as <see cref="Set"/> would store it.</summary>
    public float Clamp(float value)
    {
        if (!float.IsFinite(value)) value = Default();
        if (WholeNumbers) value = MathF.Round(value);
        return Math.Clamp(value, Min(), Max());
    }

    /// <summary>
    /// The value one step up or down from <paramref name="from"/>, on the grid of steps: a dragged
    /// volume of 0.47 steps to 0.6 or 0.4, not to 0.57. Kept in range.
    /// </summary>
    public float Stepped(float from, int direction)
    {
        float step = MathF.Abs(Step());
        if (!(step > 0f)) return Clamp(from);
        float n = MathF.Round((from + MathF.Sign(direction) * step) / step);
        // A grid of tenths divides by ten, so 0.9 comes out as 0.9 and not 0.90000004.
        float next = step < 1f && MathF.Abs(1f / step - MathF.Round(1f / step)) < 1e-4f ? n / MathF.Round(1f / step) : n * step;
        return Math.Clamp(next, Min(), Max());
    }

    public override void ApplyStored() => Apply(Value);

    public override string Shown => Format(Value);
}
