namespace Nestbreaker.Engine.Interface;

/// <summary>A pointer was pressed on the widget (or a child without its own handler).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
