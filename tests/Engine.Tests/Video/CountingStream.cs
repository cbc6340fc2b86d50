/*
 * Passes reads on to the inner stream and adds up their cost, so that a test can see how much a
 * reader really fetched. The three read methods report through Count, while moves by Seek or
 * Position do not, so skipped bytes show as Position running ahead of BytesRead.
 */
namespace Nestbreaker.Engine.Tests.Video;

/// <summary>Wraps a stream and counts the bytes read through it and the largest single request.</summary>
internal sealed class CountingStream : Stream
{
    private readonly Stream _inner;

    public CountingStream(Stream inner) => _inner = inner;

    public long BytesRead { get; private set; }
    public int LargestRead { get; private set; }

    public override bool CanRead => true;
    public override bool CanSeek => _inner.CanSeek;
    public override bool CanWrite => false;
    public override long Length => _inner.Length;

    public override long Position
    {
        get => _inner.Position;
        set => _inner.Position = value;
    }

    public override int Read(byte[] buffer, int offset, int count) => Count(_inner.Read(buffer, offset, count), count);

    public override int Read(Span<byte> buffer) => Count(_inner.Read(buffer), buffer.Length);

    public override int ReadByte()
    {
        int b = _inner.ReadByte();
        // The end of the stream comes back as -1 and must not count as a byte.
        if (b >= 0) Count(1, 1);
        return b;
    }

    private int Count(int read, int asked)
    {
        BytesRead += Math.Max(read, 0);
        // Records the size asked for, not the size returned: a request for 4096 with 10 bytes left
        // adds 10 to BytesRead but counts as 4096 here.
        LargestRead = Math.Max(LargestRead, asked);
        return read;
    }

    public override long Seek(long offset, SeekOrigin origin) => _inner.Seek(offset, origin);
    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
