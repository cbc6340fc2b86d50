using Nestbreaker.Engine;
using Nestbreaker.Game.Player;

namespace Nestbreaker.Game.Ui;

/// <summary>
/// The settings a desktop player expects, kept in the preference store and put into effect at once:
/// master and effects volume, the level camera's field of view, inverted vertical look, full screen,
/// the frame-rate cap, when the touch controls are drawn and whether the objective marker shows. A stored value that is missing reads as
/// the default; one that is out of range or of the wrong kind also reads as the default, with one log
/// line per key and value, and stays in the file untouched until the player picks a new value.
/// </summary>
public static class DesktopSettings
{
    public const string MasterVolumeKey = "masterVolume";
    public const string EffectsVolumeKey = "effectsVolume";
    public const string FieldOfViewKey = "fieldOfView";
    public const string InvertLookKey = "invertLook";
    public const string FullScreenKey = "fullScreen";
    public const string FrameRateCapKey = "frameRateCap";
    public const string TouchControlsKey = "touchControls";
    public const string ObjectiveMarkerKey = "objectiveMarker";

    /// <summary>The level camera's field of view before the player changes it, in degrees.</summary>
    public const float DefaultFieldOfView = 66f;

    public const float MinFieldOfView = 60f, MaxFieldOfView = 100f;

    /// <summary>The caps on offer; 0 is no cap at all.</summary>
    public static readonly int[] FrameRateCaps = [30, 60, 120, NoCap];

    public const int NoCap = 0;

    /// <summary>When the touch controls (movement joystick, fire button) are drawn.</summary>
    public enum TouchControlsMode
    {
        /// <summary>While touch or the free mouse, which acts as a finger, is the input used last.</summary>
        Auto = 0,
        Always = 1,
        Never = 2,
    }

    static HashSet<string> Reported => ReportedSlot.Value;
    static readonly StaticSlot<HashSet<string>> ReportedSlot = StaticSlot<HashSet<string>>.Fresh(() => new HashSet<string>());

    /// <summary>Master volume, 0 to 1; full by default.</summary>
    public static float MasterVolume => ReadFloat(MasterVolumeKey, 0f, 1f, 1f);

    /// <summary>Volume of the sound effects under the master volume, 0 to 1; full by default.</summary>
    public static float EffectsVolume => ReadFloat(EffectsVolumeKey, 0f, 1f, 1f);

    /// <summary>The level camera's field of view, <see cref="MinFieldOfView"/> to <see cref="MaxFieldOfView"/> degrees.</summary>
    public static float FieldOfView => ReadFloat(FieldOfViewKey, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView);

    /// <summary>Pushing the mouse or the right stick forward looks down; off by default.</summary>
    public static bool InvertLook => ReadInt(InvertLookKey, v => v is 0 or 1, 0) == 1;

    /// <summary>The window fills the monitor; windowed by default.</summary>
    public static bool FullScreen => ReadInt(FullScreenKey, v => v is 0 or 1, 0) == 1;

    /// <summary>The stored cap (one of <see cref="FrameRateCaps"/>), or null when none is stored and the display's refresh rate paces the game.</summary>
    public static int? FrameRateCap
    {
        get
        {
            int v = ReadInt(FrameRateCapKey, c => Array.IndexOf(FrameRateCaps, c) >= 0, -1, "the display's refresh rate");
            return v < 0 ? null : v;
        }
    }

    /// <summary>Frames per second the loop aims for: the stored cap, 0 for none, and the display's refresh rate by default.</summary>
    public static int TargetFrameRate => FrameRateCap ?? Screen.RefreshRate;

    /// <summary>
    /// The objective marker shows the mission's next place: the stored choice, or, until the player makes
    /// one, on for Easy and Medium and off for Hard.
    /// </summary>
    public static bool ObjectiveMarker
    {
        get
        {
            int v = ReadInt(ObjectiveMarkerKey, c => c is 0 or 1, -1, "on for Easy and Medium, off for Hard");
            return v < 0 ? Progression.RunChoices.CurrentDifficulty != Progression.RunChoices.Difficulty.Hard : v == 1;
        }
    }

    public static void SetObjectiveMarker(bool on) => Prefs.SetInt(ObjectiveMarkerKey, on ? 1 : 0);

    public static TouchControlsMode TouchControls =>
        (TouchControlsMode)ReadInt(TouchControlsKey, v => Enum.IsDefined((TouchControlsMode)v), (int)TouchControlsMode.Auto);

