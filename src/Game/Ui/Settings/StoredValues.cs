using System.Globalization;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Ui.Settings;

/// <summary>
/// Reads a setting's stored value. A missing one gives the default; one of the wrong kind, or outside
/// what the setting allows, also gives the default, with one log line per key and value, and stays
/// in the file untouched until the player picks a new value.
/// </summary>
internal static class StoredValues
{
    static HashSet<string> Reported => ReportedSlot.Value;
    static readonly StaticSlot<HashSet<string>> ReportedSlot = StaticSlot<HashSet<string>>.Fresh(() => new HashSet<string>());

    /// <summary>The stored number, a whole number stored under the key read as that number (a hand-edited file); null when none is stored or it is not a number.</summary>
    public static float? Float(string key, object shownDefault)
    {
        if (Prefs.TryGetFloat(key, out float f)) return f;
        if (Prefs.TryGetInt(key, out int i)) return i;
        if (Prefs.HasKey(key)) Report(key, Prefs.GetString(key), "is not a number", shownDefault);
        return null;
    }

    /// <summary>The stored whole number; null when none is stored or it is not a whole number.</summary>
    public static int? Int(string key, object shownDefault)
    {
        if (Prefs.TryGetInt(key, out int v)) return v;
        if (Prefs.HasKey(key))
        {
            string shown = Prefs.TryGetFloat(key, out float f) ? f.ToString(CultureInfo.InvariantCulture) : Prefs.GetString(key);
            Report(key, shown, "is not a whole number", shownDefault);
        }
        return null;
    }

    public static void Report(string key, string value, string why, object fallback)
    {
        if (value.Length > 40) value = value[..40] + "...";
        if (!Reported.Add(key + "=" + value)) return;
        Log.Warning($"Stored setting \"{key}\" = \"{value}\" {why}; using the default ({fallback}).");
    }

    public static string Text(float v) => v.ToString(CultureInfo.InvariantCulture);
}
