namespace Nestbreaker.Engine.Interface;

/// <summary>A pointer left the widget (or was lifted over it).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
