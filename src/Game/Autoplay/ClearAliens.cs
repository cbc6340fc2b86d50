using System.Numerics;
using Nestbreaker.Engine;
using Nestbreaker.Game.Aliens;

namespace Nestbreaker.Game.Autoplay;

/// <summary>
/// Hunts the listed aliens and eggs until every one is gone: walks towards the nearest one left until
/// it is in sight, then aims and fires at it. An entry counts as gone when it is empty, destroyed,
/// switched off, or no longer carries a live alien (an egg that has hatched).
/// </summary>
public sealed class ClearAliens : RouteStep
{
    public SceneObject?[] aliens = [];

    /// <summary>Hunt every live alien the bot knows of instead of a list (eggs and their hatchlings too).</summary>
    public bool everyAlien;

    /// <summary>How close the bot walks to an alien it cannot see yet.</summary>
    public float approach = 4f;

    public ClearAliens() { }

    public ClearAliens(params SceneObject?[] aliens) => this.aliens = aliens;

    public static bool IsGone(SceneObject? entry)
    {
        if (!entry.IsAlive() || !entry!.ActiveInHierarchy) return true;
        var alien = entry.GetComponent<Alien>();
        return !alien.IsAlive() || alien!.health <= 0f;
    }

    public override bool Tick(AutoplayBot bot)
    {
        SceneObject? nearest = null;
        float best = float.PositiveInfinity;
        var feet = bot.Feet;
        if (everyAlien)
        {
            foreach (var alien in bot.KnownAliens)
            {
                if (!alien.IsAlive() || IsGone(alien.SceneObject)) continue;
                float d = Vector3.DistanceSquared(alien.Transform.Position, feet);
                if (d < best) { best = d; nearest = alien.SceneObject; }
            }
        }
        else
        {
            foreach (var entry in aliens)
            {
                if (IsGone(entry)) continue;
                float d = Vector3.DistanceSquared(entry!.Transform.Position, feet);
                if (d < best) { best = d; nearest = entry; }
            }
        }
        if (nearest == null) return true;
        if (bot.CanSee(nearest, out var aim)) bot.Engage(nearest, aim);
        else bot.WalkTowards(nearest.Transform.Position, approach);
        return false;
    }

    public override string Describe() => everyAlien ? "clear every alien" : $"clear {aliens.Length} alien(s)";
}
