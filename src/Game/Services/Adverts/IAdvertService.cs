namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// The advertising service with mediation that the ad manager works against. Start-up, load
/// answers, advert events and app-state changes may be reported on any thread.
/// </summary>
public interface IAdvertService
{
    /// <summary>Name used in the ad manager's start-up status line.</summary>
    string Name { get; }

    /// <summary>Option of phone systems that pause the app while it is in the background.</summary>
    void SetAppPauseOnBackground(bool pause);

    /// <summary>Devices that always get test adverts.</summary>
    void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds);

    /// <summary>Starts the service; <paramref name="onComplete"/> is called once, on any thread.</summary>
    void Initialize(Action<InitializationStatus> onComplete);

    /// <summary>
    /// Loads one advert of a format for an ad unit. <paramref name="answer"/> is called once, on any
    /// thread, with the advert, or with an error, or with neither when there was nothing to show.
    /// </summary>
    void Load(AdFormat format, string unitId, AdRequest request, AdOrientation orientation, Action<Advert?, AdError?> answer);

    /// <summary>Raised, on any thread, when the app goes to the background or comes back.</summary>
    event Action<AppState>? AppStateChanged;

    /// <summary>Opens the service's ad inspector; <paramref name="onClosed"/> gets an error when it could not open.</summary>
    void OpenAdInspector(Action<AdError?> onClosed);

    /// <summary>The mediated networks, which take the player's consent each in its own form.</summary>
    MediationNetworks Networks { get; }
}
