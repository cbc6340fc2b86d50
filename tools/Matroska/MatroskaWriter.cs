/*
 * Writes the file front to back on one stream, then goes back to fill in what was unknown at the
 * start. The constructor checks the settings and writes everything that precedes the clusters,
 * noting where the placeholders lie. WriteVideoFrame and WriteAudio add blocks to one cluster held
 * in memory, and StartCluster sends it to the stream through FlushCluster when a block needs a new
 * one. Finish writes the last cluster and the cues and patches the placeholders, after which no
 * more material is accepted. Positions kept for patching are absolute, while those stored in the
 * file count from _segmentDataStart.
 */
using System.Buffers.Binary;
using NEbml.Core;
using Nestbreaker.Engine.Video;

namespace Nestbreaker.Matroska;

/// <summary>
/// Writes a Motion-JPEG Matroska file (with an optional 16-bit PCM track) that any player reads:
/// EBML header, segment with seek head, info, tracks, clusters of simple blocks and cues.
/// </summary>
/// <remarks>
/// The output stream must be seekable: the segment size, the duration and the cue position are
/// patched in when the writer finishes. Each cluster is gathered in memory and written whole.
/// Timestamps are in seconds and stored at millisecond resolution.
/// </remarks>
public sealed class MatroskaWriter : IDisposable
{
    private const int VideoTrack = 1;
    private const int AudioTrack = 2;

    private readonly Stream _output;
    private readonly bool _ownsStream;
    private readonly MatroskaWriterSettings _settings;
    private readonly long _segmentSizePosition;
    private readonly long _segmentDataStart;
    private readonly long _durationPosition;
    /// <summary>
    /// Stays -1 when cues are off, because the seek head then has no cue entry to patch.
    /// </summary>
    private readonly long _cuesSeekPosition = -1;
    private readonly MemoryStream _cluster = new();
    private readonly EbmlWriter _clusterWriter;
    /// <summary>
    /// One pair for each cluster opened by a video frame, with the position counted from
    /// _segmentDataStart. Finish turns each pair into a cue point.
    /// </summary>
    private readonly List<(long TimeMs, long Position)> _cues = new();

    private bool _clusterOpen;
    /// <summary>
    /// Start time of the open cluster, which block times are stored relative to. It has a meaning
    /// only while _clusterOpen is true.
    /// </summary>
    private long _clusterTimeMs;
    private double _endMs;
    private bool _finished;

    /// <summary>
    /// The checks come before the first write, so rejected settings leave the stream untouched. The
    /// file begins at the stream's current position, which need not be zero.
    /// </summary>
    public MatroskaWriter(Stream output, MatroskaWriterSettings settings, bool ownsStream = false)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(settings);
        if (!output.CanWrite || !output.CanSeek) throw new ArgumentException("the Matroska writer needs a writable, seekable stream", nameof(output));
        if (settings.Width is <= 0 or > 16384 || settings.Height is <= 0 or > 16384)
            throw new ArgumentOutOfRangeException(nameof(settings), $"picture size {settings.Width}x{settings.Height} is out of range");
        if (!double.IsFinite(settings.FrameRate) || settings.FrameRate <= 0 || settings.FrameRate > 1000)
            throw new ArgumentOutOfRangeException(nameof(settings), $"frame rate {settings.FrameRate} is out of range");
        if (settings.AudioSampleRate is < 0 or > 384000)
            throw new ArgumentOutOfRangeException(nameof(settings), $"sample rate {settings.AudioSampleRate} is out of range");
        if (settings.AudioSampleRate > 0 && settings.AudioChannels is < 1 or > 8)
            throw new ArgumentOutOfRangeException(nameof(settings), $"channel count {settings.AudioChannels} is out of range");
        // The limit of 30 s, or 30000 ms, stays below the 32767 ms that a block's signed 16-bit
        // time can reach from the start of its cluster.
        if (!double.IsFinite(settings.ClusterSeconds) || settings.ClusterSeconds <= 0 || settings.ClusterSeconds > 30)
            throw new ArgumentOutOfRangeException(nameof(settings), "cluster length must be between 0 and 30 seconds");

