using System.Globalization;
using System.Runtime.CompilerServices;
using Nestbreaker.Engine;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Services.Adverts.Networks;

namespace Nestbreaker.Game.Services;

/// <summary>
/// Keeps one interstitial, one rewarded and one app-open advert loaded and shows them when the game
/// asks. Detects the device's store for its ad unit ids, passes the player's consent to the mediated
/// networks and to every request, retries failed loads after 60 s plus 60 s per failure, suppresses
/// adverts on test-lab devices and in test mode, and hands every answer of the advertising service
/// to the main thread before it touches game state.
/// </summary>
/// <remarks>
/// Its object starts inactive; the consent controller activates it once consent is settled, so
/// creation and start run only then. It survives scene loads; a second copy destroys itself.
/// Adverts are written to the handles only on the main thread: load answers, which may come on any
/// thread, are handed over first.
/// </remarks>
[RunsWhilePaused]
public class AdsManagerMediation : RunService<AdsManagerMediation>
{
    public enum MobilePlatform
    {
        GooglePlay = 0,
        Amazon = 1,
        China = 2,
    }

    public enum ConsentStatus
    {
        Undefined = 0,
        Accepted = 1,
        Denied = 2,
    }

    /// <summary>The preference key the consent controller writes when the data-protection rules apply.</summary>
    public const string GdprApplicableKey = "IsGDPRApplicable";

    /// <summary>The manufacturer whose devices use the Amazon store's ids (compared exactly).</summary>
    public const string AmazonManufacturer = "Amazon";

    /// <summary>The test device the request configuration names.</summary>
    public const string SimulatorDeviceId = "SIMULATOR";

    // ---- class-wide ----

    /// <summary>The live manager; callers test it with IsAlive().</summary>
    public static AdsManagerMediation? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<AdsManagerMediation> InstanceSlot = new(ServiceLifetime.Run);

    /// <summary>Test mode: no interstitials, and rewards granted without a video.</summary>
    public static bool testAds { get => TestAdsSlot.Value; set => TestAdsSlot.Value = value; }
    static readonly StaticSlot<bool> TestAdsSlot = new(default);

    /// <summary>Banner flag; the banner is switched off and nothing reads it.</summary>
    public static bool hideBanner { get => HideBannerSlot.Value; set => HideBannerSlot.Value = value; }
    static readonly StaticSlot<bool> HideBannerSlot = new(default);

    /// <summary>The handler of the current rewarded video, assigned by each caller just before asking; called with true when the reward was earned.</summary>
    public static Action<bool>? OnRewardedVideoFinish { get => OnRewardedVideoFinishSlot.Value; set => OnRewardedVideoFinishSlot.Value = value; }
    static readonly StaticSlot<Action<bool>?> OnRewardedVideoFinishSlot = new(null);

    /// <summary>Called after an interstitial closes, when set.</summary>
    public static Action? OnInterstitialFinish { get => OnInterstitialFinishSlot.Value; set => OnInterstitialFinishSlot.Value = value; }
    static readonly StaticSlot<Action?> OnInterstitialFinishSlot = new(null);

    /// <summary>What the device says about itself; the desktop's answers unless a test replaces them.</summary>
    public static IDeviceBridge Device { get => DeviceSlot.Value; set => DeviceSlot.Value = value; }
    static readonly StaticSlot<IDeviceBridge> DeviceSlot = StaticSlot<IDeviceBridge>.Fresh(() => new DesktopDeviceBridge());

    static readonly StaticSlot<ConsentStatus> ConsentSlot = new(ConsentStatus.Undefined);

    /// <summary>
    /// The player's consent, set by the consent controller before the manager starts. A change later
    /// in the run is passed on to the mediated networks at once and is read by every later request.
    /// </summary>
    public static ConsentStatus consentStatus
    {
        get => ConsentSlot.Value;
        set
        {
            if (ConsentSlot.Value == value) return;
            ConsentSlot.Value = value;
            var manager = Instance;
            if (manager.IsAlive() && manager._started) manager.PassConsentToNetworks();
        }
    }

    public static string AndroidInterstitialId => ServiceSettings.Current.AndroidUnitIds[0];
    public static string AndroidRewardedId => ServiceSettings.Current.AndroidUnitIds[1];
    public static string AndroidBannerId => ServiceSettings.Current.AndroidUnitIds[2];
    public static string AndroidOpenAdId => ServiceSettings.Current.AndroidUnitIds[3];
    public static string AmazonInterstitialId => ServiceSettings.Current.AmazonUnitIds[0];
    public static string AmazonRewardedId => ServiceSettings.Current.AmazonUnitIds[1];
    public static string AmazonBannerId => ServiceSettings.Current.AmazonUnitIds[2];
    public static string AmazonOpenAdId => ServiceSettings.Current.AmazonUnitIds[3];

