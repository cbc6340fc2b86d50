using Nestbreaker.Engine;

namespace Nestbreaker.Game.Aliens;

/// <summary>An enemy creature. Its sight, chase and attack come with the alien behaviour work; the zones read its position.</summary>
public class Alien : Behaviour
{
}
