using System.Runtime.InteropServices;

namespace Nestbreaker.Engine;

/// <summary>
/// Integer, float and string values by key, kept in a JSON file. Writes are atomic (temporary file,
/// flush to disk, rename over the old file), so a crash at any moment leaves the old or the new
/// values, never a broken file. A file that cannot be read, or is not of the expected shape, is kept
/// aside under a name of its own with a log line and the store starts empty, so every read returns
/// its default; a single value that does not fit is refused with a log line and the others load.
/// Values that could not be written back are refused when they are set, so one bad value never
/// stops the saving of all the others.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, string> _strings = new();
    double _dirtySince = -1;
    string? _lastSaveError;

    /// <summary>Opens the store kept in <paramref name="folder"/>, reading what is there.</summary>
    public PreferenceStore(string folder) : this(folder, persistent: true) { }

    PreferenceStore(string folder, bool persistent, byte[]? snapshot = null)
    {
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, FileName);
        IsPersistent = persistent;
        if (snapshot != null) Fill(snapshot, "the recorded preferences");
        else Load();
    }

    /// <summary>
    /// A store that starts from <paramref name="snapshot"/> (what <see cref="Snapshot"/> gave) and keeps every
    /// change in memory: a recording's playback sees the preferences its visit began with and writes nothing.
    /// </summary>
    public static PreferenceStore FromSnapshot(string folder, string snapshot) =>
        new(folder, persistent: false, System.Text.Encoding.UTF8.GetBytes(snapshot ?? ""));

    /// <summary>Every value now, as the preference file's JSON.</summary>
    public string Snapshot()
    {
        using var ms = new MemoryStream();
        PreferenceFile.Write(ms, _ints, _floats, _strings);
        return System.Text.Encoding.UTF8.GetString(ms.GetBuffer(), 0, (int)ms.Length);
    }

    /// <summary>
    /// A store for a run whose data folder cannot be written: it reads what the folder holds, if it
    /// can, and keeps every change in memory only. Saving reports failure without a log line (the
    /// host has said once why nothing is saved).
    /// </summary>
    public static PreferenceStore InMemory(string folder) => new(folder, persistent: false);

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>False for a store that keeps its values in memory only.</summary>
    public bool IsPersistent { get; }

    /// <summary>Real seconds a change may wait before it is written.</summary>
    public double SaveDelay { get; set; } = 0.5;

    public bool IsDirty => _dirtySince >= 0;

    /// <summary>Real time source for the save delay; the frame loop passes its clock through <see cref="Tick"/>.</summary>
    internal double LastTickTime { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => key != null && _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => key != null && _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => key != null && _strings.TryGetValue(key, out var v) ? v : defaultValue;

    /// <summary>The integer stored under the key; false when there is none (or the key holds another kind of value).</summary>
    public bool TryGetInt(string key, out int value)
    {
        value = 0;
        return key != null && _ints.TryGetValue(key, out value);
    }

    /// <summary>The float stored under the key; false when there is none (or the key holds another kind of value).</summary>
    public bool TryGetFloat(string key, out float value)
    {
        value = 0f;
        return key != null && _floats.TryGetValue(key, out value);
    }

    public bool HasKey(string key) => key != null && (_ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key));

    public void SetInt(string key, int value)
    {
        if (!KeyIsWritable(key)) return;
        if (_ints.TryGetValue(key, out var old) && old == value && !_floats.ContainsKey(key) && !_strings.ContainsKey(key)) return;
        RemoveOthers(key, 0);
        _ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        if (!KeyIsWritable(key)) return;
        if (!float.IsFinite(value)) { Log.Error($"Refused to store a non-finite value under \"{key}\"."); return; }
        if (_floats.TryGetValue(key, out var old) && old.Equals(value) && !_ints.ContainsKey(key) && !_strings.ContainsKey(key)) return;
        RemoveOthers(key, 1);
        _floats[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string value)
    {
        if (!KeyIsWritable(key)) return;
        value ??= "";
        if (!PreferenceFile.IsWritable(value)) { Log.Error($"Refused to store text with a broken character under \"{key}\"."); return; }
        if (_strings.TryGetValue(key, out var old) && old == value && !_ints.ContainsKey(key) && !_floats.ContainsKey(key)) return;
        RemoveOthers(key, 2);
        _strings[key] = value;
        MarkDirty();
    }

    static bool KeyIsWritable(string key)
    {
        if (key == null) { Log.Error("Refused to store a value without a key."); return false; }
        if (!PreferenceFile.IsWritable(key)) { Log.Error("Refused to store a value under a key with a broken character."); return false; }
        return true;
    }

    public void DeleteKey(string key)
    {
        if (key == null) return;
        bool any = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
        if (any) MarkDirty();
    }

    public void DeleteAll()
    {
        _ints.Clear();
        _floats.Clear();
        _strings.Clear();
        MarkDirty();
    }

    void RemoveOthers(string key, int keep)
    {
        if (keep != 0) _ints.Remove(key);
        if (keep != 1) _floats.Remove(key);
        if (keep != 2) _strings.Remove(key);
    }

    void MarkDirty()
    {
        if (_dirtySince < 0) _dirtySince = LastTickTime;
    }

    /// <summary>Writes pending changes once they are <see cref="SaveDelay"/> old.</summary>
    public void Tick(double realTime)
    {
        LastTickTime = realTime;
        if (_dirtySince >= 0 && realTime - _dirtySince >= SaveDelay) Save();
    }

    /// <summary>
    /// Writes now if anything changed. Returns false when the write failed; the values stay pending
    /// and are retried after the delay. A failure is logged once, not at every retry, and a later
    /// success says so.
    /// </summary>
    public bool Save()
    {
        if (_dirtySince < 0) return true;
        if (!IsPersistent) return false;
        try
        {
            Directory.CreateDirectory(Folder);
            string tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                PreferenceFile.Write(fs, _ints, _floats, _strings);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SyncFolder(Folder);
            _dirtySince = -1;
            if (_lastSaveError != null) Log.Info($"Preferences saved to {FilePath} again.");
            _lastSaveError = null;
            return true;
        }
        catch (Exception e)
        {
            if (e.Message != _lastSaveError)
                Log.Error($"Could not save preferences to {FilePath}: {e.Message}. They stay in memory and are retried.");
            _lastSaveError = e.Message;
            _dirtySince = LastTickTime; // retry after the delay, not every frame
            return false;
        }
    }

    void Load()
    {
        // A leftover temporary file is a write that never finished: the main file is the truth.
        if (IsPersistent)
            try { File.Delete(FilePath + ".tmp"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e)
        {
            Log.Error($"Preferences file {FilePath} cannot be read ({e.Message}); starting from defaults.");
            return;
        }
        Fill(bytes, null);
    }

    // Takes the values of a preference file's bytes; a file (not a snapshot) that cannot be used is kept aside.
    void Fill(byte[] bytes, string? snapshotName)
    {
        if (snapshotName != null && bytes.Length == 0) return;
        var file = PreferenceFile.Read(bytes);
        if (file.ShapeError != null)
        {
            if (snapshotName != null) Log.Error($"Preferences: {snapshotName} are unusable ({file.ShapeError}); starting from defaults.");
            else KeepAside(file.ShapeError);
            return;
        }
        foreach (var line in file.RefusedKeys) Log.Error($"Preferences file {snapshotName ?? FilePath}: {line}; that key is left at its default.");
        foreach (var kv in file.Ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in file.Floats) { _ints.Remove(kv.Key); _floats[kv.Key] = kv.Value; }
        foreach (var kv in file.Strings) { _ints.Remove(kv.Key); _floats.Remove(kv.Key); _strings[kv.Key] = kv.Value; }
    }

    void KeepAside(string why)
    {
        if (!IsPersistent)
        {
            Log.Error($"Preferences file {FilePath} is unusable ({why}); starting from defaults, the file is left as it is.");
            return;
        }
        for (int attempt = 0; ; attempt++)
        {
            string aside = PreferenceFile.FreeAsideName(FilePath, DateTime.UtcNow);
            try
            {
                File.Move(FilePath, aside, overwrite: false);
                Log.Error($"Preferences file {FilePath} is unusable ({why}); moved it to {aside} and started from defaults.");
                return;
            }
            catch (IOException) when (attempt < 5 && File.Exists(aside) && File.Exists(FilePath))
            {
                // another copy took the name between the check and the move: pick again
            }
            catch (Exception moveError)
            {
                Log.Error($"Preferences file {FilePath} is unusable ({why}) and could not be moved aside ({moveError.Message}); starting from defaults.");
                return;
            }
        }
    }


    [DllImport("libc", SetLastError = true)]
    static extern int open([MarshalAs(UnmanagedType.LPStr)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int fsync(int fd);

    [DllImport("libc", SetLastError = true)]
    static extern int close(int fd);

    /// <summary>Flushes the folder entry so the rename itself survives a power cut (Linux only; best effort).</summary>
    static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int fd = open(folder, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (DllNotFoundException) { }
        catch (EntryPointNotFoundException) { }
    }
}
