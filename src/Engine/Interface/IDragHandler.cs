namespace Nestbreaker.Engine.Interface;

/// <summary>The pointer that drags the widget moved; the widget keeps the pointer until it is released.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
