/*
 * Stands in for the analytics service in tests: setter and event calls become text lines in Calls,
 * with the calling thread's id at the same index in CallThreads, while Events keeps the bare event
 * names. The dependency check is only counted. Its task stays pending until a test completes
 * Check, unless Completed has already given it a result.
 */
using Nestbreaker.Game.Services;

namespace Nestbreaker.Game.Tests.Services;

/// <summary>An analytics service that records calls and whose dependency check the test completes.</summary>
internal sealed class FakeAnalyticsService : IAnalyticsService
{
    /// <summary>
    /// Code awaiting the check resumes asynchronously, so it does not run inside the test's own
    /// SetResult call.
    /// </summary>
    public readonly TaskCompletionSource<DependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public readonly List<string> Calls = new();
    public readonly List<int> CallThreads = new();
    public readonly List<string> Events = new();
    public int CheckCount;

    public static FakeAnalyticsService Completed(DependencyStatus status)
    {
        var s = new FakeAnalyticsService();
        s.Check.SetResult(status);
        return s;
    }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        CheckCount++;
        return Check.Task;
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => Record($"collection:{enabled}");

    public void SetUserProperty(string name, string value) => Record($"user:{name}={value}");

    public void LogEvent(string name)
    {
        Record("event:" + name);
        Events.Add(name);
    }

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        Record("event:" + name + "(" + string.Join(",", parameters.Select(p => $"{p.Name}={p.Value}")) + ")");
        Events.Add(name);
    }

    void Record(string call)
    {
        Calls.Add(call);
        CallThreads.Add(Environment.CurrentManagedThreadId);
    }
}
