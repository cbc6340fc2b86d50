/*
 * Turns a seekable stream into track descriptions and then a sequence of timed blocks. ReadHeaders
 * runs once, by hand or from the first ReadPacket, and leaves the stream just inside the first
 * cluster. From there ReadPacket works as a small state machine: inside a cluster it looks for
 * blocks and timecodes, outside it looks for the next cluster, and _inCluster says which applies.
 * Both phases share the stream position, so each helper must leave it exactly at an element
 * boundary. Failures come out as MatroskaFormatException, and one raised while walking clusters
 * also ends the reading.
 */
using System.Buffers.Binary;
using NEbml.Core;

namespace Nestbreaker.Engine.Video;

/// <summary>
/// Streaming Matroska reader: parses the EBML header, segment info and tracks, then hands out the
/// blocks of the clusters one at a time, reading no further into the file than the block asked for.
/// </summary>
/// <remarks>
/// The header, info and track elements are parsed with NEbml's <see cref="EbmlReader"/>. Clusters are
/// walked with NEbml's <see cref="VInt"/> decoding directly on the stream, because the element reader
/// allocates a frame object per element and the cluster walk runs for every video frame. The stream
/// must be seekable (skipped elements are stepped over with Seek); the reader never seeks backwards.
/// Laced blocks are rejected: our own files never use lacing, and a video track does not need it.
/// </remarks>
public sealed class MatroskaReader
{
    /// <summary>
    /// Size limits are checked before data is read or memory allocated, so a damaged size field
    /// can't demand a huge buffer. They come to 1 MiB for a header element and 64 MiB for a block
    /// payload.
    /// </summary>
    private const int MaxHeaderElementSize = 1 << 20;
    private const int MaxStringSize = 4096;
    private const int MaxBlockSize = 64 << 20;
    /// <summary>
    /// Marks a segment or cluster whose end isn't known. Code tests for this value before comparing
    /// positions with an end, and such an element runs until the stream or its parent's next child
    /// stops it.
    /// </summary>
    private const long UnknownEnd = long.MaxValue;

    private readonly Stream _stream;
    /// <summary>
    /// Shared by header decoding, integer elements and block headers. Its content lasts only until
    /// the next of these reads, so take values out before calling another helper.
    /// </summary>
    private readonly byte[] _scratch = new byte[16];
    private readonly List<MatroskaTrack> _tracks = new();

    /// <summary>
    /// Absolute stream position, like _clusterEnd, not a length.
    /// </summary>
    private long _segmentEnd = UnknownEnd;
    private bool _headersRead;
    /// <summary>
    /// Once set, ReadPacket returns false without touching the stream. It is set at the end of the
    /// data, after a failure in ReadPacket, and when the headers turn out to have no cluster after
    /// them.
    /// </summary>
    private bool _ended;

    private bool _inCluster;
    private long _clusterEnd = UnknownEnd;
    /// <summary>
    /// Base time in ticks for the blocks of the current cluster; each block stores only a signed
    /// 16-bit offset from it.
    /// </summary>
    private long _clusterTimecode;

    // An element header read while looking for the end of an unknown-size cluster, to be handled at segment level.
    private bool _hasPending;
    private ulong _pendingId;
    /// <summary>
    /// Holds -1 when the pending element's size is unknown; a real size can't be negative.
    /// </summary>
    private long _pendingSize;

    public MatroskaReader(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        // Length, Position and Seek are used throughout, so a stream that can't seek is refused
        // here rather than failing halfway through a file.
        if (!stream.CanRead || !stream.CanSeek)
            throw new ArgumentException("the Matroska reader needs a readable, seekable stream", nameof(stream));
        _stream = stream;
    }

    /// <summary>"matroska" or "webm".</summary>
    public string DocType { get; private set; } = "";

    /// <summary>Nanoseconds per timecode tick (1,000,000 unless the file says otherwise).</summary>
    public long TimecodeScale { get; private set; } = 1_000_000;

    /// <summary>Segment duration in seconds, 0 when the file does not give one.</summary>
    public double Duration { get; private set; }

    public IReadOnlyList<MatroskaTrack> Tracks => _tracks;

