using System.Buffers;
using System.Text.Json;
using Nestbreaker.Engine;

namespace Nestbreaker.Game.Services;

/// <summary>
/// The analytics service of the desktop build: each event is appended as one JSON line to
/// analytics.jsonl in a folder (the user's data folder by default). Its dependency check runs on a
/// worker thread and passes when the folder exists, or can be created, and the file can be written.
/// The file is capped: an event that would take it past <see cref="MaxFileBytes"/> first drops the
/// oldest events, keeping the newest half of the cap in whole lines.
/// </summary>
/// <remarks>
/// A line looks like
/// <c>{"time":"2025-01-01T12:00:00.000Z","event":"Won_Station","params":{"stars":3},"user":{"sign_up_method":"Google"}}</c>;
/// "params" and "user" appear only when there is something in them.
/// </remarks>
public sealed class LocalAnalyticsService : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    /// <summary>The largest the events file grows: about ten thousand events.</summary>
    public const long MaxFileBytes = 1 << 20;

    readonly string _folder;
    readonly long _maxBytes;
    readonly TimeProvider _time;
    readonly SortedDictionary<string, string> _userProperties = new(StringComparer.Ordinal);
    readonly ArrayBufferWriter<byte> _line = new(256);
    bool _collecting;

    /// <param name="folder">Folder of the events file; it must be an absolute path.</param>
    /// <param name="time">Clock of the events' time stamps; the system clock by default.</param>
    /// <param name="maxBytes">The cap of the events file; <see cref="MaxFileBytes"/> by default.</param>
    public LocalAnalyticsService(string folder, TimeProvider? time = null, long maxBytes = MaxFileBytes)
    {
        _folder = folder ?? "";
        _time = time ?? TimeProvider.System;
        _maxBytes = Math.Max(1024, maxBytes);
        FilePath = _folder.Length > 0 ? Path.Combine(_folder, FileName) : FileName;
    }

    /// <summary>The events file.</summary>
    public string FilePath { get; }

    /// <summary>Whether events are being kept.</summary>
    public bool CollectionEnabled => _collecting;

    /// <summary>Runs on a worker thread; it touches only the file system, never the service's state.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(CheckFolder);

    DependencyStatus CheckFolder()
    {
        if (_folder.Length == 0 || !Path.IsPathFullyQualified(_folder) || _folder.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
            return DependencyStatus.UnavailableInvalid;
        try
        {
            Directory.CreateDirectory(_folder);
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (Exception e) when (e is IOException or NotSupportedException) { return DependencyStatus.UnavailableMissing; }
        try
        {
            using var probe = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException) { return DependencyStatus.UnavailablePermission; }
        catch (IOException) { return DependencyStatus.UnavailableOther; }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => _collecting = enabled;

    public void SetUserProperty(string name, string value)
    {
        if (string.IsNullOrEmpty(name)) { Log.Warning("An analytics user property without a name was ignored."); return; }
        if (value == null) _userProperties.Remove(name);
        else _userProperties[name] = value;
    }

    public void LogEvent(string name) => LogEvent(name, []);

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        if (!_collecting) return; // collection is off: the service keeps nothing
        if (string.IsNullOrEmpty(name)) { Log.Warning("An analytics event without a name was dropped."); return; }
        _line.Clear();
        using (var json = new Utf8JsonWriter(_line))
        {
            json.WriteStartObject();
            json.WriteString("time", _time.GetUtcNow().UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            if (parameters is { Length: > 0 })
            {
                json.WriteStartObject("params");
                foreach (var p in parameters)
                    if (!string.IsNullOrEmpty(p.Name)) json.WriteNumber(p.Name, p.Value);
                json.WriteEndObject();
            }
            if (_userProperties.Count > 0)
            {
                json.WriteStartObject("user");
                foreach (var (key, value) in _userProperties) json.WriteString(key, value);
                json.WriteEndObject();
            }
            json.WriteEndObject();
        }
        _line.Write("\n"u8);
        try
        {
            // One write of the whole line, so a line is never split between two writers.
            var file = Append();
            if (file.Length + _line.WrittenCount > _maxBytes)
            {
                file.Dispose();
                DropOldest();
                file = Append();
            }
            using (file) file.Write(_line.WrittenSpan);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics event \"{name}\" could not be written to {FilePath}: {e.Message}");
        }
    }

    FileStream Append() => new(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>
    /// Keeps the newest half of the cap: the whole lines in the file's last <c>cap / 2</c> bytes are
    /// written to a temporary file that then takes the file's place, so a reader never sees a torn file.
    /// </summary>
    void DropOldest()
    {
        long keep = _maxBytes / 2;
        byte[] tail;
        long before;
        using (var file = new FileStream(FilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            before = file.Length;
            long from = Math.Max(0, before - keep);
            file.Position = from;
            tail = new byte[before - from];
            file.ReadExactly(tail);
            if (from > 0)
            {
                // The first line of the tail is cut: it goes with the older ones.
                int firstEnd = Array.IndexOf(tail, (byte)'\n');
                tail = firstEnd < 0 ? [] : tail[(firstEnd + 1)..];
            }
        }
        string tmp = FilePath + ".tmp";
        File.WriteAllBytes(tmp, tail);
        File.Move(tmp, FilePath, overwrite: true);
        Log.Info($"The analytics events file {FilePath} reached {before} bytes; the oldest events were dropped, the newest {tail.Length} bytes kept.");
    }
}
