namespace Nestbreaker.Engine.Interface;

/// <summary>The mouse wheel turned over the widget.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
