namespace Nestbreaker.Game.Services;

/// <summary>
/// The analytics service the game reports usage events to. The dependency check may complete on
/// another thread; every other call is made on the main thread.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Name of the predefined user property that records how the player signed up.</summary>
    const string SignUpMethodProperty = "sign_up_method";

    /// <summary>Checks, and where it can fixes, what the service needs to work.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Switches data collection on or off; events are kept only while it is on.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetUserProperty(string name, string value);

    void LogEvent(string name);

    void LogEvent(string name, AnalyticsParameter[] parameters);
}
