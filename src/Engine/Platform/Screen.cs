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
}
