/*
 * Lets stb read a packet through the Stream interface while the stream object itself is reused.
 * Reset sets the array and the readable length, and reads then advance a position kept between 0
 * and that length.
 */
namespace Nestbreaker.Engine.Video;

/// <summary>A read-only stream over a reusable byte buffer, re-pointed at each packet without allocating.</summary>
internal sealed class PacketReadStream : Stream
{
    private byte[] _data = Array.Empty<byte>();
    private int _length;
    private int _position;

    /// <summary>
    /// Keeps a reference to the array rather than a copy, so its contents must stay unchanged while
    /// being read; length may be smaller than the array.
    /// </summary>
    public void Reset(byte[] data, int length)
    {
        _data = data;
        _length = length;
        _position = 0;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _length;

    public override long Position
    {
        get => _position;
        set => _position = (int)Math.Clamp(value, 0, _length);
    }

    public override int ReadByte() => _position < _length ? _data[_position++] : -1;

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = Math.Min(buffer.Length, _length - _position);
        if (n <= 0) return 0;
        _data.AsSpan(_position, n).CopyTo(buffer);
        _position += n;
        return n;
    }

    /// <summary>
    /// Out-of-range targets are clamped, not refused: with length 100, seeking to 150 returns 100.
    /// </summary>
    public override long Seek(long offset, SeekOrigin origin)
    {
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => _length + offset,
        };
        Position = target;
        return _position;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
