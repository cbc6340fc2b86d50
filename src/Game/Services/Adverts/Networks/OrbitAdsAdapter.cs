namespace Nestbreaker.Game.Services.Adverts.Networks;

/// <summary>Mediated network that takes consent as a metadata entry ("gdpr.consent" = "true" or "false").</summary>
public sealed class OrbitAdsAdapter
{
    public const string NetworkName = "Orbit Ads";
    public const string ConsentKey = "gdpr.consent";

    readonly System.Collections.Concurrent.ConcurrentDictionary<string, string> _metadata = new(StringComparer.Ordinal);

    public void SetMetaData(string key, string value) => _metadata[key] = value ?? "";

    /// <summary>The stored entry, or null when never set.</summary>
    public string? MetaData(string key) => _metadata.TryGetValue(key, out var v) ? v : null;

    /// <summary>Whether the network may show personalised adverts.</summary>
    public bool Personalised => MetaData(ConsentKey) == "true";
}
