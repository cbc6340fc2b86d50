using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services;

/// <summary>
/// Reports named usage events to the analytics service. Lives for the whole app run (the first
/// controller stays, later copies destroy themselves), checks the service's dependencies before its
/// first frame and initialises it when they are available. Events reported before that, or after
/// a failed check, are dropped with a log line.
/// </summary>
[RunsWhilePaused]
public class AnalyticsController : RunService<AnalyticsController>
{
    /// <summary>Result of the dependency check; "other reason" until the check has completed.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    /// <summary>Set once the service is initialised; events are sent only then.</summary>
    public bool analyticsInitialized;

    /// <summary>The live controller; callers test it with IsAlive() and skip their report without one.</summary>
    public static AnalyticsController? Instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    static readonly ServiceSlot<AnalyticsController> InstanceSlot = new(ServiceLifetime.Run);

    /// <summary>The service to report to; the JSON-lines file in the user's data folder when none is set.</summary>
    public IAnalyticsService? analyticsService;

    [NonSerialized] readonly MainThreadQueue _mainThread = new();
    [NonSerialized] bool _checkStarted;

    /// <summary>Whether the dependency check has been started (it runs once).</summary>
    public bool DependencyCheckStarted => _checkStarted;

    protected override void Start()
    {
        if (IsDuplicate || _checkStarted) return;
        _checkStarted = true;
        analyticsService ??= new LocalAnalyticsService(App.DataPath);
        Task<DependencyStatus> check;
        try
        {
            check = analyticsService.CheckAndFixDependenciesAsync();
        }
        catch (Exception e)
        {
            Log.Error($"The analytics dependency check could not start: {e.Message}");
            OnDependencyCheckCompleted(DependencyStatus.UnavailableOther);
            return;
        }
        // The check may finish on a worker thread: only the queue is touched there.
        var queue = _mainThread;
        check.ContinueWith(t =>
        {
            if (t.IsCompletedSuccessfully)
            {
                var status = t.Result;
                queue.Post(() => OnDependencyCheckCompleted(status));
            }
            else
            {
                string reason = t.Exception?.GetBaseException().Message ?? "cancelled";
                queue.Post(() =>
                {
                    Log.Error($"The analytics dependency check failed: {reason}");
                    OnDependencyCheckCompleted(DependencyStatus.UnavailableOther);
                });
            }
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    protected override void Update() => _mainThread.RunPending();

    void OnDependencyCheckCompleted(DependencyStatus status)
    {
        dependencyStatus = status;
        if (status == DependencyStatus.Available) InitializeAnalytics();
        else Log.Error($"Could not resolve all analytics dependencies: {status}");
    }

    /// <summary>Switches data collection on, sets the sign-up method and marks the service initialised.</summary>
    void InitializeAnalytics()
    {
        var service = analyticsService;
        if (service == null || analyticsInitialized) return;
        try
        {
            service.SetAnalyticsCollectionEnabled(true);
            service.SetUserProperty(IAnalyticsService.SignUpMethodProperty, "Google");
        }
        catch (Exception e)
        {
            Log.Error($"The analytics service could not be initialised: {e.Message}");
            return;
        }
        analyticsInitialized = true;
    }

    /// <summary>Reports an event without parameters; dropped with a log line until the service is initialised.</summary>
    public void CustomEvent(string eventName)
    {
        if (!CanReport(eventName)) return;
        Send(eventName, null);
    }

    /// <summary>Reports an event with one integer parameter; dropped with a log line until the service is initialised.</summary>
    public void CustomEvent(string eventName, string parameterName, int parameterValue)
    {
        if (!CanReport(eventName)) return;
        Send(eventName, [new AnalyticsParameter(parameterName, parameterValue)]);
    }

    bool CanReport(string eventName)
    {
        if (analyticsInitialized && analyticsService != null) return true;
        Log.Info($"Cannot report the event \"{eventName}\": the analytics service is not initialised.");
        return false;
    }

    void Send(string eventName, AnalyticsParameter[]? parameters)
    {
        try
        {
            if (parameters == null) analyticsService!.LogEvent(eventName);
            else analyticsService!.LogEvent(eventName, parameters);
        }
        catch (Exception e)
        {
            Log.Error($"The analytics event \"{eventName}\" could not be reported: {e.Message}");
        }
    }
}