        _output = output;
        _ownsStream = ownsStream;
        _settings = settings;
        _clusterWriter = new EbmlWriter(_cluster);
        var writer = new EbmlWriter(output);

        WriteMaster(writer, MatroskaIds.Ebml, w =>
        {
            w.Write(Id(MatroskaIds.EbmlVersion), 1UL);
            w.Write(Id(MatroskaIds.EbmlReadVersion), 1UL);
            w.Write(Id(MatroskaIds.EbmlMaxIdLength), 4UL);
            w.Write(Id(MatroskaIds.EbmlMaxSizeLength), 8UL);
            w.WriteAscii(Id(MatroskaIds.DocType), "matroska");
            w.Write(Id(MatroskaIds.DocTypeVersion), 4UL);
            w.Write(Id(MatroskaIds.DocTypeReadVersion), 2UL);
        });

        Id(MatroskaIds.Segment).Write(output);
        _segmentSizePosition = output.Position;
        // Reserves eight bytes for a size that is known only at the end. Finish overwrites them in
        // place, so the width must stay eight or all that follows would have to move.
        VInt.UnknownSize(8).Write(output);
        _segmentDataStart = output.Position;

        // Seek head: info and tracks follow at once; the cue position is filled in at the end.
        var infoBytes = BuildInfo();
        var tracksBytes = BuildTracks();
        var seek = new MemoryStream();
        var seekWriter = new EbmlWriter(seek);
        long seekHeadSize = 0;
        // The positions of info and tracks depend on the size of the seek head that holds them.
        // The first pass only measures that size, and the second writes the true positions. Two
        // passes are enough because each position takes eight bytes whatever its value, so the
        // size does not change between them.
        for (int pass = 0; pass < 2; pass++)
        {
            seek.SetLength(0);
            long infoAt = seekHeadSize;
            long tracksAt = infoAt + infoBytes.Length;
            WriteMaster(seekWriter, MatroskaIds.SeekHead, w =>
            {
                WriteSeek(w, MatroskaIds.Info, infoAt);
                WriteSeek(w, MatroskaIds.Tracks, tracksAt);
                // The zero is a placeholder. This entry must stay last, so that its value forms
                // the final eight bytes of the seek head, where _cuesSeekPosition points.
                if (settings.WriteCues) WriteSeek(w, MatroskaIds.Cues, 0);
            });
            seekHeadSize = seek.Length;
        }
        long seekHeadStart = output.Position;
        seek.Position = 0;
        seek.CopyTo(output);
        if (settings.WriteCues) _cuesSeekPosition = seekHeadStart + seek.Length - 8;