    /// <summary>Reads everything up to the first cluster. Throws <see cref="MatroskaFormatException"/> on bad input.</summary>
    public void ReadHeaders()
    {
        // The flag is set only after the three steps succeed, and their order is fixed because
        // each starts where the one before left the stream.
        if (_headersRead) return;
        try
        {
            ReadEbmlHeader();
            ReadSegmentStart();
            ReadUntilFirstCluster();
            _headersRead = true;
        }
        catch (Exception e) when (e is not MatroskaFormatException)
        {
            throw Translate(e);
        }
    }

    /// <summary>
    /// Reads the next block into <paramref name="buffer"/> (grown when too small). Returns false at the
    /// clean end of the file. Throws <see cref="MatroskaFormatException"/> when the file is damaged.
    /// </summary>
    public bool ReadPacket(ref byte[] buffer, out MatroskaPacket packet)
    {
        // Runs outside the try block below, so a header failure reaches the caller without setting
        // _ended.
        if (!_headersRead) ReadHeaders();
        packet = default;
        if (_ended) return false;
        try
        {
            while (true)
            {
                if (_inCluster)
                {
                    // Reaching the known end of the cluster only changes state; the next turn of
                    // the loop then reads at segment level.
                    if (_clusterEnd != UnknownEnd && _stream.Position >= _clusterEnd)
                    {
                        _inCluster = false;
                        continue;
                    }
                    if (!TryReadHeader(out var id, out var size, out var unknownSize))
                    {
                        if (_clusterEnd != UnknownEnd || _segmentEnd != UnknownEnd)
                            throw Truncated();
                        _ended = true;
                        return false;
                    }
                    // A cluster of unknown size has no end mark, so the first element that belongs
                    // to the segment closes it. That element's header is already consumed and the
                    // reader doesn't seek back, so it is parked for the segment branch. A
                    // following Cluster header, for example, is parked here and then entered on
                    // the next turn.
                    if (_clusterEnd == UnknownEnd && MatroskaIds.IsSegmentChild(id))
                    {
                        _inCluster = false;
                        _hasPending = true;
                        _pendingId = id;
                        _pendingSize = unknownSize ? -1 : size;
                        continue;
                    }
                    if (unknownSize) throw new MatroskaFormatException($"element 0x{id:X} inside a cluster has an unknown size");
                    CheckFits(size, _clusterEnd);
                    switch (id)
                    {
                        case MatroskaIds.Timecode:
                            // Blocks that follow are timed from this value, so the timecode has to
                            // be read before them; until then the base is 0.
                            _clusterTimecode = (long)ReadUnsigned(size);
                            break;
                        case MatroskaIds.SimpleBlock:
                            packet = ReadBlock(size, ref buffer, simple: true);
                            return true;
                        case MatroskaIds.BlockGroup:
                            // A group without a Block yields no packet, and the loop goes on to
                            // the next element.
                            if (TryReadBlockGroup(size, ref buffer, out packet)) return true;
                            break;
                        default:
                            // Elements we don't use are stepped over by size, so new or optional
                            // ones do no harm.
                            Skip(size);
                            break;
                    }
                }
                else
                {
                    ulong id;
                    long size;
                    bool unknownSize;
                    // The stream already stands behind this parked header, at the start of the
                    // element's content, so its size counts from the current position as with a
                    // freshly read one.
                    if (_hasPending)
                    {
                        _hasPending = false;
                        id = _pendingId;
                        size = _pendingSize;
                        unknownSize = size < 0;
                    }
                    else
                    {
                        // A known segment end is a clean stop, and bytes behind it are left
                        // unread.
                        if (_segmentEnd != UnknownEnd && _stream.Position >= _segmentEnd)
                        {
                            _ended = true;
                            return false;
                        }
                        if (!TryReadHeader(out id, out size, out unknownSize))
                        {
                            if (_segmentEnd != UnknownEnd) throw Truncated();
                            _ended = true;
                            return false;
                        }
                    }
                    if (id == MatroskaIds.Cluster)
                    {
                        // Nothing is skipped here: the stream stays at the cluster's first child
                        // and the loop continues in the other state.
                        EnterCluster(size, unknownSize);
                        continue;
                    }
                    if (unknownSize) throw new MatroskaFormatException($"segment element 0x{id:X} has an unknown size");
                    CheckFits(size, _segmentEnd);
                    Skip(size);
                }
            }
        }
        catch (Exception e) when (e is not MatroskaFormatException)
        {
            _ended = true;
            throw Translate(e);
        }
        catch
        {
            // Only a MatroskaFormatException gets this far, since the clause above takes the rest.
            // It is passed on unchanged, but later calls return false instead of reading on from
            // an undefined position.
            _ended = true;
            throw;
        }
    }

