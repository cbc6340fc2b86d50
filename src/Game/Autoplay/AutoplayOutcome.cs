namespace Nestbreaker.Game.Autoplay;

/// <summary>How an autoplay run ended.</summary>
public enum AutoplayOutcome
{
    Undecided,
    Won,
    Lost,
}
