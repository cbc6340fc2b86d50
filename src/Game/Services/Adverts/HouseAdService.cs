using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services.Adverts;

/// <summary>
/// Our own advertising service: it serves the game's house adverts (pictures and short videos of
/// the other levels and the weapons, from the content) full screen over the game through a
/// presenter. It answers on a worker thread after a delay, as a network service would, in the order
/// it was asked; load errors, empty answers and show failures can be switched on per format.
/// The four mediated networks are adapters over it that keep the consent they are given.
/// </summary>
public sealed class HouseAdService : IAdvertService
{
    /// <summary>Seconds between something happening on the screen and the event about it.</summary>
    public const double EventDelaySeconds = 0.05;

    internal enum FaultKind { Load, NoFill, Show }

    readonly IReadOnlyList<HouseCreative> _creatives;
    readonly int[,] _faultsPlayed = new int[3, 3];
    readonly object _chainGate = new();
    Task _chain = Task.CompletedTask;
    bool _initialised, _listeningToApp;
    volatile bool _ended;
    readonly Action<bool> _onBackground;
    readonly Action _onQuit;

    /// <param name="levelBeingPlayed">The scene the player is in (the running scene unless a test says otherwise); its own adverts are not served in it.</param>
    public HouseAdService(IReadOnlyList<HouseCreative> creatives, IAdvertPresenter presenter, ServiceSettings? settings = null, Func<string>? levelBeingPlayed = null)
    {
        _creatives = creatives;
        Rotation = new HouseAdRotation(creatives, levelBeingPlayed ?? (() => SceneManager.ActiveSceneName));
        Presenter = presenter;
        var s = settings ?? ServiceSettings.Current;
        AnswerDelaySeconds = s.AnswerDelaySeconds;
        InterstitialCloseDelaySeconds = s.InterstitialCloseDelaySeconds;
        Faults = s.Faults.Clone();
        _onBackground = OnBackgroundChanged;
        _onQuit = OnQuit;
    }

    public string Name => "House Adverts";

    public IAdvertPresenter Presenter { get; }

    /// <summary>Which advert is served next.</summary>
    internal HouseAdRotation Rotation { get; }

    public AdFaults Faults { get; }

    public double AnswerDelaySeconds { get; }

    public double InterstitialCloseDelaySeconds { get; }

    public MediationNetworks Networks { get; } = new();

    /// <summary>Whether the app should pause in the background (a phone option; the desktop keeps running).</summary>
    public bool AppPauseOnBackground { get; private set; }

    public IReadOnlyList<string> TestDeviceIds { get; private set; } = [];

    public event Action<AppState>? AppStateChanged;

    public void SetAppPauseOnBackground(bool pause) => AppPauseOnBackground = pause;

    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds) => TestDeviceIds = testDeviceIds.ToArray();

    public void Initialize(Action<InitializationStatus> onComplete)
    {
        if (!_listeningToApp)
        {
            // The window minimised and restored is the desktop's background and foreground; losing the
            // focus alone (alt-tab) is neither, so an alt-tab never brings the app-open advert.
            App.BackgroundChanged += _onBackground;
            App.Quitting += _onQuit;
            _listeningToApp = true;
        }
        _initialised = true;
        var adapters = MediationNetworks.Names.ToDictionary(n => n, _ => "Ready");
        Answer(() => onComplete(new InitializationStatus(adapters)), AnswerDelaySeconds);
    }

    /// <summary>Stops reporting the app's state (the service is no longer used).</summary>
    public void Shutdown()
    {
        if (_listeningToApp)
        {
            App.BackgroundChanged -= _onBackground;
            App.Quitting -= _onQuit;
        }
        _listeningToApp = false;
    }

    // The run is ending: what is still on its way is not answered, so nothing of this run is told after it.
    void OnQuit()
    {
        _ended = true;
        Shutdown();
    }

    void OnBackgroundChanged(bool inBackground)
    {
        var state = inBackground ? AppState.Background : AppState.Foreground;
        Answer(() => AppStateChanged?.Invoke(state));
    }

    public void Load(AdFormat format, string unitId, AdRequest request, AdOrientation orientation, Action<Advert?, AdError?> answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        AdError? error = null;
        Advert? advert = null;
        if (!_initialised) error = new AdError("The advertising service has not been initialised.");
        else if (string.IsNullOrEmpty(unitId)) error = new AdError("No ad unit id for this store.");
        else if (TakeFault(Faults.LoadError, format, FaultKind.Load)) error = new AdError("The house advert could not be loaded (load errors are switched on).");
        else if (!TakeFault(Faults.NoFill, format, FaultKind.NoFill) && Rotation.Next(format) is { } creative)
        {
            advert = new HouseAdvert(this, format, unitId, creative);
            Log.Info($"House adverts: {creative.Id} for {unitId} (npa={request.Extra("npa") ?? "?"}; {Networks.Describe()}).");
        }
        Answer(() => answer(advert, error), AnswerDelaySeconds);
    }

    /// <summary>Whether a switched fault of this kind happens now; counted per format when its count is limited.</summary>
    internal bool TakeFault(HashSet<AdFormat> switched, AdFormat format, FaultKind kind)
    {
        if (!switched.Contains(format)) return false;
        if (Faults.Count <= 0) return true;
        ref int played = ref _faultsPlayed[(int)format, (int)kind];
        if (played >= Faults.Count) return false;
        played++;
        return true;
    }

    internal double CloseDelayFor(AdFormat format) => format == AdFormat.Interstitial ? InterstitialCloseDelaySeconds : 0;

    public void OpenAdInspector(Action<AdError?> onClosed)
    {
        var lines = new List<string> { $"{Name}: {_creatives.Count} adverts; answers after {AnswerDelaySeconds} s." };
        foreach (var format in Enum.GetValues<AdFormat>())
        {
            var switched = new List<string>();
            if (Faults.LoadError.Contains(format)) switched.Add("load errors");
            if (Faults.NoFill.Contains(format)) switched.Add("no fill");
            if (Faults.ShowError.Contains(format)) switched.Add("show failures");
            lines.Add($"  {format}: {_creatives.Count(c => c.Format == format)} adverts, faults: {(switched.Count == 0 ? "none" : string.Join(", ", switched))}");
        }
        lines.Add("  networks: " + Networks.Describe());
        foreach (var line in lines) Log.Info(line);
        Answer(() => onClosed(null));
    }

    /// <summary>Runs <paramref name="action"/> on a worker thread after a delay, after everything asked before it.</summary>
    internal void Answer(Action action, double delaySeconds = EventDelaySeconds)
    {
        int ms = (int)Math.Round(Math.Max(0, delaySeconds) * 1000);
        lock (_chainGate)
        {
            _chain = _chain.ContinueWith(async _ =>
            {
                if (ms > 0) await Task.Delay(ms).ConfigureAwait(false);
                if (_ended) return;
                try { action(); }
                catch (Exception e) { Log.Error($"{Name}: a callback threw {e.GetType().Name}: {e.Message}"); }
            }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default).Unwrap();
        }
    }

    /// <summary>Completes when everything asked so far has been answered (for tests and shutdown).</summary>
    public Task Drained
    {
        get { lock (_chainGate) return _chain; }
    }
}
