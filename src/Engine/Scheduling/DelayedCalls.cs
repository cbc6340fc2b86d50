using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Nestbreaker.Engine;

/// <summary>
/// Calls to behaviour methods by name after a delay in game seconds, optionally repeating. Calls
/// belong to their behaviour: they are dropped when it is destroyed.
/// </summary>
internal sealed class DelayedCalls
{
    struct Entry
    {
        public Behaviour Owner;
        public string Name;
        public Action<Behaviour> Call;
        public double Due;
        public float Repeat;
        public long Sequence;
    }

    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour>?> MethodCache = new();

    readonly List<Entry> _entries = new(64); // sorted by due time, then by schedule order
    long _sequence;

    public int Count => _entries.Count;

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
        Insert(new Entry
        {
            Owner = owner,
            Name = methodName,
            Call = call,
            Due = Time.TimeAsDouble + delay,
            Repeat = repeat > 0f && float.IsFinite(repeat) ? repeat : -1f,
            Sequence = _sequence++,
        });
    }

    void Insert(Entry e)
    {
        int lo = 0, hi = _entries.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _entries[mid];
            if (m.Due < e.Due || (m.Due == e.Due && m.Sequence < e.Sequence)) lo = mid + 1;
            else hi = mid;
        }
        _entries.Insert(lo, e);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (e.Owner == owner && (methodName == null || e.Name == methodName)) _entries.RemoveAt(i);
        }
    }

    public bool IsPending(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (methodName == null || e.Name == methodName)) return true;
        return false;
    }

    /// <summary>Runs every call that is due, earliest first.</summary>
    public void Run(double now)
    {
        int budget = _entries.Count * 4 + 16; // a repeat shorter than the frame can run several times, never forever
        while (_entries.Count > 0 && budget-- > 0)
        {
            var e = _entries[0];
            if (e.Due > now) break;
            _entries.RemoveAt(0);
            if (!e.Owner.IsAlive()) continue;
            if (e.Repeat > 0f)
            {
                e.Due += e.Repeat;
                e.Sequence = _sequence++;
                Insert(e);
            }
            try { e.Call(e.Owner); }
            catch (Exception ex) { EngineRuntime.ReportException(ex, e.Owner, e.Name); }
        }
    }

    public void Clear() => _entries.Clear();

    static Action<Behaviour>? Resolve(Type type, string name) => MethodCache.GetOrAdd((type, name), static k => Build(k.Item1, k.Item2));

    static Action<Behaviour>? Build(Type type, string name)
    {
        MethodInfo? method = null;
        for (var t = type; t != null && method == null; t = t.BaseType)
            method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
        if (method == null) return null;
        var p = Expression.Parameter(typeof(Behaviour), "b");
        var body = Expression.Call(Expression.Convert(p, method.DeclaringType!), method);
        return Expression.Lambda<Action<Behaviour>>(body, p).Compile();
    }
}
