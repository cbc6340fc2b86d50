using Nestbreaker.Engine;
using Nestbreaker.Game.Combat;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Autoplay;

/// <summary>How an autoplay run ended.</summary>
public enum AutoplayOutcome
{
    Undecided,
    Won,
    Lost,
}

/// <summary>
/// What the player had done and had left in a level, read from the player's own state: the shots the
/// gun fired, those that struck an alien, an egg or a shootable prop, and the health.
/// </summary>
public readonly record struct AutoplayTally(int ShotsFired, int Hits, float HealthLeft)
{
    /// <summary>Hits per shot fired, 0 to 1; 0 when nothing was fired.</summary>
    public float Accuracy => ShotsFired > 0 ? (float)Hits / ShotsFired : 0f;

    /// <summary>The tally of the current level's player; all zero when there is none.</summary>
    public static AutoplayTally Read()
    {
        var player = PlayerController.Instance;
        if (!player.IsAlive()) return default;
        var gun = player!.GetComponent<ShootingController>();
        return new AutoplayTally(gun?.ShotsFired ?? 0, gun?.Hits ?? 0, MathF.Max(0f, player.health));
    }
}
