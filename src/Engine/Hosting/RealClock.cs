/*
 * Reads one stopwatch two ways: NextFrameDelta moves the mark the next delta is measured from,
 * while Now leaves it alone.
 */
using System.Diagnostics;

namespace Nestbreaker.Engine;

/// <summary>Wall-clock time between frames.</summary>
public sealed class RealClock : IClock
{
    readonly Stopwatch _watch = Stopwatch.StartNew();
    double _last = double.NaN;

    public double NextFrameDelta()
    {
        double now = _watch.Elapsed.TotalSeconds;
        // NaN means no earlier call, so the first frame gets 1/60 s instead of the time since
        // construction.
        double d = double.IsNaN(_last) ? 1.0 / 60.0 : now - _last;
        _last = now;
        return d;
    }

    /// <summary>Seconds since the clock was made.</summary>
    public double Now => _watch.Elapsed.TotalSeconds;
}
