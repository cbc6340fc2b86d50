using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Services.Consent;

namespace Nestbreaker.Content.Services;

/// <summary>
/// The services every run starts with: the analytics controller, the ad manager on an inactive
/// object over the house-advert service, and the consent controller that settles consent and then
/// activates the ad manager. Placed in the first scene of a run; copies placed in later scenes
/// find the running services and remove themselves.
/// </summary>
public static class StartupServices
{
    /// <summary>Folder of the house adverts and their list.</summary>
    public static string AdvertsFolder => Path.Combine(Font.ContentRoot, "adverts");

    public static void Place()
    {
        new SceneObject("Analytics").AddComponent<AnalyticsController>();

        var adsObject = new SceneObject("AdsManager");
        adsObject.SetActive(false);
        var ads = adsObject.AddComponent<AdsManagerMediation>();
        if (!AdsManagerMediation.Instance.IsAlive())
            ads.advertService = new HouseAdService(HouseAdCatalogue.Load(AdvertsFolder), new HouseAdPresenter(), ServiceSettings.Current);

        var consent = new SceneObject("Consent").AddComponent<ConsentController>();
        consent.adsManager = ads;
        consent.consentPackage = new LocalConsentPackage(new ConsentDialogView());
    }
}
