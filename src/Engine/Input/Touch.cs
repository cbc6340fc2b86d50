using System.Numerics;

namespace Nestbreaker.Engine;

/// <summary>
/// One finger (or the free mouse cursor, finger 0) in this frame. Positions are screen pixels with
/// the origin at the bottom-left corner and y upwards; the delta is the movement since the last frame.
/// </summary>
public struct Touch
{
    public int FingerId;
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public TouchPhase Phase;

    public Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 delta = default)
    {
        FingerId = fingerId;
        Phase = phase;
        Position = position;
        DeltaPosition = delta;
    }

    public override readonly string ToString() => $"Touch({FingerId}, {Phase}, {Position}, d{DeltaPosition})";
}
