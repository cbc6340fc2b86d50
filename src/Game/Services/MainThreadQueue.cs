using System.Collections.Concurrent;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services;

/// <summary>
/// Hands callbacks from other threads to the main thread: post from any thread, and the owning
/// behaviour runs what is pending from its frame step. Running allocates nothing when nothing is pending.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>Callbacks posted and not run yet.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Queues a callback for the next <see cref="RunPending"/>; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>
    /// Runs the callbacks that were pending when called, in posting order; call on the main thread.
    /// A callback that throws is logged and the rest still run. Returns how many ran.
    /// </summary>
    public int RunPending()
    {
        if (_pending.IsEmpty) return 0;
        int count = _pending.Count;
        int ran = 0;
        while (ran < count && _pending.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { Log.Error($"A main-thread callback threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
        return ran;
    }
}
