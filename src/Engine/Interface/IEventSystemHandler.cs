namespace Nestbreaker.Engine.Interface;

/// <summary>Marks a component that takes pointer events from the interface.</summary>
public interface IEventSystemHandler
{
}
