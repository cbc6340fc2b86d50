namespace Nestbreaker.Engine;

/// <summary>The game's preference store for this run (see <see cref="PreferenceStore"/>); reads return defaults before one is opened.</summary>
public static class Prefs
{
    static readonly StaticSlot<PreferenceStore?> StoreSlot = new(null);

    public static PreferenceStore? Store => StoreSlot.Value;

    /// <summary>Opens the store in a folder, writing out any pending changes of the previous one.</summary>
    public static void Open(string folder)
    {
        StoreSlot.Value?.Save();
        StoreSlot.Value = new PreferenceStore(folder);
    }

    /// <summary>Opens a store that keeps its values in memory only (the folder cannot be written).</summary>
    public static void OpenInMemory(string folder)
    {
        StoreSlot.Value?.Save();
        StoreSlot.Value = PreferenceStore.InMemory(folder);
    }

    /// <summary>Opens a store that starts from a snapshot (a preference file's JSON) and keeps its values in memory only.</summary>
    public static void OpenSnapshot(string folder, string snapshot)
    {
        StoreSlot.Value?.Save();
        StoreSlot.Value = PreferenceStore.FromSnapshot(folder, snapshot);
    }

    /// <summary>Saves and forgets the store. False when values were pending and could not be written.</summary>
    public static bool Close()
    {
        bool saved = StoreSlot.Value?.Save() ?? true;
        StoreSlot.Value = null;
        return saved;
    }

    public static int GetInt(string key, int defaultValue = 0) => StoreSlot.Value?.GetInt(key, defaultValue) ?? defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => StoreSlot.Value?.GetFloat(key, defaultValue) ?? defaultValue;

    public static string GetString(string key, string defaultValue = "") => StoreSlot.Value?.GetString(key, defaultValue) ?? defaultValue;

    /// <summary>The integer stored under the key; false before a store is opened, without one, or when the key holds another kind of value.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        value = 0;
        return StoreSlot.Value != null && StoreSlot.Value.TryGetInt(key, out value);
    }

    /// <summary>The float stored under the key; false before a store is opened, without one, or when the key holds another kind of value.</summary>
    public static bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        return StoreSlot.Value != null && StoreSlot.Value.TryGetFloat(key, out value);
    }

    public static bool HasKey(string key) => StoreSlot.Value?.HasKey(key) ?? false;

    public static void SetInt(string key, int value) => Require()?.SetInt(key, value);

    public static void SetFloat(string key, float value) => Require()?.SetFloat(key, value);

    public static void SetString(string key, string value) => Require()?.SetString(key, value);

    public static void DeleteKey(string key) => StoreSlot.Value?.DeleteKey(key);

    public static void DeleteAll() => StoreSlot.Value?.DeleteAll();

    /// <summary>Writes pending changes now.</summary>
    public static bool Save() => StoreSlot.Value?.Save() ?? true;

    internal static void Tick(double realTime) => StoreSlot.Value?.Tick(realTime);

    static PreferenceStore? Require()
    {
        if (StoreSlot.Value == null) Log.Warning("The preference store is not open; the value is not kept.");
        return StoreSlot.Value;
    }
}
