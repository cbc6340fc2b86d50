namespace Nestbreaker.Engine;

/// <summary>
/// The build list and scene loading. A load by name or index takes effect at the end of the frame;
/// a background load prepares the scene over the next frames and holds at 90 % until activation is
/// allowed. An unknown name or index is logged and changes nothing.
/// </summary>
public static class SceneManager
{
    internal sealed class State
    {
        public readonly List<(string Name, Action Build)> BuildList = new();
        public Scene? Active;
        public readonly Scene Persistent = new("DontDestroyOnLoad", -1) { IsLive = true };
        public Scene? Building;
        public readonly Queue<SceneLoadOperation> Pending = new();
        public readonly Scene[] Running = new Scene[2];
        public SceneLoadOperation? AwaitingFirstFrame;
        public bool LoadsHeld;
    }

    static readonly StaticSlot<State> StateSlot = StaticSlot<State>.Fresh(() => new State());

    internal static State S { get => StateSlot.Value; private set => StateSlot.Value = value; }

    /// <summary>
    /// While true, loads asked for wait and nothing replaces the active scene: a playback of a recorded level
    /// visit ends in the visit's own scene, where the recording's last frame left it, instead of going on
    /// into the scene the player left for.
    /// </summary>
    public static bool LoadsHeld
    {
        get => S.LoadsHeld;
        set => S.LoadsHeld = value;
    }

    /// <summary>Frames a background load spends preparing, so progress and loading indicators are seen.</summary>
    public static int BackgroundPrepareFrames { get => BackgroundPrepareFramesSlot.Value; set => BackgroundPrepareFramesSlot.Value = value; }
    static readonly StaticSlot<int> BackgroundPrepareFramesSlot = new(3);

    /// <summary>Raised after a scene became active.</summary>
    public static event Action<Scene>? SceneActivated { add => SceneActivatedSlot.Value += value; remove => SceneActivatedSlot.Value -= value; }
    static readonly StaticSlot<Action<Scene>?> SceneActivatedSlot = new(null);

    /// <summary>
    /// Raised when a scene is about to become active: the old scene is gone and the engine's systems have
    /// made ready (a fresh physics world), but none of the new scene's objects has woken and its load time
    /// is not set yet. A recording of the visit starts here, and its playback puts the run's clock back here.
    /// </summary>
    public static event Action<Scene>? SceneActivating { add => SceneActivatingSlot.Value += value; remove => SceneActivatingSlot.Value -= value; }
    static readonly StaticSlot<Action<Scene>?> SceneActivatingSlot = new(null);

    /// <summary>Adds a scene to the build list; its index is its position. The builder creates the scene's objects.</summary>
    public static void Register(string name, Action build)
    {
        foreach (var e in S.BuildList)
            if (e.Name == name) { Log.Error($"Scene \"{name}\" is already in the build list."); return; }
        S.BuildList.Add((name, build));
    }

    public static int SceneCountInBuild => S.BuildList.Count;

    /// <summary>
    /// The scene names a registration adds, in build order, found on a scratch build list that is
    /// thrown away afterwards: the app checks its options against them before any host exists.
    /// </summary>
    public static IReadOnlyList<string> NamesRegisteredBy(Action register)
    {
        var saved = S;
        S = new State();
        try
        {
            register();
            return S.BuildList.Select(e => e.Name).ToArray();
        }
        finally { S = saved; }
    }

    public static string? SceneNameAt(int buildIndex) =>
        buildIndex >= 0 && buildIndex < S.BuildList.Count ? S.BuildList[buildIndex].Name : null;

    public static int BuildIndexOf(string name)
    {
        for (int i = 0; i < S.BuildList.Count; i++)
            if (S.BuildList[i].Name == name) return i;
        return -1;
    }

    public static bool HasScene(string name) => BuildIndexOf(name) >= 0;

    /// <summary>The active scene, or null before the first load.</summary>
    public static Scene? ActiveScene => S.Active;

    public static string ActiveSceneName => S.Active?.Name ?? "";

    public static int ActiveSceneIndex => S.Active?.BuildIndex ?? -1;

    /// <summary>The scene whose builder is running, else the active scene: the one a builder describes (its atmosphere, its objects).</summary>
    public static Scene? SceneInPreparation => S.Building ?? S.Active;

    /// <summary>True while a load is asked for or being prepared.</summary>
    public static bool IsLoading => S.Pending.Count > 0 || S.Building != null;

    /// <summary>Where new objects go: the scene being prepared, else the active scene, else the surviving-objects scene.</summary>
    internal static Scene? CreationScene => S.Building ?? S.Active ?? S.Persistent;

