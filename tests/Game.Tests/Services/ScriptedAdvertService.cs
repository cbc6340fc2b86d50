using Nestbreaker.Engine;
using Nestbreaker.Game.Services;
using Nestbreaker.Game.Services.Adverts;

namespace Nestbreaker.Game.Tests.Services;

/// <summary>
/// An advertising service whose answers the test gives: every call is recorded, and start-up, load
/// answers and advert events are delivered on a worker thread when the test says so.
/// </summary>
internal sealed class ScriptedAdvertService : IAdvertService
{
    public sealed record LoadCall(AdFormat Format, string UnitId, AdRequest Request, AdOrientation Orientation, Action<Advert?, AdError?> Answer);

    public readonly List<LoadCall> Loads = new();
    public readonly List<string> Calls = new();
    public Action<InitializationStatus>? InitCallback;

    public string Name => "Scripted";
    public MediationNetworks Networks { get; } = new();
    public event Action<AppState>? AppStateChanged;

    public void SetAppPauseOnBackground(bool pause) => Calls.Add($"pause:{pause}");
    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds) => Calls.Add("devices:" + string.Join(",", testDeviceIds));

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        Calls.Add("init");
        InitCallback = onComplete;
    }

    public void Load(AdFormat format, string unitId, AdRequest request, AdOrientation orientation, Action<Advert?, AdError?> answer) =>
        Loads.Add(new LoadCall(format, unitId, request, orientation, answer));

    public void OpenAdInspector(Action<AdError?> onClosed) => OnWorker(() => onClosed(null));

    /// <summary>
    /// An ad manager over this service on an object that starts inactive, as the start-up scene holds
    /// it, switched on and run until start-up is complete and the three adverts are asked for.
    /// </summary>
    public AdsManagerMediation StartManager(HeadlessHost host, Action<AdsManagerMediation>? beforeStart = null)
    {
        var obj = new SceneObject("AdsManager");
        obj.SetActive(false);
        var manager = obj.AddComponent<AdsManagerMediation>();
        manager.advertService = this;
        beforeStart?.Invoke(manager);
        obj.SetActive(true);
        host.Frames(2);
        CompleteInit();
        Frames.Until(host, () => Loads.Count == 3);
        return manager;
    }

    public List<LoadCall> LoadsOf(AdFormat format) => Loads.Where(l => l.Format == format).ToList();

    public LoadCall LastLoad(AdFormat format) => Loads.Last(l => l.Format == format);

    /// <summary>Completes start-up from a worker thread.</summary>
    public void CompleteInit() => OnWorker(() => InitCallback!(new InitializationStatus(new Dictionary<string, string>())));

    /// <summary>Answers the newest load of the format with a fresh advert, from a worker thread.</summary>
    public ScriptedAdvert Fill(AdFormat format)
    {
        var ad = new ScriptedAdvert(format);
        var call = LastLoad(format);
        OnWorker(() => call.Answer(ad, null));
        return ad;
    }

    public void Fail(AdFormat format, string message = "no network") => OnWorker(() => LastLoad(format).Answer(null, new AdError(message)));

    public void NoFill(AdFormat format) => OnWorker(() => LastLoad(format).Answer(null, null));

    public void RaiseAppState(AppState state) => OnWorker(() => AppStateChanged?.Invoke(state));

    public static void OnWorker(Action action)
    {
        var t = new Thread(() => action()) { IsBackground = true };
        t.Start();
        t.Join();
    }
}

/// <summary>An advert the test drives: it records shows and raises its events from a worker thread.</summary>
internal sealed class ScriptedAdvert(AdFormat format) : Advert(format, "unit")
{
    public bool Showable = true;
    public int Shows;
    public bool Destroyed;
    public Action<Reward>? RewardCallback;

    public override bool CanShowAd() => Showable && !Destroyed;
    public override bool IsDestroyed => Destroyed;
    public override void Show() => Shows++;

    public override void Show(Action<Reward> onReward)
    {
        Shows++;
        RewardCallback = onReward;
    }

    public override void Destroy() => Destroyed = true;

    public void Close() => ScriptedAdvertService.OnWorker(RaiseClosed);
    public void FailToShow(string message) => ScriptedAdvertService.OnWorker(() => RaiseFailedToShow(new AdError(message)));
    public void Grant(double amount) => ScriptedAdvertService.OnWorker(() => RewardCallback!(new Reward("coins", amount)));
    public void Paid() => ScriptedAdvertService.OnWorker(() => RaisePaid(new AdValue("USD", 120)));
}

/// <summary>What the device says about itself, set by the test; counts the questions.</summary>
internal sealed class ScriptedDevice : IDeviceBridge
{
    public string? Manufacturer;
    public string? TestLab = "false";
    public int ManufacturerReads, SettingReads;

    public string? BuildManufacturer()
    {
        ManufacturerReads++;
        return Manufacturer;
    }

    public string? SystemSetting(string key)
    {
        SettingReads++;
        return TestLab;
    }
}
