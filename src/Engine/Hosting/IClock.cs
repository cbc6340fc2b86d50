namespace Nestbreaker.Engine;

/// <summary>Says how much time passed since the previous frame.</summary>
public interface IClock
{
    /// <summary>Seconds since the previous call (the first call gives one frame's worth).</summary>
    double NextFrameDelta();
}
