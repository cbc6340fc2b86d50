namespace Nestbreaker.Game.Services.Adverts.Networks;

/// <summary>Mediated network that takes consent as a has-user-consent flag.</summary>
public sealed class QuasarNetworkAdapter
{
    public const string NetworkName = "Quasar Network";

    volatile bool _hasUserConsent;

    public void SetHasUserConsent(bool consent) => _hasUserConsent = consent;

    public bool HasUserConsent => _hasUserConsent;

    public bool Personalised => _hasUserConsent;
}
