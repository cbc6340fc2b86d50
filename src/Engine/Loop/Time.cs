namespace Nestbreaker.Engine;

/// <summary>The engine's clock values, advanced by the frame loop. Inside a physics step DeltaTime is the fixed step.</summary>
public static class Time
{
    /// <summary>The clock of one run, advanced by the frame loop; each run starts from a fresh one at zero.</summary>
    internal sealed class State
    {
        public double Elapsed, Unscaled, Realtime, SceneLoadedAt, FixedElapsed, Unpaused;

        // Game time waiting for the next physics step; part of the clock, so a recorded visit resumes it exactly.
        public double FixedAccumulator;
        public float Delta, UnscaledDelta;
        public bool InFixedStep;
        public float FixedDeltaTime = 0.02f, MaximumDeltaTime = 0.2f, TimeScale = 1f;
        public int FrameCount;
    }

    static readonly StaticSlot<State> StateSlot = StaticSlot<State>.Fresh(() => new State());

    /// <summary>This run's clock.</summary>
    internal static State S => StateSlot.Value;

    /// <summary>Length of one physics step in seconds.</summary>
    public static float FixedDeltaTime { get => S.FixedDeltaTime; set => S.FixedDeltaTime = value; }

    /// <summary>Longest frame the clock accepts; longer frames are cut so physics never spirals.</summary>
    public static float MaximumDeltaTime { get => S.MaximumDeltaTime; set => S.MaximumDeltaTime = value; }

    /// <summary>Scale of game time against real time; 1 by default.</summary>
    public static float TimeScale { get => S.TimeScale; set => S.TimeScale = value; }

    /// <summary>Game seconds of this frame (the fixed step inside physics steps).</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.Delta;

    /// <summary>Real seconds of this frame, ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => S.UnscaledDelta;

    /// <summary>Game seconds since the app started (the physics time inside physics steps).</summary>
    public static float GameTime => (float)TimeAsDouble;

    internal static double TimeAsDouble => S.InFixedStep ? S.FixedElapsed : S.Elapsed;

    public static float UnscaledTime => (float)S.Unscaled;

    /// <summary>
    /// Game seconds that ran while the game was not paused (<see cref="GamePause"/>): the clock of the
    /// delayed calls and routine waits of behaviours that stop while paused, so a timer holds behind a
    /// panel. Inside physics steps it lags by the physics time's lag, as <see cref="GameTime"/> does.
    /// </summary>
    public static float UnpausedTime => (float)UnpausedTimeAsDouble;

    internal static double UnpausedTimeAsDouble => S.InFixedStep ? S.Unpaused - (S.Elapsed - S.FixedElapsed) : S.Unpaused;

    /// <summary>Game seconds since the active scene was activated.</summary>
    public static float TimeSinceLevelLoad => (float)(S.Elapsed - S.SceneLoadedAt);

    /// <summary>Real seconds since the app started.</summary>
    public static float RealtimeSinceStartup => (float)S.Realtime;

    internal static double RealtimeSinceStartupAsDouble => S.Realtime;

    public static float FixedTime => (float)S.FixedElapsed;

    public static int FrameCount { get => S.FrameCount; internal set => S.FrameCount = value; }

    public static bool InFixedStep => S.InFixedStep;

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
}