    /// <summary>The device's store, asked again on every read.</summary>
    public static MobilePlatform mobilePlatform => GetPlatform();

    // ---- instance fields, designer fields marked ----

    public string? Interstitial_Id, Rewarded_Id, Banner_Id, OpenAd_Id;

    /// <summary>How long a loaded app-open advert may be shown.</summary>
    public TimeSpan APPOPEN_TIMEOUT = TimeSpan.FromHours(4);

    /// <summary>Local time after which the loaded app-open advert is no longer shown.</summary>
    public DateTime appOpenExpireTime;

    public Advert? appOpenAd;

    /// <summary>Designer: interstitials are requested at all.</summary>
    public bool InterstitialEnabled = true;

    /// <summary>Designer: banner flag; nothing reads it.</summary>
    public bool BannerEnabled;

    /// <summary>Designer: when true the interstitial skip window does not apply.</summary>
    public bool doNotSkipInterstitial = true;

    /// <summary>Designer: rewarded videos are requested at all.</summary>
    public bool rewadedVideoEnabled = true;

    /// <summary>Designer: app-open adverts are requested and the app-state listener installed.</summary>
    public bool openAdEnabled = true;

    /// <summary>Designer: real seconds since start at which the last interstitial closed.</summary>
    public float lastInterstitialTime = -90f;

    /// <summary>Seconds after an interstitial during which no other is shown (when the window applies).</summary>
    public float interstitialSkipTime = 90f;

    /// <summary>Designer: banner flag; nothing reads it.</summary>
    public bool loadBannerOnStart;

    public float interstitialRetryTime = 60f, interstitialRetryTimeIncrement = 60f, interstitialRetryTimeDelta = -1f;
    public float rewardedRetryTime = 60f, rewardedRetryTimeIncrement = 60f, rewardedRetryTimeDelta = -1f;
    public float bannerRetryTime = 60f, bannerRetryTimeIncrement = 60f, bannerRetryTimeDelta = -1f;
    public float openAdRetryTime = 60f, openAdRetryTimeIncrement = 60f, openAdRetryTimeDelta = -1f;

    public Advert? interstitialAd;
    public Advert? rewardedAd;

    /// <summary>The banner is switched off: never set.</summary>
    public object? bannerView;

    [NonSerialized] bool _testLabStatusFetched;
    [NonSerialized] bool _isTestLab;

    /// <summary>The advertising service; set by the scene content.</summary>
    public IAdvertService? advertService;

    /// <summary>The clock of the app-open advert's lifetime; the system clock unless a test replaces it.</summary>
    public TimeProvider clock = TimeProvider.System;

    [NonSerialized] readonly MainThreadQueue _mainThread = new();
    [NonSerialized] bool _started;
    [NonSerialized] bool _onShow;
    [NonSerialized] IAdvertService? _listening;

    /// <summary>Whether start has run (the service was initialised).</summary>
    public bool Started => _started;

    /// <summary>Whether an advert of this manager is on the screen now.</summary>
    public bool AdvertOnShow => _onShow;

    // ---- store and test-lab detection ----

    /// <summary>Exactly "Amazon" as the build's manufacturer gives the Amazon store; anything else the Android store.</summary>
    public static MobilePlatform GetPlatform()
    {
        string? maker;
        try { maker = Device.BuildManufacturer(); }
        catch (Exception e)
        {
            Log.Warning($"The device's manufacturer could not be read: {e.Message}");
            maker = null;
        }
        return string.Equals(maker, AmazonManufacturer, StringComparison.Ordinal) ? MobilePlatform.Amazon : MobilePlatform.GooglePlay;
    }

    /// <summary>Whether this is a cloud test-lab device; asked once (until a query succeeds), never on Amazon devices.</summary>
    public bool IsTestLab()
    {
        if (GetPlatform() == MobilePlatform.Amazon) return false;
        if (!_testLabStatusFetched)
        {
            try
            {
                _isTestLab = Device.SystemSetting(DesktopDeviceBridge.TestLabKey) == "true";
                _testLabStatusFetched = true;
            }
            catch (Exception e)
            {
                Log.Warning($"The test-lab setting could not be read: {e.Message}");
            }
        }
        return _isTestLab;
    }