    /// <summary>
    /// Puts every stored setting into effect that needs no scene: the volumes, the look, the window, the
    /// frame rate and the touch controls; and from now on keeps the stored full-screen choice in step
    /// when the window is toggled some other way (F11). The level camera's field of view is put on it by
    /// the level's settings panel.
    /// </summary>
    public static void ApplyAll()
    {
        AudioListener.Volume = MasterVolume;
        AudioListener.EffectsVolume = EffectsVolume;
        MouseLook.InvertVertical = InvertLook;
        Screen.FullScreenChanged -= StoreFullScreen;
        Screen.FullScreen = FullScreen;
        Screen.FullScreenChanged += StoreFullScreen;
        Screen.TargetFrameRate = TargetFrameRate;
        TouchControlsVisibility.Mode = TouchControls;
    }

    public static void SetMasterVolume(float value)
    {
        value = Clamp01(value);
        Prefs.SetFloat(MasterVolumeKey, value);
        AudioListener.Volume = value;
    }

    public static void SetEffectsVolume(float value)
    {
        value = Clamp01(value);
        Prefs.SetFloat(EffectsVolumeKey, value);
        AudioListener.EffectsVolume = value;
    }

    /// <summary>Stores the field of view (brought into range) and puts it on the camera; returns what was stored.</summary>
    public static float SetFieldOfView(float degrees, Camera? camera)
    {
        degrees = float.IsFinite(degrees) ? Math.Clamp(degrees, MinFieldOfView, MaxFieldOfView) : DefaultFieldOfView;
        Prefs.SetFloat(FieldOfViewKey, degrees);
        if (camera.IsAlive()) camera!.FieldOfView = degrees;
        return degrees;
    }

    public static void SetInvertLook(bool on)
    {
        Prefs.SetInt(InvertLookKey, on ? 1 : 0);
        MouseLook.InvertVertical = on;
    }

    /// <summary>Asks for full screen or a window; the host switches at the next frame, and the choice is stored.</summary>
    public static void SetFullScreen(bool on)
    {
        Prefs.SetInt(FullScreenKey, on ? 1 : 0);
        Screen.FullScreen = on;
    }

    /// <summary>Stores a cap of <see cref="FrameRateCaps"/> and aims the loop at it; any other value is refused with a log line.</summary>
    public static void SetFrameRateCap(int cap)
    {
        if (Array.IndexOf(FrameRateCaps, cap) < 0)
        {
            Log.Warning($"A frame-rate cap of {cap} is not on offer; the cap stays at {TargetFrameRate}.");
            return;
        }
        Prefs.SetInt(FrameRateCapKey, cap);
        Screen.TargetFrameRate = cap;
    }

    public static void SetTouchControls(TouchControlsMode mode)
    {
        if (!Enum.IsDefined(mode))
        {
            Log.Warning($"Touch-control mode {(int)mode} is unknown; it stays {TouchControls}.");
            return;
        }
        Prefs.SetInt(TouchControlsKey, (int)mode);
        TouchControlsVisibility.Mode = mode;
    }

    // The window was switched some other way (F11): the stored choice follows it.
    static void StoreFullScreen()
    {
        if (FullScreen == Screen.FullScreen) return;
        Prefs.SetInt(FullScreenKey, Screen.FullScreen ? 1 : 0);
        Log.Info(Screen.FullScreen ? "Full screen on." : "Full screen off.");
    }

    static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    // A float setting; a whole number stored under the key is read as that number (a hand-edited file).
    static float ReadFloat(string key, float min, float max, float fallback)
    {
        float v;
        if (Prefs.TryGetFloat(key, out float f)) v = f;
        else if (Prefs.TryGetInt(key, out int i)) v = i;
        else
        {
            if (Prefs.HasKey(key)) Report(key, Prefs.GetString(key), "is not a number", fallback);
            return fallback;
        }
        if (!float.IsFinite(v) || v < min || v > max)
        {
            Report(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), $"is outside {min} to {max}", fallback);
            return fallback;
        }
        return v;
    }

    static int ReadInt(string key, Func<int, bool> valid, int fallback, string? fallbackText = null)
    {
        object shownDefault = fallbackText ?? (object)fallback;
        if (!Prefs.TryGetInt(key, out int v))
        {
            if (Prefs.HasKey(key))
            {
                string shown = Prefs.TryGetFloat(key, out float f) ? f.ToString(System.Globalization.CultureInfo.InvariantCulture) : Prefs.GetString(key);
                Report(key, shown, "is not a whole number", shownDefault);
            }
            return fallback;
        }
        if (valid(v)) return v;
        Report(key, v.ToString(System.Globalization.CultureInfo.InvariantCulture), "is not one of the choices", shownDefault);
        return fallback;
    }

    static void Report(string key, string value, string why, object fallback)
    {
        if (value.Length > 40) value = value[..40] + "...";
        if (!Reported.Add(key + "=" + value)) return;
        Log.Warning($"Stored setting \"{key}\" = \"{value}\" {why}; using the default ({fallback}).");
    }
}
