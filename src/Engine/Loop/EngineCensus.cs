namespace Nestbreaker.Engine;

/// <summary>
/// What is alive in the engine at one moment: scene objects and behaviours in the running scenes,
/// behaviours the frame loop calls, pending delayed calls and routines, and texture objects not yet
/// collected. Taken before and after many scene loads, equal counts show that loads leak nothing.
/// </summary>
public readonly record struct EngineCensus(int SceneObjects, int Behaviours, int CalledBehaviours, int DelayedCalls, int Routines, int Textures)
{
    /// <summary>Counts now (collects garbage first, so only textures still referenced are counted).</summary>
    public static EngineCensus Take()
    {
        int objects = 0, behaviours = 0;
        foreach (var scene in SceneManager.RunningScenes())
            foreach (var root in scene.Roots) CountTree(root, ref objects, ref behaviours);
        var r = EngineRuntime.Behaviours;
        return new EngineCensus(objects, behaviours, r.Updates.Count + r.FixedUpdates.Count + r.LateUpdates.Count,
            EngineRuntime.DelayedCalls.Count, EngineRuntime.Routines.Count, TextureCensus.Live());
    }

    /// <summary>Every live object by scene and path, one a line, for finding what a leak is made of.</summary>
    public static List<string> Describe()
    {
        var lines = new List<string>();
        foreach (var scene in SceneManager.RunningScenes())
            foreach (var root in scene.Roots) DescribeTree(scene.Name, root, root.Name, lines);
        return lines;
    }

    static void DescribeTree(string scene, SceneObject o, string path, List<string> lines)
    {
        if (!o.IsAlive()) return;
        lines.Add($"{scene}: {path} [{string.Join(", ", o._components.Where(c => c.IsAlive()).Select(c => c.GetType().Name))}]");
        foreach (var t in o.Transform._children) DescribeTree(scene, t.SceneObject, path + "/" + t.SceneObject.Name, lines);
    }

    static void CountTree(SceneObject o, ref int objects, ref int behaviours)
    {
        if (!o.IsAlive()) return;
        objects++;
        foreach (var c in o._components)
            if (c is Behaviour && c.IsAlive()) behaviours++;
        foreach (var t in o.Transform._children) CountTree(t.SceneObject, ref objects, ref behaviours);
    }
}