    // ---- header phase (NEbml element reader) ----

    private void ReadEbmlHeader()
    {
        if (!TryReadHeader(out var id, out var size, out var unknown) || id != MatroskaIds.Ebml)
            throw new MatroskaFormatException("not a Matroska file (no EBML header)");
        if (unknown || size > MaxHeaderElementSize) throw new MatroskaFormatException("EBML header has an invalid size");
        CheckFits(size, UnknownEnd);
        long end = _stream.Position + size;
        // The element reader is limited to this element's size, and the raw walk resumes on the
        // same stream afterwards. That is why ExpectPosition must confirm that it stopped exactly
        // at the end.
        var reader = new EbmlReader(_stream, size);
        string docType = "";
        while (reader.ReadNext())
        {
            if (reader.ElementId.EncodedValue == MatroskaIds.DocType)
                docType = ReadString(reader);
        }
        ExpectPosition(end);
        if (docType != "matroska" && docType != "webm")
            throw new MatroskaFormatException(docType.Length == 0
                ? "not a Matroska file (EBML header without a document type)"
                : $"not a Matroska file (document type '{Sanitize(docType)}')");
        DocType = docType;
    }

    /// <summary>
    /// Leaves the stream at the first child of the segment. Void and Crc32 elements may come before
    /// it and are skipped; anything else is refused. The segment's size isn't compared with the
    /// file length here, so a cut file shows up later, when a read runs out.
    /// </summary>
    private void ReadSegmentStart()
    {
        while (true)
        {
            if (!TryReadHeader(out var id, out var size, out var unknown))
                throw new MatroskaFormatException("file has no Matroska segment");
            if (id == MatroskaIds.Segment)
            {
                _segmentEnd = unknown ? UnknownEnd : _stream.Position + size;
                return;
            }
            if (id != MatroskaIds.Void && id != MatroskaIds.Crc32)
                throw new MatroskaFormatException($"unexpected top-level element 0x{id:X} before the segment");
            if (unknown) throw new MatroskaFormatException("top-level element with unknown size");
            Skip(size);
        }
    }

    /// <summary>
    /// Collects info and tracks in whichever order they come, and returns right after entering the
    /// first cluster. Tracks must have been seen by then, because a block refers to its track only
    /// by number.
    /// </summary>
    private void ReadUntilFirstCluster()
    {
        bool sawTracks = false;
        while (true)
        {
            if (_segmentEnd != UnknownEnd && _stream.Position >= _segmentEnd)
                break;
            if (!TryReadHeader(out var id, out var size, out var unknown))
            {
                if (_segmentEnd != UnknownEnd) throw Truncated();
                break;
            }
            if (id == MatroskaIds.Cluster)
            {
                if (!sawTracks) throw new MatroskaFormatException("first cluster comes before the track list");
                EnterCluster(size, unknown);
                return;
            }
            if (unknown) throw new MatroskaFormatException($"segment element 0x{id:X} has an unknown size");
            CheckFits(size, _segmentEnd);
            switch (id)
            {
                case MatroskaIds.Info:
                    ReadInfo(size);
                    break;
                case MatroskaIds.Tracks:
                    ReadTracks(size);
                    sawTracks = true;
                    break;
                default:
                    Skip(size);
                    break;
            }
        }
        if (!sawTracks) throw new MatroskaFormatException("file has no track list");
        // The file has tracks but no cluster. That is accepted as an empty file, and ReadPacket
        // returns false from the first call.
        _ended = true;
    }

