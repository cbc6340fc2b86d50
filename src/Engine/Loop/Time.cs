namespace Nestbreaker.Engine;

/// <summary>The engine's clock values, advanced by the frame loop. Inside a physics step DeltaTime is the fixed step.</summary>
public static class Time
{
    internal static double _time, _unscaledTime, _realtime, _sceneLoadTime, _fixedTime, _unpausedTime;

    // Game time waiting for the next physics step; part of the clock, so a recorded visit resumes it exactly.
    internal static double _fixedAccumulator;
    internal static float _deltaTime, _unscaledDeltaTime;
    internal static bool _inFixedStep;

    /// <summary>Length of one physics step in seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the clock accepts; longer frames are cut so physics never spirals.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.2f;

    /// <summary>Scale of game time against real time; 1 by default.</summary>
    public static float TimeScale { get; set; } = 1f;

    /// <summary>Game seconds of this frame (the fixed step inside physics steps).</summary>
    public static float DeltaTime => _inFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of this frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => _unscaledDeltaTime;

    /// <summary>Game seconds since the app started (the physics time inside physics steps).</summary>
    public static float GameTime => (float)TimeAsDouble;

    internal static double TimeAsDouble => _inFixedStep ? _fixedTime : _time;

    public static float UnscaledTime => (float)_unscaledTime;

    /// <summary>
    /// Game seconds that ran while the game was not paused (<see cref="GamePause"/>): the clock of the
    /// delayed calls and routine waits of behaviours that stop while paused, so a timer holds behind a
    /// panel. Inside physics steps it lags by the physics time's lag, as <see cref="GameTime"/> does.
    /// </summary>
    public static float UnpausedTime => (float)UnpausedTimeAsDouble;

    internal static double UnpausedTimeAsDouble => _inFixedStep ? _unpausedTime - (_time - _fixedTime) : _unpausedTime;

    /// <summary>Game seconds since the active scene was activated.</summary>
    public static float TimeSinceLevelLoad => (float)(_time - _sceneLoadTime);

    /// <summary>Real seconds since the app started.</summary>
    public static float RealtimeSinceStartup => (float)_realtime;

    internal static double RealtimeSinceStartupAsDouble => _realtime;

    public static float FixedTime => (float)_fixedTime;

    public static int FrameCount { get; internal set; }

    public static bool InFixedStep => _inFixedStep;

    /// <summary>
    /// How far short of an interval a sum of frame or step times may fall and still count as having
    /// reached it: a hundredth of a physics step. Fifty steps of 0.02 s add up to a little less than one
    /// second in floating point (and 120 frames of 1/60 s to a little less than two), so a timer compared
    /// without it runs one step long. Sums over much longer spans drift by more than this.
    /// </summary>
    public const float IntervalTolerance = 0.0002f;

    /// <summary>True once <paramref name="elapsed"/>, summed from frame or step times, has reached <paramref name="interval"/>.</summary>
    public static bool Reached(float elapsed, float interval) => elapsed >= interval - IntervalTolerance;

    /// <inheritdoc cref="Reached(float, float)"/>
    public static bool Reached(double elapsed, double interval) => elapsed >= interval - IntervalTolerance;

    /// <summary>True once a countdown that frame or step times were taken from has run out.</summary>
    public static bool RanOut(float left) => left <= IntervalTolerance;

    internal static void Reset()
    {
        _time = _unscaledTime = _realtime = _sceneLoadTime = _fixedTime = _unpausedTime = _fixedAccumulator = 0;
        _deltaTime = _unscaledDeltaTime = 0;
        _inFixedStep = false;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.2f;
        TimeScale = 1f;
        FrameCount = 0;
    }
}
