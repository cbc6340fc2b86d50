namespace Nestbreaker.Engine;

/// <summary>
/// A scene load in the background. Progress climbs to 0.9 while the scene is prepared and stays
/// there until <see cref="AllowSceneActivation"/> is true; then the scene takes over and
/// <see cref="IsDone"/> turns true with progress 1. A routine can yield it to wait for the end.
/// </summary>
public sealed class SceneLoadOperation : YieldInstruction
{
    internal SceneLoadOperation(string sceneName, int buildIndex, bool allowActivation)
    {
        SceneName = sceneName;
        BuildIndex = buildIndex;
        AllowSceneActivation = allowActivation;
    }

    public string SceneName { get; }

    public int BuildIndex { get; }

    /// <summary>Whether the prepared scene may take over. Defaults to true.</summary>
    public bool AllowSceneActivation { get; set; }

    /// <summary>0 to 0.9 while preparing, 0.9 while held back, 1 when done.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>True when preparing the scene failed; the game stays where it was.</summary>
    public bool Failed { get; internal set; }

    /// <summary>Why it failed: the builder's mistakes, one line each (a level file's "file:line:column: reason"); empty otherwise.</summary>
    public IReadOnlyList<string> Errors { get; internal set; } = [];

    /// <summary>Raised once when the load is done.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal Scene? Prepared;
    internal int FramesPreparing;

    // Real time of the request, and how long the prepared scene was held back on purpose, for the "ready in" line.
    internal readonly long RequestedAt = System.Diagnostics.Stopwatch.GetTimestamp();
    // Processor time of the whole process (every thread) at the request, for the work the load took.
    internal readonly TimeSpan CpuAtRequest = Environment.CpuUsage.TotalTime;
    internal long HeldSince;
    internal long HeldTicks;
    internal long BuildTicks, ActivateTicks, ActivatedAt, WaitedTicks;

    internal void RaiseCompleted()
    {
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"A scene-load completion handler threw: {e}"); }
    }

    public override bool KeepWaiting => !IsDone;
}
