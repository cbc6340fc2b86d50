namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// One of our own adverts: a picture or a short video from the content, for one format, with the
/// line shown under it. <see cref="Seconds"/> is how long a picture stays before it may be closed
/// (a video's own length counts for videos); <see cref="RewardAmount"/> is what a rewarded advert grants;
/// <see cref="Level"/> is the scene of the level it advertises (empty for the armoury and the weapons).
/// </summary>
public sealed record HouseCreative(string Id, AdFormat Format, string File, string Title, string Line, double Seconds = 5, double RewardAmount = 1, string Level = "")
{
    /// <summary>Videos are Matroska files; anything else is a picture.</summary>
    public bool IsVideo => File.EndsWith(".mkv", StringComparison.OrdinalIgnoreCase);
}
