using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Services.Consent;

namespace Nestbreaker.Content.Services;

/// <summary>
/// The services every run starts with: the analytics controller, the ad manager on an inactive
/// object over the house-advert service, and the consent controller that settles consent and then
/// activates the ad manager. Placed in the first scene of a run and kept for the whole run; a later
/// scene adds a copy of the analytics controller only, which removes itself.
/// </summary>
public static class StartupServices
{
    /// <summary>Folder of the house adverts and their list.</summary>
    public static string AdvertsFolder => Path.Combine(Font.ContentRoot, "adverts");

    public static void Place()
    {
        new SceneObject("Analytics").AddComponent<AnalyticsController>();

        // Consent is settled once a run. Its controller and the ad manager's object outlive the scene
        // they came with, so a dialog still open when the loader moves on to the menu stays answerable,
        // and the settings panel can open it again later; while they are live a new scene adds none.
        if (ConsentController.Instance.IsAlive() || AdsManagerMediation.Instance.IsAlive()) return;

        var adsObject = new SceneObject("AdsManager");
        adsObject.SetActive(false);
        SceneObject.DontDestroyOnLoad(adsObject);
        var ads = adsObject.AddComponent<AdsManagerMediation>();
        ads.advertService = new HouseAdService(HouseAdCatalogue.Load(AdvertsFolder), new HouseAdPresenter(), ServiceSettings.Current);

        var consentObject = new SceneObject("Consent");
        SceneObject.DontDestroyOnLoad(consentObject);
        var consent = consentObject.AddComponent<ConsentController>();
        consent.adsManager = ads;
        consent.consentPackage = new LocalConsentPackage(new ConsentDialogView());
    }
}
