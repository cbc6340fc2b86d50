namespace Nestbreaker.Engine.Interface;

/// <summary>A drag of the widget started.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
