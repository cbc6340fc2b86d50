namespace Nestbreaker.Engine.Interface;

/// <summary>A drag of the widget ended.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
