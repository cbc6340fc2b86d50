using System.Text.Json;

namespace Nestbreaker.Engine.Replays;

/// <summary>
/// A replay file read into memory: its header, its closing record if it has one, and how many whole
/// frames it holds. A file whose end is missing or damaged (the game was killed, the disk filled up)
/// plays to its last whole frame: <see cref="CutReason"/> says why it stops there, and opening it writes
/// that in one log line.
/// </summary>
public sealed class ReplayFile
{
    readonly List<(int Start, int End)> _blocks;

    ReplayFile(string name, byte[] data, ReplayHeader header, List<(int, int)> blocks)
    {
        Name = name;
        Data = data;
        Header = header;
        _blocks = blocks;
    }

    /// <summary>The file's name, for messages.</summary>
    public string Name { get; }

    internal byte[] Data { get; }

    public ReplayHeader Header { get; }

    /// <summary>The <see cref="HashCode"/> seed of the process that recorded it (0 when it was not known).</summary>
    public uint HashSeed { get; private init; }

    /// <summary>The closing record; null when the file ends without one.</summary>
    public ReplayTrailer? Trailer { get; private set; }

    /// <summary>Frames that play: all of them, or those before the damage.</summary>
    public int WholeFrames { get; private set; }

    /// <summary>Real seconds the whole frames cover (their time steps added up).</summary>
    public double RealSeconds { get; private set; }

    /// <summary>Why the file stops before its closing record, or null when it has it.</summary>
    public string? CutReason { get; private set; }

    /// <summary>The file has its closing record and nothing is damaged.</summary>
    public bool IsComplete => CutReason == null;

    internal int BlockCount => _blocks.Count;

    internal (int Start, int End) Block(int i) => _blocks[i];

    /// <summary>Reads a file; null with the reason when it is not a replay this game can read at all.</summary>
    public static ReplayFile? Open(string path, out string problem)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e)
        {
            problem = $"{path} cannot be read: {e.Message}";
            return null;
        }
        return Read(data, System.IO.Path.GetFileName(path), out problem);
    }

    /// <summary>The header's game version and format version, read leniently (for a file another version wrote).</summary>
    public static bool TryPeekVersions(byte[] data, out string gameVersion, out int formatVersion)
    {
        gameVersion = "";
        if (!ReplayFormat.TryReadPreamble(data, out formatVersion, out _, out int len)) return false;
        int at = ReplayFormat.PreambleLength;
        if (len <= 0 || len > data.Length - at) return true;
        try
        {
            using var doc = JsonDocument.Parse(data.AsMemory(at, len));
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty(nameof(ReplayHeader.GameVersion), out var v)
                && v.ValueKind == JsonValueKind.String) gameVersion = v.GetString() ?? "";
        }
        catch (JsonException) { }
        return true;
    }

    /// <summary>Reads a replay held in memory; null with the reason when its start cannot be read.</summary>
    public static ReplayFile? Read(byte[] data, string name, out string problem)
    {
        problem = "";
        if (!TryPeekVersions(data, out string gameVersion, out int format))
        {
            problem = $"{name} is not a replay file";
            return null;
        }
        if (format != ReplayFormat.Version)
        {
            string by = gameVersion.Length > 0 ? $"Nestbreaker {gameVersion}" : "another version of Nestbreaker";
            problem = $"{name} was recorded by {by} (replay format {format}); this version plays format {ReplayFormat.Version} only";
            return null;
        }
        ReplayFormat.TryReadPreamble(data, out _, out uint seed, out int len);
        int at = ReplayFormat.PreambleLength;
        if (len <= 0 || len > data.Length - at)
        {
            problem = $"{name} is cut off inside its header";
            return null;
        }
        ReplayHeader? header;
        try { header = ReplayJson.ReadHeader(data.AsSpan(at, len)); }
        catch (JsonException e)
        {
            problem = $"{name} has a damaged header ({e.Message})";
            return null;
        }
        if (header == null || header.Scene.Length == 0)
        {
            problem = $"{name} has a damaged header (no scene)";
            return null;
        }
        at += len;

        var blocks = new List<(int, int)>();
        var file = new ReplayFile(name, data, header, blocks) { HashSeed = seed };
        var r = new ReplayByteReader(data, at, data.Length);
        string? reason = null;
        while (!r.AtEnd)
        {
            byte tag = r.Byte();
            if (tag != ReplayFormat.FramesBlock && tag != ReplayFormat.EndBlock) { reason = "there is data it cannot read after it"; break; }
            ulong size = r.Varint();
            uint crc = r.UInt32();
            if (r.Failed) { reason = "the last block is cut off"; break; }
            int start = r.Position;
            if (size > (ulong)(data.Length - start))
            {
                // Cut off in the middle of a block: its whole frames still play.
                if (tag == ReplayFormat.FramesBlock) blocks.Add((start, data.Length));
                reason = "the last block is cut off";
                break;
            }
            int end = start + (int)size;
            if (ReplayCrc.Of(data.AsSpan(start, (int)size)) != crc) { reason = "a block is damaged"; break; }
            if (tag == ReplayFormat.EndBlock)
            {
                try { file.Trailer = ReplayJson.ReadTrailer(data.AsSpan(start, (int)size)); }
                catch (JsonException) { reason = "its closing record is damaged"; }
                break;
            }
            blocks.Add((start, end));
            r.Position = end;
        }
        if (reason == null && file.Trailer == null) reason = "it has no closing record (the visit was still going, or the game stopped before it ended)";

        // Count the whole frames: a frame that does not read through is where the file stops.
        var cursor = new FrameCursor(file, int.MaxValue);
        double real = 0;
        while (cursor.Next()) real += cursor.Decoder.Delta;
        if (cursor.Broken && reason == null) reason = "a frame is damaged";
        else if (cursor.Broken && reason == "the last block is cut off") reason = "it is cut off in the middle of a frame";
        file.WholeFrames = cursor.Frame;
        file.RealSeconds = real;
        if (file.Trailer != null && reason == null && file.Trailer.Frames != cursor.Frame)
            reason = $"its closing record counts {file.Trailer.Frames} frames but it holds {cursor.Frame}";
        file.CutReason = reason;
        return file;
    }

    internal FrameCursor Frames() => new(this, WholeFrames);
}

/// <summary>Walks the frames of a <see cref="ReplayFile"/> in order, reading each one's checkpoint into its ledger.</summary>
internal sealed class FrameCursor
{
    readonly ReplayFile _file;
    readonly int _limit;
    readonly ReplayByteReader _reader = new();
    int _block = -1;

    public FrameCursor(ReplayFile file, int limit)
    {
        _file = file;
        _limit = limit;
        Decoder = new FrameDecoder(file.Header.Run);
    }

    public FrameDecoder Decoder { get; }

    public CheckpointLedger Ledger { get; } = new();

    /// <summary>Frames read so far; the frame just read is this one (counted from 1).</summary>
    public int Frame { get; private set; }

    /// <summary>The walk stopped at a frame that does not read through (not at the end).</summary>
    public bool Broken { get; private set; }

    public bool Next()
    {
        if (Frame >= _limit || Broken) return false;
        while (_block < 0 || _reader.AtEnd)
        {
            if (++_block >= _file.BlockCount) return false;
            var (start, end) = _file.Block(_block);
            _reader.Reset(_file.Data, start, end);
        }
        if (!Decoder.Read(_reader) || (Decoder.HasCheckpoint && !Ledger.Read(_reader)))
        {
            Broken = true;
            return false;
        }
        Frame++;
        return true;
    }
}
