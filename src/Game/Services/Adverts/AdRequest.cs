namespace Nestbreaker.Game.Services.Adverts;

/// <summary>One advert request: string extras the service and its networks read (for example "npa").</summary>
public sealed class AdRequest
{
    readonly Dictionary<string, string> _extras = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, string> Extras => _extras;

    /// <summary>Adds or replaces an extra.</summary>
    public AdRequest AddExtra(string key, string value)
    {
        _extras[key] = value;
        return this;
    }

    /// <summary>The extra's value, or null when the request has none.</summary>
    public string? Extra(string key) => _extras.TryGetValue(key, out var v) ? v : null;
}