    internal static ReadOnlySpan<Scene> RunningScenes()
    {
        int n = 0;
        if (S.Active != null) S.Running[n++] = S.Active;
        S.Running[n++] = S.Persistent;
        return new ReadOnlySpan<Scene>(S.Running, 0, n);
    }

    /// <summary>Loads a scene by name at the end of this frame; the operation says whether it took over (null for an unknown name).</summary>
    public static SceneLoadOperation? LoadScene(string name)
    {
        int index = BuildIndexOf(name);
        if (index < 0) { Log.Error($"Scene \"{name}\" is not in the build list; staying in \"{ActiveSceneName}\"."); return null; }
        return Enqueue(index, immediate: true);
    }

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public static void LoadScene(int buildIndex)
    {
        if (SceneNameAt(buildIndex) == null) { Log.Error($"No scene at build index {buildIndex}; staying in \"{ActiveSceneName}\"."); return; }
        Enqueue(buildIndex, immediate: true);
    }

    /// <summary>Starts loading a scene in the background; null (with an error line) for an unknown name.</summary>
    public static SceneLoadOperation? LoadSceneAsync(string name)
    {
        int index = BuildIndexOf(name);
        if (index < 0) { Log.Error($"Scene \"{name}\" is not in the build list; staying in \"{ActiveSceneName}\"."); return null; }
        return Enqueue(index, immediate: false);
    }

    public static SceneLoadOperation? LoadSceneAsync(int buildIndex)
    {
        if (SceneNameAt(buildIndex) == null) { Log.Error($"No scene at build index {buildIndex}; staying in \"{ActiveSceneName}\"."); return null; }
        return Enqueue(buildIndex, immediate: false);
    }

    static SceneLoadOperation Enqueue(int index, bool immediate)
    {
        var op = new SceneLoadOperation(S.BuildList[index].Name, index, true) { FramesPreparing = immediate ? -1 : 0 };
        S.Pending.Enqueue(op);
        return op;
    }

    /// <summary>Moves a root object (or the root of the given object) into the scene that survives loads.</summary>
    internal static void MoveToPersistent(SceneObject obj)
    {
        if (!obj.IsAlive() || obj.IsTemplate) return;
        var root = obj.Transform.Root.SceneObject;
        if (root._scene == S.Persistent) return;
        root.DetachRoot();
        root.SetSceneRecursive(S.Persistent);
        S.Persistent.AddRoot(root);
        root.RefreshActivation();
    }

    /// <summary>Advances loads at the end of a frame. Immediate loads complete at once, in request order.</summary>
    internal static void ProcessLoads()
    {
        if (S.LoadsHeld) return;
        int guard = 0;
        while (S.Pending.Count > 0 && guard++ < 8)
        {
            var op = S.Pending.Peek();
            bool immediate = op.FramesPreparing < 0;
            if (op.Prepared == null)
            {
                if (!immediate && op.FramesPreparing++ < BackgroundPrepareFrames)
                {
                    op.Progress = 0.9f * op.FramesPreparing / (BackgroundPrepareFrames + 1);
                    return;
                }
                long buildStart = System.Diagnostics.Stopwatch.GetTimestamp();
                // A background load lets frames pass before it builds (the loader's picture and
                // progress show meanwhile) and may queue behind another load: that wait is not its work.
                if (!immediate) op.WaitedTicks = buildStart - op.RequestedAt;
                op.Prepared = Prepare(op, out var errors);
                op.Errors = errors;
                op.BuildTicks = System.Diagnostics.Stopwatch.GetTimestamp() - buildStart;
                if (op.Prepared == null)
                {
                    S.Pending.Dequeue();
                    op.Failed = true;
                    op.IsDone = true;
                    op.RaiseCompleted();
                    continue;
                }
                op.Progress = 0.9f;
            }
            if (!op.AllowSceneActivation)
            {
                if (op.HeldSince == 0) op.HeldSince = System.Diagnostics.Stopwatch.GetTimestamp();
                return; // held at 90 %; later loads wait behind it
            }
            if (op.HeldSince != 0) op.HeldTicks += System.Diagnostics.Stopwatch.GetTimestamp() - op.HeldSince;
            S.Pending.Dequeue();
            long activateStart = System.Diagnostics.Stopwatch.GetTimestamp();
            Activate(op.Prepared);
            op.ActivatedAt = System.Diagnostics.Stopwatch.GetTimestamp();
            op.ActivateTicks = op.ActivatedAt - activateStart;
            S.AwaitingFirstFrame = op;
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
            if (!immediate) return; // one background activation per frame
        }
    }

