using System.Collections;

namespace Nestbreaker.Engine;

/// <summary>
/// A stepwise routine: an iterator that yields what to wait for (null for the next frame, a
/// <see cref="WaitForSeconds"/>, a <see cref="YieldInstruction"/> such as a scene load, another
/// routine, or a nested iterator). It belongs to the behaviour that started it, and holds with it while
/// the game is paused (its seconds then count <see cref="Time.UnpausedTime"/>).
/// </summary>
public sealed class Routine
{
    internal readonly Behaviour Owner;
    IEnumerator[] _stack = new IEnumerator[4];
    int _depth;
    WaitKind _wait;
    double _until;
    object? _waitOn;
    internal int StartedFrame;

    enum WaitKind { None, NextFrame, GameTime, UnpausedTime, RealTime, Instruction, Routine }

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack[0] = body;
        _depth = 1;
    }

    /// <summary>True until the routine runs off its end, is stopped, or its behaviour goes away.</summary>
    public bool IsRunning { get; private set; } = true;

    internal void Stop()
    {
        IsRunning = false;
        _waitOn = null;
        Array.Clear(_stack, 0, _depth);
        _depth = 0;
    }

    /// <summary>Advances the routine if what it waits for is over.</summary>
    internal void Step()
    {
        if (!IsRunning) return;
        if (!Owner.IsAlive()) { Stop(); return; }
        if (StillWaiting()) return;
        _wait = WaitKind.None;
        _waitOn = null;

        int guard = 0;
        while (IsRunning && guard++ < 1024)
        {
            var top = _stack[_depth - 1];
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                EngineRuntime.ReportException(e, Owner, "routine");
                Stop();
                return;
            }
            if (!IsRunning) return; // stopped from inside its own body
            if (!moved)
            {
                _stack[--_depth] = null!;
                if (_depth == 0) { Stop(); return; }
                continue; // the outer iterator carries on in the same step
            }
            switch (top.Current)
            {
                case null:
                    _wait = WaitKind.NextFrame;
                    return;
                case WaitForSeconds s when Owner.RunsWhilePaused:
                    _wait = WaitKind.GameTime;
                    _until = Time.TimeAsDouble + s.Seconds;
                    return;
                case WaitForSeconds s:
                    // The owner stops while paused, so its wait holds too.
                    _wait = WaitKind.UnpausedTime;
                    _until = Time.UnpausedTimeAsDouble + s.Seconds;
                    return;
                case WaitForSecondsRealtime r:
                    _wait = WaitKind.RealTime;
                    _until = Time.RealtimeSinceStartupAsDouble + r.Seconds;
                    return;
                case YieldInstruction y:
                    _wait = WaitKind.Instruction;
                    _waitOn = y;
                    return;
                case Routine other:
                    _wait = WaitKind.Routine;
                    _waitOn = other;
                    return;
                case IEnumerator nested:
                    if (_depth == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
                    _stack[_depth++] = nested;
                    continue;
                default:
                    _wait = WaitKind.NextFrame;
                    return;
            }
        }
    }

    bool StillWaiting()
    {
        switch (_wait)
        {
            case WaitKind.GameTime: return !Time.Reached(Time.TimeAsDouble, _until);
            case WaitKind.UnpausedTime: return !Time.Reached(Time.UnpausedTimeAsDouble, _until);
            case WaitKind.RealTime: return !Time.Reached(Time.RealtimeSinceStartupAsDouble, _until);
            case WaitKind.Instruction:
                try { return ((YieldInstruction)_waitOn!).KeepWaiting; }
                catch (Exception e) { EngineRuntime.ReportException(e, Owner, "routine wait"); Stop(); return true; }
            case WaitKind.Routine: return ((Routine)_waitOn!).IsRunning;
            default: return false;
        }
    }
}
