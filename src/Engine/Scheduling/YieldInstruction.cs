namespace Nestbreaker.Engine;

/// <summary>Something a routine can wait for by yielding it; the routine resumes once it stops waiting.</summary>
public abstract class YieldInstruction
{
    /// <summary>Asked once per frame while a routine waits on this instruction.</summary>
    public abstract bool KeepWaiting { get; }
}
