namespace Nestbreaker.Game.Services.Adverts;

/// <summary>The screen orientation an app-open advert is requested for.</summary>
public enum AdOrientation
{
    Portrait = 0,
    Landscape = 1,
}
