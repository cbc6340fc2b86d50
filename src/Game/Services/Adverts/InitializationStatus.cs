namespace Nestbreaker.Game.Services.Adverts;

/// <summary>What the advertising service reports when its start-up is complete: the state of each mediated network.</summary>
public sealed class InitializationStatus(IReadOnlyDictionary<string, string> adapters)
{
    /// <summary>Network name to its start-up state ("Ready", or why not).</summary>
    public IReadOnlyDictionary<string, string> Adapters { get; } = adapters;
}
