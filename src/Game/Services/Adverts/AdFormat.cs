namespace Nestbreaker.Game.Services.Adverts;

/// <summary>The full-screen advert formats the game shows.</summary>
public enum AdFormat
{
    Interstitial = 0,
    Rewarded = 1,
    AppOpen = 2,
}
