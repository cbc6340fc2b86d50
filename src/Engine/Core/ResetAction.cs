namespace Nestbreaker.Engine;

/// <summary>
/// Class-wide state that cannot simply be put back to a default value, because code elsewhere holds on
/// to its objects (the seeds' random streams): it joins <see cref="StaticSlots"/> with the action that
/// starts it again, which runs with every other slot's reset.
/// </summary>
internal sealed class ResetAction : IStaticSlot
{
    readonly Action _reset;

    public ResetAction(Action reset)
    {
        _reset = reset;
        StaticSlots.Register(this);
    }

    public void Reset() => _reset();
}
