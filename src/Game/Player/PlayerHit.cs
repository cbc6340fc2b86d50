using System.Numerics;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Player;

/// <summary>
/// One hit the player took: where it came from (the attacker's position at the moment of the hit), the
/// attacker itself while it lives, what struck (a <see cref="Progression.DeathCause"/> text) and when, in
/// seconds since the level loaded.
/// </summary>
public readonly record struct PlayerHit(Vector3 From, Transform? Source, string Cause, float Time)
{
    /// <summary>Where the hit comes from now: the attacker's position while it lives, else where it struck from.</summary>
    public Vector3 CurrentFrom => Source.IsAlive() ? Source!.Position : From;
}
