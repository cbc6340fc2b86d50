namespace Nestbreaker.Engine.Interface;

/// <summary>The pointer that pressed the widget was released, wherever it is now.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
