using System.Numerics;
using System.Reflection;
using Nestbreaker.Engine;

namespace Nestbreaker.Content.Levels;

/// <summary>
/// Places behaviours by type name and sets their designer fields from a level file: numbers, flags,
/// texts, vectors, colours and enumeration values directly; scene objects, transforms and components
/// (sound sources, colliders, other behaviours) by reference to an object's id. The public fields of
/// each type are looked up once.
/// </summary>
internal static class LevelFields
{
    static Dictionary<string, Type>? _types;
    static readonly Dictionary<Type, Dictionary<string, FieldInfo>> Fields = new();

    /// <summary>Every behaviour a level file may place: the concrete behaviours of the game and of the content.</summary>
    static Dictionary<string, Type> Types => _types ??= FindTypes();

    static Dictionary<string, Type> FindTypes()
    {
        var types = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var assembly in new[] { typeof(Game.Levels.Doors).Assembly, typeof(LevelFields).Assembly })
            foreach (var t in assembly.GetTypes())
                if (t.IsPublic && !t.IsAbstract && typeof(Behaviour).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) != null)
                    types.TryAdd(t.Name, t);
        return types;
    }

    /// <summary>
    /// Adds the behaviour named by <paramref name="typeName"/> to <paramref name="obj"/> and sets its fields;
    /// when the kit has already given the object one of that type (a keypad's), its fields are set instead.
    /// </summary>
    public static Behaviour Place(LevelNode typeName, LevelNode? fields, SceneObject obj, LevelContext ctx)
    {
        string name = typeName.Text();
        if (!Types.TryGetValue(name, out var type))
            throw typeName.Error($"unknown behaviour \"{name}\"");
        var behaviour = Existing(obj, type) ?? (Behaviour)obj.AddComponent(type);
        if (fields is { } f)
        {
            var map = f.Map();
            // Each field on its own: a wrong one is reported and the others are still set.
            foreach (var key in map.Keys.ToList()) ctx.Problems.Try(() => Set(behaviour, type, key, map.Get(key)!.Value, ctx, map.KeyNode(key)));
        }
        return behaviour;
    }

    static Behaviour? Existing(SceneObject obj, Type type)
    {
        for (int i = 0; i < obj.ComponentCount; i++)
            if (obj.GetComponentAt(i) is Behaviour b && b.GetType() == type) return b;
        return null;
    }

    static void Set(Behaviour behaviour, Type type, string key, LevelNode value, LevelContext ctx, LevelNode keyNode)
    {
        if (!FieldsOf(type).TryGetValue(key, out var field))
            throw keyNode.Error($"{type.Name} has no field \"{key}\"");
        var ft = field.FieldType;
        var plain = Nullable.GetUnderlyingType(ft) ?? ft;

        if (plain == typeof(float)) field.SetValue(behaviour, value.Float());
        else if (plain == typeof(int)) field.SetValue(behaviour, value.Int());
        else if (plain == typeof(bool)) field.SetValue(behaviour, value.Bool());
        else if (plain == typeof(string)) field.SetValue(behaviour, value.Text());
        else if (plain == typeof(Vector3)) field.SetValue(behaviour, value.Vector3());
        else if (plain == typeof(Color)) field.SetValue(behaviour, value.Color());
        else if (plain.IsEnum)
        {
            string text = value.Text();
            if (!Enum.TryParse(plain, text, ignoreCase: false, out var e) || !Enum.IsDefined(plain, e!))
                throw value.Error($"{type.Name}.{key} must be one of {string.Join(", ", Enum.GetNames(plain))}, not \"{text}\"");
            field.SetValue(behaviour, e);
        }
        else if (IsReference(plain))
        {
            ctx.Later(() => field.SetValue(behaviour, Reference(value, plain, ctx, $"{type.Name}.{key}")));
        }
        else if (plain.IsArray && IsReference(plain.GetElementType()!))
        {
            var element = plain.GetElementType()!;
            var items = value.List();
            ctx.Later(() =>
            {
                var array = Array.CreateInstance(element, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(Reference(items[i], element, ctx, $"{type.Name}.{key}"), i);
                field.SetValue(behaviour, array);
            });
        }
        else throw keyNode.Error($"{type.Name}.{key} (a {ft.Name}) cannot be set from a level file");
    }

    static bool IsReference(Type t) => t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t);

    static object Reference(LevelNode node, Type wanted, LevelContext ctx, string what)
    {
        var obj = ctx.Resolve(node);
        if (wanted == typeof(SceneObject)) return obj;
        if (wanted == typeof(Transform)) return obj.Transform;
        foreach (var c in obj.GetComponents<Component>())
            if (wanted.IsInstanceOfType(c)) return c;
        throw node.Error($"{what} needs a {wanted.Name}, and \"{node.Text()}\" has none");
    }

    static Dictionary<string, FieldInfo> FieldsOf(Type type)
    {
        if (Fields.TryGetValue(type, out var map)) return map;
        map = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
            if (!f.IsInitOnly) map.TryAdd(f.Name, f);
        return Fields[type] = map;
    }
}
