/*
 * Finds library types that leak through a type's visible surface. Of walks one type and lazily
 * yields each shown type with a label of where it appears; the caller passes each to Mentions,
 * which takes the type apart and compares assembly names. Neither keeps state.
 */
using System.Reflection;

namespace Nestbreaker.Architecture.Tests;

/// <summary>The types a public type shows to its users: base, interfaces and visible members' types.</summary>
internal static class Signatures
{
    /// <summary>
    /// NonPublic is needed to reach protected members, which subclasses see; Visible and the field
    /// case then drop private and internal ones.
    /// </summary>
    const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance |
                                  BindingFlags.Static | BindingFlags.DeclaredOnly;

    public static IEnumerable<(string Where, Type Shown)> Of(Type type)
    {
        if (type.BaseType != null) yield return ("(base)", type.BaseType);
        foreach (var i in type.GetInterfaces()) yield return ("(interface)", i);
        foreach (var m in type.GetMembers(Declared))
        {
            switch (m)
            {
                case FieldInfo f when f.IsPublic || f.IsFamily || f.IsFamilyOrAssembly:
                    yield return (f.Name, f.FieldType);
                    break;
                // One visible accessor is enough. Accessors are methods too, so a public property
                // P is reported both as P and as get_P.
                case PropertyInfo p when Visible(p.GetMethod) || Visible(p.SetMethod):
                    yield return (p.Name, p.PropertyType);
                    break;
                case EventInfo e when Visible(e.AddMethod):
                    yield return (e.Name, e.EventHandlerType!);
                    break;
                case ConstructorInfo ctor when Visible(ctor):
                    foreach (var p in ctor.GetParameters()) yield return ($"{ctor.Name}({p.Name})", p.ParameterType);
                    break;
                case MethodInfo method when Visible(method):
                    yield return (method.Name, method.ReturnType);
                    foreach (var p in method.GetParameters()) yield return ($"{method.Name}({p.Name})", p.ParameterType);
                    break;
            }
        }
    }

    static bool Visible(MethodBase? m) => m != null && (m.IsPublic || m.IsFamily || m.IsFamilyOrAssembly);

    /// <summary>Whether the type, an element of it or one of its type arguments comes from one of the libraries.</summary>
    public static bool Mentions(Type type, params string[] libraries)
    {
        // Arrays, by-ref and pointer types are unwrapped first, so List<Body[]> is followed to its
        // argument Body[], then to Body, whose assembly is compared.
        if (type.HasElementType) return Mentions(type.GetElementType()!, libraries);
        if (type.IsGenericParameter) return false;
        if (libraries.Contains(type.Assembly.GetName().Name)) return true;
        return type.IsGenericType && type.GetGenericArguments().Any(a => Mentions(a, libraries));
    }
}
