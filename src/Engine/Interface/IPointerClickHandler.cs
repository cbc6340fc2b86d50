namespace Nestbreaker.Engine.Interface;

/// <summary>A pointer was pressed and released on the same widget without becoming a drag elsewhere.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
