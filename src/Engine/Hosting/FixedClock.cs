namespace Nestbreaker.Engine;

/// <summary>A clock in which every frame advances the same time: runs are fast and repeatable.</summary>
public sealed class FixedClock : IClock
{
    public FixedClock(double frameSeconds = 1.0 / 60.0)
    {
        if (!(frameSeconds > 0)) throw new ArgumentOutOfRangeException(nameof(frameSeconds));
        FrameSeconds = frameSeconds;
    }

    public double FrameSeconds { get; }

    public double NextFrameDelta() => FrameSeconds;
}
