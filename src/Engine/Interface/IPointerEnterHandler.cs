namespace Nestbreaker.Engine.Interface;

/// <summary>A pointer came over the widget.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
