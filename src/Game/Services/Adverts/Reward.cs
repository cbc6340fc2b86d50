namespace Nestbreaker.Game.Services.Adverts;

/// <summary>The reward a rewarded advert grants when it has been watched.</summary>
public readonly record struct Reward(string Type, double Amount);
