namespace Nestbreaker.Engine;

/// <summary>The engine's state for one app run (or one test): behaviours, schedules, the pause's holders, systems.</summary>
internal static class EngineRuntime
{
    public static BehaviourRegistry Behaviours = new();
    public static DelayedCalls DelayedCalls = new();
    public static RoutineRunner Routines = new();
    public static Destroyer Destroyer = new();
    public static PauseHolders Pause = new();
    public static readonly List<EngineSystem> Systems = new();

    /// <summary>The recording or playback watching the frame loop, if any.</summary>
    public static IFrameTap? Tap;

    /// <summary>Clears everything: scenes, behaviours, schedules, systems, time, input and services.</summary>
    public static void Reset()
    {
        DestroyAllScenes();
        foreach (var s in Systems)
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to shut down: {e.Message}"); }
        }
        Systems.Clear();
        Tap = null;
        Behaviours = new BehaviourRegistry();
        DelayedCalls = new DelayedCalls();
        Routines = new RoutineRunner();
        Destroyer = new Destroyer();
        Pause = new PauseHolders();
        SceneManager.Reset();
        ScenePictures.Maker = null;
        AssetLifetime.Reset();
        Time.Reset();
        Seeds.Reset();
        Input.Reset();
        Screen.Reset();
        App.Reset();
        Quality.Reset();
    }

    /// <summary>Destroys every object of the running scenes, as at app exit: old references then count as absent.</summary>
    public static void DestroyAllScenes()
    {
        foreach (var scene in SceneManager.RunningScenes().ToArray())
        {
            scene.IsLive = false;
            foreach (var root in scene._roots.ToArray()) Destroyer.DestroyNow(root);
            scene.IsUnloaded = true;
        }
    }

    public static void AddSystem(EngineSystem system)
    {
        Systems.Add(system);
        Systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public static T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in Systems)
            if (s is T t) return t;
        return null;
    }

    public static void NotifySceneUnloaded(Scene scene)
    {
        foreach (var s in Systems)
        {
            try { s.SceneUnloaded(scene); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed on scene unloading: {e}"); }
        }
    }

    public static void NotifySceneActivating(Scene scene)
    {
        foreach (var s in Systems)
        {
            try { s.SceneActivating(scene); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed on scene activating: {e}"); }
        }
    }

    public static void NotifySceneActivated(Scene scene)
    {
        foreach (var s in Systems)
        {
            try { s.SceneActivated(scene); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed on scene activation: {e}"); }
        }
    }

    /// <summary>Logs an exception from a behaviour with the path of its object; the loop goes on.</summary>
    public static void ReportException(Exception e, Component where, string phase)
    {
        string path = where._owner?.Path ?? "(detached)";
        Log.Error($"{where.GetType().Name}.{phase} on '{path}' threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }
}
