namespace Nestbreaker.Game.Services.Adverts;

/// <summary>What an advert earned: a currency code and an integer value in millionths of a unit.</summary>
public readonly record struct AdValue(string CurrencyCode, long Value);
