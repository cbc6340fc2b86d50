using System.Diagnostics;

namespace Nestbreaker.Engine;

/// <summary>The application: platform, focus, quitting, folders, settings of the store package, and opening links.</summary>
public static class App
{
    /// <summary>The game's name: window title and data folder.</summary>
    public const string GameName = "Nestbreaker";

    /// <summary>Where the game runs; set by the host that starts it (headless unless a window was opened).</summary>
    public static RuntimePlatform Platform { get => PlatformSlot.Value; set => PlatformSlot.Value = value; }
    static readonly StaticSlot<RuntimePlatform> PlatformSlot = new(RuntimePlatform.Headless);

    public static bool IsFocused { get => IsFocusedSlot.Value; private set => IsFocusedSlot.Value = value; }
    static readonly StaticSlot<bool> IsFocusedSlot = new(true);

    /// <summary>
    /// The app is in the background: on the desktop, its window is minimised. Losing the focus alone
    /// (alt-tab to another window) is not the background.
    /// </summary>
    public static bool IsInBackground { get => IsInBackgroundSlot.Value; private set => IsInBackgroundSlot.Value = value; }
    static readonly StaticSlot<bool> IsInBackgroundSlot = new(false);

    public static bool IsQuitRequested { get => IsQuitRequestedSlot.Value; private set => IsQuitRequestedSlot.Value = value; }
    static readonly StaticSlot<bool> IsQuitRequestedSlot = new(false);

    /// <summary>The user's data folder for this game (preferences, screenshots, analytics, services settings).</summary>
    public static string DataPath { get => DataPathSlot.Value; internal set => DataPathSlot.Value = value; }
    static readonly StaticSlot<string> DataPathSlot = StaticSlot<string>.Fresh(DefaultDataPath);

    /// <summary>Where the run's log and crash reports go: the XDG state folder, or the data folder a run was given.</summary>
    public static string StatePath { get => StatePathSlot.Value; internal set => StatePathSlot.Value = value; }
    static readonly StaticSlot<string> StatePathSlot = StaticSlot<string>.Fresh(DefaultStatePath);

    /// <summary>Where what can be made again is kept (the runtime's compilation profiles): the XDG cache folder, or the data folder a run was given.</summary>
    public static string CachePath { get => CachePathSlot.Value; internal set => CachePathSlot.Value = value; }
    static readonly StaticSlot<string> CachePathSlot = StaticSlot<string>.Fresh(DefaultCachePath);

    /// <summary>Folder of the content's streaming assets (videos); the build's own unless the host was told another.</summary>
    public static string StreamingAssetsPath { get => StreamingAssetsPathSlot.Value; internal set => StreamingAssetsPathSlot.Value = value; }
    static readonly StaticSlot<string> StreamingAssetsPathSlot = StaticSlot<string>.Fresh(() => DefaultStreamingAssetsPath);

    /// <summary>The build's own streaming-assets folder, next to the program.</summary>
    public static string DefaultStreamingAssetsPath => System.IO.Path.Combine(AppContext.BaseDirectory, "content", "streaming");

    // The icon, the store package's settings and the version are the build's, set once by the program:
    // they are not a run's state and stay as they are from one host to the next.

    /// <summary>The window's icon, a PNG in the build's content next to the program.</summary>
    public static string IconPath { get; set; } = System.IO.Path.Combine(AppContext.BaseDirectory, "content", "icons", "nestbreaker.png");

    /// <summary>Store package id, a setting of the build.</summary>
    public static string PackageId { get; set; } = "com.nestbreaker.game";

    public static string Publisher { get; set; } = "Nestbreaker Studio";

    public static string PrivacyPolicyUrl { get; set; } = "https://nestbreaker.example/privacy";

    /// <summary>The game's version, set by the program from its own assembly; empty where no program set it.</summary>
    public static string Version { get; set; } = "";

    /// <summary>Replaces how links are launched (tests record them instead).</summary>
    public static Func<ProcessStartInfo, bool>? UrlLauncher { get => UrlLauncherSlot.Value; set => UrlLauncherSlot.Value = value; }
    static readonly StaticSlot<Func<ProcessStartInfo, bool>?> UrlLauncherSlot = new(null);

    /// <summary>Raised with the new focus state; behaviours also get OnApplicationFocus.</summary>
    public static event Action<bool>? FocusChanged { add => FocusChangedSlot.Value += value; remove => FocusChangedSlot.Value -= value; }
    static readonly StaticSlot<Action<bool>?> FocusChangedSlot = new(null);

