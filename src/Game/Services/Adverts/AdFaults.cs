namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// Faults the house-advert service plays on purpose, per format, so that every retry path of the ad
/// manager can be seen working: loads that fail with an error, loads that find nothing to show, and
/// shows that fail. <see cref="Count"/> limits each switched fault to its first so many times (0: always).
/// </summary>
public sealed class AdFaults
{
    public HashSet<AdFormat> LoadError { get; } = new();
    public HashSet<AdFormat> NoFill { get; } = new();
    public HashSet<AdFormat> ShowError { get; } = new();

    /// <summary>How many times each switched fault happens per format before the service behaves; 0 means every time.</summary>
    public int Count { get; set; }

    public bool Any => LoadError.Count + NoFill.Count + ShowError.Count > 0;

    /// <summary>Parses a list such as "interstitial,rewarded", "app-open" or "all"; null with the reason for a bad name.</summary>
    public static HashSet<AdFormat>? ParseFormats(string? text, out string? error)
    {
        error = null;
        var set = new HashSet<AdFormat>();
        foreach (var raw in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!TryParseFormat(raw, set))
            {
                error = $"\"{raw}\" is not an advert format (interstitial, rewarded, app-open or all)";
                return null;
            }
        }
        if (set.Count == 0) { error = "no advert format given (interstitial, rewarded, app-open or all)"; return null; }
        return set;
    }

    static bool TryParseFormat(string name, HashSet<AdFormat> into)
    {
        switch (name.ToLowerInvariant())
        {
            case "interstitial": into.Add(AdFormat.Interstitial); return true;
            case "rewarded": into.Add(AdFormat.Rewarded); return true;
            case "app-open" or "appopen": into.Add(AdFormat.AppOpen); return true;
            case "all": into.UnionWith(Enum.GetValues<AdFormat>()); return true;
            default: return false;
        }
    }

    /// <summary>A copy, so a run's options can be layered over the settings file without changing it.</summary>
    public AdFaults Clone()
    {
        var c = new AdFaults { Count = Count };
        c.LoadError.UnionWith(LoadError);
        c.NoFill.UnionWith(NoFill);
        c.ShowError.UnionWith(ShowError);
        return c;
    }
}
