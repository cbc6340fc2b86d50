using System.Numerics;

namespace Nestbreaker.Engine.Interface;

/// <summary>One tracked pointer (a finger, or the free mouse as finger 0): what it pressed, drags and hovers.</summary>
internal sealed class PointerState
{
    public bool InUse;
    public bool Pressed;
    public int Seen;
    public Vector2 LastPosition;
    public SceneObject? Press, Click, Drag;
    public readonly List<SceneObject> Hovered = new(8);
    public readonly PointerEventData Data = new();

    /// <summary>Frees the pointer for another finger.</summary>
    public void Forget()
    {
        InUse = false;
        Pressed = false;
        Seen = 0;
        Press = Click = Drag = null;
        Hovered.Clear();
        var d = Data;
        d.PointerPress = d.PointerDrag = d.PointerEnter = null;
        d.Dragging = false;
        d.IsPressed = false;
    }
}
