namespace Nestbreaker.Engine;

/// <summary>Yielded from a routine: resume after this many game seconds. One instance may be reused by many waits.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => Seconds = seconds;

    public float Seconds { get; }
}