    static Scene? Prepare(SceneLoadOperation op, out IReadOnlyList<string> errors)
    {
        errors = [];
        var scene = new Scene(op.SceneName, op.BuildIndex);
        var previous = S.Building;
        S.Building = scene;
        try
        {
            S.BuildList[op.BuildIndex].Build();
            return scene;
        }
        catch (Exception e)
        {
            errors = e is SceneBuildException b ? b.Errors : [e.Message];
            string reason = e is SceneBuildException bad
                ? (bad.Errors.Count == 1 ? bad.Message : $"{bad.Errors.Count} mistakes:\n  " + string.Join("\n  ", bad.Errors))
                : e.ToString();
            Log.Error($"Building scene \"{op.SceneName}\" failed, staying in \"{ActiveSceneName}\": {reason}");
            foreach (var root in scene._roots.ToArray()) Destroyer.DestroyNow(root);
            scene.IsUnloaded = true;
            EngineRuntime.NotifySceneUnloaded(scene);
            return null;
        }
        finally
        {
            S.Building = previous;
        }
    }

    /// <summary>
    /// Runs a scene builder into a scene that never goes live and is thrown away afterwards: nothing it
    /// makes wakes or is drawn, and the running scene is left as it is. Content is checked this way
    /// (a level file built to find its mistakes) without being played. What the builder throws comes out.
    /// </summary>
    public static void BuildAndDiscard(string name, Action build)
    {
        var scene = new Scene(name, -1);
        var previous = S.Building;
        S.Building = scene;
        try
        {
            build();
        }
        finally
        {
            S.Building = previous;
            foreach (var root in scene._roots.ToArray()) Destroyer.DestroyNow(root);
            scene.IsUnloaded = true;
            EngineRuntime.NotifySceneUnloaded(scene);
        }
    }

    static void Activate(Scene scene)
    {
        var old = S.Active;
        if (old != null)
        {
            old.IsLive = false;
            foreach (var root in old._roots.ToArray()) Destroyer.DestroyNow(root);
            old.IsUnloaded = true;
            EngineRuntime.NotifySceneUnloaded(old);
        }
        S.Active = scene;
        scene.IsLive = true;
        EngineRuntime.NotifySceneActivating(scene);
        try { SceneActivatingSlot.Value?.Invoke(scene); }
        catch (Exception e) { Log.Error($"A scene-activating handler threw: {e}"); }
        scene.Atmosphere.Apply();
        Time.S.SceneLoadedAt = Time.S.Elapsed;
        foreach (var root in scene._roots.ToArray())
            if (!root._destroyed) root.RefreshActivation();
        EngineRuntime.NotifySceneActivated(scene);
        try { SceneActivatedSlot.Value?.Invoke(scene); }
        catch (Exception e) { Log.Error($"A scene-activated handler threw: {e}"); }
    }

    /// <summary>
    /// Called once a frame is drawn: the first frame after an activation logs how long the scene took
    /// from the load request to its first picture, leaving out the time the load waited on purpose (a
    /// background load's frames before it builds, in the loader while its video plays, and the time it
    /// was held back at 90 %), with the parts: building the scene's objects, activating them (their
    /// Awake and OnEnable, colliders entering physics) and the first frame (uploads, shader work, the
    /// first drawing), and the processor time all threads used meanwhile. The level's intro video
    /// plays in the loader before that and is not counted.
    /// </summary>
    internal static void FrameDrawn()
    {
        var op = S.AwaitingFirstFrame;
        if (op == null) return;
        S.AwaitingFirstFrame = null;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double f = System.Diagnostics.Stopwatch.Frequency;
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        long waited = op.WaitedTicks + op.HeldTicks;
        double seconds = (now - op.RequestedAt - waited) / f;
        string waitedPart = waited > 0 ? $"; waited {(waited / f).ToString("0.00", inv)} s, not counted" : "";
        // The processor time every thread spent meanwhile: the load's work, whatever else the machine does.
        double cpu = (Environment.CpuUsage.TotalTime - op.CpuAtRequest).TotalSeconds;
        Log.Info($"Scene \"{op.SceneName}\" ready in {seconds.ToString("0.00", inv)} s (build {(op.BuildTicks / f).ToString("0.000", inv)} s, activate {(op.ActivateTicks / f).ToString("0.000", inv)} s, first frame {((now - op.ActivatedAt) / f).ToString("0.000", inv)} s; cpu {cpu.ToString("0.00", inv)} s{waitedPart})");
    }

    internal static void ActivateBootstrapScene()
    {
        if (S.Active != null) return;
        var s = new Scene("", -1) { IsLive = true };
        S.Active = s;
    }
}