    private void ReadInfo(long size)
    {
        if (size > MaxHeaderElementSize) throw new MatroskaFormatException("segment info is too large");
        long end = _stream.Position + size;
        var reader = new EbmlReader(_stream, size);
        double duration = 0;
        while (reader.ReadNext())
        {
            switch (reader.ElementId.EncodedValue)
            {
                case MatroskaIds.TimecodeScale:
                    var scale = reader.ReadUInt();
                    // Zero would put every block at time 0. The upper limit is 1,000 seconds per
                    // tick and keeps the cast to long in range.
                    if (scale == 0 || scale > 1_000_000_000_000UL) throw new MatroskaFormatException($"invalid timecode scale {scale}");
                    TimecodeScale = (long)scale;
                    break;
                case MatroskaIds.Duration:
                    duration = reader.ReadFloat();
                    break;
            }
        }
        ExpectPosition(end);
        // Worked out after the loop because the duration is in ticks and the scale may come after
        // it. With a scale of 1,000,000, a duration of 90,000 gives 90 seconds. NaN, infinite and
        // negative results become 0, which callers read as not given.
        double seconds = duration * TimecodeScale / 1e9;
        Duration = double.IsFinite(seconds) && seconds > 0 ? seconds : 0;
    }

    /// <summary>
    /// Adds one MatroskaTrack per entry in file order. Each EnterContainer needs its LeaveContainer
    /// before the outer loop reads on, or the following siblings would be read at the wrong level.
    /// </summary>
    private void ReadTracks(long size)
    {
        if (size > MaxHeaderElementSize) throw new MatroskaFormatException("track list is too large");
        long end = _stream.Position + size;
        var reader = new EbmlReader(_stream, size);
        while (reader.ReadNext())
        {
            if (reader.ElementId.EncodedValue != MatroskaIds.TrackEntry) continue;
            reader.EnterContainer();
            // Values for elements the entry leaves out. One channel and 8000 Hz are the Matroska
            // defaults; 0 for size and bit depth means not stated.
            int number = 0, width = 0, height = 0, channels = 1, bitDepth = 0;
            ulong type = 0;
            string codec = "";
            double rate = 8000, defaultDuration = 0;
            bool encoded = false;
            while (reader.ReadNext())
            {
                switch (reader.ElementId.EncodedValue)
                {
                    case MatroskaIds.TrackNumber: number = ClampInt(reader.ReadUInt()); break;
                    case MatroskaIds.TrackType: type = reader.ReadUInt(); break;
                    case MatroskaIds.CodecId: codec = ReadString(reader); break;
                    // Stored in nanoseconds: 40,000,000 becomes 0.04 seconds, or 25 frames a
                    // second.
                    case MatroskaIds.DefaultDuration: defaultDuration = reader.ReadUInt() / 1e9; break;
                    // Its presence alone is recorded; the content isn't entered, and the track is
                    // still listed so that a caller can turn it down.
                    case MatroskaIds.ContentEncodings: encoded = true; break;
                    case MatroskaIds.Video:
                        reader.EnterContainer();
                        while (reader.ReadNext())
                        {
                            if (reader.ElementId.EncodedValue == MatroskaIds.PixelWidth) width = ClampInt(reader.ReadUInt());
                            else if (reader.ElementId.EncodedValue == MatroskaIds.PixelHeight) height = ClampInt(reader.ReadUInt());
                        }
                        reader.LeaveContainer();
                        break;
                    case MatroskaIds.Audio:
                        reader.EnterContainer();
                        while (reader.ReadNext())
                        {
                            switch (reader.ElementId.EncodedValue)
                            {
                                case MatroskaIds.SamplingFrequency: rate = reader.ReadFloat(); break;
                                case MatroskaIds.Channels: channels = ClampInt(reader.ReadUInt()); break;
                                case MatroskaIds.BitDepth: bitDepth = ClampInt(reader.ReadUInt()); break;
                            }
                        }
                        reader.LeaveContainer();
                        break;
                }
            }
            reader.LeaveContainer();
            // Covers both a missing number and a stored 0, as neither could be matched to a block.
            if (number <= 0) throw new MatroskaFormatException("track entry without a track number");
            _tracks.Add(new MatroskaTrack
            {
                Number = number,
                Kind = type switch { 1 => MatroskaTrackKind.Video, 2 => MatroskaTrackKind.Audio, _ => MatroskaTrackKind.Other },
                CodecId = codec,
                DefaultDuration = double.IsFinite(defaultDuration) ? defaultDuration : 0,
                HasContentEncoding = encoded,
                PixelWidth = width,
                PixelHeight = height,
                SampleRate = double.IsFinite(rate) ? rate : 0,
                Channels = channels,
                BitDepth = bitDepth,
            });
        }
        ExpectPosition(end);
    }

