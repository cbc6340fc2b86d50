/*
 * Sorts behaviours into one list per frame call, according to what their type info says they
 * implement, and holds a separate queue for Start. Registering and queueing are independent steps,
 * so a caller that needs both must make both calls.
 */
namespace Nestbreaker.Engine;

/// <summary>Live behaviours by frame call, and the queue of behaviours waiting for their Start.</summary>
internal sealed class BehaviourRegistry
{
    public readonly BehaviourList Updates = new(BehaviourList.Kind.Update);
    public readonly BehaviourList FixedUpdates = new(BehaviourList.Kind.FixedUpdate);
    public readonly BehaviourList LateUpdates = new(BehaviourList.Kind.LateUpdate);
    readonly List<Behaviour> _pendingStart = new(64);
    readonly List<Behaviour> _startBatch = new(64);

    public int PendingStartCount => _pendingStart.Count;

    public void Register(Behaviour b)
    {
        var info = b.TypeInfo;
        if (info.HasUpdate) Updates.Add(b);
        if (info.HasFixedUpdate) FixedUpdates.Add(b);
        if (info.HasLateUpdate) LateUpdates.Add(b);
    }

    public void Unregister(Behaviour b)
    {
        // Removing from a list the behaviour is not in does nothing, so the type info need not be
        // checked.
        Updates.Remove(b);
        FixedUpdates.Remove(b);
        LateUpdates.Remove(b);
    }

    public void QueueStart(Behaviour b)
    {
        b._startQueued = true;
        _pendingStart.Add(b);
    }

    /// <summary>Runs Start for every queued behaviour, including ones queued by those Starts.</summary>
    public void RunPendingStarts()
    {
        // Caps the rounds at 64, so Starts that keep queueing others cannot hang the frame; the
        // remainder stays queued.
        int guard = 0;
        while (_pendingStart.Count > 0 && guard++ < 64)
        {
            // Working on a copy lets a Start queue more behaviours without changing the list being
            // walked.
            _startBatch.AddRange(_pendingStart);
            _pendingStart.Clear();
            for (int i = 0; i < _startBatch.Count; i++) _startBatch[i].RunStart();
            _startBatch.Clear();
        }
    }

    public void Clear()
    {
        Updates.Clear();
        FixedUpdates.Clear();
        LateUpdates.Clear();
        _pendingStart.Clear();
    }
}