    // ---- lifecycle ----

    protected override void AwakeKept()
    {
        // On a phone the advert's own screen stops the game beneath it; here the game keeps drawing, so
        // the advert holds the game's pause until it closes.
        GamePause.HoldWhile(this, () => _onShow);
    }

    protected override void Start()
    {
        if (IsDuplicate || _started) return;
        var service = advertService;
        if (service == null)
        {
            Log.Error($"AdsManagerMediation on '{SceneObject.Path}' has no advertising service; no adverts are shown.");
            return;
        }
        _started = true;
        service.SetAppPauseOnBackground(true);
        service.SetRequestConfiguration([SimulatorDeviceId]);

        switch (GetPlatform())
        {
            case MobilePlatform.GooglePlay:
                (Interstitial_Id, Rewarded_Id, Banner_Id, OpenAd_Id) = (AndroidInterstitialId, AndroidRewardedId, AndroidBannerId, AndroidOpenAdId);
                break;
            case MobilePlatform.Amazon:
                (Interstitial_Id, Rewarded_Id, Banner_Id, OpenAd_Id) = (AmazonInterstitialId, AmazonRewardedId, AmazonBannerId, AmazonOpenAdId);
                break;
        }

        PassConsentToNetworks();
        service.Initialize(HandleInitCompleteAction);
        if (openAdEnabled)
        {
            service.AppStateChanged += OnAppStateChanged;
            _listening = service;
        }
    }

    protected override void Update()
    {
        _mainThread.RunPending();
        float dt = Time.UnscaledDeltaTime;
        if (interstitialRetryTimeDelta > 0f)
        {
            interstitialRetryTimeDelta -= dt;
            if (interstitialRetryTimeDelta <= 0f) RequestAndLoadInterstitialAd();
        }
        if (rewardedRetryTimeDelta > 0f)
        {
            rewardedRetryTimeDelta -= dt;
            if (rewardedRetryTimeDelta <= 0f) RequestAndLoadRewardedAd();
        }
        if (openAdRetryTimeDelta > 0f)
        {
            openAdRetryTimeDelta -= dt;
            if (openAdRetryTimeDelta <= 0f) RequestAndLoadAppOpenAd();
        }
    }

    protected override void OnDestroy()
    {
        if (_listening != null) _listening.AppStateChanged -= OnAppStateChanged;
        _listening = null;
    }

    /// <summary>Passes the current consent to the four mediated networks, each in its own form.</summary>
    void PassConsentToNetworks()
    {
        var networks = advertService?.Networks;
        if (networks == null) return;
        var consent = ConsentSlot.Value;
        bool accepted = consent == ConsentStatus.Accepted;
        networks.Orbit.SetMetaData(OrbitAdsAdapter.ConsentKey, accepted ? "true" : "false");
        networks.Nova.SetConsentStatus(consent switch
        {
            ConsentStatus.Accepted => NovaExchangeAdapter.Consent.Accepted,
            ConsentStatus.Denied => NovaExchangeAdapter.Consent.Denied,
            _ => NovaExchangeAdapter.Consent.Undetermined,
        });
        bool rulesApply = Prefs.GetInt(GdprApplicableKey, 0) == 1;
        networks.Pulsar.SetGdprRequired(rulesApply);
        if (rulesApply) networks.Pulsar.SetGdprConsentString(accepted ? "1" : "0");
        networks.Quasar.SetHasUserConsent(accepted);
    }

    // ---- service callbacks (any thread) ----

    /// <summary>The service's start-up is complete: on the main thread, one advert of each format is requested.</summary>
    public void HandleInitCompleteAction(InitializationStatus status)
    {
        Log.Info("Initialization complete.");
        _mainThread.Post(() =>
        {
            PrintStatus((advertService?.Name ?? "Advertising service") + " Initialization complete");
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
            RequestAndLoadAppOpenAd();
        });
    }