    private static string ReadString(EbmlReader reader)
    {
        if (reader.ElementSize > MaxStringSize) throw new MatroskaFormatException("string element is too long");
        return reader.ReadAscii();
    }

    // ---- cluster phase (hand-walked, allocation free) ----

    private void EnterCluster(long size, bool unknownSize)
    {
        // The size is checked against the segment before state changes. The timecode is reset so
        // that a cluster can't inherit the base time of the one before.
        if (!unknownSize) CheckFits(size, _segmentEnd);
        _inCluster = true;
        _clusterEnd = unknownSize ? UnknownEnd : _stream.Position + size;
        _clusterTimecode = 0;
    }

    /// <summary>
    /// Returns the first Block of the group and skips its other children, later Blocks included. It
    /// carries on to the end of the group even after the block is found, so that the next
    /// ReadPacket starts at a sibling of the group.
    /// </summary>
    private bool TryReadBlockGroup(long size, ref byte[] buffer, out MatroskaPacket packet)
    {
        long groupEnd = _stream.Position + size;
        packet = default;
        bool found = false;
        while (_stream.Position < groupEnd)
        {
            if (!TryReadHeader(out var id, out var childSize, out var unknown)) throw Truncated();
            if (unknown) throw new MatroskaFormatException("block group child has an unknown size");
            CheckFits(childSize, groupEnd);
            if (id == MatroskaIds.Block && !found)
            {
                packet = ReadBlock(childSize, ref buffer, simple: false);
                found = true;
            }
            else
            {
                Skip(childSize);
            }
        }
        return found;
    }

    /// <summary>
    /// Decodes the track number (a VInt of varying length), a signed 16-bit time offset and a flags
    /// byte; what is left of the element is the payload. Subtracting the measured header length is
    /// what gives its size, and a negative result means the element was too small for its own
    /// header.
    /// </summary>
    private MatroskaPacket ReadBlock(long size, ref byte[] buffer, bool simple)
    {
        long start = _stream.Position;
        var track = VInt.Read(_stream, 8, _scratch);
        ReadExactly(_scratch, 0, 3);
        short relative = BinaryPrimitives.ReadInt16BigEndian(_scratch);
        byte flags = _scratch[2];
        long headerLength = _stream.Position - start;
        // These two bits select the lacing mode. With lacing, the payload would begin with a table
        // of frame sizes, not with frame data.
        if ((flags & 0x06) != 0)
            throw new MatroskaFormatException("laced blocks are not supported");
        long payload = size - headerLength;
        if (payload < 0 || payload > MaxBlockSize) throw new MatroskaFormatException("block has an invalid size");
        int length = (int)payload;
        // Doubling keeps slowly growing frames from causing an allocation each time: a 1,000-byte
        // buffer becomes 2,000 for a block of 1,500, but 5,000 for one of 5,000. The next packet
        // overwrites the payload, so a caller must use or copy it first.
        if (buffer.Length < length)
            buffer = new byte[Math.Max(length, buffer.Length * 2)];
        ReadExactly(buffer, 0, length);
        // With a cluster timecode of 5000, an offset of -40 and a scale of 1,000,000 this gives
        // 4960 ticks, or 4.96 seconds.
        double timestamp = (double)(_clusterTimecode + relative) * TimecodeScale / 1e9;
        // A simple block carries a keyframe bit. A Block in a group has none in its flags, so it
        // is reported as a keyframe.
        return new MatroskaPacket((int)Math.Min(track.Value, int.MaxValue), timestamp, !simple || (flags & 0x80) != 0, length);
    }

