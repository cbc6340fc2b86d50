namespace Nestbreaker.Engine;

/// <summary>A class-wide value that <see cref="StaticSlots.ResetAll"/> can put back to its default.</summary>
public interface IStaticSlot
{
    void Reset();
}
