using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Nestbreaker.Engine;

/// <summary>
/// Integer, float and string values by key, kept in a JSON file. Writes are atomic (temporary file,
/// flush to disk, rename over the old file), so a crash at any moment leaves the old or the new
/// values, never a broken file. A file that cannot be read is moved aside with a log line and the
/// store starts empty, so every read returns its default.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";
    const int FormatVersion = 1;

    readonly Dictionary<string, int> _ints = new();
    readonly Dictionary<string, float> _floats = new();
    readonly Dictionary<string, string> _strings = new();
    double _dirtySince = -1;

    public PreferenceStore(string folder)
    {
        Folder = folder;
        FilePath = System.IO.Path.Combine(folder, FileName);
        Load();
    }

    public string Folder { get; }

    public string FilePath { get; }

    /// <summary>Real seconds a change may wait before it is written.</summary>
    public double SaveDelay { get; set; } = 0.5;

    public bool IsDirty => _dirtySince >= 0;

    /// <summary>Real time source for the save delay; the frame loop passes its clock through <see cref="Tick"/>.</summary>
    internal double LastTickTime { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value && !_floats.ContainsKey(key) && !_strings.ContainsKey(key)) return;
        RemoveOthers(key, 0);
        _ints[key] = value;
        MarkDirty();
    }

    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value)) { Log.Error($"Refused to store a non-finite value under \"{key}\"."); return; }
        if (_floats.TryGetValue(key, out var old) && old.Equals(value) && !_ints.ContainsKey(key) && !_strings.ContainsKey(key)) return;
        RemoveOthers(key, 1);
        _floats[key] = value;
        MarkDirty();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value && !_ints.ContainsKey(key) && !_floats.ContainsKey(key)) return;
        RemoveOthers(key, 2);
        _strings[key] = value;
        MarkDirty();
    }

    public void DeleteKey(string key)
    {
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

    /// <summary>Writes now if anything changed. Returns false (with a log line) when the write failed; the values stay pending.</summary>
    public bool Save()
    {
        if (_dirtySince < 0) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            string tmp = FilePath + ".tmp";
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var w = new Utf8JsonWriter(fs, new JsonWriterOptions { Indented = true }))
                    WriteJson(w);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, FilePath, overwrite: true);
            SyncFolder(Folder);
            _dirtySince = -1;
            return true;
        }
        catch (Exception e)
        {
            Log.Error($"Could not save preferences to {FilePath}: {e.Message}. They stay in memory and are retried.");
            _dirtySince = LastTickTime; // retry after the delay, not every frame
            return false;
        }
    }

    void WriteJson(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var kv in _ints) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var kv in _floats) w.WriteNumber(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var kv in _strings) w.WriteString(kv.Key, kv.Value);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    void Load()
    {
        // A leftover temporary file is a write that never finished: the main file is the truth.
        try { File.Delete(FilePath + ".tmp"); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (!File.Exists(FilePath)) return;
        try
        {
            var root = JsonNode.Parse(File.ReadAllBytes(FilePath)) as JsonObject
                       ?? throw new JsonException("the top level is not an object");
            if (root["ints"] is JsonObject ints)
                foreach (var kv in ints) _ints[kv.Key] = kv.Value!.GetValue<int>();
            if (root["floats"] is JsonObject floats)
                foreach (var kv in floats) _floats[kv.Key] = kv.Value!.GetValue<float>();
            if (root["strings"] is JsonObject strings)
                foreach (var kv in strings) _strings[kv.Key] = kv.Value!.GetValue<string>();
        }
        catch (Exception e)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            string aside = FilePath + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss");
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                Log.Error($"Preferences file {FilePath} is unreadable ({e.Message}); moved it to {aside} and started from defaults.");
            }
            catch (Exception moveError)
            {
                Log.Error($"Preferences file {FilePath} is unreadable ({e.Message}) and could not be moved aside ({moveError.Message}); starting from defaults.");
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
