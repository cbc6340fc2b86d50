using Nestbreaker.Game.Services.Adverts.Networks;

namespace Nestbreaker.Game.Services.Adverts;

/// <summary>The four networks the advertising service mediates, each with its own consent setter.</summary>
public sealed class MediationNetworks
{
    public OrbitAdsAdapter Orbit { get; } = new();
    public NovaExchangeAdapter Nova { get; } = new();
    public PulsarMediaAdapter Pulsar { get; } = new();
    public QuasarNetworkAdapter Quasar { get; } = new();

    /// <summary>The networks' names in a fixed order.</summary>
    public static readonly string[] Names =
        [OrbitAdsAdapter.NetworkName, NovaExchangeAdapter.NetworkName, PulsarMediaAdapter.NetworkName, QuasarNetworkAdapter.NetworkName];

    /// <summary>One line with each network's consent as it holds it now, for the service's log.</summary>
    public string Describe() =>
        $"{OrbitAdsAdapter.NetworkName} {(Orbit.Personalised ? "personalised" : "not personalised")}, " +
        $"{NovaExchangeAdapter.NetworkName} {Nova.ConsentStatus}, " +
        $"{PulsarMediaAdapter.NetworkName} rules {(Pulsar.GdprRequired ? "apply" : "do not apply")} consent \"{Pulsar.GdprConsentString ?? ""}\", " +
        $"{QuasarNetworkAdapter.NetworkName} {(Quasar.HasUserConsent ? "has consent" : "no consent")}";
}
