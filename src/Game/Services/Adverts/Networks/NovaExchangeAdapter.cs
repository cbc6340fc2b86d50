/*
 * Keeps one consent value, from which Personalised is derived: Accepted alone allows it.
 */
namespace Nestbreaker.Game.Services.Adverts.Networks;

/// <summary>Mediated network that takes consent as a three-valued status.</summary>
public sealed class NovaExchangeAdapter
{
    public const string NetworkName = "Nova Exchange";

    public enum Consent
    {
        Undetermined = 0,
        Accepted = 1,
        Denied = 2,
    }

    /// <summary>
    /// Starts at 0, which is Undetermined, hence not personalised until a status is set.
    /// </summary>
    volatile int _consent;

    public void SetConsentStatus(Consent consent) => _consent = (int)consent;

    public Consent ConsentStatus => (Consent)_consent;

    public bool Personalised => ConsentStatus == Consent.Accepted;
}
