using Raylib_cs;

namespace Nestbreaker.Engine.Desktop;

/// <summary>
/// Runs the engine in a raylib window: 1280x720 logical pixels by default (times the monitor's content
/// scale in pixels, so a HiDPI screen gets a window of the same apparent size; smaller, of the same
/// shape, on a display whose work area is smaller), resizable, full screen on F11 (a borderless window
/// over the monitor, or the monitor's own mode, as <see cref="Screen.FullScreenMode"/> says; leaving it
/// gives back the window as it was), vsync as <see cref="Screen.VSync"/> says, F12 for a screenshot in
/// the data folder, F3 for the frame-time overlay (each rebindable, <see cref="Controls"/>); the
/// renderer, the raylib sound device and keyboard, mouse and gamepad input. The window's focus is the
/// app's focus; the window minimised is the app in the background. Create it with
/// <see cref="TryCreate"/>, which checks for a display first.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    readonly RaylibInput _input = new();
    readonly Renderer _renderer = new();
    bool _windowOpen;
    int _appliedFps = int.MinValue;
    bool? _appliedVSync;
    // The window as it was before full screen, given back when it ends; and how full screen was entered.
    int _windowedWidth, _windowedHeight, _windowedX, _windowedY;
    bool _inFullScreen;
    FullScreenMode _fullScreenMode;

    DesktopHost(HostOptions options, int width, int height) : base(options)
    {
        App.Platform = RuntimePlatform.LinuxDesktop;
        Raylib.SetTraceLogLevel(NativeAudioLog.Level);
        // Always run: raylib would otherwise block in its event wait while the window is minimised, and
        // the game would never see that it went to the background.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow);
        Raylib.InitWindow(width, height, App.GameName);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open the window.");
        _windowOpen = true;
        DisplayLoss.Install(); // a display that goes away ends the game saved and said, not cut off
        SetWindowIcon(App.IconPath);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(WindowFit.MinWidth, WindowFit.MinHeight);
        // The asked size is in logical pixels: a monitor at twice the scale gets twice the pixels.
        float contentScale = WindowFit.ContentScale(Raylib.GetWindowScaleDPI());
        Screen.SetContentScale(contentScale);
        var (pw, ph) = WindowFit.Scaled(width, height, contentScale);
        FitToDisplay(pw, ph, width, height);
        _renderer.Init();
        AddSystem(_renderer);
        AddSystem(new MemoryReturn());
        var audio = GetSystem<AudioSystem>();
        if (audio != null) audio.Output = new RaylibAudioOutput();
        if (GetSystem<Video.VideoSystem>() is { } video) video.SoundOutput = new RaylibVideoSound();
        // Video pictures through raylib's native loader, about twice as fast as the managed decoder.
        if (NativeJpegDecoder.IsAvailable()) Video.PictureDecoders.Factory = static () => new NativeJpegDecoder();
        ScenePictures.Maker = _renderer.SaveScenePicture;
        UpdateScreen();
        // On the real clock a scene loaded behind the picture is prepared a few milliseconds a frame,
        // its code compiled meanwhile on a worker.
        if (options.FixedFrameSeconds == null)
        {
            SceneManager.BackgroundFrameBudget = SceneManager.PlayerFrameBudget;
            SceneManager.CompileAhead = true;
        }
        Log.Info(DisplayLine(contentScale));
        Screen.SoftwareRenderer = IsSoftware(Gl(0x1F01));
    }

    /// <summary>True for an OpenGL renderer that draws on the processor (Mesa's llvmpipe and softpipe, SwiftShader).</summary>
    internal static bool IsSoftware(string renderer) =>
        renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase) || renderer.Contains("SwiftShader", StringComparison.OrdinalIgnoreCase);

    static string Gl(uint name)
    {
        try { return System.Runtime.InteropServices.Marshal.PtrToStringUTF8(glGetString(name)) ?? "unknown"; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return "unknown"; }
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1")]
    static extern IntPtr glGetString(uint name);

    // The second half of the log's header, once there is a window: its size, the monitor's, and the
    // OpenGL driver drawing it (the first thing to know about a picture that looks wrong).
    static string DisplayLine(float contentScale)
    {
        int m = Raylib.GetCurrentMonitor();
        int hz = Raylib.GetMonitorRefreshRate(m);
        return $"Window open at {Screen.Width}x{Screen.Height} on a {Raylib.GetMonitorWidth(m)}x{Raylib.GetMonitorHeight(m)} monitor{(hz > 0 ? $" at {hz} Hz" : "")}; " +
            $"OpenGL {Gl(0x1F02)}, renderer {Gl(0x1F01)} ({Gl(0x1F00)}){(contentScale != 1f ? $"; content scale {contentScale:0.##}" : "")}.";
    }

    /// <summary>Gives the window the game's icon; without a readable icon file it keeps the desktop's default.</summary>
    static unsafe void SetWindowIcon(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon {path} is missing; the window keeps the desktop's default icon.");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
        {
            Log.Warning($"The window icon {path} could not be read; the window keeps the desktop's default icon.");
            return;
        }
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Opens the window, or returns null with the reason when no display is available (raylib would crash).</summary>
    public static DesktopHost? TryCreate(HostOptions options, out string error, int width = 1280, int height = 720)
    {
        if (!DisplayCheck.IsAvailable(out error)) return null;
        try
        {
            return new DesktopHost(options, width, height);
        }
        catch (Exception e)
        {
            error = $"the window could not be opened: {e.Message}";
            return null;
        }
    }

    public override IInputDevice InputDevice => _input;

    protected override bool Draws => true;

    protected override bool CloseRequested => _windowOpen && Raylib.WindowShouldClose();

    /// <summary>Shows or hides the frame-time overlay (F3).</summary>
    public bool ShowFrameTime
    {
        get => _renderer.ShowFrameTime;
        set => _renderer.ShowFrameTime = value;
    }

    /// <summary>Objects the renderer drew in the last frame.</summary>
    public int LastDrawnCount => _renderer.LastDrawnCount;

    /// <summary>3D draw calls the renderer sent to the GPU in the last frame.</summary>
    public int LastDrawCallCount => _renderer.LastDrawCallCount;

    /// <summary>Meshes drawn into the key light's shadow map in the last frame (0 with shadows off).</summary>
    public int LastShadowCasterCount => _renderer.LastShadowCasterCount;

    /// <summary>Mesh triangles sent in the last frame, however they were grouped into draws.</summary>
    public long LastTriangleCount => _renderer.LastTriangleCount;

    /// <summary>Live GPU textures, meshes and fonts the renderer holds for the engine's assets.</summary>
    public GpuResourceCounts GpuResources => _renderer.GpuResources;

    /// <summary>Repeated meshes with the same material drawn instanced (on by default; off to compare pictures or costs).</summary>
    public bool Instancing
    {
        get => _renderer.Instancing;
        set => _renderer.Instancing = value;
    }

    /// <summary>A screenshot was asked for and waits for the next drawn frame.</summary>
    public bool ScreenshotPending => _renderer.ScreenshotPending;

    /// <summary>Saves the last drawn frame as a PNG; false (logged) when it cannot.</summary>
    public bool SaveScreenshot(string path) => _renderer.SaveScreenshot(path);

    /// <summary>The last drawn frame's pixels (RGBA, top row first), for tools that record what the game draws; null before the first frame.</summary>
    public byte[]? CaptureFrame(out int width, out int height) => _renderer.CaptureFrame(out width, out height);

    protected override void BeforeFrame()
    {
        if (Driver != null)
        {
            // A playback: the recording gives the size and focus; the window follows the recorded size.
            if (_appliedFps != 0)
            {
                Raylib.SetTargetFPS(0); // the playback keeps the recording's own pace
                _appliedFps = 0;
            }
            if (!Raylib.IsWindowFullscreen() && (Raylib.GetRenderWidth() != Screen.Width || Raylib.GetRenderHeight() != Screen.Height))
                Raylib.SetWindowSize(Screen.Width, Screen.Height);
            return;
        }
        if (Screen.FullScreen != _inFullScreen) ToggleFullScreen();
        else if (_inFullScreen && Screen.FullScreenMode != _fullScreenMode)
        {
            // Another kind of full screen was picked while in one: leave it and enter the new one.
            ToggleFullScreen();
            ToggleFullScreen();
        }
        if (_appliedVSync != Screen.VSync) ApplyVSync(Screen.VSync);
        int fps = Screen.TargetFrameRate;
        if (fps != _appliedFps)
        {
            Raylib.SetTargetFPS(fps < 0 ? 0 : fps);
            _appliedFps = fps;
        }
        UpdateScreen();
        App.SetFocus(Raylib.IsWindowFocused());
        App.SetBackground(Raylib.IsWindowMinimized());
    }

    void ApplyVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        // The usual start (on) says nothing; a change, or a start with it off, says so.
        if (_appliedVSync != null || !on) Log.Info(on ? "Vsync on: frames wait for the monitor." : "Vsync off.");
        _appliedVSync = on;
    }

    /// <summary>Where a screenshot goes; by default a new file by date and time in the data folder's screenshots.</summary>
    public Func<string>? ScreenshotPath { get; set; }

    // The host's own keys, read from the frame's events so that a quick tap counts. In a playback the
    // recorded F12 still takes its picture (at the frame the recording took it), and the viewer's own
    // keys work the window.
    protected override void AfterFrame()
    {
        bool playback = Driver != null;
        if (playback ? ViewerKeyPressed(Key.F11) : Controls.FullScreen.Down) ToggleFullScreen();
        if (Controls.Screenshot.Down || (playback && ViewerKeyPressed(Key.F12))) _renderer.RequestScreenshot(ScreenshotPath?.Invoke() ?? Screenshots.NextPath());
        if (playback ? ViewerKeyPressed(Key.F3) : Controls.FrameTime.Down) _renderer.ShowFrameTime = !_renderer.ShowFrameTime;
    }

    readonly bool[] _viewerPressed = new bool[(int)Key.Count];

    /// <summary>
    /// Reads the keys the viewer pressed at the window since the last call: their own keyboard, not the
    /// game's input (a playback's controls). From the window's event queue, so a quick tap counts.
    /// </summary>
    public void PollViewerKeys()
    {
        Array.Clear(_viewerPressed);
        if (!GlfwEventQueue.Installed) GlfwEventQueue.TryInstall(out _);
        if (GlfwEventQueue.Installed)
        {
            foreach (ref readonly var e in GlfwEventQueue.Pending)
                if (e.Kind == GlfwEventQueue.Kind.Key && e.Down && (uint)e.Code < (uint)KeyMap.FromRaylib.Length) _viewerPressed[(int)KeyMap.FromRaylib[e.Code]] = true;
            GlfwEventQueue.Clear();
            GlfwEventQueue.TakeWheel();
            return;
        }
        var map = KeyMap.ToRaylib;
        for (int i = 1; i < map.Length; i++)
            if (map[i] != KeyboardKey.Null && Raylib.IsKeyPressed(map[i])) _viewerPressed[i] = true;
    }

    /// <summary>The viewer pressed the key before the last <see cref="PollViewerKeys"/>.</summary>
    public bool ViewerKeyPressed(Key key) => (uint)key < (uint)_viewerPressed.Length && key != Key.None && _viewerPressed[(int)key];

    /// <summary>True when the window asks to close.</summary>
    public bool WindowCloseRequested => CloseRequested;

    void ToggleFullScreen()
    {
        if (!_inFullScreen)
        {
            // The window as it is now (fitted to the display, or as the player sized it) comes back after.
            _windowedWidth = Raylib.GetScreenWidth();
            _windowedHeight = Raylib.GetScreenHeight();
            var at = Raylib.GetWindowPosition();
            (_windowedX, _windowedY) = ((int)at.X, (int)at.Y);
            _fullScreenMode = Screen.FullScreenMode;
            if (_fullScreenMode == FullScreenMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else
            {
                int m = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
                Raylib.ToggleFullscreen();
            }
            _inFullScreen = true;
            Log.Info(_fullScreenMode == FullScreenMode.Borderless ? "Full screen: a borderless window over the monitor." : "Full screen: the monitor's own mode.");
        }
        else
        {
            if (_fullScreenMode == FullScreenMode.Borderless) Raylib.ToggleBorderlessWindowed();
            else Raylib.ToggleFullscreen();
            if (_windowedWidth > 0 && _windowedHeight > 0)
            {
                Raylib.SetWindowSize(_windowedWidth, _windowedHeight);
                Raylib.SetWindowPosition(_windowedX, _windowedY);
            }
            _inFullScreen = false;
            Log.Info($"Windowed again at {_windowedWidth}x{_windowedHeight}.");
        }
        Screen.FullScreen = _inFullScreen;
    }

    // The window opens at the asked size only where the display's work area holds it; on a smaller
    // display it takes the largest size of the same shape that fits, in the middle of the area.
    void FitToDisplay(int width, int height, int logicalWidth, int logicalHeight)
    {
        var area = WindowFit.WorkArea(out string source);
        var (w, h) = WindowFit.Fit(width, height, area.Width, area.Height);
        _windowedWidth = w;
        _windowedHeight = h;
        if (w == logicalWidth && h == logicalHeight) return;
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition(area.X + (area.Width - w) / 2, area.Y + (area.Height - h) / 2);
        // The window system answers the resize with an event; wait for it briefly so the first scene
        // already sees the size it will be drawn at.
        for (int i = 0; i < 20 && Raylib.GetRenderWidth() != w; i++)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        }
        Log.Info(w == width && h == height
            ? $"The monitor's content scale makes the window {w}x{h} pixels for {logicalWidth}x{logicalHeight} logical ones."
            : $"The display's {source} is {area.Width}x{area.Height}: the window opens at {w}x{h} instead of {width}x{height}.");
    }

    static void UpdateScreen()
    {
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m), hz = Raylib.GetMonitorRefreshRate(m);
        if (mw > 0 && mh > 0) Screen.SetDisplay(new Resolution(mw, mh, hz > 0 ? hz : 60), 96f * Screen.ContentScale);
    }

    protected override void OnDispose()
    {
        if (!_windowOpen) return;
        GlfwEventQueue.Uninstall();
        ScenePictures.Maker = null;
        _renderer.Release();
        Video.PictureDecoders.Factory = null;
        var audio = GetSystem<AudioSystem>();
        if (audio != null) audio.Output = null;
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}
