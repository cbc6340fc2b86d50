namespace Nestbreaker.Engine;

/// <summary>
/// The game's pause. Whatever covers the game and wants it to wait (a panel, the shop, an advert, a
/// dialog, the window losing focus) holds the pause while it is open and releases it when it closes;
/// the game is paused while at least one holder holds it. Holders are told apart by identity, so each
/// release ends only its own hold, and a holder that is a scene object or a component stops holding
/// when it is destroyed: a panel that goes with its scene never leaves the game paused.
/// <para>
/// While paused, every behaviour that stops while paused (the default, see
/// <see cref="Behaviour.RunsWhilePaused"/>) gets no FixedUpdate, Update or LateUpdate, its delayed calls
/// and routines hold (their seconds count <see cref="Time.UnpausedTime"/>), an animator that stops holds
/// its pose (an animator of the interface runs) and a particle emitter holds its particles. Nothing else
/// stops: the engine's clock, physics, sound, video, the interface's events, Start calls and trigger and
/// focus callbacks go on.
/// </para>
/// Main thread only.
/// </summary>
public static class GamePause
{
    /// <summary>True while anything holds the pause.</summary>
    public static bool IsPaused => EngineRuntime.Pause.IsPaused;

    /// <summary>
    /// <paramref name="holder"/> holds the pause until <see cref="Release"/> (or, for a scene object or a
    /// component, until it is destroyed). Holding again changes nothing; it replaces a condition given
    /// to <see cref="HoldWhile"/>.
    /// </summary>
    public static void Hold(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        EngineRuntime.Pause.Hold(holder, null);
    }

    /// <summary>
    /// <paramref name="holder"/> holds the pause whenever <paramref name="condition"/> is true, asked each
    /// time the pause is read, for as long as the holder lives or until <see cref="Release"/>. Suits a
    /// holder whose open state lives in fields anyone may set, such as panels shown by their own flag. A
    /// condition that throws is dropped with a log line.
    /// </summary>
    public static void HoldWhile(Component holder, Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ArgumentNullException.ThrowIfNull(condition);
        EngineRuntime.Pause.Hold(holder, condition);
    }

    /// <summary>Ends <paramref name="holder"/>'s hold; others keep theirs. Releasing what is not held changes nothing.</summary>
    public static void Release(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        EngineRuntime.Pause.Release(holder);
    }

    /// <summary>True while <paramref name="holder"/> holds the pause.</summary>
    public static bool IsHeldBy(object holder) => holder != null && EngineRuntime.Pause.IsHeldBy(holder);

    /// <summary>How many holders hold the pause now.</summary>
    public static int HolderCount => EngineRuntime.Pause.HolderCount;
}