    // ---- low-level helpers ----

    /// <summary>Reads an element header. False when the stream ends exactly at an element boundary.</summary>
    private bool TryReadHeader(out ulong id, out long size, out bool unknownSize)
    {
        id = 0;
        size = 0;
        unknownSize = false;
        // Only this spot reports a normal end; running out partway through a header does not
        // return false.
        if (_stream.Position >= _stream.Length) return false;
        var vid = VInt.Read(_stream, 4, _scratch);
        if (!vid.IsValidIdentifier) throw new MatroskaFormatException("invalid element identifier");
        var vsize = VInt.Read(_stream, 8, _scratch);
        id = vid.EncodedValue;
        // A size field with its data bits all set means unknown in EBML. Size stays 0 then, so
        // callers must look at unknownSize before they use it.
        if (vsize.IsReserved)
        {
            unknownSize = true;
            return true;
        }
        // Leaves room to add a stream position to the size without overflowing a long.
        if (vsize.Value > long.MaxValue / 2) throw new MatroskaFormatException("element size out of range");
        size = (long)vsize.Value;
        return true;
    }

    /// <summary>
    /// Builds a big-endian integer: the bytes 01 F4 give 1, then 1 * 256 + 244 = 500. An empty
    /// element gives 0.
    /// </summary>
    private ulong ReadUnsigned(long size)
    {
        if (size > 8) throw new MatroskaFormatException("integer element is longer than 8 bytes");
        ReadExactly(_scratch, 0, (int)size);
        ulong value = 0;
        for (int i = 0; i < size; i++) value = (value << 8) | _scratch[i];
        return value;
    }

    /// <summary>
    /// Stream.Read may return fewer bytes than asked for, so it is repeated until the count is met;
    /// no bytes at all means the file was cut short.
    /// </summary>
    private void ReadExactly(byte[] buffer, int offset, int count)
    {
        while (count > 0)
        {
            int read = _stream.Read(buffer, offset, count);
            if (read <= 0) throw Truncated();
            offset += read;
            count -= read;
        }
    }

    private void Skip(long size)
    {
        long target = _stream.Position + size;
        // Many streams allow seeking past their end, so without this test a truncated element
        // would pass for a clean end of file.
        if (target > _stream.Length) throw Truncated();
        _stream.Seek(target, SeekOrigin.Begin);
    }

    /// <summary>
    /// Tests the file length first, so a cut file is reported as truncated and only a size that
    /// contradicts its parent as an overrun. Call it with the stream at the start of the element's
    /// content.
    /// </summary>
    private void CheckFits(long size, long parentEnd)
    {
        if (_stream.Position + size > _stream.Length) throw Truncated();
        if (parentEnd != UnknownEnd && _stream.Position + size > parentEnd)
            throw new MatroskaFormatException("element overruns its parent");
    }

    private void ExpectPosition(long end)
    {
        if (_stream.Position != end || end > _stream.Length) throw Truncated();
    }

    private static int ClampInt(ulong value) => value > int.MaxValue ? int.MaxValue : (int)value;

    /// <summary>
    /// Makes text from the file fit for an error message: at most 32 characters, with anything
    /// outside printable ASCII shown as a question mark.
    /// </summary>
    private static string Sanitize(string text)
    {
        Span<char> chars = stackalloc char[Math.Min(text.Length, 32)];
        for (int i = 0; i < chars.Length; i++) chars[i] = text[i] is >= ' ' and <= '~' ? text[i] : '?';
        return new string(chars);
    }

    private static MatroskaFormatException Truncated() => new("file is truncated");

    /// <summary>
    /// EndOfStreamException derives from IOException, so its arm must stay above that one or
    /// truncation would be reported as a read error.
    /// </summary>
    private static MatroskaFormatException Translate(Exception e) => e switch
    {
        EndOfStreamException => Truncated(),
        EbmlDataFormatException => new MatroskaFormatException($"damaged EBML data ({e.Message})", e),
        IOException => new MatroskaFormatException($"read error ({e.Message})", e),
        _ => new MatroskaFormatException($"damaged file ({e.GetType().Name}: {e.Message})", e),
    };
}
