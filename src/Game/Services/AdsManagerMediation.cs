using Nestbreaker.Engine;
using Nestbreaker.Game.Services.Adverts;
using Nestbreaker.Game.Services.Mediation;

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
/// This class is the manager's face and its life; its jobs live beside it in <c>Mediation/</c>:
/// loading and retries (<see cref="AdvertLoading"/>), showing (<see cref="AdvertShowing"/>), the
/// app-state rule (<see cref="AppStateRule"/>), consent (<see cref="ConsentForwarding"/>) and the
/// status lines (<see cref="AdvertStatus"/>). Adverts are written to the handles only on the main
/// thread: load answers, which may come on any thread, are handed over first.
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
    [NonSerialized] IAdvertService? _listening;
    [NonSerialized] AdvertLoading? _loading;
    [NonSerialized] AdvertShowing? _showing;
    [NonSerialized] AppStateRule? _appState;

    /// <summary>Whether start has run (the service was initialised).</summary>
    public bool Started => _started;

    /// <summary>Whether an advert of this manager is on the screen now.</summary>
    public bool AdvertOnShow => Showing.AdvertOnShow;

    internal MainThreadQueue MainThread => _mainThread;
    internal AdvertLoading Loading => _loading ??= new AdvertLoading(this);
    internal AdvertShowing Showing => _showing ??= new AdvertShowing(this);
    AppStateRule AppOpenRule => _appState ??= new AppStateRule(this);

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
        GamePause.HoldWhile(this, () => AdvertOnShow);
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
        Loading.Tick(Time.UnscaledDeltaTime);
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
        if (networks != null) ConsentForwarding.PassTo(networks, ConsentSlot.Value, Prefs.GetInt(GdprApplicableKey, 0) == 1);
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
    public void OnAppStateChanged(AppState state) => AppOpenRule.OnAppStateChanged(state);

    // ---- loading and retries ----

    /// <summary>A fresh request with the non-personalised extra: "0" only when consent was accepted.</summary>
    public AdRequest CreateAdRequest() =>
        new AdRequest().AddExtra(ConsentForwarding.NonPersonalisedKey, ConsentForwarding.NonPersonalised(ConsentSlot.Value));

    public void RequestAndLoadInterstitialAd() => Loading.Request(AdFormat.Interstitial);

    public void RequestAndLoadRewardedAd() => Loading.Request(AdFormat.Rewarded);

    public void RequestAndLoadAppOpenAd() => Loading.Request(AdFormat.AppOpen);

    public void RetryInterstitialLoad() => Loading.ScheduleRetry(AdFormat.Interstitial);

    public void RetryRewardedLoad() => Loading.ScheduleRetry(AdFormat.Rewarded);

    public void RetryOpenAdLoad() => Loading.ScheduleRetry(AdFormat.AppOpen);

    // ---- showing ----

    /// <summary>Shows the loaded interstitial unless adverts are suppressed or inside the skip window; true when shown.</summary>
    public bool ShowInterstitial() => Showing.ShowInterstitial();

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

    /// <summary>Shows the loaded rewarded video, once; on a test-lab device or in test mode the reward is granted at once.</summary>
    public bool PlayRewardedVideo() => Showing.PlayRewardedVideo();

    public bool IsRewardedVideoReady()
    {
        var ad = rewardedAd;
        return ad != null && !ad.IsDestroyed && ad.CanShowAd();
    }

    /// <summary>An app-open advert is loaded, can be shown, and has not expired.</summary>
    public bool IsAppOpenAdAvailable => AppOpenRule.IsAppOpenAdAvailable;

    /// <summary>Shows the app-open advert when one is available and nothing else is up; an expired one is replaced by a fresh request.</summary>
    public void ShowAppOpenAd() => AppOpenRule.ShowAppOpenAd();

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

    /// <summary>Writes a status line to the log, once.</summary>
    public void PrintStatus(string status) => AdvertStatus.Write(status);
}
