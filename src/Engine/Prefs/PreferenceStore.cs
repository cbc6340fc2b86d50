using System.Runtime.InteropServices;

namespace Nestbreaker.Engine;

/// <summary>
/// Integer, float and string values by key, kept in a JSON file. Writes are atomic (temporary file,
/// flush to disk, rename over the old file), so a crash at any moment leaves the old or the new
/// values, never a broken file; a whole save that was flushed but not yet renamed is taken at the next
/// start. A file that cannot be read, is not a regular file, is too large, or is not of the expected
/// shape is kept aside under a name of its own with a log line and the store starts empty, so every
/// read returns its default (a file that cannot even be moved is left alone and this run saves
/// nothing over it); a single value that does not fit is refused with a log line and the others load.
/// Values that could not be written back are refused when they are set, so one bad value never
/// stops the saving of all the others.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>The largest file read as a store: a real one is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    readonly Func<string, int, FileRead> _read;
    readonly Action<string, string> _moveAside;

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, string> _strings = new();
    double _dirtySince = -1;
    string? _lastSaveError;

    /// <summary>Opens the store kept in <paramref name="folder"/>, reading what is there.</summary>
    public PreferenceStore(string folder) : this(folder, persistent: true) { }

    /// <summary>
    /// A store that reads its files through <paramref name="read"/> and moves them aside through
    /// <paramref name="moveAside"/> (tests put faults there that no permission makes for root).
    /// </summary>
    internal PreferenceStore(string folder, Func<string, int, FileRead> read, Action<string, string>? moveAside = null)
        : this(folder, persistent: true, null, read, moveAside) { }

    PreferenceStore(string folder, bool persistent, byte[]? snapshot = null, Func<string, int, FileRead>? read = null, Action<string, string>? moveAside = null)
    {
        _read = read ?? RegularFile.Read;
        _moveAside = moveAside ?? MoveEntry;
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, FileName);
        IsPersistent = persistent;
        if (snapshot != null) FillFromSnapshot(snapshot);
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
    public bool IsPersistent { get; private set; }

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
            string tmp = TempPath;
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

    /// <summary>
    /// Reads what the folder holds. A temporary file left beside the store is a save that never
    /// finished its rename: when it holds a whole store and is newer than the file (or the file is not
    /// usable), it is the last save and is taken; otherwise the file is the truth and the leftover goes.
    /// A file that cannot be used (unreadable, not a regular file, too large, not a store) is kept aside
    /// once with one log line; when it cannot be moved, it is left as it is and nothing is written over it.
    /// </summary>
    void Load()
    {
        string tmpPath = TempPath;
        var main = _read(FilePath, MaxFileBytes);
        var tmp = _read(tmpPath, MaxFileBytes);
        PreferenceFile? mainFile = main.Result == FileRead.Outcome.Read ? PreferenceFile.Read(main.Bytes!) : null;
        PreferenceFile? tmpFile = tmp.Result == FileRead.Outcome.Read ? PreferenceFile.Read(tmp.Bytes!) : null;
        bool mainUsable = mainFile != null && mainFile.ShapeError == null;
        bool tmpWhole = tmpFile != null && tmpFile.ShapeError == null;
        bool takeTmp = tmpWhole && (!mainUsable || tmp.WrittenUtc > main.WrittenUtc);

        string? mainProblem = main.Problem ?? mainFile?.ShapeError;
        bool mainInTheWay = main.Result != FileRead.Outcome.Missing && !mainUsable;
        if (mainInTheWay && !KeepAside(FilePath, mainProblem!, takeTmp ? $"took the last save from {tmpPath}" : "started from defaults",
                "it is left as it is and this run's preferences are kept in memory only"))
        {
            // The file stays where it is, so nothing may replace it: this run keeps its values in memory.
            IsPersistent = false;
            if (takeTmp) Apply(tmpFile!);
            return;
        }

        if (takeTmp)
        {
            if (main.Result == FileRead.Outcome.Missing) Log.Info($"Preferences: took {tmpPath}, a whole save that did not finish its rename to {FilePath}.");
            else if (!mainInTheWay) Log.Info($"Preferences: took {tmpPath}, a whole save newer than {FilePath} that did not finish its rename.");
            if (IsPersistent) FinishTempSave(tmpPath);
            Apply(tmpFile!);
            return;
        }

        if (IsPersistent) DropLeftoverTemp(tmpPath, tmp, tmpFile);
        if (mainUsable) Apply(mainFile!);
    }

    string TempPath => FilePath + ".tmp";

    // A recording's preferences: nothing on disk is read or kept aside for them.
    void FillFromSnapshot(byte[] bytes)
    {
        const string name = "the recorded preferences";
        if (bytes.Length == 0) return;
        var file = PreferenceFile.Read(bytes);
        if (file.ShapeError != null) Log.Error($"Preferences: {name} are unusable ({file.ShapeError}); starting from defaults.");
        else Apply(file, name);
    }

    void Apply(PreferenceFile file, string? source = null)
    {
        foreach (var line in file.RefusedKeys) Log.Error($"Preferences file {source ?? FilePath}: {line}; that key is left at its default.");
        foreach (var kv in file.Ints) _ints[kv.Key] = kv.Value;
        foreach (var kv in file.Floats) { _ints.Remove(kv.Key); _floats[kv.Key] = kv.Value; }
        foreach (var kv in file.Strings) { _ints.Remove(kv.Key); _floats.Remove(kv.Key); _strings[kv.Key] = kv.Value; }
    }

    /// <summary>Completes the rename the last save did not get to; when it cannot, the values still load and the next save tries again.</summary>
    void FinishTempSave(string tmpPath)
    {
        try { File.Move(tmpPath, FilePath, overwrite: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: could not put {tmpPath} in place of {FilePath} ({e.Message}); its values are used and the next save tries again.");
            _dirtySince = 0;
        }
    }

    /// <summary>
    /// A leftover that was read and is no whole, newer save goes. One that could not be read (or is
    /// not a file at all) is never deleted unread: it is kept aside, so saves can be written again.
    /// </summary>
    void DropLeftoverTemp(string tmpPath, FileRead tmp, PreferenceFile? tmpFile)
    {
        if (tmp.Result == FileRead.Outcome.Missing) return;
        if (tmp.Result == FileRead.Outcome.Unusable)
        {
            KeepAside(tmpPath, tmp.Problem!, "saves are written in its place", "preferences cannot be saved while it is in the way");
            return;
        }
        try { File.Delete(tmpPath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        if (tmpFile!.ShapeError != null)
            Log.Info($"Preferences: dropped {tmpPath}, a save that was cut short ({tmpFile.ShapeError}); {FilePath} is kept.");
    }

    /// <summary>Moves what is at <paramref name="path"/> aside under a free name, saying so in one line; false when it could not be moved.</summary>
    bool KeepAside(string path, string why, string outcome, string outcomeWhenStuck)
    {
        if (!IsPersistent)
        {
            Log.Error($"Preferences file {path} is unusable ({why}); {outcome}, the file is left as it is.");
            return true;
        }
        for (int attempt = 0; ; attempt++)
        {
            string aside = PreferenceFile.FreeAsideName(path, DateTime.UtcNow);
            try
            {
                _moveAside(path, aside);
                Log.Error($"Preferences file {path} is unusable ({why}); moved it to {aside} and {outcome}.");
                return true;
            }
            catch (IOException) when (attempt < 5 && Path.Exists(aside) && Path.Exists(path))
            {
                // another copy took the name between the check and the move: pick again
            }
            catch (Exception moveError)
            {
                Log.Error($"Preferences file {path} is unusable ({why}) and could not be moved aside ({moveError.Message}); {outcomeWhenStuck}.");
                return false;
            }
        }
    }

    /// <summary>Renames a file, a folder or a link (never what a link points to) to a name that is free.</summary>
    static void MoveEntry(string from, string to)
    {
        if (Directory.Exists(from) && new DirectoryInfo(from).LinkTarget == null) Directory.Move(from, to);
        else File.Move(from, to, overwrite: false);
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