    /// <summary>Raised with true when the app goes to the background (the window is minimised) and false when it comes back.</summary>
    public static event Action<bool>? BackgroundChanged { add => BackgroundChangedSlot.Value += value; remove => BackgroundChangedSlot.Value -= value; }
    static readonly StaticSlot<Action<bool>?> BackgroundChangedSlot = new(null);

    /// <summary>Raised once when the app is about to quit.</summary>
    public static event Action? Quitting { add => QuittingSlot.Value += value; remove => QuittingSlot.Value -= value; }
    static readonly StaticSlot<Action?> QuittingSlot = new(null);

    /// <summary>Asks the host to stop after this frame.</summary>
    public static void Quit() => IsQuitRequested = true;

    /// <summary>
    /// Opens a link with the desktop's handler, when it goes to the host of one of
    /// <paramref name="allowedAddresses"/> (the addresses the game's own settings name) and passes the
    /// opener's other checks; false, with a log line, when refused or failed.
    /// </summary>
    public static bool OpenUrl(string url, IEnumerable<string> allowedAddresses) => UrlOpener.Open(url, allowedAddresses, UrlLauncher);

    /// <summary>XDG data folder: $XDG_DATA_HOME/nestbreaker, else ~/.local/share/nestbreaker.</summary>
    public static string DefaultDataPath() => XdgFolder("XDG_DATA_HOME", ".local", "share");

    /// <summary>XDG state folder: $XDG_STATE_HOME/nestbreaker, else ~/.local/state/nestbreaker.</summary>
    public static string DefaultStatePath() => XdgFolder("XDG_STATE_HOME", ".local", "state");

    /// <summary>XDG cache folder: $XDG_CACHE_HOME/nestbreaker, else ~/.cache/nestbreaker.</summary>
    public static string DefaultCachePath() => XdgFolder("XDG_CACHE_HOME", ".cache");

    /// <summary>Keeps every file of the run in one folder (a run given its own data folder: tests, scripts).</summary>
    internal static void UseOneFolder(string folder) => DataPath = StatePath = CachePath = folder;

    internal static void UseUserFolders()
    {
        DataPath = DefaultDataPath();
        StatePath = DefaultStatePath();
        CachePath = DefaultCachePath();
    }

    // The variable's folder when it holds an absolute path (the XDG rule: a relative one is ignored),
    // else the default under the home folder.
    static string XdgFolder(string variable, params string[] underHome)
    {
        var xdg = Environment.GetEnvironmentVariable(variable);
        string root = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg)
            ? xdg
            : System.IO.Path.Combine([HomeFolder(), .. underHome]);
        return System.IO.Path.Combine(root, "nestbreaker");
    }

    // $HOME, or the account's home folder when a launcher started the game without one.
    static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? System.IO.Path.GetTempPath() : home;
    }

    /// <summary>Called by the host when the window gains or loses focus.</summary>
    public static void SetFocus(bool focused)
    {
        if (focused == IsFocused) return;
        IsFocused = focused;
        Log.Info(focused ? "The window has the focus again." : "The window lost the focus; the preferences are saved.");
        if (!focused) Prefs.Save();
        try { FocusChangedSlot.Value?.Invoke(focused); }
        catch (Exception e) { Log.Error($"A focus handler threw: {e.Message}"); }
        foreach (var scene in SceneManager.RunningScenes())
            foreach (var root in scene.Roots.ToArray())
                BroadcastFocus(root, focused);
    }

    /// <summary>Sets the focus state without telling anyone: a recorded visit's playback starts from the recording's.</summary>
    internal static void SetFocusQuietly(bool focused) => IsFocused = focused;

    /// <summary>Called by the host when the window is minimised (true) or restored (false).</summary>
    public static void SetBackground(bool inBackground)
    {
        if (inBackground == IsInBackground) return;
        IsInBackground = inBackground;
        Log.Info(inBackground ? "The window was minimised: the game is in the background." : "The window was restored: the game is in the foreground.");
        if (inBackground) Prefs.Save();
        try { BackgroundChangedSlot.Value?.Invoke(inBackground); }
        catch (Exception e) { Log.Error($"A background handler threw: {e.Message}"); }
    }

    static void BroadcastFocus(SceneObject o, bool focused)
    {
        if (!o._live) return;
        foreach (var c in o._components.ToArray())
            if (c is Behaviour { IsActiveAndEnabled: true } b) b.DispatchFocus(focused);
        foreach (var t in o.Transform._children.ToArray()) BroadcastFocus(t.SceneObject, focused);
    }

    internal static void RaiseQuitting()
    {
        try { QuittingSlot.Value?.Invoke(); }
        catch (Exception e) { Log.Error($"A quit handler threw: {e.Message}"); }
    }
}
