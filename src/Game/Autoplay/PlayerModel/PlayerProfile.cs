namespace Nestbreaker.Game.Autoplay.PlayerModel;

/// <summary>
/// How one kind of player plays, in the numbers the player model draws from: how late it reacts, how fast
/// and how cleanly it turns, how far off it aims and how quickly that improves, how it fires, reads and
/// finds its way. The rows are in <see cref="PlayerProfiles"/>.
/// </summary>
/// <param name="Key">The profile's word on the command line (<c>--profile new</c>).</param>
/// <param name="Name">The profile as the balance table names it.</param>
/// <param name="ReactionMin">Fewest seconds from an alien coming into view to the first move against it.</param>
/// <param name="ReactionMax">Most seconds of the same; each sighting draws between the two.</param>
/// <param name="TurnSpeed">Fastest turn of the view, degrees a second.</param>
/// <param name="Overshoot">Share of a turn the view swings past where it was meant to stop, before it comes back.</param>
/// <param name="TurnPeakSeconds">Seconds a short turn takes to reach its farthest point.</param>
/// <param name="AimErrorStart">Spread of the aim round a target it starts holding on: the offset's standard deviation across, degrees.</param>
/// <param name="AimErrorFloor">The spread at best, however long it holds.</param>
/// <param name="AimSettleSeconds">Seconds of holding on a target that halve the spread above its floor.</param>
/// <param name="BurstMin">Fewest seconds the fire control is held in a burst (the advanced mode).</param>
/// <param name="BurstMax">Most seconds of a burst.</param>
/// <param name="BurstGapMin">Fewest seconds between two bursts.</param>
/// <param name="BurstGapMax">Most seconds between two bursts.</param>
/// <param name="ReadMin">Fewest seconds spent on a mission panel before closing it.</param>
/// <param name="ReadMax">Most seconds spent on a mission panel.</param>
/// <param name="WrongTurn">Chance of taking another way than the one towards the goal where the way forks.</param>
/// <param name="LookAround">Seconds spent looking round on coming to a new place of the way, and once a fight is over.</param>
/// <param name="WalkSpell">Seconds walked on average before stopping to take in the screen; 0 never stops.</param>
/// <param name="Hesitate">Seconds such a stop lasts.</param>
/// <param name="RetreatSeconds">Seconds of backing off and side-stepping after a hit.</param>
/// <param name="SightRange">Farthest an alien is made out, in metres (less in fog).</param>
/// <param name="HearingRange">Farthest an alien's voice is heard and turned to, in metres.</param>
/// <param name="GrenadeAtPack">Aliens coming at the player together that make it throw a grenade; 0 never.</param>
public readonly record struct PlayerProfile(
    string Key,
    string Name,
    float ReactionMin,
    float ReactionMax,
    float TurnSpeed,
    float Overshoot,
    float TurnPeakSeconds,
    float AimErrorStart,
    float AimErrorFloor,
    float AimSettleSeconds,
    float BurstMin,
    float BurstMax,
    float BurstGapMin,
    float BurstGapMax,
    float ReadMin,
    float ReadMax,
    float WrongTurn,
    float LookAround,
    float WalkSpell,
    float Hesitate,
    float RetreatSeconds,
    float SightRange,
    float HearingRange,
    int GrenadeAtPack);
