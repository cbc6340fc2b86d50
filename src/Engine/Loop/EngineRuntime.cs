namespace Nestbreaker.Engine;

/// <summary>The engine's state for one app run (or one test): behaviours, schedules, the pause's holders, systems.</summary>
internal static class EngineRuntime
{
    static readonly StaticSlot<BehaviourRegistry> BehavioursSlot = StaticSlot<BehaviourRegistry>.Fresh(() => new());
    static readonly StaticSlot<DelayedCalls> DelayedCallsSlot = StaticSlot<DelayedCalls>.Fresh(() => new());
    static readonly StaticSlot<RoutineRunner> RoutinesSlot = StaticSlot<RoutineRunner>.Fresh(() => new());
    static readonly StaticSlot<Destroyer> DestroyerSlot = StaticSlot<Destroyer>.Fresh(() => new());
    static readonly StaticSlot<PauseHolders> PauseSlot = StaticSlot<PauseHolders>.Fresh(() => new());
    static readonly StaticSlot<List<EngineSystem>> SystemsSlot = StaticSlot<List<EngineSystem>>.Fresh(() => new());

    public static BehaviourRegistry Behaviours => BehavioursSlot.Value;

    public static DelayedCalls DelayedCalls => DelayedCallsSlot.Value;

    public static RoutineRunner Routines => RoutinesSlot.Value;

    public static Destroyer Destroyer => DestroyerSlot.Value;

    public static PauseHolders Pause => PauseSlot.Value;

    public static List<EngineSystem> Systems => SystemsSlot.Value;

    /// <summary>The recording or playback watching the frame loop, if any.</summary>
    public static IFrameTap? Tap { get => TapSlot.Value; set => TapSlot.Value = value; }
    static readonly StaticSlot<IFrameTap?> TapSlot = new(null);

    static readonly StaticSlot<bool> RunOpenSlot = new(false);

    /// <summary>
    /// Starts a run. The end of the last one (<see cref="EngineHost.Dispose"/>) put every piece of
    /// class-wide state back to its default, the engine's (clock, input, screen, scenes, schedules,
    /// services) and the game's, each a <see cref="StaticSlot{T}"/> that resets without being listed; so
    /// the run starts from the defaults plus whatever was set since (the program's choices, a test's
    /// folder). A run whose host was never disposed is ended here first: its objects destroyed, its
    /// systems shut down, its preferences written and its state reset.
    /// </summary>
    public static void BeginRun()
    {
        if (RunOpenSlot.Value)
        {
            DestroyAllScenes();
            ShutDownSystems();
            Prefs.Close();
            StaticSlots.ResetAll();
        }
        else
        {
            // Objects made since the last run ended, outside any run, do not join this one.
            foreach (var scene in SceneManager.RunningScenes().ToArray())
                foreach (var root in scene._roots.ToArray()) Destroyer.DestroyNow(root);
        }
        RunOpenSlot.Value = true;
    }

    /// <summary>Shuts every system down (a failure is logged and the others still shut down) and forgets them.</summary>
    public static void ShutDownSystems()
    {
        foreach (var s in Systems.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to shut down: {e.Message}"); }
        }
        Systems.Clear();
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
        ServiceRegistry.SceneUnloaded(scene);
        foreach (var s in Systems)
        {
            try { s.SceneUnloaded(scene); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed on scene unloading: {e}"); }
        }
    }

    public static void NotifyTextureReleased(Texture texture)
    {
        foreach (var s in Systems)
        {
            try { s.TextureReleased(texture); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed on releasing texture '{texture.Name}': {e}"); }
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
