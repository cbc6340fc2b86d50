/*
 * Lets a test check which pointer events reach a scene object and in what order, by having the
 * handler methods pass their event to one helper that appends to a public list.
 */
using Nestbreaker.Engine.Interface;

namespace Nestbreaker.Engine.Tests.Interface;

/// <summary>Writes every pointer event it gets into a list, as "name:Event:pointerId".</summary>
public sealed class PointerRecorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IDragHandler, IBeginDragHandler, IEndDragHandler
{
    public List<string> Events = new();

    /// <summary>
    /// The name is read when the event arrives, so recorders on different objects stay
    /// distinguishable, as in "Row:Down:1" for pointer id 1.
    /// </summary>
    void Add(string what, PointerEventData e) => Events.Add($"{SceneObject.Name}:{what}:{e.PointerId}");

    public void OnPointerDown(PointerEventData e) => Add("Down", e);
    public void OnPointerUp(PointerEventData e) => Add("Up", e);
    public void OnPointerClick(PointerEventData e) => Add("Click", e);
    public void OnPointerEnter(PointerEventData e) => Add("Enter", e);
    public void OnPointerExit(PointerEventData e) => Add("Exit", e);
    public void OnDrag(PointerEventData e) => Add("Drag", e);
    public void OnBeginDrag(PointerEventData e) => Add("BeginDrag", e);
    public void OnEndDrag(PointerEventData e) => Add("EndDrag", e);
}
