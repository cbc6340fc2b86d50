namespace Nestbreaker.Engine.Replays;

/// <summary>
/// Writes a replay file as the visit goes: the header at once, then the frames, handed to the file in a
/// block at every <see cref="Flush"/> (the recorder flushes once a game second, so a crash or a kill
/// loses at most the last second), and a closing block at <see cref="Finish"/>. Writing a frame
/// allocates nothing once the buffers have grown to a second's worth.
/// </summary>
public sealed class ReplayWriter : IDisposable
{
    readonly Stream _stream;
    readonly ReplayByteWriter _block = new(16 * 1024);
    readonly ReplayByteWriter _out = new(16 * 1024);
    readonly FrameEncoder _frames;
    readonly CheckpointEncoder _checkpoints = new();
    bool _finished;

    public ReplayWriter(Stream stream, ReplayHeader header)
    {
        _stream = stream;
        _frames = new FrameEncoder(header.Run);
        var w = new ReplayByteWriter(4096);
        w.Bytes(ReplayFormat.Magic);
        w.Byte((byte)(ReplayFormat.Version & 0xFF));
        w.Byte((byte)(ReplayFormat.Version >> 8));
        w.UInt32(ProcessHashSeed.Current ?? 0);
        byte[] json = ReplayJson.Write(header);
        w.UInt32((uint)json.Length);
        w.Bytes(json);
        _stream.Write(w.Written);
        _stream.Flush();
        BytesWritten = w.Length;
    }

    /// <summary>Frames written so far (including those not yet flushed).</summary>
    public int Frames { get; private set; }

    /// <summary>Bytes handed to the file so far.</summary>
    public long BytesWritten { get; private set; }

    /// <summary>Frames waiting for the next flush.</summary>
    public int PendingBytes => _block.Length;

    /// <summary>Encodes a frame's input and window; <see cref="EndFrame"/> completes it.</summary>
    public void BeginFrame(InputSnapshot input, double delta, int width, int height, bool focused) =>
        _frames.Begin(input, delta, width, height, focused);

    /// <summary>Completes the frame begun last, with a checkpoint of the game's state when one is given.</summary>
    public void EndFrame(CheckpointValues? checkpoint)
    {
        _frames.Commit(_block, checkpoint != null ? _checkpoints : null, checkpoint);
        Frames++;
    }

    /// <summary>Hands the frames written since the last flush to the file, as one block.</summary>
    public void Flush()
    {
        if (_block.Length == 0 || _finished) return;
        WriteBlock(ReplayFormat.FramesBlock, _block.Written);
        _block.Clear();
    }

    /// <summary>Writes what is left and the closing block, and makes sure it is on the disk.</summary>
    public void Finish(ReplayTrailer trailer)
    {
        if (_finished) return;
        Flush();
        WriteBlock(ReplayFormat.EndBlock, ReplayJson.Write(trailer));
        _finished = true;
        if (_stream is FileStream fs) fs.Flush(flushToDisk: true);
    }

    void WriteBlock(byte tag, ReadOnlySpan<byte> payload)
    {
        _out.Clear();
        _out.Byte(tag);
        _out.Varint((ulong)payload.Length);
        _out.UInt32(ReplayCrc.Of(payload));
        _out.Bytes(payload);
        _stream.Write(_out.Written);
        _stream.Flush();
        BytesWritten += _out.Length;
    }

    public void Dispose() => _stream.Dispose();
}
