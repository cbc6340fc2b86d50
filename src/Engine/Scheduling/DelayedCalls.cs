using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Nestbreaker.Engine;

/// <summary>
/// Calls to behaviour methods by name after a delay in game seconds, optionally repeating. Calls
/// belong to their behaviour: they are dropped when it is destroyed. The calls of a behaviour that
/// stops while the game is paused count <see cref="Time.UnpausedTime"/> and wait out a pause; the
/// others count game time.
/// </summary>
internal sealed class DelayedCalls
{
    struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action<Behaviour> Call;
        public double Due;
        /// <summary>
        /// Seconds between runs; -1 marks a call that runs once.
        /// </summary>
        public float Repeat;
        public long Sequence;
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> MethodCache = new();

    readonly CallHeap _onGameTime = new(), _onUnpausedTime = new();
    long _sequence;

    public int Count => _onGameTime.Count + _onUnpausedTime.Count;

    public void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        if (!owner.IsAlive()) return;
        var call = Resolve(owner.GetType(), methodName);
        if (call == null)
        {
            Log.Error($"Cannot schedule '{methodName}' on {owner.GetType().Name} ('{owner.SceneObject.Path}'): no parameterless method of that name.");
            return;
        }
        if (!float.IsFinite(delay) || delay < 0f) delay = 0f;
        bool runs = owner.RunsWhilePaused;
        (runs ? _onGameTime : _onUnpausedTime).Push(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = (runs ? Time.TimeAsDouble : Time.UnpausedTimeAsDouble) + delay,
            Repeat = repeat > 0f && float.IsFinite(repeat) ? repeat : -1f,
            Sequence = _sequence++,
        });
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        _onGameTime.Cancel(owner, methodName);
        _onUnpausedTime.Cancel(owner, methodName);
    }

    public bool IsPending(Behaviour owner, string? methodName) =>
        _onGameTime.IsPending(owner, methodName) || _onUnpausedTime.IsPending(owner, methodName);

    /// <summary>
    /// Runs every call that is due, earliest first: those on game time by <paramref name="now"/>, and,
    /// unless the game is <paramref name="paused"/>, those on unpaused time by <paramref name="unpausedNow"/>.
    /// The two kinds run in one order, by how long ago each fell due.
    /// </summary>
    public void Run(double now, double unpausedNow, bool paused)
    {
        double pausedFor = now - unpausedNow; // an unpaused due time plus this is a game time
        int budget = Count * 4 + 16; // a repeat shorter than the frame can run several times, never forever
        while (budget-- > 0)
        {
            bool game = _onGameTime.Count > 0 && Time.Reached(now, _onGameTime.Top.Due);
            bool unpaused = !paused && _onUnpausedTime.Count > 0 && Time.Reached(unpausedNow, _onUnpausedTime.Top.Due);
            if (!game && !unpaused) break;
            if (game && unpaused)
            {
                ref readonly var u = ref _onUnpausedTime.Top;
                ref readonly var g = ref _onGameTime.Top;
                double uDue = u.Due + pausedFor;
                game = g.Due < uDue || (g.Due == uDue && g.Sequence < u.Sequence);
            }
            var heap = game ? _onGameTime : _onUnpausedTime;
            var e = heap.PopMin();
            if (!e.Owner.IsAlive()) continue;
            if (e.Repeat > 0f)
            {
                var again = e;
                again.Due += e.Repeat;
                again.Sequence = _sequence++;
                heap.Push(again);
            }
            try { e.Call(e.Owner); }
            catch (Exception ex) { EngineRuntime.ReportException(ex, e.Owner, e.Name); }
        }
    }

    public void Clear()
    {
        _onGameTime.Clear();
        _onUnpausedTime.Clear();
    }

    /// <summary>A binary min-heap of calls ordered by due time, then by schedule order.</summary>
    sealed class CallHeap
    {
        Entry[] _heap = new Entry[64];
        int _count;

        public int Count => _count;

        public ref readonly Entry Top => ref _heap[0];

        static bool Before(in Entry a, in Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

        public void Push(Entry e)
        {
            if (_count == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
            int i = _count++;
            while (i > 0)
            {
                int parent = (i - 1) >> 1;
                if (!Before(e, _heap[parent])) break;
                _heap[i] = _heap[parent];
                i = parent;
            }
            _heap[i] = e;
        }

        public Entry PopMin()
        {
            var top = _heap[0];
            var last = _heap[--_count];
            _heap[_count] = default;
            if (_count > 0) SiftDown(0, last);
            return top;
        }

        void SiftDown(int i, Entry e)
        {
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= _count) break;
                if (child + 1 < _count && Before(_heap[child + 1], _heap[child])) child++;
                if (!Before(_heap[child], e)) break;
                _heap[i] = _heap[child];
                i = child;
            }
            _heap[i] = e;
        }

        public void Cancel(Behaviour owner, string? methodName)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                ref var e = ref _heap[r];
                if (e.Owner == owner && (methodName == null || e.Name == methodName)) continue;
                _heap[w++] = e;
            }
            if (w == _count) return;
            Array.Clear(_heap, w, _count - w);
            _count = w;
            for (int i = (_count >> 1) - 1; i >= 0; i--) SiftDown(i, _heap[i]); // rebuild the heap
        }

        public bool IsPending(Behaviour owner, string? methodName)
        {
            for (int i = 0; i < _count; i++)
            {
                ref var e = ref _heap[i];
                if (e.Owner == owner && (methodName == null || e.Name == methodName)) return true;
            }
            return false;
        }

        public void Clear()
        {
            Array.Clear(_heap, 0, _count);
            _count = 0;
        }
    }

    /// <summary>
    /// A failed lookup is cached as null too, so reflection runs no second search for it.
    /// </summary>
    static Action<Behaviour>? Resolve(Type type, string name) => MethodCache.GetOrAdd((type, name), static k => Build(k.Item1, k.Item2));

    static Action<Behaviour>? Build(Type type, string name)
    {
        MethodInfo? method = null;
        // Each type is searched separately because reflection does not return a base class's
        // private methods from a derived type. The most derived match wins.
        for (var t = type; t != null && method == null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method == null) return null;
        var p = Expression.Parameter(typeof(Behaviour), "b");
        var body = Expression.Call(Expression.Convert(p, method.DeclaringType!), method);
        return Expression.Lambda<Action<Behaviour>>(body, p).Compile();
    }
}
