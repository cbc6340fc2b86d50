using System.Globalization;
using System.Runtime.CompilerServices;
using Nestbreaker.Engine;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Services.Mediation;

/// <summary>
/// Shows the ad manager's adverts and follows each one on the screen: the interstitial's rule (test
/// mode, test-lab devices, the skip window), the rewarded video's one answer a video, and what each
/// advert's events start (a reload after a close, a retry after a failed show). Knows which adverts
/// are on the screen now; those are added and removed on the main thread only.
/// </summary>
internal sealed class AdvertShowing(AdsManagerMediation manager)
{
    readonly List<Advert> _onScreen = new();

    /// <summary>Whether an advert of the manager is on the screen now.</summary>
    public bool AdvertOnShow => _onScreen.Count > 0;

    /// <summary>Shows the loaded interstitial unless adverts are suppressed or inside the skip window; true when shown.</summary>
    public bool ShowInterstitial()
    {
        if (manager.IsTestLab() || AdsManagerMediation.testAds) return false;
        if (!manager.doNotSkipInterstitial && Time.RealtimeSinceStartup - manager.lastInterstitialTime < manager.interstitialSkipTime) return false;
        var ad = manager.interstitialAd;
        if (ad != null && !ad.IsDestroyed && ad.CanShowAd())
        {
            Show(ad);
            return true;
        }
        AdvertStatus.Write(AdFormat.Interstitial, AdvertEvent.NotReady);
        return false;
    }

    /// <summary>
    /// Shows the loaded rewarded video. Only an advert the service can still show is offered, and it
    /// is offered once: its handle is cleared when it is shown, and a new one is requested when it closes.
    /// </summary>
    public bool PlayRewardedVideo()
    {
        if (manager.IsTestLab() || AdsManagerMediation.testAds)
        {
            AdsManagerMediation.OnRewardedVideoFinish?.Invoke(true);
            return true;
        }
        var ad = manager.rewardedAd;
        if (ad == null || ad.IsDestroyed || !ad.CanShowAd())
        {
            AdvertStatus.Write(AdFormat.Rewarded, AdvertEvent.NotReady);
            return false;
        }
        manager.rewardedAd = null;
        _onScreen.Add(ad);
        // One answer a video: the reward, or (when the video could not be shown at all) no reward,
        // so a caller that was told "shown" always hears back.
        var answered = new StrongBox<int>();
        ad.OnAdFullScreenContentFailed += _ =>
        {
            if (Interlocked.Exchange(ref answered.Value, 1) != 0) return;
            manager.MainThread.Post(() => CallRewardHandler(false));
        };
        ad.Show(reward =>
        {
            if (Interlocked.Exchange(ref answered.Value, 1) != 0) return;
            double amount = reward.Amount;
            AdvertStatus.Write("Rewarded ad granted a reward: " + amount.ToString(CultureInfo.InvariantCulture));
            manager.MainThread.Post(() =>
            {
                manager.Loading.ResetWait(AdFormat.Rewarded);
                CallRewardHandler(amount > 0);
            });
        });
        return true;
    }

    /// <summary>Puts an interstitial or app-open advert on the screen.</summary>
    public void Show(Advert ad)
    {
        _onScreen.Add(ad);
        ad.Show();
    }

    static void CallRewardHandler(bool earned)
    {
        try { AdsManagerMediation.OnRewardedVideoFinish?.Invoke(earned); }
        catch (Exception e) { Log.Error($"The rewarded video's handler threw: {e.Message}"); }
    }

    /// <summary>Listens to a loaded advert's events: each is told at once, and what it starts runs on the main thread.</summary>
    public void Subscribe(AdFormat format, Advert ad)
    {
        ad.OnAdFullScreenContentOpened += () => AdvertStatus.Write(format, AdvertEvent.Opened);
        ad.OnAdImpressionRecorded += () => AdvertStatus.Write(format, AdvertEvent.Impression);
        ad.OnAdClicked += () => AdvertStatus.Write(format, AdvertEvent.Click);
        ad.OnAdPaid += value => AdvertStatus.Write(format, AdvertEvent.Paid,
            " (currency: " + value.CurrencyCode + ", value: " + value.Value.ToString(CultureInfo.InvariantCulture) + ")");
        ad.OnAdFullScreenContentClosed += () =>
        {
            AdvertStatus.Write(format, AdvertEvent.Closed);
            manager.MainThread.Post(() => OnClosed(format, ad));
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            AdvertStatus.Write(format, AdvertEvent.ShowError, error.GetMessage());
            manager.MainThread.Post(() => OnShowFailed(format, ad));
        };
    }

    void OnClosed(AdFormat format, Advert ad)
    {
        _onScreen.Remove(ad);
        switch (format)
        {
            case AdFormat.Interstitial:
                manager.lastInterstitialTime = Time.RealtimeSinceStartup;
                try { AdsManagerMediation.OnInterstitialFinish?.Invoke(); }
                catch (Exception e) { Log.Error($"The interstitial's finish handler threw: {e.Message}"); }
                break;
            case AdFormat.Rewarded:
                // The rewarded wait is reset by a granted reward, not by a close.
                manager.Loading.Request(format);
                return;
        }
        manager.Loading.ResetWait(format);
        manager.Loading.Request(format);
    }

    /// <summary>A failed interstitial is replaced at once; the other two wait, as after a failed load.</summary>
    void OnShowFailed(AdFormat format, Advert ad)
    {
        _onScreen.Remove(ad);
        if (format == AdFormat.Interstitial) manager.Loading.Request(format);
        else manager.Loading.StartRetry(format);
    }
}
