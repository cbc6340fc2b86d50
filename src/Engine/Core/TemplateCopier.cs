using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nestbreaker.Engine;

/// <summary>
/// Instantiates templates by deep copy. The object tree is copied with every component and field;
/// references to objects, transforms or components inside the copied tree are remapped to their
/// copies, references outside it are kept. Lists and arrays are copied element by element, and
/// plain data classes marked [Serializable] are copied deeply; shared assets, delegates and other
/// references (a service behind an interface, whatever its class) are kept as they are. What a field
/// or an element is copied as follows its declared type. Fields marked [NonSerialized] keep the value
/// the constructor gave.
/// </summary>
internal static class TemplateCopier
{
    enum FieldKind { Plain, Reference, ListOrArray, DeepData }

    sealed record FieldPlan(FieldInfo Field, FieldKind Kind);

    static readonly ConcurrentDictionary<Type, FieldPlan[]> Plans = new();

    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (!original.IsAlive()) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        // Keys compare by identity, so two equal but distinct data objects still get a copy each.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, null, map);
        CopyAllFields(map);
        Place(copy, original, parent, worldPositionStays, position, rotation);
        return copy;
    }

    public static T InstantiateComponent<T>(T original, Transform? parent, Vector3? position, Quaternion? rotation) where T : Component
    {
        var owner = original.SceneObject;
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(owner, null, map);
        CopyAllFields(map);
        Place(copy, owner, parent, false, position, rotation);
        // The original must not be destroyed: CopyTree skips destroyed components, so the map
        // would have no entry and this lookup would throw.
        return (T)map[original];
    }

    static void CopyAllFields(Dictionary<object, object> map)
    {
        // Deep data copies join the map while fields are copied, so walk a snapshot of the components.
        var pairs = new List<(Component Source, Component Copy)>();
        foreach (var pair in map)
            if (pair.Key is Component src) pairs.Add((src, (Component)pair.Value));
        foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
        // A second loop, so that AfterCopy can rely on the copied fields of every component in the
        // tree, not just its own.
        foreach (var (src, dst) in pairs) dst.AfterCopy(src);
    }

    static SceneObject CopyTree(SceneObject src, Transform? parent, Dictionary<object, object> map)
    {
        var dst = parent == null ? SceneObject.CreateDetached(src.Name) : new SceneObject(src.Name, parent);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        if (!src.ActiveSelf) dst.SetActive(false);
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src._components)
        {
            if (c._destroyed) continue;
            var cc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            cc._owner = dst;
            dst._components.Add(cc);
            cc.OnAttached();
            if (c is Behaviour b)
            {
                var bc = (Behaviour)cc;
                bc.Enabled = b.Enabled;
                if (b._pauseChoiceMade) bc.RunsWhilePaused = b._runsWhilePaused;
            }
            map[c] = cc;
        }
        foreach (var child in src.Transform._children)
            if (!child.SceneObject._destroyed) CopyTree(child.SceneObject, dst.Transform, map);
        return dst;
    }

    static void Place(SceneObject copy, SceneObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        var scene = parent?.SceneObject.Scene ?? SceneManager.CreationScene;
        if (parent != null && !parent.SceneObject.IsTemplate)
        {
            // RefreshActivation tests each object's own _scene, so the whole subtree needs it
            // before it can become live.
            copy.SetSceneRecursive(scene);
            if (worldPositionStays)
            {
                // Keep the original's world placement under the new parent.
                copy.Transform.SetParent(parent, false);
                // Read from the original because the detached copy has only local values and lacks
                // the ancestors that gave them a world placement.
                copy.Transform.Position = original.Transform.Position;
                copy.Transform.Rotation = original.Transform.Rotation;
            }
            else copy.Transform.SetParent(parent, false);
        }
        else if (parent != null)
        {
            copy.Transform.SetParent(parent, false); // copying into a template: stays a template part
        }
        else
        {
            copy.SetSceneRecursive(scene);
            scene?.AddRoot(copy);
        }
        // Written last, so an explicit world position or rotation wins over worldPositionStays.
        if (position.HasValue) copy.Transform.Position = position.Value;
        if (rotation.HasValue) copy.Transform.Rotation = rotation.Value;
        // Scene and placement are now set, so objects can go live. Components of an object that is
        // already live get no second call, since only a change of _live reaches them.
        copy.RefreshActivation();
    }

    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        foreach (var plan in PlanFor(src.GetType()))
        {
            var f = plan.Field;
            object? value = f.GetValue(src);
            f.SetValue(dst, Convert(value, plan.Kind, map, 0));
        }
    }

    static object? Convert(object? value, FieldKind kind, Dictionary<object, object> map, int depth)
    {
        if (value == null) return null;
        switch (kind)
        {
            case FieldKind.Plain:
                return value;
            case FieldKind.Reference:
                return Remap(value, map);
            case FieldKind.ListOrArray:
                return CopyCollection(value, map, depth);
            case FieldKind.DeepData:
                return DeepCopyData(value, map, depth);
        }
        return value;
    }

    static object Remap(object value, Dictionary<object, object> map) => map.TryGetValue(value, out var mapped) ? mapped : value;

    // What an element or a data class's field is copied as follows its declared type, as a component's
    // field does: an element declared as an interface (a service) is shared even when the object
    // behind it happens to be copyable data.
    static object CopyCollection(object value, Dictionary<object, object> map, int depth)
    {
        if (depth > 16) return value;
        if (value is Array arr)
        {
            var elementType = arr.GetType().GetElementType()!;
            var kind = KindOf(elementType);
            var copy = Array.CreateInstance(elementType, arr.Length);
            for (int i = 0; i < arr.Length; i++) copy.SetValue(Convert(arr.GetValue(i), kind, map, depth + 1), i);
            return copy;
        }
        if (value is IList list)
        {
            var type = value.GetType();
            var kind = type.IsGenericType ? KindOf(type.GetGenericArguments()[0]) : FieldKind.Reference;
            var copy = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) copy.Add(Convert(item, kind, map, depth + 1));
            return copy;
        }
        return value;
    }

    static object DeepCopyData(object value, Dictionary<object, object> map, int depth)
    {
        if (depth > 16) return value;
        if (map.TryGetValue(value, out var done)) return done;
        var type = value.GetType();
        object copy = RuntimeHelpers.GetUninitializedObject(type);
        map[value] = copy; // shared data stays shared inside one copy
        foreach (var f in AllFields(type))
            f.SetValue(copy, Convert(f.GetValue(value), KindOf(f.FieldType), map, depth + 1));
        return copy;
    }

    static FieldPlan[] PlanFor(Type t) => Plans.GetOrAdd(t, static type =>
    {
        var plans = new List<FieldPlan>();
        // DeclaredOnly at each level also finds private fields of base classes. The walk stops
        // before Behaviour and Component because copying their state would break the lifecycle: a
        // copied _awoken of true, for example, would make HandleLive skip Awake.
        for (var cur = type; cur != null && cur != typeof(Component) && cur != typeof(Behaviour); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsLiteral) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType) && IsEventField(cur, f)) continue; // subscribers belong to the original
                plans.Add(new FieldPlan(f, KindOf(f.FieldType)));
            }
        }
        return plans.ToArray();
    });

    /// <summary>
    /// A field-like event's backing field bears the event's name, which tells it from a plain
    /// delegate field; the latter is copied as the same delegate.
    /// </summary>
    static bool IsEventField(Type owner, FieldInfo f) =>
        owner.GetEvent(f.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly) != null;

    static IEnumerable<FieldInfo> AllFields(Type type)
    {
        for (var cur = type; cur != null && cur != typeof(object); cur = cur.BaseType)
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsDefined(typeof(NonSerializedAttribute), false)) yield return f;
    }

    /// <summary>
    /// Component fields pass their declared type, elements and data fields their runtime type. The
    /// order of tests matters: a shared asset marked [Serializable] must be caught before the
    /// DeepData test to stay shared.
    /// </summary>
    static FieldKind KindOf(Type t)
    {
        // A struct is copied whole, so references inside it are kept without remapping.
        if (t.IsValueType || t == typeof(string)) return FieldKind.Plain;
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t) || typeof(Transform).IsAssignableFrom(t))
            return FieldKind.Reference;
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))) return FieldKind.ListOrArray;
        if (typeof(SharedAsset).IsAssignableFrom(t) || typeof(Delegate).IsAssignableFrom(t)) return FieldKind.Plain;
        if (t == typeof(object)) return FieldKind.Reference; // decided by the runtime type through Remap
        if (t.IsDefined(typeof(SerializableAttribute), false) && !t.IsAbstract) return FieldKind.DeepData;
        return FieldKind.Plain;
    }
}
