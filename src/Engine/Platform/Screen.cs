namespace Nestbreaker.Engine;

/// <summary>The window's drawable size, safe area, display mode, sleep timeout and frame-rate target.</summary>
public static class Screen
{
    /// <summary>Drawable width in pixels.</summary>
    public static int Width { get => WidthSlot.Value; private set => WidthSlot.Value = value; }
    static readonly StaticSlot<int> WidthSlot = new(1280);

    /// <summary>Drawable height in pixels.</summary>
    public static int Height { get => HeightSlot.Value; private set => HeightSlot.Value = value; }
    static readonly StaticSlot<int> HeightSlot = new(720);

    /// <summary>The part of the screen free of notches and rounded corners; the whole window on the desktop.</summary>
    public static Rect SafeArea => new(0, 0, Width, Height);

    /// <summary>The monitor's mode.</summary>
    public static Resolution CurrentResolution { get => ResolutionSlot.Value; private set => ResolutionSlot.Value = value; }
    static readonly StaticSlot<Resolution> ResolutionSlot = new(new Resolution(1280, 720, 60));

    public static int RefreshRate => CurrentResolution.RefreshRate;

    public static float Dpi { get => DpiSlot.Value; private set => DpiSlot.Value = value; }
    static readonly StaticSlot<float> DpiSlot = new(96f);

    /// <summary>Seconds of inactivity before the screen dims, or a <see cref="Engine.SleepTimeout"/> value.</summary>
    public static int SleepTimeout { get => SleepTimeoutSlot.Value; set => SleepTimeoutSlot.Value = value; }
    static readonly StaticSlot<int> SleepTimeoutSlot = new(Engine.SleepTimeout.SystemSetting);

    /// <summary>Frames per second the host aims for; -1 means the platform default (the refresh rate).</summary>
    public static int TargetFrameRate { get => TargetFrameRateSlot.Value; set => TargetFrameRateSlot.Value = value; }
    static readonly StaticSlot<int> TargetFrameRateSlot = new(-1);

    /// <summary>The window fills the monitor. The desktop host follows a change at the next frame and sets it itself when F11 toggles it.</summary>
    public static bool FullScreen
    {
        get => FullScreenSlot.Value;
        set
        {
            if (FullScreenSlot.Value == value) return;
            FullScreenSlot.Value = value;
            FullScreenChangedSlot.Value?.Invoke();
        }
    }

    static readonly StaticSlot<bool> FullScreenSlot = new(false);

    /// <summary>How full screen fills the monitor: a borderless window over it (the default) or the monitor's own mode.</summary>
    public static FullScreenMode FullScreenMode { get => FullScreenModeSlot.Value; set => FullScreenModeSlot.Value = value; }
    static readonly StaticSlot<FullScreenMode> FullScreenModeSlot = new(FullScreenMode.Borderless);

    /// <summary>Frames wait for the monitor's refresh (no tearing); on by default. The desktop host follows a change at the next frame.</summary>
    public static bool VSync { get => VSyncSlot.Value; set => VSyncSlot.Value = value; }
    static readonly StaticSlot<bool> VSyncSlot = new(true);

    /// <summary>Smallest fraction of the window's pixels the world may be drawn at.</summary>
    public const float MinRenderScale = 0.5f;

    /// <summary>
    /// The fraction of the window's width and height the world is drawn at, <see cref="MinRenderScale"/>
    /// to 1, then stretched to the window; the interface is always drawn at the window's own pixels.
    /// </summary>
    public static float RenderScale
    {
        get => RenderScaleSlot.Value;
        set => RenderScaleSlot.Value = float.IsFinite(value) ? Math.Clamp(value, MinRenderScale, 1f) : 1f;
    }

    static readonly StaticSlot<float> RenderScaleSlot = new(1f);

    /// <summary>
    /// The monitor's content scale (2 on a display set to double size): the window's size in pixels is
    /// its size in logical pixels times this. 1 where the platform tells none.
    /// </summary>
    public static float ContentScale { get => ContentScaleSlot.Value; private set => ContentScaleSlot.Value = value; }
    static readonly StaticSlot<float> ContentScaleSlot = new(1f);

    /// <summary>Raised when <see cref="FullScreen"/> changes, whoever changed it (the game's settings or the F11 key).</summary>
    public static event Action? FullScreenChanged { add => FullScreenChangedSlot.Value += value; remove => FullScreenChangedSlot.Value -= value; }
    static readonly StaticSlot<Action?> FullScreenChangedSlot = new(null);

    /// <summary>Raised when the drawable size changes.</summary>
    public static event Action? Resized { add => ResizedSlot.Value += value; remove => ResizedSlot.Value -= value; }
    static readonly StaticSlot<Action?> ResizedSlot = new(null);

    /// <summary>Called by the host when the window or monitor changes.</summary>
    public static void SetSize(int width, int height)
    {
        if (width <= 0 || height <= 0) return;
        bool changed = width != Width || height != Height;
        Width = width;
        Height = height;
        if (changed) ResizedSlot.Value?.Invoke();
    }

    public static void SetDisplay(Resolution resolution, float dpi)
    {
        CurrentResolution = resolution;
        if (dpi > 0) Dpi = dpi;
    }

    /// <summary>Called by the host with the monitor's content scale; values that are not positive and finite count as 1.</summary>
    public static void SetContentScale(float scale) => ContentScale = float.IsFinite(scale) && scale > 0f ? scale : 1f;
}
