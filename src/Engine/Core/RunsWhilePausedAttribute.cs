namespace Nestbreaker.Engine;

/// <summary>
/// Marks a behaviour type that goes on while the game is paused (<see cref="GamePause"/>): the interface,
/// menus, services and drivers. Subclasses inherit it; one object can still choose otherwise through
/// <see cref="Behaviour.RunsWhilePaused"/>.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RunsWhilePausedAttribute : Attribute;
