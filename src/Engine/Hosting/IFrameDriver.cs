namespace Nestbreaker.Engine;

/// <summary>
/// Takes the place of the host's clock, input device and window for each frame: a recording's playback
/// gives the recorded time step, input, window size and focus instead of the real ones.
/// </summary>
public interface IFrameDriver
{
    /// <summary>Before the frame: puts the frame's window size and focus into effect.</summary>
    void BeforeFrame();

    /// <summary>The real seconds the frame advances.</summary>
    double NextFrameDelta();

    /// <summary>The device the frame's input comes from.</summary>
    IInputDevice Input { get; }
}
