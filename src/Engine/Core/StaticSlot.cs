namespace Nestbreaker.Engine;

/// <summary>
/// A piece of class-wide state (a chosen difficulty, a callback, a value the engine keeps) with its default stated
/// once, where it is declared. Each slot joins <see cref="StaticSlots"/> when it is made, so
/// <see cref="StaticSlots.ResetAll"/> puts every one back without a list to keep.
/// </summary>
public sealed class StaticSlot<T> : IStaticSlot
{
    readonly T _initial;
    readonly Func<T>? _make;

    /// <summary>A slot that starts at, and is reset to, <paramref name="initial"/>.</summary>
    public StaticSlot(T initial)
    {
        _initial = initial;
        Value = initial;
        StaticSlots.Register(this);
    }

    StaticSlot(Func<T> make)
    {
        _initial = default!;
        _make = make;
        Value = make();
        StaticSlots.Register(this);
    }

    /// <summary>A slot that starts with, and is reset to, a new value from <paramref name="make"/> (for defaults that are objects).</summary>
    public static StaticSlot<T> Fresh(Func<T> make) => new(make);

    /// <summary>The current value.</summary>
    public T Value { get; set; }

    /// <summary>Puts the default back.</summary>
    public void Reset() => Value = _make != null ? _make() : _initial;

    public override string ToString() => $"StaticSlot({Value})";
}
