namespace Nestbreaker.Game.Progression;

/// <summary>
/// What brought the player down, in the words the mission-failed panel shows on a line of its own: the
/// alien kind that struck last, the blast, or a fall.
/// </summary>
public static class DeathCause
{
    /// <summary>A death nothing claimed (a level script that ends the run without saying why).</summary>
    public const string Unknown = "You went down.";

    /// <summary>The first level's reactor going up while the player stood outside the shelter.</summary>
    public const string Blast = "Killed by the blast: you were outside the shelter.";

    /// <summary>The body fell off the level, below its lowest floor.</summary>
    public const string Fall = "Killed by a fall.";

    /// <summary>An alien's attack, by the kind that struck ("crawler", "brute").</summary>
    public static string Alien(string? kind) =>
        string.IsNullOrWhiteSpace(kind) ? "Killed by an alien." : $"Killed by a {kind.Trim()}.";
}
