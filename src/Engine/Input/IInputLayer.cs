namespace Nestbreaker.Engine;

/// <summary>
/// Input added on top of the device's each frame, after the device has filled the snapshot and before
/// anything reads it: a bot or a demo driver presses what a player would press.
/// </summary>
public interface IInputLayer
{
    /// <summary>Adds this layer's keys, buttons, mouse motion and pointers to the frame's state.</summary>
    void Apply(InputSnapshot state);
}
