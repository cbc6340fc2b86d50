using System.Text.Json;
using System.Text.Json.Serialization;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// What a replay file says before its first frame: the format and the game's version that wrote it, the
/// scene, the game's own facts about the visit (level, difficulty, control mode, weapons: name and value
/// pairs, so a new fact needs no new format), every random seed, the stored settings and preferences the
/// visit started from, and the engine's <see cref="RunState"/>. Written once as JSON after the file's
/// magic bytes; a newer fact is simply one more entry.
/// </summary>
public sealed class ReplayHeader
{
    public int FormatVersion { get; set; } = ReplayFormat.Version;

    /// <summary>The game's version that recorded it; another version does not play it.</summary>
    public string GameVersion { get; set; } = "";

    /// <summary>The scene the visit took place in.</summary>
    public string Scene { get; set; } = "";

    /// <summary>When it was recorded (UTC, for lists; the game never reads the clock it shows).</summary>
    public string RecordedAt { get; set; } = "";

    /// <summary>The game's facts about the visit, by name (level, difficulty, control mode, weapons, ...).</summary>
    public Dictionary<string, string> Properties { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The settings that change what happens in a level (look, field of view, controls), by name, as stored.</summary>
    public Dictionary<string, string> Settings { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The master seed of the visit; a stream not in <see cref="Seeds"/> derives from it.</summary>
    public ulong MasterSeed { get; set; }

    /// <summary>The seed of every random stream in use when the visit began.</summary>
    public Dictionary<string, ulong> Seeds { get; set; } = new(StringComparer.Ordinal);

    /// <summary>The preference store as it stood when the visit began (the file's JSON), put back for playback.</summary>
    public string Preferences { get; set; } = "";

    public RunState Run { get; set; } = new();

    public string Property(string name) => Properties.TryGetValue(name, out var v) ? v : "";

    /// <summary>
    /// Starts every random stream from <paramref name="masterSeed"/> and captures what a recording of a visit
    /// to <paramref name="scene"/> starts from: the version, the seeds, the preferences and the run's state.
    /// Call it as the scene activates (<see cref="SceneManager.SceneActivating"/>); the game adds its facts after.
    /// </summary>
    public static ReplayHeader Capture(string scene, ulong masterSeed)
    {
        Engine.Seeds.Begin(masterSeed);
        var h = new ReplayHeader
        {
            GameVersion = App.Version,
            Scene = scene,
            RecordedAt = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture),
            MasterSeed = masterSeed,
            Preferences = Prefs.Store?.Snapshot() ?? "",
            Run = RunState.Capture(),
        };
        foreach (var kv in Engine.Seeds.CurrentTable()) h.Seeds[kv.Key] = kv.Value;
        return h;
    }
}

/// <summary>The closing record of a replay file: how many frames, how long, and the game's facts about the end (the outcome).</summary>
public sealed class ReplayTrailer
{
    public int Frames { get; set; }

    /// <summary>Game seconds from the first frame to the last.</summary>
    public double Seconds { get; set; }

    public Dictionary<string, string> Properties { get; set; } = new(StringComparer.Ordinal);

    public string Property(string name) => Properties.TryGetValue(name, out var v) ? v : "";
}

[JsonSourceGenerationOptions(WriteIndented = false)]
[JsonSerializable(typeof(ReplayHeader))]
[JsonSerializable(typeof(ReplayTrailer))]
internal sealed partial class ReplayJson : JsonSerializerContext
{
    public static byte[] Write(ReplayHeader h) => JsonSerializer.SerializeToUtf8Bytes(h, Default.ReplayHeader);

    public static byte[] Write(ReplayTrailer t) => JsonSerializer.SerializeToUtf8Bytes(t, Default.ReplayTrailer);

    public static ReplayHeader? ReadHeader(ReadOnlySpan<byte> json) => JsonSerializer.Deserialize(json, Default.ReplayHeader);

    public static ReplayTrailer? ReadTrailer(ReadOnlySpan<byte> json) => JsonSerializer.Deserialize(json, Default.ReplayTrailer);
}
