using System.Diagnostics;

namespace Nestbreaker.Engine.Desktop;

/// <summary>The parts of a frame the renderer times apart.</summary>
internal enum RenderPass
{
    /// <summary>The key light's shadow map (top quality only).</summary>
    Shadows,

    /// <summary>The sky or clear, the draw lists and the opaque meshes, the weapons in hand's too.</summary>
    World,

    /// <summary>The see-through and additive pieces, back to front.</summary>
    Transparent,

    /// <summary>The screen effects' composite, or the stretch of a smaller world picture to the window.</summary>
    Effects,

    /// <summary>The 2D pass: the player's display, menus and overlays.</summary>
    Interface,
}

/// <summary>
/// Time on the main thread around each pass's submission, per frame: a smoothed figure for the F3
/// overlay and sums since the last <see cref="Reset"/> for a benchmark. Nothing waits for the GPU (no
/// finish, no fence), so on a graphics card this is the cost of sending the pass; on a software
/// rasteriser (llvmpipe) it holds the vertex work and binning done in the call, while the pixels are
/// shaded on the driver's threads and show where the driver next waits for them.
/// </summary>
internal sealed class PassTimes
{
    public const int Count = (int)RenderPass.Interface + 1;

    // Smoothing of the overlay's figures: about the last half second at 60 frames a second.
    const double Smoothing = 1.0 / 30.0;

    readonly long[] _frame = new long[Count];
    readonly long[] _sum = new long[Count];
    readonly double[] _smoothed = new double[Count];
    long _mark;

    /// <summary>Frames ended since the last <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts timing from now (the beginning of a pass).</summary>
    public void Start() => _mark = Stopwatch.GetTimestamp();

    /// <summary>The time since the last mark goes to <paramref name="pass"/>; the next pass starts now.</summary>
    public void End(RenderPass pass)
    {
        long now = Stopwatch.GetTimestamp();
        _frame[(int)pass] += now - _mark;
        _mark = now;
    }

    /// <summary>The frame is done: its times join the sums and the smoothed figures, and the next frame starts from zero.</summary>
    public void EndFrame()
    {
        for (int i = 0; i < Count; i++)
        {
            _sum[i] += _frame[i];
            double ms = _frame[i] * 1000.0 / Stopwatch.Frequency;
            _smoothed[i] = Frames == 0 && _smoothed[i] == 0 ? ms : _smoothed[i] + (ms - _smoothed[i]) * Smoothing;
            _frame[i] = 0;
        }
        Frames++;
    }

    /// <summary>The smoothed milliseconds a frame of <paramref name="pass"/>, for the overlay.</summary>
    public float Smoothed(RenderPass pass) => (float)_smoothed[(int)pass];

    /// <summary>The mean milliseconds a frame of <paramref name="pass"/> since the last <see cref="Reset"/>.</summary>
    public double Mean(RenderPass pass) => Frames == 0 ? 0 : _sum[(int)pass] * 1000.0 / Stopwatch.Frequency / Frames;

    /// <summary>Starts the sums again (a benchmark's block).</summary>
    public void Reset()
    {
        Array.Clear(_sum);
        Frames = 0;
    }
}
