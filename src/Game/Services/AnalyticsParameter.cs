namespace Nestbreaker.Game.Services;

/// <summary>A named integer value attached to an analytics event.</summary>
public readonly record struct AnalyticsParameter(string Name, long Value);
