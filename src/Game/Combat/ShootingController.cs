using Nestbreaker.Engine;

namespace Nestbreaker.Game.Combat;

/// <summary>
/// The player's gun logic. Its aiming, firing and hit resolution come with the shooting work; for now it
/// is the caller that shot targets receive, whose scene object parents the hit effects.
/// </summary>
public class ShootingController : Behaviour
{
}
