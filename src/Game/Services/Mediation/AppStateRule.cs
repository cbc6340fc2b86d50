using Nestbreaker.Engine;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Services.Mediation;

/// <summary>
/// The app-open advert's rule: coming back to the foreground shows it, when one is loaded and has not
/// expired, and never on a test-lab device, never a second time while it is up, and never over
/// another advert of the manager. Nothing shows it at a cold start. An expired one is replaced by a
/// fresh request (unless a retry wait is already running).
/// </summary>
internal sealed class AppStateRule(AdsManagerMediation manager)
{
    /// <summary>The service's app-state change, on any thread: told at once; a return to the foreground is handled on the main thread.</summary>
    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + state.ToString());
        if (state == AppState.Foreground) manager.MainThread.Post(manager.ShowAppOpenAd);
    }

    /// <summary>An app-open advert is loaded, can be shown, and has not expired.</summary>
    public bool IsAppOpenAdAvailable
    {
        get
        {
            var ad = manager.appOpenAd;
            return ad != null && !ad.IsDestroyed && ad.CanShowAd() && Now < manager.appOpenExpireTime;
        }
    }

    DateTime Now => manager.clock.GetLocalNow().DateTime;

    public void ShowAppOpenAd()
    {
        if (manager.IsTestLab() || manager.Showing.AdvertOnShow) return;
        var ad = manager.appOpenAd;
        if (IsAppOpenAdAvailable)
        {
            manager.Showing.Show(ad!);
            return;
        }
        if (ad != null && Now >= manager.appOpenExpireTime && manager.openAdRetryTimeDelta <= 0f)
        {
            AdvertStatus.Write("App open ad expired.");
            manager.Loading.Request(AdFormat.AppOpen);
        }
    }
}
