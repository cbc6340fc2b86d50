using System.Collections.Concurrent;
using System.Reflection;

namespace Nestbreaker.Engine;

/// <summary>
/// Which frame calls a behaviour type overrides, found once per type so the loop skips empty calls, and
/// whether the type runs while the game is paused.
/// </summary>
internal sealed class BehaviourTypeInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourTypeInfo> Cache = new();

    public bool HasUpdate { get; }
    public bool HasFixedUpdate { get; }
    public bool HasLateUpdate { get; }
    public bool RunsWhilePaused { get; }

    BehaviourTypeInfo(Type t)
    {
        HasUpdate = Overrides(t, "Update");
        HasFixedUpdate = Overrides(t, "FixedUpdate");
        HasLateUpdate = Overrides(t, "LateUpdate");
        RunsWhilePaused = t.IsDefined(typeof(RunsWhilePausedAttribute), inherit: true);
    }

    public static BehaviourTypeInfo For(Type t) => Cache.GetOrAdd(t, static x => new BehaviourTypeInfo(x));

    static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // GetBaseDefinition traces an override back to Behaviour, so a method that merely hides
        // Update with new does not count.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
