namespace Nestbreaker.Engine;

/// <summary>A named button that code presses and releases; while registered it replaces the device button of that name.</summary>
public sealed class VirtualButton
{
    int _pressedFrame = -1, _releasedFrame = -1;

    public VirtualButton(string name) => Name = name;

    public string Name { get; }

    public bool IsHeld { get; private set; }

    public void Press()
    {
        if (IsHeld) return;
        IsHeld = true;
        _pressedFrame = Time.FrameCount;
    }

    public void Release()
    {
        if (!IsHeld) return;
        IsHeld = false;
        _releasedFrame = Time.FrameCount;
    }

    /// <summary>Pressed during the current frame.</summary>
    public bool WentDown => _pressedFrame == Time.FrameCount;

    public bool WentUp => _releasedFrame == Time.FrameCount;
}
