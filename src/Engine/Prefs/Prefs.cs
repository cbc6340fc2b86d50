namespace Nestbreaker.Engine;

/// <summary>The game's preference store for this run (see <see cref="PreferenceStore"/>); reads return defaults before one is opened.</summary>
public static class Prefs
{
    static PreferenceStore? _store;

    public static PreferenceStore? Store => _store;

    /// <summary>Opens the store in a folder, writing out any pending changes of the previous one.</summary>
    public static void Open(string folder)
    {
        _store?.Save();
        _store = new PreferenceStore(folder);
    }

    /// <summary>Opens a store that keeps its values in memory only (the folder cannot be written).</summary>
    public static void OpenInMemory(string folder)
    {
        _store?.Save();
        _store = PreferenceStore.InMemory(folder);
    }

    /// <summary>Opens a store that starts from a snapshot (a preference file's JSON) and keeps its values in memory only.</summary>
    public static void OpenSnapshot(string folder, string snapshot)
    {
        _store?.Save();
        _store = PreferenceStore.FromSnapshot(folder, snapshot);
    }

    /// <summary>Saves and forgets the store. False when values were pending and could not be written.</summary>
    public static bool Close()
    {
        bool saved = _store?.Save() ?? true;
        _store = null;
        return saved;
    }

    public static int GetInt(string key, int defaultValue = 0) => _store?.GetInt(key, defaultValue) ?? defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) => _store?.GetFloat(key, defaultValue) ?? defaultValue;

    public static string GetString(string key, string defaultValue = "") => _store?.GetString(key, defaultValue) ?? defaultValue;

    /// <summary>The integer stored under the key; false before a store is opened, without one, or when the key holds another kind of value.</summary>
    public static bool TryGetInt(string key, out int value)
    {
        value = 0;
        return _store != null && _store.TryGetInt(key, out value);
    }

    /// <summary>The float stored under the key; false before a store is opened, without one, or when the key holds another kind of value.</summary>
    public static bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        return _store != null && _store.TryGetFloat(key, out value);
    }

    public static bool HasKey(string key) => _store?.HasKey(key) ?? false;

    public static void SetInt(string key, int value) => Require()?.SetInt(key, value);

    public static void SetFloat(string key, float value) => Require()?.SetFloat(key, value);

    public static void SetString(string key, string value) => Require()?.SetString(key, value);

    public static void DeleteKey(string key) => _store?.DeleteKey(key);

    public static void DeleteAll() => _store?.DeleteAll();

    /// <summary>Writes pending changes now.</summary>
    public static bool Save() => _store?.Save() ?? true;

    internal static void Tick(double realTime) => _store?.Tick(realTime);

    static PreferenceStore? Require()
    {
        if (_store == null) Log.Warning("The preference store is not open; the value is not kept.");
        return _store;
    }
}
