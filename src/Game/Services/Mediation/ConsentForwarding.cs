using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Services.Adverts.Networks;
using static Nestbreaker.Game.Services.AdsManagerMediation;

namespace Nestbreaker.Game.Services.Mediation;

/// <summary>
/// The player's consent as the advertising service and its mediated networks take it: the
/// non-personalised extra of every request, and each network's own form.
/// </summary>
internal static class ConsentForwarding
{
    /// <summary>The request extra that asks for non-personalised adverts.</summary>
    public const string NonPersonalisedKey = "npa";

    /// <summary>"0" (personalised adverts allowed) only when consent was accepted; "1" otherwise, also while it is undecided.</summary>
    public static string NonPersonalised(ConsentStatus consent) => consent == ConsentStatus.Accepted ? "0" : "1";

    /// <summary>
    /// Passes the consent to the four networks: a consent metadata entry, a three-valued status, a
    /// rules-apply flag with (only when the rules apply) a consent string, and a has-consent flag.
    /// </summary>
    public static void PassTo(MediationNetworks networks, ConsentStatus consent, bool rulesApply)
    {
        bool accepted = consent == ConsentStatus.Accepted;
        networks.Orbit.SetMetaData(OrbitAdsAdapter.ConsentKey, accepted ? "true" : "false");
        networks.Nova.SetConsentStatus(consent switch
        {
            ConsentStatus.Accepted => NovaExchangeAdapter.Consent.Accepted,
            ConsentStatus.Denied => NovaExchangeAdapter.Consent.Denied,
            _ => NovaExchangeAdapter.Consent.Undetermined,
        });
        networks.Pulsar.SetGdprRequired(rulesApply);
        if (rulesApply) networks.Pulsar.SetGdprConsentString(accepted ? "1" : "0");
        networks.Quasar.SetHasUserConsent(accepted);
    }
}
