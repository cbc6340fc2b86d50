namespace Nestbreaker.Engine;

/// <summary>
/// Watches the frame loop at the two moments a recording of play needs: when the frame's input has been
/// sampled (the device, then the input layers: exactly what the game will read), and when the frame's
/// simulation is done (after the after-frame step, before end-of-frame destruction and scene loads).
/// </summary>
public interface IFrameTap
{
    /// <summary>The frame's input, after every layer; <paramref name="realDelta"/> is the real time the frame advanced.</summary>
    void InputSampled(InputSnapshot input, double realDelta);

    /// <summary>Every behaviour has had its turn this frame; the scene is as the frame left it.</summary>
    void FrameSimulated();
}
