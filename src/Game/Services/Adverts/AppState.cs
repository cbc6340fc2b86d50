namespace Nestbreaker.Game.Services.Adverts;

/// <summary>Whether the app is in front of the player, as the advertising service's notifier reports it.</summary>
public enum AppState
{
    Background = 0,
    Foreground = 1,
}
