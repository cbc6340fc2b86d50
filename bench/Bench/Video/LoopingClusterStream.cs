/*
 * Turns one finished Matroska file into an endless stream held in memory. The constructor cuts the
 * file into a header and a run of clusters, and Read maps the position onto the header once and
 * then onto the clusters by remainder. Cluster bytes repeat unchanged, so their timestamps start
 * over with each pass.
 */
namespace Nestbreaker.Bench.Video;

/// <summary>
/// Serves a Matroska file's headers followed by its clusters repeated without end (segment size
/// marked unknown), so a reader can be measured over any number of frames without reopening.
/// </summary>
internal sealed class LoopingClusterStream : Stream
{
    private readonly byte[] _header;
    private readonly byte[] _clusters;
    private long _position;

    public LoopingClusterStream(byte[] file)
    {
        int segment = file.AsSpan().IndexOf((ReadOnlySpan<byte>)[0x18, 0x53, 0x80, 0x67]);
        int firstCluster = file.AsSpan().IndexOf((ReadOnlySpan<byte>)[0x1F, 0x43, 0xB6, 0x75]);
        // The search runs from the end because the cues follow the clusters; they are left out of
        // the loop.
        int cues = file.AsSpan().LastIndexOf((ReadOnlySpan<byte>)[0x1C, 0x53, 0xBB, 0x6B]);
        if (segment < 0 || firstCluster < 0 || cues < firstCluster) throw new ArgumentException("expected a file from our writer, with cues");
        _header = file[..firstCluster];
        // Unknown segment size: the reader then runs on as long as clusters keep coming.
        _header[segment + 4] = 0x01;
        // One 0x01 byte and seven 0xFF bytes form the eight-byte unknown size, so the file's size
        // field must be that wide. The range above copied the bytes, so the caller's array stays
        // unchanged.
        _header.AsSpan(segment + 5, 7).Fill(0xFF);
        _clusters = file[firstCluster..cues];
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => long.MaxValue / 4;

    public override long Position
    {
        get => _position;
        set => _position = value;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    /// <summary>
    /// Fills the whole buffer, crossing from header to clusters or from the last cluster to the
    /// first as needed.
    /// </summary>
    public override int Read(Span<byte> buffer)
    {
        int done = 0;
        while (done < buffer.Length)
        {
            ReadOnlySpan<byte> source;
            if (_position < _header.Length)
            {
                source = _header.AsSpan((int)_position);
            }
            else
            {
                // With a 100-byte header and 1000 bytes of clusters, position 2350 reads from
                // cluster offset 250.
                long inLoop = (_position - _header.Length) % _clusters.Length;
                source = _clusters.AsSpan((int)inLoop);
            }
            int n = Math.Min(source.Length, buffer.Length - done);
            source[..n].CopyTo(buffer[done..]);
            done += n;
            _position += n;
        }
        return done;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        _position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => Length + offset,
        };
        return _position;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
