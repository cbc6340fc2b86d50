namespace Nestbreaker.Engine;

/// <summary>
/// Owns one run of the engine: starts from the defaults of every piece of class-wide state (the
/// engine's and the game's) and what was set before it, opens the data folder, the log and the
/// preference store, and drives the <see cref="FrameLoop"/>; its end puts the defaults back. The headless and desktop hosts differ
/// only in their clock, input device and drawing. A data folder that cannot be written is reported
/// once and the run goes on with its preferences in memory.
/// </summary>
public abstract class EngineHost : IDisposable
{
    bool _disposed;
    readonly StopSignals? _signals;
    bool _windowClosed;

    protected EngineHost(HostOptions options)
    {
        Options = options;
        EngineRuntime.BeginRun();
        // A run given a data folder keeps everything in it (tests never touch a player's files); otherwise
        // the XDG folders: data for what the player keeps, state for the log, cache for what can be remade.
        if (options.DataDir != null) App.UseOneFolder(options.DataDir);
        else App.UseUserFolders();
        // Every host starts from the build's folder unless told otherwise; a folder of an earlier host does not linger.
        App.StreamingAssetsPath = options.StreamingAssetsDir ?? App.DefaultStreamingAssetsPath;
        // The log opens first, so whatever goes wrong from here on (the data folder, the preferences, a
        // picture, a level) is in it; in a run's own folder, once that folder has been found usable.
        bool oneFolder = options.DataDir != null;
        if (options.LogToFile && !oneFolder) OpenLog();
        DataFolderUsable = DataFolder.TryPrepare(App.DataPath, out string problem);
        if (options.PreferencesSnapshot != null)
        {
            // A playback reads the preferences its recording started from and keeps every change in memory.
            if (DataFolderUsable && options.LogToFile) Log.OpenFile(System.IO.Path.Combine(App.DataPath, "nestbreaker.log"));
            Prefs.OpenSnapshot(App.DataPath, options.PreferencesSnapshot);
        }
        else if (DataFolderUsable)
        {
            if (options.LogToFile && oneFolder) OpenLog();
            Prefs.Open(App.DataPath);
        }
        else
        {
            Log.Error($"The data folder {App.DataPath} cannot be used: {problem}.");
            Log.Warning("Preferences are kept in memory for this run only; nothing is saved.");
            Prefs.OpenInMemory(App.DataPath);
        }
        if (options.CatchStopSignals)
        {
            _signals = new StopSignals();
            // A run ended by Environment.Exit or the runtime shutting down still keeps its last changes.
            AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
        }
        Clock = options.FixedFrameSeconds is double f ? new FixedClock(f) : new RealClock();
        Loop = new FrameLoop();
        SceneManager.ActivateBootstrapScene();
        EngineModules.AddDefaultSystems();
    }

    static void OpenLog() => Log.OpenFile(System.IO.Path.Combine(App.StatePath, Log.FileName), RunHeader.Describe());

    public HostOptions Options { get; }

    public FrameLoop Loop { get; }

    public IClock Clock { get; protected set; }

    /// <summary>The device sampled at the start of each frame.</summary>
    public abstract IInputDevice InputDevice { get; }

    /// <summary>When set, gives each frame's time step, input, window size and focus instead of the host's own (a playback).</summary>
    public IFrameDriver? Driver { get; set; }

    /// <summary>Whether frames are drawn.</summary>
    protected virtual bool Draws => false;

    /// <summary>True when the window asks to close.</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>Whether the data folder could be created and written at start.</summary>
    public bool DataFolderUsable { get; }

    /// <summary>The stop signal that ended the run (2, 15 or 1), or 0.</summary>
    public int StopSignal => _signals?.Received ?? 0;

    /// <summary>The exit code a run ended by a stop signal reports (128 plus the signal's number), or null.</summary>
    public int? StopSignalExitCode => StopSignal != 0 ? 128 + StopSignal : null;

    /// <summary>Set at disposal: false when preferences of this run could not be written (or were kept in memory only).</summary>
    public bool PreferencesSaved { get; private set; } = true;

    /// <summary>Adds an engine system to the frame loop.</summary>
    public void AddSystem(EngineSystem system) => EngineRuntime.AddSystem(system);

    public T? GetSystem<T>() where T : EngineSystem => EngineRuntime.GetSystem<T>();

    /// <summary>Runs one frame.</summary>
    public void Frame() => Frame(Draws);

    /// <summary>Runs one frame, drawn or not: a playback that has fallen behind its pace skips the drawing of some.</summary>
    public void Frame(bool draw)
    {
        BeforeFrame();
        var driver = Driver;
        if (driver != null)
        {
            driver.BeforeFrame();
            Loop.RunFrame(driver.NextFrameDelta(), driver.Input, draw && Draws);
        }
        else Loop.RunFrame(Clock.NextFrameDelta(), InputDevice, draw && Draws);
        AfterFrame();
    }

    /// <summary>Draws the scene as it stands, without a frame passing (a paused playback keeps its window alive).</summary>
    public void Redraw()
    {
        if (Draws) Loop.DrawOnly();
    }

    protected virtual void BeforeFrame() { }

    protected virtual void AfterFrame() { }

    /// <summary>Runs frames until the app quits, the window closes, or a limit is reached. Returns the frames run.</summary>
    public int Run(int? maxFrames = null, double? maxGameSeconds = null)
    {
        int frames = 0;
        double start = Time.S.Elapsed;
        while (!App.IsQuitRequested && StopSignal == 0)
        {
            if (CloseRequested) { _windowClosed = true; break; }
            if (maxFrames is int mf && frames >= mf) break;
            if (maxGameSeconds is double ms && Time.S.Elapsed - start >= ms - 1e-9) break;
            Frame();
            frames++;
        }
        return frames;
    }

    void OnProcessExit(object? sender, EventArgs e)
    {
        if (!_disposed) AbruptExit.SaveAndSay("the process is exiting");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        App.RaiseQuitting();
        EngineRuntime.DestroyAllScenes();
        var store = Prefs.Store;
        bool persistent = store?.IsPersistent ?? true;
        bool saved = Prefs.Close();
        PreferencesSaved = saved && persistent;
        string outcome = !persistent ? "preferences were kept in memory only and are not saved"
            : saved ? "preferences saved" : "preferences could not be saved";
        if (StopSignal != 0) Log.Info($"Stopping on {StopSignals.NameOf(StopSignal)}; {outcome}.");
        else if (_windowClosed) Log.Info($"Stopping: the window was closed; {outcome}.");
        _signals?.Stopped(); // what a later stop signal waits for: the preferences are on disk
        OnDispose();
        EngineRuntime.ShutDownSystems();
        // What runs after the host (the next test, the next host, a catalogue looking for its videos)
        // finds the defaults, not this run's scenes, services, folders or choices.
        StaticSlots.ResetAll();
        Log.OpenFile(null);
        _signals?.Dispose();
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }
}
