namespace Nestbreaker.Game.Services.Adverts.Networks;

/// <summary>Mediated network that takes a rules-required flag and, where the rules apply, a consent string ("1" or "0").</summary>
public sealed class PulsarMediaAdapter
{
    public const string NetworkName = "Pulsar Media";

    volatile bool _required;
    volatile string? _consentString;

    public void SetGdprRequired(bool required) => _required = required;

    public void SetGdprConsentString(string consent) => _consentString = consent;

    public bool GdprRequired => _required;

    /// <summary>The consent string, or null when never set.</summary>
    public string? GdprConsentString => _consentString;

    /// <summary>Where the rules do not apply the network personalises; where they do, only with "1".</summary>
    public bool Personalised => !_required || _consentString == "1";
}
