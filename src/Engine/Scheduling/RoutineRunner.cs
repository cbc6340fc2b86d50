using System.Collections;

namespace Nestbreaker.Engine;

/// <summary>Keeps the running routines and steps them once per frame, after the frame step.</summary>
internal sealed class RoutineRunner
{
    readonly List<Routine> _routines = new(64);

    public int Count => _routines.Count;

    public Routine? Start(Behaviour owner, IEnumerator? body)
    {
        if (body == null) return null;
        if (!owner.IsAlive() || owner._owner is not { _live: true })
        {
            Log.Warning($"Routine not started: {owner.GetType().Name} on '{(owner._owner?.Path ?? "?")}' is not active.");
            return null;
        }
        var r = new Routine(owner, body) { StartedFrame = Time.FrameCount };
        _routines.Add(r);
        r.Step(); // runs at once up to its first wait
        return r;
    }

    public void Stop(Routine? r) => r?.Stop();

    public void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner) _routines[i].Stop();
    }

    /// <summary>
    /// Steps every routine started before this frame; routines started during the pass wait for the
    /// next, and while the game is <paramref name="paused"/> the routines of behaviours that stop hold.
    /// </summary>
    public void StepAll(bool paused)
    {
        int n = _routines.Count;
        int frame = Time.FrameCount;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.StartedFrame == frame || r.Owner.HeldByPause(paused)) continue;
            r.Step();
        }
        _routines.RemoveAll(static r => !r.IsRunning);
    }

    public void Clear()
    {
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }
}
