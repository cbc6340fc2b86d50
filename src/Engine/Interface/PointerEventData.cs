using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>
/// What a pointer handler is told: which pointer (touch finger id; the free mouse is 0), where it
/// is and where it was pressed, in screen pixels with the origin at the bottom-left. The interface
/// reuses one of these per pointer; copy the values out rather than keeping the object.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>The finger id of the touch.</summary>
    public int PointerId { get; internal set; }

    /// <summary>Current position in screen pixels.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last event of this pointer.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Mouse wheel movement for scroll events (y up is away from the user).</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the pointer moved far enough to count as a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>The object that took the press, if any.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag, if any.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The object that the pointer is over right now (the top-most catching widget).</summary>
    public SceneObject? PointerEnter { get; internal set; }

    /// <summary>Time of the press (real seconds since start).</summary>
    public float PressTime { get; internal set; }

    /// <summary>Handlers of drags can turn the drag threshold off for this press in OnPointerDown.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public override string ToString() => $"Pointer({PointerId}, {Position}, press {PressPosition})";
}
