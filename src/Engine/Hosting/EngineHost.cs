namespace Nestbreaker.Engine;

/// <summary>
/// Owns one run of the engine: resets the engine state, opens the data folder, the log and the
/// preference store, and drives the <see cref="FrameLoop"/>. The headless and desktop hosts differ
/// only in their clock, input device and drawing.
/// </summary>
public abstract class EngineHost : IDisposable
{
    bool _disposed;

    protected EngineHost(HostOptions options)
    {
        Options = options;
        EngineRuntime.Reset();
        App.DataPath = options.DataDir ?? App.DefaultDataPath();
        // Every host starts from the build's folder unless told otherwise; a folder of an earlier host does not linger.
        App.StreamingAssetsPath = options.StreamingAssetsDir ?? App.DefaultStreamingAssetsPath;
        try { Directory.CreateDirectory(App.DataPath); }
        catch (Exception e) { Log.Error($"Cannot create the data folder {App.DataPath}: {e.Message}"); }
        if (options.LogToFile) Log.OpenFile(System.IO.Path.Combine(App.DataPath, "nestbreaker.log"));
        Prefs.Open(App.DataPath);
        Clock = options.FixedFrameSeconds is double f ? new FixedClock(f) : new RealClock();
        Loop = new FrameLoop();
        SceneManager.ActivateBootstrapScene();
        EngineModules.AddDefaultSystems();
    }

    public HostOptions Options { get; }

    public FrameLoop Loop { get; }

    public IClock Clock { get; protected set; }

    /// <summary>The device sampled at the start of each frame.</summary>
    public abstract IInputDevice InputDevice { get; }

    /// <summary>Whether frames are drawn.</summary>
    protected virtual bool Draws => false;

    /// <summary>True when the window asks to close.</summary>
    protected virtual bool CloseRequested => false;

    /// <summary>Adds an engine system to the frame loop.</summary>
    public void AddSystem(EngineSystem system) => EngineRuntime.AddSystem(system);

    public T? GetSystem<T>() where T : EngineSystem => EngineRuntime.GetSystem<T>();

    /// <summary>Runs one frame.</summary>
    public void Frame()
    {
        BeforeFrame();
        Loop.RunFrame(Clock.NextFrameDelta(), InputDevice, Draws);
        AfterFrame();
    }

    protected virtual void BeforeFrame() { }

    protected virtual void AfterFrame() { }

    /// <summary>Runs frames until the app quits, the window closes, or a limit is reached. Returns the frames run.</summary>
    public int Run(int? maxFrames = null, double? maxGameSeconds = null)
    {
        int frames = 0;
        double start = Time._time;
        while (!App.IsQuitRequested && !CloseRequested)
        {
            if (maxFrames is int mf && frames >= mf) break;
            if (maxGameSeconds is double ms && Time._time - start >= ms - 1e-9) break;
            Frame();
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        App.RaiseQuitting();
        EngineRuntime.DestroyAllScenes();
        Prefs.Close();
        OnDispose();
        foreach (var s in EngineRuntime.Systems.ToArray())
        {
            try { s.Shutdown(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} failed to shut down: {e.Message}"); }
        }
        EngineRuntime.Systems.Clear();
        Log.OpenFile(null);
        GC.SuppressFinalize(this);
    }

    protected virtual void OnDispose() { }
}