    /// <summary>The app went to the background or came back; coming back shows the app-open advert.</summary>
    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State is " + state.ToString());
        if (state == AppState.Foreground) _mainThread.Post(ShowAppOpenAd);
    }

    // ---- requests ----

    /// <summary>A fresh request with the non-personalised extra: "0" only when consent was accepted.</summary>
    public AdRequest CreateAdRequest() =>
        new AdRequest().AddExtra("npa", ConsentSlot.Value == ConsentStatus.Accepted ? "0" : "1");

    public void RequestAndLoadInterstitialAd()
    {
        if (!InterstitialEnabled || advertService == null) return;
        PrintStatus("Requesting Interstitial ad.");
        // The old advert is destroyed now and its handle cleared, so it can never be shown while the
        // new one is loading.
        var old = interstitialAd;
        interstitialAd = null;
        old?.Destroy();
        Load(AdFormat.Interstitial, Interstitial_Id);
    }

    public void RequestAndLoadRewardedAd()
    {
        if (!rewadedVideoEnabled || advertService == null) return;
        PrintStatus("Requesting Rewarded ad.");
        // An unshown rewarded advert stays offered until the new one arrives.
        Load(AdFormat.Rewarded, Rewarded_Id);
    }

    public void RequestAndLoadAppOpenAd()
    {
        if (!openAdEnabled || advertService == null) return;
        PrintStatus("Requesting App Open ad.");
        var old = appOpenAd;
        appOpenAd = null;
        old?.Destroy();
        Load(AdFormat.AppOpen, OpenAd_Id);
    }

    void Load(AdFormat format, string? unitId)
    {
        var service = advertService!;
        try
        {
            service.Load(format, unitId ?? "", CreateAdRequest(), AdOrientation.Landscape, (ad, error) => OnLoadAnswer(format, ad, error));
        }
        catch (Exception e)
        {
            OnLoadAnswer(format, null, new AdError(e.Message));
        }
    }

    /// <summary>A load answer, on any thread: logged here, stored on the main thread.</summary>
    void OnLoadAnswer(AdFormat format, Advert? ad, AdError? error)
    {
        if (error != null)
        {
            PrintStatus(Text(format, Message.LoadError) + error.GetMessage());
            ScheduleRetry(format);
            return;
        }
        if (ad == null)
        {
            PrintStatus(Text(format, Message.NothingLoaded));
            ScheduleRetry(format);
            return;
        }
        PrintStatus(Text(format, Message.Loaded));
        _mainThread.Post(() => StoreAdvert(format, ad));
    }

    void StoreAdvert(AdFormat format, Advert ad)
    {
        if (!this.IsAlive()) { ad.Destroy(); return; }
        Subscribe(format, ad);
        switch (format)
        {
            case AdFormat.Interstitial:
                if (interstitialAd != null && !ReferenceEquals(interstitialAd, ad)) interstitialAd.Destroy();
                interstitialAd = ad;
                break;
            case AdFormat.Rewarded:
                if (rewardedAd != null && !ReferenceEquals(rewardedAd, ad)) rewardedAd.Destroy();
                rewardedAd = ad;
                break;
            case AdFormat.AppOpen:
                if (appOpenAd != null && !ReferenceEquals(appOpenAd, ad)) appOpenAd.Destroy();
                appOpenAd = ad;
                appOpenExpireTime = clock.GetLocalNow().DateTime + APPOPEN_TIMEOUT;
                break;
        }
    }

    void Subscribe(AdFormat format, Advert ad)
    {
        ad.OnAdFullScreenContentOpened += () => PrintStatus(Text(format, Message.Opened));
        ad.OnAdImpressionRecorded += () => PrintStatus(Text(format, Message.Impression));
        ad.OnAdClicked += () => PrintStatus(Text(format, Message.Click));
        ad.OnAdPaid += value => PrintStatus(Text(format, Message.Paid) + " (currency: " + value.CurrencyCode + ", value: " + value.Value.ToString(CultureInfo.InvariantCulture) + ")");
        ad.OnAdFullScreenContentClosed += () =>
        {
            PrintStatus(Text(format, Message.Closed));
            _mainThread.Post(() => OnClosed(format));
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            PrintStatus(Text(format, Message.ShowError) + error.GetMessage());
            _mainThread.Post(() =>
            {
                _onShow = false;
                if (format == AdFormat.Interstitial) RequestAndLoadInterstitialAd();
            });
            if (format != AdFormat.Interstitial) ScheduleRetry(format);
        };
    }

    void OnClosed(AdFormat format)
    {
        _onShow = false;
        switch (format)
        {
            case AdFormat.Interstitial:
                lastInterstitialTime = Time.RealtimeSinceStartup;
                try { OnInterstitialFinish?.Invoke(); }
                catch (Exception e) { Log.Error($"The interstitial's finish handler threw: {e.Message}"); }
                interstitialRetryTime = interstitialRetryTimeIncrement;
                RequestAndLoadInterstitialAd();
                break;
            case AdFormat.Rewarded:
                RequestAndLoadRewardedAd();
                break;
            case AdFormat.AppOpen:
                openAdRetryTime = openAdRetryTimeIncrement;
                RequestAndLoadAppOpenAd();
                break;
        }
    }

    // ---- retries ----

    public void RetryInterstitialLoad() => ScheduleRetry(AdFormat.Interstitial);

    public void RetryRewardedLoad() => ScheduleRetry(AdFormat.Rewarded);

    public void RetryOpenAdLoad() => ScheduleRetry(AdFormat.AppOpen);

    /// <summary>Hands the next countdown to the main thread: this wait, and a longer one after the next failure.</summary>
    void ScheduleRetry(AdFormat format) => _mainThread.Post(() =>
    {
        float wait;
        switch (format)
        {
            case AdFormat.Interstitial:
                wait = interstitialRetryTimeDelta = interstitialRetryTime;
                interstitialRetryTime += interstitialRetryTimeIncrement;
                Log.Info("Retry Interstitial: " + Seconds(wait));
                break;
            case AdFormat.Rewarded:
                wait = rewardedRetryTimeDelta = rewardedRetryTime;
                rewardedRetryTime += rewardedRetryTimeIncrement;
                Log.Info("Retry Rewarded: " + Seconds(wait));
                break;
            default:
                wait = openAdRetryTimeDelta = openAdRetryTime;
                openAdRetryTime += openAdRetryTimeIncrement;
                Log.Info("Retry OpenAd: " + Seconds(wait));
                break;
        }
    });

    static string Seconds(float s) => s.ToString(CultureInfo.InvariantCulture);

    // ---- showing ----

    /// <summary>Shows the loaded interstitial unless adverts are suppressed or inside the skip window; true when shown.</summary>
    public bool ShowInterstitial()
    {
        if (IsTestLab() || testAds) return false;
        if (!doNotSkipInterstitial && Time.RealtimeSinceStartup - lastInterstitialTime < interstitialSkipTime) return false;
        var ad = interstitialAd;
        if (ad != null && !ad.IsDestroyed && ad.CanShowAd())
        {
            _onShow = true;
            ad.Show();
            return true;
        }
        PrintStatus("Interstitial ad is not ready yet.");
        return false;
    }

    /// <summary>
    /// Asks for a rewarded video for the handler in <see cref="OnRewardedVideoFinish"/>. Without a live
    /// manager the reward is granted at once. False when no video can be shown: no handler call follows.
    /// </summary>
    public static bool ShowRewardedVideo()
    {
        var manager = Instance;
        if (!manager.IsAlive())
        {
            OnRewardedVideoFinish?.Invoke(true);
            return true;
        }
        return manager.PlayRewardedVideo();
    }

    /// <summary>
    /// Shows the loaded rewarded video. Only an advert the service can still show is offered, and it
    /// is offered once: its handle is cleared when it is shown, and a new one is requested when it closes.
    /// </summary>
    public bool PlayRewardedVideo()
    {
        if (IsTestLab() || testAds)
        {
            OnRewardedVideoFinish?.Invoke(true);
            return true;
        }
        var ad = rewardedAd;
        if (ad == null || ad.IsDestroyed || !ad.CanShowAd())
        {
            PrintStatus("Rewarded ad is not ready yet.");
            return false;
        }
        rewardedAd = null;
        _onShow = true;
        // One answer a video: the reward, or (when the video could not be shown at all) no reward,
        // so a caller that was told "shown" always hears back.
        var answered = new StrongBox<int>();
        ad.OnAdFullScreenContentFailed += _ =>
        {
            if (Interlocked.Exchange(ref answered.Value, 1) != 0) return;
            _mainThread.Post(() => CallRewardHandler(false));
        };
        ad.Show(reward =>
        {
            if (Interlocked.Exchange(ref answered.Value, 1) != 0) return;
            double amount = reward.Amount;
            PrintStatus("Rewarded ad granted a reward: " + amount.ToString(CultureInfo.InvariantCulture));
            _mainThread.Post(() =>
            {
                rewardedRetryTime = rewardedRetryTimeIncrement;
                CallRewardHandler(amount > 0);
            });
        });
        return true;
    }

    static void CallRewardHandler(bool earned)
    {
        try { OnRewardedVideoFinish?.Invoke(earned); }
        catch (Exception e) { Log.Error($"The rewarded video's handler threw: {e.Message}"); }
    }

    public bool IsRewardedVideoReady()
    {
        var ad = rewardedAd;
        return ad != null && !ad.IsDestroyed && ad.CanShowAd();
    }

    /// <summary>An app-open advert is loaded, can be shown, and has not expired.</summary>
    public bool IsAppOpenAdAvailable
    {
        get
        {
            var ad = appOpenAd;
            return ad != null && !ad.IsDestroyed && ad.CanShowAd() && clock.GetLocalNow().DateTime < appOpenExpireTime;
        }
    }

    /// <summary>Shows the app-open advert when one is available; an expired one is replaced by a fresh request.</summary>
    public void ShowAppOpenAd()
    {
        if (IsTestLab() || _onShow) return;
        if (IsAppOpenAdAvailable)
        {
            _onShow = true;
            appOpenAd!.Show();
            return;
        }
        if (appOpenAd != null && clock.GetLocalNow().DateTime >= appOpenExpireTime && openAdRetryTimeDelta <= 0f)
        {
            PrintStatus("App open ad expired.");
            RequestAndLoadAppOpenAd();
        }
    }

    public void DestroyAppOpenAd()
    {
        var ad = appOpenAd;
        appOpenAd = null;
        ad?.Destroy();
    }

    /// <summary>Opens the service's ad inspector, reporting how it went.</summary>
    public void OpenAdInspector()
    {
        PrintStatus("Opening Ad inspector.");
        advertService?.OpenAdInspector(error =>
        {
            if (error != null) PrintStatus("Ad inspector failed to open with error: " + error.GetMessage());
            else PrintStatus("Ad inspector opened successfully.");
        });
    }

    // The banner format is declared but switched off.
    public void ShowBanner(bool _) { }

    public void RequestBannerAd() { }

    public void RetryBannerLoad() { }

    /// <summary>Writes a status line now, and once more from the main thread on the next frame.</summary>
    public void PrintStatus(string status)
    {
        Log.Info(status);
        _mainThread.Post(() => Log.Info(status));
    }

    // ---- status texts ----

    enum Message { LoadError, NothingLoaded, Loaded, Opened, Closed, Impression, Click, ShowError, Paid }

    static string Text(AdFormat format, Message m) => (format, m) switch
    {
        (AdFormat.Interstitial, Message.LoadError) => "Interstitial ad failed to load with error: ",
        (AdFormat.Interstitial, Message.NothingLoaded) => "Interstitial ad failed to load.",
        (AdFormat.Interstitial, Message.Loaded) => "Interstitial ad loaded.",
        (AdFormat.Interstitial, Message.Opened) => "Interstitial ad opening.",
        (AdFormat.Interstitial, Message.Closed) => "Interstitial ad closed.",
        (AdFormat.Interstitial, Message.Impression) => "Interstitial ad recorded an impression.",
        (AdFormat.Interstitial, Message.Click) => "Interstitial ad recorded a click.",
        (AdFormat.Interstitial, Message.ShowError) => "Interstitial ad failed to show with error: ",
        (AdFormat.Interstitial, Message.Paid) => "Interstitial ad received a paid event.",
        (AdFormat.Rewarded, Message.LoadError) => "Rewarded ad failed to load with error: ",
        (AdFormat.Rewarded, Message.NothingLoaded) => "Rewarded ad failed to load.",
        (AdFormat.Rewarded, Message.Loaded) => "Rewarded ad loaded.",
        (AdFormat.Rewarded, Message.Opened) => "Rewarded ad opening.",
        (AdFormat.Rewarded, Message.Closed) => "Rewarded ad closed.",
        (AdFormat.Rewarded, Message.Impression) => "Rewarded ad recorded an impression.",
        (AdFormat.Rewarded, Message.Click) => "Rewarded ad recorded a click.",
        (AdFormat.Rewarded, Message.ShowError) => "Rewarded ad failed to show with error: ",
        (AdFormat.Rewarded, Message.Paid) => "Rewarded ad received a paid event.",
        (_, Message.LoadError) => "App open ad failed to load with error: ",
        (_, Message.NothingLoaded) => "App open ad failed to load.",
        (_, Message.Loaded) => "App Open ad loaded. Please background the app and return.",
        (_, Message.Opened) => "App open ad opened.",
        (_, Message.Closed) => "App open ad closed.",
        (_, Message.Impression) => "App open ad recorded an impression.",
        (_, Message.Click) => "App open ad recorded a click.",
        (_, Message.ShowError) => "App open ad failed to show with error: ",
        _ => "App open ad received a paid event.",
    };
}
