namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// Why a house advert could not be put on the screen. <see cref="CreativeBroken"/> says the advert's
/// own file is at fault (a video that does not open, a picture that cannot be read): the service then
/// serves it no more this run. Otherwise the moment was wrong (another advert is up) and it may be
/// served again.
/// </summary>
public sealed record AdvertRefusal(string Reason, bool CreativeBroken = false);
