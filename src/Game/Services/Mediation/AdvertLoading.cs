using System.Globalization;
using Nestbreaker.Engine;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Services.Mediation;

/// <summary>
/// Keeps one advert of each format loaded for the ad manager: asks the service for one, stores the
/// answer on the main thread, and after a failed load or show waits before asking again, 60 s the
/// first time and 60 s longer after each further failure, until a closed advert (or a granted
/// reward) brings the wait back to 60 s. The waits and handles are the manager's own fields.
/// </summary>
internal sealed class AdvertLoading(AdsManagerMediation manager)
{
    static readonly AdFormat[] Formats = [AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen];

    /// <summary>Asks the service for a new advert of the format, when the format is switched on.</summary>
    public void Request(AdFormat format)
    {
        var service = manager.advertService;
        if (!Enabled(format) || service == null) return;
        AdvertStatus.Write(format, AdvertEvent.Request);
        if (format != AdFormat.Rewarded)
        {
            // The old advert is destroyed now and its handle cleared, so it can never be shown while
            // the new one is loading. An unshown rewarded advert stays offered until the new one arrives.
            ref var handle = ref Handle(format);
            var old = handle;
            handle = null;
            old?.Destroy();
        }
        string unit = UnitId(format) ?? "";
        try
        {
            service.Load(format, unit, manager.CreateAdRequest(), AdOrientation.Landscape, (ad, error) => OnAnswer(format, ad, error));
        }
        catch (Exception e)
        {
            OnAnswer(format, null, new AdError(e.Message));
        }
    }

    /// <summary>A load answer, on any thread: told here, stored on the main thread.</summary>
    void OnAnswer(AdFormat format, Advert? ad, AdError? error)
    {
        if (error != null)
        {
            AdvertStatus.Write(format, AdvertEvent.LoadError, error.GetMessage());
            ScheduleRetry(format);
            return;
        }
        if (ad == null)
        {
            AdvertStatus.Write(format, AdvertEvent.NothingLoaded);
            ScheduleRetry(format);
            return;
        }
        AdvertStatus.Write(format, AdvertEvent.Loaded);
        manager.MainThread.Post(() => Store(format, ad));
    }

    void Store(AdFormat format, Advert ad)
    {
        if (!manager.IsAlive())
        {
            ad.Destroy();
            return;
        }
        manager.Showing.Subscribe(format, ad);
        ref var handle = ref Handle(format);
        if (handle != null && !ReferenceEquals(handle, ad)) handle.Destroy();
        handle = ad;
        if (format == AdFormat.AppOpen) manager.appOpenExpireTime = manager.clock.GetLocalNow().DateTime + manager.APPOPEN_TIMEOUT;
    }

    /// <summary>Hands the next countdown to the main thread (see <see cref="StartRetry"/>); safe from any thread.</summary>
    public void ScheduleRetry(AdFormat format) => manager.MainThread.Post(() => StartRetry(format));

    /// <summary>On the main thread: the countdown starts at this wait, and the next failure will wait longer.</summary>
    public void StartRetry(AdFormat format)
    {
        ref float countdown = ref Countdown(format);
        ref float next = ref NextWait(format);
        countdown = next;
        next += Increment(format);
        Log.Info(AdvertStatus.RetryText(format) + countdown.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The wait after the next failure goes back to its first length (after a close, or a granted reward).</summary>
    public void ResetWait(AdFormat format) => NextWait(format) = Increment(format);

    /// <summary>Counts the running waits down by the frame's unscaled time; one that runs out asks for its advert.</summary>
    public void Tick(float unscaledDelta)
    {
        foreach (var format in Formats)
        {
            ref float countdown = ref Countdown(format);
            if (countdown <= 0f) continue;
            countdown -= unscaledDelta;
            if (countdown <= 0f) Request(format);
        }
    }

    bool Enabled(AdFormat format) => format switch
    {
        AdFormat.Interstitial => manager.InterstitialEnabled,
        AdFormat.Rewarded => manager.rewadedVideoEnabled,
        _ => manager.openAdEnabled,
    };

    string? UnitId(AdFormat format) => format switch
    {
        AdFormat.Interstitial => manager.Interstitial_Id,
        AdFormat.Rewarded => manager.Rewarded_Id,
        _ => manager.OpenAd_Id,
    };

    ref Advert? Handle(AdFormat format)
    {
        if (format == AdFormat.Interstitial) return ref manager.interstitialAd;
        if (format == AdFormat.Rewarded) return ref manager.rewardedAd;
        return ref manager.appOpenAd;
    }

    ref float NextWait(AdFormat format)
    {
        if (format == AdFormat.Interstitial) return ref manager.interstitialRetryTime;
        if (format == AdFormat.Rewarded) return ref manager.rewardedRetryTime;
        return ref manager.openAdRetryTime;
    }

    ref float Countdown(AdFormat format)
    {
        if (format == AdFormat.Interstitial) return ref manager.interstitialRetryTimeDelta;
        if (format == AdFormat.Rewarded) return ref manager.rewardedRetryTimeDelta;
        return ref manager.openAdRetryTimeDelta;
    }

    float Increment(AdFormat format) => format switch
    {
        AdFormat.Interstitial => manager.interstitialRetryTimeIncrement,
        AdFormat.Rewarded => manager.rewardedRetryTimeIncrement,
        _ => manager.openAdRetryTimeIncrement,
    };
}
