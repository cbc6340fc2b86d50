using System.Diagnostics;

namespace Nestbreaker.Engine;

/// <summary>
/// Wall-clock time between frames, in whole microseconds: a recording stores a frame's step in three
/// bytes and its playback gets back exactly the same number.
/// </summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    double _last = double.NaN;

    public double NextFrameDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        double d = double.IsNaN(_last) ? 1.0 / 60.0 : now - _last;
        _last = now;
        return Math.Round(d * 1e6) / 1e6;
    }

    /// <summary>Seconds since the clock was made.</summary>
    public double Now => _watch.Elapsed.TotalSeconds;
}
