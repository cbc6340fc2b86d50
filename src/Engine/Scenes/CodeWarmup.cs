using System.Reflection;
using System.Runtime.CompilerServices;

namespace Nestbreaker.Engine;

/// <summary>
/// Compiles ahead, on a worker, the code a scene loaded in the background is about to run, so its first
/// frames do not wait for the just-in-time compiler: every method of the assemblies its components come
/// from, of the engine systems' assemblies and of the physics library, once a process; then a few steps
/// of a small physics world of its own (<see cref="PhysicsWarmup"/>), which compile the contact code
/// that plain methods leave out. A program compiled ahead of time (a release folder) finds most of it
/// ready, and this costs it little.
/// </summary>
internal static class CodeWarmup
{
    // Compiled code belongs to the process, not to one engine run: what is warmed stays warm.
    static readonly object Gate = new();
    static readonly HashSet<Assembly> Warmed = new();
    static bool _physicsWarmed;

    /// <summary>The warm-up the scene still needs, started on a worker; null when its code is warm already.</summary>
    public static Task? For(Scene scene)
    {
        var wanted = new HashSet<Assembly> { typeof(CodeWarmup).Assembly, PhysicsWarmup.Library };
        foreach (var root in scene._roots.ToArray()) Collect(root, wanted);
        foreach (var system in EngineRuntime.Systems) wanted.Add(system.GetType().Assembly);
        bool physics;
        lock (Gate)
        {
            wanted.RemoveWhere(a => !Warmed.Add(a) || IsFramework(a));
            physics = !_physicsWarmed;
            _physicsWarmed = true;
        }
        if (wanted.Count == 0 && !physics) return null;
        var assemblies = wanted.ToArray();
        return Task.Run(() =>
        {
            // Only time is at stake: whatever is not compiled here is compiled on first use as ever.
            try
            {
                foreach (var a in assemblies) PrepareAll(a);
                if (physics) PhysicsWarmup.Run();
            }
            catch (Exception e) { Log.Warning($"Compiling ahead for scene \"{scene.Name}\" stopped early: {e.Message}"); }
        });
    }

    static void Collect(SceneObject o, HashSet<Assembly> into)
    {
        for (int i = 0; i < o.ComponentCount; i++) into.Add(o.GetComponentAt(i).GetType().Assembly);
        var t = o.Transform;
        for (int c = 0; c < t.ChildCount; c++) Collect(t.GetChild(c).SceneObject, into);
    }

    // The runtime's own libraries are compiled ahead already.
    static bool IsFramework(Assembly a)
    {
        string name = a.GetName().Name ?? "";
        return name is "mscorlib" or "netstandard" || name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal);
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Compiles every method and constructor with a body of every non-generic type of the assembly (generic ones wait for their use).</summary>
    static void PrepareAll(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var m in type.GetMethods(Declared)) Prepare(m);
            foreach (var c in type.GetConstructors(Declared)) Prepare(c);
        }
    }

    static void Prepare(MethodBase m)
    {
        if (m.IsAbstract || m.ContainsGenericParameters) return;
        if ((m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return;
        if ((m.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        try { RuntimeHelpers.PrepareMethod(m.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or MissingMethodException) { }
    }
}
