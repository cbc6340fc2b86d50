/*
 * Turns a behaviour type and a method name into a compiled delegate that calls the method with the
 * matching value from an animation event. Resolve answers from a static cache and runs Build, the
 * slow reflection search, on a miss; a search that finds nothing is cached as null too.
 * WarnNoReceiver lets a caller report an unanswered event without repeating the warning for the
 * same object path and name.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Nestbreaker.Engine.Animation;

/// <summary>Finds, once per behaviour type and name, the method an animation event calls.</summary>
internal static class EventMethods
{
    static readonly ConcurrentDictionary<(Type, string), Action<Behaviour, AnimationEvent>?> Cache = new();
    static readonly ConcurrentDictionary<string, bool> Warned = new();

    public static Action<Behaviour, AnimationEvent>? Resolve(Type type, string name) =>
        Cache.GetOrAdd((type, name), static k => Build(k.Item1, k.Item2));

    static Action<Behaviour, AnimationEvent>? Build(Type type, string name)
    {
        // DeclaredOnly goes with the walk up the base types below: reflection leaves out a base
        // class's private methods when asked about a derived type, so each level is searched by
        // itself, most derived first.
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                var b = Expression.Parameter(typeof(Behaviour), "b");
                var e = Expression.Parameter(typeof(AnimationEvent), "e");
                var self = Expression.Convert(b, m.DeclaringType!);
                Expression? call = ps.Length switch
                {
                    0 => Expression.Call(self, m),
                    1 when ps[0].ParameterType == typeof(float) => Expression.Call(self, m, Expression.Property(e, nameof(AnimationEvent.FloatParameter))),
                    1 when ps[0].ParameterType == typeof(int) => Expression.Call(self, m, Expression.Property(e, nameof(AnimationEvent.IntParameter))),
                    1 when ps[0].ParameterType == typeof(string) => Expression.Call(self, m, Expression.Property(e, nameof(AnimationEvent.StringParameter))),
                    1 when ps[0].ParameterType == typeof(AnimationEvent) => Expression.Call(self, m, e),
                    _ => null,
                };
                // An overload with unsupported parameters is passed over, and the search goes on
                // through the remaining methods and base types.
                if (call == null) continue;
                // The method may return a value; the delegate's void type discards it.
                return Expression.Lambda<Action<Behaviour, AnimationEvent>>(call, b, e).Compile();
            }
        }
        return null;
    }

    public static void WarnNoReceiver(Animator animator, string name)
    {
        var key = animator.SceneObject.Path + "#" + name;
        if (Warned.TryAdd(key, true))
            Log.Warning($"Animation event \"{name}\" on '{animator.SceneObject.Path}' has no receiver: no behaviour there has a method of that name.");
    }
}