        long infoStart = output.Position;
        output.Write(infoBytes);
        _durationPosition = infoStart + infoBytes.Length - 8; // Duration is the last child of Info
        output.Write(tracksBytes);
    }

    /// <summary>Seconds of material written so far (end of the last frame or sound block).</summary>
    public double Duration => _endMs / 1000.0;

    /// <summary>Adds one JPEG picture shown from <paramref name="timestamp"/> seconds.</summary>
    public void WriteVideoFrame(ReadOnlySpan<byte> jpeg, double timestamp)
    {
        ThrowIfFinished();
        if (jpeg.Length < 4 || jpeg[0] != 0xFF || jpeg[1] != 0xD8) throw new ArgumentException("frame data is not a JPEG image", nameof(jpeg));
        long ms = ToMs(timestamp);
        // With one-second clusters, a cluster begun at 2000 ms still takes a frame at 2960 ms, but
        // a frame at 3000 ms opens a new one. FitsCluster also catches a frame that lies too far
        // before the cluster's start, which the length test lets through.
        if (!_clusterOpen || ms - _clusterTimeMs >= _settings.ClusterSeconds * 1000 || !FitsCluster(ms))
            StartCluster(ms, cue: true);
        WriteSimpleBlock(VideoTrack, ms, jpeg);
        // The maximum keeps the end from moving back when blocks arrive out of time order. A frame
        // at 2 s in a 25 fps file ends at 2040 ms.
        _endMs = Math.Max(_endMs, timestamp * 1000 + 1000.0 / _settings.FrameRate);
    }

    /// <summary>Adds interleaved 16-bit samples starting at <paramref name="timestamp"/> seconds.</summary>
    public void WriteAudio(ReadOnlySpan<short> interleaved, double timestamp)
    {
        ThrowIfFinished();
        if (_settings.AudioSampleRate == 0) throw new InvalidOperationException("this file was set up without an audio track");
        if (interleaved.Length % _settings.AudioChannels != 0) throw new ArgumentException("sample count is not a whole number of channel frames", nameof(interleaved));
        if (interleaved.Length == 0) return;
        long ms = ToMs(timestamp);
        // Sound never closes a cluster for its length, only when the 16-bit block time would
        // overflow. A cluster opened here gets no cue, as cue points refer to the video track.
        if (!_clusterOpen || !FitsCluster(ms)) StartCluster(ms, cue: false);
        var bytes = new byte[interleaved.Length * 2];
        for (int i = 0; i < interleaved.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * 2), interleaved[i]);
        WriteSimpleBlock(AudioTrack, ms, bytes);
        // The integer division is exact, since partial channel frames were refused above. For
        // example, 9600 stereo values at 48000 Hz are 4800 frames, or 100 ms.
        _endMs = Math.Max(_endMs, timestamp * 1000 + interleaved.Length / _settings.AudioChannels * 1000.0 / _settings.AudioSampleRate);
    }

    /// <summary>Writes the last cluster and the cues and patches sizes and duration. Called by Dispose too.</summary>
    public void Finish()
    {
        if (_finished) return;
        // Set before any writing, so that a Finish that throws is not run a second time by
        // Dispose.
        _finished = true;
        FlushCluster();
        var writer = new EbmlWriter(_output);
        long cuesAt = -1;
        if (_settings.WriteCues)
        {
            // The last cluster is already on the stream, so this is where the cues begin, counted
            // from the start of the segment's data.
            cuesAt = _output.Position - _segmentDataStart;
            WriteMaster(writer, MatroskaIds.Cues, w =>
            {
                foreach (var (time, position) in _cues)
                {
                    WriteMaster(w, MatroskaIds.CuePoint, p =>
                    {
                        p.Write(Id(MatroskaIds.CueTime), (ulong)time);
                        WriteMaster(p, MatroskaIds.CueTrackPositions, t =>
                        {
                            t.Write(Id(MatroskaIds.CueTrack), (ulong)VideoTrack);
                            t.Write(Id(MatroskaIds.CueClusterPosition), (ulong)position);
                        });
                    });
                }
            });
        }
        // Taken before the patches, which move the stream position. It gives the segment size and
        // is restored at the end, leaving the stream just behind the file.
        long end = _output.Position;
        if (cuesAt >= 0) PatchBigEndian(_cuesSeekPosition, (ulong)cuesAt);
        // Microsecond precision is plenty and keeps sums of frame times from reading as 1.499999 s.
        PatchBigEndian(_durationPosition, BitConverter.DoubleToUInt64Bits(Math.Round(_endMs, 3)));
        ulong segmentSize = (ulong)(end - _segmentDataStart);
        // A size of 0x1234 becomes the bytes 01 00 00 00 00 00 12 34.
        PatchBigEndian(_segmentSizePosition, segmentSize | (1UL << 56)); // 8-byte size field: marker 0x01 then 7 bytes
        _output.Position = end;
        _output.Flush();
    }

    public void Dispose()
    {
        try
        {
            Finish();
        }
        finally
        {
            // Runs even if Finish throws, so an owned stream is closed in either case; a stream
            // that is not owned stays open.
            if (_ownsStream) _output.Dispose();
        }
    }

    private void StartCluster(long ms, bool cue)
    {
        // The old cluster must reach the stream first. Only then is the output position the place
        // where the new cluster's header will land, which is what the cue records.
        FlushCluster();
        _clusterOpen = true;
        _clusterTimeMs = ms;
        if (cue) _cues.Add((ms, _output.Position - _segmentDataStart));
        _clusterWriter.Write(Id(MatroskaIds.Timecode), (ulong)ms);
    }

    private void FlushCluster()
    {
        if (!_clusterOpen) return;
        _clusterOpen = false;
        var writer = new EbmlWriter(_output);
        // The header can carry the exact size because the whole cluster has been gathered by now.
        writer.WriteElementHeader(Id(MatroskaIds.Cluster), VInt.EncodeSize((ulong)_cluster.Length));
        _cluster.Position = 0;
        _cluster.CopyTo(_output);
        // Shortening the stream to zero also brings its position back to zero, so the next cluster
        // reuses the buffer from its start.
        _cluster.SetLength(0);
    }

    /// <summary>
    /// Block times are signed, so a block may lie somewhat before its cluster's start. With a
    /// cluster at 40000 ms, one at 39900 ms fits as -100, while one at 7000 ms gives -33000 and
    /// does not.
    /// </summary>
    private bool FitsCluster(long ms)
    {
        long relative = ms - _clusterTimeMs;
        return relative is >= short.MinValue and <= short.MaxValue;
    }

    /// <summary>
    /// Expects an open cluster and a time that passed FitsCluster; otherwise the cast to short
    /// would wrap around without an error.
    /// </summary>
    private void WriteSimpleBlock(int track, long ms, ReadOnlySpan<byte> payload)
    {
        Span<byte> header = stackalloc byte[4];
        header[0] = (byte)(0x80 | track); // track number as a one-byte VInt
        BinaryPrimitives.WriteInt16BigEndian(header[1..], (short)(ms - _clusterTimeMs));
        header[3] = 0x80; // keyframe, no lacing
        // The element size covers the four header bytes as well as the payload. The three writes
        // go to the same memory stream and must keep this order.
        _clusterWriter.WriteElementHeader(Id(MatroskaIds.SimpleBlock), VInt.EncodeSize((ulong)(header.Length + payload.Length)));
        _cluster.Write(header);
        _cluster.Write(payload);
    }

    private byte[] BuildInfo()
    {
        var ms = new MemoryStream();
        WriteMaster(new EbmlWriter(ms), MatroskaIds.Info, w =>
        {
            // Nanoseconds in one time unit. This makes every stored time a count of milliseconds,
            // including the duration that Finish patches in.
            w.Write(Id(MatroskaIds.TimecodeScale), 1_000_000UL);
            w.WriteUtf(Id(MatroskaIds.MuxingApp), _settings.AppName);
            w.WriteUtf(Id(MatroskaIds.WritingApp), _settings.AppName);
            w.Write(Id(MatroskaIds.Duration), 0.0); // patched by Finish; must stay last
        });
        return ms.ToArray();
    }

    private byte[] BuildTracks()
    {
        var ms = new MemoryStream();
        WriteMaster(new EbmlWriter(ms), MatroskaIds.Tracks, w =>
        {
            WriteMaster(w, MatroskaIds.TrackEntry, t =>
            {
                t.Write(Id(MatroskaIds.TrackNumber), (ulong)VideoTrack);
                t.Write(Id(MatroskaIds.TrackUid), (ulong)VideoTrack);
                t.Write(Id(MatroskaIds.TrackType), 1UL);
                t.Write(Id(MatroskaIds.FlagLacing), 0UL);
                t.WriteAscii(Id(MatroskaIds.CodecId), MatroskaIds.CodecMjpeg);
                // Nanoseconds per frame: 25 fps gives 40000000.
                t.Write(Id(MatroskaIds.DefaultDuration), (ulong)Math.Round(1e9 / _settings.FrameRate));
                WriteMaster(t, MatroskaIds.Video, v =>
                {
                    v.Write(Id(MatroskaIds.PixelWidth), (ulong)_settings.Width);
                    v.Write(Id(MatroskaIds.PixelHeight), (ulong)_settings.Height);
                });
            });
            if (_settings.AudioSampleRate > 0)
            {
                WriteMaster(w, MatroskaIds.TrackEntry, t =>
                {
                    t.Write(Id(MatroskaIds.TrackNumber), (ulong)AudioTrack);
                    t.Write(Id(MatroskaIds.TrackUid), (ulong)AudioTrack);
                    t.Write(Id(MatroskaIds.TrackType), 2UL);
                    t.Write(Id(MatroskaIds.FlagLacing), 0UL);
                    t.WriteAscii(Id(MatroskaIds.CodecId), MatroskaIds.CodecPcmLittle);
                    WriteMaster(t, MatroskaIds.Audio, a =>
                    {
                        a.Write(Id(MatroskaIds.SamplingFrequency), (double)_settings.AudioSampleRate);
                        a.Write(Id(MatroskaIds.Channels), (ulong)_settings.AudioChannels);
                        a.Write(Id(MatroskaIds.BitDepth), 16UL);
                    });
                });
            }
        });
        return ms.ToArray();
    }

    private static void WriteSeek(EbmlWriter w, ulong target, long position)
    {
        WriteMaster(w, MatroskaIds.Seek, s =>
        {
            var idBytes = new byte[IdLength(target)];
            // Stores the ID with its highest byte first, so a two-byte 0x1234 gives 12 34.
            for (int i = 0; i < idBytes.Length; i++) idBytes[i] = (byte)(target >> (8 * (idBytes.Length - 1 - i)));
            s.Write(Id(MatroskaIds.SeekId), idBytes);
            // Fixed eight-byte position so that it can be patched in place.
            s.WriteElementHeader(Id(MatroskaIds.SeekPosition), VInt.EncodeSize(8));
            Span<byte> value = stackalloc byte[8];
            BinaryPrimitives.WriteUInt64BigEndian(value, (ulong)position);
            s.Write(value.ToArray(), 0, 8);
        });
    }

    /// <summary>
    /// The size stands in front of the content in EBML, so the body is first written to memory and
    /// measured. Nested calls each use a buffer of their own and hand the result up to their
    /// parent.
    /// </summary>
    private static void WriteMaster(EbmlWriter parent, ulong id, Action<EbmlWriter> body)
    {
        var content = new MemoryStream();
        body(new EbmlWriter(content));
        parent.WriteElementHeader(Id(id), VInt.EncodeSize((ulong)content.Length));
        // GetBuffer can return an array longer than what was written, hence the explicit length.
        parent.Write(content.GetBuffer(), 0, (int)content.Length);
    }

    /// <summary>
    /// Overwrites exactly eight bytes and leaves the stream position behind them; Finish puts it
    /// back afterwards.
    /// </summary>
    private void PatchBigEndian(long position, ulong value)
    {
        Span<byte> bytes = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64BigEndian(bytes, value);
        _output.Position = position;
        _output.Write(bytes);
    }

    private static long ToMs(double seconds)
    {
        if (!double.IsFinite(seconds) || seconds < 0 || seconds > 3600 * 24) throw new ArgumentOutOfRangeException(nameof(seconds), $"timestamp {seconds} is out of range");
        // Each time is rounded by itself, so errors do not add up: at 30 fps, frames 1 and 2 fall
        // on 33 and 67 ms.
        return (long)Math.Round(seconds * 1000);
    }

    /// <summary>
    /// Blocks added after Finish would land behind the cues and outside the patched segment size.
    /// </summary>
    private void ThrowIfFinished()
    {
        if (_finished) throw new InvalidOperationException("the file is already finished");
    }

    /// <summary>
    /// The ID includes its length marker, so its magnitude alone tells how many bytes it takes.
    /// </summary>
    private static int IdLength(ulong id) => id > 0xFFFFFF ? 4 : id > 0xFFFF ? 3 : id > 0xFF ? 2 : 1;

    private static VInt Id(ulong encoded) => VInt.FromEncoded(encoded);
}
